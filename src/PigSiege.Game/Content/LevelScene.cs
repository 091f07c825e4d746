/*
 * Assembles the playable level in a single call to Build, from physics rules to camera. The order
 * follows the data: Pig needs the HUD's labels, sticks and panel, while RunScore and ArsenalLevel
 * need the gun set that Pig returns. Most parts are joined by references assigned as components
 * are added, so whatever is referenced has to be created first. PigOnScreen outlives the build as
 * the aim stick's callback.
 */
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Content;

/// <summary>
/// The level, "Scenes/test": the pig with its guns, the camera and lights, the sound holders, the run
/// score, the HUD and the end panel. Map 1 is built into it until the menu's map selection carries maps in.
/// </summary>
public static class LevelScene
{
    public const string PlayerName = "Player";
    public const string CanvasName = "HUD";
    public const string AmmoLabel = "AmmoText";
    public const string ScoreLabel = "ScoreText";
    public const string MoneyLabel = "MoneyText";

    public static void Build(Game game)
    {
        var t = Templates.Of(game);
        var physics = Physics.Of(game);
        physics.Gravity = Tuning.Gravity;
        // Only these five pairs are switched off. Bullets against enemies or the ground are not
        // listed, so those contacts stay as they were.
        physics.IgnoreLayerCollision(ContentLayers.Bullet, ContentLayers.Bullet);
        physics.IgnoreLayerCollision(ContentLayers.Bullet, ContentLayers.Player);
        physics.IgnoreLayerCollision(ContentLayers.Bullet, ContentLayers.Effect);
        physics.IgnoreLayerCollision(ContentLayers.Effect, ContentLayers.Player);
        physics.IgnoreLayerCollision(ContentLayers.Effect, ContentLayers.Enemy);

        Lights(game);
        Map1.Build(game, t);
        SoundHolders(game);
        var hud = Hud.Build(game);
        var guns = Pig(game, t, hud);
        RunScore(game, hud, guns);
        ArsenalLevel.Build(game, hud, guns);
        Camera(game);
    }

    private static void Lights(Game game)
    {
        var env = game.CreateObject("Environment");
        env.Add<SceneLighting>(l => l.ambient = new Color(0.5f, 0.52f, 0.6f));
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.Add<Light>(l => { l.kind = LightKind.Directional; l.color = new Color(1f, 0.96f, 0.88f); l.intensity = 1f; });
    }

    private static void Camera(Game game)
    {
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        // Uses the same start point as the pig plus the offset given to RotationCamera below, so
        // the view begins already framed. Move the pig's start and this has to move with it.
        cam.Transform.Position = new Vector3(0, 5, 250) + Tuning.CameraOffset;
        cam.Transform.EulerAngles = Tuning.CameraEuler;
        cam.Add<Engine.Camera>(c =>
        {
            c.fieldOfView = Tuning.CameraFieldOfView;
            c.nearClip = 1f;
            c.farClip = 1500f;
            c.background = new Color(0.55f, 0.75f, 0.95f);
        });
        cam.Add<RotationCamera>(r => r.Alldist = Tuning.CameraOffset);
    }

    private static void SoundHolders(Game game)
    {
        Holder(game, Names.Pig, Sounds.Hit, 0.9f);
        Holder(game, Names.Pickup, Sounds.Pickup, 0.8f);
        Holder(game, Names.Moneybox, Sounds.Money, 0.8f);
        // This holder starts muted, so the click stays silent until something clears the flag.
        Holder(game, Names.NoAmmo, Sounds.EmptyClick, 0.9f).Get<SoundSource>()!.mute = true;
        Holder(game, Names.DevilDeath, Sounds.DevilDeath, 0.8f);
        Holder(game, Names.PlaceWall, Sounds.WallPlace, 0.8f);
        Holder(game, Names.ZombieGrowl, Sounds.Growl, 0.7f).Add<zombiegrowl>();
    }

    /// <summary>
    /// Returns the new object so that a caller can adjust its source or add a component, as the
    /// empty click and the growl do.
    /// </summary>
    private static SceneObject Holder(Game game, string name, AudioClip clip, float volume)
    {
        var o = game.CreateObject(name);
        o.Add<SoundSource>(s => { s.clip = clip; s.volume = volume; });
        return o;
    }

