namespace PigSiege.Content.Tuning;

/// <summary>
/// One difficulty: the content numbers a level run starts with. Scales apply to the templates' own
/// values; the rules of play are the same at every level.
/// </summary>
public sealed record DifficultySet
{
    /// <summary>The preference's value.</summary>
    public required string Key { get; init; }
    /// <summary>What the menu, the HUD and the end panel show.</summary>
    public required string Label { get; init; }
    public required float EnemyHealthScale { get; init; }
    /// <summary>Bites and devil bullets.</summary>
    public required float DamageScale { get; init; }
    /// <summary>Ordinary zombies and devils; the fat zombie's speed is drawn by the spawner.</summary>
    public required float SpeedScale { get; init; }
    /// <summary>Devils' seconds between shots, and the speed of their bullets, against the templates'.</summary>
    public required float ShotDelayScale { get; init; }
    public required float BulletSpeedScale { get; init; }
    /// <summary>The pig's health as the run starts (the ladder's health rung raises it later).</summary>
    public required int PigHealth { get; init; }
    public required float FirstWaveSpawnCalls { get; init; }
    /// <summary>Seconds before the first spawn call of the run.</summary>
    public required float FirstWaveDelay { get; init; }
    /// <summary>Drop weights in the table's order: nothing, ammunition, potion, shotgun, uzi, smg, assault rifle, wall.</summary>
    public required int[] DropWeights { get; init; }
}

/// <summary>The three difficulties the menu offers.</summary>
public static class DifficultyTuning
{
    /// <summary>Drop weights as the drop tuning gives them.</summary>
    private static int[] Drops(int? nothing = null, int? ammo = null, int? potion = null) =>
        [nothing ?? DropTuning.Nothing, ammo ?? DropTuning.Ammo, potion ?? DropTuning.Potion, DropTuning.Shotgun, DropTuning.Uzi, DropTuning.Smg, DropTuning.AssaultRifle, DropTuning.WallPickup];

    /// <summary>For a first-time player: weaker, slower enemies that hurt less, a shorter first wave that comes later, more potions and ammunition.</summary>
    public static readonly DifficultySet Easy = new()
    {
        Key = "easy",
        Label = "EASY",
        EnemyHealthScale = 0.6f,
        DamageScale = 0.5f,
        SpeedScale = 0.8f,
        ShotDelayScale = 1.5f,
        BulletSpeedScale = 0.85f,
        PigHealth = 200,
        FirstWaveSpawnCalls = 8f,
        FirstWaveDelay = 8f,
        DropWeights = Drops(ammo: 30, potion: 16),
    };

    /// <summary>
    /// The templates' own enemies, whose bites and bullets take three quarters of what they did (a player who
    /// stood and shot was dead in under three minutes, by fat zombies and devils' bullets); the first wave waits
    /// a few seconds, so the pig can look round before the first zombie comes.
    /// </summary>
    public static readonly DifficultySet Normal = new()
    {
        Key = "normal",
        Label = "NORMAL",
        EnemyHealthScale = 1f,
        DamageScale = 0.75f,
        SpeedScale = 1f,
        ShotDelayScale = 1f,
        BulletSpeedScale = 1f,
        PigHealth = PigTuning.MaxHealth,
        FirstWaveSpawnCalls = WaveTuning.FirstWaveSpawnCalls,
        FirstWaveDelay = 4f,
        DropWeights = Drops(),
    };

    /// <summary>For an expert: tougher, faster enemies that hurt more, a longer first wave at once, fewer potions and less ammunition.</summary>
    public static readonly DifficultySet Hard = new()
    {
        Key = "hard",
        Label = "HARD",
        EnemyHealthScale = 2f,
        DamageScale = 3.5f,
        SpeedScale = 1.45f,
        ShotDelayScale = 0.5f,
        BulletSpeedScale = 1.9f,
        PigHealth = 100,
        FirstWaveSpawnCalls = 16f,
        FirstWaveDelay = 2f,
        DropWeights = Drops(nothing: 80, ammo: 18, potion: 1),
    };

    /// <summary>In the menu's order.</summary>
    public static readonly DifficultySet[] All = [Easy, Normal, Hard];

    /// <summary>The set a preference value names; anything else is NORMAL.</summary>
    public static DifficultySet Named(string? key) =>
        Array.Find(All, d => string.Equals(d.Key, key, StringComparison.Ordinal)) ?? Normal;

    /// <summary>Whether a command line or preference value names a difficulty.</summary>
    public static bool IsKnown(string? key) => Array.Exists(All, d => string.Equals(d.Key, key, StringComparison.Ordinal));
}
