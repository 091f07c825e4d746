/*
 * Builds the shop panel and its opening button, and connects them to the components that do the
 * buying. Build makes the frame and tabs, SkinsPage and Tester fill the first tab, and ItemsPage
 * fills the second. Each page creates its widgets, then hands them to a view component (ShopView
 * or InventoryView) in arrays that share one index. Build looks up the display pig and the
 * button's slot by name and hangs the panel on ctx.MenuCanvas, so Title.Build and Stage.Build must
 * run before it.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Shop;

namespace PigSiege.Content.Menu;

/// <summary>
/// The shop: the SHOP button in the menu's lower left opens "ShopPanel" on the left of the view, with
/// two tabs. SKINS lists the five skins (bought with "money", put on the display under "maincharacter",
/// which turns by dragging) and a separate tester button with its own balance; PIGS FOR COINS lists the
/// item inventory with its own coins. The panel keeps the focus while open; Esc or the gamepad's east
/// button close it.
/// </summary>
public static class ShopPanel
{
    public const string ButtonName = "ShopButton";
    public const string PanelName = "ShopPanel";
    public const string SkinsTabName = "SkinsTab";
    public const string ItemsTabName = "PigsForCoinsTab";
    public const string SkinsPageName = "SkinsPage";
    public const string ItemsPageName = "PigsForCoinsPage";
    public const string NoMoneyName = "nomoney";
    public const string TesterName = "TesterButton";
    public const string TesterStandName = "Tester stand";
    public const string TesterSpotName = "Tester spot";
    public const string CloseName = "ShopClose";
    public const string ItemDisplayName = "ItemDisplay";
    /// <summary>
    /// The sixth row starts at -42 - 48 * 5 = -282 and is 44 high, so it ends at -326, just above
    /// the item display at -330. Another row would cover that display.
    /// </summary>
    public const int InventoryRows = 6;
    /// <summary>From the display to the tester's pig: behind and to the right, clear of the display pig.</summary>
    public static readonly Vector3 TesterOffset = new(16, 2, 60);
    public const int TesterBalance = 1000, TesterValue = 1, TesterId = 6;

    /// <summary>
    /// Read by the same index as ShopSkins.All, so the order must match and there must be a caption
    /// for each skin; a skin without one would stop the build with an index error.
    /// </summary>
    public static readonly string[] Captions = ["SKATER PIG", "FIREFIGHTER PIG", "MILKY PIG", "WATER PIG", "FLASH PIG"];

    private static readonly Color Card = new(0.98f, 0.9f, 0.72f), Ink = new(0.25f, 0.15f, 0.12f);
    private static readonly Color Entry = new(0.4f, 0.22f, 0.4f), Tab = new(0.35f, 0.3f, 0.45f), TabOn = new(0.7f, 0.34f, 0.1f);
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so offsets from TopCentre are
    /// negative to go down and offsets from RightMid are negative to go left.
    /// </summary>
    private static readonly Vector2 TopCentre = new(0.5f, 1), Left = new(0, 0.5f), RightMid = new(1, 0.5f);

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var templates = ctx.Templates.Skins;
        var display = game.Need(Names.MainCharacter);
        display.Add<SkinCarrier>();
        // A sibling of the display, not a child, so it takes on neither the display's turn nor its
        // scale. The world position is copied once, after parenting, so the parent's own scale
        // does not shift it.
        var location = game.CreateObject(Names.Location, display.Parent);
        location.Transform.Position = display.Transform.Position;

        var panel = UiKit.Image(game, ctx.MenuCanvas, PanelName, Left, new(24, 10), new(430, 640), Card, "panel").Object;
        UiKit.Label(game, panel, "ShopTitle", TopCentre, new(0, -14), new(400, 50), "SHOP", 44, Ink);
        var skinsTab = UiKit.Button(game, panel, SkinsTabName, TopCentre, new(-102, -70), new(196, 46), "SKINS", TabOn, 24);
        var itemsTab = UiKit.Button(game, panel, ItemsTabName, TopCentre, new(102, -70), new(196, 46), "PIGS FOR COINS", Tab, 19);

        var skinsPage = UiKit.Rect(game, panel, SkinsPageName, TopCentre, new(0, -120), new(410, 510));
        var itemsPage = UiKit.Rect(game, panel, ItemsPageName, TopCentre, new(0, -120), new(410, 510));

        var (entries, firstEntry) = SkinsPage(game, skinsPage, panel, templates);
        ItemsPage(game, itemsPage);

        var close = UiKit.Button(game, panel, CloseName, new(0.5f, 0), new(0, 14), new(200, 54), "BACK", new Color(0.3f, 0.3f, 0.4f), 26);
        // Keeps one page active and the other hidden, with the tab colours to match. The pages lie
        // at the same place, so both active at once would overlap.
        void Show(bool skins)
        {
            skinsPage.SetActive(skins);
            itemsPage.SetActive(!skins);
            skinsTab.targetGraphic!.color = skins ? TabOn : Tab;
            itemsTab.targetGraphic!.color = skins ? Tab : TabOn;
        }
        skinsTab.onClick.AddListener(() => Show(true));
        itemsTab.onClick.AddListener(() => Show(false));
        close.onClick.AddListener(() => panel.SetActive(false));
        // The first entry is on the SKINS page, which is the page in view whenever the panel
        // opens, so the focus never starts on a hidden button.
        panel.Add<FocusScope>(s => { s.first = firstEntry; s.back = () => panel.SetActive(false); });
        panel.Add<ShopManagerScript>();
        // "ShopMoney" is created inside SkinsPage, so this lookup has to come after that call.
        panel.Add<purchased>(p => { p.items = entries; p.moneytxt = game.Need("ShopMoney").Need<Label>(); });
        // The tabs were created with SKINS already in the lit colour, so hiding the other page is
        // enough to make the starting state agree with Show(true).
        itemsPage.SetActive(false);
        panel.SetActive(false);

        var slot = game.Need(MenuButtons.ShopSlotName);
        var open = UiKit.Button(game, slot, ButtonName, UiKit.Centre, Vector2.Zero, new(360, 90), "SHOP", new Color(0.72f, 0.32f, 0.1f), 38);
        // Each opening goes back to SKINS, whichever tab was in use when the panel was closed.
        open.onClick.AddListener(() => { panel.SetActive(true); Show(true); });
        // The click sound is optional: with no buttonsounds object at this moment the shop is
        // built without it. Only these four buttons get it here, not the skin entries, the tester,
        // BUY or SELECT.
        if (game.FindObjectOfType<Services.buttonsounds>() is { } click)
            foreach (var b in new[] { open, skinsTab, itemsTab, close }) b.onClick.AddListener(click.Buttonsound);
    }

    /// <summary>
    /// Makes one entry per skin, each with its own ShopList, and returns the entries for the
    /// purchased component and the first button for the panel's focus.
    /// </summary>
    private static (SceneObject?[] Entries, Button First) SkinsPage(Game game, SceneObject page, SceneObject panel, SkinTemplates templates)
    {
        UiKit.Label(game, page, "ShopMoneyCaption", TopCentre, new(-80, 0), new(150, 36), "MONEY", 26, Ink, TextAlign.MiddleRight);
        UiKit.Label(game, page, "ShopMoney", TopCentre, new(85, 0), new(150, 36), "0", 30, new Color(0.55f, 0.3f, 0.02f), TextAlign.MiddleLeft);
        // One notice shared by all the entries. The fifth entry starts at -44 - 62 * 4 = -292 and
        // ends at -348, so the notice at -352 and the tester at -390 just fit below.
        var notice = UiKit.Label(game, page, NoMoneyName, TopCentre, new(0, -352), new(400, 30), "NOT ENOUGH MONEY", 24, new Color(0.8f, 0.15f, 0.1f)).Object;

        var entries = new SceneObject?[ShopSkins.All.Length];
        var lists = new ShopList?[entries.Length];
        var states = new Label?[entries.Length];
        Button? first = null;
        for (int i = 0; i < entries.Length; i++)
        {
            var skin = ShopSkins.All[i];
            // "Image" in the name: a purchase hides the entry's price tag, its child at index 1.
            var button = UiKit.Button(game, page, "Image " + skin.Name, TopCentre, new(0, -44 - 62 * i), new(400, 56), "", Entry, 24);
            var o = button.Object;
            // The button's own label is child 0, so this must be the next child created to get
            // index 1. Anything added before it would be hidden by a purchase in its place.
            UiKit.Label(game, o, "PriceTag", RightMid, new(-12, 0), new(110, 44), skin.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, UiKit.Accent, TextAlign.MiddleRight);
            o.Child(0).Need<Label>().text = Captions[i];
            o.Child(0).Need<Label>().alignment = TextAlign.MiddleLeft;
            o.Child(0).Need<UiRect>().Place(Left, new(14, 0), new(250, 44));
            // Starts empty because it shares the right-hand spot with the price tag; text in both
            // would overlap.
            states[i] = UiKit.Label(game, o, "State", RightMid, new(-12, 0), new(130, 44), "", 18, Color.White, TextAlign.MiddleRight);
            var list = o.Add<ShopList>(l => { l.item = templates.Shop[i]; l.nomoney1 = notice; l.price = skin.Price; l.number = i; });
            // The switch runs now and binds a method of this entry's own list, so i is not
            // captured. Its order must follow ShopSkins.All: entry 1 gets FireFighterPig. Index 4
            // and anything above it gets FlashPig.
            button.onClick.AddListener(i switch
            {
                0 => list.SkaterPig,
                1 => list.FireFighterPig,
                2 => list.MilkyPig,
                3 => list.WaterPig,
                _ => list.FlashPig,
            });
            // A second listener, the same for each entry, registered after the skin's own method;
            // a click needs both.
            button.onClick.AddListener(list.Onclick);
            entries[i] = o;
            lists[i] = list;
            first ??= button;
        }
        // Hidden only after the loop; the lists hold a reference to it, so they need no lookup by
        // name to show it.
        notice.SetActive(false);

        var tester = Tester(game, page, templates);
        // Sits on the panel, not on the SKINS page, so it stays on an active object while the
        // other tab is showing. entries and states share the skin's index.
        panel.Add<ShopView>(v => { v.entries = lists; v.states = states; v.tester = tester.Tester; v.testerBalance = tester.Balance; v.testerCaption = tester.Caption; });
        // first is null only when ShopSkins.All is empty, so the shop needs at least one skin.
        return (entries, first!);
    }

    /// <summary>
    /// Makes the tester's button and the two objects it uses in the scene, and returns the labels
    /// that ShopView is given.
    /// </summary>
    private static (Tester Tester, Label Balance, Label Caption) Tester(Game game, SceneObject page, SkinTemplates templates)
    {
        var button = UiKit.Button(game, page, TesterName, TopCentre, new(0, -390), new(400, 48), "", new Color(0.2f, 0.32f, 0.36f), 20);
        var o = button.Object;
        o.Child(0).Need<Label>().text = ShopView.TesterForSale;
        o.Child(0).Need<Label>().alignment = TextAlign.MiddleLeft;
        o.Child(0).Need<UiRect>().Place(Left, new(14, 0), new(250, 40));
        var balance = UiKit.Label(game, o, "TesterBalance", RightMid, new(-12, 0), new(80, 40), "", 20, UiKit.Accent, TextAlign.MiddleRight);
        // Placed exactly over the balance label; both start empty, so only one of them should hold
        // text at a time.
        var owned = UiKit.Label(game, o, "TesterOwned", RightMid, new(-12, 0), new(80, 40), "", 20, Color.White, TextAlign.MiddleRight);

        // The tester shows its pig beside the display, in place of the stand tagged "Character".
        var display = game.Need(Names.MainCharacter);
        // Gets its world position after parenting, so TesterOffset counts in world units and is
        // not shrunk by the scaled parent.
        var spot = game.CreateObject(TesterSpotName, display.Parent);
        spot.Transform.Position = display.Transform.Position + TesterOffset;
        var stand = game.CreateObject(TesterStandName, display.Parent);
        stand.Tag = Tags.Character;
        stand.Transform.Position = spot.Transform.Position;
        var tester = o.Add<Tester>(t =>
        {
            t.itemobj = templates.Tester;
            t.yourButton = button;
            t.CharacterLoc = spot;
            // Despite its name, this field is given the tester's starting balance of 1000, not a
            // count of purchases.
            t.purchased = TesterBalance;
            t.value = TesterValue;
            t.charactersID = TesterId;
            t.ownedTxt = owned;
        });
        return (tester, balance, o.Child(0).Need<Label>());
    }

    /// <summary>
    /// Makes the item rows and keeps each kind of widget in its own array, where index i is always
    /// row i, then passes the arrays to InventoryView.
    /// </summary>
    private static void ItemsPage(Game game, SceneObject page)
    {
        UiKit.Label(game, page, "CoinsCaption", TopCentre, new(-80, 0), new(150, 36), "COINS", 26, Ink, TextAlign.MiddleRight);
        var coins = UiKit.Label(game, page, "InventoryCoins", TopCentre, new(85, 0), new(150, 36), "0", 30, new Color(0.55f, 0.3f, 0.02f), TextAlign.MiddleLeft);
        var rows = new SceneObject?[InventoryRows];
        var names = new Label?[InventoryRows];
        var prices = new Label?[InventoryRows];
        var states = new Label?[InventoryRows];
        var buys = new Button?[InventoryRows];
        var icons = new SceneObject?[InventoryRows];
        // Added before the rows because the BUY and SELECT listeners capture it; its fields are
        // set only after the loop, when the arrays are full.
        var view = page.Add<InventoryView>();
        for (int i = 0; i < InventoryRows; i++)
        {
            // Each listener needs its own copy: the shared i would be 6 for all of them after the
            // loop.
            int row = i;
            var r = UiKit.Image(game, page, InventoryView.Row(i), TopCentre, new(0, -42 - 48 * i), new(400, 44), new Color(1, 1, 1, 0.7f)).Object;
            icons[i] = UiKit.Rect(game, r, "Picture", Left, new(4, 0), new(40, 40));
            names[i] = UiKit.Label(game, r, "Name", Left, new(50, 7), new(112, 26), "", 16, Ink, TextAlign.MiddleLeft);
            states[i] = UiKit.Label(game, r, "State", Left, new(50, -13), new(110, 18), "", 14, new Color(0.1f, 0.4f, 0.1f), TextAlign.MiddleLeft);
            prices[i] = UiKit.Label(game, r, "Price", Left, new(156, 0), new(58, 36), "", 18, new Color(0.55f, 0.3f, 0.02f), TextAlign.MiddleRight);
            var buy = UiKit.Button(game, r, "Buy", RightMid, new(-96, 0), new(82, 38), "BUY", new Color(0.2f, 0.5f, 0.25f), 19);
            buy.onClick.AddListener(() => view.Buy(row));
            var select = UiKit.Button(game, r, "Select", RightMid, new(-6, 0), new(84, 38), "SELECT", new Color(0.22f, 0.4f, 0.62f), 16);
            select.onClick.AddListener(() => view.Select(row));
            rows[i] = r;
            // Only BUY is kept for the view; SELECT is reached through its listener alone.
            buys[i] = buy;
        }
        // The tab's own display, under the rows: the selected item's picture and what it is.
        var stand = UiKit.Image(game, page, ItemDisplayName, TopCentre, new(0, -330), new(400, 80), new Color(0.3f, 0.22f, 0.3f), "panel").Object;
        var shown = UiKit.Rect(game, stand, "Picture", Left, new(10, 0), new(70, 70));
        var caption = UiKit.Label(game, stand, "Caption", Left, new(100, 0), new(292, 40), "", 20, Color.White, TextAlign.MiddleLeft);
        var notice = UiKit.Label(game, page, "InventoryNotice", TopCentre, new(0, -412), new(404, 36), "", 13, new Color(0.7f, 0.1f, 0.05f));
        view.rows = rows;
        view.names = names;
        view.prices = prices;
        view.states = states;
        view.buys = buys;
        view.icons = icons;
        view.pictures = ItemPictures.Make(game);
        view.display = shown;
        view.displayCaption = caption;
        view.coins = coins;
        view.notice = notice;
        // Added last, when the view on the same page already has all its widgets.
        page.Add<InventoryItems>();
    }
}
