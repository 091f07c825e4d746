using System.Text.Json;
using System.Text.Json.Nodes;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>
/// The item inventory: a JSON document under "Items" with its own balance under "Coins". The document is
/// kept in memory as parsed and edited in place, so a selection or purchase writes it back whole. What it
/// loaded is kept once per game (<see cref="Of"/>), so it outlives the menu's scenes.
/// </summary>
public class InventoryItems : Component
{
    public const string DefaultDocument =
        "{\"Items\":[{\"name\":\"Default Pig\",\"bought\":true,\"selected\":false,\"price\":0},{\"name\":\"Devil Pig\",\"bought\":false,\"selected\":false,\"price\":1010},{\"name\":\"Third Pig\",\"bought\":false,\"selected\":false,\"price\":159},{\"name\":\"Fourth Pig\",\"bought\":false,\"selected\":false,\"price\":159}]}";
    public const int DefaultCoins = 115100;
    /// <summary>The document's one member: the array of items.</summary>
    public const string ItemsMember = "Items";

    [NotCopied] public JsonObject? itemsData;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The game's inventory state: the last inventory loaded, its items, selection and coins.</summary>
    public static Shared Of(Game game) => game.Part(static _ => new Shared());

    private Shared State => Of(Game);

    protected override void OnCreated() => Load();

    public void Load()
    {
        var state = State;
        state.Instance = this;
        var prefs = Game.Prefs;
        if (!prefs.HasKey(PrefKeys.Items))
        {
            prefs.SetString(PrefKeys.Items, DefaultDocument);
            prefs.SetInt(PrefKeys.Coins, DefaultCoins);
        }
        state.Coins = prefs.GetInt(PrefKeys.Coins);
        state.Items = [];
        itemsData = null;
        state.LoadError = null;
        try
        {
            // Read through the parsed elements, and keep the document as a node over them: the nodes are
            // made only for the items a selection edits, so a long list loads quickly.
            JsonElement root;
            // A member given twice is no document of ours: its node view would throw at the first edit.
            using (var parsed = JsonDocument.Parse(prefs.GetString(PrefKeys.Items), Strict)) root = parsed.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
            if (!root.TryGetProperty(ItemsMember, out var array) || array.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"Items\" array");
            var records = new List<ShopItem>(array.GetArrayLength());
            int selected = -1, i = 0;
            foreach (var element in array.EnumerateArray())
            {
                var record = Read(element, i);
                records.Add(record);
                if (record.Selected) selected = i;
                i++;
            }
            // Only a whole document replaces the list: a bad item leaves it empty, as a bad document does.
            state.Items = records;
            itemsData = JsonObject.Create(root);
            if (selected >= 0) state.SelectedItemIndex = selected;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            state.LoadError = ex.Message;
            Game.Log.Once(LogLevel.Warning, "inventory-document", $"inventory: the stored \"Items\" is not a usable document ({ex.Message}); the list stays empty and the text is kept");
        }
    }

    private static ShopItem Read(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"item {index} is not an object");
        bool bought = Flag(item, "bought", index);
        bool selected = Flag(item, "selected", index);
        if (!item.TryGetProperty("price", out var price)) throw Missing(index, "price");
        if (price.ValueKind != JsonValueKind.Number) throw new FormatException($"item {index}: \"price\" is not a number");
        double raw = price.GetDouble();
        double truncated = Math.Truncate(raw);
        if (!(truncated >= int.MinValue && truncated <= int.MaxValue)) throw new OverflowException($"item {index}: \"price\" {raw} does not fit an int32");
        if (!item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) throw Missing(index, "name");
        return new ShopItem(bought, selected, (int)truncated, name.GetString()!);
    }

    private static bool Flag(JsonElement item, string member, int index) =>
        item.TryGetProperty(member, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean()
            : throw Missing(index, member);

    private static FormatException Missing(int index, string member) => new($"item {index}: no usable \"{member}\"");

    public void SelectItem(int index)
    {
        var document = Edited(index, buy: false);
        Apply(index, buy: false);
        Game.Prefs.SetString(PrefKeys.Items, document);
        Game.Prefs.Flush();
    }

    /// <summary>
    /// All or nothing: the new document is made first; only then do the coins and the document
    /// change together, in memory and in one write of the file. A purchase that cannot be written whole
    /// takes no coins.
    /// </summary>
    public void BuyItem(int index)
    {
        var state = State;
        long balance = (long)state.Coins - state.Items[index].Price;
        if (balance < 0 || balance > int.MaxValue) return;
        var document = Edited(index, buy: true);
        Apply(index, buy: true);
        state.Coins = (int)balance;
        Game.Prefs.SetInt(PrefKeys.Coins, state.Coins);
        Game.Prefs.SetString(PrefKeys.Items, document);
        Game.Prefs.Flush();
    }

    // The document as it will be once item `index` is selected (and bought). Only the items whose flags
    // change are touched, and every touch is undone if any fails, so a failed edit leaves the document as
    // it was and nothing is written.
    private string Edited(int index, bool buy)
    {
        var array = itemsData?[ItemsMember] as JsonArray ?? throw new MissingContentException("not found: a loaded inventory document");
        var items = State.Items;
        if ((uint)index >= (uint)array.Count || array.Count != items.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var undo = new List<(JsonObject Item, string Member, JsonNode? Was)>();
        void Set(int i, string member, bool value)
        {
            var item = array[i] as JsonObject ?? throw new FormatException($"item {i} is not an object");
            undo.Add((item, member, item[member]?.DeepClone()));
            item[member] = value;
        }
        try
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i].Selected && i != index) Set(i, "selected", false);
            Set(index, "selected", true);
            if (buy) Set(index, "bought", true);
            return itemsData!.ToJsonString();
        }
        catch
        {
            for (int k = undo.Count - 1; k >= 0; k--) undo[k].Item[undo[k].Member] = undo[k].Was;
            throw;
        }
    }

    private void Apply(int index, bool buy)
    {
        var state = State;
        for (int i = 0; i < state.Items.Count; i++) state.Items[i].Selected = i == index;
        if (buy) state.Items[index].Bought = true;
        state.SelectedItemIndex = index;
    }

    /// <summary>What the game's inventories share: the one loaded last and what it loaded.</summary>
    public sealed class Shared
    {
        public InventoryItems? Instance { get; set; }
        public int SelectedItemIndex { get; set; }
        public List<ShopItem> Items { get; set; } = [];
        public int Coins { get; set; }

        /// <summary>Why the stored document was not loaded, or null when it was.</summary>
        public string? LoadError { get; set; }

        /// <summary>Back to before any inventory of the game was loaded, as at a fresh start.</summary>
        public void Reset()
        {
            Instance = null;
            SelectedItemIndex = 0;
            Items = [];
            Coins = 0;
            LoadError = null;
        }
    }

    /// <summary>One item of the document, as loaded.</summary>
    public sealed class ShopItem(bool bought, bool selected, int price, string name)
    {
        public bool Bought = bought;
        public bool Selected = selected;
        public int Price = price;
        public string Name = name;
    }
}
