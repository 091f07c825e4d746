using System.Numerics;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The enemy tests' level: the game's own level (its map, pig, guns, run score, sound holders, drop
/// table and templates) less the features that neither hurt nor score (devils included), started, with
/// the pig landed on the ground. The waves, the run score's component, the map's start-place routine, map 1's
/// turret, the pig's controller and its gun handling are switched off so that nothing but the enemies changes health, score or
/// positions; the pig stands still with its full health. Enemies are placed relative to the pig.
/// </summary>
internal sealed class EnemyLevel : IDisposable
{
    public static readonly LevelFeature[] Unused =
        [LevelFeature.Lights, LevelFeature.HudReadability, LevelFeature.PausePanel, LevelFeature.PigReadability, LevelFeature.Devils,
         LevelFeature.Feedback, LevelFeature.Mission, LevelFeature.Flow];

    public readonly TestLevel Level;

    public EnemyLevel(int mapLevel = 1, int seed = 1)
    {
        Level = TestLevel.OfGame(seed, leaveOut: Unused);
        Level.Spawner.Enabled = false;
        Level.Scores.Enabled = false;
        Level.Difficulty.level = mapLevel;
        Level.Difficulty.Enabled = false;
        Level.Controller.Enabled = false;
        Level.Aiming.Enabled = false; // the pig's gun handling would shoot at what comes near
        Game.Need(Names.TurretGun).Need<shoot>().Enabled = false; // so would map 1's turret, which stands near the pig
        Level.Host.Seconds(0.5f); // starts; the pig lands on the ground
        Player.currentHealth = Player.maxHealth;
        Player.healthBar!.SetMaxHealth(Player.currentHealth);
    }

    public HeadlessHost Host => Level.Host;
    public PigSiege.Engine.Core.Game Game => Level.Game;
    public Scores Scores => Level.Scores;
    public DropRate Drops => Level.Drops;
    public SceneObject DropRate => Level.DropRate;
    public SoundSource Growl => Level.Growl;
    public SoundSource PigHurt => Level.PigHurt;
    public SceneObject Pig => Level.PigObject;
    public JoystickPlayerExample Player => Level.Controller;
    /// <summary>The gun the zombies read their damage from: the one found by its tag, the pistol at the start.</summary>
    public GunProperties Gun => Game.NeedWithTag(Tags.Gun).Need<GunProperties>();
    public SceneObject DeathEffect => Level.ZombieDeathEffect;
    public SceneObject HitEffect => Level.ZombieHitEffect;
    public SceneObject[] Zombies => Level.Zombies;
    public Collider PigCollider => Pig.Need<CapsuleCollider>();

    /// <summary>Where the pig stands, plus <paramref name="offset"/>.</summary>
    public Vector3 FromPig(Vector3 offset) => Pig.Transform.Position + offset;

    /// <summary>A zombie from one of the level's templates, standing at <paramref name="offset"/> from the pig, started.</summary>
    public Zombie SpawnZombie(Vector3 offset, SceneObject? template = null, bool canMove = false)
    {
        var z = Game.Instantiate(template ?? Zombies[0], FromPig(offset), Quaternion.Identity);
        z.Need<PathAgent>().canMove = canMove;
        Host.Frame();
        return z.Need<Zombie>();
    }

    /// <summary>The pistol's bullet touching <paramref name="target"/>, as the physics would report it.</summary>
    public void Shoot(SceneObject target)
    {
        var bullet = Game.Instantiate(Level.Props(WeaponTuning.Pistol.Name).bullet!, target.Transform.Position, Quaternion.Identity);
        // Switched off: the test reports the hit itself, so the physics must not report a second one.
        var collider = bullet.Need<Collider>();
        collider.Enabled = false;
        Game.SendContact(target, ContactPhase.Begin, new Contact(collider, target.Transform.Position, Vector3.UnitZ, Vector3.Zero));
        Game.Destroy(bullet);
    }

    public int PlaysOf(SoundSource source) => Level.PlaysOf(source);
    public int Count(string tag) => Level.Count(tag);
    public int CountNamed(string name) => Level.CountNamed(name);
    public static string Clone(SceneObject template) => template.Name + "(Clone)";

    public void Dispose() => Level.Dispose();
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
