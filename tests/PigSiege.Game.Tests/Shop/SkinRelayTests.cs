/*
 * Follows a bought skin through scene loads, from the menu's display to the holder on the level's
 * pig and back. The worn or shown skin is recognised as child 0 of its parent, with the scene's
 * own pig hidden behind it. While the level runs, a second copy waits parked among the persistent
 * objects, and on the return to the menu it takes the display, so a round trip must end with none
 * parked. RelayObjectTests tries the smaller relay components on hosts of their own, with no shop
 * or real level.
 */
using System.Numerics;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Shop;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Shop;

/// <summary>
/// The chosen skin's trip from the menu's display onto the pig in the real level (real physics) and
/// back, and the relay objects around it.
/// </summary>
public class SkinRelayTests
{
    /// <summary>
    /// Where the returning copy is first placed in the menu, in world space, before any camera
    /// movement is added.
    /// </summary>
    private static readonly Vector3 OnDisplay = new(-1.961f, -0.408f, -0.862f);

    /// <summary>
    /// Gives back a running shop with the first skin bought and on show. The caller owns it and
    /// must dispose it.
    /// </summary>
    private static ShopRun BoughtSkater()
    {
        var shop = new ShopRun(600);
        shop.Open();
        shop.Buy(0);
        shop.Host.Frames(2);
        Assert.Equal(ShopRun.CloneName(0), shop.Shown.Name);
        return shop;
    }

    /// <summary>
    /// The click loads the level within one frame. The three further frames let the skin move onto
    /// the pig and the copy get parked, so callers may look at both at once.
    /// </summary>
    private static void Play(ShopRun shop)
    {
        Assert.True(shop.Menu.Button(MenuButtons.PlayName).Click());
        shop.Host.Frames(1);
        Assert.Equal(SceneNames.Level, shop.Game.Scenes.Active.Name);
        shop.Host.Frames(3);
    }

    /// <summary>
    /// Searched for on each call, because every level load builds a new holder and a kept reference
    /// would go stale.
    /// </summary>
    private static SceneObject Holder(ShopRun shop) => shop.Game.Need(Names.PlayerScaleHelp);

