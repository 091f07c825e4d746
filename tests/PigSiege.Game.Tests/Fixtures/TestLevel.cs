using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The level a test plays on. <see cref="OfGame"/> is the game's own level, composed by the game's
/// feature builders with the features a test has no use for left out; its fields point at the parts
/// those builders made. The other way, a small level built in code from the parts a test asks for (<see cref="WithPig"/>, <see cref="WithGuns"/>,
/// <see cref="WithScores"/>, <see cref="WithSpawner"/>, <see cref="WithSoundHolders"/>, ...) stands in for
/// the level where a test needs a world under its control (a flat trigger ground, a held pig, fixed gun
/// figures and a silent clip per sound), then
/// <see cref="Build"/> into the running scene or <see cref="Load"/>ed as a scene. Whatever order the parts
/// are asked for in, they are made in one fixed order (ground, map, score, HUD, sound holders, pig,
/// guns, the score's component, the pig's controller), because components run in the order they are made.
/// Fields can be changed after <see cref="Build"/>: components start on the next frame.
/// </summary>
public class TestLevel : IDisposable
{
    public const int GroundLayer = 8;
    public const float SpawnerHeight = 10f;
    public static readonly Vector3 PigStart = new(0, 0.3f, 0);
    public static readonly Vector3 StandInStart = new(0, 2, 0);
    public static readonly Vector3[] SpawnPoints = [new(-40, 0, 30), new(40, 0, 30), new(0, 0, -50)];

    public readonly HeadlessHost Host;
    public Engine.Core.Game Game => Host.Game;

    // ground and map
    public SceneObject Ground = null!;
    public SceneObject Map = null!;
    public SceneObject Spawners = null!;
    public SpawnEnemy Spawner = null!;
    public Difficulty Difficulty = null!;
    public Label WaveLabel = null!;
    // run score
    public SceneObject DropRate = null!;
    public Scores Scores = null!;
    public Label ScoreText = null!;
    // HUD
    public Label MoneyText = null!;
    public Joystick MoveStick = null!, AimStick = null!;
    public readonly Image[] StickImages = new Image[4];
    public Health PigHealth = null!;
    public Slider HealthSlider = null!;
    public Image HealthFill = null!;
    public SceneObject Checkbox = null!, MenuPanel = null!;
    // sound holders
    public SoundSource PigHurt = null!, Pickup = null!, MoneyboxSound = null!, PotionSound = null!, NoAmmo = null!, Growl = null!;
    // the pig
    public SceneObject PigObject = null!;
    public JoystickPlayerExample Controller = null!;
    public Gun Aiming = null!;
    public RigidBody Body = null!;
    public SoundSource IdleSound = null!, IdleSound2 = null!;
    public SceneObject ScaleHelp = null!, Model = null!, Skin = null!, GunPivot = null!;
    public Animator Anim = null!;
    public readonly List<MeshRenderer> SkinRenderers = new();
    public SceneObject PigDeathEffect = null!, PigHitEffect = null!;
    // guns
    public readonly Dictionary<string, SceneObject> Guns = new();
    public Light MuzzleLight = null!;
    public SceneObject GunBullet = null!, SmokeTemplate = null!, FlashTemplate = null!;
    // enemies
    public readonly SceneObject[] Zombies = new SceneObject[5];
    public SceneObject FatZombie = null!;
    public SceneObject? Devil, FatDevil;
    public Dictionary<string, Uzi> Slots = new();
    public DropRate Drops = null!;
    public SceneObject Blood = null!, ZombieDeathEffect = null!, ZombieHitEffect = null!;
    // build mode
    public BuildParts Builder = null!;
    // announcements and the mission (on a level from OfGame)
    public texts Announcements = null!;
    public Label AnnouncementText = null!;
    public MansionLevel Mission = null!;
    public Label FatZombieText = null!, FatDevilText = null!;
    public SceneObject ScoreImage = null!, MissionCanvas = null!, MissionPanel = null!;

    private bool? _groundIsTrigger;
    private bool _pig, _pigControlled, _guns, _scores, _scoresRun, _sounds, _zombies;
    private int _pistolDamage;
    private int? _wallStock;
    private SpawnerSetup? _spawner;
    private readonly ScriptedContacts _contacts;

