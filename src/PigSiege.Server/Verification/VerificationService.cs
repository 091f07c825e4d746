using System.Diagnostics;
using System.Globalization;
using PigSiege.Online;
using PigSiege.Server.Data;

namespace PigSiege.Server.Verification;

/// <summary>
/// The verification workers: each takes the oldest queued run from the database, re-plays its replay
/// with the game's engine within the run's budget, and records the score only when the final digest,
/// score, wave and time all match the claim. A run is only ever "verifying" under a lease, so runs held
/// by a process that died go back to the queue; nothing is kept in memory that a restart could lose.
/// </summary>
public sealed class VerificationService(
    LeaderboardData data, IReplayEngine engine, ServerSettings settings, ILogger<VerificationService> log)
    : BackgroundService
{
    private readonly SemaphoreSlim _wake = new(0);

    /// <summary>Runs verified or rejected by this process since it started.</summary>
    public long Finished => Interlocked.Read(ref _finished);
    private long _finished;

    /// <summary>A submission arrived: an idle worker looks at the queue now rather than at its next poll.</summary>
    public void Wake()
    {
        if (_wake.CurrentCount < settings.Workers) _wake.Release();
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (settings.Workers == 0) return;
        if (data.Store.Dialect == Dialect.Sqlite)
            await data.RequeueAllVerifyingAsync(stoppingToken).ConfigureAwait(false);
        var loops = new Task[settings.Workers];
        for (int i = 0; i < loops.Length; i++)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"{settings.ServerId}/{i}");
            // Re-simulation is CPU-bound and synchronous: each worker gets a thread of its own.
            loops[i] = Task.Factory.StartNew(() => Loop(name, stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        }
        await Task.WhenAll(loops).ConfigureAwait(false);
    }

    private async Task Loop(string worker, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            ClaimedRun? run;
            try
            {
                run = await data.ClaimAsync(worker, settings.Lease, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (Exception ex)
            {
                log.LogWarning("verification: the queue could not be read ({Error})", ex.GetType().Name + ": " + ex.Message);
                await Idle(ct).ConfigureAwait(false);
                continue;
            }
            if (run is null)
            {
                await Idle(ct).ConfigureAwait(false);
                continue;
            }
            try
            {
                await Process(run, worker, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                // Stopping: the run goes back to the queue for the next start (or another process).
                try { await data.ReleaseAsync(run.Id, worker, CancellationToken.None).ConfigureAwait(false); }
                catch (Exception ex) { log.LogWarning("verification: run {Run} not given back ({Error}); its lease will run out", run.Id, ex.Message); }
                return;
            }
            catch (Exception ex)
            {
                log.LogWarning("verification: run {Run} failed ({Error})", run.Id, ex.GetType().Name + ": " + ex.Message);
                await Idle(ct).ConfigureAwait(false);
            }
        }
    }

    private async Task Idle(CancellationToken ct)
    {
        try { await _wake.WaitAsync(settings.PollMilliseconds, ct).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    private async Task Process(ClaimedRun run, string worker, CancellationToken ct)
    {
        long start = Stopwatch.GetTimestamp();
        long Ms() => (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        string? reason = Check(run, ct, out var facts);
        if (reason is null && run.Attempts > settings.MaxAttempts)
            reason = "could not be verified: the server failed on it " + settings.MaxAttempts.ToString(CultureInfo.InvariantCulture) + " times";
        bool recorded;
        if (reason is null)
        {
            var boards = BoardsOf(run);
            recorded = await data.VerifyAsync(run, worker, boards, Ms(), ct).ConfigureAwait(false);
            if (recorded) log.LogInformation("run {Run} verified: score {Score}, wave {Wave}", run.Id, run.ClaimScore, run.ClaimWave);
        }
        else
        {
            recorded = await data.RejectAsync(run.Id, worker, reason, Ms(), ct).ConfigureAwait(false);
            if (recorded) log.LogInformation("run {Run} rejected: {Reason}", run.Id, reason);
        }
        if (!recorded) log.LogWarning("run {Run}: another worker took it over before this one finished", run.Id);
        else Interlocked.Increment(ref _finished);
    }

    /// <summary>Null when the run is what it claims; otherwise why not, in plain words.</summary>
    private string? Check(ClaimedRun run, CancellationToken ct, out ReplayFacts? facts)
    {
        if (!engine.TryRead(run.Replay, out facts, out var error) || facts is null) return "damaged: " + error;
        if (facts.BuildVersion != engine.BuildVersion || facts.ContentHash != engine.ContentHash) return "build unknown";
        if (run.DailyBoard is not null)
        {
            if (!Boards.TryParseDaily(run.DailyBoard, out var day)) return "wrong seed for the board";
            if (facts.Seed != Boards.DailySeed(day) || facts.Map != Boards.DailyMap || Boards.NormalizeDifficulty(facts.Difficulty) != Boards.DailyDifficulty)
                return "wrong seed for the board";
        }
        if (facts.Score != run.ClaimScore) return "score differs";
        if (facts.Wave != run.ClaimWave) return "wave differs";
        if (!SameTime(facts.GameSeconds, run.ClaimSeconds)) return "time differs";

        var result = engine.Resimulate(run.Replay, settings.BudgetFor(run.ClaimSeconds), ct);
        ct.ThrowIfCancellationRequested();
        if (result.TimedOut) return "took longer than its verification budget";
        if (result.Error is { } e) return "damaged: " + e;
        if (!result.DigestMatches) return result.FirstDivergentFrame is { } f
            ? "digest differs (from frame " + f.ToString(CultureInfo.InvariantCulture) + ")"
            : "digest differs";
        if (result.Score != run.ClaimScore) return "score differs";
        if (result.Wave != run.ClaimWave) return "wave differs";
        if (!SameTime(result.GameSeconds, run.ClaimSeconds)) return "time differs";
        return null;
    }

    // Times travel as decimal text and doubles; a millisecond apart is the same moment of a frame-stepped run.
    private static bool SameTime(double a, double b) => Math.Abs(a - b) < 1e-3;

    /// <summary>All time and the week for the map and difficulty, and the daily board when the run was made for it.</summary>
    private static List<string> BoardsOf(ClaimedRun run)
    {
        var day = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(run.SubmittedAt).UtcDateTime);
        var list = new List<string> { Boards.AllTime(run.Map, run.Difficulty), Boards.Weekly(day, run.Map, run.Difficulty) };
        if (run.DailyBoard is not null) list.Add(run.DailyBoard);
        return list;
    }

    public override void Dispose()
    {
        _wake.Dispose();
        base.Dispose();
    }
}
