using System.Text.Json;
using System.Text.Json.Nodes;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>
/// The item inventory: a JSON document under "Items" with its own balance under "Coins". The document is
/// kept in memory as parsed and edited in place, so a selection or purchase writes it back whole.
/// </summary>
public class InventoryItems : Component
{
    public const string DefaultDocument =
        "{\"Items\":[{\"name\":\"Default Pig\",\"bought\":true,\"selected\":false,\"price\":0},{\"name\":\"Devil Pig\",\"bought\":false,\"selected\":false,\"price\":1010},{\"name\":\"Third Pig\",\"bought\":false,\"selected\":false,\"price\":159},{\"name\":\"Fourth Pig\",\"bought\":false,\"selected\":false,\"price\":159}]}";
    public const int DefaultCoins = 115100;
    /// <summary>The document's one member: the array of items.</summary>
    public const string ItemsMember = "Items";

    public static InventoryItems? Instance { get; set; }
    public static int SelectedItemIndex { get; set; }
    public static List<ShopItem> Items { get; private set; } = [];
    public static int Coins { get; set; }

    /// <summary>Why the stored document was not loaded, or null when it was.</summary>
    public static string? LoadError { get; private set; }

    [NotCopied] public JsonObject? itemsData;

    /// <summary>Puts the shared state back as before any inventory was made (tests share it).</summary>
    public static void ResetShared()
    {
        Instance = null;
        SelectedItemIndex = 0;
        Items = [];
        Coins = 0;
        LoadError = null;
    }

    protected override void OnCreated() => Load();

    public void Load()
    {
        Instance = this;
        var prefs = Game.Prefs;
        if (!prefs.HasKey(PrefKeys.Items))
        {
            prefs.SetString(PrefKeys.Items, DefaultDocument);
            prefs.SetInt(PrefKeys.Coins, DefaultCoins);
        }
        Coins = prefs.GetInt(PrefKeys.Coins);
        Items = [];
        itemsData = null;
        LoadError = null;
        try
        {
            var doc = JsonNode.Parse(prefs.GetString(PrefKeys.Items)) as JsonObject
                ?? throw new FormatException("the document is not an object");
            if (doc[ItemsMember] is not JsonArray array) throw new FormatException("no \"Items\" array");
            var records = new List<ShopItem>(array.Count);
            int selected = -1;
            for (int i = 0; i < array.Count; i++)
            {
                var record = Read(array[i] as JsonObject ?? throw new FormatException($"item {i} is not an object"), i);
                records.Add(record);
                if (record.Selected) selected = i;
            }
            // Only a whole document replaces the list: a bad item leaves it empty, as a bad document does.
            Items = records;
            itemsData = doc;
            if (selected >= 0) SelectedItemIndex = selected;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            LoadError = ex.Message;
            Game.Log.Once(LogLevel.Warning, "inventory-document", $"inventory: the stored \"Items\" is not a usable document ({ex.Message}); the list stays empty and the text is kept");
        }
    }

    private static ShopItem Read(JsonObject item, int index)
    {
        bool bought = item["bought"]?.GetValue<bool>() ?? throw Missing(index, "bought");
        bool selected = item["selected"]?.GetValue<bool>() ?? throw Missing(index, "selected");
        var priceNode = item["price"] ?? throw Missing(index, "price");
        if (priceNode.GetValueKind() != JsonValueKind.Number) throw new FormatException($"item {index}: \"price\" is not a number");
        double raw = priceNode.GetValue<double>();
        double truncated = Math.Truncate(raw);
        if (!(truncated >= int.MinValue && truncated <= int.MaxValue)) throw new OverflowException($"item {index}: \"price\" {raw} does not fit an int32");
        string name = item["name"]?.GetValue<string>() ?? throw Missing(index, "name");
        return new ShopItem(bought, selected, (int)truncated, name);
    }

    private static FormatException Missing(int index, string member) => new($"item {index}: no \"{member}\"");

    public void SelectItem(int index)
    {
        var array = Array();
        for (int i = 0; i < Items.Count; i++)
        {
            if (!Items[i].Selected) continue;
            Items[i].Selected = false;
            array[i]!["selected"] = false;
        }
        Items[index].Selected = true;
        array[index]!["selected"] = true;
        SelectedItemIndex = index;
        Game.Prefs.SetString(PrefKeys.Items, itemsData!.ToJsonString());
        Game.Prefs.Save();
    }

    public void BuyItem(int index)
    {
        var array = Array();
        if (!SubtractCoins(Items[index].Price)) return;
        Items[index].Bought = true;
        array[index]!["bought"] = true;
        SelectItem(index);
    }

    public bool SubtractCoins(int value)
    {
        long balance = (long)Coins - value;
        if (balance < 0 || balance > int.MaxValue) return false;
        Coins = (int)balance;
        Game.Prefs.SetInt(PrefKeys.Coins, Coins);
        return true;
    }

    private JsonArray Array() =>
        itemsData?[ItemsMember] as JsonArray ?? throw new MissingContentException("not found: a loaded inventory document");

    /// <summary>One item of the document, as loaded.</summary>
    public sealed class ShopItem(bool bought, bool selected, int price, string name)
    {
        public bool Bought = bought;
        public bool Selected = selected;
        public int Price = price;
        public string Name = name;
    }
}
