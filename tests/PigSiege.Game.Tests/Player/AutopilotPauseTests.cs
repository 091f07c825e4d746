/*
 * Runs a seeded game with the autopilot hooked in before the frames, pauses it with Escape at
 * three different moments, and checks that both sticks rest and the focus holds until a second
 * Escape resumes play.
 */
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Player;

/// <summary>The autopilot plays through the gamepad; while the game is paused, that gamepad is the player's to leave alone.</summary>
public class AutopilotPauseTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(35)]
    public void While_paused_the_autopilot_lets_go_of_the_sticks_and_the_focus_stays(float playFor)
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 7 }));
        host.BeforeFrame = Autopilot.Create();
        GameContent.Start(host.Game, 1);
        host.Seconds(playFor);
        var input = Input.Of(host.Game);
        // The stick must be pushed at this point, or the zero checks during the pause would prove
        // nothing.
        Assert.NotEqual(System.Numerics.Vector2.Zero, input.GetStick(GamepadStick.Left));
        Tap(host, Key.Escape);
        var keys = host.Game.Need("Pause").Need<PauseKeys>();
        Assert.True(keys.IsPaused);
        var nav = UiNavigation.Of(host.Game);
        var focused = nav.Focused;
        Assert.NotNull(focused);

        host.Seconds(3);
        Assert.True(keys.IsPaused);
        Assert.Equal(System.Numerics.Vector2.Zero, input.GetStick(GamepadStick.Left));
        Assert.Equal(System.Numerics.Vector2.Zero, input.GetStick(GamepadStick.Right));
        // Same wants the very object that had the focus right after the pause, so focus that
        // wandered off in those three seconds fails.
        Assert.Same(focused, nav.Focused);

        Tap(host, Key.Escape);
        Assert.False(keys.IsPaused);
        var pig = host.Game.NeedWithTag(Tags.Character).Transform;
        // Position is a Vector3, a value, so this copy stays put while the pig moves on.
        var before = pig.Position;
        host.Seconds(2);
        // Resumed, it plays on.
        Assert.NotEqual(before, pig.Position);
    }
}
