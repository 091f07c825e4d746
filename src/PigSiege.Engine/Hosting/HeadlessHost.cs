using PigSiege.Engine.Core;
using PigSiege.Engine.Preferences;
using PigSiege.Engine.UI;

namespace PigSiege.Engine.Hosting;

/// <summary>
/// Runs a game without a window on a fixed clock: the way tests and the simulation drive it.
/// Each frame lasts <see cref="FrameDelta"/> wall seconds. It is the tests' composition root: a game
/// it is handed without services gets the local ones (<see cref="HostServices.Compose"/>) with a probe
/// that touches no network unless the test hands one in.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(Game game, float frameDelta = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Service<PreferenceStore>() is null) HostServices.Compose(game);
        Game = game;
        FrameDelta = frameDelta;
    }

    /// <summary>A new game with its services and every engine system registered (<see cref="EngineSystems.AddAll"/>).</summary>
    public HeadlessHost(GameOptions? options = null, HostServices? services = null)
        : this(WithAllSystems(CreateGame(options, services))) { }

    /// <summary>A test game with its services composed and no engine system yet, for tests that register their own.</summary>
    public static Game CreateGame(GameOptions? options = null, HostServices? services = null) =>
        HostServices.Compose(new Game(options), services);

    private static Game WithAllSystems(Game game)
    {
        EngineSystems.AddAll(game);
        return game;
    }

    public Game Game { get; }
    public float FrameDelta { get; set; }

    /// <summary>Called before each frame, e.g. to script input.</summary>
    public Action<Game>? BeforeFrame { get; set; }

    public void Frame()
    {
        BeforeFrame?.Invoke(Game);
        Game.RunFrame(FrameDelta);
        Game.RunInterface();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of wall-clock-equivalent time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Runs exactly <paramref name="count"/> physics steps, one per frame of one step's length.</summary>
    public void Steps(int count)
    {
        float saved = FrameDelta;
        FrameDelta = Game.Time.StepLength / MathF.Max(Game.Time.Scale, 1e-6f);
        long target = Game.Time.StepCount + count;
        try
        {
            for (int guard = 0; Game.Time.StepCount < target && guard < count * 4 + 8; guard++) Frame();
        }
        finally { FrameDelta = saved; }
    }

    /// <summary>Runs until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose() => Game.Dispose();
}
