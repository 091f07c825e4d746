using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// A small level built in code: the pig with its controller and gun, the map's "Spawners", the run
/// score on "DropRate/Scores", five guns below the pig's gun pivot (the pistol active), the sound
/// holders, the muzzle light and the effect and bullet templates. Fields can be changed after
/// construction: components start on the first frame.
/// </summary>
public sealed class PlayerLevel : IDisposable
{
    public const int GroundLayer = 8;
    public static readonly Vector3 PigStart = new(0, 0.3f, 0);

    public readonly HeadlessHost Host;
    public Engine.Game Game => Host.Game;

    public SceneObject PigObject = null!;
    public JoystickPlayerExample Pig = null!;
    public Gun Gun = null!;
    public RigidBody Body = null!;
    public SoundSource IdleSound = null!, IdleSound2 = null!;
    public Joystick MoveStick = null!, AimStick = null!;
    public SceneObject ScaleHelp = null!, Model = null!;
    public Animator Anim = null!;
    public SceneObject Skin = null!;
    public readonly List<MeshRenderer> SkinRenderers = new();
    public Health PigHealth = null!;
    public Slider HealthSlider = null!;
    public Image HealthFill = null!;
    public Label MoneyText = null!;
    public SceneObject Spawners = null!;
    public Difficulty Difficulty = null!;
    public SpawnEnemy Spawner = null!;
    public SceneObject DropRate = null!;
    public Scores Scores = null!;
    public Label ScoreText = null!;
    public SoundSource PigHurt = null!, Pickup = null!, MoneyboxSound = null!, PotionSound = null!, NoAmmo = null!;
    public Light MuzzleLight = null!;
    public SceneObject Checkbox = null!, MenuPanel = null!, GunPivot = null!;
    public SceneObject Ground = null!;
    public SceneObject BulletTemplate = null!, SmokeTemplate = null!, FlashTemplate = null!;
    public SceneObject DeathEffect = null!, HitEffect = null!;
    public readonly Dictionary<string, SceneObject> Guns = new();
    public Dictionary<string, Uzi> Slots = null!;
    public DropRate Drops = null!;
    public readonly Image[] StickImages = new Image[4];

