using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>
/// The "Pigs for coins" tab: one row per item of the inventory (its picture, name, price, state) and its
/// coin balance, and the tab's own display with the selected item's picture. BUY is greyed on an item
/// already owned; a refused SELECT or BUY says why in the tab's notice for a while.
/// </summary>
public class InventoryView : Component
{
    public Label?[] names = [];
    public Label?[] prices = [];
    public Label?[] states = [];
    public SceneObject?[] rows = [];
    public Button?[] buys = [];
    /// <summary>Where each row's picture goes.</summary>
    public SceneObject?[] icons = [];
    /// <summary>The item assets, found by name; an item without one shows no picture.</summary>
    public Items[] pictures = [];
    /// <summary>The tab's own display: the selected item's picture and its caption.</summary>
    public SceneObject? display;
    public Label? displayCaption;
    public Label? coins;
    public Label? notice;
    public Color buyColor = new(0.2f, 0.5f, 0.25f);
    public Color ownedBuyColor = new(0.55f, 0.55f, 0.55f);

    public const string Selected = "SELECTED", Owned = "OWNED";
    public const string Unreadable = "The saved item list could not be read; it is kept as it was.";
    public const string NothingSelected = "NO PIG SELECTED YET";
    public const float NoticeSeconds = 2.5f;

    public static string SelectedCaption(string name) => "SELECTED: " + name;
    public static string NotOwned(string name) => "ONLY OWNED PIGS CAN BE SELECTED:\nBUY " + name + " FIRST";
    public static string TooDear(string name, int price, int coins) =>
        string.Create(CultureInfo.InvariantCulture, $"NOT ENOUGH COINS FOR {name}:\n{price} NEEDED, {coins} LEFT");

    [NotCopied] private string?[] _shown = [];
    [NotCopied] private string? _displayShown;
    [NotCopied] private string _message = "";
    [NotCopied] private double _messageUntil;

    /// <summary>What the notice says now (a refusal, or that the list could not be read), empty when nothing.</summary>
    public string Message => _message.Length > 0 && Game.Time.Now < _messageUntil ? _message : "";

    /// <summary>Buys the item of a row, when the row shows one and it is not owned yet.</summary>
    public void Buy(int row)
    {
        var state = InventoryItems.Of(Game);
        if (Get<InventoryItems>() is not { } inv || row >= state.Items.Count) return;
        var item = state.Items[row];
        if (item.Bought) return;
        if (state.Coins < item.Price) { Say(TooDear(item.Name, item.Price, state.Coins)); return; }
        inv.BuyItem(row);
        _message = "";
    }

    /// <summary>Selects the item of a row, when it is owned; otherwise says why not.</summary>
    public void Select(int row)
    {
        var state = InventoryItems.Of(Game);
        if (Get<InventoryItems>() is not { } inv || row >= state.Items.Count) return;
        var item = state.Items[row];
        if (!item.Bought) { Say(NotOwned(item.Name)); return; }
        inv.SelectItem(row);
        _message = "";
    }

    private void Say(string message)
    {
        _message = message;
        _messageUntil = Game.Time.Now + NoticeSeconds;
    }

    protected override void OnFrame()
    {
        var state = InventoryItems.Of(Game);
        var items = state.Items;
        if (coins is not null) coins.SetNumber(state.Coins);
        if (notice is not null) notice.text = state.LoadError is null ? Message : Unreadable;
        if (_shown.Length != icons.Length) _shown = new string?[icons.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < items.Count;
            if (rows[i] is { } row && row.ActiveSelf != shown) row.SetActive(shown);
            if (!shown) continue;
            var item = items[i];
            if (names.Length > i && names[i] is { } n) n.text = item.Name;
            if (prices.Length > i && prices[i] is { } p) p.SetNumber(item.Price);
            if (states.Length > i && states[i] is { } s) s.text = item.Selected ? Selected : item.Bought ? Owned : "";
            if (buys.Length > i && buys[i] is { } b)
            {
                b.interactable = !item.Bought;
                if (b.targetGraphic is { } g) g.color = item.Bought ? ownedBuyColor : buyColor;
            }
            if (icons.Length > i && icons[i] is { } slot && _shown[i] != item.Name)
            {
                Show(slot, item.Name);
                _shown[i] = item.Name;
            }
        }
        InventoryItems.ShopItem? chosen = null;
        foreach (var x in items) if (x.Selected) chosen = x;
        if (displayCaption is not null) displayCaption.text = chosen is null ? NothingSelected : SelectedCaption(chosen.Name);
        string? onDisplay = chosen?.Name;
        if (display is not null && _displayShown != onDisplay)
        {
            Show(display, onDisplay);
            _displayShown = onDisplay;
        }
    }

    /// <summary>The name of the item whose picture stands in a slot, or null when it is empty.</summary>
    public static string? PictureIn(SceneObject slot)
    {
        for (int i = 0; i < slot.ChildCount; i++)
        {
            var c = slot.Child(i);
            if (!c.IsDestroyed && c.Get<ItemPicture>() is { item.Length: > 0 } p) return p.item;
        }
        return null;
    }

    private void Show(SceneObject slot, string? name)
    {
        for (int i = slot.ChildCount - 1; i >= 0; i--)
            if (slot.Child(i).Get<ItemPicture>() is { } old)
            {
                // Gone from sight and from PictureIn at once; the object itself goes at the frame's end.
                old.item = "";
                old.Object.SetActive(false);
                Game.Destroy(old.Object);
            }
        if (name is null || Array.Find(pictures, p => p.name == name) is not { myobject: { } template }) return;
        var copy = Game.Instantiate(template, slot.Transform.Position, slot.Transform.Rotation, slot);
        copy.Add<ItemPicture>(p => p.item = name);
    }

    public static string Row(int index) => "Row " + index.ToString(CultureInfo.InvariantCulture);
}
