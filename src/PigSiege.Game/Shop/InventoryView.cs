using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>The "Pigs for coins" tab: one row per item of the inventory (name, price, state) and its coin balance.</summary>
public class InventoryView : Component
{
    public Label?[] names = [];
    public Label?[] prices = [];
    public Label?[] states = [];
    public SceneObject?[] rows = [];
    public Label? coins;
    public Label? notice;

    public const string Selected = "SELECTED", Owned = "OWNED";
    public const string Unreadable = "The saved item list could not be read; it is kept as it was.";

    /// <summary>Buys the item of a row, when the row shows one.</summary>
    public void Buy(int row)
    {
        if (Get<InventoryItems>() is { } inv && row < InventoryItems.Items.Count) inv.BuyItem(row);
    }

    /// <summary>Selects the item of a row, when it is owned.</summary>
    public void Select(int row)
    {
        if (Get<InventoryItems>() is { } inv && row < InventoryItems.Items.Count && InventoryItems.Items[row].Bought) inv.SelectItem(row);
    }

    protected override void OnFrame()
    {
        var items = InventoryItems.Items;
        if (coins is not null) coins.SetNumber(InventoryItems.Coins);
        if (notice is not null) notice.text = InventoryItems.LoadError is null ? "" : Unreadable;
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < items.Count;
            if (rows[i] is { } row && row.ActiveSelf != shown) row.SetActive(shown);
            if (!shown) continue;
            var item = items[i];
            if (names.Length > i && names[i] is { } n) n.text = item.Name;
            if (prices.Length > i && prices[i] is { } p) p.SetNumber(item.Price);
            if (states.Length > i && states[i] is { } s) s.text = item.Selected ? Selected : item.Bought ? Owned : "";
        }
    }

    public static string Row(int index) => "Row " + index.ToString(CultureInfo.InvariantCulture);
}
