/*
 * Builds the pig's five guns and the bullet, flash and smoke templates they use. MakeTemplates
 * makes the templates; Build later reads them from the context, so they must be there, along with
 * the pig's mount and the HUD's ammo label, before Build runs. A private record describes each
 * gun, and one shared method turns it into a scene object with a model, muzzle points, sound and
 * firing values; the finished set goes into ctx.Guns. The model methods take just a game and a
 * parent object, so the weapon pickups in Drops draw with them too.
 */
using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>The bullets and the muzzle effects the guns instance: each gun has its own bullet and flash, all share the smoke.</summary>
public sealed class GunTemplates
{
    public required SceneObject PistolBullet { get; init; }
    public required SceneObject ShotgunBullet { get; init; }
    public required SceneObject UziBullet { get; init; }
    public required SceneObject SmgBullet { get; init; }
    public required SceneObject RifleBullet { get; init; }
    public required SceneObject PistolFlash { get; init; }
    public required SceneObject ShotgunFlash { get; init; }
    public required SceneObject UziFlash { get; init; }
    public required SceneObject SmgFlash { get; init; }
    public required SceneObject RifleFlash { get; init; }
    public required SceneObject Smoke { get; init; }
}

/// <summary>The pig's five guns, the pistol first; one is active at a time.</summary>
public sealed class GunSet
{
    public required SceneObject Pistol { get; init; }
    public required SceneObject Shotgun { get; init; }
    public required SceneObject Uzi { get; init; }
    public required SceneObject Smg { get; init; }
    public required SceneObject AssaultRifle { get; init; }
}

/// <summary>
/// The five guns on the pig's gun mount: a model each that reads apart at a glance from the pig's side
/// (length, colour and outline), their own bullet, muzzle flash and shot sound, and their record. Models
/// are built in the gun's own units; a mounted gun is scaled to <see cref="Uzi.MountScale"/>. Only the
/// pistol starts active.
/// </summary>
public static class GunMount
{
    /// <summary>
    /// Applied twice in Gun, to the model's scale and to the muzzle positions, so the two stay
    /// together when it changes. It doesn't affect the pickups, which set their own scale.
    /// </summary>
    public const float HeldSize = 1.4f;

    /// <summary>
    /// The palette is public because Drops paints with it as well: the ammo box's rounds use Brass
    /// and the potion's cork uses Wood, so a new shade here shows there too.
    /// </summary>
    public static readonly Color Black = new(0.1f, 0.1f, 0.12f);
    public static readonly Color Gunmetal = new(0.42f, 0.45f, 0.5f);
    public static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    public static readonly Color Wood = new(0.5f, 0.3f, 0.14f);
    public static readonly Color Olive = new(0.45f, 0.55f, 0.25f);
    public static readonly Color Navy = new(0.25f, 0.4f, 0.75f);
    public static readonly Color Brass = new(0.95f, 0.75f, 0.25f);

    /// <summary>Where a gun's muzzle is, in its own units, and how it looks.</summary>
    private sealed record Kind(GunTuning Tune, Action<Game, SceneObject> Model, Func<AudioClip> Sound, float MuzzleZ, float MuzzleY);

    /// <summary>
    /// The last two numbers are MuzzleZ, then MuzzleY, in the model's units before HeldSize. They
    /// are set by hand to suit the model: the pistol's slide is centred at z 1.0 and 4.2 long, so
    /// it ends at 3.1, and the muzzle sits just ahead at 3.3. A longer or shorter model needs a new
    /// number here. The sound is a function, so the clip is fetched when the gun is built and not
    /// when this class is initialised.
    /// </summary>
    private static readonly Kind Pistol = new(WeaponTuning.Pistol, PistolModel, () => Sounds.Pistol, 3.3f, 0.9f);
    private static readonly Kind Shotgun = new(WeaponTuning.Shotgun, ShotgunModel, () => Sounds.Shotgun, 7.4f, 0.9f);
    /// <summary>
    /// Not named Uzi, because a field of that name would hide the type Uzi, which Gun needs for
    /// Uzi.MountScale.
    /// </summary>
    private static readonly Kind UziKind = new(WeaponTuning.Uzi, UziModel, () => Sounds.Uzi, 3.1f, 0.9f);
    private static readonly Kind SmgKind = new(WeaponTuning.Smg, SmgModel, () => Sounds.Smg, 5.6f, 0.95f);
    private static readonly Kind Rifle = new(WeaponTuning.AssaultRifle, RifleModel, () => Sounds.Rifle, 8.6f, 1f);

