/*
 * Builds the pig's weapons in two stages. MakeTemplates prepares the two bullet objects and two
 * effects, and Build later reads them back from the context and passes each gun's tuning record,
 * model, sound and bullet through one shared routine. Templates, the pig's mount and the HUD's
 * ammo label must therefore all be in the context before Build runs. Build leaves the finished set
 * in ctx.Guns.
 */
using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>The bullets and the muzzle effects the guns instance.</summary>
public sealed class GunTemplates
{
    public required SceneObject PistolBullet { get; init; }
    /// <summary>
    /// Shared by the shotgun, Uzi, SMG and assault rifle, so a change to its look, size or physics
    /// reaches all four; the pistol has its own.
    /// </summary>
    public required SceneObject Pellet { get; init; }
    public required SceneObject MuzzleFlash { get; init; }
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

/// <summary>The five guns on the pig's gun mount, each with its model, muzzles, shot sound and record; only the pistol starts active.</summary>
public static class Guns
{
    internal static GunTemplates MakeTemplates(Game game) => new()
    {
        PistolBullet = Bullet(game, "bullet 0", new Color(1f, 0.92f, 0.35f), WeaponTuning.BulletRadius),
        Pellet = Bullet(game, "bullet 2", new Color(1f, 0.7f, 0.25f), WeaponTuning.BulletRadius * 0.8f),
        MuzzleFlash = EffectKit.Template(game, "muzzleflash", EffectTuning.MuzzleFlash),
        Smoke = EffectKit.Template(game, "smoke", EffectTuning.Smoke),
    };

    public static void Build(BuildContext ctx)
    {
        var t = ctx.Templates.Guns;
        ctx.Guns = new GunSet
        {
            Pistol = Gun(ctx, WeaponTuning.Pistol, Models.Pistol, Sounds.Pistol, t.PistolBullet, active: true),
            Shotgun = Gun(ctx, WeaponTuning.Shotgun, Models.Shotgun, Sounds.Shotgun, t.Pellet, active: false),
            Uzi = Gun(ctx, WeaponTuning.Uzi, Models.Uzi, Sounds.Uzi, t.Pellet, active: false),
            Smg = Gun(ctx, WeaponTuning.Smg, Models.Smg, Sounds.Smg, t.Pellet, active: false),
            AssaultRifle = Gun(ctx, WeaponTuning.AssaultRifle, Models.AssaultRifle, Sounds.Rifle, t.Pellet, active: false),
        };
    }

    private static SceneObject Gun(BuildContext ctx, GunTuning tune, Action<Game, SceneObject> model, AudioClip shot, SceneObject bullet, bool active)
    {
        var game = ctx.Game;
        var gun = game.CreateObject(tune.Name, ctx.Pig.Mount);
        gun.Tag = Tags.Gun;
        model(game, gun);
        float muzzle = tune.DoubleBarrel ? 3.4f : 3.2f;
        var shootPos = game.CreateObject("ShootPos", gun);
        shootPos.Tag = Tags.ShootPos;
        // A single barrel fires from the centre line. A double barrel puts this muzzle at x =
        // -0.35 and its twin at +0.35, 0.7 apart, both 3.4 forward instead of 3.2.
        shootPos.Transform.LocalPosition = new Vector3(tune.DoubleBarrel ? -0.35f : 0, 0.5f, muzzle);
        if (tune.DoubleBarrel)
        {
            var second = game.CreateObject("ShootPos2", gun);
            second.Tag = Tags.ShootPos2;
            second.Transform.LocalPosition = new Vector3(0.35f, 0.5f, muzzle);
        }
        gun.Add<SoundSource>(s => { s.clip = shot; s.volume = 0.55f; });
        var effects = ctx.Templates.Guns;
        var ammo = ctx.Hud.Ammo;
        gun.Add<GunProperties>(g =>
        {
            g.ShootFX = effects.MuzzleFlash;
            g.SmokeFX = effects.Smoke;
            g.bullet = bullet;
            g.delayInSeconds = tune.Delay;
            g.bulletForce = tune.Force;
            g.ammo = tune.Ammo;
            g.addAmmo = tune.Refill;
            g.damage = tune.Damage;
            // All five guns get the same HUD label, so the counter has room for one gun's count at
            // a time.
            g.text = ammo;
            g.Gun = gun;
            g.Doublebarrel = tune.DoubleBarrel;
        });
        gun.SetActive(active);
        return gun;
    }

    private static SceneObject Bullet(Game game, string name, Color color, float radius)
    {
        var b = game.CreateTemplate(name);
        b.Tag = Tags.Bullet;
        b.Layer = ContentLayers.Bullet;
        // The drawn scale follows the collider radius: the pellet's 0.8 factor gives it a scale of
        // 2.72 times BulletRadius against the pistol bullet's 3.4, so look and hit size shrink
        // together.
        b.Add<MeshRenderer>(r => { r.shape = Shape.Sphere; r.color = color; r.scale = new Vector3(radius * 3.4f); r.unlit = true; });
        // With gravity off a shot doesn't drop, and continuous collision keeps a small, fast body
        // from skipping through a thin collider between physics steps.
        b.Add<RigidBody>(r => { r.mass = WeaponTuning.BulletMass; r.useGravity = false; r.continuousCollision = true; r.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = radius);
        // Here delayInSeconds is the linger after contact; the field of the same name on
        // GunProperties takes the gun's own Delay.
        b.Add<Bullet>(x => x.delayInSeconds = WeaponTuning.BulletLingerAfterContact);
        return b;
    }
}
