namespace PigSiege.Content.Tuning;

/// <summary>The drop table's weights, in the order of its entries, and the pickups and money box.</summary>
public static class DropTuning
{
    /// <summary>The empty entry: how often a kill leaves nothing.</summary>
    public const int Nothing = 60;
    /// <summary>Up from 14: runs with every gun but the pistol dry were the ones that ended.</summary>
    public const int Ammo = 24;
    /// <summary>Down from 7: a player who fetched every potion was topped up for ever and the game never ended their run.</summary>
    public const int Potion = 4;
    public const int Shotgun = 5;
    public const int Uzi = 5;
    public const int Smg = 4;
    public const int AssaultRifle = 3;
    public const int WallPickup = 4;

    /// <summary>Pickups left lying vanish after this long.</summary>
    public const float PickupLifetime = 40f;
    /// <summary>Heavy enough that a devil's throw lands it a few strides away, not across the yard.</summary>
    public const float MoneyBoxMass = 8f;
    public const float MoneyBoxSize = 3f;
}
