using PigSiege.Desktop.Rendering;
using PigSiege.Engine;
using Raylib_cs;

namespace PigSiege.Desktop;

/// <summary>
/// The game in a raylib window. Every raylib call happens on this (the main) thread, and every GPU and audio
/// resource is freed before the window closes, never by a finalizer.
/// </summary>
public static class WindowRun
{
    public const int Width = 1280, Height = 720;
    public const string Title = "PigSiege";

    /// <summary>True when a window can be opened; raylib crashes the process instead of failing when it cannot.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    public const string NoDisplayMessage =
        "PigSiege: no display (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open.\n" +
        "Run without a window with --headless, or under a virtual X server, e.g.\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/PigSiege.Desktop";

    public static int Run(LaunchOptions options, string dataFolder, TextWriter console)
    {
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            console.WriteLine(NoDisplayMessage);
            return 1;
        }

        using var log = new LogFile(dataFolder, console);
        using var game = new Game(new GameOptions { Seed = options.Seed, DataFolder = dataFolder, Headless = false });
        log.Attach(game.Log);
        RaylibLog.Install((level, message) => ForwardRaylib(game.Log, level, message));
        try
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Width, Height, Title);
            if (!Raylib.IsWindowReady())
            {
                console.WriteLine("PigSiege: the window could not be opened (see " + (log.Path ?? "the log") + ")");
                return 1;
            }
            try
            {
                Raylib.SetWindowMinSize(320, 180);
                // Esc is handled by the game, not by raylib's built-in quit key.
                Raylib.SetExitKey(KeyboardKey.Null);
                return RunWindow(options, game, console);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            RaylibLog.Uninstall();
        }
    }

    private static int RunWindow(LaunchOptions options, Game game, TextWriter console)
    {
        RaylibLog.Quiet = true;
        QuietStderr.Run(Raylib.InitAudioDevice);
        RaylibLog.Quiet = false;
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) game.Log.Warn("audio: no playback device; running silent");
        try
        {
            using var renderer = new SceneRenderer();
            var bot = options.Bot ? Autopilot.Create(game) : null;
            PigSiege.Content.GameContent.Start(game);

            while (true)
            {
                if (Raylib.WindowShouldClose() || game.QuitRequested) return 0;
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) return 0;

                bot?.Invoke(game);
                game.RunFrame(Raylib.GetFrameTime());

                Raylib.BeginDrawing();
                renderer.Draw(game);
                game.RunInterface();

                bool done = options.Seconds is { } limit && HeadlessRun.GameSeconds(game) >= limit - 1e-6;
                int status = 0;
                if (done && options.ScreenshotPath is { } path) status = Screenshot.Save(path, console) ? 0 : 1;
                Raylib.EndDrawing();
                if (done) return status;
            }
        }
        finally
        {
            if (audio) Raylib.CloseAudioDevice();
        }
    }

    private static void ForwardRaylib(DebugLog log, TraceLogLevel level, string message)
    {
        switch (level)
        {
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