    /// <summary>
    /// The last two arguments of Bullet are the radius and the stretch. Length grows with both, so
    /// a thin bullet can still leave a long streak: against the pistol's, the uzi's is 0.6 as wide
    /// but 0.6 * 1.6 = 0.96 as long, and the rifle's 0.75 as wide and 0.75 * 2.6 = 1.95 as long.
    /// </summary>
    internal static GunTemplates MakeTemplates(Game game) => new()
    {
        PistolBullet = Bullet(game, "bullet 0", new Color(1f, 0.92f, 0.35f), WeaponTuning.BulletRadius, 1f),
        ShotgunBullet = Bullet(game, "bullet 2", new Color(1f, 0.55f, 0.15f), WeaponTuning.BulletRadius * 1.15f, 1f),
        UziBullet = Bullet(game, "bullet 3", new Color(1f, 1f, 0.8f), WeaponTuning.BulletRadius * 0.6f, 1.6f),
        SmgBullet = Bullet(game, "bullet 4", new Color(0.45f, 0.95f, 1f), WeaponTuning.BulletRadius * 0.65f, 1.8f),
        RifleBullet = Bullet(game, "bullet 5", new Color(1f, 0.35f, 0.2f), WeaponTuning.BulletRadius * 0.75f, 2.6f),
        PistolFlash = EffectKit.Template(game, "muzzleflash", EffectTuning.MuzzleFlash),
        ShotgunFlash = EffectKit.Template(game, "shotgun flash", EffectTuning.ShotgunFlash),
        UziFlash = EffectKit.Template(game, "uzi flash", EffectTuning.UziFlash),
        SmgFlash = EffectKit.Template(game, "smg flash", EffectTuning.SmgFlash),
        RifleFlash = EffectKit.Template(game, "rifle flash", EffectTuning.RifleFlash),
        Smoke = EffectKit.Template(game, "smoke", EffectTuning.Smoke),
    };

    public static void Build(BuildContext ctx)
    {
        var t = ctx.Templates.Guns;
        ctx.Guns = new GunSet
        {
            Pistol = Gun(ctx, Pistol, t.PistolBullet, t.PistolFlash, active: true),
            Shotgun = Gun(ctx, Shotgun, t.ShotgunBullet, t.ShotgunFlash, active: false),
            Uzi = Gun(ctx, UziKind, t.UziBullet, t.UziFlash, active: false),
            Smg = Gun(ctx, SmgKind, t.SmgBullet, t.SmgFlash, active: false),
            AssaultRifle = Gun(ctx, Rifle, t.RifleBullet, t.RifleFlash, active: false),
        };
    }

