using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Bench;

/// <summary>
/// How the game plays over many runs of the autopilot: each seed runs in its own process for the given
/// game seconds (1,200 by default), and the report gives, per wave, the median length, the enemies
/// spawned, the kills per second and the damage the pig took by source; overall the waves reached, the
/// time of death and what killed the pig (the last hit's source, and whether it stood pinned against
/// scenery). Every seed runs on each map (map 1, the farmyard, and map 2, the mission yard) and the report
/// is given per map. A wave whose enemies make no progress for <see cref="StallSeconds"/> (no kill, no new
/// enemy, and no enemy ending up <see cref="StallDistance"/> units from where it stood) is a stall: it is
/// listed with the enemies' positions and fails the benchmark. Options: --seeds N (20), --seconds S (1200),
/// --first SEED (1), --jobs J (processor count), --maps 1,2 (both); --one SEED [--map M] runs a single seed
/// in this process (add --show-left to list the enemies alive at its end). --skill novice|casual|expert (expert)
/// picks the autopilot, --difficulty easy|normal|hard (normal) the difficulty. Per run it also gives the time to
/// the first new gun, the damage taken in each wave, the longest lull after wave 2 (no damage taken and under
/// 0.2 kills a second) and whether the run ended stuck with every unlocked gun but the pistol empty for its last
/// 60 s; the last line starts with the skill, the difficulty and the first map's figures.
/// </summary>
public sealed class BalanceBench : IBench
{
    /// <summary>
    /// RunAll passes this word as a child's first argument and Print labels its result line with
    /// it, both as literals, so a rename has to reach all three places.
    /// </summary>
    public string Name => "balance";

    public const double StallSeconds = 60;
    public const float StallDistance = 10f;
    /// <summary>Kills a second under which a stretch without damage counts as a lull.</summary>
    public const double LullKillRate = 0.2;
    /// <summary>Seconds with every unlocked gun but the pistol empty, at the end of a run, that make it stuck.</summary>
    public const double StuckSeconds = 60;

    /// <summary>
    /// A source's position here is its index in WaveRecord.Damage, Probe._damage and Print's
    /// totals. The table header in Print spells the same order by hand, so change the two together.
    /// </summary>
    private static readonly HitSource[] Sources = [HitSource.Bite, HitSource.FatBite, HitSource.FatTouch, HitSource.DevilBullet, HitSource.Other];

