using PigSiege.Content.Tuning;
using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>The menu's difficulty button: each press steps EASY, NORMAL, HARD and round, kept in the preferences for the next run.</summary>
public class DifficultyChoice : Component
{
    public Label? label;

    public const string Prefix = "DIFFICULTY\n";

    protected override void OnStarted() => Show();

    public void Next()
    {
        var current = DifficultyTuning.Named(Game.Prefs.GetString(PrefKeys.Difficulty));
        int i = Array.IndexOf(DifficultyTuning.All, current);
        var next = DifficultyTuning.All[(i + 1) % DifficultyTuning.All.Length];
        Game.Prefs.SetString(PrefKeys.Difficulty, next.Key);
        Game.Prefs.Save();
        Show();
    }

    private void Show() =>
        this.Required(label, nameof(label)).text = Prefix + DifficultyTuning.Named(Game.Prefs.GetString(PrefKeys.Difficulty)).Label;
}
