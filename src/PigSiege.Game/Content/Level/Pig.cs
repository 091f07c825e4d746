/*
 * Assembles the player's pig in two passes over a shared build context. Body makes the object tree
 * and publishes it as the context's pig parts, which the guns are mounted on; Controller then adds
 * physics, sounds, movement and gun handling to the same object. Controller therefore needs Body,
 * the HUD and the effect templates to exist already. Once running, the aim stick calls back into
 * this code for the pig's screen position.
 */
using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>The effects the pig's controller instances.</summary>
public sealed class PigTemplates
{
    public required SceneObject Death { get; init; }
    public required SceneObject Hit { get; init; }
}

/// <summary>The pig's objects that other features hang their parts on.</summary>
public sealed class PigParts
{
    public required SceneObject Object { get; init; }
    /// <summary>Turned by the gun to aim.</summary>
    public required SceneObject GunPivot { get; init; }
    /// <summary>"PlayerLoc": where the guns sit.</summary>
    public required SceneObject Mount { get; init; }
}

/// <summary>
/// The pig tagged "Character", in two steps around its guns: first its objects (model, music holder,
/// gun pivot, mount, muzzle light), then its body, sounds, controller and gun handling.
/// </summary>
public static class Pig
{
    public const string ObjectName = "Player";
    public static readonly Vector3 Start = new(0, 5, 250);

    internal static PigTemplates MakeTemplates(Game game) => new()
    {
        Death = EffectKit.Template(game, "pigdeath", EffectTuning.PigDeath),
        Hit = EffectKit.Template(game, "pighit", EffectTuning.PigHit),
    };

    public static void Body(BuildContext ctx)
    {
        var game = ctx.Game;
        var pig = game.CreateObject(ObjectName);
        pig.Tag = Tags.Character;
        pig.Layer = ContentLayers.Player;
        pig.Transform.Position = Start;

        var scaleHelp = game.CreateObject(Names.PlayerScaleHelp, pig);
        // The inverse scale here and FigureScale on the model cancel out: a factor of 2 would give
        // 0.5 × 2 = 1, leaving the model at its own size.
        scaleHelp.Transform.LocalScale = new Vector3(1 / Skins.FigureScale);
        scaleHelp.Add<Shop.SkinCarrier>();
        // Must stay the first child of this holder: the silhouette is copied from child 0.
        var model = Models.Pig(game, scaleHelp, "pig", Models.PigPink);
        model.Transform.LocalScale = new Vector3(Skins.FigureScale);
        model.Tag = Tags.Playerskin;
        var variant = game.CreateObject(Names.CharacterVariant, scaleHelp);
        variant.Add<SoundSource>(s => { s.clip = Sounds.Music; s.loop = true; s.isMusic = true; s.volume = 0.35f; s.playOnStart = true; });

        var pivot = game.CreateObject("GunPivot", pig);
        pivot.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        var mount = game.CreateObject("PlayerLoc", pivot);
        mount.Tag = Tags.PlayerLoc;
        mount.Transform.LocalPosition = new Vector3(2.6f, 0, 2.8f);
        // With nothing turned or scaled, pivot, mount and light offsets add up to (2.6, 5.2, 7.8)
        // from the pig. As a child of the mount, the light follows the pivot's aim.
        var light = game.CreateObject(Names.Light, mount);
        light.Transform.LocalPosition = new Vector3(0, 1, 5);
        // Starts switched off.
        light.Add<Light>(l => { l.kind = LightKind.Point; l.color = new Color(1f, 0.9f, 0.7f); l.intensity = 0.6f; l.range = 14; l.Enabled = false; });

        ctx.Pig = new PigParts { Object = pig, GunPivot = pivot, Mount = mount };
    }

    public static void Controller(BuildContext ctx)
    {
        var game = ctx.Game;
        var hud = ctx.Hud;
        var effects = ctx.Templates.Pig;
        var pig = ctx.Pig.Object;
        var pivot = ctx.Pig.GunPivot;
        pig.Add<RigidBody>(r => { r.mass = PigTuning.Mass; r.constraints = Constraints.FreezeRotation; });
        // Centring the capsule at half its height puts its lower end at the pig's origin.
        pig.Add<CapsuleCollider>(c => { c.radius = PigTuning.Radius; c.height = PigTuning.Height; c.center = new Vector3(0, PigTuning.Height / 2, 0); });
        pig.Add<SoundSource>(s => { s.clip = Sounds.Oink; s.volume = 0.5f; });
        pig.Add<SoundSource>(s => { s.clip = Sounds.Oink; s.volume = 0.5f; s.pitch = 0.8f; });
        // Fetched after the RigidBody is added, since the controller below is handed this
        // reference.
        var body = pig.Get<RigidBody>();
        pig.Add<JoystickPlayerExample>(p =>
        {
            p.colliderOffset = PigTuning.GroundRayOffset;
            p.groundLenght = PigTuning.GroundRayLength;
            p.gravity = PigTuning.FallImpulse;
            p.groundLayer = ContentLayers.GroundMask;
            p.deatheffect = effects.Death;
            p.moneytxt = hud.Money;
            p.rb = body;
            p.joystick = hud.Move;
            p.speed1 = PigTuning.Speed;
            // The difficulty the run is about to play (the map's spawner reads the same choice as it starts).
            p.maxHealth = RunDifficulty.Chosen(game).PigHealth;
            // A starting value: the mission feature, built later, overwrites it when the spawner's
            // level is map 2's.
            p.level = 0;
            p.healthBar = hud.Health;
            p.timetodie = PigTuning.DeathDelay;
            p.MenuPanel = hud.EndPanel;
            p.hiteffectplayer = effects.Hit;
        });
        pig.Add<Gun>(g =>
        {
            g.joystick = hud.Aim;
            g.canShoot = true;
            g.gunposition1 = true;
            g.Player = pig;
            g.gun = pivot;
            g.checkboximggunrotation = hud.RotationCheck;
        });
        // Needs the Gun added just above.
        hud.RotationButton.onClick.AddListener(pig.Get<Gun>()!.WeaponRotation);
        // Both delegates are kept by the stick and evaluated when called, so they follow the pig
        // and pointer as they move.
        hud.Aim.AimOrigin = () => OnScreen(game, pig);
        hud.Aim.AimAt = pointer => MouseAim.FromMuzzle(game, pointer);
    }

    /// <summary>Where the pig is on screen, for aiming with the mouse.</summary>
    private static Vector2? OnScreen(Game game, SceneObject pig)
    {
        var cam = Engine.Rendering.Camera.Main(game);
        // The delegate can outlive the pig, so a destroyed pig or a missing camera yields null,
        // not a position.
        if (cam is null || pig.IsDestroyed) return null;
        var p = cam.WorldToScreenPoint(pig.Transform.Position + new Vector3(0, 4, 0));
        // A depth of zero or less is not in front of the camera, where the projected X and Y would
        // mislead the aim.
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }
}
