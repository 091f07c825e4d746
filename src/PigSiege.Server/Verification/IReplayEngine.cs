namespace PigSiege.Server.Verification;

/// <summary>What a replay's header says about its run, read without playing it.</summary>
public sealed record ReplayFacts(
    long Seed,
    int Map,
    string Difficulty,
    string BuildVersion,
    string ContentHash,
    string FinalDigest,
    int Score,
    int Wave,
    double GameSeconds,
    double? DiedAt);

/// <summary>What re-playing a replay gave.</summary>
public sealed record ReplayResult(
    bool DigestMatches,
    string? Digest,
    int Score,
    int Wave,
    double GameSeconds,
    bool TimedOut,
    string? Error,
    int? FirstDivergentFrame);

/// <summary>
/// Reads and re-plays replays with the game's own engine and content. The server holds exactly one,
/// the build it was compiled with; a replay of another build is refused at submission.
/// </summary>
public interface IReplayEngine
{
    string BuildVersion { get; }
    string ContentHash { get; }
    /// <summary>Never throws on untrusted bytes.</summary>
    bool TryRead(ReadOnlySpan<byte> bytes, out ReplayFacts? facts, out string error);
    ReplayResult Resimulate(ReadOnlySpan<byte> bytes, TimeSpan wallBudget, CancellationToken ct);
}
