/*
 * Measures a crowded level, then a bot's run, then the announcement texts, and prints the figures
 * together at the end. Load and BotRun each make their own host with a fixed seed and the same
 * frame length, so neither sees the other's state. Load attaches its profile after the warm-up and
 * splits the cost of 60 game seconds, while BotRun records the bytes of each frame. The exit code
 * does not depend on the figures: it is 2 for a negative enemy count and otherwise 0.
 */
using System.Diagnostics;
using System.Numerics;
using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Bench;

/// <summary>
/// The headless game under load: 60 zombies chasing the pig, 20 devils standing about the yard firing at
/// it, and 50 of the pig's bullets in flight, physics on one thread. Reports game seconds per wall second (median of one-second windows over 60 game seconds
/// after 10 s of warm-up), the longest physics step with its callbacks, the split of time between
/// physics, path planning and the game's own components, and, over a ten-minute bot run, the bytes
/// allocated per frame and the gen-2 collections.
/// Options: the bot run's seconds first (default 600), <c>--enemies N</c> (default 80: three quarters
/// zombies, one quarter devils), <c>--warmup S</c> game seconds before measuring (default 10),
/// <c>--no-bot</c> (skip the bot run), <c>--alloc-breakdown</c> (the bot run's bytes by phase, system and component callback), <c>--walls</c>, <c>--per-component</c>.
/// </summary>
public sealed class SimBench : IBench
{
    public string Name => "sim";

    private const float Frame = 1f / 60f;
    /// <summary>
    /// Labels for the slots of the array handed to the physics in Load. Order and length must match
    /// that array, since names and ticks are paired by index.
    /// </summary>
    private static readonly string[] PhysicsPhases = ["prepare", "simulate", "write_back", "pairs", "callbacks"];
    private const int Bullets = 50;

    public int Run(string[] args)
    {
        // The seconds are read from the first argument only. If an option comes first, the parse
        // fails and 600 is used.
        int botSeconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 600;
        int enemies = Option(args, "--enemies", 80);
        if (enemies < 0) { Console.Error.WriteLine("--enemies takes a whole number from 0"); return 2; }
        // Integer division rounds the devils down and the zombies take the rest: 80 gives 20 and
        // 60, while 7 gives 1 and 6.
        int devils = enemies / 4, zombies = enemies - devils;
        int warmup = Option(args, "--warmup", 10);
        var load = Load(args, zombies, devils, warmup);
        // A skipped bot run still fills its fields in the result line, with zeros.
        var bot = args.Contains("--no-bot") ? new BotResult(0, 0, 0, 0, 0, "skipped") : BotRun(botSeconds, args.Contains("--alloc-breakdown"));
        var texts = AnnouncementLoad.Measure();
        Console.WriteLine($"load: zombies_kept={zombies} devils_kept={devils} bullets_kept={Bullets} devil_bullets_mean={load.DevilShots:0.#} devil_shots={load.DevilShotsFired} " +
            $"walls={(args.Contains("--walls") ? 4 : 0)} turret_shots={load.TurretShots} walls_broken={load.WallsBroken}");
        Console.WriteLine($"split_ms_per_game_second: physics={load.Physics:0.##} paths={load.Paths:0.##} components={load.Components:0.##} other={load.Other:0.##}");
        Console.WriteLine($"announcements (0 to 500, spawner off, on against off): ms_per_game_second={texts.MsPerGameSecond:0.####} " +
            $"bytes_per_frame={texts.BytesPerFrame:0} own_step_ms_per_game_second={texts.StepMsPerGameSecond:0.####} own_step_bytes_per_frame={texts.StepBytesPerFrame:0.#} peak_routines={texts.PeakRoutines} gen2={texts.Gen2} entries_shown={texts.Announced}");
        Console.WriteLine($"bot run: seconds={botSeconds} frames={bot.Frames} alloc_median={bot.Median} alloc_mean={bot.Mean:0} gen2={bot.Gen2} gen0={bot.Gen0} {bot.Report}");
        Console.WriteLine(Program.Line(Name,
            ("enemies", enemies), ("rtf", load.Rtf), ("max_step_ms", load.MaxStepMs), ("alloc_bytes_per_frame", bot.Median),
            ("alloc_bytes_per_frame_mean", Math.Round(bot.Mean)), ("gen2", bot.Gen2),
            ("physics_ms_per_s", load.Physics), ("paths_ms_per_s", load.Paths), ("components_ms_per_s", load.Components),
            ("texts_ms_per_s", Math.Round(texts.MsPerGameSecond, 4)), ("texts_bytes_per_frame", Math.Round(texts.BytesPerFrame)), ("texts_gen2", texts.Gen2)));
        return 0;
    }