    public PlayerLevel(int mapLevel = 0, int joystickColourLevel = 0)
    {
        Host = new HeadlessHost();
        var g = Game;
        _contacts = new ScriptedContacts(g);
        g.AddSystem(_contacts);
        BulletTemplate = g.CreateTemplate("bullet 1");
        BulletTemplate.Tag = Tags.Bullet;
        BulletTemplate.Add<RigidBody>(b => { b.useGravity = false; b.mass = 0.5f; });
        BulletTemplate.Add<SphereCollider>(c => c.radius = 0.05f);
        BulletTemplate.Add<Bullet>(b => b.delayInSeconds = 0.5f);
        SmokeTemplate = g.CreateTemplate("smoke");
        FlashTemplate = g.CreateTemplate("flash");
        DeathEffect = g.CreateTemplate("deatheffect");
        HitEffect = g.CreateTemplate("hiteffect");

        g.Build(() =>
        {
            Ground = g.CreateObject("ground");
            Ground.Layer = GroundLayer;
            Ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // A trigger: the ground rays find it, but it never pushes the pig, so moves are exact.
            Ground.Add<BoxCollider>(b => { b.size = new Vector3(10000, 1, 10000); b.isTrigger = true; });

            Spawners = g.CreateObject(Names.Spawners);
            Difficulty = Spawners.Add<Difficulty>(d => { d.level = mapLevel; d.joystickcolorlevel = joystickColourLevel; });
            // Present for its halt flag only: these tests script the enemies themselves.
            Spawner = Spawners.Add<SpawnEnemy>(s => s.Enabled = false);

            DropRate = g.CreateObject(Names.DropRate);
            var scores = g.CreateObject(Names.Scores, DropRate);
            ScoreText = scores.Add<Label>();

            var ui = g.CreateObject("Canvas");
            ui.Add<Canvas>();
            MoneyText = g.CreateObject("moneytxt", ui).Add<Label>();
            MoveStick = g.CreateObject("MoveStick", ui).Add<Joystick>(j => { j.role = JoystickRole.Move; j.gamepadDeadZone = 0; });
            AimStick = g.CreateObject("AimStick", ui).Add<Joystick>(j => { j.role = JoystickRole.Aim; j.gamepadDeadZone = 0; });
            string[] images = [Names.Background1, Names.Background2, Names.Handle1, Names.Handle2];
            for (int i = 0; i < 4; i++) StickImages[i] = g.CreateObject(images[i], ui).Add<Image>();
            var bar = g.CreateObject(Names.HealthBarChar, ui);
            HealthSlider = bar.Add<Slider>();
            HealthFill = g.CreateObject("Fill", bar).Add<Image>();
            PigHealth = bar.Add<Health>(h => { h.slider = HealthSlider; h.fill = HealthFill; });
            Checkbox = g.CreateObject("checkmark", ui);
            MenuPanel = g.CreateObject("MenuPanel", ui);
            MenuPanel.SetActive(false);

            PigHurt = Sound(Names.Pig);
            Pickup = Sound(Names.Pickup);
            MoneyboxSound = Sound(Names.Moneybox);
            PotionSound = Sound(Names.PotionClone);
            NoAmmo = Sound(Names.NoAmmo);
            MuzzleLight = g.CreateObject(Names.Light).Add<Light>(l => l.Enabled = false);

            ScaleHelp = g.CreateObject(Names.PlayerScaleHelp);
            Model = g.CreateObject("pig model", ScaleHelp);
            Anim = Model.Add<Animator>(a => a.DefineBool(AnimParams.CanRun));
            Skin = g.CreateObject("skin", Model);
            Skin.Tag = Tags.Playerskin;
            SkinRenderers.Add(Skin.Add<MeshRenderer>());
            SkinRenderers.Add(g.CreateObject("ear", Skin).Add<MeshRenderer>());

            PigObject = g.CreateObject("Character");
            PigObject.Tag = Tags.Character;
            PigObject.Transform.Position = PigStart;
            // Held at its height so that the first step's fall (before any ground check) leaves no drift.
            Body = PigObject.Add<RigidBody>(b => { b.useGravity = false; b.constraints = Constraints.FreezePositionY | Constraints.FreezeRotation; });
            PigObject.Add<BoxCollider>();
            IdleSound = PigObject.Add<SoundSource>(s => s.clip = Clip("idle"));
            IdleSound2 = PigObject.Add<SoundSource>(s => s.clip = Clip("idle2"));
            GunPivot = g.CreateObject("GunPivot", PigObject);

            AddGun("pistol", delay: 0.45f, damage: 10, ammo: 30, doubleBarrel: false, active: true);
            AddGun("doublebarrel", delay: 0.8f, damage: 30, ammo: 10, doubleBarrel: true, active: false);
            AddGun("uzigun", delay: 0.1f, damage: 8, ammo: 100, doubleBarrel: false, active: false);
            AddGun("smg", delay: 0.08f, damage: 9, ammo: 100, doubleBarrel: false, active: false);
            AddGun("assaultrifle", delay: 0.12f, damage: 12, ammo: 60, doubleBarrel: false, active: false);

            Slots = ArsenalKit.AddSlots(g, Guns, GunPivot);
            Drops = ArsenalKit.AddDropTable(DropRate);
            Scores = scores.Add<Scores>(s =>
            {
                s.text = ScoreText;
                s.pistol = Guns["pistol"];
                s.doublebarrel = Guns["doublebarrel"];
                s.uzigun = Guns["uzigun"];
                s.smg = Guns["smg"];
                s.assaultrifle = Guns["assaultrifle"];
            });

            Pig = PigObject.Add<JoystickPlayerExample>(p =>
            {
                p.colliderOffset = new Vector3(0.5f, 0, 0);
                p.groundLayer = 1 << GroundLayer;
                p.joystick = MoveStick;
                p.rb = Body;
                p.moneytxt = MoneyText;
                p.healthBar = PigHealth;
                p.deatheffect = DeathEffect;
                p.hiteffectplayer = HitEffect;
                p.MenuPanel = MenuPanel;
            });
            Gun = PigObject.Add<Gun>(gun =>
            {
                gun.joystick = AimStick;
                gun.canShoot = true;
                gun.Player = PigObject;
                gun.gun = GunPivot;
                gun.checkboximggunrotation = Checkbox;
            });
        });
    }

