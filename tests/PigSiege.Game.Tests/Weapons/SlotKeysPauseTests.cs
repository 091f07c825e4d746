/*
 * Checks that slot input cannot change the held gun while the time scale is zero, whether the
 * player has died or the game is paused. Each case unlocks slots by score, stops time, presses a
 * key or shoulder button and reads the name of the tagged gun. The pause cases then resume and
 * repeat the press, proving that the same input does work once time runs.
 */
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Weapons;

/// <summary>The slot keys, like the slot buttons under the panels, do nothing while time stands still.</summary>
public class SlotKeysPauseTests
{
    private static string Held(HeadlessHost host) => host.Game.NeedWithTag(Tags.Gun).Name;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Behind_the_pause_and_end_panels_neither_digits_nor_shoulders_change_the_gun(bool dead, bool shoulder)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1);
        host.Frames(3);
        host.Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        // Without unlocked slots the press would be ignored anyway and the test would prove
        // nothing.
        host.Game.Need(Names.DropRateScores).Need<Scores>().score = 60;
        host.Frames(3);
        Assert.Equal("pistol", Held(host));
        if (dead)
        {
            host.Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(1000);
            host.Seconds(3);
            Assert.True(host.Game.Need("MenuPanel").ActiveSelf);
        }
        else
        {
            Tap(host, Key.Escape);
            Assert.True(host.Game.Need("Pause").Need<PauseKeys>().IsPaused);
        }
        Assert.Equal(0, host.Game.Time.Scale);

        void Press() { if (shoulder) Tap(host, GamepadButton.RightShoulder); else Tap(host, Key.Digit2); }
        Press();
        Assert.Equal("pistol", Held(host));
        // The end panel is not left here, so only the pause cases go on to the resumed press.
        if (dead) return;

        Tap(host, Key.Escape);
        Press();
        Assert.Equal("shotgun", Held(host));
    }
}
