using System.Diagnostics;
using PigSiege.Content;
using PigSiege.Desktop;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Scene loads: menu to level and level to menu, each timed from the request to the end of the frame
/// that builds the new scene through the frame that starts it (median over the round trips), and the managed bytes still alive after
/// ten round trips against after the first (no growth: the old scenes' objects are gone). Headless by
/// default; --window loads in the real window (needs a display). Options: --trips N (default 10).
/// </summary>
public sealed class SceneLoadBench : IBench
{
    public string Name => "scenes";

    public int Run(string[] args)
    {
        int trips = Math.Max(2, Option(args, "--trips", 10));
        bool inWindow = Array.IndexOf(args, "--window") >= 0;
        if (inWindow && !WindowRun.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("scenes --window: needs a display; run it under Xvfb");
            return 1;
        }
        using var game = HeadlessHost.CreateGame(new GameOptions { Seed = 7 });
        GameContent.AddSystems(game);
        DesktopWindow? window = inWindow ? new DesktopWindow(game, vsync: false) : null;
        try
        {
            Action frame = window is null ? () => { game.RunFrame(1f / 60); game.RunInterface(); } : () => window.Frame();
            GameContent.Start(game, 0);
            for (int i = 0; i < 30; i++) frame();

            var toLevel = new List<double>();
            var toMenu = new List<double>();
            long afterFirst = 0;
            for (int trip = 0; trip < trips; trip++)
            {
                toLevel.Add(Load(game, 1, frame));
                for (int i = 0; i < 30; i++) frame();
                toMenu.Add(Load(game, 0, frame));
                for (int i = 0; i < 30; i++) frame();
                if (trip == 0) afterFirst = LiveBytes(game);
            }
            long afterAll = LiveBytes(game);
            int objects = game.ObjectCount;
            Console.WriteLine($"trips={trips} mode={(inWindow ? "window" : "headless")} objects_in_menu={objects} log_entries={game.Log.Entries.Count} " +
                              $"live_after_first={afterFirst} live_after_all={afterAll} exceptions={game.ExceptionCount}");
            Console.WriteLine(Program.Line(Name, ("to_level_median_ms", Median(toLevel)), ("to_menu_median_ms", Median(toMenu)),
                ("kept_bytes_growth", afterAll - afterFirst)));
            return 0;
        }
        finally { window?.Dispose(); }
    }

    /// <summary>Requests a load, runs the frame that builds the scene and the one that starts it; milliseconds of wall time.</summary>
    private static double Load(Game game, int index, Action frame)
    {
        var clock = Stopwatch.StartNew();
        game.Scenes.Load(index);
        frame();
        frame();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Managed bytes alive, less the silent audio backend's record of plays, which keeps up to
    /// 10 000 events for tests and would otherwise count as growth.</summary>
    private static long LiveBytes(Game game)
    {
        if (game.Audio().Recorder is not null) game.Audio().UseBackend(new NullAudioBackend(() => game.Time.Now));
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
