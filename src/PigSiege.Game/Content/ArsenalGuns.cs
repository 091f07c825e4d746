/*
 * Builds the pig's weapons from code: Build calls Gun once per Kind and returns the resulting
 * scene objects in a GunSet. A Kind bundles tuning, model builder, sound, muzzle position and the
 * looks of bullet and flash; Gun turns it into an object with muzzle markers, GunProperties and
 * the components that kind calls for. Bullet and Flash make templates that Gun needs before it
 * fills GunProperties. Muzzle numbers in a Kind and part positions in its model method share the
 * same units, so they have to be changed together.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Content;

/// <summary>The pig's five guns as one set: the ladder, the slots and the HUD refer to them by kind.</summary>
public sealed class GunSet
{
    /// <summary>
    /// The null! values hold only until an object initializer replaces them, as Build does for all
    /// five; a bare new GunSet() hands out nulls.
    /// </summary>
    public SceneObject Pistol = null!, Shotgun = null!, Uzi = null!, Smg = null!, AssaultRifle = null!;

    /// <summary>
    /// Each read makes a new array, so writing to the result does not change the set.
    /// </summary>
    public SceneObject[] InRowOrder => [Pistol, Shotgun, Uzi, Smg, AssaultRifle];
}

/// <summary>
/// The five guns: a model each that reads apart at a glance from the pig's side (length, colour and
/// outline), their own bullet, muzzle flash and shot sound. Models are built in the gun's own units; a
/// mounted gun is scaled to <see cref="Uzi.MountScale"/>.
/// </summary>
public static class ArsenalGuns
{
    public static readonly Color Black = new(0.1f, 0.1f, 0.12f);
    public static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    public static readonly Color Wood = new(0.5f, 0.3f, 0.14f);
    public static readonly Color Olive = new(0.36f, 0.42f, 0.2f);
    public static readonly Color Navy = new(0.22f, 0.32f, 0.5f);
    public static readonly Color Brass = new(0.95f, 0.75f, 0.25f);

    /// <summary>What makes one gun look, sound and shoot like itself.</summary>
    public sealed record Kind(string Name, GunTuning Tune, Action<Game, SceneObject> Model, Func<AudioClip> Sound,
        float MuzzleZ, float MuzzleY, Color BulletColor, float BulletRadius, float BulletStretch, Color FlashColor, Color FlashEnd, int FlashCount, float FlashSpread);

    /// <summary>
    /// The sound is a lambda, so the clip is looked up when a gun is built, not when this class
    /// initialises. Muzzle z comes before y: 3.3 lies 0.2 ahead of the slide's front at 1.0 + 4.2 /
    /// 2 = 3.1.
    /// </summary>
    public static readonly Kind Pistol = new("pistol", Tuning.Pistol, PistolModel, () => Sounds.Pistol, 3.3f, 0.9f,
        new Color(1f, 0.92f, 0.35f), Tuning.BulletRadius, 1f, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.5f, 0.1f, 0f), 10, 30f);
    public static readonly Kind Shotgun = new("shotgun", Tuning.Shotgun, ShotgunModel, () => Sounds.Shotgun, 7.4f, 0.9f,
        new Color(1f, 0.55f, 0.15f), Tuning.BulletRadius * 1.15f, 1f, new Color(1f, 0.75f, 0.3f), new Color(0.9f, 0.25f, 0.05f, 0f), 22, 55f);
    /// <summary>
    /// Named UziKind because a field called Uzi would hide the type that Gun reads MountScale from.
    /// </summary>
    public static readonly Kind UziKind = new("uzi", Tuning.Uzi, UziModel, () => Sounds.Uzi, 3.1f, 0.9f,
        new Color(1f, 1f, 0.8f), Tuning.BulletRadius * 0.6f, 1.6f, new Color(1f, 1f, 0.9f), new Color(1f, 0.85f, 0.4f, 0f), 6, 20f);
    public static readonly Kind SmgKind = new("smg", Tuning.Smg, SmgModel, () => Sounds.Smg, 5.6f, 0.95f,
        new Color(0.45f, 0.95f, 1f), Tuning.BulletRadius * 0.65f, 1.8f, new Color(0.7f, 0.95f, 1f), new Color(0.2f, 0.5f, 1f, 0f), 8, 18f);
    public static readonly Kind Rifle = new("assault rifle", Tuning.AssaultRifle, RifleModel, () => Sounds.Rifle, 8.6f, 1f,
        new Color(1f, 0.35f, 0.2f), Tuning.BulletRadius * 0.75f, 2.6f, new Color(1f, 0.6f, 0.3f), new Color(1f, 0.2f, 0.05f, 0f), 12, 12f);

    /// <summary>The five guns below <paramref name="mount"/>, the pistol held.</summary>
    public static GunSet Build(Game game, SceneObject mount, Templates t, Label ammo) => new()
    {
        Pistol = Gun(game, mount, t, Pistol, ammo, "bullet 1", active: true),
        Shotgun = Gun(game, mount, t, Shotgun, ammo, "bullet 2", active: false),
        Uzi = Gun(game, mount, t, UziKind, ammo, "bullet 3", active: false),
        Smg = Gun(game, mount, t, SmgKind, ammo, "bullet 4", active: false),
        AssaultRifle = Gun(game, mount, t, Rifle, ammo, "bullet 5", active: false),
    };

    private static SceneObject Gun(Game game, SceneObject mount, Templates t, Kind kind, Label ammo, string bulletName, bool active)
    {
        var gun = game.CreateObject(kind.Name, mount);
        gun.Tag = Tags.Gun;
        // Scales the children too, so parts and muzzles keep the gun's own units: a muzzle z of
        // 3.3 becomes 3.3 times MountScale in the mount's space.
        gun.Transform.LocalScale = new Vector3(Uzi.MountScale);
        kind.Model(game, gun);
        var tune = kind.Tune;
        var shootPos = game.CreateObject("ShootPos", gun);
        shootPos.Tag = Tags.ShootPos;
        // With two barrels the markers sit at x -0.55 and 0.55, the barrel centres in
        // ShotgunModel; with one, the marker stays on the centre line.
        shootPos.Transform.LocalPosition = new Vector3(tune.DoubleBarrel ? -0.55f : 0, kind.MuzzleY, kind.MuzzleZ);
        if (tune.DoubleBarrel)
        {
            var second = game.CreateObject("ShootPos2", gun);
            second.Tag = Tags.ShootPos2;
            second.Transform.LocalPosition = new Vector3(0.55f, kind.MuzzleY, kind.MuzzleZ);
        }
        gun.Add<SoundSource>(s => { s.clip = kind.Sound(); s.volume = 0.55f; });
        var bullet = kind == Pistol ? t.PistolBullet : Bullet(game, bulletName, kind);
        var flash = Flash(game, kind);
        gun.Add<GunProperties>(g =>
        {
            g.ShootFX = flash;
            g.SmokeFX = t.Smoke;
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
        // Kind is a record, so == compares by value; the differing names make each test match one
        // kind. These ammo components start from the same tune.Ammo as GunProperties, so both
        // counts begin equal.
        if (kind == Shotgun) gun.Add<doublebarrelgun>(r => r.ammo = tune.Ammo);
        if (kind == UziKind) gun.Add<uzii>(r => r.ammo = tune.Ammo);
        if (kind == SmgKind) { gun.Add<smggun>(r => r.ammo = tune.Ammo); gun.Add<automaticweapon>(r => r.SmokeFX = t.Smoke); }
        if (kind == Rifle) { gun.Add<assaultriflegun>(r => r.ammo = tune.Ammo); gun.Add<automaticweapon>(r => r.SmokeFX = t.Smoke); }
        if (kind == Pistol) gun.Add<pistolinfiniteammo>(p => p.Gun = gun);
        // Done last, once the components are in place; Build passes true for the pistol alone.
        gun.SetActive(active);
        return gun;
    }

    /// <summary>A bullet of the gun's own colour and size, stretched along its flight for the automatic guns' tracers.</summary>
    private static SceneObject Bullet(Game game, string name, Kind kind)
    {
        var b = game.CreateTemplate(name);
        b.Tag = Tags.Bullet;
        b.Layer = ContentLayers.Bullet;
        float r = kind.BulletRadius;
        // Only the drawn sphere is stretched, along z; the collider stays a ball of radius r. For
        // the rifle r is 0.75 of Tuning.BulletRadius, so the mesh scale is 2.25 of those radii
        // across and 2.25 * 2.6 = 5.85 along z.
        b.Add<MeshRenderer>(m => { m.shape = Shape.Sphere; m.color = kind.BulletColor; m.scale = new Vector3(r * 3f, r * 3f, r * 3f * kind.BulletStretch); m.unlit = true; });
        // No gravity keeps the flight straight, continuous collision stops a fast bullet from
        // skipping thin bodies between steps, and frozen rotation keeps contacts from turning the
        // stretched mesh off its line.
        b.Add<RigidBody>(x => { x.mass = Tuning.BulletMass; x.useGravity = false; x.continuousCollision = true; x.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = r);
        b.Add<Weapons.Bullet>(x => x.delayInSeconds = Tuning.BulletLingerAfterContact);
        return b;
    }

    /// <summary>
    /// Makes the muzzle flash template; kinds differ in colours, count and spread, while speed,
    /// sizes and lifetime are shared. Each kind's end colour has alpha 0, so the particles fade
    /// out.
    /// </summary>
    private static SceneObject Flash(Game game, Kind kind)
    {
        var e = game.CreateTemplate(kind.Name + " flash");
        e.Tag = Tags.Particle;
        e.Layer = ContentLayers.Effect;
        e.Add<ParticleEffect>(p =>
        {
            p.color = kind.FlashColor;
            p.endColor = kind.FlashEnd;
            p.count = kind.FlashCount;
            p.speed = 0.25f;
            p.size = 0.05f;
            p.endSize = 0.02f;
            p.lifetime = 0.1f;
            p.spread = kind.FlashSpread;
        });
        e.Add<Enemies.Particle>();
        return e;
    }

    private static void Part(Game game, SceneObject gun, string name, Shape shape, Color color, Vector3 at, Vector3 scale, Vector3? euler = null) =>
        Models.Part(game, gun, name, shape, color, at, scale, euler);

    // ---- models, in the gun's own units, facing +z ----

    public static void PistolModel(Game game, SceneObject gun)
    {
        Part(game, gun, "slide", Shape.Box, Black, new(0, 0.85f, 1.0f), new(1.1f, 1.2f, 4.2f));
        // Leaving the tilt aside, the grip's top at -0.5 + 1.2 = 0.7 is above the slide's
        // underside at 0.25, so the two overlap without a gap.
        Part(game, gun, "grip", Shape.Box, Wood, new(0, -0.5f, -0.5f), new(1.0f, 2.4f, 1.3f), new(-12, 0, 0));
    }

    public static void ShotgunModel(Game game, SceneObject gun)
    {
        // A cylinder's length runs along its y axis, so 90 degrees about x lays it along z.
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
        Part(game, gun, "silencer", Shape.Cylinder, Black, new(0, 0.95f, 4.3f), new(0.8f, 1.3f, 0.8f), new(90, 0, 0));
        // Turned about z instead of x, so the axis runs sideways and the round face shows from the
        // side.
        Part(game, gun, "drum", Shape.Cylinder, Black, new(0, -0.6f, 1.0f), new(2.0f, 0.6f, 2.0f), new(0, 0, 90));
        Part(game, gun, "grip", Shape.Box, Black, new(0, -0.5f, -0.9f), new(0.9f, 2.0f, 1.0f), new(-12, 0, 0));
    }

    public static void RifleModel(Game game, SceneObject gun)
    {
        Part(game, gun, "body", Shape.Box, Olive, new(0, 0.85f, 1.4f), new(1.3f, 1.6f, 6.0f));
        // At y 1.0, level with the rifle's MuzzleY, so the muzzle marker stays in line with the
        // barrel.
        Part(game, gun, "barrel", Shape.Cylinder, Black, new(0, 1.0f, 6.3f), new(0.55f, 2.2f, 0.55f), new(90, 0, 0));
        Part(game, gun, "stock", Shape.Box, Black, new(0, 0.45f, -2.8f), new(1.2f, 1.9f, 2.6f));
        Part(game, gun, "mag", Shape.Box, Black, new(0, -1.1f, 2.0f), new(0.8f, 2.8f, 1.2f), new(18, 0, 0));
        Part(game, gun, "scope", Shape.Cylinder, Black, new(0, 2.2f, 1.4f), new(0.7f, 1.4f, 0.7f), new(90, 0, 0));
    }
}
