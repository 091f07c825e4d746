using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// A small level built in code for the enemy tests: the map with "Spawners" (spawner, difficulty and
/// spawn points), the score, the current gun, the pig, the wave label, the sound holders, and zombie,
/// fat-zombie, devil, blood and effect templates. Loaded as the scene "Scenes/test" and started.
/// The pig's controller, the score and the map's start-position routine are switched off so that
/// nothing but the enemies changes health, score or positions; tests set those values themselves.
/// </summary>
internal sealed class EnemyWorld : IDisposable
{
    public const float SpawnerHeight = 10f;
    public static readonly Vector3[] SpawnPoints = [new(-40, 0, 30), new(40, 0, 30), new(0, 0, -50)];

    public readonly HeadlessHost Host;
    public PigSiege.Engine.Game Game => Host.Game;

    public readonly SceneObject[] Zombies = new SceneObject[5];
    public readonly SceneObject FatZombie;
    public readonly SceneObject? Devil;
    public readonly SceneObject? FatDevil;
    public readonly SceneObject Blood;
    public readonly SceneObject DeathEffect;
    public readonly SceneObject HitEffect;
    public readonly SceneObject BulletTemplate;

    public SceneObject Map = null!;
    public SceneObject Spawners = null!;
    public SpawnEnemy Spawner = null!;
    public Difficulty Difficulty = null!;
    public Scores Scores = null!;
    public DropRate Drops = null!;
    public SceneObject Pig = null!;
    public JoystickPlayerExample Player = null!;
    public GunProperties Gun = null!;
    public Label WaveLabel = null!;
    public SoundSource Growl = null!;
    public SoundSource PigHurt = null!;