    private sealed record SpawnerSetup(int Level, int JoystickColourLevel, bool Runs, bool PlacesPig, float FirstWave);

    public TestLevel(int seed = 1) : this(new HeadlessHost(new GameOptions { Seed = seed }))
    {
    }

    private TestLevel(HeadlessHost host)
    {
        Host = host;
        _contacts = new ScriptedContacts(Game);
        Game.AddSystem(_contacts);
    }

    // ---- the game's own level ----

    /// <summary>What the game's feature builders made, on a level from <see cref="OfGame"/>; null on a hand-built one.</summary>
    public BuildContext? Parts { get; private set; }
    /// <summary>The build mode's walls slot, on a level from <see cref="OfGame"/>.</summary>
    public PigSiege.Building.wall? WallSlot;

    /// <summary>
    /// The game's level ("Scenes/test") on map <paramref name="map"/>, built by the game's own feature
    /// builders in the game's order, less the features in <paramref name="leaveOut"/>, and loaded. Nothing
    /// has started yet: fields can be changed (a spawner or a score switched off) before the next frame.
    /// </summary>
    public static TestLevel OfGame(int seed = 1, int map = 1, params LevelFeature[] leaveOut) =>
        OfGame(SceneNames.LevelPath, seed, map, leaveOut);

    /// <summary>The game's level as above, loaded as the scene <paramref name="scenePath"/> (what the level does depends on the scene it is in).</summary>
    public static TestLevel OfGame(string scenePath, int seed = 1, int map = 1, params LevelFeature[] leaveOut)
    {
        var game = HeadlessHost.CreateGame(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        var level = new TestLevel(new HeadlessHost(game));
        // The game's own content, as GameContent.Install puts it in, with the level's features filtered.
        Templates.Install(game);
        PigSiege.Content.Menu.MenuAds.Install(game);
        game.Scenes.Register(SceneNames.MenuPath, PigSiege.Content.Menu.MenuScene.Build);
        MapChoice.Of(game).Last = Templates.Of(game).Maps.ByNumber(map)
            ?? throw new ArgumentOutOfRangeException(nameof(map), map, "there are maps 1 and 2");
        game.Scenes.Register(scenePath, g => level.Parts = LevelScene.Build(g, f => !leaveOut.Contains(f)));
        game.Scenes.Load(scenePath);
        level.Host.Frame(); // builds the scene at the end of the frame; it starts on the next
        if (level.Parts is null)
            throw new InvalidOperationException("the level was not built (a kept feature may need one left out): " +
                string.Join("; ", game.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        level.FindGameParts();
        return level;
    }

    /// <summary>Points the fields at the parts of the game's level that were built.</summary>
    private void FindGameParts()
    {
        var g = Game;
        var zombies = Templates.Of(g).Zombies;
        for (int i = 0; i < Zombies.Length && i < zombies.Ordinary.Length; i++) Zombies[i] = zombies.Ordinary[i];
        FatZombie = zombies.Fat;
        Blood = zombies.Blood;
        ZombieDeathEffect = zombies.Death;
        ZombieHitEffect = zombies.Hit;
        var pigEffects = Templates.Of(g).Pig;
        PigDeathEffect = pigEffects.Death;
        PigHitEffect = pigEffects.Hit;

        Spawners = g.Find(Names.Spawners)!;
        if (Spawners is not null)
        {
            Map = Spawners.Transform.Parent?.Object!;
            Spawner = Spawners.Get<SpawnEnemy>()!;
            Difficulty = Spawners.Get<Difficulty>()!;
        }
        WaveLabel = g.Find(Names.NextWaveTxt)?.Get<Label>()!;
        Scores = g.FindAll<Scores>().FirstOrDefault()!;
        DropRate = g.Find(Names.DropRate)!;
        Drops = g.FindAll<DropRate>().FirstOrDefault()!;

        if (Part(() => Parts!.Hud) is { } hud)
        {
            ScoreText = hud.Score;
            MoneyText = hud.Money;
            MoveStick = hud.Move;
            AimStick = hud.Aim;
            PigHealth = hud.Health;
            HealthSlider = hud.Health.slider!;
            HealthFill = hud.Health.fill!;
            Checkbox = hud.RotationCheck;
            MenuPanel = Part(() => hud.EndPanel)!;
        }
        if (Part(() => Parts!.Pig) is { } pig)
        {
            PigObject = pig.Object;
            GunPivot = pig.GunPivot;
            Controller = pig.Object.Get<JoystickPlayerExample>()!;
            Aiming = pig.Object.Get<Gun>()!;
            Body = pig.Object.Get<RigidBody>()!;
        }
        if (Part(() => Parts!.Guns) is { } guns)
            foreach (var gun in new[] { guns.Pistol, guns.Shotgun, guns.Uzi, guns.Smg, guns.AssaultRifle }) Guns[gun.Name] = gun;
        MuzzleLight = g.Find(Names.Light)?.Get<Light>()!;
        // The sound holders the code plays by name.
        PigHurt = g.Find(Names.Pig)?.Get<SoundSource>()!;
        Pickup = g.Find(Names.Pickup)?.Get<SoundSource>()!;
        MoneyboxSound = g.Find(Names.Moneybox)?.Get<SoundSource>()!;
        NoAmmo = g.Find(Names.NoAmmo)?.Get<SoundSource>()!;
        Growl = g.Find(Names.ZombieGrowl)?.Get<SoundSource>()!;
        foreach (var slot in g.FindAll<Uzi>()) Slots[slot.Object.Name] = slot;
        WallSlot = g.FindAll<PigSiege.Building.wall>().FirstOrDefault(w => w.Object.Name == Names.SlotWalls);
        if (PigObject?.Get<PigSiege.Building.building>() is not null) Builder = BuildParts.Of(g);

        Announcements = g.FindAll<texts>().FirstOrDefault()!;
        AnnouncementText = Announcements?.missionTxt!;
        Mission = g.FindAll<MansionLevel>().FirstOrDefault()!;
        ScoreImage = g.Find(Names.ScoreImage)!;
        // Hidden until the mission shows them, so found through the mission they were wired to.
        MissionCanvas = Mission?.missionCanvas!;
        MissionPanel = Mission?.completePanel!;
        FatZombieText = Mission?.fatzombietxt!;
        FatDevilText = Mission?.fatdeviltxt!;
    }

    /// <summary>A part of the game's level, or null when the feature that builds it was left out.</summary>
    private static T? Part<T>(Func<T> get) where T : class
    {
        try { return get(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// The ground: solid, tagged "Ground", 400 wide; or a trigger on the ground layer that the pig's
    /// ground rays find but that never pushes the pig, so moves are exact.
    /// </summary>
    public TestLevel WithGround(bool trigger = false)
    {
        _groundIsTrigger = trigger;
        return this;
    }

    /// <summary>
    /// The pig tagged "Character" with the HUD its controller uses (sticks, health bar, money, the end
    /// panel). Controlled: model, body held at its height, idle sounds, gun pivot and a running
    /// controller. Otherwise a still target for enemies: a box with a switched-off controller at 100 health.
    /// </summary>
    public TestLevel WithPig(bool controlled = true)
    {
        _pig = true;
        _pigControlled = controlled;
        if (controlled && PigDeathEffect is null)
        {
            PigDeathEffect = Game.CreateTemplate("deatheffect");
            PigHitEffect = Game.CreateTemplate("hiteffect");
        }
        return this;
    }

    /// <summary>Five guns (the pistol active) below the pig's gun pivot, or at the top without a controlled pig, and the muzzle light.</summary>
    public TestLevel WithGuns(int pistolDamage = 10)
    {
        _guns = true;
        _pistolDamage = pistolDamage;
        if (GunBullet is null)
        {
            GunBullet = Game.CreateTemplate("bullet 1");
            GunBullet.Tag = Tags.Bullet;
            GunBullet.Add<RigidBody>(b => { b.useGravity = false; b.mass = 0.5f; });
            GunBullet.Add<SphereCollider>(c => c.radius = 0.05f);
            GunBullet.Add<Bullet>(b => b.delayInSeconds = 0.5f);
            SmokeTemplate = Game.CreateTemplate("smoke");
            FlashTemplate = Game.CreateTemplate("flash");
        }
        return this;
    }

    /// <summary>The run score on "DropRate/Scores" holding the guns; switched off unless <paramref name="runs"/>.</summary>
    public TestLevel WithScores(bool runs = true)
    {
        _scores = true;
        _scoresRun = runs;
        return this;
    }

    /// <summary>
    /// "Map 1" with "Spawners": the wave spawner (running or not), the map's <c>Difficulty</c> at
    /// <paramref name="level"/> (placing the pig or not), the spawn points and the wave label.
    /// </summary>
    public TestLevel WithSpawner(int level, bool runs = false, bool placesPig = true, int joystickColourLevel = 0, float firstWave = 10)
    {
        _spawner = new SpawnerSetup(level, joystickColourLevel, runs, placesPig, firstWave);
        return this;
    }

    /// <summary>The objects whose sounds the code plays by name, each with a silent clip named after it.</summary>
    public TestLevel WithSoundHolders()
    {
        _sounds = true;
        return this;
    }

    /// <summary>Five zombie templates, a fat zombie, blood and effects, and optionally devils.</summary>
    public TestLevel WithZombies(bool devils = true)
    {
        _zombies = true;
        ZombieDeathEffect = Game.CreateTemplate("death effect");
        ZombieHitEffect = Game.CreateTemplate("hit effect");
        Blood = Game.CreateTemplate("blood");
        Blood.Tag = Tags.Blood;
        for (int i = 0; i < Zombies.Length; i++) Zombies[i] = ZombieTemplate(i == 0 ? "zombie" : $"zombie{i + 1}", 30 + i);
        FatZombie = ZombieTemplate(Names.FatZombie, 20);
        FatZombie.Need<Zombie>().fatzombie = true;
        if (devils)
        {
            Devil = DevilTemplate("devil", 9f);
            FatDevil = DevilTemplate("fatdevil", 11f);
        }
        return this;
    }

    /// <summary>Build mode on the pig, with the walls slot holding <paramref name="stock"/> walls (see <see cref="BuildParts"/>).</summary>
    public TestLevel WithBuilding(int stock = 5)
    {
        _wallStock = stock;
        return this;
    }

    /// <summary>Makes the parts in the running scene; components start on the next frame.</summary>
    public TestLevel Build()
    {
        Game.Build(MakeParts);
        return this;
    }

    /// <summary>Makes the parts as the scene <paramref name="scenePath"/>, loads it and starts it.</summary>
    public TestLevel Load(string scenePath = SceneNames.LevelPath)
    {
        Game.Scenes.Register(scenePath, _ => MakeParts());
        Game.Scenes.Load(scenePath);
        Host.Frame(); // builds the scene at the end of the frame
        Host.Frame(); // starts it
        return this;
    }

    private void MakeParts()
    {
        if (_groundIsTrigger is { } trigger) MakeGround(trigger);
        if (_spawner is { } spawner) MakeMap(spawner);
        if (_scores) MakeScoreObject();
        if (_pig) MakeHud();
        if (_sounds) MakeSoundHolders();
        if (_guns) MuzzleLight = Game.CreateObject(Names.Light).Add<Light>(l => l.Enabled = false);
        if (_pig) MakePigBody();
        if (_wallStock is { } stock) Builder = BuildParts.AddTo(Game, PigObject, stock);
        if (_guns) MakeGuns();
        if (_guns && _scores) Slots = ArsenalKit.AddSlots(Game, Guns, _pigControlled ? GunPivot : null);
        if (_scores) MakeScores();
        if (_pig) MakeController();
    }

    private void MakeGround(bool trigger)
    {
        Ground = Game.CreateObject("ground");
        if (trigger)
        {
            Ground.Layer = GroundLayer;
            Ground.Transform.Position = new Vector3(0, -0.5f, 0);
            Ground.Add<BoxCollider>(b => { b.size = new Vector3(10000, 1, 10000); b.isTrigger = true; });
        }
        else
        {
            Ground.Tag = Tags.Ground;
            Ground.Transform.Position = new Vector3(0, -1.5f, 0);
            Ground.Add<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
        }
    }

    private void MakeMap(SpawnerSetup setup)
    {
        var label = Game.CreateObject(Names.NextWaveTxt);
        WaveLabel = label.Add<Label>();
        label.Add<NextWaveText>();

        Map = Game.CreateObject("Map 1");
        Spawners = Game.CreateObject(Names.Spawners, Map);
        Spawners.Transform.Position = new Vector3(0, SpawnerHeight, 0);
        Difficulty = Spawners.Add<Difficulty>(d => { d.level = setup.Level; d.joystickcolorlevel = setup.JoystickColourLevel; });
        Difficulty.Enabled = setup.PlacesPig;
        var points = new SceneObject?[SpawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Game.CreateObject($"spawn {i}", Spawners);
            points[i]!.Transform.Position = SpawnPoints[i];
        }
        Spawner = Spawners.Add<SpawnEnemy>(s =>
        {
            if (_zombies)
            {
                s.zombie = [.. Zombies];
                s.fatzombie = FatZombie;
                s.devil = Devil;
                s.fatdevil = FatDevil;
            }
            s.spawner = points;
            s.HowManyWillSpawn = setup.FirstWave;
            s.zombiespawn = true;
        });
        Spawner.Enabled = setup.Runs;
    }

    private void MakeScoreObject()
    {
        DropRate = Game.CreateObject(Names.DropRate);
        var scores = Game.CreateObject(Names.Scores, DropRate);
        ScoreText = scores.Add<Label>();
        Drops = ArsenalKit.AddDropTable(DropRate);
    }

    private void MakeScores()
    {
        var guns = Guns;
        Scores = ScoreText.Object.Add<Scores>(s =>
        {
            s.text = ScoreText;
            if (guns.Count == 0) return;
            s.pistol = guns["pistol"];
            s.doublebarrel = guns["doublebarrel"];
            s.uzigun = guns["uzigun"];
            s.smg = guns["smg"];
            s.assaultrifle = guns["assaultrifle"];
        });
        Scores.Enabled = _scoresRun;
    }

    private void MakeHud()
    {
        var g = Game;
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
    }

    private void MakeSoundHolders()
    {
        PigHurt = Sound(Names.Pig);
        Pickup = Sound(Names.Pickup);
        MoneyboxSound = Sound(Names.Moneybox);
        PotionSound = Sound(Names.PotionClone);
        NoAmmo = Sound(Names.NoAmmo);
        Growl = Sound(Names.ZombieGrowl);
        Growl.Object.Add<zombiegrowl>();
    }

    private void MakePigBody()
    {
        var g = Game;
        if (!_pigControlled)
        {
            PigObject = g.CreateObject(Names.CharacterVariant);
            PigObject.Tag = Tags.Character;
            PigObject.Transform.Position = StandInStart;
            PigObject.Add<BoxCollider>(b => b.size = new Vector3(2, 4, 2));
            return;
        }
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
    }

    private void MakeGuns()
    {
        AddGun("pistol", delay: 0.45f, damage: _pistolDamage, ammo: 30, doubleBarrel: false, active: true);
        AddGun("doublebarrel", delay: 0.8f, damage: 30, ammo: 10, doubleBarrel: true, active: false);
        AddGun("uzigun", delay: 0.1f, damage: 8, ammo: 100, doubleBarrel: false, active: false);
        AddGun("smg", delay: 0.08f, damage: 9, ammo: 100, doubleBarrel: false, active: false);
        AddGun("assaultrifle", delay: 0.12f, damage: 12, ammo: 60, doubleBarrel: false, active: false);
    }

    private void AddGun(string name, float delay, int damage, int ammo, bool doubleBarrel, bool active)
    {
        var g = Game;
        var gun = g.CreateObject(name, _pigControlled ? GunPivot : null);
        gun.Tag = Tags.Gun;
        gun.Add<SoundSource>(s => s.clip = Clip(name + " shot"));
        var label = g.CreateObject(name + " ammo").Add<Label>();
        gun.Add<GunProperties>(p =>
        {
            p.ShootFX = FlashTemplate;
            p.SmokeFX = SmokeTemplate;
            p.bullet = GunBullet;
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

    private void MakeController()
    {
        if (!_pigControlled)
        {
            Controller = PigObject.Add<JoystickPlayerExample>(p => { p.healthBar = PigHealth; p.currentHealth = 100; });
            Controller.Enabled = false;
            return;
        }
        Controller = PigObject.Add<JoystickPlayerExample>(p =>
        {
            p.colliderOffset = new Vector3(0.5f, 0, 0);
            p.groundLayer = 1 << GroundLayer;
            p.joystick = MoveStick;
            p.rb = Body;
            p.moneytxt = MoneyText;
            p.healthBar = PigHealth;
            p.deatheffect = PigDeathEffect;
            p.hiteffectplayer = PigHitEffect;
            p.MenuPanel = MenuPanel;
            p.building = Builder?.Building;
        });
        if (!_guns) return;
        Aiming = PigObject.Add<Gun>(gun =>
        {
            gun.joystick = AimStick;
            gun.canShoot = true;
            gun.Player = PigObject;
            gun.gun = GunPivot;
            gun.checkboximggunrotation = Checkbox;
        });
    }

    /// <summary>A zombie template as the level content makes one: model with its animator first, then its health bar.</summary>
    public SceneObject ZombieTemplate(string name, float speed)
    {
        var t = Game.CreateTemplate(name);
        t.Tag = Tags.Enemy;
        var model = Game.CreateObject("model", t);
        model.Add<Animator>(a => a.DefineBool(AnimParams.Attack).DefineBool(AnimParams.Die));
        var health = EnemyHealthBar(Game.CreateObject("health bar", t));
        t.Add<CapsuleCollider>();
        t.Add<RigidBody>();
        t.Add<SoundSource>(s => s.clip = Clip(name + " hit"));
        t.Add<PathAgent>(a => { a.maxSpeed = speed; a.repathInterval = 2; a.acceleration = 0; });
        t.Add<DestinationSetter>();
        t.Add<Zombie>(z =>
        {
            z.alive = true;
            z.addscore = 3;
            z.RayLenght = 10;
            z.healthBar = health;
            z.bloodobj = Blood;
            z.deathEffect = ZombieDeathEffect;
            z.hitEffect = ZombieHitEffect;
        });
        return t;
    }

    private SceneObject DevilTemplate(string name, float radius)
    {
        var t = Game.CreateTemplate(name);
        t.Tag = Tags.Devil;
        t.Add<SphereCollider>(s => { s.radius = radius; s.isTrigger = true; });
        // Present for the ray length the spawner writes; the devil tests build whole devils.
        t.Add<EnemyAI>(e => { e.Enabled = false; e.RayLenght = 300; });
        return t;
    }

    private static Health EnemyHealthBar(SceneObject holder)
    {
        var slider = holder.Add<Slider>();
        var fill = holder.Add<Image>();
        return holder.Add<Health>(h => { h.slider = slider; h.fill = fill; });
    }

    private SoundSource Sound(string name) => Game.CreateObject(name).Add<SoundSource>(s => s.clip = Clip(name));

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

    public void Contact(SceneObject target, Collider other, ContactPhase phase = ContactPhase.Begin) =>
        Game.SendContact(target, phase, new Contact(other, target.Transform.Position, Vector3.UnitY, Vector3.Zero));

    public void Trigger(SceneObject target, Collider other) =>
        Game.SendTrigger(target, ContactPhase.Begin, other);

    /// <summary>Holds a contact between the two for every physics step from now on, as resting bodies do.</summary>
    public void Touching(SceneObject target, Collider other) => _contacts.Staying.Add((target, other));

    public void StopTouching() => _contacts.Staying.Clear();

    public int CountNamed(string name) => Game.AllObjects().Count(o => o.Name == name && !o.IsDestroyed);

    public int Count(string tag) => Game.CountWithTag(tag);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class ScriptedContacts(Engine.Core.Game game) : IStepSystem
    {
        public readonly List<(SceneObject Target, Collider Other)> Staying = new();
        public int Order => 0;

        public void Step(float stepLength)
        {
            foreach (var (target, other) in Staying)
                game.SendContact(target, ContactPhase.Stay,
                    new Contact(other, target.Transform.Position, Vector3.UnitY, Vector3.Zero));
        }
    }
}