    /// <summary>
    /// The four cost fields are milliseconds per game second. DevilShots is the mean number in
    /// flight over the samples, while DevilShotsFired counts different shots seen.
    /// </summary>
    private sealed record LoadResult(double Rtf, double MaxStepMs, double Physics, double Paths, double Components, double Other, double DevilShots, int DevilShotsFired,
        int TurretShots, int WallsBroken);

    /// <summary>
    /// Falls back when the name is absent, is the last argument, or is followed by something that
    /// is not a whole number, so "--enemies --walls" gives 80. Only the first occurrence is read,
    /// and negative values pass through to the caller.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    private static LoadResult Load(string[] args, int zombies, int devils, int warmup)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 11 }) { FrameDelta = Frame };
        var game = host.Game;
        GameContent.Start(game, 1);
        host.Frames(10);
        // Round walls the pig stands still; otherwise it runs its circle.
        bool walls = args.Contains("--walls");
        var load = new LevelLoad(game, zombies, Bullets, devils, circling: !walls);
        // Called before each frame from here on, in the warm-up and in the measured windows alike.
        host.BeforeFrame = load.Keep;
        if (walls) LevelLoad.FourWalls(game);
        host.Seconds(warmup);
        // Attached only after the warm-up, so loading the level and filling it with enemies stay
        // out of the sums.
        var profile = new LoopProfile { KeepSteps = true, PerComponent = args.Contains("--per-component") };
        game.Profile = profile;
        var phases = new long[5];
        Physics.Of(game).Profile = phases;
        var rtfs = new List<double>();
        double devilShots = 0;
        int fired = 0;
        // Shots are sampled once per window, before its clock starts. One seen in two samples adds
        // 2/60 to the mean but 1 to the fired count, because its id is already in the set. A shot
        // that comes and goes between samples is missed, so the count is a lower bound.
        var seen = new HashSet<long>();
        var shots = new List<SceneObject>();
        for (int second = 0; second < 60; second++)
        {
            shots.Clear();
            game.FindAllWithTag(Tags.DevilAttack, shots);
            devilShots += shots.Count / 60.0;
            foreach (var b in shots) if (seen.Add(b.Id)) fired++;
            long t0 = Stopwatch.GetTimestamp();
            host.Seconds(1);
            double wall = LoopProfile.Milliseconds(Stopwatch.GetTimestamp() - t0) / 1000.0;
            // One game second divided by the wall seconds it took: a window of 20 ms gives 50.
            rtfs.Add(1.0 / wall);
        }
        rtfs.Sort();
        // Longest first, so the 99th percentile sits one hundredth of the way in: with 3,000 steps
        // it is index 30.
        var steps = profile.StepTicks.Select(LoopProfile.Milliseconds).OrderByDescending(x => x).ToList();
        // The gc0 figure counts from the start of the process, not from the start of these
        // windows.
        Console.WriteLine($"steps={steps.Count} step_ms median={steps[steps.Count / 2]:0.###} p99={steps[steps.Count / 100]:0.###} " +
            $"over_4ms={steps.Count(x => x > 4)} top5={string.Join(',', steps.Take(5).Select(x => x.ToString("0.##")))} gc0={GC.CollectionCount(0)}");
        Console.WriteLine("physics_phases_ms_per_game_second: " + string.Join(' ',
            PhysicsPhases.Select((n, i) => $"{n}={LoopProfile.Milliseconds(phases[i]) / 60:0.##}")));
        foreach (var (name, _, ticks) in profile.ComponentCosts.OrderByDescending(c => c.Ticks).Take(12))
            Console.WriteLine($"  {name}: {LoopProfile.Milliseconds(ticks) / 60:0.##} ms per game second");
        double gameSeconds = 60;
        // Systems are found by name, and a name with no entry counts as 0 instead of failing. A
        // renamed system would therefore show up as free, with its time moved to "other".
        double physics = LoopProfile.Milliseconds(profile.SystemTicks.GetValueOrDefault("PhysicsWorld")) / gameSeconds;
        double paths = LoopProfile.Milliseconds(profile.SystemTicks.GetValueOrDefault("Navigation")) / gameSeconds;
        double components = LoopProfile.Milliseconds(profile.StepComponentTicks + profile.FrameComponentTicks + profile.RoutineTicks + profile.AfterFrameTicks) / gameSeconds;
        // Turns the median speed back into milliseconds per game second: 50 gives 20 ms. The parts
        // are means over all 60 windows, so together they can exceed it: 12 + 5 + 4 against 20
        // would leave -1, which the Max turns into 0.
        double total = 1000.0 / rtfs[rtfs.Count / 2];
        return new LoadResult(rtfs[rtfs.Count / 2], LoopProfile.Milliseconds(profile.MaxStepTicks), physics, paths, components,
            Math.Max(0, total - physics - paths - components), devilShots, fired,
            PigSiege.Building.BuildStats.Of(game).TurretShots, PigSiege.Building.BuildStats.Of(game).WallsBroken);
    }

