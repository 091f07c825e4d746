using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>The pickups the drop table lists and the devils' money box.</summary>
public sealed class DropTemplates
{
    public required SceneObject MoneyBox { get; init; }
    public required SceneObject Nothing { get; init; }
    public required SceneObject Ammo { get; init; }
    public required SceneObject Potion { get; init; }
    public required SceneObject Shotgun { get; init; }
    public required SceneObject Uzi { get; init; }
    public required SceneObject Smg { get; init; }
    public required SceneObject AssaultRifle { get; init; }

    /// <summary>The drop table: entries and their weights, in walking order; the wall pickup is the walls' own template.</summary>
    public (SceneObject Item, int Weight)[] Table(SceneObject wallPickup) =>
    [
        (Nothing, DropTuning.Nothing), (Ammo, DropTuning.Ammo), (Potion, DropTuning.Potion), (Shotgun, DropTuning.Shotgun),
        (Uzi, DropTuning.Uzi), (Smg, DropTuning.Smg), (AssaultRifle, DropTuning.AssaultRifle), (wallPickup, DropTuning.WallPickup),
    ];
}

/// <summary>
/// What killed enemies leave: the pickups of the drop table (ammunition, the four weapon pickups,
/// potions, the walls' pickup, and an empty entry that sets how often nothing drops) and the devils' money box.
/// </summary>
public static class Drops
{
    /// <summary>Pickups are triggers on their own layer: enemies pass through them, rays ignore them.</summary>
    public const int PickupLayer = Physics.IgnoreRaycastLayer;
    public const string MoneyBoxName = "moneybox";
    public const string NothingName = "nothing";
    public const string AmmoName = "ammo box";
    public const string PotionName = "potion";

    internal static DropTemplates MakeTemplates(Game game) => new()
    {
        MoneyBox = MoneyBox(game),
        Nothing = Nothing(game),
        Ammo = AmmoBox(game),
        Potion = Potion(game),
        Shotgun = WeaponPickup<doublebarrel>(game, "shotgun pickup", GunMount.ShotgunModel, new Color(1f, 0.55f, 0.15f)),
        Uzi = WeaponPickup<uzigun>(game, "uzi pickup", GunMount.UziModel, new Color(1f, 1f, 0.6f)),
        Smg = WeaponPickup<Smg>(game, "smg pickup", GunMount.SmgModel, new Color(0.45f, 0.9f, 1f)),
        AssaultRifle = WeaponPickup<AssaultRifle>(game, "assault rifle pickup", GunMount.RifleModel, new Color(1f, 0.4f, 0.25f)),
    };

    /// <summary>
    /// The drop table on "DropRate" (after the run score made that object), its helper, the HUD's money
    /// label, and the layers pickups and money boxes keep to: they are for the pig, enemies and bullets pass by.
    /// </summary>
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var physics = Physics.Of(game);
        // Pickups share their layer with devil bullets (see Devils), which must stop at zombies, so zombies
        // do meet pickups; the pickups only answer the pig.
        foreach (var other in new[] { ContentLayers.Enemy, Devils.DevilLayer, ContentLayers.Bullet, ContentLayers.Effect, ContentLayers.Pickup })
            physics.IgnoreLayerCollision(ContentLayers.Pickup, other);