    [Fact]
    public void The_bought_skin_hangs_itself_on_the_pig_and_parks_one_copy()
    {
        using var shop = BoughtSkater();
        Play(shop);
        var g = shop.Game;
        var holder = Holder(shop);
        var skin = holder.Child(0);
        Assert.Equal(ShopRun.CloneName(0), skin.Name);
        // On the pig only the animation stays on; the display's turning script and the collider
        // must be off while the skin is worn.
        Assert.False(skin.Need<RotateCharacter>().Enabled);
        Assert.False(skin.Need<BoxCollider>().Enabled);
        Assert.True(skin.Need<Animator>().Enabled);
        Assert.Equal(Vector3.One, skin.Transform.LocalScale);
        // Wrap360 turns -90 into 270, and taking 360 away brings it back to the -90 expected here.
        Assert.Equal(-90, MathX.Wrap360(MathX.ToEuler(skin.Transform.Rotation).Y) - 360, 2);
        // It belongs to the level now and goes with it.
        Assert.Same(g.Scenes.Active, skin.Scene);
        Assert.False(skin.Persistent);
        // The level's own model steps aside: the hit flash and the controller find the skin.
        Assert.Same(skin, g.FindWithTag(Tags.Playerskin));
        Assert.False(holder.FindChild("pig")!.ActiveSelf);

        Assert.Equal(1, ParkedCopies.Count(g));
        // Instantiating adds "(Clone)" to the name, so a copy of the skin, itself a clone, carries
        // the suffix twice. That is how the tests tell the copy from the worn skin.
        var copy = g.Need(ShopRun.CloneName(0) + "(Clone)");
        Assert.Equal(RotateCharacter.ParkedAt, copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.False(copy.Need<Animator>().Enabled);
        // The one script left running on the parked copy. It watches for the menu, and being
        // persistent lets the copy outlive the level.
        Assert.True(copy.Need<dontdestroyintestscene>().Enabled);
        Assert.False(copy.Need<RotateCharacter>().Enabled);
        Assert.True(copy.Persistent);

        // The pig runs with the skin on: moving sets its animator, not the hidden model's.
        TestLevel.Push(g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().joystick!, 1, 0);
        shop.Host.Seconds(0.5f);
        Assert.Same(skin, holder.Child(0));
        Assert.True(skin.Need<Animator>().GetBool(AnimParams.CanRun));
        Assert.Equal(1, ParkedCopies.Count(g));
    }

    [Fact]
    public void After_dying_the_copy_takes_the_menu_s_display()
    {
        using var shop = BoughtSkater();
        Play(shop);
        var g = shop.Game;
        g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(100000);
        // Gives the death time to play out, since the button to the menu is needed straight after.
        shop.Host.Seconds(3);
        var toMenu = g.Need("ToMenu").Need<Button>();
        Assert.True(toMenu.Click());
        shop.Host.Frames(2);
        Assert.Equal(SceneNames.Menu, g.Scenes.Active.Name);
        var display = g.Need(Names.MainCharacter);
        var shown = display.Child(0);
        // The double suffix shows that this is the parked copy; the skin worn in the level was
        // destroyed with it.
        Assert.Equal(ShopRun.CloneName(0) + "(Clone)", shown.Name);
        // Facing the camera as a skin the shop puts there does, not in its pose on the pig, and it turns by dragging.
        Assert.Equal(PigSiege.Content.Skins.DisplayYaw, MathX.Wrap360(MathX.ToEuler(shown.Transform.Rotation).Y), 2);
        // Passes whether the menu's own pig is hidden or absent; only a visible one fails.
        Assert.False(display.FindChild("pig")?.ActiveSelf ?? false);
        Assert.Same(g.Scenes.Active, shown.Scene);
        Assert.Equal(0, ParkedCopies.Count(g));
        Assert.Equal(-7.85f, SkinShopTests.DragOnce(shop, shown), 2);
    }

    [Fact]
    public void Back_in_the_menu_the_copy_is_put_at_the_display_spot_facing_the_camera()
    {
        using var shop = BoughtSkater();
        Play(shop);
        var g = shop.Game;
        var copy = g.Need(ShopRun.CloneName(0) + "(Clone)").Need<dontdestroyintestscene>();
        g.Scenes.Load(SceneNames.MenuPath);
        // The load lands at the end of this frame; the copy's first menu frame is the next.
        shop.Host.Frame();
        Assert.Equal(SceneNames.Menu, g.Scenes.Active.Name);
        var cam = g.Need("Main Camera");
        // The camera is moving, so its position is noted before the frame in which the copy takes
        // the display, to allow for that movement below.
        var camAtLoad = cam.Transform.Position;
        shop.Host.Frame();
        var display = g.Need(Names.MainCharacter);
        Assert.Same(display, copy.Object.Parent);
        Assert.Same(copy.Object, display.Child(0));
        // Placed at the spot in the frame it took the display; since then it rides with the camera.
        var moved = cam.Transform.Position - camAtLoad;
        Assert.True(Vector3.Distance(OnDisplay + moved, copy.Transform.Position) < 0.05f, $"{copy.Transform.Position} vs {OnDisplay + moved}");
        // Put there turned by -90 (its pose on the pig, facing away), the display then turns it to the camera.
        Assert.Equal(PigSiege.Content.Skins.DisplayYaw, MathX.Wrap360(MathX.ToEuler(copy.Transform.Rotation).Y), 2);
        var own = display.Child(1);
        Assert.Equal("pig", own.Name);
        Assert.False(own.ActiveSelf);
        Assert.False(copy.Object.Persistent);
        var at = copy.Transform.LocalPosition;
        shop.Host.Frames(5);
        // The local position must hold still: the copy is placed once, and placing it again each
        // frame would shift it against the moving camera.
        Assert.Equal(at, copy.Transform.LocalPosition);
    }

    [Fact]
    public void After_a_return_another_skin_takes_the_display_and_is_the_one_carried_next()
    {
        using var shop = BoughtSkater();
        var g = shop.Game;
        // Pays for the second skin, which is bought after the return.
        g.CheckedPrefs.SetInt(PrefKeys.Money, 1000);
        Play(shop);
        g.Scenes.Load(SceneNames.MenuPath);
        shop.Host.Frames(3);
        Assert.Equal(ShopRun.CloneName(0) + "(Clone)", shop.Shown.Name);
        shop.Open();
        shop.Host.Frames(1);
        // The skin brought back reads as on show, though its entry is not equipped by name.
        Assert.False(shop.Entry(0).equipped);
        Assert.Equal(ShopView.OnShow, shop.EntryObject(0).FindChild("State")!.Need<Label>().text);
        shop.Buy(1);
        shop.Host.Frames(2);
        Assert.Equal(ShopRun.CloneName(1), shop.Shown.Name);
        Assert.Equal(ShopView.Owned, shop.EntryObject(0).FindChild("State")!.Need<Label>().text);
        Assert.True(shop.Entry(1).equipped);
        // The shown skin and the menu's hidden pig. A third child would mean that the skater was
        // left behind under the display.
        Assert.Equal(2, shop.Display.ChildCount);
        Assert.False(shop.Display.Child(1).ActiveSelf);
        // The skater is shown again by its entry, in place of the firefighter.
        shop.Entry(0).Onclick();
        shop.Host.Frames(2);
        Assert.Equal(ShopRun.CloneName(0), shop.Shown.Name);
        Assert.Equal(2, shop.Display.ChildCount);
        // Back to the second skin, so that the level must carry the one last shown and not the
        // first bought or the one brought home.
        shop.Entry(1).Onclick();
        shop.Host.Frames(2);
        Play(shop);
        Assert.Equal(ShopRun.CloneName(1), Holder(shop).Child(0).Name);
    }

    /// <summary>
    /// Hidden and untagged are the two ways in which the menu's own skin can fail to be found.
    /// Either way the copy has nothing to replace, so it must not attach, move or change the own
    /// skin.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_in_a_menu_whose_own_skin_is_gone_stays_where_it_is(bool ownHidden)
    {
        using var shop = new ShopRun(0);
        var g = shop.Game;
        var own = g.Need(Names.MainCharacter).Child(0);
        var template = global::PigSiege.Content.Templates.Of(g).Skins.Shop[3];
        if (ownHidden) own.SetActive(false);
        else own.Tag = Tags.Untagged;
        var copy = g.Instantiate(template, new Vector3(50, 60, 70), Quaternion.Identity);
        // Switched on by hand to put this copy in the state of a parked one, without a trip
        // through the level.
        copy.Need<dontdestroyintestscene>().Enabled = true;
        shop.Host.Frames(5);
        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(50, 60, 70), copy.Transform.Position);
        Assert.Equal(ownHidden ? false : true, own.ActiveSelf);
        Assert.True(copy.Persistent);
    }

