/*
 * Builds the options page on first use and shows it again on later ones. Open is the way in: it
 * finds or builds the page beside the settings panel, raises it and has OptionsView refresh it.
 * Build lays out two columns through SliderRow, CycleRow and Preview and stores each control in a
 * field of OptionsView, which handles the changes. Follow is for use after a change is stored, and
 * InRun decides how much of that change takes effect at once.
 */
using System.Numerics;
using PigSiege.Controls;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>
/// The OPTIONS page over the settings: each stick's DEAD ZONE (inner and outer) and the aim stick's
/// sensitivity with a live picture of both sticks, raw and filtered; FIRE MODE for the mouse and for
/// the pad, AIM ASSIST, ONE-HAND MODE, UI SCALE, COLOUR FILTER, SOUND CUES and RUMBLE. Every change is
/// saved at once; those that change play count from the next run.
/// </summary>
public static class OptionsPage
{
    public const string ObjectName = "OptionsPage";
    public const string BackName = "OptionsBack";

    private static readonly Color CellColour = new(0.3f, 0.3f, 0.4f);

    /// <summary>Whether a run is going on (the level is loaded): play settings wait for the next one.</summary>
    public static bool InRun(Game game) => game.Find(Names.Spawners) is not null;

    /// <summary>After a change was stored: what does not change play applies now; outside a run, everything does.</summary>
    public static void Follow(Game game, ControlSettings stored)
    {
        // The service gets a copy, so later edits to the stored object do not reach it unnoticed.
        // During a run this is skipped and the run keeps the settings it has.
        if (!InRun(game)) game.AddService(stored.Clone());
        ShownSettings.Apply(game);
    }

    public static SceneObject Open(Game game, SettingsPanel settings)
    {
        // The page becomes a sibling of the settings panel, so that panel must have a parent.
        var parent = settings.Panel.Transform.Parent!.Object;
        // Closing only hides the page, so a later opening looks it up by name here and does not
        // build a second one.
        var page = parent.FindChild(ObjectName) ?? Build(game, parent);
        page.Transform.SetAsLastSibling();
        page.SetActive(true);
        page.Need<OptionsView>().Show();
        return page;
    }