    /// <summary>
    /// Makes one gun under the pig's mount. The model and the muzzle points are separate children
    /// of the gun, so the scale given to the model doesn't reach the muzzle points.
    /// </summary>
    private static SceneObject Gun(BuildContext ctx, Kind kind, SceneObject bullet, SceneObject flash, bool active)
    {
        var game = ctx.Game;
        var tune = kind.Tune;
        var gun = game.CreateObject(tune.Name, ctx.Pig.Mount);
        gun.Tag = Tags.Gun;
        gun.Transform.LocalScale = new Vector3(Uzi.MountScale);
        // Held guns are drawn a size up, so they read at the camera's distance.
        var model = game.CreateObject("model", gun);
        model.Transform.LocalScale = new Vector3(HeldSize);
        kind.Model(game, model);
        var shootPos = game.CreateObject("ShootPos", gun);
        shootPos.Tag = Tags.ShootPos;
        // Multiplied by HeldSize to match the enlarged model beside it: the pistol's (0, 0.9, 3.3)
        // becomes (0, 1.26, 4.62) in the gun's units, before the mount scale. A double barrel puts
        // this point on the left barrel; the 0.55 here and below repeats the x offset of the
        // barrels in ShotgunModel, so change them together.
        shootPos.Transform.LocalPosition = new Vector3(tune.DoubleBarrel ? -0.55f : 0, kind.MuzzleY, kind.MuzzleZ) * HeldSize;
        if (tune.DoubleBarrel)
        {
            var second = game.CreateObject("ShootPos2", gun);
            second.Tag = Tags.ShootPos2;
            second.Transform.LocalPosition = new Vector3(0.55f, kind.MuzzleY, kind.MuzzleZ) * HeldSize;
        }
        gun.Add<SoundSource>(s => { s.clip = kind.Sound(); s.volume = 0.55f; });
        var smoke = ctx.Templates.Guns.Smoke;
        var ammo = ctx.Hud.Ammo;
        // The bullet and effects are references to shared templates, while the numbers are copied
        // from the tuning into this gun's own component.
        gun.Add<GunProperties>(g =>
        {
            g.ShootFX = flash;
            g.SmokeFX = smoke;
            g.bullet = bullet;
            g.delayInSeconds = tune.Delay;
            g.bulletForce = tune.Force;
            g.ammo = tune.Ammo;
            g.addAmmo = tune.Refill;
            g.damage = tune.Damage;
            g.text = ammo;
            g.Gun = gun;
            g.Doublebarrel = tune.DoubleBarrel;
        });
        // Kind is a record, so == compares its values; the five differ in MuzzleZ alone, so each
        // test matches a single gun. The four guns other than the pistol get a component that
        // starts with the same ammo count as GunProperties.
        if (kind == Pistol) gun.Add<pistolinfiniteammo>(p => p.Gun = gun);
        if (kind == Shotgun) gun.Add<doublebarrelgun>(r => r.ammo = tune.Ammo);
        if (kind == UziKind) gun.Add<uzii>(r => r.ammo = tune.Ammo);
        if (kind == SmgKind) gun.Add<smggun>(r => r.ammo = tune.Ammo);
        if (kind == Rifle) gun.Add<assaultriflegun>(r => r.ammo = tune.Ammo);
        if (kind == SmgKind || kind == Rifle) gun.Add<automaticweapon>(r => r.SmokeFX = smoke);
        // Build passes true for the pistol alone, which is what leaves one gun active at the
        // start.
        gun.SetActive(active);
        return gun;
    }

