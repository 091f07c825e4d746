using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Holds the wave message label of its own object.</summary>
public class NextWaveText : Component
{
    public Label? WaveText;

    protected override void OnStarted() => WaveText = Get<Label>();
}
