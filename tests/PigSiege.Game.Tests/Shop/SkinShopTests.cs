/*
 * Runs the menu's skin shop through a ShopRun, which each test builds, mostly with a starting
 * balance and sometimes with a callback that stores values before the shop opens. The usual path
 * is Open, then Buy or a click on an entry, then some frames, after which the test reads the
 * money, the stored keys, the price tags and the object on display. The turning tests send mouse,
 * touch or gamepad input, or call DragStep, and compare the yaw before and after through Yaw and
 * Delta. OwnedWhenMade is a probe put on a skin's template, so that the copy made by a purchase
 * records what was stored at that moment.
 */
using System.Numerics;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Shop;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Shop;

/// <summary>The skin shop in the real menu: buying with "money", ownership, the display and the tester button.</summary>
public class SkinShopTests
{
    /// <summary>
    /// Each skin index except 1, the one whose ownership is stored beforehand in the test that uses
    /// this list.
    /// </summary>
    private static readonly int[] Others = [0, 2, 3, 4];

    /// <summary>
    /// The rows sit on both sides of the prices 600, 1000, 1100, 2500 and 2900: 600 buys skin 0 and
    /// leaves 0, 599 is one short and stays 599, and 5000 less 1100 leaves 3900 for skin 2.
    /// </summary>
    public static TheoryData<int, int, bool, int> Balances => new()
    {
        // skin, money before, bought, money after
        { 0, 600, true, 0 },
        { 0, 599, false, 599 },
        { 1, 1000, true, 0 },
        { 2, 5000, true, 3900 },
        { 3, 2499, false, 2499 },
        { 4, 2900, true, 0 },
        { 4, 0, false, 0 },
    };

    /// <summary>
    /// Checks each place that records a purchase: the balance, the entry's flag, the stored key,
    /// the price tag and the object on display. They must agree, and a refusal must leave the
    /// menu's own "pig" on show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Balances))]
    public void A_purchase_takes_the_price_when_the_balance_reaches_it(int skin, int money, bool bought, int after)
    {
        using var shop = new ShopRun(money);
        shop.Open();
        shop.Buy(skin);
        shop.Host.Frames(1);
        Assert.Equal(after, shop.Money);
        Assert.Equal(bought, shop.Entry(skin).purchased);
        Assert.Equal(bought ? 1 : 0, shop.Game.Prefs.GetInt(ShopSkins.All[skin].OwnedKey));
        Assert.Equal(!bought, shop.PriceTag(skin).ActiveSelf);
        Assert.Equal(bought ? ShopRun.CloneName(skin) : "pig", shop.Shown.Name);
        // The notice is read from entry 0 whichever skin was refused, so a refused skin 3 must
        // raise it there as well.
        Assert.Equal(!bought, shop.Entry(0).nomoney1!.ActiveSelf);
        // The money write goes through the checked store, with its digest.
        Assert.Equal(shop.Game.CheckedPrefs.ComputeDigest(after), shop.Game.Prefs.GetString(Engine.Preferences.CheckedPreferences.DigestKeyFor(PrefKeys.Money)));
    }

    /// <summary>
    /// The order matters here, so the end state alone is not enough: the probe on the copy reads
    /// the owned key while the purchase is still running.
    /// </summary>
    [Fact]
    public void The_new_skin_is_on_display_before_its_ownership_is_stored()
    {
        using var shop = new ShopRun(5000);
        shop.Open();
        Assert.True(shop.Entry(0).item!.IsTemplate);
        // The probe goes on the template, with its key set, before the purchase, because the copy
        // takes its components from there.
        shop.Entry(0).item!.Add<OwnedWhenMade>(p => p.key = ShopSkins.Skater.OwnedKey);
        shop.Buy(0);
        var made = shop.Game.Need(ShopRun.CloneName(0)).Need<OwnedWhenMade>();
        // The probe starts at -1, so 0 can only come from a read of the store that found the skin
        // not yet owned.
        Assert.Equal(0, made.seen);
        // Dragging needs both components enabled: the press has to land on the box collider, and
        // RotateCharacter does not turn while it is disabled.
        Assert.True(made.Get<RotateCharacter>()!.Enabled);
        Assert.True(made.Get<BoxCollider>()!.Enabled);
        Assert.Equal(1, shop.Game.Prefs.GetInt(ShopSkins.Skater.OwnedKey));
        Assert.True(shop.Entry(0).equipped);
    }

