using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Bench;

/// <summary>
/// Path planning for a full wave: 80 agents chase one destination that moves every frame across a
/// 600 x 600 level with obstacles, each asking for its direction every frame (repath interval 0). A wall
/// appears or goes every few hundred frames, rescanned in slices like the game's background rescan.
/// Times only the planning of all agents per frame (steer direction and motion rule); moving the agents
/// and the scan queries stand in for physics and are not timed.
/// Options: --frames N (3000), --agents N (80), --cell SIZE (5), --warmup SECONDS (1.5).
/// </summary>
public sealed class PathsBench : IBench
{
    public string Name => "paths";

    public int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 3000);
        var agentCount = IntArg(args, "--agents", 80);
        var cell = FloatArg(args, "--cell", 5f);
        var warmupSeconds = FloatArg(args, "--warmup", 1.5f);

        // The runtime recompiles hot code only after a quiet spell, so warm up on a throw-away copy of
        // the same chase for a while; the measured run then starts fresh and is the same every time.
        var warm = new Chase(agentCount, cell);
        var started = Stopwatch.GetTimestamp();
        for (var f = 0; Stopwatch.GetElapsedTime(started).TotalSeconds < warmupSeconds || f < 300; f++) warm.Frame(f);

        var chase = new Chase(agentCount, cell);
        var times = new double[frames];
        long allocated = 0;
        for (var f = 0; f < frames; f++)
        {
            var (ms, bytes) = chase.Frame(f);
            times[f] = ms;
            allocated += bytes;
        }

        // One whole-level integration on its own, for scale.
        var probe = new DistanceField(chase.Graph);
        const int probes = 50;
        var p0 = Stopwatch.GetTimestamp();
        for (var k = 0; k < probes; k++)
        {
            probe.SetDestination(k % 2, 0);
            probe.Complete();
        }
        var fullMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds / probes;

        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        var median = Percentile(sorted, 0.5);
        var p99 = Percentile(sorted, 0.99);
        var perFrame = (double)allocated / frames;
        var g = chase.Graph;
        Console.WriteLine($"graph {g.Width}x{g.Depth} cells of {cell} units, {g.WalkableCount} walkable; {agentCount} agents; {frames} frames");
        Console.WriteLine(FormattableString.Invariant(
            $"field integrations {chase.Paths.FieldComputations} ({(double)chase.Paths.FieldComputations / frames:0.00} per frame), rescans {chase.Rescans}, agents reaching the pig {chase.Caught}"));
        Console.WriteLine(FormattableString.Invariant($"one whole-level field integration: {fullMs:0.000} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"per frame ms: median {median:0.0000} mean {times.Average():0.0000} p99 {p99:0.0000} max {sorted[^1]:0.0000}"));
        Console.WriteLine(Program.Line(Name, ("median_ms", median), ("p99_ms", p99), ("alloc_bytes_per_frame", perFrame)));
        return median <= 1.0 ? 0 : 1;
    }

    /// <summary>The level, the pig's run and the agents; each frame plans, then moves everyone.</summary>
    private sealed class Chase
    {
        private const float Dt = 1f / 60f;
        private static readonly Vector3[] Spawns =
            [new(-280, 0, -280), new(280, 0, -280), new(-280, 0, 280), new(280, 0, 280)];

        private readonly Random _rng = new(20240611);
        private readonly Box _toggled;
        private readonly AgentState[] _agents;
        private readonly Vector3[] _pos;
        private readonly Vector3[] _vel;
        private GridScan? _scan;

        public Chase(int agentCount, float cell)
        {
            var world = new Boxes();
            // Scattered crates and a few long walls, kept off the middle where the chase runs.
            for (var i = 0; i < 60; i++)
            {
                var c = new Vector2(_rng.NextSingle() * 560 - 280, _rng.NextSingle() * 560 - 280);
                if (c.Length() < 40) continue;
                var size = new Vector2(8 + _rng.NextSingle() * 30, 8 + _rng.NextSingle() * 30);
                world.Add(c - size / 2, c + size / 2);
            }
            world.Add(new Vector2(-200, 100), new Vector2(60, 108));
            world.Add(new Vector2(-60, -150), new Vector2(200, -142));
            world.Add(new Vector2(150, -60), new Vector2(158, 220));
            _toggled = world.Add(new Vector2(-150, -40), new Vector2(-142, 160));

            Graph = new GridGraph(Vector3.Zero, 600, 600, cell) { AgentRadius = 1f };
            Paths = new PathService(Graph, world) { ScanCellsPerStep = 2000 };
            Paths.Scan();

            _agents = new AgentState[agentCount];
            _pos = new Vector3[agentCount];
            _vel = new Vector3[agentCount];
            for (var i = 0; i < agentCount; i++)
            {
                _agents[i] = new AgentState(new AgentSettings(50 + _rng.Next(0, 25), 200, 540, repathInterval: 0));
                _pos[i] = Spawn(i);
            }
        }

        public GridGraph Graph { get; }
        public PathService Paths { get; }
        public int Caught { get; private set; }
        public int Rescans { get; private set; }

        /// <returns>Planning time in milliseconds and bytes allocated while planning.</returns>
        public (double Ms, long Bytes) Frame(int f)
        {
            // The pig runs a wide figure of eight at up to about 60 units per second: a new cell every few frames.
            var t = f * Dt;
            var pig = new Vector3(180 * MathF.Sin(t * 0.333f), 0, 120 * MathF.Sin(t * 0.666f));

            if (f % 400 == 200)
            {
                _toggled.Enabled = !_toggled.Enabled;
                _scan = Paths.BeginScan();
                Rescans++;
            }
            if (_scan is not null && _scan.Advance()) _scan = null;

            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < _agents.Length; i++) _vel[i] = _agents[i].Step(Paths, _pos[i], _vel[i], pig, Dt);
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();

            for (var i = 0; i < _agents.Length; i++)
            {
                var next = _pos[i] + _vel[i] * Dt;
                // Obstacles stop an agent as a collider would.
                var at = Graph.IndexAt(next);
                if (at >= 0 && Graph.IsWalkable(at)) _pos[i] = next;
                else _vel[i] = Vector3.Zero;
                if (Vector2.Distance(new(_pos[i].X, _pos[i].Z), new(pig.X, pig.Z)) < 4)
                {
                    // A zombie that reaches the pig dies and the spawner sends a fresh one.
                    Caught++;
                    _pos[i] = Spawn(i + f);
                    _vel[i] = Vector3.Zero;
                }
            }
            return ((t1 - t0) * 1000.0 / Stopwatch.Frequency, a1 - a0);
        }

        private Vector3 Spawn(int k) =>
            Spawns[k % Spawns.Length] + new Vector3(_rng.NextSingle() * 16 - 8, 0, _rng.NextSingle() * 16 - 8);
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static float FloatArg(string[] args, string name, float fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private sealed class Box(Vector2 min, Vector2 max)
    {
        public Vector2 Min = min;
        public Vector2 Max = max;
        public bool Enabled = true;
    }

    /// <summary>Ground obstacles as x-z rectangles standing from the floor up.</summary>
    private sealed class Boxes : IObstacleQuery
    {
        private readonly List<Box> _boxes = new();

        public Box Add(Vector2 min, Vector2 max)
        {
            var b = new Box(min, max);
            _boxes.Add(b);
            return b;
        }

        public bool IsBlocked(Vector3 cellCenter, Vector3 halfExtents)
        {
            foreach (var b in _boxes)
            {
                if (b.Enabled && cellCenter.X - halfExtents.X < b.Max.X && b.Min.X < cellCenter.X + halfExtents.X
                    && cellCenter.Z - halfExtents.Z < b.Max.Y && b.Min.Y < cellCenter.Z + halfExtents.Z)
                    return true;
            }
            return false;
        }
    }
}