        var t = ctx.Templates.Drops;
        var table = t.Table(ctx.Templates.Building.WallPickup);
        var dropRate = game.Need(Names.DropRate);
        var drops = dropRate.Add<DropRate>(d =>
        {
            d.items = [.. table.Select(e => e.Item)];
            d.table2 = [.. table.Select(e => e.Weight)];
        });
        dropRate.Add<dropratehelper>(h => h.dr = drops);
        var money = ctx.Hud.Money;
        money.Object.Add<Moneythings>(m => m.moneytxt = money);
    }

    /// <summary>An entry that drops nothing to speak of: an empty object that removes itself.</summary>
    private static SceneObject Nothing(Game game)
    {
        var o = game.CreateTemplate(NothingName);
        o.Add<destroyeffect>();
        return o;
    }

    private static SceneObject Pickup(Game game, string name, string tag = SceneObject.Untagged)
    {
        var o = game.CreateTemplate(name);
        o.Tag = tag;
        o.Layer = PickupLayer;
        o.Add<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(7, 8, 7); b.center = new Vector3(0, 4, 0); });
        o.Add<PickupLifetime>(l => l.seconds = DropTuning.PickupLifetime);
        return o;
    }

    /// <summary>A spinning, bobbing holder a little above the ground, so pickups catch the eye.</summary>
    private static SceneObject Spinner(Game game, SceneObject pickup, float height)
    {
        var spin = game.CreateObject("model", pickup);
        spin.Transform.LocalPosition = new Vector3(0, height, 0);
        spin.Add<ClipPlayer>(c => { c.spin = new Vector3(0, 120, 0); c.bobHeight = 0.8f; c.bobFrequency = 0.8f; c.playOnStart = true; });
        return spin;
    }

    private static SceneObject AmmoBox(Game game)
    {
        var o = Pickup(game, AmmoName);
        o.Add<Ammo>();
        var spin = Spinner(game, o, 1.5f);
        o.Need<Ammo>().ammoObj = spin;
        Models.Part(game, spin, "crate", Shape.Box, new Color(0.3f, 0.38f, 0.2f), new(0, 1.3f, 0), new(4.2f, 2.6f, 2.8f));
        Models.Part(game, spin, "lid", Shape.Box, new Color(0.22f, 0.28f, 0.15f), new(0, 2.7f, 0), new(4.4f, 0.3f, 3f));
        for (int i = 0; i < 3; i++)
            Models.Part(game, spin, "round " + i, Shape.Cylinder, GunMount.Brass, new(-1.1f + i * 1.1f, 3.5f, 0), new(0.5f, 0.7f, 0.5f));
        return o;
    }

    private static SceneObject WeaponPickup<T>(Game game, string name, Action<Game, SceneObject> model, Color glow) where T : Component, new()
    {
        var o = Pickup(game, name);
        o.Add<T>();
        var spin = Spinner(game, o, 3f);
        var ring = Models.Part(game, o, "ring", Shape.Cylinder, glow.WithAlpha(0.55f), new(0, 0.1f, 0), new(6f, 0.05f, 6f));
        ring.Need<MeshRenderer>().unlit = true;
        var gun = game.CreateObject("gun", spin);
        gun.Transform.LocalScale = new Vector3(0.9f);
        gun.Transform.LocalEulerAngles = new Vector3(0, 0, 0);
        model(game, gun);
        return o;
    }

    /// <summary>
    /// A potion: its own mesh is the glow on the ground, its first child the burst it shows when taken,
    /// its second child the bottle. Tagged "potion": the pig heals itself on touching it.
    /// </summary>
    private static SceneObject Potion(Game game)
    {
        var o = Pickup(game, PotionName, Tags.Potion);
        o.Add<MeshRenderer>(m => { m.shape = Shape.Cylinder; m.color = new Color(1f, 0.3f, 0.45f, 0.5f); m.scale = new Vector3(5f, 0.05f, 5f); m.unlit = true; });
        o.Add<SoundSource>(s => { s.clip = Sounds.Pickup; s.volume = 0.8f; s.pitch = 0.8f; });
        o.Add<potion>();
        var burst = game.CreateObject("burst", o);
        burst.Transform.LocalPosition = new Vector3(0, 3, 0);
        burst.Add<ParticleEffect>(p =>
        {
            p.color = new Color(1f, 0.5f, 0.65f);
            p.endColor = new Color(1f, 1f, 1f, 0f);
            p.count = 30;
            p.speed = 14f;
            p.size = 1f;
            p.endSize = 0.3f;
            p.lifetime = 0.8f;
            p.spread = 180f;
            p.playOnStart = false;
        });
        var spin = Spinner(game, o, 1f);
        Models.Part(game, spin, "bottle", Shape.Sphere, new Color(0.95f, 0.2f, 0.35f), new(0, 2f, 0), new(3f, 3.2f, 3f));
        Models.Part(game, spin, "neck", Shape.Cylinder, new Color(0.85f, 0.85f, 0.9f), new(0, 4f, 0), new(0.9f, 0.7f, 0.9f));
        Models.Part(game, spin, "cork", Shape.Box, GunMount.Wood, new(0, 4.9f, 0), new(0.9f, 0.6f, 0.9f));
        Models.Part(game, spin, "cross", Shape.Box, Color.White, new(0, 2.1f, 1.5f), new(1.4f, 0.4f, 0.1f));
        Models.Part(game, spin, "cross up", Shape.Box, Color.White, new(0, 2.1f, 1.5f), new(0.4f, 1.4f, 0.1f));
        return o;
    }

    /// <summary>The devils' money box: a gold chest that falls through everything for a moment, lands and turns on the ground.</summary>
    private static SceneObject MoneyBox(Game game)
    {
        var o = game.CreateTemplate(MoneyBoxName);
        o.Layer = ContentLayers.Pickup;
        float size = DropTuning.MoneyBoxSize;
        o.Add<RigidBody>(r => { r.mass = DropTuning.MoneyBoxMass; r.constraints = Constraints.FreezeRotation; });
        o.Add<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(size * 1.4f, size, size); b.center = new Vector3(0, size / 2, 0); });
        o.Add<ClipPlayer>(c => { c.spin = new Vector3(0, 90, 0); c.bobHeight = 0; c.loop = true; });
        o.Add<moneybox>(m => m.enablemoneytrigger = true);
        Models.Part(game, o, "chest", Shape.Box, new Color(0.95f, 0.72f, 0.15f), new(0, size * 0.4f, 0), new(size * 1.4f, size * 0.8f, size));
        Models.Part(game, o, "lid", Shape.Box, new Color(1f, 0.85f, 0.3f), new(0, size * 0.9f, 0), new(size * 1.45f, size * 0.25f, size * 1.05f));
        Models.Part(game, o, "band", Shape.Box, new Color(0.55f, 0.35f, 0.1f), new(0, size * 0.5f, 0), new(size * 0.3f, size * 1.02f, size * 1.06f));
        var coin = Models.Part(game, o, "coin", Shape.Cylinder, new Color(1f, 0.92f, 0.4f), new(0, size * 1.25f, 0), new(size * 0.6f, 0.12f, size * 0.6f), new(90, 0, 0));
        coin.Need<MeshRenderer>().unlit = true;
        return o;
    }
}
