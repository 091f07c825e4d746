using System.Numerics;
using PigSiege.Engine;
using PigSiege.Player;
using PigSiege.Services;

namespace PigSiege.Content;

/// <summary>
/// "SettingsPanel", shared by the menu and the pause panel: the music and effects sliders, full screen,
/// screen shake, and BACK. It takes the focus while open; Esc or the gamepad's east button close it.
/// Further options go below, in <see cref="Rows"/>.
/// </summary>
public sealed class SettingsPanel
{
    public const string ObjectName = "SettingsPanel";
    public const string MusicSliderName = "MusicSlider";
    public const string EffectsSliderName = "EffectsSlider";
    public const string FullscreenName = "FullscreenToggle";
    public const string ShakeName = "SettingsShakeToggle";
    public const string SticksName = "SettingsSticksToggle";
    public const string BackName = "SettingsBack";

    public required SceneObject Panel { get; init; }
    public required Slider Music { get; init; }
    public required Slider Effects { get; init; }
    public required Toggle Fullscreen { get; init; }
    public required Toggle Shake { get; init; }
    public required Button Back { get; init; }
    /// <summary>Where further option rows go (canvas units, below the last toggle).</summary>
    public required SceneObject Rows { get; init; }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Ink = new(0.25f, 0.15f, 0.12f);

    public static SettingsPanel Build(Game game, SceneObject parent)
    {
        var panel = UiKit.Stretched(game, parent, ObjectName);
        panel.Add<Image>(i => i.color = new Color(0.02f, 0.03f, 0.06f, 0.6f));
        // Tall enough that BACK stays clear of the last row.
        var card = UiKit.Image(game, panel, "SettingsCard", Centre, Vector2.Zero, new(620, 600), new Color(0.98f, 0.9f, 0.72f), "panel").Object;
        UiKit.Scrolling(card);
        UiKit.Label(game, card, "SettingsTitle", new(0.5f, 1), new(0, -20), new(560, 60), "SETTINGS", 48, Ink);

        var music = Row(game, card, "MUSIC", -120, MusicSliderName);
        var effects = Row(game, card, "EFFECTS", -200, EffectsSliderName);

        var toggle = ToggleRow(game, card, FullscreenName, -280, "FULL SCREEN  (F11, ALT+ENTER)");
        var shake = ToggleRow(game, card, ShakeName, -345, "SCREEN SHAKE");
        shake.SetIsOnWithoutNotify(!ScreenShake.IsOff(game));
        shake.onValueChanged.AddListener(on => ScreenShake.SetOff(game, !on));
        shake.Object.Add<ShakeToggle>(x => x.toggle = shake);
        Player.TouchSticks.AddSetting(ToggleRow(game, card, SticksName, -410, "TOUCH STICKS ALWAYS"));
        var rows = UiKit.Rect(game, card, "MoreOptions", new(0.5f, 1), new(0, -470), new(480, 40));
        var back = UiKit.Button(game, card, BackName, new(0.5f, 0), new(0, 24), new(260, 64), "BACK", new Color(0.3f, 0.3f, 0.4f), 28);

        panel.Add<FocusScope>(s => { s.first = music; s.back = () => panel.SetActive(false); });
        back.onClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        return new SettingsPanel { Panel = panel, Music = music, Effects = effects, Fullscreen = toggle, Shake = shake, Back = back, Rows = rows };
    }