    public EnemyWorld(int level = 1, bool spawnerRuns = false, bool withDevils = true, int seed = 1, float firstWave = 10,
        string scenePath = SceneNames.LevelPath)
    {
        Host = new HeadlessHost(new GameOptions { Seed = seed });
        Blood = Game.CreateTemplate("blood");
        Blood.Tag = Tags.Blood;
        DeathEffect = Game.CreateTemplate("death effect");
        HitEffect = Game.CreateTemplate("hit effect");
        BulletTemplate = Game.CreateTemplate("bullet");
        BulletTemplate.Tag = Tags.Bullet;
        // Switched off: the test reports the hit itself, so the physics must not report a second one.
        BulletTemplate.Add<BoxCollider>(b => b.Enabled = false);

        for (int i = 0; i < Zombies.Length; i++) Zombies[i] = ZombieTemplate(i == 0 ? "zombie" : $"zombie{i + 1}", 30 + i);
        FatZombie = ZombieTemplate(Names.FatZombie, 20);
        FatZombie.Need<Zombie>().fatzombie = true;
        if (withDevils)
        {
            Devil = DevilTemplate("devil", 9f);
            FatDevil = DevilTemplate("fatdevil", 11f);
        }

        Game.Scenes.Register(scenePath, _ => BuildLevel(level, spawnerRuns, firstWave));
        Game.Scenes.Load(scenePath);
        Host.Frame(); // builds the scene at the end of the frame
        Host.Frame(); // starts it
        Player.healthBar!.SetMaxHealth(Player.currentHealth);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A zombie template as the level content makes one: model with its animator first, then its health bar.</summary>
    public SceneObject ZombieTemplate(string name, float speed)
    {
        var t = Game.CreateTemplate(name);
        t.Tag = Tags.Enemy;
        var model = Game.CreateObject("model", t);
        model.Add<Animator>(a => a.DefineBool(AnimParams.Attack).DefineBool(AnimParams.Die));
        var health = HealthBar(Game.CreateObject("health bar", t));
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
            z.deathEffect = DeathEffect;
            z.hitEffect = HitEffect;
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

    private Health HealthBar(SceneObject holder)
    {
        var slider = holder.Add<Slider>();
        var fill = holder.Add<Image>();
        return holder.Add<Health>(h => { h.slider = slider; h.fill = fill; });
    }

    private void BuildLevel(int level, bool spawnerRuns, float firstWave)
    {
        var dropRate = Game.CreateObject(Names.DropRate);
        Drops = ArsenalKit.AddDropTable(dropRate);
        var scores = Game.CreateObject(Names.Scores, dropRate);
        var scoreText = scores.Add<Label>();
        Scores = scores.Add<Scores>(s => s.text = scoreText);
        Scores.Enabled = false;

        var gun = Game.CreateObject("pistol");
        gun.Tag = Tags.Gun;
        var ammoText = gun.Add<Label>();
        Gun = gun.Add<GunProperties>(g => { g.damage = 15; g.text = ammoText; });

        var label = Game.CreateObject(Names.NextWaveTxt);
        WaveLabel = label.Add<Label>();
        label.Add<NextWaveText>();

        var growl = Game.CreateObject(Names.ZombieGrowl);
        Growl = growl.Add<SoundSource>(s => s.clip = Clip("growl"));
        growl.Add<zombiegrowl>();
        PigHurt = Game.CreateObject(Names.Pig).Add<SoundSource>(s => s.clip = Clip("pig hurt"));

        Pig = Game.CreateObject("Character Variant");
        Pig.Tag = Tags.Character;
        Pig.Transform.Position = new Vector3(0, 2, 0);
        Pig.Add<BoxCollider>(b => b.size = new Vector3(2, 4, 2));
        var pigBar = HealthBar(Game.CreateObject(Names.HealthBarChar));
        Player = Pig.Add<JoystickPlayerExample>(p => { p.healthBar = pigBar; p.currentHealth = 100; });
        Player.Enabled = false;

        var ground = Game.CreateObject("ground");
        ground.Tag = Tags.Ground;
        ground.Transform.Position = new Vector3(0, -1.5f, 0);
        ground.Add<BoxCollider>(b => b.size = new Vector3(400, 1, 400));

        Map = Game.CreateObject("Map 1");
        Spawners = Game.CreateObject(Names.Spawners, Map);
        Spawners.Transform.Position = new Vector3(0, SpawnerHeight, 0);
        Difficulty = Spawners.Add<Difficulty>(d => d.level = level);
        Difficulty.Enabled = false;
        var points = new SceneObject?[SpawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Game.CreateObject($"spawn {i}", Spawners);
            points[i]!.Transform.Position = SpawnPoints[i];
        }
        Spawner = Spawners.Add<SpawnEnemy>(s =>
        {
            s.zombie = [.. Zombies];
            s.fatzombie = FatZombie;
            s.devil = Devil;
            s.fatdevil = FatDevil;
            s.spawner = points;
            s.HowManyWillSpawn = firstWave;
            s.zombiespawn = true;
        });
        Spawner.Enabled = spawnerRuns;
    }

    /// <summary>A zombie from one of the templates, standing at <paramref name="at"/>, started.</summary>
    public Zombie SpawnZombie(Vector3 at, SceneObject? template = null, bool canMove = false)
    {
        var z = Game.Instantiate(template ?? Zombies[0], at, Quaternion.Identity);
        z.Need<PathAgent>().canMove = canMove;
        Host.Frame();
        return z.Need<Zombie>();
    }

    /// <summary>A bullet touching <paramref name="target"/>, as the physics would report it.</summary>
    public void Shoot(SceneObject target)
    {
        var bullet = Game.Instantiate(BulletTemplate, target.Transform.Position, Quaternion.Identity);
        Game.SendContact(target, PigSiege.Engine.Game.ContactPhase.Begin, new Contact(bullet.Need<BoxCollider>(), target.Transform.Position, Vector3.UnitZ, Vector3.Zero));
        Game.Destroy(bullet);
    }

    public int Count(string tag) => Game.CountWithTag(tag);

    public static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>Times the clip of <paramref name="source"/> started (instances of one template share it).</summary>
    public int Plays(SoundSource source) => AudioSystem.Of(Game).Recorder!.PlayCount(source.clip!.Name);
}

/// <summary>Reports a contact between two objects at every physics step while <see cref="touching"/> is set.</summary>
internal sealed class ContactFeed : Component
{
    public SceneObject? target;
    public Collider? other;
    public bool touching;
    public int steps;

    protected override void OnStep()
    {
        if (!touching || target is null || other is null) return;
        steps++;
        Game.SendContact(target, PigSiege.Engine.Game.ContactPhase.Stay, new Contact(other, target.Transform.Position, Vector3.UnitZ, Vector3.Zero));
    }
}
