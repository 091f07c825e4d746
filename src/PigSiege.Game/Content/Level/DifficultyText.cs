using PigSiege.Engine;

namespace PigSiege.Content.Level;

/// <summary>The HUD's difficulty label: the run's difficulty, set as the run starts.</summary>
public class DifficultyText : Component
{
    public Label? label;

    protected override void OnStarted() => this.Required(label, nameof(label)).text = RunDifficulty.Of(Game).Current.Label;
}
