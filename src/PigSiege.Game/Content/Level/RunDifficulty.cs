using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>The difficulty of the level run under way (NORMAL until a run starts), for the HUD, the end panel and the board.</summary>
public sealed class RunDifficulty
{
    public DifficultySet Current { get; private set; } = DifficultyTuning.Normal;

    public static RunDifficulty Of(Game game)
    {
        if (game.Service<RunDifficulty>() is { } d) return d;
        d = new RunDifficulty();
        game.AddService(d);
        return d;
    }

    /// <summary>The difficulty a run starting now plays: the one the preferences name.</summary>
    public static DifficultySet Chosen(Game game) => DifficultyTuning.Named(game.Prefs.GetString(PrefKeys.Difficulty));

    internal void Begin(DifficultySet set) => Current = set;
}
