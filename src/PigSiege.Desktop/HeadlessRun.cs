using System.Diagnostics;
using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Desktop;

/// <summary>The game without window, audio or GPU: fixed 1/60 s frames, as fast as the machine goes.</summary>
public static class HeadlessRun
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(LaunchOptions options, string dataFolder, TextWriter output, TextWriter console, Func<bool>? interrupted = null)
    {
        if (options.ReplayPath is { } replayPath) return ReplayRun.Headless(options, replayPath, output, console, interrupted);
        var game = Compose(options, dataFolder);
        ChooseDifficulty(game, options);
        PigSiege.Content.GameContent.AddSystems(game);
        using var log = LogFile.For(game, console);
        using var host = new HeadlessHost(game, FrameDelta);
        // Nothing is heard, and nothing is kept of what would have been: a long run must not grow.
        game.Audio().UseBackend(new Backends.SilentAudio());
        if (options.Bot) host.BeforeFrame = Autopilot.Create(options.BotSkill);
        var report = PigSiege.Frame.RunReport.Attach(game);
        using var replays = ReplayRun.StartRecording(game, options);
        // After the recorder: the online board sends the runs it finishes.
        using var online = PigSiege.Online.OnlineSetup.Install(game, options.FirstScene, options.Map, options.DailyBoard,
            () => DateTimeOffset.UtcNow.ToUnixTimeSeconds());

        var wall = Stopwatch.StartNew();
        bool started = false;
        PigSiege.Content.GameContent.Start(game, options.FirstScene, options.Map);
        while (!game.QuitRequested && !(interrupted?.Invoke() ?? false))
        {
            if (options.Seconds is { } limit && GameSeconds(game) >= limit - 1e-6) break;
            host.Frame();
            if (!started && Physics.Of(game).StepCount > 0)
            {
                started = true;
                game.Log.Info(StartupClock.Line(StartupClock.FirstStep));
            }
            // Frozen behind the end panel, the rest of the run would only count still frames.
            if (report.OverAfterDeath) break;
        }
        wall.Stop();
        replays?.Finish();
        if (online is not null)
        {
            // A command-line run waits a little for its answer; what is not sent by then goes at the next start.
            if (!online.DrainAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult())
                game.Log.Info("online leaderboard: the run waits in the queue for the next start");
            console.WriteLine("online: " + online.Result.Text);
        }

        if (options.Seconds is not null || game.QuitRequested || report.OverAfterDeath)
            output.WriteLine(Summary(game, wall.Elapsed.TotalSeconds) + " " + report.Summary());
        if (options.Digest) output.WriteLine("digest=" + PigSiege.Frame.RunDigest.Of(game));
        return 0;
    }

    /// <summary>
    /// <c>--difficulty</c> is a choice made as the menu's button makes it: written into the preferences before
    /// anything runs, so the level reads it as it starts and a replay records it with the others.
    /// </summary>
    public static void ChooseDifficulty(Game game, LaunchOptions options)
    {
        if (options.Difficulty is { } difficulty) game.Prefs.SetString(PigSiege.Frame.PrefKeys.Difficulty, difficulty);
    }

    /// <summary>The headless run's composition root: the local services on the data folder, the probe over HTTP.</summary>
    public static Game Compose(LaunchOptions options, string dataFolder) =>
        HostServices.Compose(new Game(options.GameOptions(dataFolder)),
            new HostServices { Probe = static settings => new HttpConnectivityProbe(settings) });

    /// <summary>Seconds the game's clock has run, time scale aside: a paused or dead pig does not stall a timed run.</summary>
    public static double GameSeconds(Game game) => game.Time.RealTime;

    public static string Summary(Game game, double wallSeconds)
    {
        double gameSeconds = GameSeconds(game);
        double speed = wallSeconds > 0 ? gameSeconds / wallSeconds : 0;
        int alive = 0;
        foreach (var o in game.AllObjects()) if (o.IsLive) alive++;
        return string.Create(CultureInfo.InvariantCulture,
            $"headless: frames={game.Time.FrameCount} game_seconds={gameSeconds:0.###} wall_seconds={wallSeconds:0.###} " +
            $"game_seconds_per_wall_second={speed:0.#} objects_alive={alive} exceptions={game.ExceptionCount} log_errors={game.Log.ErrorCount}");
    }
}
