using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Replays;

/// <summary>
/// Records a game from its first frame: the preferences it started with and, at the end of every frame,
/// the time step, the window size and the input the game saw. Each level run that ends (the pig's death
/// behind the end panel, the level left or loaded again, the game closed) becomes one
/// <see cref="Replay"/> of every frame up to that end, handed to <see cref="Finished"/>; so a run started
/// from the menu replays exactly, the menu included. A frame costs a snapshot compare and a few bytes,
/// with no allocation once the buffers have grown.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Frame bytes kept for one game, leaving room in a replay's body for its preferences; past it the recorder stops (hours of play stay below).</summary>
    public const int MaxFrameBytes = 5 << 19;

    /// <summary><see cref="MaxFrameBytes"/>, lower in tests.</summary>
    internal int FrameByteLimit { get; set; } = MaxFrameBytes;

    private readonly Game _game;
    private readonly Input _input;
    private readonly Screen _screen;
    private readonly ByteWriter _heads = new(64 << 10), _frames = new(256 << 10);
    private readonly List<Touch> _touches = new(FrameCodec.MaxTouches);
    private readonly List<uint> _checkpoints = new(4096);
    private readonly List<ReplayedPreference> _preferences;
    private readonly Func<long>? _clock;
    private readonly CodecState _codec = new();
    private FrameRecord _now;
    private int _frameCount;
    private bool _stopped;

    private readonly RunTracker _runs;

    private ReplayRecorder(Game game, int startScene, int map, Func<long>? clock)
    {
        _game = game;
        _input = Input.Of(game);
        _screen = Screen.Of(game);
        _clock = clock;
        StartScene = startScene;
        Map = map;
        _preferences = ReadPreferences(game.Prefs);
        Difficulty = game.Prefs.HasKey(ReplayedPreferences.DifficultyKey) && game.Prefs.GetString(ReplayedPreferences.DifficultyKey) is { Length: > 0 } d
            ? d : ReplayedPreferences.DefaultDifficulty;
        _runs = new RunTracker(game);
        game.FrameEnded += OnFrameEnded;
        game.FrameStarting += OnFrameStarting;
    }

    /// <summary>
    /// Starts recording <paramref name="game"/>, which has not run a frame yet and opens scene
    /// <paramref name="startScene"/> on map <paramref name="map"/>. <paramref name="clock"/> gives the wall
    /// time a replay is stamped with (seconds since 1970), from the host that may read one.
    /// </summary>
    public static ReplayRecorder Attach(Game game, int startScene, int map, Func<long>? clock = null)
    {
        if (game.Time.FrameCount != 0) throw new InvalidOperationException("a recording starts before the game's first frame");
        var r = new ReplayRecorder(game, startScene, map, clock);
        game.AddService(r);
        return r;
    }

    public int StartScene { get; }
    public int Map { get; }
    public string Difficulty { get; }
    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frameCount;
    /// <summary>Bytes the recorded frames take so far, before compression.</summary>
    public int FrameBytes => _heads.Length + _frames.Length;
    public bool InRun => _runs.Current.Active;

    /// <summary>A level run ended; called on the main thread, once per run.</summary>
    public event Action<Replay>? Finished;

    /// <summary>The last run that ended, if any.</summary>
    public Replay? Last { get; private set; }

    private static List<ReplayedPreference> ReadPreferences(PreferenceStore prefs)
    {
        var list = new List<ReplayedPreference>();
        foreach (var key in ReplayedPreferences.Keys)
        {
            if (!prefs.TryGetType(key, out var type)) continue;
            list.Add(type switch
            {
                PreferenceType.Int => new(key, type, prefs.GetInt(key), 0, null),
                PreferenceType.Float => new(key, type, 0, prefs.GetFloat(key), null),
                _ => new(key, type, 0, 0, Truncate(prefs.GetString(key))),
            });
        }
        return list;
    }

    private static string Truncate(string text) =>
        System.Text.Encoding.UTF8.GetByteCount(text) <= Replay.MaxTextBytes ? text : "";

    private void OnFrameEnded()
    {
        if (_stopped) return;
        _now.Delta = _game.Time.UnscaledDelta;
        _now.Width = _screen.Width;
        _now.Height = _screen.Height;
        _input.ReadState(ref _now.Input);
        var touches = _input.Touches;
        _touches.Clear();
        for (int i = 0; i < touches.Count && i < FrameCodec.MaxTouches; i++) _touches.Add(touches[i]);
        FrameCodec.Write(_heads, _frames, _codec, _now, _touches);
        _frameCount++;
        if (_frameCount % Replay.CheckpointFrames == 0) _checkpoints.Add(Checkpoint(_game));
        if (_heads.Length + _frames.Length > FrameByteLimit || _frameCount >= Replay.MaxFrames)
        {
            _stopped = true;
            _game.Log.Warn("replay: this game is too long to record any further; the run in progress is saved as far as it went, later ones are not");
            _runs.Watch();
            _cutShort = _runs.Current.Active;
            return;
        }
        _runs.Watch();
    }

    internal static uint Checkpoint(Game game) => (uint)game.Random.State.State;

    private void OnFrameStarting()
    {
        // A run a load ended, or one over behind the end panel: the state this frame starts from is its end.
        if (_runs.Ended) Emit(_runs.TakeEnded());
        if (_runs.Current is { Active: true, Over: true } || (_cutShort && _runs.Current.Active)) FinishRun();
        _cutShort = false;
    }

    // The recording stopped inside a run: that run ends with the last recorded frame.
    private bool _cutShort;

    /// <summary>Ends the run in progress now, between frames (the host is closing, or a timed run is up).</summary>
    public void Finish()
    {
        OnFrameStarting();
        if (_runs.Current.Active) FinishRun();
    }

    private void FinishRun()
    {
        var run = _runs.Current;
        _runs.Clear();
        Emit(run);
    }

    private void Emit(in RunState run)
    {
        // Only a run whose every frame is recorded can be replayed (a recording stopped as too long is not).
        if (_game.Time.FrameCount != _frameCount) return;
        int frames = _frameCount;
        int checks = Math.Min(_checkpoints.Count, frames / Replay.CheckpointFrames);
        var replay = new Replay
        {
            BuildVersion = BuildIdentity.Version,
            ContentHash = BuildIdentity.ContentHash,
            Seed = _game.Options.Seed,
            Map = Map,
            Difficulty = Difficulty,
            StartScene = StartScene,
            RunStartFrame = Math.Clamp(run.StartFrame, 1, frames + 1),
            RecordedAt = _clock?.Invoke() ?? 0,
            Preferences = _preferences,
            FrameCount = frames,
            Frames = FrameCodec.Join(_heads.Written, _frames.Written),
            FinalDigest = RunDigest.Of(_game),
            Score = run.Score,
            Wave = run.Waves,
            GameSeconds = _runs.SecondsOf(run),
            DiedAt = run.DiedAt,
            Checkpoints = _checkpoints.GetRange(0, checks),
        };
        Last = replay;
        Finished?.Invoke(replay);
    }
}
