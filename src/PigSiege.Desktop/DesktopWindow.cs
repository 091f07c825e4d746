using System.Diagnostics;
using PigSiege.Desktop.Backends;
using PigSiege.Desktop.Rendering;
using PigSiege.Engine;
using Raylib_cs;

namespace PigSiege.Desktop;

/// <summary>How long the parts of the last frame took, in stopwatch ticks; <see cref="Present"/> (the batch flush and buffer swap) is part of <see cref="Driver"/>.</summary>
public readonly record struct FrameTimes(long Total, long Game, long Driver, long Present);

/// <summary>
/// The open window with its renderer, input and sound, driving one game a frame at a time. Every raylib
/// call happens on the thread that made it; <see cref="Dispose"/> frees every GPU and audio resource
/// before the window closes, never a finalizer.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>The window's title: the game and its version.</summary>
    public static string Title => "PigSiege " + PigSiege.Frame.BuildIdentity.Version;

    private readonly Game _game;
    private readonly RaylibInput _input = new();
    private readonly SceneRenderer _scene;
    private readonly Rendering.KindMarkPainter _marks = new();
    private readonly UiRenderer _ui;
    private readonly RaylibAudio? _audio;
    private bool _closed;

    /// <param name="vsync">Off for benchmarks, which want every frame as fast as it goes.</param>
    /// <param name="antialiasing">4x multisampling always, never, or on a GPU only (see <see cref="AntialiasingSetting"/>).</param>
    public DesktopWindow(Game game, bool vsync = true, Antialiasing antialiasing = Antialiasing.Auto, int width = DefaultWidth, int height = DefaultHeight)
    {
        _game = game;
        string remembered = game.Prefs.GetString(AntialiasingSetting.RendererKey);
        bool msaa = AntialiasingSetting.Wants(antialiasing, remembered);
        Open(width, height, vsync, msaa);
        Renderer = GlRenderer.Read();
        bool wanted = AntialiasingSetting.Wants(antialiasing, Renderer);
        if (wanted && !msaa)
        {
            // The sample count is fixed with the window: open it again, now with samples.
            game.Log.Info($"graphics: renderer \"{Renderer}\" is not the one seen last (\"{remembered}\"); opening the window again with multisampling");
            Raylib.CloseWindow();
            msaa = true;
            Open(width, height, vsync, msaa);
            Renderer = GlRenderer.Read();
        }
        else if (!wanted && msaa)
        {
            // raylib keeps the multisampling request of a closed window, so a second window would have
            // it too; the renderer is remembered below and the next start opens without.
            game.Log.Warn($"graphics: renderer \"{Renderer}\" is not the one seen last (\"{remembered}\"); multisampling stays on until the next start");
        }
        if (!string.IsNullOrEmpty(Renderer)) game.Prefs.SetString(AntialiasingSetting.RendererKey, Renderer);
        Antialiasing = antialiasing;
        Multisampled = msaa;
        game.Log.Info($"graphics: renderer \"{Renderer ?? "unknown"}\", anti-aliasing {AntialiasingSetting.Name(antialiasing)}: {(msaa ? "4x multisampling" : "off")}");

        Raylib.SetWindowMinSize(320, 180);
        // Esc belongs to the game, not to raylib's built-in quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        game.Screen().Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        RaylibLog.Quiet = true;
        QuietStderr.Run(Raylib.InitAudioDevice);
        RaylibLog.Quiet = false;
        if (Raylib.IsAudioDeviceReady())
        {
            _audio = new RaylibAudio();
            game.Audio().UseBackend(_audio);
        }
        else
        {
            game.Log.Warn("audio: no playback device; running silent");
            game.Audio().UseBackend(new SilentAudio());
        }

        Driver = new DriverClock();
        _scene = new SceneRenderer(Driver);
        _ui = new UiRenderer(Driver);
    }

    private static void Open(int width, int height, bool vsync, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new WindowException("the window could not be opened");
        SetIcon();
    }

    /// <summary>The pig's face in the title bar and the task bar; a build without it keeps the system's.</summary>
    private static void SetIcon()
    {
        using var stream = typeof(DesktopWindow).Assembly.GetManifestResourceStream("pigsiege.png");
        if (stream is null) return;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The GL renderer of the window's context, or null when it could not be read.</summary>
    public string? Renderer { get; }
    /// <summary>The setting the window was opened with.</summary>
    public Antialiasing Antialiasing { get; }
    /// <summary>Whether the window asked for 4x multisampling.</summary>
    public bool Multisampled { get; }

    public DriverClock Driver { get; }
    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;
    public FrameTimes LastFrame { get; private set; }

    /// <summary>The player closed the window.</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// One frame: poll input, let the autopilot push its sticks, run the game's frame, draw the world, the
    /// interface and the immediate-mode pass. <paramref name="beforePresent"/> runs after drawing, before
    /// the picture is shown (screenshots).
    /// </summary>
    public void Frame(Action<Game>? bot = null, Action? beforePresent = null)
    {
        long start = Stopwatch.GetTimestamp();
        Driver.Reset();
        _input.Poll(_game);
        ApplyFullscreen();
        bot?.Invoke(_game);
        long gameStart = Stopwatch.GetTimestamp();
        _game.RunFrame(FrameStep(Raylib.GetFrameTime()));
        long gameTicks = Stopwatch.GetTimestamp() - gameStart;

        Driver.Start();
        Raylib.BeginDrawing();
        Driver.Stop();
        _ui.Collect(_game);
        _scene.Draw(_game, _ui);
        _marks.Draw(_game);
        _ui.DrawScreen(_scene.View);
        gameStart = Stopwatch.GetTimestamp();
        _game.RunInterface();
        gameTicks += Stopwatch.GetTimestamp() - gameStart;
        _ui.DrawImmediate(_game.Gui);
        beforePresent?.Invoke();
        long present = Stopwatch.GetTimestamp();
        Driver.Start();
        Raylib.EndDrawing();
        Driver.Stop();
        long end = Stopwatch.GetTimestamp();
        LastFrame = new FrameTimes(end - start, gameTicks, Driver.Ticks, end - present);
    }

    /// <summary>
    /// One frame of a replay being watched: <paramref name="runGame"/> runs as many of the game's frames as
    /// the playback speed asks (none while paused; the replay brings its own input, so the devices are not
    /// fed to the game), then the world and the interface are drawn as usual and
    /// <paramref name="overlay"/> draws the playback controls on top. With <paramref name="gameArea"/> the
    /// world and the interface are drawn into that part of the window only (window pixels, from the top
    /// left), so the controls can have the rest to themselves.
    /// </summary>
    public void Watch(Action runGame, Action? overlay = null, Func<int, int, PixelRect>? gameArea = null)
    {
        runGame();
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var area = gameArea?.Invoke(w, h);
        if (area is { } a)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // The viewport takes the world's projection and the interface's screen space alike, so health
            // bars over enemies and clicks drawn on buttons stay where they belong, only smaller.
            float kx = Raylib.GetRenderWidth() / (float)Math.Max(1, w), ky = Raylib.GetRenderHeight() / (float)Math.Max(1, h);
            Rlgl.Viewport((int)(a.X * kx), (int)((h - a.Y - a.Height) * ky), (int)(a.Width * kx), (int)(a.Height * ky));
        }
        _ui.Collect(_game);
        _scene.Draw(_game, _ui);
        // A watched run shows the kinds' marks as the played one did.
        _marks.Draw(_game);
        _ui.DrawScreen(_scene.View);
        _ui.DrawImmediate(_game.Gui);
        if (area is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // The world's clear filled the whole window; the bands beside the picture are not part of it.
            var a2 = area.Value;
            Raylib.DrawRectangle(0, 0, a2.X, h, Raylib_cs.Color.Black);
            Raylib.DrawRectangle(a2.X + a2.Width, 0, w - a2.X - a2.Width, h, Raylib_cs.Color.Black);
        }
        overlay?.Invoke();
        Raylib.EndDrawing();
    }

    private bool _fullscreen;

    /// <summary>
    /// The frame's length in whole 1/960 s, as the game is given it: a replay then stores most frames'
    /// steps as a repeat of the one before, and the game's clock is off by at most half a millisecond a frame.
    /// </summary>
    public static float FrameStep(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? MathF.Round(seconds * FrameTicks) / FrameTicks : 0;

    public const int FrameTicks = 960;

    /// <summary>Follows the game's full-screen wish with a borderless window the size of the monitor.</summary>
    private void ApplyFullscreen()
    {
        bool want = _game.Screen().Fullscreen;
        if (want == _fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = want;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // The game may outlive the window: hand its sound to a silent backend, which frees ours.
        _game.Audio().UseBackend(new SilentAudio());
        _ui.Dispose();
        _scene.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}

public sealed class WindowException(string message) : Exception(message);
