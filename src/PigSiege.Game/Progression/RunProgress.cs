using System.Globalization;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Progression;

/// <summary>
/// The run's wave number and how long the pig has lived, for the HUD and the end panel. A wave begins
/// when the spawner leaves its pause between waves; a wave the enemy cap interrupted goes on as the
/// same wave. Time counts only while the pig is alive and the game runs.
/// </summary>
public class RunProgress : Component
{
    /// <summary>Shows "WAVE n" every frame.</summary>
    public Label? waveText;

    public int Wave { get; private set; } = 1;
    public float SurvivedSeconds { get; private set; }

    [NotCopied] private bool _pausing;
    [NotCopied] private int _shown;

    protected override void OnFrame()
    {
        var spawner = Find(Names.Spawners)?.Get<SpawnEnemy>();
        if (spawner is not null)
        {
            if (_pausing && !spawner.nextWave) Wave++;
            _pausing = spawner.nextWave;
        }
        if (FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>() is { currentHealth: > 0 }) SurvivedSeconds += Time.Delta;
        if (waveText is not null && _shown != Wave)
        {
            waveText.text = "WAVE " + Wave.ToString(CultureInfo.InvariantCulture);
            _shown = Wave;
        }
    }

    /// <summary>"4:07" for 247 seconds: minutes and seconds, rounded down.</summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Max(0, MathF.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
