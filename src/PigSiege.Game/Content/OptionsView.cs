/*
 * Carries values both ways between the page's controls and the stored ControlSettings, keeping no
 * copy of its own. Wire hooks up the sliders and Show fills the controls from storage. After that,
 * each slider move or Cycle call loads the settings, changes them and passes them to Save, which
 * stores them and redraws the labels and stick previews. Labels, previews and sliders may be null
 * and are then skipped when written.
 */
using System.Numerics;
using PigSiege.Controls;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>The OPTIONS page's controls, tied to the stored settings.</summary>
public class OptionsView : Component
{
    [NotCopied] public Slider? leftInner, leftOuter, rightInner, rightOuter, sensitivity, rumble;
    [NotCopied] public Label? leftInnerValue, leftOuterValue, rightInnerValue, rightOuterValue, sensitivityValue, rumbleValue;
    [NotCopied] public Label? mouseFire, padFire, assist, oneHand, uiScale, filter, cues, note;
    [NotCopied] public StickPreview? leftPreview, rightPreview;

    /// <summary>
    /// Call once, before the sliders are used: a second call adds a second set of listeners, and
    /// each move would then load and save twice.
    /// </summary>
    public void Wire()
    {
        if (rightPreview is not null) rightPreview.stick = GamepadStick.Right;
        foreach (var s in new[] { leftInner, leftOuter, rightInner, rightOuter, sensitivity, rumble })
            s?.onValueChanged.AddListener(_ => FromSliders());
    }

    private ControlSettings Stored() => ControlSettings.Load(Game);

    public void Show()
    {
        // The sliders are set without notifying. Otherwise the first one to change would run
        // FromSliders while the others still held old positions, and those would be stored.
        var s = Stored();
        leftInner?.SetValueWithoutNotify(s.LeftStick.Inner);
        leftOuter?.SetValueWithoutNotify(s.LeftStick.Outer);
        rightInner?.SetValueWithoutNotify(s.RightStick.Inner);
        rightOuter?.SetValueWithoutNotify(s.RightStick.Outer);
        sensitivity?.SetValueWithoutNotify(s.RightStick.Sensitivity);
        rumble?.SetValueWithoutNotify(s.Rumble);
        Texts(s);
        if (leftInner is not null) UiNavigation.Of(Game).Focus(leftInner);
    }

    private void FromSliders()
    {
        var s = Stored();
        // The left stick has no sensitivity slider, so its filter is stored with a fixed 1.
        s.LeftStick = new StickFilter(Value(leftInner), Value(leftOuter), 1f);
        s.RightStick = new StickFilter(Value(rightInner), Value(rightOuter), Value(sensitivity));
        // Halves round to the even number, so 62.5 is stored as 62.
        s.Rumble = (int)MathF.Round(Value(rumble));
        Save(s);
    }

    /// <summary>
    /// A missing slider reads as 0, which FromSliders then stores like any other value.
    /// </summary>
    private static float Value(Slider? s) => s?.value ?? 0;

    public void CycleMouseFire() => Edit(s => s.MouseFire = Next(s.MouseFire));
    public void CyclePadFire() => Edit(s => s.PadFire = Next(s.PadFire));
    public void CycleAssist() => Edit(s => s.AimAssist = Next(s.AimAssist));
    public void CycleOneHand() => Edit(s => s.OneHand = !s.OneHand);
    public void CycleFilter() => Edit(s => s.Filter = Next(s.Filter));
    public void CycleCues() => Edit(s => s.SoundCues = !s.SoundCues);
    public void CycleScale() => Edit(s =>
    {
        // A scale not in the list gives index -1, so the next one is entry 0; the last entry also
        // wraps to 0.
        int i = Array.IndexOf(ControlSettings.UiScales, s.UiScale);
        s.UiScale = ControlSettings.UiScales[(i + 1) % ControlSettings.UiScales.Length];
    });

    private void Edit(Action<ControlSettings> change)
    {
        var s = Stored();
        change(s);
        Save(s);
    }

    private void Save(ControlSettings s)
    {
        s.Store(Game);
        OptionsPage.Follow(Game, s);
        Texts(s);
    }

    private static T Next<T>(T v) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        // With three values, index 2 gives (2 + 1) % 3 = 0, back to the first. An undefined value
        // gives -1 and also lands on the first.
        return all[(Array.IndexOf(all, v) + 1) % all.Length];
    }

    private void Texts(ControlSettings s)
    {
        Set(leftInnerValue, ControlSettings.Percent(s.LeftStick.Inner));
        Set(leftOuterValue, ControlSettings.Percent(s.LeftStick.Outer));
        Set(rightInnerValue, ControlSettings.Percent(s.RightStick.Inner));
        Set(rightOuterValue, ControlSettings.Percent(s.RightStick.Outer));
        // The invariant culture keeps the decimal point in every locale: 1.5 reads "1.50x".
        Set(sensitivityValue, s.RightStick.Sensitivity.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x");
        Set(rumbleValue, s.Rumble == 0 ? "OFF" : s.Rumble.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        Set(mouseFire, Upper(s.MouseFire));
        Set(padFire, s.PadFire == FireMode.Auto ? "AUTO (AIM STICK)" : Upper(s.PadFire));
        Set(assist, Upper(s.AimAssist));
        Set(oneHand, s.OneHand ? "ON" : "OFF");
        Set(uiScale, s.UiScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        Set(filter, Upper(s.Filter));
        Set(cues, s.SoundCues ? "ON" : "OFF");
        Set(note, OptionsPage.InRun(Game) ? "COLOUR, SCALE, RUMBLE NOW; THE REST FROM THE NEXT RUN" : "EVERY RUN STARTS WITH THESE");
        if (leftPreview is not null) leftPreview.filter = s.LeftStick;
        if (rightPreview is not null) rightPreview.filter = s.RightStick;
    }

    private static string Upper<T>(T v) where T : struct, Enum => v.ToString().ToUpperInvariant();

    private static void Set(Label? l, string text) { if (l is not null) l.text = text; }
}