    /// <summary>
    /// Divides the run's totals by its frames. The cast to double keeps fractions: 90 bytes over 60
    /// frames print as 1.5, not 1. Entries with no bytes are left out.
    /// </summary>
    private static void PrintBreakdown(LoopProfile profile, int frames)
    {
        Console.WriteLine("alloc_bytes_per_frame by phase and system: " + string.Join(' ',
            profile.AllocatedBytes.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key}={kv.Value / (double)frames:0.#}")));
        foreach (var (name, bytes, _) in profile.ComponentCosts.Where(c => c.Bytes > 0).OrderByDescending(c => c.Bytes).Take(20))
            Console.WriteLine($"  {name}: {bytes / (double)frames:0.#} bytes per frame");
    }

    /// <summary>
    /// Median and Mean are bytes per frame. The two Gen fields count collections during the
    /// measured frames only.
    /// </summary>
    private sealed record BotResult(long Frames, long Median, double Mean, int Gen2, int Gen0, string Report);

    private static BotResult BotRun(int seconds, bool breakdown)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 7 }) { FrameDelta = Frame };
        var game = host.Game;
        // The autopilot and the report are both in place before the content starts, so they cover
        // the opening frames too.
        host.BeforeFrame = Autopilot.Create();
        var report = RunReport.Attach(game);
        GameContent.Start(game, 1);
        host.Seconds(2);
        // The breakdown's own bookkeeping allocates too (its first entry per key), so its run is not the figure.
        var profile = breakdown ? new LoopProfile { PerComponent = true } : null;
        game.Profile = profile;
        // Clears the garbage left by starting up. The baselines are read after it, so this forced
        // collection is not counted.
        GC.Collect();
        int gen2 = GC.CollectionCount(2), gen0 = GC.CollectionCount(0);
        // 600 seconds give 36,000 frames. The array is allocated before the first reading, so its
        // own size does not enter a frame's bytes.
        int frames = (int)(seconds / Frame);
        var perFrame = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            // Counts this thread's allocations only; bytes allocated on other threads during the
            // frame do not appear.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        gen2 = GC.CollectionCount(2) - gen2;
        gen0 = GC.CollectionCount(0) - gen0;
        double mean = perFrame.Average();
        if (profile is not null) PrintBreakdown(profile, frames);
        // Sorting in place loses the frame order, which nothing needs after this. Of 36,000 frames
        // the median is index 18,000, and a few costly frames move it far less than they move the
        // mean.
        Array.Sort(perFrame);
        return new BotResult(frames, perFrame[frames / 2], mean, gen2, gen0, report.Summary());
    }
}