    public int Run(string[] args)
    {
        int seconds = Option(args, "--seconds", 1200);
        string skill = Word(args, "--skill", "expert"), difficulty = Word(args, "--difficulty", "normal");
        if (!Enum.TryParse<BotSkill>(skill, ignoreCase: true, out var botSkill) || !string.Equals(skill, skill.ToLowerInvariant(), StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"balance: --skill takes novice, casual or expert, not \"{skill}\"");
            return 2;
        }
        if (!PigSiege.Content.Tuning.DifficultyTuning.IsKnown(difficulty))
        {
            Console.Error.WriteLine($"balance: --difficulty takes easy, normal or hard, not \"{difficulty}\"");
            return 2;
        }
        if (Option(args, "--one", -1) is int one and >= 0)
        {
            Console.WriteLine("balance-run " + JsonSerializer.Serialize(RunOne(one, seconds, Option(args, "--map", 1), botSkill, difficulty, args.Contains("--show-left"))));
            return 0;
        }
        int seeds = Option(args, "--seeds", 20), first = Option(args, "--first", 1);
        int jobs = Option(args, "--jobs", Environment.ProcessorCount);
        int i = Array.IndexOf(args, "--maps");
        var maps = (i >= 0 && i + 1 < args.Length ? args[i + 1] : "1,2").Split(',')
            .Select(m => int.Parse(m, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToList();
        var wall = Stopwatch.StartNew();
        var runs = RunAll(maps, Enumerable.Range(first, seeds).ToList(), seconds, skill, difficulty, jobs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {seeds} seeds of {seconds} game seconds on map {string.Join(" and ", maps)} in {wall.Elapsed.TotalSeconds:0.#} s, skill {skill}, difficulty {difficulty}"));
        var line = new List<(string, object)> { ("skill", skill), ("difficulty", difficulty) };
        int status = 0;
        foreach (var map in maps)
        {
            var onMap = runs.Where(r => r.Map == map).ToList();
            Console.WriteLine($"== map {map} ==");
            status |= Print(onMap, map, line, seconds);
        }
        int stalls = runs.Count(r => r.StallAt is not null);
        foreach (var r in runs.Where(r => r.StallAt is not null).OrderBy(r => r.Map).ThenBy(r => r.Seed))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"STALL: map {r.Map} seed {r.Seed} wave {r.StallWave}: no progress from {r.StallAt:0} s; {r.StallLeft}"));
        line.Add(("stalls", stalls));
        Console.WriteLine(Program.Line("balance", line.ToArray()));
        return stalls > 0 ? 1 : status;
    }

    // ---- one run, in its own process ----

    public sealed class WaveRecord
    {
        public int Wave { get; set; }
        public double Start { get; set; }
        public double End { get; set; }
        /// <summary>
        /// Set when a later wave replaces this one. The last wave of a run keeps false, whether the
        /// pig died in it or the time ran out.
        /// </summary>
        public bool Completed { get; set; }
        /// <summary>
        /// Indexed by the kind that Probe.Frame hands to Track: 0 zombie, 1 fat zombie, 2 devil, 3
        /// fat devil. Kills uses the same order.
        /// </summary>
        public int[] Spawned { get; set; } = new int[4];
        public int[] Kills { get; set; } = new int[4];
        public int[] Damage { get; set; } = new int[Sources.Length];
    }

    public sealed class RunRecord
    {
        public int Seed { get; set; }
        public int Map { get; set; } = 1;
        /// <summary>Start of the first stretch of <see cref="StallSeconds"/> without progress in a wave; null when there was none.</summary>
        public double? StallAt { get; set; }
        public int StallWave { get; set; }
        public string StallLeft { get; set; } = "";
        public int Waves { get; set; }
        public double? DiedAt { get; set; }
        public string Killer { get; set; } = "";
        public bool Pinned { get; set; }
        public string PinnedOn { get; set; } = "";
        public int Score { get; set; }
        public string Report { get; set; } = "";
        /// <summary>Game seconds at which the first gun beyond the pistol was unlocked; null when none was.</summary>
        public double? FirstUnlockAt { get; set; }
        /// <summary>The longest stretch after wave 2 with no damage taken and under <see cref="LullKillRate"/> kills a second, and when it began.</summary>
        public double LongestLull { get; set; }
        public double LongestLullAt { get; set; }
        /// <summary>Seconds at the end of the run with every unlocked gun but the pistol empty (0 when one had ammunition or none was unlocked).</summary>
        public double EmptyArsenalSeconds { get; set; }
        public bool Stuck { get; set; }
        public double EndedAt { get; set; }
        public List<WaveRecord> WaveList { get; set; } = new();
    }

    private static RunRecord RunOne(int seed, int seconds, int map, BotSkill skill, string difficulty, bool showLeft)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = seed }) { FrameDelta = 1f / 60f };
        var game = host.Game;
        game.Audio().UseBackend(new PigSiege.Desktop.Backends.SilentAudio());
        game.Prefs.SetString(PrefKeys.Difficulty, difficulty);
        host.BeforeFrame = PlayerLikePilot.Create(skill);
        var report = RunReport.Attach(game);
        var probe = new Probe(game, report);
        GameContent.Start(game, 1, map);
        while (game.Time.RealTime < seconds - 1e-6 && !report.OverAfterDeath)
        {
            host.Frame();
            probe.Frame();
        }
        probe.Finish();
        if (showLeft)
            Console.Error.WriteLine($"gun {game.FindWithTag(Tags.Gun)?.Name} ammo {game.FindWithTag(Tags.Gun)?.Get<PigSiege.Weapons.GunProperties>()?.ammo} build {game.FindWithTag(Tags.Character)?.Get<PigSiege.Building.building>()?.buildmode} aim {Input.Of(game).GetStick(GamepadStick.Right)}");
        if (showLeft)
            foreach (var o in game.FindAllWithTag(Tags.Enemy).Concat(game.FindAllWithTag(Tags.Devil)))
                Console.Error.WriteLine($"left: {o.Name} at {o.Transform.Position} route {o.Get<PathAgent>()?.HasRoute} cut {o.Get<PathAgent>()?.CutOff} wp {o.Get<PathAgent>()?.Waypoint} steer {o.Get<PathAgent>()?.SteerDirection} move {o.Get<PathAgent>()?.canMove} en {o.Get<PathAgent>()?.Enabled} dest {o.Get<PathAgent>()?.destination} speed {o.Get<PathAgent>()?.maxSpeed} velocity {o.Get<RigidBody>()?.velocity} health {o.Get<Zombie>()?.currentHealth ?? o.Get<EnemyAI>()?.currentHealth} alive {o.Get<Zombie>()?.alive ?? o.Get<EnemyAI>()?.alive} pig {game.FindWithTag(Tags.Character)?.Transform.Position}");
        if (showLeft)
            foreach (var o in game.FindAllWithTag(Tags.Wall))
                Console.Error.WriteLine($"wall: {o.Name} at {o.Transform.Position} rot {o.Transform.Rotation} scale {o.Transform.LocalScale} parent {o.Transform.Parent?.Object.Name}");
        probe.Run.Seed = seed;
        probe.Run.Map = map;
        probe.Run.Waves = report.Waves;
        probe.Run.Score = report.FinalScore;
        probe.Run.Report = report.Summary();
        probe.Run.EndedAt = game.Time.RealTime;
        return probe.Run;
    }

    /// <summary>Follows one run frame by frame: wave boundaries, enemies made and killed, damage by source, and the pig's last moments.</summary>
    private sealed class Probe(Game game, RunReport report)
    {
        public RunRecord Run { get; } = new();
        private readonly Dictionary<long, (int Kind, bool Dead)> _seen = new();
        private readonly List<Zombie> _zombies = new();
        private readonly List<EnemyAI> _devils = new();
        private readonly List<Collider> _near = new();
        private readonly int[] _damage = new int[Sources.Length];
        private readonly Queue<(double T, Vector3 P)> _trail = new();
        private readonly List<double> _killTimes = new();
        private readonly List<double> _hitTimes = new();
        private readonly List<PigSiege.Weapons.SlotKeys> _slotKeys = new();
        private double? _lullFrom;
        private double? _emptySince;
        private int _lastDamage;
        private WaveRecord? _wave;
        // Where each live enemy stood when progress was last seen, and when that was.
        private readonly Dictionary<long, Vector3> _anchors = new();
        private double _progressAt;

        public void Frame()
        {
            double now = game.Time.RealTime;
            if (report.DiedAt is null && (_wave is null || report.Waves != _wave.Wave))
            {
                if (_wave is not null) { _wave.End = now; _wave.Completed = true; }
                _wave = new WaveRecord { Wave = report.Waves, Start = now };
                Run.WaveList.Add(_wave);
                Progress(now);
            }
            if (_wave is null) return;
            _zombies.Clear();
            game.FindAll(_zombies);
            foreach (var z in _zombies) Track(z.Object, z.Name.Contains(Names.FatZombie, StringComparison.Ordinal) ? 1 : 0, !z.alive, now);
            _devils.Clear();
            game.FindAll(_devils);
            foreach (var d in _devils) Track(d.Object, d.fatdevil ? 3 : 2, !d.alive, now);
            if (report.DiedAt is null && Run.StallAt is null && now - _progressAt >= StallSeconds && _anchors.Count > 0)
            {
                Run.StallAt = _progressAt;
                Run.StallWave = _wave.Wave;
                var pigAt = game.FindWithTag(Tags.Character)?.Transform.Position ?? Vector3.Zero;
                var still = string.Join(" ", _anchors.Values.Take(4).Select(Where));
                Run.StallLeft = $"{_anchors.Count} enemies standing, e.g. {still}; pig at {Where(pigAt)}";
            }
            if (game.FindWithTag(Tags.Character) is not { } pig || pig.Get<JoystickPlayerExample>() is not { } controller) return;
            int all = 0;
            for (int i = 0; i < Sources.Length; i++)
            {
                int total = controller.DamageFrom(Sources[i]);
                _wave.Damage[i] += total - _damage[i];
                _damage[i] = total;
                all += total;
            }
            if (Run.DiedAt is not null) return;
            if (all > _lastDamage) _hitTimes.Add(now);
            _lastDamage = all;
            // The lull is measured from the start of wave 3.
            if (_lullFrom is null && report.Waves >= 3) _lullFrom = now;
            Arsenal(now);
            _trail.Enqueue((now, pig.Transform.Position));
            while (_trail.Count > 0 && _trail.Peek().T < now - 1.5) _trail.Dequeue();
            if (report.DiedAt is null) return;
            Run.DiedAt = now;
            Run.Killer = controller.LastHit is { } hit ? Label(hit.Source) : "none";
            _wave.End = now;
            (Run.Pinned, Run.PinnedOn) = Pinned(pig);
        }

        private void Track(SceneObject enemy, int kind, bool dead, double now)
        {
            long id = enemy.Id;
            if (!_seen.TryGetValue(id, out var s))
            {
                _wave!.Spawned[kind]++;
                s = (kind, false);
                Progress(now);
            }
            if (dead && !s.Dead) { _wave!.Kills[kind]++; s.Dead = true; Progress(now); if (Run.DiedAt is null) _killTimes.Add(now); }
            _seen[id] = s;
            if (s.Dead) { _anchors.Remove(id); return; }
            var at = enemy.Transform.Position;
            if (!_anchors.TryGetValue(id, out var stood)) _anchors[id] = at;
            else if (Vector3.Distance(stood with { Y = 0 }, at with { Y = 0 }) >= StallDistance) Progress(now);
        }

        private static string Where(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Z:0})");

        // Something happened: every live enemy's stand is measured from here on.
        private void Progress(double now)
        {
            _progressAt = now;
            foreach (var id in _anchors.Keys.ToList()) _anchors.Remove(id);
        }

        /// <summary>Pinned: in its last 1.5 s the pig got nowhere (under 12 units, a fifth of a second's run) with scenery against it.</summary>
        private (bool, string) Pinned(SceneObject pig)
        {
            var at = pig.Transform.Position;
            if (_trail.Count == 0 || Vector3.Distance(_trail.Peek().P with { Y = 0 }, at with { Y = 0 }) > 12f) return (false, "");
            _near.Clear();
            Physics.OverlapSphere(game, at + new Vector3(0, 3.5f, 0), 3.2f + 2.5f, -1, _near, hitTriggers: false);
            foreach (var c in _near)
            {
                var tag = c.Object.Tag;
                if (tag == Tags.Obstacles || tag == Tags.Wall) return (true, c.Object.Name);
            }
            return (false, "");
        }

        /// <summary>The first new gun, and how long every unlocked gun but the pistol has been empty.</summary>
        private void Arsenal(double now)
        {
            _slotKeys.Clear();
            if (game.FindAll(_slotKeys) == 0) return;
            var slots = _slotKeys[0].slots;
            bool anyUnlocked = false, anyLoaded = false;
            for (int i = 1; i < slots.Length; i++)
            {
                if (slots[i] is not { can: true, Gun: { } g }) continue;
                anyUnlocked = true;
                if (g.Get<PigSiege.Weapons.GunProperties>() is { ammo: > 0 }) anyLoaded = true;
            }
            if (anyUnlocked) Run.FirstUnlockAt ??= now;
            if (anyUnlocked && !anyLoaded) _emptySince ??= now;
            else _emptySince = null;
        }

        public void Finish()
        {
            double end = Run.DiedAt ?? game.Time.RealTime;
            if (_wave is not null && Run.DiedAt is null) _wave.End = game.Time.RealTime;
            Run.EmptyArsenalSeconds = _emptySince is { } since ? end - since : 0;
            Run.Stuck = Run.EmptyArsenalSeconds >= StuckSeconds;
            if (_lullFrom is { } from) (Run.LongestLull, Run.LongestLullAt) = LongestLull(from, end, _hitTimes, _killTimes);
        }
    }

    /// <summary>
    /// The longest stretch in [from, end] with no hit inside it and fewer than <see cref="LullKillRate"/> kills a
    /// second: within each gap between hits, every stretch that starts at the gap's start or just after a kill and
    /// ends at the gap's end or just before one.
    /// </summary>
    public static (double Length, double At) LongestLull(double from, double end, IReadOnlyList<double> hits, IReadOnlyList<double> kills)
    {
        var bounds = new List<double> { from };
        bounds.AddRange(hits.Where(h => h > from && h < end));
        bounds.Add(end);
        double best = 0, bestAt = from;
        for (int g = 0; g + 1 < bounds.Count; g++)
        {
            double a0 = bounds[g], b0 = bounds[g + 1];
            var inside = kills.Where(k => k > a0 && k < b0).ToList();
            var starts = new List<double> { a0 };
            starts.AddRange(inside);
            var ends = new List<double>(inside) { b0 };
            for (int i = 0; i < starts.Count; i++)
                for (int j = ends.Count - 1; j >= 0; j--)
                {
                    double a = starts[i], b = ends[j];
                    if (b - a <= best) break;
                    // Kills strictly inside (a, b): the ones after start i and before end j.
                    int count = Math.Max(0, j - i);
                    if (count < LullKillRate * (b - a)) { best = b - a; bestAt = a; break; }
                }
        }
        return (best, bestAt);
    }

    private static string Label(HitSource s) => s switch
    {
        HitSource.Bite => "zombie_bite",
        HitSource.FatBite => "fatzombie_bite",
        HitSource.FatTouch => "fatzombie_touch",
        HitSource.DevilBullet => "devil_bullet",
        _ => "other",
    };

    // ---- many runs ----

    private static List<RunRecord> RunAll(List<int> maps, List<int> seedList, int seconds, string skill, string difficulty, int jobs)
    {
        var work = maps.SelectMany(m => seedList.Select(s => (Map: m, Seed: s))).ToList();
        var results = new RunRecord?[work.Count];
        string exe = Environment.ProcessPath ?? "dotnet";
        string self = typeof(BalanceBench).Assembly.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (viaHost) psi.ArgumentList.Add(self);
            foreach (var a in new[] { "balance", "--one", work[i].Seed.ToString(CultureInfo.InvariantCulture), "--map", work[i].Map.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--skill", skill, "--difficulty", difficulty })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("balance-run ", StringComparison.Ordinal));
            if (line is null) { Console.Error.WriteLine($"map {work[i].Map} seed {work[i].Seed}: no result (exit {p.ExitCode}) {err.Result}"); return; }
            results[i] = JsonSerializer.Deserialize<RunRecord>(line["balance-run ".Length..]);
        });
        return results.Where(r => r is not null).Select(r => r!).ToList();
    }

    /// <summary>The report of one map's runs; its figures join <paramref name="line"/> with the map's number in their keys.</summary>
    private static int Print(List<RunRecord> runs, int map, List<(string, object)> line, int seconds)
    {
        string m = map == 1 ? "" : $"map{map}_";
        if (runs.Count == 0) { line.Add((m + "seeds", 0)); return 1; }
        var inv = CultureInfo.InvariantCulture;
        int maxWave = runs.Max(r => r.WaveList.Count == 0 ? 0 : r.WaveList.Max(w => w.Wave));
        Console.WriteLine("wave  runs  done  len_med_s  len_max_s  spawned_med (z/fz/d/fd)  kills_per_s_med  damage (bite/fatbite/fattouch/devil/other)");
        for (int w = 1; w <= maxWave; w++)
        {
            var all = runs.SelectMany(r => r.WaveList.Where(x => x.Wave == w)).ToList();
            var done = all.Where(x => x.Completed).ToList();
            string len = done.Count > 0 ? Median(done.Select(x => x.End - x.Start)).ToString("0.#", inv) : "-";
            string lenMax = done.Count > 0 ? done.Max(x => x.End - x.Start).ToString("0.#", inv) : "-";
            string spawned = string.Join('/', Enumerable.Range(0, 4).Select(k => Median(all.Select(x => (double)x.Spawned[k])).ToString("0.#", inv)));
            string kps = Median(all.Where(x => x.End > x.Start).Select(x => x.Kills.Sum() / (x.End - x.Start))).ToString("0.00", inv);
            string damage = string.Join('/', Enumerable.Range(0, Sources.Length).Select(k => all.Sum(x => x.Damage[k]).ToString(inv)));
            Console.WriteLine(string.Create(inv, $"{w,4}  {all.Count,4}  {done.Count,4}  {len,9}  {lenMax,9}  {spawned,23}  {kps,15}  {damage}"));
        }
        var totals = Enumerable.Range(0, Sources.Length).Select(k => runs.Sum(r => r.WaveList.Sum(x => x.Damage[k]))).ToArray();
        int sum = Math.Max(1, totals.Sum());
        Console.WriteLine("damage share: " + string.Join(' ', Enumerable.Range(0, Sources.Length).Select(k => string.Create(inv, $"{Label(Sources[k])}={100.0 * totals[k] / sum:0.#}%"))));
        var waves = runs.Select(r => (double)r.Waves).OrderBy(x => x).ToList();
        var deaths = runs.Where(r => r.DiedAt is not null).ToList();
        int pinned = deaths.Count(r => r.Pinned);
        Console.WriteLine("waves reached: " + string.Join(' ', runs.OrderBy(r => r.Seed).Select(r => $"{r.Seed}:{r.Waves}{(r.DiedAt is null ? "+" : "")}")));
        Console.WriteLine("deaths: " + (deaths.Count == 0 ? "none" : string.Join(", ", deaths.OrderBy(r => r.Seed).Select(r =>
            string.Create(inv, $"seed {r.Seed} at {r.DiedAt:0} s wave {r.Waves} by {r.Killer}{(r.Pinned ? " pinned on " + r.PinnedOn : "")}")))));
        Console.WriteLine("killers: " + (deaths.Count == 0 ? "none" : string.Join(' ', deaths.GroupBy(r => r.Killer).OrderByDescending(g => g.Count()).Select(g => $"{g.Key}={g.Count()}"))) +
            $" pinned={pinned}/{deaths.Count}");
        var first = runs.SelectMany(r => r.WaveList.Where(x => x.Wave == 1 && x.Completed)).Select(x => x.End - x.Start).ToList();
        var later = runs.SelectMany(r => r.WaveList.Where(x => x.Wave > 1 && (x.Completed || r.DiedAt is null))).ToList();
        Console.WriteLine(string.Create(inv, $"first wave cleared: median={(first.Count > 0 ? Median(first) : double.NaN):0.#} s min={(first.Count > 0 ? first.Min() : double.NaN):0.#} max={(first.Count > 0 ? first.Max() : double.NaN):0.#}; " +
            $"longest later wave while alive: {(later.Count > 0 ? later.Max(x => x.End - x.Start) : 0):0.#} s; lowest wave reached: {waves[0]:0}"));
        foreach (var r in runs.OrderBy(r => r.Seed))
        {
            string unlock = r.FirstUnlockAt is { } u ? u.ToString("0.#", inv) : "none";
            string perWave = string.Join(' ', r.WaveList.Where(w => w.Wave >= 1).Select(w => $"{w.Wave}:{w.Damage.Sum()}"));
            Console.WriteLine(string.Create(inv, $"  seed {r.Seed}: first_unlock_s={unlock} longest_lull_s={r.LongestLull:0.#} (from {r.LongestLullAt:0} s) " +
                $"empty_arsenal_s={r.EmptyArsenalSeconds:0.#} stuck={(r.Stuck ? "yes" : "no")} damage_by_wave={perWave}"));
            Console.WriteLine($"    {r.Report}");
        }
        Console.WriteLine(string.Create(inv, $"waves p75={Quantile(waves, 0.75):0.#}"));
        var unlocks = runs.Select(r => r.FirstUnlockAt ?? r.EndedAt).ToList();
        line.AddRange([
            (m + "seeds", runs.Count), (m + "median_wave", Median(waves)), (m + "p25_wave", Quantile(waves, 0.25)),
            (m + "survived", runs.Count - deaths.Count),
            (m + "died_before_end", deaths.Count(r => r.DiedAt < seconds - 1e-6)),
            (m + "median_death_s", deaths.Count > 0 ? Math.Round(Median(deaths.Select(r => r.DiedAt!.Value)), 1) : (object)"none"),
            (m + "first_wave_survived", runs.Count(r => Survived(r, 1))),
            (m + "waves5_survived", runs.Count(r => Survived(r, 5))),
            (m + "median_first_unlock_s", Math.Round(Median(unlocks), 1)),
            (m + "stuck_runs", runs.Count(r => r.Stuck)),
            (m + "longest_lull_s", Math.Round(runs.Max(r => r.LongestLull), 1))]);
        if (map != 1) line.Add((m + "stalls", runs.Count(r => r.StallAt is not null)));
        return 0;
    }

    /// <summary>Wave <paramref name="wave"/> cleared, or the run's time ran out with the pig alive in it or later.</summary>
    private static bool Survived(RunRecord r, int wave) =>
        r.WaveList.Any(w => w.Wave == wave && w.Completed) || (r.DiedAt is null && r.Waves >= wave);

    private static double Median(IEnumerable<double> values) => Quantile(values.OrderBy(x => x).ToList(), 0.5);

    /// <summary>Linear between the two nearest ranks of the sorted values; NaN when there are none.</summary>
    private static double Quantile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        // The rank may fall between two values: for 10, 20, 30, 40 and q 0.25 it is 0.75, which
        // gives 10 + 10 * 0.75 = 17.5. The upper index is clamped for q 1 and for a single value.
        double pos = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    private static string Word(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// The first occurrence of the name counts. A missing name, a name with nothing after it or a
    /// value that is no integer gives the fallback; negative numbers pass through.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
