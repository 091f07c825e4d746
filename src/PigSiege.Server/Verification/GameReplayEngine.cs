using PigSiege.Frame;
using PigSiege.Replays;

namespace PigSiege.Server.Verification;

/// <summary>The game's own replay format and re-simulation: the build this server was compiled with.</summary>
public sealed class GameReplayEngine : IReplayEngine
{
    public string BuildVersion => BuildIdentity.Version;
    public string ContentHash => BuildIdentity.ContentHash;

    public bool TryRead(ReadOnlySpan<byte> bytes, out ReplayFacts? facts, out string error)
    {
        facts = null;
        if (!Replay.TryRead(bytes, out var replay, out error) || replay is null) return false;
        facts = new ReplayFacts(replay.Seed, replay.Map, replay.Difficulty, replay.BuildVersion, replay.ContentHash, replay.FinalDigest,
            replay.Score, replay.Wave, replay.GameSeconds, replay.DiedAt);
        return true;
    }

    public ReplayResult Resimulate(ReadOnlySpan<byte> bytes, TimeSpan wallBudget, CancellationToken ct)
    {
        if (!Replay.TryRead(bytes, out var replay, out var error) || replay is null)
            return new ReplayResult(false, null, 0, 0, 0, false, error, null);
        var o = ReplayVerifier.Resimulate(replay, wallBudget, ct);
        // A cancelled run (the server stopping) is not a verdict: the worker hands the run back.
        ct.ThrowIfCancellationRequested();
        return new ReplayResult(o.Ok, o.Digest, o.Score, o.Wave, o.GameSeconds, o.TimedOut, o.TimedOut ? null : o.Error, o.FirstDivergentFrame);
    }
}
