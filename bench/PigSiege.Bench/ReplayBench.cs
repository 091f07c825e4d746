using System.Diagnostics;
using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Bench;

/// <summary>
/// Replays: the autopilot plays map 1 for N game minutes (default 5) with the recorder on. Prints the
/// file's bytes per game minute, the recorder's own time and allocation per frame on the main thread
/// (timed between two frame-end handlers around it, after the first 10 s), the headless
/// re-simulation's speed in game seconds per wall second, and how long the death recap takes to open.
/// </summary>
public sealed class ReplayBench : IBench
{
    public string Name => "replay";

    public int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var game = new Game(new GameOptions { Seed = 21 });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, 1f / 60f);
        long start = 0, allocStart = 0, ticks = 0, bytes = 0, frames = 0;
        bool steady = false;
        game.FrameEnded += () =>
        {
            start = Stopwatch.GetTimestamp();
            allocStart = GC.GetAllocatedBytesForCurrentThread();
        };
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        game.FrameEnded += () =>
        {
            long t = Stopwatch.GetTimestamp() - start;
            long a = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            if (!steady) return;
            ticks += t;
            bytes += a;
            frames++;
        };
        host.BeforeFrame = PigSiege.Player.Autopilot.Create();
        GameContent.Start(game, 1);
        host.Seconds(10);
        // The frame buffer has grown past what the rest of the run needs: steady play from here.
        steady = true;
        host.Seconds((float)(minutes * 60 - 10));
        recorder.Finish();
        var replay = recorder.Last!;
        var file = replay.ToBytes();
        double gameMinutes = replay.FrameCount / 60.0 / 60.0;
        double bytesPerMinute = file.Length / gameMinutes;
        double usPerFrame = ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);
        double bytesPerFrame = (double)bytes / Math.Max(1, frames);
        Console.WriteLine($"recorded {replay.FrameCount} frames, {file.Length} bytes ({replay.Describe()})");

        Replay.TryRead(file, out var read, out _);
        var wall = Stopwatch.StartNew();
        var outcome = ReplayVerifier.Resimulate(read!, TimeSpan.FromMinutes(30), CancellationToken.None);
        wall.Stop();
        double rtf = replay.FrameCount / 60.0 / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"replayed: ok={outcome.Ok} digest={outcome.Digest[..16]}");

        double recapMs = RecapOpenMs(out long recapBytes);
        Console.WriteLine($"recap: opened in {recapMs:0.###} ms, its rings hold {recapBytes / 1024.0:0} KB");

        Console.WriteLine(Program.Line(Name,
            ("bytes_per_minute", Math.Round(bytesPerMinute)),
            ("record_us_per_frame", Math.Round(usPerFrame, 3)),
            ("record_bytes_per_frame", Math.Round(bytesPerFrame, 2)),
            ("replay_rtf", Math.Round(rtf, 1)),
            ("recap_open_ms", Math.Round(recapMs, 3)),
            ("replay_ok", outcome.Ok ? 1 : 0)));
        return outcome.Ok ? 0 : 1;
    }

    /// <summary>A pig left standing on map 1 falls; the time from pressing R to the recap's first drawn frame.</summary>
    private static double RecapOpenMs(out long ringBytes)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Frames(2);
        var recap = host.Game.FindObjectOfType<PigSiege.Player.DeathRecap>()!;
        ringBytes = PigSiege.Player.DeathRecap.RingBytes;
        host.RunUntil(() => recap.endPanel!.ActiveInHierarchy, 60 * 600);
        var input = Input.Of(host.Game);
        input.SetKey(Key.R, true);
        long t0 = Stopwatch.GetTimestamp();
        host.Frame();
        double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        input.SetKey(Key.R, false);
        if (!recap.IsOpen) throw new InvalidOperationException("the recap did not open");
        return ms;
    }
}
