namespace PigSiege.Content;

// Balance values of the slot row, the devils and the drops.
public static partial class Tuning
{
    // ---- slot row: points each locked slot shows (the ladder's unlock scores) ----
    public const int ShotgunUnlock = 25;
    public const int UziUnlock = 40;
    public const int SmgUnlock = 60;
    public const int AssaultRifleUnlock = 90;

    // ---- devils ----
    public const int DevilHealth = 60;
    public const int DevilScore = 2;
    public const float DevilSpeed = 22f;
    public const float DevilRadius = 3f;
    public const float DevilHeight = 11f;
    public const float DevilMass = 4f;
    /// <summary>The spawner drops devils 8 above zombies: their origin sits this far above their feet.</summary>
    public const float DevilOriginHeight = 8.5f;
    public const int DevilBulletForce = 1300;
    public const float DevilShotDelay = 1.6f;
    public const int DevilRayLength = 200;
    public const float DevilZoneRadius = 6f;

    public const int FatDevilHealth = 180;
    public const int FatDevilScore = 5;
    public const float FatDevilSpeed = 16f;
    public const float FatDevilRadius = 4.6f;
    public const float FatDevilHeight = 12f;
    public const float FatDevilMass = 10f;
    /// <summary>Fat devils are dropped 3 lower than devils.</summary>
    public const float FatDevilOriginHeight = 5.5f;
    public const int FatDevilBulletForce = 1100;
    public const float FatDevilShotDelay = 2.2f;
    public const int FatDevilRayLength = 260;
    public const float FatDevilZoneRadius = 8f;

    /// <summary>Big and slow enough to see coming and step aside from.</summary>
    public const float DevilBulletRadius = 1.3f;
    public const float DevilBulletMass = 0.5f;

    // ---- drops: weights of the drop table, in the order of its entries ----
    public const int DropNothing = 60;
    public const int DropAmmo = 14;
    public const int DropPotion = 7;
    public const int DropShotgun = 5;
    public const int DropUzi = 5;
    public const int DropSmg = 4;
    public const int DropAssaultRifle = 3;
    /// <summary>Pickups left lying vanish after this long, blinking for the last few seconds.</summary>
    public const float PickupLifetime = 40f;
    public const float MoneyBoxMass = 1f;
    public const float MoneyBoxSize = 3f;
}
