/*
 * Pins down the coin inventory: loading its JSON document and balance from prefs, buying,
 * selecting, and writing both back. Tests of the component go through Make, which seeds the prefs
 * and adds it, then compare the live state from InventoryItems.Of(G) with the saved text, since
 * the two must agree after a purchase. A restart is played by making the inventory again over the
 * same prefs. The last tests press the menu tab's buttons through ShopRun, where greyed buttons
 * and notices stand in front of the same purchases.
 */
using System.Text.Json.Nodes;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Shop;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Shop;

/// <summary>
/// xUnit builds a new instance for each test case, so every case gets its own host and prefs, and
/// Dispose ends them.
/// </summary>
public sealed class InventoryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine.Core.Game G => _host.Game;

    /// <summary>
    /// The prefs must be written before the component is added, because adding it loads them: the
    /// tests read the list straight after, with no frame run. A null argument leaves that pref
    /// untouched, so a bare Make() starts from defaults on a new host and from the saved state on a
    /// used one.
    /// </summary>
    private InventoryItems Make(string? document = null, int? coins = null)
    {
        if (document is not null) G.Prefs.SetString(PrefKeys.Items, document);
        if (coins is { } c) G.Prefs.SetInt(PrefKeys.Coins, c);
        return G.CreateObject("inventory").Add<InventoryItems>();
    }

    /// <summary>
    /// The price is pasted in as raw JSON rather than as a quoted string, so a case can give 159.99
    /// or 1e3 exactly as written. Names are not escaped, so they must hold no quotes or
    /// backslashes.
    /// </summary>
    private static string Doc(params (string Name, bool Bought, bool Selected, string Price)[] items) =>
        "{\"Items\":[" + string.Join(",", items.Select(i =>
            $"{{\"name\":\"{i.Name}\",\"bought\":{(i.Bought ? "true" : "false")},\"selected\":{(i.Selected ? "true" : "false")},\"price\":{i.Price}}}")) + "]}";

    /// <summary>
    /// Parses the text in prefs anew on each call, so it shows what was really saved and not what
    /// the live list holds.
    /// </summary>
    private JsonArray Stored() => (JsonArray)JsonNode.Parse(G.Prefs.GetString(PrefKeys.Items))!["Items"]!;

    [Fact]
    public void The_first_start_writes_the_default_document_and_coins()
    {
        var inv = Make();
        Assert.Same(inv, InventoryItems.Of(G).Instance);
        Assert.Equal(InventoryItems.DefaultDocument, G.Prefs.GetString(PrefKeys.Items));
        Assert.Equal(115100, G.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(115100, InventoryItems.Of(G).Coins);
        Assert.Equal(["Default Pig", "Devil Pig", "Third Pig", "Fourth Pig"], InventoryItems.Of(G).Items.Select(i => i.Name).ToArray());
        Assert.Equal([0, 1010, 159, 159], InventoryItems.Of(G).Items.Select(i => i.Price).ToArray());
        Assert.Equal([true, false, false, false], InventoryItems.Of(G).Items.Select(i => i.Bought).ToArray());
        Assert.All(InventoryItems.Of(G).Items, i => Assert.False(i.Selected));
        // Index 0 is also the answer when nothing is selected, so the index alone can't tell that
        // from a selected first item. The check on Selected just above settles it.
        Assert.Equal(0, InventoryItems.Of(G).SelectedItemIndex);
    }

    [Fact]
    public void Buying_the_devil_pig_charges_owns_selects_and_stores()
    {
        var inv = Make();
        inv.BuyItem(1);
        // 115100 - 1010 = 114090, in the live balance and in the prefs alike.
        Assert.Equal(114090, InventoryItems.Of(G).Coins);
        Assert.Equal(114090, G.Prefs.GetInt(PrefKeys.Coins));
        Assert.True(InventoryItems.Of(G).Items[1].Bought);
        Assert.True(InventoryItems.Of(G).Items[1].Selected);
        Assert.Equal(1, InventoryItems.Of(G).SelectedItemIndex);
        var stored = Stored();
        Assert.True((bool)stored[1]!["bought"]!);
        Assert.True((bool)stored[1]!["selected"]!);
        // Counts over the whole stored array, so a selection left behind on another item would
        // fail here.
        Assert.Equal(1, stored.Count(i => (bool)i!["selected"]!));
        // A restart reads it back.
        InventoryItems.Of(G).Reset();
        Make();
        Assert.Equal(1, InventoryItems.Of(G).SelectedItemIndex);
        Assert.Equal(114090, InventoryItems.Of(G).Coins);
        Assert.True(InventoryItems.Of(G).Items[1].Bought);
    }

    /// <summary>
    /// The edge of the price, 1010: exactly that many coins is enough and leaves 0, one coin fewer
    /// is refused and stays at 1009.
    /// </summary>
    [Theory]
    [InlineData(1010, true, 0)]
    [InlineData(1009, false, 1009)]
    [InlineData(0, false, 0)]
    public void A_purchase_needs_the_price_in_coins(int coins, bool bought, int after)
    {
        var inv = Make(InventoryItems.DefaultDocument, coins);
        string before = G.Prefs.GetString(PrefKeys.Items);
        inv.BuyItem(1);
        Assert.Equal(after, InventoryItems.Of(G).Coins);
        Assert.Equal(after, G.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(bought, InventoryItems.Of(G).Items[1].Bought);
        Assert.Equal(bought, InventoryItems.Of(G).Items[1].Selected);
        // A refused purchase must leave the stored text identical, not merely equal in meaning.
        if (!bought) Assert.Equal(before, G.Prefs.GetString(PrefKeys.Items));
    }

    /// <summary>
    /// One case repeats a member inside an item, the other repeats Items at the top. JsonNode.Parse
    /// can let a repeated member through and throw only when the object's members are looked up, so
    /// the load has to meet that failure itself instead of leaving it for a purchase.
    /// </summary>
    [Theory]
    [InlineData("{\"Items\":[{\"name\":\"N\",\"name\":\"M\",\"bought\":false,\"selected\":false,\"price\":100}]}")]
    [InlineData("{\"Items\":[{\"name\":\"N\",\"bought\":false,\"selected\":false,\"price\":100}],\"Items\":[]}")]
    public void A_document_with_a_repeated_member_is_a_bad_document_and_a_purchase_takes_no_coins(string document)
    {
        var inv = Make(document, 300);

        Assert.NotNull(InventoryItems.Of(G).LoadError);
        Assert.Empty(InventoryItems.Of(G).Items);
        // The caller gets the exception, and the checks that follow prove that it came before any
        // coin was taken or text rewritten.
        Assert.ThrowsAny<Exception>(() => inv.BuyItem(0));
        Assert.Equal(300, InventoryItems.Of(G).Coins);
        Assert.Equal(300, G.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(document, G.Prefs.GetString(PrefKeys.Items));
        // The failed load is reported through LoadError, not as an exception counted by the game.
        Assert.Equal(0, G.ExceptionCount);
    }

    [Fact]
    public void A_purchase_whose_document_cannot_be_made_changes_neither_the_coins_nor_the_document()
    {
        // 5000 coins cover the price of 1010, so a lack of coins can't be what stops this
        // purchase.
        var inv = Make(InventoryItems.DefaultDocument, 5000);
        string before = G.Prefs.GetString(PrefKeys.Items);
        // The loaded node view gone bad (as a repeated member made it before): the purchase must not begin.
        inv.itemsData = null;

        Assert.ThrowsAny<Exception>(() => inv.BuyItem(1));

        Assert.Equal(5000, InventoryItems.Of(G).Coins);
        Assert.Equal(5000, G.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(before, G.Prefs.GetString(PrefKeys.Items));
        Assert.False(InventoryItems.Of(G).Items[1].Bought);
    }

    [Fact]
    public void Buying_an_owned_item_charges_again_and_selects_it()
    {
        var inv = Make();
        // The first pig is owned already and costs 0, so this only selects it. The two purchases
        // of item 2 then take 159 each, leaving 114782: BuyItem itself does not turn away an owned
        // item, only the tab's greyed button does.
        inv.BuyItem(0);
        inv.BuyItem(2);
        inv.BuyItem(2);
        Assert.Equal(115100 - 159 - 159, InventoryItems.Of(G).Coins);
        Assert.True(InventoryItems.Of(G).Items[2].Selected);
        Assert.False(InventoryItems.Of(G).Items[0].Selected);
    }

    [Fact]
    public void Two_selected_items_load_as_the_later_one_and_the_next_selection_clears_both()
    {
        // Items a and c are both marked selected, and the later one, index 2, wins. Selecting b
        // must then clear a as well as c, in the list and in the stored text, or the next load
        // would find more than one again.
        var inv = Make(Doc(("a", true, true, "1"), ("b", true, false, "2"), ("c", true, true, "3")), 10);
        Assert.Equal(2, InventoryItems.Of(G).SelectedItemIndex);
        inv.SelectItem(1);
        Assert.Equal([false, true, false], InventoryItems.Of(G).Items.Select(i => i.Selected).ToArray());
        Assert.Equal([false, true, false], Stored().Select(i => (bool)i!["selected"]!).ToArray());
        Assert.Equal(1, InventoryItems.Of(G).SelectedItemIndex);
    }

    /// <summary>
    /// The negative case tells truncation from flooring: -3.7 gives -3, where flooring would give
    /// -4. The largest int must load unharmed, and an exponent is accepted when the value fits.
    /// </summary>
    [Theory]
    [InlineData("159.99", 159)]
    [InlineData("10.5", 10)]
    [InlineData("-3.7", -3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("1e3", 1000)]
    public void A_price_loads_truncated_toward_zero(string price, int loaded)
    {
        Make(Doc(("x", false, false, price)), 5);
        Assert.Equal(loaded, Assert.Single(InventoryItems.Of(G).Items).Price);
    }

    /// <summary>
    /// Each row pairs a document with the reason it is bad. The last two rows put a sound item
    /// first, so a loader that kept what it had read before the failure would leave one item in the
    /// list and be caught. The price -2147483649 is one below the smallest int.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "not json at all", "not JSON" },
        { "[1,2]", "an array, not an object" },
        { "{}", "no Items member" },
        { "{\"Items\":5}", "Items is not an array" },
        { "{\"Items\":[{\"name\":\"x\",\"bought\":true,\"selected\":false,\"price\":\"cheap\"}]}", "a price that is text" },
        { "{\"Items\":[{\"name\":\"x\",\"bought\":true,\"selected\":false,\"price\":1e12}]}", "a price past int32" },
        { "{\"Items\":[{\"name\":\"x\",\"bought\":true,\"selected\":false,\"price\":-2147483649}]}", "a price below int32" },
        { "{\"Items\":[{\"name\":\"x\",\"bought\":true,\"selected\":false}]}", "no price" },
        { "{\"Items\":[{\"name\":\"x\",\"bought\":\"yes\",\"selected\":false,\"price\":1}]}", "bought is text" },
        { "{\"Items\":[{\"name\":\"ok\",\"bought\":true,\"selected\":true,\"price\":1},7]}", "an item that is not an object" },
        { "{\"Items\":[{\"name\":\"ok\",\"bought\":true,\"selected\":true,\"price\":1}", "cut short" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_leaves_the_list_empty_and_the_text_in_place(string document, string why)
    {
        var inv = Make(document, 300);
        Assert.Empty(InventoryItems.Of(G).Items);
        Assert.NotNull(InventoryItems.Of(G).LoadError);
        // The unreadable text stays in prefs as it was; replacing it with the default document
        // would destroy what the player had.
        Assert.Equal(document, G.Prefs.GetString(PrefKeys.Items));
        Assert.Equal(300, InventoryItems.Of(G).Coins);
        Assert.Equal(0, InventoryItems.Of(G).SelectedItemIndex);
        // No half-loaded document is kept to be written back over the stored text.
        Assert.Null(inv.itemsData);
        // The reason serves only as the message shown when this check fails.
        Assert.True(G.Log.Contains("inventory"), why);
    }

    [Fact]
    public void A_long_document_edited_in_place_writes_back_whole()
    {
        // Item i is priced i + 0.25, even ones are owned and number 7 is selected. The invariant
        // culture keeps the decimal point; a culture with a decimal comma would make the JSON
        // invalid.
        var items = Enumerable.Range(0, 300).Select(i => ($"Pig {i}", i % 2 == 0, i == 7, (i + 0.25).ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var inv = Make(Doc(items), 1_000_000);
        Assert.Equal(7, InventoryItems.Of(G).SelectedItemIndex);
        // Number 299 is odd and so not yet owned. Its price of 299.25 is charged as 299, leaving
        // 999701 coins.
        inv.BuyItem(299);
        var stored = Stored();
        Assert.Equal(300, stored.Count);
        Assert.Equal("Pig 150", (string)stored[150]!["name"]!);
        // The live price is cut to 150, yet the stored one keeps its fraction: a purchase edits
        // the loaded document and must not write the truncated prices over it.
        Assert.Equal(150.25, (double)stored[150]!["price"]!);
        // Lists each selected index, so it also proves that number 7 was cleared.
        Assert.Equal([299], Enumerable.Range(0, 300).Where(i => (bool)stored[i]!["selected"]!).ToArray());
        Assert.True((bool)stored[299]!["bought"]!);
        InventoryItems.Of(G).Reset();
        Make();
        Assert.Equal(300, InventoryItems.Of(G).Items.Count);
        Assert.Equal(299, InventoryItems.Of(G).SelectedItemIndex);
        Assert.Equal(1_000_000 - 299, InventoryItems.Of(G).Coins);
    }

    /// <summary>
    /// Both hosts are alive at once, and the purchase in the first comes before the second loads.
    /// Balance, selection or ownership held in statics would leak across and show up in the second
    /// game.
    /// </summary>
    [Fact]
    public void Two_games_keep_inventories_of_their_own()
    {
        using var other = new HeadlessHost();
        Make(InventoryItems.DefaultDocument, 500).BuyItem(2);
        other.Game.Prefs.SetString(PrefKeys.Items, InventoryItems.DefaultDocument);
        other.Game.Prefs.SetInt(PrefKeys.Coins, 9000);
        var second = other.Game.CreateObject("inventory").Add<InventoryItems>();

        Assert.Equal(500 - 159, InventoryItems.Of(G).Coins);
        Assert.Equal(2, InventoryItems.Of(G).SelectedItemIndex);
        Assert.Equal(9000, InventoryItems.Of(other.Game).Coins);
        Assert.Equal(0, InventoryItems.Of(other.Game).SelectedItemIndex);
        Assert.False(InventoryItems.Of(other.Game).Items[2].Bought);
        Assert.Same(second, InventoryItems.Of(other.Game).Instance);
        Assert.NotSame(second, InventoryItems.Of(G).Instance);
    }

    [Fact]
    public void A_second_inventory_replaces_the_shared_list_with_a_fresh_load()
    {
        var first = Make();
        first.BuyItem(3);
        // Loads over the prefs the first inventory has just written, so the purchase of item 3
        // survives although the component is new.
        var second = Make();
        Assert.Same(second, InventoryItems.Of(G).Instance);
        Assert.Equal(3, InventoryItems.Of(G).SelectedItemIndex);
        Assert.True(InventoryItems.Of(G).Items[3].Bought);
        Assert.Equal(115100 - 159, InventoryItems.Of(G).Coins);
    }

    [Fact]
    public void The_menu_s_pigs_for_coins_tab_lists_the_items_and_buys_them()
    {
        using var shop = new ShopRun();
        shop.Open();
        // The inventory does not exist until its tab is first opened, so the prefs are not read
        // before then.
        Assert.Null(InventoryItems.Of(shop.Game).Instance);
        Assert.True(shop.Game.Need(ShopPanel.ItemsTabName).Need<Button>().Click());
        shop.Host.Frames(2);
        var g = shop.Game;
        Assert.False(g.Find(ShopPanel.SkinsPageName) is not null);
        Assert.Equal("115100", g.Need("InventoryCoins").Need<Label>().text);
        var page = g.Need(ShopPanel.ItemsPageName);
        var row1 = page.FindChild(InventoryView.Row(1))!;
        Assert.Equal("Devil Pig", row1.FindChild("Name")!.Need<Label>().text);
        Assert.Equal("1010", row1.FindChild("Price")!.Need<Label>().text);
        Assert.Equal(InventoryView.Owned, page.FindChild(InventoryView.Row(0))!.FindChild("State")!.Need<Label>().text);
        // The page has more rows than the default document has items; the fifth row is hidden
        // rather than left blank.
        Assert.False(page.FindChild(InventoryView.Row(4))!.ActiveSelf);
        // SELECT needs the item owned; BUY charges and selects.
        Assert.True(row1.FindChild("Select")!.Need<Button>().Click());
        Assert.False(InventoryItems.Of(shop.Game).Items[1].Selected);
        // The row found before the purchase is used again after it, so a purchase must update rows
        // in place and not rebuild them.
        Assert.True(row1.FindChild("Buy")!.Need<Button>().Click());
        shop.Host.Frames(1);
        Assert.Equal("114090", g.Need("InventoryCoins").Need<Label>().text);
        Assert.Equal(InventoryView.Selected, row1.FindChild("State")!.Need<Label>().text);
        // The skin shop's money is another balance.
        Assert.Equal(0, shop.Money);
    }

    [Fact]
    public void The_tab_shows_each_items_picture_and_the_selected_one_greys_buy_when_owned_and_says_why_select_is_refused()
    {
        using var shop = new ShopRun();
        shop.Open();
        Assert.True(shop.Game.Need(ShopPanel.ItemsTabName).Need<Button>().Click());
        shop.Host.Frames(2);
        var g = shop.Game;
        var page = g.Need(ShopPanel.ItemsPageName);
        // Looks the row up by name on each call, with the page itself held for the whole test.
        SceneObject Row(int i) => page.FindChild(InventoryView.Row(i))!;
        var notice = g.Need("InventoryNotice").Need<Label>();
        var display = g.Need(ShopPanel.ItemDisplayName);
        for (int i = 0; i < 4; i++)
            Assert.Equal(InventoryItems.Of(shop.Game).Items[i].Name, InventoryView.PictureIn(Row(i).FindChild("Picture")!));
        // SelectedItemIndex reads 0 here though nothing is selected, so the display must go by the
        // Selected flags or it would show the first pig.
        Assert.Null(InventoryView.PictureIn(display.FindChild("Picture")!));
        Assert.Equal(InventoryView.NothingSelected, display.FindChild("Caption")!.Need<Label>().text);
        // Owned from the start: its BUY is greyed and does not answer.
        Assert.False(Row(0).FindChild("Buy")!.Need<Button>().interactable);
        Assert.True(Row(1).FindChild("Buy")!.Need<Button>().interactable);

        // Click returns true because the button is enabled and answers. The refusal comes from the
        // ownership check behind it and shows as the notice.
        Assert.True(Row(1).FindChild("Select")!.Need<Button>().Click());
        shop.Host.Frames(1);
        Assert.Equal(InventoryView.NotOwned("Devil Pig"), notice.text);
        // The extra 0.2 seconds carries the clock past the end of the notice's time.
        shop.Host.Seconds(InventoryView.NoticeSeconds + 0.2f);
        Assert.Equal("", notice.text);

        Assert.True(Row(1).FindChild("Buy")!.Need<Button>().Click());
        shop.Host.Frames(2);
        Assert.False(Row(1).FindChild("Buy")!.Need<Button>().interactable);
        // A greyed button returns false from Click, so the 1010 coins are charged once. Calling
        // BuyItem directly would have charged again.
        Assert.False(Row(1).FindChild("Buy")!.Need<Button>().Click());
        Assert.Equal(115100 - 1010, InventoryItems.Of(shop.Game).Coins);
        Assert.Equal("Devil Pig", InventoryView.PictureIn(display.FindChild("Picture")!));
        Assert.Equal(InventoryView.SelectedCaption("Devil Pig"), display.FindChild("Caption")!.Need<Label>().text);

        Assert.True(Row(0).FindChild("Select")!.Need<Button>().Click());
        shop.Host.Frames(2);
        Assert.Equal("Default Pig", InventoryView.PictureIn(display.FindChild("Picture")!));
        var slot = display.FindChild("Picture")!;
        // A replaced picture may still be listed as a destroyed child, so only live children
        // count; more than one would mean that pictures pile up.
        Assert.Equal(1, Enumerable.Range(0, slot.ChildCount).Count(i => !slot.Child(i).IsDestroyed));
    }

    [Fact]
    public void Buy_without_enough_coins_says_so_and_changes_nothing()
    {
        // The prefs are set before the tab is opened, since that is when the inventory loads. 100
        // coins are 59 short of the third pig's 159.
        using var shop = new ShopRun(before: g => { g.Prefs.SetString(PrefKeys.Items, InventoryItems.DefaultDocument); g.Prefs.SetInt(PrefKeys.Coins, 100); });
        shop.Open();
        Assert.True(shop.Game.Need(ShopPanel.ItemsTabName).Need<Button>().Click());
        shop.Host.Frames(2);
        var row = shop.Game.Need(ShopPanel.ItemsPageName).FindChild(InventoryView.Row(2))!;
        Assert.True(row.FindChild("Buy")!.Need<Button>().Click());
        shop.Host.Frames(1);
        // The notice is built from the item's name, its price and the coins held, in that order.
        Assert.Equal(InventoryView.TooDear("Third Pig", 159, 100), shop.Game.Need("InventoryNotice").Need<Label>().text);
        Assert.False(InventoryItems.Of(shop.Game).Items[2].Bought);
        Assert.Equal(100, InventoryItems.Of(shop.Game).Coins);
    }
}
