namespace PigSiege.Content.Tuning;

/// <summary>What the content sets on a map's wave spawner.</summary>
public static class WaveTuning
{
    /// <summary>Spawn calls of the first wave; each later wave is longer by the spawner's own growth rule.</summary>
    public const float FirstWaveSpawnCalls = 10f;
    /// <summary>Height of "Spawners"; enemies are placed at offsets below it.</summary>
    public const float SpawnerHeight = 10f;
}
