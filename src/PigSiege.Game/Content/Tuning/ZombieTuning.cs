using PigSiege.Engine;

namespace PigSiege.Content.Tuning;

/// <summary>One kind of zombie: its look, its body and what it is worth.</summary>
public sealed record ZombieKind
{
    public required string Name { get; init; }
    public required Color Skin { get; init; }
    public required Color Shirt { get; init; }
    /// <summary>Width of the model; above 1.2 it is a fat zombie.</summary>
    public float Girth { get; init; } = 1f;
    public required float Speed { get; init; }
    public required int Health { get; init; }
    public required int Score { get; init; }
    public required float Radius { get; init; }
    public required float Height { get; init; }
    public required float Mass { get; init; }
    /// <summary>How far the body sits above the template's origin.</summary>
    public float Lift { get; init; }
    /// <summary>How fast its path agent gains speed (units per second each second), and turns (degrees per second).</summary>
    public float Acceleration { get; init; } = ZombieTuning.Acceleration;
    public float TurnSpeed { get; init; } = ZombieTuning.TurnSpeed;
}

/// <summary>The zombies' bodies, health, speed and score, and how they move.</summary>
public static class ZombieTuning
{
    public const float Speed = 34f;
    /// <summary>Each of the five ordinary zombies is this much faster than the one before.</summary>
    public const float SpeedStep = 2.5f;
    public const float Acceleration = 140f;
    public const float RepathInterval = 0.5f;
    public const float TurnSpeed = 540f;
    public const int ProbeLength = 24;

    private static readonly Color[] Shirts =
    [
        new(0.35f, 0.4f, 0.7f), new(0.65f, 0.3f, 0.3f), new(0.55f, 0.5f, 0.35f),
        new(0.3f, 0.55f, 0.55f), new(0.5f, 0.35f, 0.6f),
    ];

    public static int OrdinaryCount => Shirts.Length;

    /// <summary>The <paramref name="index"/>-th ordinary zombie: a little greener and faster than the one before.</summary>
    public static ZombieKind Ordinary(int index) => new()
    {
        Name = index == 0 ? "zombie" : $"zombie {index}",
        Skin = Color.Lerp(Models.ZombieSkin, new Color(0.6f, 0.65f, 0.45f), index * 0.15f),
        Shirt = Shirts[index],
        Speed = Speed + index * SpeedStep,
        // Four pistol hits, three once the pistol's first upgrade comes at 8: at ten, a player who stood and
        // shot killed a zombie every five seconds, the score decayed while they learned and the first new gun
        // came after nearly four minutes.
        Health = 39,
        Score = 1,
        Radius = 3f,
        Height = 10f,
        Mass = 4f,
    };

    /// <summary>The spawner places fat zombies 10 units lower than ordinary ones; the body sits above its origin to match.</summary>
    public static readonly ZombieKind Fat = new()
    {
        Name = Frame.Names.FatZombie,
        Skin = Models.FatZombieSkin,
        // A loud shirt: the one enemy that outruns the pig is told apart at a glance.
        Shirt = new Color(0.9f, 0.42f, 0.08f),
        Girth = 1.6f,
        Speed = Speed,
        // Six pistol hits, two shotgun shots (it had 120): it comes as the score reaches 25, so in the
        // second or third wave, faster than the pig, and a player still on the pistol could not stop it;
        // late, when it is most of what comes, a slow kill left long stretches with nothing else happening.
        Health = 75,
        // Worth more than it was (3): with the ordinary zombies gone above 200, the score has to cross to 250,
        // where fat zombies come three times as often, on what is left; at 3 that took a whole thin wave.
        Score = 10,
        Radius = 5f,
        Height = 14f,
        Mass = 12f,
        Lift = 10f,
        // Faster than the pig at full run, but slow to get going and to turn: a pig that keeps moving
        // and cuts across its path gets away.
        Acceleration = 55f,
        TurnSpeed = 150f,
    };
}