    /// <summary>
    /// The price of 1000 is taken once, 5000 to 4000; the second Buy must leave both the balance
    /// and the skin on display as they are.
    /// </summary>
    [Fact]
    public void An_owned_skin_is_not_bought_again()
    {
        using var shop = new ShopRun(5000);
        shop.Open();
        shop.Buy(1);
        shop.Host.Frames(1);
        Assert.Equal(4000, shop.Money);
        shop.Buy(1);
        shop.Host.Frames(1);
        Assert.Equal(4000, shop.Money);
        Assert.Equal(ShopRun.CloneName(1), shop.Shown.Name);
    }

    /// <summary>
    /// Owned and on display are separate states. The stored key sets purchased and hides the price
    /// tag on opening, but equipped stays false and the pig stays until the entry's button is
    /// clicked.
    /// </summary>
    [Fact]
    public void Opening_the_shop_marks_stored_skins_owned_without_changing_the_display()
    {
        // With a balance of 0, the click further down can only succeed if showing an owned skin
        // costs nothing.
        using var shop = new ShopRun(0, g => g.CheckedPrefs.SetInt(PrefKeys.FireFighterPig, 1));
        shop.Open();
        Assert.True(shop.Entry(1).purchased);
        Assert.False(shop.PriceTag(1).ActiveSelf);
        Assert.All(Others, i => Assert.False(shop.Entry(i).purchased));
        Assert.All(Others, i => Assert.True(shop.PriceTag(i).ActiveSelf));
        Assert.Equal("pig", shop.Shown.Name);
        Assert.False(shop.Entry(1).equipped);
        // An owned entry's button puts it on display, free.
        Assert.True(shop.EntryObject(1).Need<Button>().Click());
        shop.Host.Frames(1);
        Assert.Equal(ShopRun.CloneName(1), shop.Shown.Name);
        Assert.Equal(0, shop.Money);
    }

    /// <summary>
    /// A price of 1 is stored for each skin before the shop opens. If the purchase used it, 600
    /// would fall to 599; ending at 0 shows that the real price of 600 was charged.
    /// </summary>
    [Fact]
    public void Stored_prices_are_overwritten_before_any_purchase_reads_them()
    {
        using var shop = new ShopRun(600, g =>
        {
            foreach (var s in ShopSkins.All) g.CheckedPrefs.SetInt(s.PriceKey, 1);
        });
        Assert.Equal(1, shop.Game.Prefs.GetInt(ShopSkins.Skater.PriceKey));
        shop.Open();
        Assert.All(ShopSkins.All, s => Assert.Equal(s.Price, shop.Game.Prefs.GetInt(s.PriceKey)));
        // The prices are spelled out because the check above compares the store with the same
        // list, and would still pass if a price in that list changed.
        Assert.Equal([600, 1000, 1100, 2500, 2900], ShopSkins.All.Select(s => s.Price).ToArray());
        shop.Buy(0);
        Assert.Equal(0, shop.Money);
    }

    /// <summary>
    /// Onclick displays a skin only when it is owned and not already shown. Skin 2 is bought first
    /// for 1100, hence 3900, while skin 3 is left unowned and the full 5000 must remain.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Onclick_on_a_shown_or_unowned_entry_changes_nothing(bool shown)
    {
        using var shop = new ShopRun(5000);
        shop.Open();
        if (shown)
        {
            shop.Buy(2);
            shop.Host.Frames(2);
        }
        var before = shop.Shown;
        int children = shop.Display.ChildCount;
        shop.Entry(shown ? 2 : 3).Onclick();
        shop.Host.Frames(2);
        // The same object, still alive, with an unchanged child count rules out both a replaced
        // copy and a second one beside it.
        Assert.Same(before, shop.Shown);
        Assert.False(before.IsDestroyed);
        Assert.Equal(children, shop.Display.ChildCount);
        Assert.Equal(shown ? 3900 : 5000, shop.Money);
    }

    /// <summary>
    /// Looks on either side of the limit: the notice is still up 1.9 seconds after the refusal and
    /// gone at 2.1. Skin 4 costs 2900, so 10 is refused.
    /// </summary>
    [Fact]
    public void The_notice_shows_for_two_seconds_after_a_refused_purchase()
    {
        using var shop = new ShopRun(10);
        shop.Open();
        shop.Buy(4);
        var notice = shop.Entry(0).nomoney1!;
        shop.Host.Seconds(1.9f);
        Assert.True(notice.ActiveSelf);
        shop.Host.Seconds(0.2f);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(10, shop.Money);
    }

