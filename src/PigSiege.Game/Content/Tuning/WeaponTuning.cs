namespace PigSiege.Content.Tuning;

/// <summary>One gun's record as the level sets it on the gun's <c>GunProperties</c>.</summary>
public sealed record GunTuning
{
    public required string Name { get; init; }
    /// <summary>Seconds between two shots.</summary>
    public required float Delay { get; init; }
    public required float Force { get; init; }
    public required int Ammo { get; init; }
    /// <summary>Rounds an ammunition pickup adds.</summary>
    public required int Refill { get; init; }
    public required int Damage { get; init; }
    public bool DoubleBarrel { get; init; }
}

/// <summary>The five guns the pig carries and the bullets they fire.</summary>
public static class WeaponTuning
{
    public static readonly GunTuning Pistol = new() { Name = "pistol", Delay = 0.5f, Force = 9000f, Ammo = 0, Refill = 0, Damage = 10 };
    public static readonly GunTuning Shotgun = new() { Name = "shotgun", Delay = 0.8f, Force = 8500f, Ammo = 30, Refill = 20, Damage = 22, DoubleBarrel = true };
    public static readonly GunTuning Uzi = new() { Name = "uzi", Delay = 0.12f, Force = 9500f, Ammo = 150, Refill = 120, Damage = 7 };
    public static readonly GunTuning Smg = new() { Name = "smg", Delay = 0.09f, Force = 10000f, Ammo = 200, Refill = 150, Damage = 9 };
    public static readonly GunTuning AssaultRifle = new() { Name = "assault rifle", Delay = 0.16f, Force = 11000f, Ammo = 90, Refill = 60, Damage = 16 };

    // Points each locked slot shows: the run scores at which the ladder unlocks them.
    public const int ShotgunUnlock = 25;
    public const int UziUnlock = 40;
    public const int SmgUnlock = 60;
    public const int AssaultRifleUnlock = 90;

    public const float BulletRadius = 0.9f;
    /// <summary>The bullet's look: width against its radius, length against its width, how white its core is, its trail.</summary>
    public const float BulletWidth = 3.0f;
    public const float BulletLength = 2.6f;
    public const float BulletCoreWhiteness = 0.4f;
    public const float TrailLength = 1.8f;
    public const float TrailAlpha = 0.7f;
    public const float BulletMass = 0.5f;
    /// <summary>How long a bullet lives after its first contact.</summary>
    public const float BulletLingerAfterContact = 0.04f;
}