    /// <summary>
    /// Makes one captioned toggle whose whole row can be pressed: the Toggle sits on the row
    /// object, next to the row's own image.
    /// </summary>
    private static Toggle ToggleRow(Game game, SceneObject card, string name, float y, string caption)
    {
        var o = UiKit.Rect(game, card, name, new(0.5f, 1), new(0, y), new(480, 52));
        o.Add<Image>(i => i.color = new Color(1, 1, 1, 0.55f));
        var box = UiKit.Image(game, o, "Box", new(0, 0.5f), new(14, 0), new(30, 30), Color.White);
        // The box and the tick ignore the pointer, so a press on them reaches the row behind,
        // which owns the toggle.
        box.raycastTarget = false;
        var check = UiKit.Image(game, box.Object, "Check", Centre, Vector2.Zero, new(18, 18), new Color(0.2f, 0.6f, 0.25f));
        check.raycastTarget = false;
        UiKit.Label(game, o, "Caption", new(0, 0.5f), new(60, 0), new(400, 40), caption, 22, Ink, TextAlign.MiddleLeft);
        var toggle = o.Add<Toggle>(t => t.graphic = check);
        // Only a starting state, set without notifying; whoever owns the setting puts in the real
        // value afterwards.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// Makes a caption with a slider beside it. The track carries the Slider, and the fill and
    /// handle are handed to it to be moved with the value.
    /// </summary>
    private static Slider Row(Game game, SceneObject card, string caption, float y, string name)
    {
        UiKit.Label(game, card, caption + "Caption", new(0.5f, 1), new(-170, y), new(160, 40), caption, 26, Ink, TextAlign.MiddleLeft);
        var o = UiKit.Rect(game, card, name, new(0.5f, 1), new(90, y - 6), new(320, 28));
        o.Add<Image>(i => { i.color = new Color(0.3f, 0.2f, 0.15f, 0.35f); i.sprite = "panel"; });
        var area = UiKit.Stretched(game, o, "Fill Area");
        var fill = UiKit.Stretched(game, area, "Fill");
        // Fill and handle ignore the pointer, so presses and drags go to the track that owns the
        // slider.
        fill.Add<Image>(i => { i.color = new Color(0.35f, 0.65f, 0.3f); i.sprite = "panel"; i.raycastTarget = false; });
        var handle = UiKit.Rect(game, o, "Handle", Centre, Vector2.Zero, new(34, 34));
        handle.Get<UiRect>()!.sizeDelta = new Vector2(34, 10);
        handle.Add<Image>(i => { i.color = Color.White; i.sprite = "circle"; i.raycastTarget = false; });
        var fillRect = fill.Get<UiRect>()!;
        var handleRect = handle.Get<UiRect>()!;
        // The range is 0 to 1, so listeners get a fraction: halfway along gives 0.5, not 50.
        return o.Add<Slider>(s => { s.fillRect = fillRect; s.handleRect = handleRect; s.minValue = 0; s.maxValue = 1; });
    }

    /// <summary>Opens the panel and puts the focus on its first control.</summary>
    public void Open(Game game)
    {
        Shake.SetIsOnWithoutNotify(!ScreenShake.IsOff(game));
        ControlsPage.EnsureButtons(game, this);
        // In front of whatever was made after it (REPLAYS, the shop's card) or opened before it.
        Panel.Transform.SetAsLastSibling();
        Panel.SetActive(true);
        UiNavigation.Of(game).Focus(Music);
    }

    /// <summary>Every button and toggle of the panel clicks with <paramref name="click"/>.</summary>
    public void ClickWith(buttonsounds click)
    {
        // Listeners add up, so call this once per panel; a second call would play the sound twice
        // for each press.
        Back.onClick.AddListener(click.Buttonsound);
        Fullscreen.onValueChanged.AddListener(_ => click.Buttonsound());
        Shake.onValueChanged.AddListener(_ => click.Buttonsound());
    }

    /// <summary>Effects and full screen: one holder per scene, always live, so the stored values apply before the panel opens.</summary>
    public void WireCommon(Game game)
    {
        // Created outside the panel on purpose: under it, the holder would be inactive until the
        // first Open. Each call makes another holder and another set of listeners, so call it
        // once.
        var holder = game.CreateObject("AudioSettings");
        var effects = holder.Add<EffectsVolume>(e => e.slider = Effects);
        var full = holder.Add<FullscreenSetting>(f => f.toggle = Fullscreen);
        Effects.onValueChanged.AddListener(effects.SetVolume);
        Fullscreen.onValueChanged.AddListener(full.Set);
    }
}
