using System.Globalization;
using PigSiege.Engine;
using PigSiege.Replays;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop;

/// <summary>
/// A replay watched in the window: the menu part before the run plays unseen, then the run plays at the
/// chosen speed. Space pauses, Left and Right (or - and +) halve and double the speed between 0.25x and
/// 8x, Tab skips 10 s ahead, Esc goes back. A bar along the bottom shows how far the run has played and
/// its time. The game is the verification host's (no data folder, no network), so watching never touches the player's saves.
/// </summary>
public sealed class ReplayWatch
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    public const double SkipSeconds = 10;

    private readonly Game _game;
    private readonly ReplayPlayer _player;
    private readonly Replay _replay;
    private int _speed = 2;
    private bool _paused;
    private float _owed;
    private int _skip;

    public ReplayWatch(Game game, Replay replay)
    {
        _game = game;
        _replay = replay;
        _player = new ReplayPlayer(game, replay);
        ReplayPlayer.Prepare(game, replay);
    }

    public bool Paused => _paused;
    public float Speed => Speeds[_speed];
    public ReplayPlayer Player => _player;
    /// <summary>Esc was pressed.</summary>
    public bool Back { get; private set; }

    /// <summary>Reads the playback keys (from the window's devices: the game's input is the replay's).</summary>
    public void Controls()
    {
        // raylib queues every press, also one released again before this frame looked.
        for (int code; (code = Raylib.GetKeyPressed()) != 0;) Press((KeyboardKey)code);
    }

    public void Press(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Escape: Back = true; break;
            case KeyboardKey.Space: _paused = !_paused; break;
            case KeyboardKey.Right or KeyboardKey.Equal or KeyboardKey.KpAdd: _speed = Math.Min(_speed + 1, Speeds.Length - 1); break;
            case KeyboardKey.Left or KeyboardKey.Minus or KeyboardKey.KpSubtract: _speed = Math.Max(_speed - 1, 0); break;
            case KeyboardKey.Tab: _skip++; break;
        }
    }

    public void SetSpeed(float speed) => _speed = Math.Max(0, Array.IndexOf(Speeds, speed));
    public void TogglePause() => _paused = !_paused;
    public void SkipAhead() => _skip++;

    /// <summary>Runs the frames this window frame owes: all of the menu before the run, a skip's worth, or the speed's share.</summary>
    public void Advance(float windowSeconds)
    {
        while (_player.Frame < _replay.RunStartFrame && _player.Step()) { }
        if (double.IsNaN(_startTime)) _startTime = _game.Time.RealTime;
        if (_skip > 0)
        {
            double until = RunSeconds + SkipSeconds * _skip;
            _skip = 0;
            while (!_player.Done && RunSeconds < until) _player.Step();
        }
        if (_paused || _player.Done) return;
        // Each recorded frame lasted its own step: play as many as fit the window's frame at this speed.
        _owed += MathF.Min(windowSeconds, 0.1f) * Speed;
        while (_owed > 0 && !_player.Done)
        {
            if (!_player.Load()) break;
            _owed -= MathF.Max(_player.Delta, 1e-4f);
            _game.RunFrame(_player.Delta);
            _game.RunInterface();
        }
    }

    /// <summary>Seconds of the run played so far.</summary>
    public double RunSeconds => double.IsNaN(_startTime) ? 0 : Math.Max(0, _game.Time.RealTime - _startTime);
    private double _startTime = double.NaN;

    /// <summary>Height of the playback bar along the bottom, in window pixels.</summary>
    public const int BarHeight = 60;

    /// <summary>
    /// Where the game's picture goes in a window of this size: the whole band above the bar, scaled evenly
    /// and centred. Drawn over the full window, the bar hid the HUD's bottom row (the gun slots, their
    /// prices and the walls left), and what the run showed there is part of what a replay is watched for.
    /// </summary>
    public static PixelRect GameArea(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        int keep = Math.Max(1, height - BarHeight);
        int scaled = Math.Max(1, (int)Math.Round(width * (double)keep / height));
        return new PixelRect((width - scaled) / 2, 0, scaled, keep);
    }

    public void DrawOverlay()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int barY = h - 34;
        Raylib.DrawRectangle(0, h - BarHeight, w, BarHeight, new Color(0, 0, 0, 255));
        double total = Math.Max(_replay.GameSeconds, 0.001);
        float done = (float)Math.Clamp(RunSeconds / total, 0, 1);
        Raylib.DrawRectangle(16, barY, w - 32, 12, new Color(80, 80, 80, 255));
        Raylib.DrawRectangle(16, barY, (int)((w - 32) * done), 12, new Color(255, 235, 4, 255));
        string state = _player.Done ? "END" : _paused ? "PAUSED" : string.Create(CultureInfo.InvariantCulture, $"{Speed:0.##}x");
        string text = $"REPLAY  {Clock(RunSeconds)} / {Clock(total)}  {state}";
        Raylib.DrawText(text, 16, barY - 22, 20, Color.White);
        const string help = "Space pause   Left/Right speed   Tab skip 10 s   Esc back";
        Raylib.DrawText(help, w - 16 - Raylib.MeasureText(help, 16), barY - 20, 16, new Color(220, 220, 220, 255));
        Raylib.DrawText(_replay.Describe(), 16, barY + 16, 14, new Color(200, 200, 200, 255));
    }

    public static string Clock(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

/// <summary>A rectangle in window pixels, from the top left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
