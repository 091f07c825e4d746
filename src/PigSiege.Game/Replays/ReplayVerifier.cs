using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Replays;

/// <summary>How a re-simulated replay ended.</summary>
public sealed record ReplayOutcome
{
    /// <summary>The replayed run ended with the digest the recorder stored.</summary>
    public bool Ok { get; init; }
    public string Digest { get; init; } = "";
    public int Score { get; init; }
    public int Wave { get; init; }
    public double GameSeconds { get; init; }
    public double? DiedAt { get; init; }
    /// <summary>The wall-time budget ran out (or the caller cancelled) before the last frame.</summary>
    public bool TimedOut { get; init; }
    /// <summary>Why the replay could not be played, in plain words; null when it played to its end.</summary>
    public string? Error { get; init; }
    /// <summary>A frame by which the replayed run had already parted from the recorded one, when a checkpoint shows it.</summary>
    public int? FirstDivergentFrame { get; init; }
    /// <summary>Frames played.</summary>
    public int Frames { get; init; }
}

/// <summary>
/// Plays a replay again, headless, in a game with no disk, network, audio or window, and compares where
/// it ends with what the recorder stored. Safe to call from any thread; each call has its own game.
/// </summary>
public static class ReplayVerifier
{
    public static ReplayOutcome Resimulate(Replay replay, TimeSpan wallBudget, CancellationToken ct) =>
        Resimulate(replay, wallBudget, null, null, ct);

    /// <param name="setup">Called with the game before its content is installed (a summary's watchers attach there).</param>
    /// <param name="afterFrame">Called after each frame.</param>
    public static ReplayOutcome Resimulate(Replay replay, TimeSpan wallBudget, Action<Game>? setup, Action<Game, ReplayPlayer>? afterFrame, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.IdentityProblem() is { } foreign) return new ReplayOutcome { Error = foreign };
        using var budget = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (wallBudget > TimeSpan.Zero && wallBudget != Timeout.InfiniteTimeSpan) budget.CancelAfter(wallBudget);

        using var game = VerificationGame(replay.Seed);
        var player = new ReplayPlayer(game, replay);
        var tracker = new RunTracker(game);
        game.FrameEnded += tracker.Watch;
        setup?.Invoke(game);
        ReplayPlayer.Prepare(game, replay);
        int? parted = null;
        int checkpoint = 0;
        while (!player.Done)
        {
            if (budget.IsCancellationRequested)
                return Outcome(replay, game, tracker, player, parted) with { TimedOut = true, Ok = false, Error = ct.IsCancellationRequested ? "cancelled" : "the replay took longer than its time budget" };
            player.Step();
            if (player.Frame % Replay.CheckpointFrames == 0 && checkpoint < replay.Checkpoints.Count)
            {
                if (parted is null && replay.Checkpoints[checkpoint] != ReplayRecorder.Checkpoint(game)) parted = player.Frame;
                checkpoint++;
            }
            afterFrame?.Invoke(game, player);
        }
        return Outcome(replay, game, tracker, player, parted);
    }

    private static ReplayOutcome Outcome(Replay replay, Game game, RunTracker tracker, ReplayPlayer player, int? parted)
    {
        string digest = RunDigest.Of(game);
        bool ok = player.Done && digest == replay.FinalDigest;
        var run = tracker.RunFrom(replay.RunStartFrame) ?? default;
        return new ReplayOutcome
        {
            Ok = ok,
            Digest = digest,
            Score = run.Score,
            Wave = run.Waves,
            GameSeconds = tracker.SecondsOf(run),
            DiedAt = run.DiedAt,
            FirstDivergentFrame = ok ? null : parted,
            Frames = player.Frame,
        };
    }

    /// <summary>
    /// A game for re-simulation (the verification host's composition): preferences and board in memory,
    /// no network (the connectivity probe answers "offline" at once), sounds neither played nor kept.
    /// </summary>
    public static Game VerificationGame(int seed)
    {
        var game = VerificationHost.Create(seed);
        GameContent.AddSystems(game);
        // Not even the silent recorder's list of what would have been heard.
        game.Audio().UseBackend(new MuteAudio());
        return game;
    }

    private sealed class MuteAudio : IAudioBackend
    {
        public void Play(in SoundStart start) { }
        public void Stop(int sourceId, SoundStopReason reason) { }
        public void Update(int sourceId, float volume, bool loop, float pitch) { }
        public void Dispose() { }
    }
}
