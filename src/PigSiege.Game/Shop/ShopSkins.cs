using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>One skin of the shop: its price key, price (the shop writes it), ownership key and entry position.</summary>
public readonly record struct ShopSkin(string Name, string PriceKey, int Price, string OwnedKey);

/// <summary>The five skins, in the order of the shop's entries.</summary>
public static class ShopSkins
{
    public static readonly ShopSkin[] All =
    [
        new("skaterpig", PrefKeys.SkaterPigPrice, 600, PrefKeys.SkaterPig),
        new("firefighterpig", PrefKeys.FireFighterPigPrice, 1000, PrefKeys.FireFighterPig),
        new("milkypig", PrefKeys.MilkyPigPrice, 1100, PrefKeys.MilkyPig),
        new("waterpig", PrefKeys.WaterPigPrice, 2500, PrefKeys.WaterPig),
        new("flashpig", PrefKeys.FlashPigPrice, 2900, PrefKeys.FlashPig),
    ];

    public static ShopSkin Skater => All[0];
    public static ShopSkin FireFighter => All[1];
    public static ShopSkin Milky => All[2];
    public static ShopSkin Water => All[3];
    public static ShopSkin Flash => All[4];
}