    /// <summary>The pig tagged "Character" with its model, body, sounds, gun pivot and the five guns.</summary>
    private static GunSet Pig(Game game, Templates t, Hud hud)
    {
        var pig = game.CreateObject(PlayerName);
        pig.Tag = Tags.Character;
        pig.Layer = ContentLayers.Player;
        pig.Transform.Position = new Vector3(0, 5, 250);

        // The model and the music object hang under this child, while the gun pivot hangs on the
        // pig itself. Scaling this object therefore resizes the model without moving or resizing
        // the guns.
        var scaleHelp = game.CreateObject(Names.PlayerScaleHelp, pig);
        var model = Models.Pig(game, scaleHelp, "pig", Models.PigPink);
        model.Tag = Tags.Playerskin;
        var variant = game.CreateObject(Names.CharacterVariant, scaleHelp);
        // Music loops and starts by itself, so no call is needed here to play it.
        variant.Add<SoundSource>(s => { s.clip = Sounds.Music; s.loop = true; s.isMusic = true; s.volume = 0.35f; s.playOnStart = true; });

        // Guns hang from a mount set to the side and front of this pivot, so turning the pivot
        // swings them around the pig while its body keeps its heading.
        var pivot = game.CreateObject("GunPivot", pig);
        pivot.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        var mount = game.CreateObject("PlayerLoc", pivot);
        mount.Tag = Tags.PlayerLoc;
        mount.Transform.LocalPosition = new Vector3(2.6f, 0, 2.8f);
        var light = game.CreateObject(Names.Light, mount);
        light.Transform.LocalPosition = new Vector3(0, 1, 5);
        // Starts switched off; it sits on the mount and so turns with the guns.
        light.Add<Light>(l => { l.kind = LightKind.Point; l.color = new Color(1f, 0.8f, 0.4f); l.intensity = 2.5f; l.range = 40; l.Enabled = false; });

        // The mount must exist by now, because the guns are built onto it, and the HUD's ammo
        // label is passed in for them.
        var guns = ArsenalGuns.Build(game, mount, t, hud.Ammo);

        // Frozen rotation keeps collisions from tipping the pig over.
        pig.Add<RigidBody>(r => { r.mass = Tuning.PigMass; r.constraints = Constraints.FreezeRotation; });
        // Raising the centre by half the height puts the capsule's bottom at the pig's origin, its
        // feet.
        pig.Add<CapsuleCollider>(c => { c.radius = Tuning.PigRadius; c.height = Tuning.PigHeight; c.center = new Vector3(0, Tuning.PigHeight / 2, 0); });
        pig.Add<SoundSource>(s => { s.clip = Sounds.Oink; s.volume = 0.5f; });
        // A second source with the same clip at 0.8 of the pitch. The two differ only in pitch and
        // in the order they are added, so keep that order.
        pig.Add<SoundSource>(s => { s.clip = Sounds.Oink; s.volume = 0.5f; s.pitch = 0.8f; });
        // Fetched after the RigidBody is added, so the player component below receives that same
        // body.
        var body = pig.Get<RigidBody>();
        pig.Add<JoystickPlayerExample>(p =>
        {
            p.colliderOffset = Tuning.PigGroundRayOffset;
            p.groundLenght = Tuning.PigGroundRayLength;
            p.gravity = Tuning.PigFallImpulse;
            p.groundLayer = ContentLayers.GroundMask;
            p.deatheffect = t.PigDeath;
            p.moneytxt = hud.Money;
            p.rb = body;
            p.joystick = hud.Move;
            p.speed1 = Tuning.PigSpeed;
            p.maxHealth = Tuning.PigMaxHealth;
            p.level = 0;
            p.healthBar = hud.Health;
            p.timetodie = Tuning.DeathDelay;
            p.MenuPanel = hud.EndPanel;
            p.hiteffectplayer = t.PigHit;
        });
        pig.Add<Gun>(g =>
        {
            g.joystick = hud.Aim;
            g.canShoot = true;
            g.gunposition1 = true;
            g.Player = pig;
            // The field takes the pivot, not one of the five guns, so whichever gun is held turns
            // with it.
            g.gun = pivot;
            g.checkboximggunrotation = hud.RotationCheck;
        });
        // Relies on the Gun added just above, which is why the lookup is not checked for null.
        hud.RotationButton.onClick.AddListener(pig.Get<Gun>()!.WeaponRotation);
        // A callback rather than a stored point, so each query uses the pig's and the camera's
        // current positions.
        hud.Aim.AimOrigin = () => PigOnScreen(game, pig);
        return guns;
    }

    /// <summary>Where the pig is on screen, for aiming with the mouse.</summary>
    private static Vector2? PigOnScreen(Game game, SceneObject pig)
    {
        var cam = Engine.Camera.Main(game);
        // Null means there is no usable origin: no main camera, or a pig that has been destroyed
        // while the callback is still held.
        if (cam is null || pig.IsDestroyed) return null;
        // Four units above the feet is close to the gun pivot's height of 4.2, so aim is measured
        // from about where the guns turn.
        var p = cam.WorldToScreenPoint(pig.Transform.Position + new Vector3(0, 4, 0));
        // A depth of zero or less is not in front of the camera, and its screen position would be
        // meaningless.
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>
    /// Takes the gun objects that Pig returned, so it has to run after it. The field names differ
    /// from the set's: the shotgun goes into doublebarrel.
    /// </summary>
    private static void RunScore(Game game, Hud hud, GunSet guns)
    {
        var drop = game.CreateObject(Names.DropRate);
        var scores = game.CreateObject(Names.Scores, drop);
        scores.Add<Scores>(s =>
        {
            s.text = hud.Score;
            s.pistol = guns.Pistol;
            s.doublebarrel = guns.Shotgun;
            s.uzigun = guns.Uzi;
            s.assaultrifle = guns.AssaultRifle;
            s.smg = guns.Smg;
        });
    }

}