    [Fact]
    public void Twenty_round_trips_keep_the_skin_and_at_most_one_parked_copy()
    {
        using var shop = BoughtSkater();
        var g = shop.Game;
        // Below zero until the first trip ends, when the object count becomes the baseline. Every
        // later trip must match it exactly, so even one object leaked per trip fails on the
        // second.
        int objects = -1;
        for (int trip = 0; trip < 20; trip++)
        {
            Play(shop);
            // From the second trip on the skin is a copy of a copy with further suffixes, so names
            // are compared after stripping.
            Assert.Equal(ShopRun.CloneName(0), StripClones(Holder(shop).Child(0).Name));
            Assert.False(Holder(shop).FindChild("pig")!.ActiveSelf);
            Assert.True(ParkedCopies.Count(g) <= 1);
            // PLAY AGAIN keeps the skin too.
            if (trip % 5 == 4)
            {
                // Trips 4, 9, 14 and 19 load the level from the level itself. The parked copy must
                // then dress the new pig and leave one fresh copy behind, with no menu in between.
                g.Scenes.Load(SceneNames.LevelPath);
                shop.Host.Frames(4);
                Assert.Equal(ShopRun.CloneName(0), StripClones(Holder(shop).Child(0).Name));
                Assert.Equal(1, ParkedCopies.Count(g));
            }
            g.Scenes.Load(SceneNames.MenuPath);
            shop.Host.Frames(3);
            Assert.Equal(ShopRun.CloneName(0), StripClones(shop.Shown.Name));
            Assert.Equal(0, ParkedCopies.Count(g));
            // Looks at the persistent roots directly, which also catches a leftover copy that is
            // not at the parking spot.
            Assert.DoesNotContain(g.Scenes.Persistent.Roots, r => r.Get<dontdestroyintestscene>() is not null);
            int now = g.ObjectCount;
            if (objects < 0) objects = now;
            Assert.Equal(objects, now);
        }
    }

    [Fact]
    public void The_menu_s_own_skin_stays_home_and_the_level_keeps_its_pig()
    {
        // Nothing is bought here, so the menu shows its own pig, which must be neither carried
        // over nor parked.
        using var shop = new ShopRun(0);
        Play(shop);
        var holder = Holder(shop);
        Assert.Equal("pig", holder.Child(0).Name);
        Assert.True(holder.Child(0).ActiveSelf);
        Assert.Equal(0, ParkedCopies.Count(shop.Game));
        Assert.DoesNotContain(shop.Game.Scenes.Persistent.Roots, r => r.Get<RotateCharacter>() is not null);
    }

    /// <summary>
    /// Drops one suffix at a time while two remain, so "X(Clone)(Clone)(Clone)" ends as "X(Clone)".
    /// The last one stays because ShopRun.CloneName includes it.
    /// </summary>
    private static string StripClones(string name)
    {
        while (name.EndsWith("(Clone)(Clone)", StringComparison.Ordinal)) name = name[..^"(Clone)".Length];
        return name;
    }
}

