using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>Reads the balance when the shop starts; nothing else uses it.</summary>
public class ShopManagerScript : Component
{
    public int money;

    protected override void OnStarted() => money = Game.Prefs.GetInt(PrefKeys.Money);
}