    private static SceneObject Build(Game game, SceneObject parent)
    {
        var page = UiKit.Stretched(game, parent, ObjectName);
        page.Add<Image>(i => i.color = new Color(0.02f, 0.03f, 0.06f, 0.9f));
        var card = UiKit.Image(game, page, "Card", UiKit.Centre, Vector2.Zero, new(1100, 660), ControlsPage.CardColour, "panel").Object;
        // Narrower than its two columns, the card stacks the second under the sticks.
        var scroll = UiKit.Scrolling(card);
        // Below a width of 1100 the columns stack. Controls from x = 560 on belong to the right
        // column: 590 - 580 puts them at 10, and the first row goes from -76 to -586, under the
        // caption at -540. The left column moves by -30, from 40 to 10, so both line up. A control
        // placed across x = 560, or a longer left column, needs these numbers changed too.
        scroll.foldBelow = new Vector2(1100, 0);
        scroll.foldedSize = new Vector2(540, 1120);
        scroll.foldColumnAt = 560;
        scroll.foldColumnShift = new Vector2(-580, -510);
        scroll.foldLeftShift = -30;
        UiKit.Label(game, card, "Title", UiKit.Top, new(0, -14), new(600, 52), "OPTIONS", 42, ControlsPage.Ink);
        // Has to exist before the rows, because CycleRow is given its methods as click handlers
        // and the sliders go straight into its fields.
        var view = page.Add<OptionsView>();

        // Left: the sticks.
        UiKit.Label(game, card, "DeadZoneHead", UiKit.TopLeft, new(40, -76), new(500, 30), "DEAD ZONE", 24, ControlsPage.Ink, TextAlign.MiddleLeft);
        view.leftInner = SliderRow(game, card, "LeftInner", "LEFT STICK", 40, -112, 0, ControlSettings.MaxDeadZone, out view.leftInnerValue);
        view.leftOuter = SliderRow(game, card, "LeftOuter", "LEFT OUTER", 40, -156, 0, ControlSettings.MaxDeadZone, out view.leftOuterValue);
        view.rightInner = SliderRow(game, card, "RightInner", "RIGHT STICK", 40, -200, 0, ControlSettings.MaxDeadZone, out view.rightInnerValue);
        view.rightOuter = SliderRow(game, card, "RightOuter", "RIGHT OUTER", 40, -244, 0, ControlSettings.MaxDeadZone, out view.rightOuterValue);
        view.sensitivity = SliderRow(game, card, "Sensitivity", "AIM SENSITIVITY", 40, -288, ControlSettings.MinSensitivity, ControlSettings.MaxSensitivity, out view.sensitivityValue);
        // Each picture is 180 wide and high, so the two span 110 to 290 and 330 to 510 and end at
        // -530, just above their caption.
        view.leftPreview = Preview(game, card, "LeftPreview", new(110, -350));
        view.rightPreview = Preview(game, card, "RightPreview", new(330, -350));
        UiKit.Label(game, card, "PreviewCaption", UiKit.TopLeft, new(40, -540), new(500, 26), "WHITE: THE STICK AS PUSHED, GOLD: AS THE GAME READS IT", 15, ControlsPage.Ink, TextAlign.MiddleLeft);

        // Right: the rest.
        float x = 590;
        view.mouseFire = CycleRow(game, card, "MouseFire", "FIRE MODE, MOUSE", x, -76, view.CycleMouseFire);
        view.padFire = CycleRow(game, card, "PadFire", "FIRE MODE, PAD", x, -126, view.CyclePadFire);
        view.assist = CycleRow(game, card, "AimAssist", "AIM ASSIST", x, -176, view.CycleAssist);
        view.oneHand = CycleRow(game, card, "OneHand", "ONE-HAND MODE", x, -226, view.CycleOneHand);
        view.uiScale = CycleRow(game, card, "UiScale", "UI SCALE", x, -276, view.CycleScale);
        view.filter = CycleRow(game, card, "ColourFilter", "COLOUR FILTER", x, -326, view.CycleFilter);
        view.cues = CycleRow(game, card, "SoundCues", "SOUND CUES", x, -376, view.CycleCues);
        view.rumble = SliderRow(game, card, "Rumble", "RUMBLE", x, -430, 0, 100, out view.rumbleValue);
        // Rumble moves in whole steps from 0 to 100; the other sliders keep SliderRow's default.
        view.rumble.wholeNumbers = true;
        view.note = UiKit.Label(game, card, "OptionsNote", UiKit.TopLeft, new(x, -486), new(480, 30), "", 15, ControlsPage.Ink, TextAlign.MiddleLeft);

        var back = UiKit.Button(game, card, BackName, UiKit.Bottom, new(0, 18), new(240, 56), "BACK", CellColour, 26);
        back.onClick.AddListener(() => page.SetActive(false));
        // SliderRow attaches no listeners, unlike CycleRow, so this call waits until all the
        // controls are in the view's fields.
        view.Wire();
        page.Add<FocusScope>(s => { s.first = view.leftInner; s.back = () => page.SetActive(false); });
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Lays out a caption, a track and a value label from one left edge: with x = 590 they start at
    /// 590, 800 and 1002, and the value ends at 1072, inside the card's 1100. The value label
    /// starts empty and goes back through the out parameter, for the view to write to.
    /// </summary>
    private static Slider SliderRow(Game game, SceneObject card, string name, string caption, float x, float y, float min, float max, out Label value)
    {
        UiKit.Label(game, card, name + "Caption", UiKit.TopLeft, new(x, y), new(200, 36), caption, 18, ControlsPage.Ink, TextAlign.MiddleLeft);
        // The track is 24 high against the caption's 36, so moving it down by 6 puts both on the
        // same centre line.
        var o = UiKit.Rect(game, card, name, UiKit.TopLeft, new(x + 210, y - 6), new(180, 24));
        o.Add<Image>(i => { i.color = new Color(0.3f, 0.2f, 0.15f, 0.35f); i.sprite = "panel"; });
        var area = UiKit.Stretched(game, o, "Fill Area");
        var fill = UiKit.Stretched(game, area, "Fill");
        // The fill, like the handle below, lets the pointer through to the track image, which is
        // on the same object as the Slider.
        fill.Add<Image>(i => { i.color = new Color(0.35f, 0.65f, 0.3f); i.sprite = "panel"; i.raycastTarget = false; });
        var handle = UiKit.Rect(game, o, "Handle", UiKit.Centre, Vector2.Zero, new(30, 30));
        handle.Get<UiRect>()!.sizeDelta = new Vector2(30, 8);
        handle.Add<Image>(i => { i.color = Color.White; i.sprite = "circle"; i.raycastTarget = false; });
        var fillRect = fill.Get<UiRect>()!;
        var handleRect = handle.Get<UiRect>()!;
        value = UiKit.Label(game, card, name + "Value", UiKit.TopLeft, new(x + 412, y), new(70, 36), "", 18, ControlsPage.Ink, TextAlign.MiddleLeft);
        return o.Add<Slider>(s => { s.fillRect = fillRect; s.handleRect = handleRect; s.minValue = min; s.maxValue = max; });
    }

    /// <summary>
    /// Makes a caption and a button, and returns the button's own label, which starts empty so that
    /// the view can write the current choice on it.
    /// </summary>
    private static Label CycleRow(Game game, SceneObject card, string name, string caption, float x, float y, Action onClick)
    {
        UiKit.Label(game, card, name + "Caption", UiKit.TopLeft, new(x, y - 2), new(230, 40), caption, 18, ControlsPage.Ink, TextAlign.MiddleLeft);
        var button = UiKit.Button(game, card, name, UiKit.TopLeft, new(x + 240, y), new(230, 44), "", CellColour, 17);
        button.onClick.AddListener(() => onClick());
        // Relies on UiKit.Button naming its label child "Text"; a different name there would make
        // this null.
        return button.Object.FindChild("Text")!.Need<Label>();
    }

    /// <summary>
    /// Stacks five circles, later ones drawn over earlier ones. The gold dot is 12 wide and lies
    /// over the white one of 16, so a white rim still shows when the raw and filtered positions
    /// agree.
    /// </summary>
    private static StickPreview Preview(Game game, SceneObject card, string name, Vector2 at)
    {
        const float size = 180;
        var o = UiKit.Rect(game, card, name, UiKit.TopLeft, at, new(size, size));
        UiKit.Image(game, o, "Range", UiKit.Centre, Vector2.Zero, new(size, size), new Color(0.3f, 0.2f, 0.15f, 0.25f), "circle").raycastTarget = false;
        var outer = UiKit.Image(game, o, "Outer", UiKit.Centre, Vector2.Zero, new(size, size), new Color(0.35f, 0.65f, 0.3f, 0.25f), "circle");
        // Starts with no size; StickPreview receives its rectangle below, along with the outer one
        // and the two dots.
        var inner = UiKit.Image(game, o, "Inner", UiKit.Centre, Vector2.Zero, new(0, 0), new Color(0.6f, 0.2f, 0.15f, 0.35f), "circle");
        var raw = UiKit.Image(game, o, "Raw", UiKit.Centre, Vector2.Zero, new(16, 16), Color.White, "circle");
        var filtered = UiKit.Image(game, o, "Filtered", UiKit.Centre, Vector2.Zero, new(12, 12), UiKit.Accent, "circle");
        foreach (var i in new[] { outer, inner, raw, filtered }) i.raycastTarget = false;
        // The radius is half the picture, 90, so a dot that far from the centre lies on the edge
        // of the range circle.
        return o.Add<StickPreview>(p => { p.radius = size / 2; p.inner = inner.Need<UiRect>(); p.outer = outer.Need<UiRect>(); p.raw = raw.Need<UiRect>(); p.filtered = filtered.Need<UiRect>(); });
    }
}