    /// <summary>A bullet of its gun's colour and size, stretched along its flight for the automatic guns' tracers.</summary>
    private static SceneObject Bullet(Game game, string name, Color color, float radius, float stretch)
    {
        var b = game.CreateTemplate(name);
        b.Tag = Tags.Bullet;
        b.Layer = ContentLayers.Bullet;
        b.ReuseInstances = 64;
        // A bright, near-white core stretched along the flight, and behind it a fainter trail in the
        // gun's colour: a streak reads against grass, dirt and bodies where a dot does not.
        var core = Color.Lerp(color, Color.White, WeaponTuning.BulletCoreWhiteness);
        // Width and length shape only what is drawn. The collider below takes the plain radius, so
        // tuning the streak doesn't change what a bullet hits.
        float width = radius * WeaponTuning.BulletWidth;
        float length = width * WeaponTuning.BulletLength * stretch;
        // The capsule stands along y, so the 90 degree turn about x lays it along z, the direction
        // of flight. The y scale is half the length, as suits a capsule two units tall.
        b.Add<MeshRenderer>(r => { r.shape = Shape.Capsule; r.color = core; r.scale = new Vector3(width, length / 2, width); r.rotation = new Vector3(90, 0, 0); r.unlit = true; });
        var trail = game.CreateObject("trail", b);
        float trailLength = length * WeaponTuning.TrailLength;
        trail.Add<MeshRenderer>(r =>
        {
            r.shape = Shape.Capsule;
            r.color = color.WithAlpha(WeaponTuning.TrailAlpha);
            r.scale = new Vector3(width * 0.55f, trailLength / 2, width * 0.55f);
            r.rotation = new Vector3(90, 0, 0);
            // Moves the trail back along z. Half the summed lengths would set the two end to end;
            // 0.45 makes them overlap, so no gap shows. With a core of 2 and a trail of 4 the
            // offset is -2.7 instead of -3, an overlap of 0.3.
            r.offset = new Vector3(0, 0, -(length + trailLength) * 0.45f);
            r.unlit = true;
        });
        // Without gravity the shot flies straight, and continuous collision keeps a fast, small
        // body from skipping past a collider between two physics steps. Rotation is frozen because
        // the streak is fixed to the bullet's z axis, and a knock would turn it away from the
        // flight.
        b.Add<RigidBody>(r => { r.mass = WeaponTuning.BulletMass; r.useGravity = false; r.continuousCollision = true; r.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = radius);
        b.Add<Bullet>(x => x.delayInSeconds = WeaponTuning.BulletLingerAfterContact);
        return b;
    }

    private static void Part(Game game, SceneObject gun, string name, Shape shape, Color color, Vector3 at, Vector3 scale, Vector3? euler = null) =>
        Models.Part(game, gun, name, shape, color, at, scale, euler);

    // ---- models, in the gun's own units, facing +z ----

    public static void PistolModel(Game game, SceneObject gun)
    {
        Part(game, gun, "slide", Shape.Box, Gunmetal, new(0, 0.85f, 1.0f), new(1.1f, 1.2f, 4.2f));
        Part(game, gun, "grip", Shape.Box, Wood, new(0, -0.5f, -0.5f), new(1.0f, 2.4f, 1.3f), new(-12, 0, 0));
    }

    /// <summary>
    /// The barrels sit at x -0.55 and 0.55, the same offsets Gun gives the two muzzle points.
    /// </summary>
    public static void ShotgunModel(Game game, SceneObject gun)
    {
        Part(game, gun, "barrel L", Shape.Cylinder, Steel, new(-0.55f, 0.9f, 3.6f), new(1f, 3.6f, 1f), new(90, 0, 0));
        Part(game, gun, "barrel R", Shape.Cylinder, Steel, new(0.55f, 0.9f, 3.6f), new(1f, 3.6f, 1f), new(90, 0, 0));
        Part(game, gun, "stock", Shape.Box, Wood, new(0, 0.3f, -2.2f), new(1.4f, 1.9f, 4.4f), new(8, 0, 0));
        Part(game, gun, "fore-end", Shape.Box, Wood, new(0, 0.1f, 2.4f), new(1.5f, 0.8f, 2.6f));
    }

    public static void UziModel(Game game, SceneObject gun)
    {
        Part(game, gun, "body", Shape.Box, Black, new(0, 0.85f, 0.8f), new(1.3f, 1.5f, 3.6f));
        Part(game, gun, "mag", Shape.Box, Brass, new(0, -1.3f, 0.6f), new(0.8f, 3.2f, 0.9f));
        Part(game, gun, "stub", Shape.Cylinder, Black, new(0, 0.9f, 2.8f), new(0.5f, 0.4f, 0.5f), new(90, 0, 0));
    }

    public static void SmgModel(Game game, SceneObject gun)
    {
        Part(game, gun, "body", Shape.Box, Navy, new(0, 0.85f, 1.0f), new(1.3f, 1.6f, 4.6f));
        // The centre plus the y scale, 4.3 + 1.3, gives the 5.6 set as this gun's MuzzleZ; move
        // the muzzle along with the silencer.
        Part(game, gun, "silencer", Shape.Cylinder, Black, new(0, 0.95f, 4.3f), new(0.8f, 1.3f, 0.8f), new(90, 0, 0));
        Part(game, gun, "drum", Shape.Cylinder, Black, new(0, -0.6f, 1.0f), new(2.0f, 0.6f, 2.0f), new(0, 0, 90));
        Part(game, gun, "grip", Shape.Box, Black, new(0, -0.5f, -0.9f), new(0.9f, 2.0f, 1.0f), new(-12, 0, 0));
    }

    public static void RifleModel(Game game, SceneObject gun)
    {
        Part(game, gun, "body", Shape.Box, Olive, new(0, 0.85f, 1.4f), new(1.3f, 1.6f, 6.0f));
        Part(game, gun, "barrel", Shape.Cylinder, Black, new(0, 1.0f, 6.3f), new(0.55f, 2.2f, 0.55f), new(90, 0, 0));
        Part(game, gun, "stock", Shape.Box, Black, new(0, 0.45f, -2.8f), new(1.2f, 1.9f, 2.6f));
        Part(game, gun, "mag", Shape.Box, Black, new(0, -1.1f, 2.0f), new(0.8f, 2.8f, 1.2f), new(18, 0, 0));
        Part(game, gun, "scope", Shape.Cylinder, Black, new(0, 2.2f, 1.4f), new(0.7f, 1.4f, 0.7f), new(90, 0, 0));
    }
}
