/*
 * Starts the real level headless and checks that its objects are wired the way the game code looks
 * them up. Level builds a fresh host for each test case and runs a few frames, and the tests then
 * find objects by name, tag or template and inspect their components. Many checks compare
 * references instead of values, because several components must point at the very same gun, money
 * box, table or label. Names and tags matter as much, since lookups depend on them.
 */
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Content;

/// <summary>The slot row, the guns' own looks, the devils, the drop table and the money box hold to what the code finds.</summary>
public class ArsenalSceneCheckTests
{
    /// <summary>
    /// The fixed seed keeps runs alike, and the frames after the start let the level's components
    /// set themselves up before anything is read.
    /// </summary>
    private static HeadlessHost Level()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Frames(3);
        return host;
    }

    /// <summary>
    /// Covers the four slots that start locked; the pistol's open slot has its own test. The gun
    /// must exist but be inactive, so the slot has something to hand over once unlocked.
    /// </summary>
    [Theory]
    [InlineData(Names.SlotShotgun, "shotgun", "25 pts")]
    [InlineData(Names.SlotUzi, "uzi", "40 pts")]
    [InlineData(Names.SlotSmg, "smg", "60 pts")]
    [InlineData(Names.SlotAssaultRifle, "assault rifle", "90 pts")]
    public void Each_named_slot_starts_locked_with_its_gun_lock_label_sound_and_button(string slot, string gun, string points)
    {
        using var host = Level();
        var o = host.Game.Need(slot);
        var uzi = o.Need<Uzi>();
        Assert.False(uzi.can);
        Assert.Equal(gun, uzi.Gun!.Name);
        Assert.Equal(Tags.Gun, uzi.Gun.Tag);
        Assert.NotNull(uzi.Gun.Get<GunProperties>());
        Assert.False(uzi.Gun.ActiveSelf);
        Assert.False(uzi.GunImage!.IsDestroyed);
        Assert.Equal(points, uzi.ptsneededtxt!.text);
        Assert.NotNull(uzi.audiosource!.clip);
        // The slot's own image has to be among the five in Buttons, not only the images of other
        // slots.
        Assert.Contains(o.Need<Image>(), uzi.Buttons);
        Assert.Equal(5, uzi.Buttons.Length);
        Assert.NotNull(o.Get<Button>());
        Assert.True(o.SelfAndDescendants().Count(d => d.Get<Image>() is not null) > 5, "the gun's picture is drawn in the button");
    }

    /// <summary>
    /// Three places refer to the guns: the key slots, the scores ladder and the tag lookup. They
    /// must agree on the same objects, or unlocking one gun could hand the player another.
    /// </summary>
    [Fact]
    public void The_pistol_slot_is_open_the_keys_know_all_five_and_the_ladder_knows_the_guns_the_slots_hold()
    {
        using var host = Level();
        var keys = host.Game.Need(Hud.CanvasName).Need<SlotKeys>();
        Assert.Equal(5, keys.slots.Length);
        Assert.True(keys.slots[0]!.can);
        // The locked guns carry the gun tag too but are inactive, so the lookup has to land on the
        // pistol.
        Assert.Same(host.Game.NeedWithTag(Tags.Gun), keys.slots[0]!.Gun);
        var scores = host.Game.Need(Names.DropRateScores).Need<Scores>();
        // The comparison is ordered, so the ladder's guns must match the slots position by
        // position, from pistol to assault rifle.
        Assert.Equal([scores.pistol, scores.doublebarrel, scores.uzigun, scores.smg, scores.assaultrifle], keys.slots.Select(s => s!.Gun));
        Assert.NotNull(scores.pistol!.Get<pistolinfiniteammo>()?.Gun);
    }

    [Fact]
    public void Every_gun_has_a_bullet_and_a_muzzle_flash_of_its_own()
    {
        using var host = Level();
        var scores = host.Game.Need(Names.DropRateScores).Need<Scores>();
        var guns = new[] { scores.pistol, scores.doublebarrel, scores.uzigun, scores.smg, scores.assaultrifle }.Select(g => g!.Need<GunProperties>()).ToList();
        // Five distinct references among five guns means no two share a bullet; the flash and the
        // sound are held to the same rule.
        Assert.Equal(5, guns.Select(g => g.bullet).Distinct().Count());
        Assert.Equal(5, guns.Select(g => g.ShootFX).Distinct().Count());
        // The clip is read from the object that GunProperties refers to as Gun, so that link is
        // tested as well.
        Assert.Equal(5, guns.Select(g => g.Gun!.Need<SoundSource>().clip).Distinct().Count());
        Assert.All(guns, g => Assert.Equal(Tags.Bullet, g.bullet!.Tag));
    }

    /// <summary>
    /// Both devils must meet the same list of needs. Only the fat one carries the boss component
    /// and has the fatdevil flag set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Devil_templates_carry_what_the_spawner_and_the_devils_use(bool fat)
    {
        using var host = Level();
        var spawner = host.Game.Need(Names.Spawners).Need<SpawnEnemy>();
        var d = fat ? spawner.fatdevil! : spawner.devil!;
        Assert.True(d.IsTemplate);
        Assert.Equal(fat ? "fatdevil" : "devil", d.Name);
        Assert.Equal(Tags.Devil, d.Tag);
        // Two colliders with different roles: the capsule is solid, while the sphere is a trigger
        // that reports contact without blocking.
        Assert.False(d.Need<CapsuleCollider>().isTrigger);
        Assert.True(d.Need<SphereCollider>().isTrigger);
        Assert.NotNull(d.Get<RigidBody>());
        Assert.NotNull(d.Get<SoundSource>()?.clip);
        Assert.True(d.Need<Animator>().HasParameter(AnimParams.Die));
        Assert.NotNull(d.Get<Money>()?.moneybox);
        Assert.NotNull(d.Get<enemydetector>());
        Assert.Equal(fat, d.Get<boss>() is not null);
        Assert.NotNull(d.Get<PathAgent>());
        Assert.NotNull(d.Get<DestinationSetter>());
        var ai = d.Need<EnemyAI>();
        Assert.True(ai.canShoot && ai.alive && ai.moneyforce);
        Assert.Equal(fat, ai.fatdevil);
        Assert.NotNull(ai.healthBar);
        Assert.True(ai.RayLenght > 0 && ai.BulletForce > 0 && ai.delayInSeconds > 0 && ai.addscore > 0);
        Assert.NotNull(ai.hitEffect?.Get<PigSiege.Enemies.Particle>());
        // The shot points must be direct children of the devil, so that they move and turn with
        // it.
        Assert.All(new[] { ai.shotPoint, ai.shotPoint2, ai.shotPoint3 }, p => Assert.Same(d, p!.Parent));
        var bullet = ai.Bullet!;
        Assert.True(bullet.IsTemplate);
        Assert.Equal(Tags.DevilAttack, bullet.Tag);
        Assert.NotNull(bullet.Get<devilbullet>());
        Assert.NotNull(bullet.Get<RigidBody>());
        // Money and EnemyAI each keep a reference to the money box, and the two must be the same
        // template.
        Assert.Same(ai.moneybox, d.Need<Money>().moneybox);
    }

    [Fact]
    public void The_money_box_template_is_named_for_the_pigs_name_test_and_starts_as_a_trigger()
    {
        using var host = Level();
        var box = Templates.Of(host.Game).Drops.MoneyBox;
        Assert.Equal(Names.Moneybox, box.Name);
        Assert.True(box.Need<BoxCollider>().isTrigger);
        Assert.NotNull(box.Get<RigidBody>());
        Assert.NotNull(box.Get<ClipPlayer>());
        Assert.NotNull(box.Get<moneybox>());
        // Instantiating adds a suffix to the name, so code that recognises a dropped box by name
        // has to compare with the clone's name, not the template's.
        Assert.Equal(Names.MoneyboxClone, host.Game.Instantiate(box).Name);
        Assert.NotNull(host.Game.Need(Names.Moneybox).Get<SoundSource>()?.clip);
    }

    /// <summary>
    /// Items and weights are parallel arrays matched by index, so their lengths must be equal, and
    /// a weight of zero or less is rejected.
    /// </summary>
    [Fact]
    public void The_drop_table_pairs_every_weight_with_a_pickup_the_pig_can_take()
    {
        using var host = Level();
        var table = host.Game.Need(Names.DropRate).Need<DropRate>();
        Assert.Equal(table.items.Length, table.table2.Length);
        Assert.All(table.table2, w => Assert.True(w > 0));
        // The helper must refer to this very table, not to a second one with the same contents.
        Assert.Same(table, host.Game.Need(Names.DropRate).Need<dropratehelper>().dr);
        foreach (var item in table.items)
        {
            Assert.True(item!.IsTemplate);
            // An entry with destroyeffect stands for no drop, so it needs no trigger collider for
            // the pig to touch.
            if (item.Get<destroyeffect>() is not null) continue; // the empty entry
            Assert.True(item.Need<Collider>().isTrigger, item.Name);
        }
        // Collects the exact component types of each item, so a kind counts only if some item
        // carries that type itself, not a subclass.
        var kinds = table.items.Select(i => i!.Components.Select(c => c.GetType()).ToList()).ToList();
        foreach (var kind in new[] { typeof(Ammo), typeof(uzigun), typeof(doublebarrel), typeof(Smg), typeof(AssaultRifle), typeof(potion), typeof(PigSiege.Building.wallobj) })
            Assert.Contains(kinds, k => k.Contains(kind));
        // Single also demands that exactly one item in the table is a potion.
        var potionTemplate = table.items.Single(i => i!.Get<potion>() is not null)!;
        Assert.Equal("potion", potionTemplate.Name);
        // Rebuilds the name a spawned copy will have and holds it to the constant used to
        // recognise potions.
        Assert.Equal(Names.PotionClone, potionTemplate.Name + "(Clone)");
        Assert.Equal(Tags.Potion, potionTemplate.Tag);
        Assert.NotNull(potionTemplate.Get<SoundSource>()?.clip);
        Assert.NotNull(potionTemplate.Get<MeshRenderer>());
        // The effect is reached by position, so it has to stay the first child; reordering the
        // children would break this.
        Assert.NotNull(potionTemplate.Child(0).Get<ParticleEffect>());
        Assert.True(potionTemplate.ChildCount >= 2);
    }

    [Fact]
    public void The_money_label_shows_the_saved_coins()
    {
        using var host = Level();
        var label = host.Game.Need(Hud.MoneyLabel);
        // Moneythings must write to the label on its own object; a reference to another label
        // would leave this one unchanged.
        Assert.Same(label.Need<Label>(), label.Need<Moneythings>().moneytxt);
    }
}