    [Fact]
    public void The_shop_shows_the_balance_and_each_entry_s_state()
    {
        using var shop = new ShopRun(1234);
        shop.Open();
        var money = shop.Game.Need("ShopMoney").Need<Label>();
        Assert.Equal("1234", money.text);
        shop.Buy(0);
        shop.Host.Frames(2);
        Assert.Equal("634", money.text);
        Assert.Equal(ShopView.OnShow, shop.EntryObject(0).FindChild("State")!.Need<Label>().text);
        Assert.Equal("", shop.EntryObject(1).FindChild("State")!.Need<Label>().text);
        // The manager's money field still holds the balance from the opening although 600 has been
        // spent, so it must not be read as the current balance.
        Assert.Equal(1234, shop.Panel.Need<ShopManagerScript>().money);
    }

    /// <summary>
    /// The same drag is made by touch and by mouse, and both must give the same turn, compared to
    /// two decimals.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_the_shown_skin_one_unit_of_mouse_x_turns_it_by_about_minus_7_85_degrees(bool touch)
    {
        using var shop = new ShopRun(600);
        shop.Open();
        shop.Buy(0);
        shop.Host.Frames(2);
        var skin = shop.Shown;
        var cam = Engine.Rendering.Camera.Main(shop.Game)!;
        var input = Input.Of(shop.Game);
        // The press must land on the skin's collider, not beside it.
        var centre = cam.WorldToScreenPoint(skin.Need<BoxCollider>().WorldBoundingSphere().Center);
        var at = new Vector2(centre.X, centre.Y);
        // 10 pixels to the right is one unit of "Mouse X".
        var oneUnit = new Vector2(1 / input.PointerAxisScale, 0);
        // The mouse rests on the spot for a frame before the button goes down, so the jump there
        // is over when the press starts. A touch begins where it lands and needs no such frame.
        void Down(Vector2 p) { if (touch) input.SetTouch(1, p); else { input.SetPointerPosition(p); shop.Host.Frames(1); input.SetPointerButton(PointerButton.Left, true); } }
        void Move(Vector2 p) { if (touch) input.SetTouch(1, p); else input.SetPointerPosition(p); }
        void Up() { if (touch) input.EndTouch(1); else input.SetPointerButton(PointerButton.Left, false); }

        Down(at);
        shop.Host.Frames(1);
        // Read after the frame with the press, so that only the move that follows is measured.
        float before = Yaw(skin);
        Move(at + oneUnit);
        shop.Host.Frames(1);
        Assert.Equal(-7.85f, Delta(before, Yaw(skin)), 2);
        Up();
        shop.Host.Frames(2);
        // A drag that starts off the skin turns nothing.
        Down(new Vector2(5, 5));
        shop.Host.Frames(1);
        float still = Yaw(skin);
        // Ten units would turn a grabbed skin by about 78.5 degrees, so an unchanged yaw means the
        // press did not take hold of it.
        Move(new Vector2(5, 5) + oneUnit * 10);
        shop.Host.Frames(1);
        Assert.Equal(still, Yaw(skin), 3);
        Up();
        shop.Host.Frames(1);
    }

    /// <summary>Presses the mouse on <paramref name="skin"/>'s collider, moves one unit of "Mouse X" right, lets go; the yaw it turned.</summary>
    public static float DragOnce(ShopRun shop, SceneObject skin)
    {
        // The skin needs a BoxCollider in the main camera's view, since the press is aimed at the
        // collider's centre on the screen.
        var cam = Engine.Rendering.Camera.Main(shop.Game)!;
        var input = Input.Of(shop.Game);
        var centre = cam.WorldToScreenPoint(skin.Need<BoxCollider>().WorldBoundingSphere().Center);
        var at = new Vector2(centre.X, centre.Y);
        input.SetPointerPosition(at);
        shop.Host.Frames(1);
        input.SetPointerButton(PointerButton.Left, true);
        shop.Host.Frames(1);
        float before = Yaw(skin);
        // One divided by the axis scale is the number of pixels that make one unit of "Mouse X".
        input.SetPointerPosition(at + new Vector2(1 / input.PointerAxisScale, 0));
        shop.Host.Frames(1);
        float turned = Delta(before, Yaw(skin));
        // Letting go before returning leaves the input free for the caller's next drag.
        input.SetPointerButton(PointerButton.Left, false);
        shop.Host.Frames(1);
        return turned;
    }