/// <summary><see cref="CharacterChange"/> and the diagnostics, on two small scenes at build indices 0 and 1.</summary>
public class RelayObjectTests
{
    /// <summary>
    /// Registration order gives the build index: first is 0, second is 1, and only second has the
    /// spot the character is put under. The relay starts beneath a holder so that a test can see it
    /// detach itself.
    /// </summary>
    private static HeadlessHost TwoScenes(out SceneObject relay, out SceneObject character)
    {
        var host = new HeadlessHost();
        var g = host.Game;
        g.Scenes.Register("Scenes/first", _ => { });
        g.Scenes.Register("Scenes/second", game =>
        {
            var loc = game.CreateObject(Names.CharacterLoc);
            loc.Transform.Position = new Vector3(5, 0, 5);
        });
        g.Scenes.Load(0);
        host.Frames(1);
        var holder = g.CreateObject("holder");
        holder.Transform.Position = new Vector3(1, 1, 1);
        character = g.CreateObject("character");
        relay = g.CreateObject("relay", holder);
        // A lambda can't capture an out parameter, so the character goes through a local.
        var c = character;
        relay.Add<CharacterChange>(x => x.charact = c);
        host.Frames(1);
        // Both objects must outlive the load under test, or there would be nothing left to check
        // after it.
        g.Scenes.KeepAcrossLoads(relay);
        g.Scenes.KeepAcrossLoads(character);
        return host;
    }

    [Theory]
    [InlineData(0, "Level main menu")]
    [InlineData(1, "Play with me")]
    public void CharacterChange_acts_on_the_level_s_load_only(int index, string line)
    {
        using var host = TwoScenes(out var relay, out var character);
        var g = host.Game;
        Assert.True(g.Log.Contains("Active"));
        Assert.Null(relay.Parent);
        // A position of its own, so a load that should leave the relay alone can be told from one
        // that moves it.
        relay.Transform.Position = new Vector3(7, 8, 9);
        g.Scenes.Load(index);
        host.Frames(1);
        Assert.True(g.Log.Contains(line));
        if (index == 0)
        {
            Assert.Equal(new Vector3(7, 8, 9), relay.Transform.Position);
            Assert.Equal(Vector3.One, relay.Transform.LocalScale);
            Assert.True(relay.Persistent);
            Assert.Null(character.Parent);
        }
        else
        {
            Assert.Equal(CharacterChange.LevelPosition, relay.Transform.Position);
            Assert.Equal(new Vector3(3, 3, 3), relay.Transform.LocalScale);
            Assert.Equal(90, MathX.ToEuler(relay.Transform.Rotation).Y, 2);
            Assert.False(relay.Persistent);
            Assert.Equal(Names.CharacterLoc, character.Parent!.Name);
            // It belongs to the level now: the next load removes it.
            g.Scenes.Load(0);
            host.Frames(1);
            Assert.True(relay.IsDestroyed);
        }
    }

    [Fact]
    public void ShopExit_moves_the_character_and_does_nothing_without_one()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var relay = g.CreateObject("relay").Add<CharacterChange>();
        // No object carries the Character tag yet, so both calls must pass without throwing.
        relay.ShopExit();
        relay.ShopEnter();
        var pig = g.CreateObject("pig");
        pig.Tag = Tags.Character;
        relay.ShopExit();
        Assert.Equal(CharacterChange.ShopExitPosition, pig.Transform.Position);
        Assert.Equal(new Vector3(10, 10, 10), pig.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inventory_shows_the_head_of_a_bought_item_at_its_place(bool bought)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var head = g.CreateTemplate("head");
        var place = g.CreateObject("place");
        place.Transform.Position = new Vector3(3, 4, 5);
        var item = g.CreateObject("item");
        item.Tag = Tags.Item;
        // Bought is set while the component is being added, before the frame in which the
        // inventory looks at tagged items.
        item.Add<TestSerialize>(t => t.Bought = bought);
        Assert.True(item.Need<TestSerialize>().EnableBuy);
        g.CreateObject("inventory").Add<Inventory>(i => { i.head1 = head; i.Bobject1 = place; });
        host.Frames(1);
        var made = g.Find("head(Clone)");
        // One check for both cases: the head exists exactly when the item is bought, and its place
        // is compared only then.
        Assert.Equal(bought, made is not null);
        if (made is not null) Assert.Equal(place.Transform.Position, made.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gunsshop_and_objDisplay_write_their_lines(bool mount)
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        // Only the gun shop's line depends on an object tagged PlayerLoc; the display writes its
        // item's name in both cases.
        if (mount) g.CreateObject("mount").Tag = Tags.PlayerLoc;
        g.CreateObject("shop").Add<gunsshop>();
        g.CreateObject("display").Add<objDisplay>(d => d.myobject = new Items { name = "Devil Pig", Cost = 1010 });
        host.Frames(1);
        Assert.Equal(mount, g.Log.Contains("Gunshopwork"));
        Assert.True(g.Log.Contains("Devil Pig"));
    }
}
