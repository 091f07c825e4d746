/*
 * Drives the OPTIONS page through its real buttons and sliders, from the main menu and from the
 * pause panel of a run. After each press a frame runs, then the tests compare three things: the
 * saved settings from ControlSettings.Load, the live ones from ControlSettings.Of, and what is on
 * the screen. In the menu the live settings follow a change at once. During a run only what is
 * shown does, while play settings such as aim assist are saved for later.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Controls;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Controls;

/// <summary>The OPTIONS page in the real game: each button stores its setting, what is only shown applies at once, the stick picture follows the pad.</summary>
public class OptionsPageTests
{
    private static SceneObject Open(MenuRun run)
    {
        run.PastTheHold();
        run.Button(MenuButtons.SettingsName).Click();
        run.Host.Frame();
        run.Button(ControlsPage.OptionsButtonName).Click();
        run.Host.Frame();
        return run.Game.Need(OptionsPage.ObjectName);
    }

    private static void Press(MenuRun run, string name)
    {
        run.Button(name).Click();
        run.Host.Frame();
    }

    [Fact]
    public void Each_button_steps_its_setting_and_stores_it()
    {
        using var run = new MenuRun();
        var page = Open(run);
        var g = run.Game;
        // Each button is pressed once, so the values below are one step on from the defaults: aim
        // assist from Off to Light, mouse fire from Hold to Toggle, pad fire from Auto to Hold.
        Press(run, "AimAssist");
        Press(run, "MouseFire");
        Press(run, "PadFire");
        Press(run, "OneHand");
        Press(run, "SoundCues");
        Press(run, "ColourFilter");
        Press(run, "UiScale");
        var s = ControlSettings.Load(g);
        Assert.Equal(AimAssistLevel.Light, s.AimAssist);
        Assert.Equal(FireMode.Toggle, s.MouseFire);
        Assert.Equal(FireMode.Hold, s.PadFire);
        Assert.True(s.OneHand);
        Assert.True(s.SoundCues);
        Assert.Equal(ColourFilter.Deuteranopia, s.Filter);
        Assert.Equal(125, s.UiScale);
        // Shown at once; outside a run the live settings follow too.
        Assert.Equal(1.25f, UiSystem.Of(g).UserScale);
        Assert.Equal(AimAssistLevel.Light, ControlSettings.Of(g).AimAssist);
        Assert.Equal("LIGHT", page.FindChild("Card")!.FindChild("AimAssist")!.FindChild("Text")!.Need<Label>().text);
        // The OPTIONS page closes with Esc, back to the settings.
        Tap(run.Host, Key.Escape);
        Assert.False(page.ActiveSelf);
        Assert.True(g.Need(SettingsPanel.ObjectName).ActiveSelf);
    }

    [Fact]
    public void The_stick_picture_shows_the_pad_raw_and_through_the_dead_zone()
    {
        using var run = new MenuRun();
        var page = Open(run);
        var preview = page.FindChild("Card")!.FindChild("LeftPreview")!.Need<StickPreview>();
        var input = Input.Of(run.Game);
        input.SetGamepadConnected(true);
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0.15f, 0));
        run.Host.Frame();
        // A push of 0.15 lies inside the default dead zone, so the filtered value is zero while
        // the raw dot still moves by 0.15 of the picture's radius.
        Assert.Equal(Vector2.Zero, preview.FilteredValue);
        Assert.Equal(0.15f * preview.radius, preview.raw!.anchoredPosition.X, 3);
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0.6f, 0));
        run.Host.Frame();
        // Beyond the dead zone 0.6 comes through as 0.6; the filter does not rescale it here.
        Assert.Equal(0.6f, preview.FilteredValue.X, 3);
        // A wider dead zone on the slider changes the picture at once.
        page.FindChild("Card")!.FindChild("LeftInner")!.Need<Slider>().value = 0.5f;
        run.Host.Frame();
        input.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
        Assert.Equal(0.5f, ControlSettings.Load(run.Game).LeftStick.Inner, 3);
        // 0.45 lies below the new inner edge of 0.5, so it has to be filtered to zero.
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0.45f, 0));
        run.Host.Frame();
        Assert.Equal(Vector2.Zero, preview.FilteredValue);
    }

    [Fact]
    public void In_a_run_the_colour_filter_recolours_the_health_bar_at_once_and_play_settings_wait()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Seconds(1);
        Tap(host, Key.Escape);
        g.Need("PauseSettings").Need<Button>().Click();
        host.Frame();
        g.Need(ControlsPage.OptionsButtonName).Need<Button>().Click();
        host.Frame();
        var fill = g.Need(Names.HealthBarChar).Need<global::PigSiege.Player.Health>().fill!;
        var before = fill.color;
        g.Need("ColourFilter").Need<Button>().Click();
        g.Need("AimAssist").Need<Button>().Click();
        host.Frame();
        Assert.NotEqual(before, fill.color);
        // The pig is unhurt, so the bar shows the palette's colour at 1, full health.
        Assert.Equal(Palettes.Health(ColourFilter.Deuteranopia).Evaluate(1f), fill.color);
        // Aim assist changes how the run plays, so the live value stays Off while the saved one is
        // already Light.
        Assert.Equal(AimAssistLevel.Off, ControlSettings.Of(g).AimAssist);
        Assert.Equal(AimAssistLevel.Light, ControlSettings.Load(g).AimAssist);
    }
}