    private SoundSource Sound(string name) => Game.CreateObject(name).Add<SoundSource>(s => s.clip = Clip(name));

    private void AddGun(string name, float delay, int damage, int ammo, bool doubleBarrel, bool active)
    {
        var g = Game;
        var gun = g.CreateObject(name, GunPivot);
        gun.Tag = Tags.Gun;
        gun.Add<SoundSource>(s => s.clip = Clip(name + " shot"));
        var label = g.CreateObject(name + " ammo").Add<Label>();
        gun.Add<GunProperties>(p =>
        {
            p.ShootFX = FlashTemplate;
            p.SmokeFX = SmokeTemplate;
            p.bullet = BulletTemplate;
            p.delayInSeconds = delay;
            p.bulletForce = 2000;
            p.ammo = ammo;
            p.addAmmo = 20;
            p.damage = damage;
            p.text = label;
            p.Gun = gun;
            p.Doublebarrel = doubleBarrel;
        });
        var muzzle = g.CreateObject("muzzle", gun);
        muzzle.Tag = Tags.ShootPos;
        muzzle.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 1.5f);
        if (doubleBarrel)
        {
            var second = g.CreateObject("muzzle2", gun);
            second.Tag = Tags.ShootPos2;
            second.Transform.LocalPosition = new Vector3(-0.2f, 0.5f, 1.5f);
        }
        gun.SetActive(active);
        Guns[name] = gun;
    }

    /// <summary>A tenth of a second of silence under a name unique to its source.</summary>
    public static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>How often the source was started, from the silent backend's record.</summary>
    public int Plays(SoundSource source) => AudioSystem.Of(Game).Recorder!.PlayCount(source.clip!.Name);

    public GunProperties Props(string gun) => Guns[gun].Need<GunProperties>();

    /// <summary>Makes <paramref name="gun"/> the one active gun, as a weapon-slot button does.</summary>
    public void Switch(string gun)
    {
        foreach (var (name, o) in Guns) o.SetActive(name == gun);
    }

    /// <summary>Holds the stick at (horizontal, vertical) from the next frame on, through the gamepad stick of its role.</summary>
    public static void Push(Joystick stick, float horizontal, float vertical)
    {
        var input = Input.Of(stick.Game);
        input.SetGamepadConnected(true);
        input.SetGamepadStick(stick.role == JoystickRole.Move ? GamepadStick.Left : GamepadStick.Right, new Vector2(horizontal, vertical));
    }

    /// <summary>An object with a collider to touch the pig with.</summary>
    public Collider Toucher(string name, string tag = SceneObject.Untagged, int layer = 0)
    {
        var o = Game.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = new Vector3(0, -1000, 0);
        return o.Add<BoxCollider>();
    }

    public void Contact(SceneObject target, Collider other, Engine.Game.ContactPhase phase = Engine.Game.ContactPhase.Begin) =>
        Game.SendContact(target, phase, new Contact(other, target.Transform.Position, Vector3.UnitY, Vector3.Zero));

    public void Trigger(SceneObject target, Collider other) =>
        Game.SendTrigger(target, Engine.Game.ContactPhase.Begin, other);

    /// <summary>Holds a contact between the two for every physics step from now on, as resting bodies do.</summary>
    public void Touching(SceneObject target, Collider other) => _contacts.Staying.Add((target, other));

    public void StopTouching() => _contacts.Staying.Clear();

    private readonly ScriptedContacts _contacts;

    private sealed class ScriptedContacts(Engine.Game game) : IStepSystem
    {
        public readonly List<(SceneObject Target, Collider Other)> Staying = new();
        public int Order => 0;

        public void Step(float stepLength)
        {
            foreach (var (target, other) in Staying)
                game.SendContact(target, Engine.Game.ContactPhase.Stay,
                    new Contact(other, target.Transform.Position, Vector3.UnitY, Vector3.Zero));
        }
    }

    public int CountNamed(string name) => Game.AllObjects().Count(o => o.Name == name && !o.IsDestroyed);

    public void Dispose() => Host.Dispose();
}