    [Fact]
    public void The_menus_own_pig_turns_by_dragging_too()
    {
        // The shop is neither opened nor used here: the object on display at the start must turn
        // like a bought skin.
        using var shop = new ShopRun();
        var pig = shop.Shown;
        Assert.Equal("pig", pig.Name);
        Assert.Equal(-7.85f, DragOnce(shop, pig), 2);
    }

    [Fact]
    public void The_drag_step_turns_by_the_pointer_and_only_while_enabled()
    {
        using var shop = new ShopRun(600);
        shop.Open();
        shop.Buy(0);
        shop.Host.Frames(2);
        var turn = shop.Shown.Need<RotateCharacter>();
        float before = Yaw(shop.Shown);
        turn.DragStep(1);
        Assert.Equal(-7.85f, Delta(before, Yaw(shop.Shown)), 2);
        // Steps add up from the same start: -7.85 and then +15.7 give +7.85. No frames run in
        // between, so the calls alone do the turning.
        turn.DragStep(-2);
        Assert.Equal(7.85f, Delta(before, Yaw(shop.Shown)), 2);
        turn.Enabled = false;
        float now = Yaw(shop.Shown);
        turn.DragStep(3);
        Assert.Equal(now, Yaw(shop.Shown), 4);
    }

    /// <summary>
    /// A push of 0.8 turns the skin, 0.1 is too small to, and with the shop closed even 0.8 does
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8f, true)]
    [InlineData(true, 0.1f, false)]
    [InlineData(false, 0.8f, false)]
    public void The_gamepad_s_right_stick_turns_the_skin_while_the_shop_has_the_focus(bool open, float stick, bool turns)
    {
        // The skater is stored as owned, so Onclick can show it without a purchase.
        using var shop = new ShopRun(600, g => g.CheckedPrefs.SetInt(PrefKeys.SkaterPig, 1));
        shop.Open();
        shop.Entry(0).Onclick();
        shop.Host.Frames(2);
        if (!open)
        {
            shop.Game.Need(ShopPanel.CloseName).Need<Button>().Click();
            shop.Host.Frames(1);
        }
        float before = Yaw(shop.Shown);
        var input = Input.Of(shop.Game);
        input.SetGamepadConnected(true);
        input.SetGamepadStick(GamepadStick.Right, new Vector2(stick, 0));
        // Delta takes the shorter way round, so the turn over these frames must stay under 180
        // degrees for its sign to hold.
        shop.Host.Frames(30);
        float turned = Delta(before, Yaw(shop.Shown));
        if (turns) Assert.True(turned < -10, $"turned {turned}");
        else Assert.Equal(0, turned, 3);
    }

    [Fact]
    public void The_tester_button_keeps_its_own_balance_and_key_and_a_purchase_shows_the_pig_at_once()
    {
        // The shop's 777 must be untouched at the end, which shows that the tester pays from a
        // balance of its own.
        using var shop = new ShopRun(777);
        shop.Open();
        var button = shop.Game.Need(ShopPanel.TesterName).Need<Button>();
        var tester = button.Object.Need<Tester>();
        var caption = button.Object.Child(0).Need<Label>();
        Assert.Equal("6bought", tester.Key);
        Assert.Equal(0, tester.bought);
        Assert.Equal(ShopView.TesterForSale, caption.text);
        Assert.Equal("1000", shop.Game.Need("TesterBalance").Need<Label>().text);
        var stand = shop.Game.Need(ShopPanel.TesterStandName);
        button.Click();
        // Here purchased holds the tester's remaining balance, not a flag: it starts at 1000 and
        // the purchase takes 500.
        Assert.Equal(500, tester.purchased);
        Assert.True(tester.itembought);
        Assert.Equal(ShopPanel.TesterValue, shop.Game.Prefs.GetInt("6bought"));
        shop.Host.Frames(3);
        // Shown at once, beside the display, and the row says it is owned, readably.
        Assert.True(stand.IsDestroyed);
        var character = shop.Game.NeedWithTag(Tags.Character);
        Assert.True(character.Need<RotateCharacter>().Enabled);
        Assert.Equal(ShopView.TesterOwned, caption.text);
        Assert.Equal("Owned", shop.Game.Need("TesterOwned").Need<Label>().text);
        Assert.Equal("", shop.Game.Need("TesterBalance").Need<Label>().text);
        Assert.Equal(1f, button.Need<Image>().color.A);
        // Owned: more clicks take nothing and the pig is made once per click, so it can be dragged.
        button.Click();
        button.Click();
        shop.Host.Frames(3);
        Assert.Equal(500, tester.purchased);
        // Zero after two more clicks means that no press is left waiting, so the frames below must
        // keep the same character.
        Assert.Equal(0, tester.btnpressed);
        var again = shop.Game.NeedWithTag(Tags.Character);
        shop.Host.Frames(5);
        Assert.Same(again, shop.Game.NeedWithTag(Tags.Character));
        Assert.Equal(777, shop.Money);
    }

    [Fact]
    public void A_tester_bought_earlier_shows_owned_and_replaces_the_character_after_a_click()
    {
        using var shop = new ShopRun(0, g => g.Prefs.SetInt("6bought", 1));
        shop.Open();
        var button = shop.Game.Need(ShopPanel.TesterName).Need<Button>();
        var tester = button.Object.Need<Tester>();
        // A stored 1 becomes 2 on opening; the tester that was not bought beforehand starts at 0.
        Assert.Equal(2, tester.bought);
        Assert.False(tester.secondclick);
        Assert.Equal("Owned", shop.Game.Need("TesterOwned").Need<Label>().text);
        Assert.Equal(ShopView.TesterOwned, button.Object.Child(0).Need<Label>().text);
        Assert.Equal("", shop.Game.Need("TesterBalance").Need<Label>().text);
        Assert.True(shop.Game.Log.Contains("WHY"));
        var copy = tester.itemobj!;
        Assert.False(copy.IsTemplate);
        Assert.Same(button.Object, copy.Parent);
        Assert.Equal(new Vector3(120), copy.Transform.LocalScale);
        Assert.Equal(Tester.OwnedColor, button.Need<Image>().color);
        var stand = shop.Game.Need(ShopPanel.TesterStandName);
        button.Click();
        // The full balance is still there, so the click on an owned tester took no payment.
        Assert.Equal(ShopPanel.TesterBalance, tester.purchased);
        shop.Host.Frames(2);
        Assert.True(stand.IsDestroyed);
        var character = shop.Game.NeedWithTag(Tags.Character);
        // The character is cloned from the copy under the button, hence the copy's name with
        // "(Clone)" added.
        Assert.Equal(copy.Name + "(Clone)", character.Name);
        Assert.True(character.Need<RotateCharacter>().Enabled);
        // At the spot as it was in the step (it rides with the drifting camera).
        Assert.True(Vector3.Distance(shop.Game.Need(ShopPanel.TesterSpotName).Transform.Position, character.Transform.Position) < 1);
        // Made once for the click, not again at every step.
        shop.Host.Frames(10);
        Assert.Same(character, shop.Game.NeedWithTag(Tags.Character));
        Assert.False(shop.Game.Log.Contains("Tester.step"));
    }

    /// <summary>
    /// The turn about the vertical axis in degrees. Angles wrap, so compare two of them through
    /// Delta and not by plain subtraction.
    /// </summary>
    private static float Yaw(SceneObject o) => MathX.ToEuler(o.Transform.Rotation).Y;

    /// <summary>
    /// The signed shorter turn between two yaws, from -180 to 180. From 2 to 354.15 the difference
    /// is 352.15, which becomes -7.85. The remainder lies between -360 and 360, so one correction
    /// is enough.
    /// </summary>
    private static float Delta(float from, float to)
    {
        float d = (to - from) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}

/// <summary>Records the skin's stored ownership flag at the moment a copy of the skin is made.</summary>
public sealed class OwnedWhenMade : Component
{
    public string key = "";
    /// <summary>
    /// Stays -1 until OnCreated has read the store, which keeps "not run" apart from a stored 0.
    /// </summary>
    public int seen = -1;

    protected override void OnCreated() => seen = Game.Prefs.GetInt(key);
}
