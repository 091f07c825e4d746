using PigSiege.Content;
using PigSiege.Desktop;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Replays;

namespace PigSiege.Tests.Replays;

public sealed class ReplayRoundTripTests
{
    internal static Replay RecordBot(int seed, float seconds)
    {
        var game = new Game(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        host.BeforeFrame = Autopilot.Create();
        GameContent.Start(game, 1);
        host.Seconds(seconds);
        recorder.Finish();
        Assert.Equal(RunDigest.Of(game), recorder.Last!.FinalDigest);
        return recorder.Last!;
    }

    [Fact]
    public void An_autopilot_run_replays_to_the_same_digest()
    {
        var replay = RecordBot(7, 30);
        var bytes = replay.ToBytes();
        Assert.True(Replay.TryRead(bytes, out var read, out var error), error);
        var outcome = ReplayVerifier.Resimulate(read!, TimeSpan.FromMinutes(1), CancellationToken.None);
        Assert.Null(outcome.Error);
        Assert.True(outcome.Ok, $"frames {outcome.Frames}/{read!.FrameCount} parted {outcome.FirstDivergentFrame} checks {read.Checkpoints.Count} start {read.RunStartFrame}");
        Assert.Equal(replay.FinalDigest, outcome.Digest);
        Assert.True(outcome.Ok);
    }
}
