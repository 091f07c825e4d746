using System.Diagnostics;
using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Bench;

/// <summary>
/// Walls on map 1 under the sim's load (80 zombies, 50 bullets): a wall placed and its background
/// rescan, frame by frame (the longest frame while it runs, the longest slice of scan work, and the
/// frames until agents path on the new graph); the synchronous scan a breaking wall makes; and the
/// route preview's work per frame while the pig turns and walks in build mode.
/// </summary>
public sealed class BuildBench : IBench
{
    public string Name => "build";

    private const float Frame = 1f / 60f;

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 11 }) { FrameDelta = Frame };
        var game = host.Game;
        GameContent.Start(game, 1);
        host.Frames(10);
        var load = new LevelLoad(game, 80, 50);
        host.BeforeFrame = load.Keep;
        host.Seconds(8);
        var nav = Navigation.Of(game);
        var paths = nav.Paths!;
        var pig = game.NeedWithTag(Tags.Character);
        var builder = pig.Need<building>();

        // Frames as they are without a rescan.
        var baseline = FrameTimes(host, 240);

        // Placements: each one's frames while its rescan runs, and frames until the new graph is in use.
        var during = new List<double>();
        var toNewRoute = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            builder.Need<building>();
            game.Need(Names.SlotWalls).Need<wall>().wallscount = 5;
            pig.Transform.Rotation = MathX.Euler(0, i * 45, 0);
            builder.yourButton!.Click();
            host.Frames(2);
            int version = paths.Graph.Version;
            long t0 = Stopwatch.GetTimestamp();
            builder.yourButton!.Click();
            double clickMs = Ms(Stopwatch.GetTimestamp() - t0);
            int frames = 0;
            while (paths.Graph.Version == version && frames < 600)
            {
                long f0 = Stopwatch.GetTimestamp();
                host.Frame();
                during.Add(Ms(Stopwatch.GetTimestamp() - f0) + (frames == 0 ? clickMs : 0));
                frames++;
            }
            toNewRoute.Add(frames);
            host.Frames(30);
            foreach (var w in game.AllObjects().Where(o => o.Name == Names.WallClone && o.Parent is null).ToList()) game.Destroy(w);
            host.Frames(2);
        }

        // The scan's own work per slice, as the routine advances it, under the same load.
        var slices = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            var scan = nav.BeginScan();
            bool done = false;
            while (!done)
            {
                long s0 = Stopwatch.GetTimestamp();
                done = scan.Advance();
                slices.Add(Ms(Stopwatch.GetTimestamp() - s0));
                host.Frame();
            }
        }

        // A break: the whole graph scanned at once.
        var sync = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            long s0 = Stopwatch.GetTimestamp();
            nav.Scan();
            sync.Add(Ms(Stopwatch.GetTimestamp() - s0));
            host.Frame();
        }

        // The route preview while the pig turns and walks in build mode: its whole work each frame.
        var preview = game.FindObjectOfType<RoutePreview>()!;
        // Driven by hand after each frame, so all of its work falls inside the measured call.
        preview.Enabled = false;
        game.Need(Names.SlotWalls).Need<wall>().wallscount = 5;
        builder.yourButton!.Click();
        host.Frames(2);
        // Warm: the first showing compiles the queries and makes the preview's cell sets.
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            preview.Refresh();
        }
        var costs = new List<double>();
        int queries0 = preview.Queries;
        for (int i = 0; i < 600; i++)
        {
            pig.Transform.Rotation = MathX.Euler(0, i * 3f, 0);
            pig.Transform.Position += new Vector3(MathF.Sin(i * 0.05f), 0, MathF.Cos(i * 0.05f)) * 0.8f;
            host.Frame();
            long p0 = Stopwatch.GetTimestamp();
            preview.Refresh();
            costs.Add(Ms(Stopwatch.GetTimestamp() - p0));
        }
        int recomputed = preview.Queries - queries0;

        baseline.Sort();
        during.Sort();
        slices.Sort();
        sync.Sort();
        costs.Sort();
        Console.WriteLine($"graph: {paths.Graph.Width}x{paths.Graph.Depth} cells, {paths.ScanCellsPerStep} per slice");
        Console.WriteLine($"frames without a rescan: median={baseline[baseline.Count / 2]:0.###} ms max={baseline[^1]:0.###} ms");
        Console.WriteLine($"frames during a rescan: median={during[during.Count / 2]:0.###} ms max={during[^1]:0.###} ms; frames to the new route: {string.Join(',', toNewRoute)}");
        Console.WriteLine($"scan slices: median={slices[slices.Count / 2]:0.###} ms max={slices[^1]:0.###} ms");
        Console.WriteLine($"synchronous scan: median={sync[sync.Count / 2]:0.###} ms max={sync[^1]:0.###} ms");
        Console.WriteLine($"route preview per frame: mean={costs.Average():0.####} ms p99={costs[costs.Count * 99 / 100]:0.####} ms max={costs[^1]:0.####} ms; recomputed {recomputed} of {costs.Count} frames");
        Console.WriteLine(Program.Line(Name,
            ("frame_ms_max_rescan", during[^1]), ("frame_ms_median_rescan", during[during.Count / 2]), ("frame_ms_median_base", baseline[baseline.Count / 2]),
            ("slice_ms_max", slices[^1]), ("frames_to_new_route_max", toNewRoute.Max()),
            ("sync_scan_ms_median", sync[sync.Count / 2]), ("sync_scan_ms_max", sync[^1]),
            ("preview_ms_mean", costs.Average()), ("preview_ms_max", costs[^1])));
        return 0;
    }

    private static List<double> FrameTimes(HeadlessHost host, int frames)
    {
        var list = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            list.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        return list;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
