namespace PigSiege.Engine.Core;

public sealed class GameOptions
{
    /// <summary>What <see cref="MaxPreferenceBytes"/> is unless a host says otherwise.</summary>
    public const long DefaultMaxPreferenceBytes = 4L << 20;

    public int Seed { get; init; } = 1;
    /// <summary>Where preferences and settings live; null keeps them in memory only (tests, verification).</summary>
    public string? DataFolder { get; init; }
    /// <summary>Identifier of the high-score board the run score is submitted to; the executable names it.</summary>
    public string? LeaderboardId { get; init; }
    /// <summary>A preference file larger than this is taken as damaged, and a save larger than this is refused.</summary>
    public long MaxPreferenceBytes { get; init; } = DefaultMaxPreferenceBytes;
}

/// <summary>
/// One running game: its objects, time, random numbers, log and scenes, and the services its host
/// registered. The parts live beside this file: the object registry (Game.Registry.cs), lifecycle and
/// destruction (Game.Lifecycle.cs), the loop (Game.Loop.cs), services and systems (Game.Services.cs)
/// and failure reporting (Game.Failures.cs). A game makes no service itself: a host composes it.
/// </summary>
public sealed partial class Game : IDisposable
{
    public Game(GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        Random = new RandomSource(Options.Seed);
        Log = new DebugLog { Clock = () => Time.Now };
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    public GameOptions Options { get; }
    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public DebugLog Log { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Disposes the services and systems, the last registered first (the data folder's lock goes last).</summary>
    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
            if (_owned[i] is IDisposable d) { try { d.Dispose(); } catch (Exception ex) { Log.Error($"dispose failed: {ex.Message}"); } }
        _owned.Clear();
        _services.Clear();
        _frameEndServices.Clear();
    }
}
