/*
 * Tests what happens when the pig touches ammunition, weapon pickups and potions, along with the
 * pistol's own refill, the slot pictures and the button that swaps the held gun. Most tests use
 * the quiet level, place the pickup far from the pig and send the touch by hand, so the moment of
 * contact is exact. A touch is usually followed by one frame before the outcome is read, which
 * gives the pickup time to disappear. The last test of the first class and the whole second class
 * run the real level instead, where the touch comes from physics.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;

namespace PigSiege.Tests.Weapons;

/// <summary>Pickups touched by the pig, on the game's level (spawner off) with its own guns and slots.</summary>
public class PickupTests
{
    private static SceneObject Pickup<T>(TestLevel level) where T : Component, new()
    {
        var o = level.Game.CreateObject(typeof(T).Name + " pickup");
        // Away from the pig, so only the scripted touches reach it.
        o.Transform.Position = Away;
        o.Add<BoxCollider>(b => b.isTrigger = true);
        o.Add<T>();
        return o;
    }

    private static readonly Vector3 Away = new(500, 0, 500);

    private static CapsuleCollider PigCollider(TestLevel level) => level.PigObject.Need<CapsuleCollider>();

    // pickup, the slot it needs (null: none), whether that slot is unlocked, the gun held
    public static TheoryData<string, string?, bool, string> Refills => new()
    {
        { nameof(Ammo), null, false, WeaponTuning.Pistol.Name },
        { nameof(Ammo), null, false, WeaponTuning.Smg.Name },
        { nameof(AssaultRifle), Names.SlotAssaultRifle, true, WeaponTuning.Pistol.Name },
        { nameof(uzigun), Names.SlotUzi, true, WeaponTuning.Shotgun.Name },
        { nameof(doublebarrel), Names.SlotShotgun, true, WeaponTuning.Shotgun.Name },
        { nameof(Smg), Names.SlotSmg, true, WeaponTuning.Uzi.Name },
    };

    /// <summary>
    /// Theory data carries the kind as a string, so the component type is chosen here. A kind
    /// without an arm of its own falls through to Smg without an error, so give a new pickup its
    /// arm before adding a row for it.
    /// </summary>
    private static SceneObject PickupOf(TestLevel level, string kind) => kind switch
    {
        nameof(Ammo) => Pickup<Ammo>(level),
        nameof(AssaultRifle) => Pickup<AssaultRifle>(level),
        nameof(uzigun) => Pickup<uzigun>(level),
        nameof(doublebarrel) => Pickup<doublebarrel>(level),
        _ => Pickup<Smg>(level),
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void The_pigs_touch_refills_the_held_gun_by_its_own_refill_and_takes_the_pickup(string kind, string? slot, bool unlocked, string held)
    {
        using var level = ArsenalLevel.Quiet();
        // Lets the slots start first; the pistol slot equips its gun at that point and would undo
        // an earlier Switch.
        level.Host.Frames(2);
        if (slot is not null) level.Slots[slot].can = unlocked;
        level.Switch(held);
        var gun = level.Props(held);
        // 5 + 17 = 22 is the expected count. Both numbers are set on the held gun alone, and 5 is
        // not zero, so the pistol's refill of an empty magazine stays out of the way.
        gun.ammo = 5;
        gun.addAmmo = 17;
        var pickup = PickupOf(level, kind);
        level.Host.Frame();

        level.Trigger(pickup, PigCollider(level));
        level.Host.Frame();

        Assert.Equal(22, gun.ammo);
        Assert.True(pickup.IsDestroyed);
        // The kind of pickup does not decide which gun is filled: an Smg pickup taken with the uzi
        // in hand fills the uzi. The other guns must therefore not have reached 22.
        foreach (var (name, _) in level.Guns)
            if (name != held) Assert.NotEqual(22, level.Props(name).ammo);
    }

    [Theory]
    [InlineData(nameof(AssaultRifle), Names.SlotAssaultRifle)]
    [InlineData(nameof(uzigun), Names.SlotUzi)]
    [InlineData(nameof(doublebarrel), Names.SlotShotgun)]
    [InlineData(nameof(Smg), Names.SlotSmg)]
    public void A_weapon_pickup_stays_while_its_slot_is_locked_and_can_be_taken_later(string kind, string slot)
    {
        using var level = ArsenalLevel.Quiet();
        level.Host.Frames(2);
        var pistol = level.Props(WeaponTuning.Pistol.Name);
        pistol.ammo = 5;
        pistol.addAmmo = 17;
        var pickup = PickupOf(level, kind);
        level.Host.Frame();
        // The slot is still locked, so this touch must neither add the 17 rounds nor use up the
        // pickup, which is needed for the second touch.
        level.Trigger(pickup, PigCollider(level));
        level.Host.Frame();
        Assert.Equal(5, pistol.ammo);
        Assert.False(pickup.IsDestroyed);

        level.Slots[slot].can = true;
        level.Trigger(pickup, PigCollider(level));
        level.Host.Frame();
        Assert.Equal(22, pistol.ammo);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void Something_other_than_the_pig_leaves_a_pickup_alone()
    {
        using var level = ArsenalLevel.Quiet();
        level.Host.Frames(2);
        var pistol = level.Props(WeaponTuning.Pistol.Name);
        int before = pistol.ammo;
        // Gives a wrong refill something to add; with nothing to add, the unchanged count below
        // would prove little.
        pistol.addAmmo = 17;
        var pickup = Pickup<Ammo>(level);
        level.Host.Frame();
        level.Trigger(pickup, level.Toucher("zombie", Tags.Enemy));
        level.Host.Frame();
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(before, pistol.ammo);
    }

    /// <summary>
    /// Only a count of exactly zero is refilled. 0 jumps to 50000, while -3 stays, so a negative
    /// count is not taken for empty, and a last round is left alone too.
    /// </summary>
    [Theory]
    [InlineData(0, 50000)]
    [InlineData(-3, -3)]
    [InlineData(1, 1)]
    public void The_pistol_is_refilled_when_exactly_empty_within_one_step(int before, int after)
    {
        // The level's pistol carries its own refill.
        using var level = ArsenalLevel.Quiet();
        level.Host.Frames(2);
        level.Props(WeaponTuning.Pistol.Name).ammo = before;
        level.Host.Steps(1);
        Assert.Equal(after, level.Props(WeaponTuning.Pistol.Name).ammo);
    }

    [Fact]
    public void A_taken_potion_bursts_plays_hides_and_is_gone_after_one_and_a_third_seconds()
    {
        using var level = ArsenalLevel.Quiet();
        var potionObject = level.Game.CreateObject("potion");
        potionObject.Tag = Tags.Potion;
        potionObject.Transform.Position = Away;
        potionObject.Add<BoxCollider>(b => b.isTrigger = true);
        var mesh = potionObject.Add<MeshRenderer>();
        var sound = potionObject.Add<SoundSource>(s => s.clip = TestLevel.Clip("potion drink"));
        // Kept from playing at start, so that a running burst can only be the work of the touch.
        var burst = level.Game.CreateObject("burst", potionObject).Add<ParticleEffect>(p => p.playOnStart = false);
        var bottle = level.Game.CreateObject("bottle", potionObject);
        potionObject.Add<potion>();
        level.Host.Frames(2);
        Assert.False(burst.IsPlaying);

        // No frame runs between the touch and the next four checks: burst, sound and hiding happen
        // within the touch itself, and only the removal waits.
        level.Trigger(potionObject, PigCollider(level));
        Assert.True(burst.IsPlaying);
        Assert.Equal(1, level.Plays(sound));
        Assert.False(mesh.Enabled);
        Assert.False(bottle.ActiveSelf);
        // The waits add up to 1.3 s and then 1.4 s, which places the removal at one and a third
        // seconds between them.
        level.Host.Seconds(1.3f);
        Assert.False(potionObject.IsDestroyed);
        level.Host.Seconds(0.1f);
        Assert.True(potionObject.IsDestroyed);
    }

    [Fact]
    public void A_spike_fills_an_empty_slot_picture_and_leaves_a_filled_one()
    {
        using var level = ArsenalLevel.Quiet();
        var slotImage = level.Game.CreateObject("slot picture");
        slotImage.Tag = Tags.Slots;
        var picture = slotImage.Add<Image>();
        var spike = level.Game.CreateObject("spike");
        spike.Tag = Tags.Spike;
        spike.Add<Image>(i => i.sprite = "spike");
        var zone = level.Game.CreateObject("zone");
        zone.Add<guns>();
        level.Host.Frames(2);
        // A second object with the spike tag does the touching. The sprite "spike" was set on the
        // first one, so the picture is filled from there and not from the toucher by name.
        var spikeCollider = level.Toucher("spike touch", Tags.Spike);

        // A toucher without the spike tag comes first, while the slot picture is still empty, so a
        // fill that ignored the tag would show here.
        level.Trigger(zone, level.Toucher("other"));
        Assert.Null(picture.sprite);
        level.Trigger(zone, spikeCollider);
        Assert.Equal("spike", picture.sprite);
        // Any value other than the spike's would do: the same touch that filled the empty picture
        // must now leave this one as it is.
        picture.sprite = "mine";
        level.Trigger(zone, spikeCollider);
        Assert.Equal("mine", picture.sprite);
    }

    [Fact]
    public void A_transform_gun_button_replaces_the_held_gun_by_a_fresh_copy_at_the_gun_anchor()
    {
        using var level = ArsenalLevel.Quiet();
        var anchor = level.Game.CreateObject(Names.GunLoc);
        // Position and turn both differ from the defaults, so a copy that ignored the anchor would
        // fail the checks below.
        anchor.Transform.Position = new Vector3(4, 5, 6);
        anchor.Transform.EulerAngles = new Vector3(0, 45, 0);
        var template = level.Game.CreateTemplate("laser");
        template.Tag = Tags.Gun;
        var button = level.Game.CreateObject("laser button").Add<Button>();
        button.Object.Add<TransformGun>(t => { t.yourButton = button; t.gun = template; });
        // Until the pig has landed on the yard, the copy it carries would fall with it.
        level.Host.Seconds(1);
        Assert.True(level.Body.velocity.Length() < 1e-3f, $"the pig still moves at {level.Body.velocity}");

        Assert.True(button.Click());
        level.Host.Frame();
        Assert.True(level.Guns[WeaponTuning.Pistol.Name].IsDestroyed);
        var copy = Assert.Single(level.Game.FindAllWithTag(Tags.Gun));
        Assert.Equal("laser(Clone)", copy.Name);
        // The copy hangs under the pig, so it moves with it, although its place and rotation are
        // taken from the anchor.
        Assert.Same(level.PigObject.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(anchor.Transform.Position, copy.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(TransformGun.MountScale), copy.Transform.LocalScale);
        // The dot product of two equal unit quaternions is 1, so a value just below it allows for
        // rounding after the copy is placed under its parent.
        Assert.True(Quaternion.Dot(anchor.Transform.Rotation, copy.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void On_the_real_level_the_pig_walking_into_an_ammo_box_refills_its_gun_and_the_empty_pistol_refills_itself()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Seconds(0.5f);
        var game = host.Game;
        game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        var pistol = game.NeedWithTag(Tags.Gun).Need<GunProperties>();
        Assert.Equal(pistolinfiniteammo.Refill, pistol.ammo);
        // Empties the pistol by hand to show the refill working on the real level too, within two
        // frames.
        pistol.ammo = 0;
        host.Frames(2);
        Assert.Equal(pistolinfiniteammo.Refill, pistol.ammo);

        // Gives the pistol a refill of its own for this test. With zero here the ammunition would
        // go to another gun, as PistolRefillTests shows.
        pistol.addAmmo = 40;
        var pig = game.NeedWithTag(Tags.Character);
        // The box lies 30 units away along -x, the direction the stick is pushed below, so the pig
        // has to walk into it.
        var box = game.Instantiate(Templates.Of(game).Drops.Ammo, pig.Transform.Position + new Vector3(-30, 0, 0), Quaternion.Identity);
        host.Frame();
        TestLevel.Push(game.Need("MoveJoystick").Need<Joystick>(), 0, 1); // (-V, 0, H): walks along -x
        host.Seconds(1.5f);
        Assert.True(box.IsDestroyed);
        // The sum shows both sources at work: the full count from the pistol's own refill, plus
        // the 40 from the box.
        Assert.Equal(pistolinfiniteammo.Refill + 40, pistol.ammo);
    }
}

/// <summary>On the real level: the pistol takes no refill, so a pickup touched with it in hand goes to the emptiest unlocked gun.</summary>
public class PistolRefillTests
{
    /// <summary>
    /// The gun with fewer rounds gets the ammunition, and when both hold the same, as in the row
    /// with 0 and 0, it goes to the uzi.
    /// </summary>
    [Theory]
    [InlineData(0, 30, "shotgun")]
    [InlineData(30, 0, "uzi")]
    [InlineData(0, 0, "uzi")]
    public void A_pickup_touched_with_the_pistol_in_hand_refills_the_emptiest_unlocked_gun(int shotgunAmmo, int uziAmmo, string refilled)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 4 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1.5f);
        var keys = g.FindAll<SlotKeys>()[0];
        var shotgun = g.Need(Names.SlotShotgun).Need<Uzi>();
        var uzi = g.Need(Names.SlotUzi).Need<Uzi>();
        // Both slots must be open, since locked guns are left out of the choice and the comparison
        // needs two candidates.
        shotgun.can = uzi.can = true;
        var shotgunGun = shotgun.Gun!.Need<GunProperties>();
        var uziGun = uzi.Gun!.Need<GunProperties>();
        shotgunGun.ammo = shotgunAmmo;
        uziGun.ammo = uziAmmo;
        // Puts the first slot's gun, the pistol, in hand before the box appears.
        keys.slots[0]!.Equip();
        host.Frame();
        // The premise of the case: the held pistol has nothing to gain from a pickup. If the
        // tuning ever gave it a refill here, the box would go to the pistol and the checks below
        // would fail for another reason.
        Assert.Equal(0, g.NeedWithTag(Tags.Gun).Need<GunProperties>().addAmmo);

        var pig = g.NeedWithTag(Tags.Character);
        // Dropped right on the pig, so physics reports the touch; the ten frames leave time for it
        // to arrive and be handled.
        g.Instantiate(Templates.Of(g).Drops.Ammo, pig.Transform.Position, Quaternion.Identity);
        host.Frames(10);

        // Both guns are checked in each row: the chosen one grows by its own addAmmo, and the
        // other must keep the count it was given.
        Assert.Equal(refilled == "shotgun" ? shotgunAmmo + shotgunGun.addAmmo : shotgunAmmo, shotgunGun.ammo);
        Assert.Equal(refilled == "uzi" ? uziAmmo + uziGun.addAmmo : uziAmmo, uziGun.ammo);
    }
}
