/*
 * Drives a running level with simulated pointer clicks to check that the two shake toggles agree
 * with each other and with ScreenShake.IsOff. The one test runs twice: it opens the pause panel,
 * switches shake off through the toggle that inSettings picks, reads the other one, then switches
 * shake back on from the pause panel. Each click needs its control's panel open at that moment,
 * because the press goes to a screen position and not to the control itself.
 */
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Frame;
using PigSiege.Player;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Content;

/// <summary>The level has two SCREEN SHAKE controls, in the pause panel and in SETTINGS: one preference, so they must agree.</summary>
public class ShakeSettingTests
{
    private static void ClickOn(HeadlessHost host, Component control)
    {
        var input = Input.Of(host.Game);
        input.SetPointerPosition(control.Need<UiRect>().ScreenRect.Center);
        // Press and release get a frame each, so the game steps once with the button down and once
        // with it up.
        input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_shake_off_in_one_control_shows_in_the_other_and_either_turns_it_back_on(bool inSettings)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 4 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Seconds(1);
        var pausePanel = g.Need(Hud.CanvasName).FindChild("PausePanel")!;
        var inPause = pausePanel.FindChild(PigSiege.Content.Level.BuildMode.ShakeToggleName)!.Need<Toggle>();
        var settingsPanel = pausePanel.FindChild(SettingsPanel.ObjectName)!;
        var inSettingsPanel = settingsPanel.FindChild("SettingsCard")!.FindChild(SettingsPanel.ShakeName)!.Need<Toggle>();
        var openSettings = pausePanel.FindChild("PauseSettings")!.Need<Button>();
        var back = settingsPanel.FindChild("SettingsCard")!.FindChild(SettingsPanel.BackName)!.Need<Button>();
        Tap(host, Key.Escape);
        Assert.True(pausePanel.ActiveSelf);
        Assert.True(inPause.isOn);

        // Off through the one control...
        if (inSettings)
        {
            ClickOn(host, openSettings);
            ClickOn(host, inSettingsPanel);
            ClickOn(host, back);
        }
        else ClickOn(host, inPause);
        Assert.True(ScreenShake.IsOff(g));
        Assert.False(settingsPanel.ActiveSelf);

        // ...shows in the other.
        if (inSettings) Assert.False(inPause.isOn);
        else
        {
            ClickOn(host, openSettings);
            Assert.False(inSettingsPanel.isOn);
            ClickOn(host, back);
        }
        host.Frame();
        Assert.False(inPause.isOn);
        // Both cases are back on the pause panel here with shake off. The graphic is checked as
        // well as isOn, since a toggle whose value changed but whose mark is still drawn would
        // mislead the player.
        Assert.False(inPause.graphic!.Enabled);

        // A click on the pause panel's control turns it back on, and SETTINGS agrees.
        ClickOn(host, inPause);
        Assert.False(ScreenShake.IsOff(g));
        ClickOn(host, openSettings);
        Assert.True(inSettingsPanel.isOn);
        Assert.True(inSettingsPanel.graphic!.Enabled);
    }
}
