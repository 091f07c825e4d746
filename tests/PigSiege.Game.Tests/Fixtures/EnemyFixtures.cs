using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The enemy tests' level, loaded as the scene "Scenes/test" and started: "Map 1" with "Spawners"
/// (spawner, difficulty and spawn points), the run score, the guns, a still pig, the wave label, the
/// sound holders, and zombie, fat-zombie, devil, blood and effect templates. The pig's controller, the
/// score and the map's start-position routine are switched off so that nothing but the enemies changes
/// health, score or positions; tests set those values themselves.
/// </summary>
internal sealed class EnemyWorld : TestLevel
{
    /// <summary>The pistol's damage per hit, the damage the enemies take from the current gun.</summary>
    public const int PistolDamage = 15;

    public readonly SceneObject BulletTemplate;

    public EnemyWorld(int level = 1, bool spawnerRuns = false, bool withDevils = true, int seed = 1, float firstWave = 10,
        string scenePath = SceneNames.LevelPath) : base(seed)
    {
        BulletTemplate = Game.CreateTemplate("bullet");
        BulletTemplate.Tag = Tags.Bullet;
        // Switched off: the test reports the hit itself, so the physics must not report a second one.
        BulletTemplate.Add<BoxCollider>(b => b.Enabled = false);

        WithZombies(withDevils)
            .WithGround()
            .WithSpawner(level, runs: spawnerRuns, placesPig: false, firstWave: firstWave)
            .WithScores(runs: false)
            .WithSoundHolders()
            .WithPig(controlled: false)
            .WithGuns(pistolDamage: PistolDamage);
        Load(scenePath);
        Player.healthBar!.SetMaxHealth(Player.currentHealth);
    }

    public SceneObject Pig => PigObject;
    public JoystickPlayerExample Player => Controller;
    public GunProperties Gun => Props("pistol");
    public SceneObject DeathEffect => ZombieDeathEffect;
    public SceneObject HitEffect => ZombieHitEffect;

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
        Game.SendContact(target, ContactPhase.Begin, new Contact(bullet.Need<BoxCollider>(), target.Transform.Position, Vector3.UnitZ, Vector3.Zero));
        Game.Destroy(bullet);
    }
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
        Game.SendContact(target, ContactPhase.Stay, new Contact(other, target.Transform.Position, Vector3.UnitZ, Vector3.Zero));
    }
}
