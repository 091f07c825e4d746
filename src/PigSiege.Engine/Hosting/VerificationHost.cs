using PigSiege.Engine.Core;
using PigSiege.Engine.Preferences;
using PigSiege.Engine.Services;

namespace PigSiege.Engine.Hosting;

/// <summary>
/// Re-simulates a run where nothing may leave the process: no data folder (preferences, checked
/// preferences and the leaderboard live in memory), no network (the probe answers "offline" at once),
/// no audio device (the audio system keeps its silent recorder) and no window. The same seed and the
/// same input give the same digest here as in the headless run.
/// </summary>
public sealed class VerificationHost : IDisposable
{
    public VerificationHost(int seed, float frameDelta = 1f / 60f)
    {
        Game = Create(seed);
        EngineSystems.AddAll(Game);
        Host = new HeadlessHost(Game, frameDelta);
    }

    public Game Game { get; }

    /// <summary>Steps the game on a fixed clock, as the headless run does.</summary>
    public HeadlessHost Host { get; }

    /// <summary>A game composed for verification, with no engine system yet (the caller registers them, as the game's set-up does).</summary>
    public static Game Create(int seed)
    {
        var game = new Game(new GameOptions { Seed = seed, DataFolder = null });
        return HostServices.Compose(game, new HostServices { Settings = new BuildSettings(), Probe = static _ => new OfflineConnectivityProbe() });
    }

    public void Dispose() => Host.Dispose();
}
