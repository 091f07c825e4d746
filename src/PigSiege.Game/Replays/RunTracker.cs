using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Replays;

/// <summary>What a replay keeps of one level run: where it began, its score and wave, and when the pig died.</summary>
public struct RunState
{
    public bool Active;
    /// <summary>The pig is dead behind the end panel: nothing more can happen.</summary>
    public bool Over;
    /// <summary>The frame (counted from 1) the run began in.</summary>
    public int StartFrame;
    public double StartTime;
    public double? DiedAt;
    public int Waves;
    public float LastWaveSize;
    public int Score;
}

/// <summary>
/// Follows the level runs of a game, at the end of each frame (the recorder and the verifier watch the
/// same way, so both count the same): a run begins when the level loads and ends when it is left, loaded
/// again, or the pig lies dead with time stopped.
/// </summary>
public sealed class RunTracker
{
    private readonly Game _game;
    private JoystickPlayerExample? _pig;
    private Scores? _scores;
    private SpawnEnemy? _spawner;
    private RunState _current;

    public RunTracker(Game game)
    {
        _game = game;
        game.Scenes.Loaded += OnLoaded;
    }

    /// <summary>The run in progress (or the last one, once over).</summary>
    public ref readonly RunState Current => ref _current;
    /// <summary>The run a load ended.</summary>
    public RunState Previous { get; private set; }
    /// <summary>A load just ended a run (<see cref="Previous"/>); cleared by <see cref="TakeEnded"/>.</summary>
    public bool Ended { get; private set; }

    public RunState TakeEnded()
    {
        Ended = false;
        return Previous;
    }

    /// <summary>Ends the current run (the recorder emitted it).</summary>
    public void Clear() => _current = default;

    /// <summary>The run that began in frame <paramref name="startFrame"/>, if this game saw it.</summary>
    public RunState? RunFrom(int startFrame) =>
        _current.StartFrame == startFrame ? _current : Previous.StartFrame == startFrame ? Previous : null;

    private void OnLoaded(Scene scene)
    {
        if (_current.Active)
        {
            Previous = _current;
            Ended = true;
        }
        _current = default;
        _pig = null;
        _scores = null;
        _spawner = null;
        if (scene.Name != SceneNames.Level) return;
        _current.Active = true;
        // The load happens inside a frame the loop has counted already.
        _current.StartFrame = (int)_game.Time.FrameCount;
        if (_current.StartFrame == 0) _current.StartFrame = 1;
        _current.StartTime = _game.Time.RealTime;
    }

    /// <summary>Call at the end of each frame.</summary>
    public void Watch()
    {
        if (!_current.Active || _current.Over) return;
        if (_pig?.Object.IsLive != true) _pig = _game.FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>();
        if (_scores?.Object.IsLive != true) _scores = _game.Find(Names.DropRateScores)?.Get<Scores>();
        if (_spawner?.Object.IsLive != true) _spawner = _game.Find(Names.Spawners)?.Get<SpawnEnemy>();
        if (_scores is not null) _current.Score = _scores.score;
        if (_spawner is not null && (_current.Waves == 0 || _spawner.HowManyWillSpawn > _current.LastWaveSize))
        {
            _current.Waves++;
            _current.LastWaveSize = _spawner.HowManyWillSpawn;
        }
        if (_pig is null) return;
        // A potion taken while dying brings the pig back: the death did not happen.
        if (_pig.currentHealth > 0) _current.DiedAt = null;
        else _current.DiedAt ??= _game.Time.RealTime - _current.StartTime;
        if (_current.DiedAt is not null && _game.Time.Scale == 0) _current.Over = true;
    }

    /// <summary>Seconds a run's clock ran until now.</summary>
    public double SecondsOf(in RunState run) => Math.Max(0, _game.Time.RealTime - run.StartTime);
}
