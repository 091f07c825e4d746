namespace PigSiege.Content.Tuning;

/// <summary>One kind of devil as its template sets it.</summary>
public sealed record DevilKind
{
    public required string Name { get; init; }
    public required int Health { get; init; }
    public required int Score { get; init; }
    public required float Speed { get; init; }
    public required float Radius { get; init; }
    public required float Height { get; init; }
    public required float Mass { get; init; }
    /// <summary>How far the origin sits above the feet: the spawner drops devils higher than zombies.</summary>
    public required float OriginHeight { get; init; }
    public required int BulletForce { get; init; }
    /// <summary>Seconds between two shots.</summary>
    public required float ShotDelay { get; init; }
    /// <summary>Sight and zone above run score 240, where the spawner's tables leave the template's own.</summary>
    public required int RayLength { get; init; }
    public required float ZoneRadius { get; init; }
    /// <summary>Width of the body against an ordinary devil's.</summary>
    public required float Girth { get; init; }
}

/// <summary>The devils and their bullets.</summary>
public static class DevilTuning
{
    // Shots a little over two and a half seconds apart: with devils in every wave their bullets were
    // three quarters of all the damage the pig took, however it fought the horde.
    public static readonly DevilKind Devil = new()
    {
        // Health 36 (was 60; three pistol hits once the pistol's first upgrade comes), a shot every 3.4 s (was 2.6) and worth 6 (was 2): a player who stands and shoots
        // was killed by devils' bullets four times in five; the score they bring carries the run over the thin
        // stretch above 200, where ordinary zombies no longer come. Their sight above a run score of 240 (the
        // spawner's tables set it below) is longer than it was (150 and 180), so the late game still bites,
        // and they walk a little faster (26 and 19, were 22 and 16), so the thin stretch above 200 is not spent waiting for them.
        // The fat devil has 130 health (was 180): late, when fat devils are a third of what comes, the slow kills
        // left stretches of a minute and a half with nothing happening.
        Name = "devil",
        Health = 36,
        Score = 6,
        Speed = 26f,
        Radius = 3f,
        Height = 11f,
        Mass = 4f,
        OriginHeight = 8.5f,
        BulletForce = 1050,
        ShotDelay = 3.4f,
        RayLength = 260,
        ZoneRadius = 6f,
        Girth = 1f,
    };

    public static readonly DevilKind Fat = new()
    {
        Name = "fatdevil",
        Health = 130,
        Score = 16,
        Speed = 19f,
        Radius = 4.6f,
        Height = 12f,
        Mass = 10f,
        OriginHeight = 5.5f,
        BulletForce = 950,
        ShotDelay = 4f,
        RayLength = 300,
        ZoneRadius = 8f,
        Girth = 1.55f,
    };

    /// <summary>Big and slow enough to be seen coming and side-stepped.</summary>
    public const float BulletRadius = 1.3f;
    public const float BulletMass = 0.5f;
    public const float Acceleration = 140f;
    public const float RepathInterval = 0.5f;
    public const float TurnSpeed = 360f;
}
