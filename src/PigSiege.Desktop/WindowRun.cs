using PigSiege.Engine;
using Raylib_cs;

namespace PigSiege.Desktop;

/// <summary>The game in a raylib window, until the player quits or the timed run ends.</summary>
public static class WindowRun
{
    /// <summary>True when a window can be opened; raylib crashes the process instead of failing when it cannot.</summary>
    public static bool HasDisplay(Func<string, string?> environment) => DisplayCheck.Problem(environment) is null;

    /// <summary>What a launch that needs a window says when none can open, and why (<see cref="DisplayCheck.Problem"/>).</summary>
    public static string NoDisplayMessage(string why) =>
        $"PigSiege: no display ({why}), so no window can open.\n" +
        "Run without a window with --headless, or under a virtual X server, e.g.\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/PigSiege.Desktop";

    /// <summary>The window's composition root: the local services on the data folder, the probe over HTTP.</summary>
    public static Game Compose(LaunchOptions options, string dataFolder) =>
        HostServices.Compose(new Game(options.GameOptions(dataFolder)),
            new HostServices { Probe = static settings => new HttpConnectivityProbe(settings) });

    public static int Run(LaunchOptions options, string dataFolder, TextWriter console, Func<bool>? interrupted = null)
    {
        if (options.ReplayPath is { } replay) return ReplayWindow.Run(options, replay, console, interrupted);
        // A replay picked in the menu's REPLAYS panel is watched in a window of its own; Esc comes back to a fresh menu.
        // A replay picked in the menu's REPLAYS panel is watched in a window of its own; Esc comes back to a fresh menu.
        // DAILY RUN ends the menu's game and opens the day's in a new one: a game's seed is fixed when it is made.
        while (true)
        {
            var daily = new PigSiege.Online.DailyRun();
            int status = RunGame(options, dataFolder, console, interrupted, daily, out var watch);
            if (daily.Requested)
            {
                options = options with { Daily = true, Level = true, Map = 1, Scene = null, Day = DateOnly.FromDateTime(DateTime.UtcNow) };
                continue;
            }
            if (watch is null) return status;
            ReplayWindow.Run(options with { Seconds = null, ScreenshotPath = null }, watch, console, interrupted);
            if (interrupted?.Invoke() ?? false) return 0;
            options = options with { Bot = false, Level = false, Scene = 0, Daily = false };
        }
    }

    private static int RunGame(LaunchOptions options, string dataFolder, TextWriter console, Func<bool>? interrupted,
        PigSiege.Online.DailyRun daily, out string? watch)
    {
        watch = null;
        if (options.ScreenshotPath is { } shot && Screenshot.CannotWrite(shot) is { } problem)
        {
            console.WriteLine(problem);
            return 1;
        }
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } why)
        {
            console.WriteLine(NoDisplayMessage(why));
            return 1;
        }

        using var game = Compose(options, dataFolder);
        HeadlessRun.ChooseDifficulty(game, options);
        PigSiege.Content.GameContent.AddSystems(game);
        game.AddService(daily);
        using var log = LogFile.For(game, console);
        using var replays = ReplayRun.StartRecording(game, options);
        var requests = new PigSiege.Replays.ReplayRequests(replays.Library?.Folder);
        game.AddService(requests);
        // After the recorder: the online board sends the runs it finishes.
        using var online = PigSiege.Online.OnlineSetup.Install(game, options.FirstScene, options.Map, options.DailyBoard,
            () => DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        RaylibLog.Install((level, message) => ForwardRaylib(game.Log, level, message));
        try
        {
            DesktopWindow window;
            try { window = new DesktopWindow(game, antialiasing: options.Antialiasing ?? Rendering.AntialiasingSetting.Read(game.Prefs)); }
            catch (WindowException ex)
            {
                console.WriteLine($"PigSiege: {ex.Message} (see {log.Path ?? "the log"})");
                Raylib.CloseWindow();
                return 1;
            }
            int status;
            using (window) status = Loop(options, game, window, console, interrupted, requests);
            replays.Finish();
            watch = requests.Watch;
            return status;
        }
        finally
        {
            RaylibLog.Uninstall();
        }
    }

    private static int Loop(LaunchOptions options, Game game, DesktopWindow window, TextWriter console, Func<bool>? interrupted, PigSiege.Replays.ReplayRequests requests)
    {
        var bot = options.Bot ? Autopilot.Create(options.BotSkill) : null;
        PigSiege.Content.GameContent.Start(game, options.FirstScene, options.Map);
        var notice = game.SaveFolder?.Problem is { } problem ? new SaveNotice(problem) : null;
        int status = 0;
        bool first = true;
        while (true)
        {
            if (DesktopWindow.CloseRequested || game.QuitRequested || (interrupted?.Invoke() ?? false) || requests.Watch is not null) return 0;
            bool done = false;
            // A save that fails even after what stood in its way was set aside is said across the top too.
            if (notice is null && game.Prefs.SaveProblem is { } failed)
                notice = new SaveNotice($"Saving to {game.SaveFolder?.Path} fails ({Echo.Quote(failed)}): this run may not save");
            window.Frame(bot, () =>
            {
                notice?.Draw();
                done = options.Seconds is { } limit && HeadlessRun.GameSeconds(game) >= limit - 1e-6;
                if (done && options.ScreenshotPath is { } path) status = Screenshot.Save(path, console) ? 0 : 1;
            });
            if (first)
            {
                first = false;
                game.Log.Info(StartupClock.Line(StartupClock.FirstFrame));
            }
            if (done) return status;
        }
    }

    private static void ForwardRaylib(DebugLog log, TraceLogLevel level, string message)
    {
        switch (level)
        {
            // While Quiet is set this case does not match, so a warning falls to the default and
            // is logged as information rather than lost.
            case TraceLogLevel.Warning when !RaylibLog.Quiet:
                log.Warn("raylib: " + message);
                break;
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                log.Error("raylib: " + message);
                break;
            default:
                log.Info("raylib: " + message);
                break;
        }
    }
}
