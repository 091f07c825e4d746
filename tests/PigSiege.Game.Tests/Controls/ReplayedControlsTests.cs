/*
 * Records a 40-second autopilot run played with changed control settings and simulates it again
 * from the replay. The settings are stored first, then the recorder is attached, then the run
 * starts, so the replay carries the preferences the run began with. One simulation must reach the
 * recorded digest, and a second with the one-hand preference removed must not.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Controls;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Replays;
using HeadlessRun = PigSiege.Desktop.HeadlessRun;

namespace PigSiege.Tests.Controls;

/// <summary>An assisted run is recorded with its control settings and replays the same; without them it does not.</summary>
public class ReplayedControlsTests
{
    [Fact]
    public void A_one_hand_run_with_its_own_bindings_replays_to_its_digest_and_not_without_its_settings()
    {
        var pilot = new PigSiege.Player.Autopilot();
        var game = new Game(new GameOptions { Seed = 13 });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        var s = ControlSettings.Load(game);
        // Three kinds of setting are changed, a switch, a stick filter and a key, and the replay
        // is checked for a preference from each.
        s.OneHand = true;
        s.LeftStick = new StickFilter(0.3f, 0.1f, 1f);
        s.Bindings.BindKey(PlayAction.Gun1, Key.Z);
        s.Store(game);
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        host.BeforeFrame = g =>
        {
            pilot.Drive(g);
            Input.Of(g).SetGamepadStick(GamepadStick.Right, Vector2.Zero);
        };
        GameContent.Start(game, 1);
        host.Seconds(40);
        recorder.Finish();
        var replay = recorder.Last!;
        // No frame runs between Finish and this check, so the game is still in the state that the
        // final digest describes.
        Assert.Equal(RunDigest.Of(game), replay.FinalDigest);
        foreach (var key in new[] { ControlSettings.OneHandKey, ControlSettings.BindingsKey, ControlSettings.LeftInnerKey })
            Assert.Contains(replay.Preferences, p => p.Key == key);

        var outcome = ReplayVerifier.Resimulate(replay, TimeSpan.FromMinutes(1), CancellationToken.None);
        Assert.Null(outcome.Error);
        Assert.True(outcome.Ok, $"parted by frame {outcome.FirstDivergentFrame}");

        // The same input without the recorded one-hand setting plays another run.
        var without = new Replay
        {
            BuildVersion = replay.BuildVersion,
            ContentHash = replay.ContentHash,
            Seed = replay.Seed,
            Map = replay.Map,
            StartScene = replay.StartScene,
            RunStartFrame = replay.RunStartFrame,
            FrameCount = replay.FrameCount,
            Frames = replay.Frames,
            FinalDigest = replay.FinalDigest,
            Checkpoints = replay.Checkpoints,
            Preferences = replay.Preferences.Where(p => p.Key != ControlSettings.OneHandKey).ToList(),
        };
        // The copy keeps the recorded input, seed and digests and lacks one preference, so a
        // mismatch can come only from that setting. This proves that the check above depends on
        // it.
        Assert.False(ReplayVerifier.Resimulate(without, TimeSpan.FromMinutes(1), CancellationToken.None).Ok);
    }
}
