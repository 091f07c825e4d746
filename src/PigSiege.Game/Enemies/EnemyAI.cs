using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Enemies;

/// <summary>
/// A devil: the ranged enemy. It faces the pig and fires whenever its sight ray meets the pig or a
/// wall, with more bullets or more force as the run score climbs; it holds its ground while the pig
/// stands in its zone and in its line of fire; at 0 hit points it throws a money box, scores and is
/// removed 1.5 s later. Fat devils are the same component on their own template.
/// </summary>
public class EnemyAI : Component, IContactListener, ITriggerListener
{
    public SceneObject? hitEffect;
    public int maxHealth = 100;
    public int currentHealth;
    public int addscore;
    public Health? healthBar;
    public int RayLenght;
    public int BulletForce;
    public SceneObject? Bullet;
    public SceneObject? moneybox;
    public SceneObject? shotPoint;
    public SceneObject? shotPoint2;
    public SceneObject? shotPoint3;
    public bool canShoot;
    public bool damagetodeal;
    public bool fatdevil;
    public bool moneyforce = true;
    public bool alive = true;
    public float delayInSeconds;
    public LayerMask ignoreLayers;

    public const float BulletLife = 4f;
    public const float RemoveAfter = 1.5f;
    /// <summary>Run scores up to this fire one bullet; above it, three.</summary>
    public const int SingleShotScore = 50;
    /// <summary>Run scores from this fire one bullet again, pushed harder.</summary>
    public const int StrongShotScore = 221;
    public const float StrongShotFactor = 1.8f;
    public const float BoxHeight = 20f;
    public const float BoxLift = 15f;
    public const float BoxThrow = 5000f;
    public const float BoxSpread = 80f;

    /// <summary>Holding position: only the turn about the vertical axis is left.</summary>
    public const Constraints Held = Constraints.FreezePosition | Constraints.FreezeRotationX | Constraints.FreezeRotationZ;
    /// <summary>Free again: it moves over the ground but not up or down.</summary>
    public const Constraints Free = Constraints.FreezePositionY | Constraints.FreezeRotationX | Constraints.FreezeRotationZ;

    protected override void OnStarted()
    {
        currentHealth = maxHealth;
        this.Required(healthBar, nameof(healthBar)).SetMaxHealth(maxHealth);
    }

    /// <summary>
    /// A devil whose line of fire is blocked looks again this much later, not every frame: a horde of
    /// devils each casting its ray through the crowd every frame costs more than all their other work.
    /// </summary>
    public const float LookAgainAfter = 0.05f;

    [NotCopied] private double _lookAgainAt = double.NegativeInfinity;

    protected override void OnFrame()
    {
        if (alive) Transform.LookAt(NeedWithTag(Tags.Character).Transform.Position);
        // A dying devil still looks along its last line and still fires. What the ray meets matters only
        // to a shot, so a reloading devil does not cast it.
        if (!canShoot || Time.Now < _lookAgainAt) return;
        bool sees = Sight(out var hit);
        var seen = sees ? hit.Collider.Object.Tag : null;
        if (seen != Tags.Character && seen != Tags.Wall)
        {
            _lookAgainAt = Time.Now + LookAgainAfter;
            return;
        }
        Fire(Need(Names.DropRateScores).Need<Scores>().score);
        canShoot = false;
        After(delayInSeconds, _reloaded ??= Reloaded);
    }

    private bool Sight(out RayHit hit) =>
        Physics.Raycast(Game, Transform.Position, Transform.Forward, RayLenght, Physics.DefaultMask, out hit);

    /// <summary>One shot by run score: one bullet, three in parallel, or one pushed 1.8 times as hard.</summary>
    public void Fire(int score)
    {
        var forward = Transform.Forward;
        damagetodeal = score > SingleShotScore && score < StrongShotScore;
        if (score <= SingleShotScore) Launch(shotPoint, nameof(shotPoint), forward * BulletForce);
        else if (score < StrongShotScore)
        {
            Launch(shotPoint, nameof(shotPoint), forward * BulletForce);
            Launch(shotPoint2, nameof(shotPoint2), forward * BulletForce);
            Launch(shotPoint3, nameof(shotPoint3), forward * BulletForce);
        }
        else Launch(shotPoint, nameof(shotPoint), forward * BulletForce * StrongShotFactor);
    }

    private void Launch(SceneObject? muzzle, string field, Vector3 force)
    {
        var from = this.Required(muzzle, field).Transform.Position;
        var shot = Instantiate(this.Required(Bullet, nameof(Bullet)), from, Transform.Rotation);
        shot.Need<RigidBody>().AddForce(force);
        Destroy(shot, BulletLife);
    }

    [NotCopied] private Action? _reloaded;

    private void Reloaded() => canShoot = true;

    public void OnContactBegin(Contact contact)
    {
        int damage = NeedWithTag(Tags.Gun).Need<GunProperties>().damage;
        if (contact.Tag != Tags.Bullet) return;
        Need<SoundSource>().Play();
        Instantiate(this.Required(hitEffect, nameof(hitEffect)), Transform.Position, Quaternion.Identity);
        TakeDamage(damage);
    }

    public void TakeDamage(int damage)
    {
        currentHealth -= damage;
        this.Required(healthBar, nameof(healthBar)).SetHealth(currentHealth);
        // A second bullet in the step it died would otherwise throw a second box and score again.
        if (currentHealth > 0 || !alive) return;
        Need(Names.DevilDeath).Need<SoundSource>().Play();
        Die();
    }

    /// <summary>Becomes a dying body that bullets pass through, throws its money box, scores, and is removed 1.5 s later.</summary>
    public void Die()
    {
        alive = false;
        Dying.StillBody(this);
        Need<Animator>().SetBool(AnimParams.Die, true);
        var at = Transform.Position;
        var box = Instantiate(this.Required(moneybox, nameof(moneybox)), at + new Vector3(0, BoxHeight, 0), Quaternion.Identity);
        if (moneyforce)
        {
            var boxBody = box.Need<RigidBody>();
            boxBody.AddImpulse(Transform.Up * BoxLift);
            float a = Game.Random.Range(-BoxSpread, BoxSpread), b = Game.Random.Range(-BoxSpread, BoxSpread);
            var throwing = new Vector3(a, 0, b);
            if (!MathX.IsZero(throwing)) boxBody.AddForce(Vector3.Normalize(throwing) * BoxThrow);
        }
        Dying.Score(this, addscore, fatdevil ? EnemyKind.FatDevil : EnemyKind.Devil);
        Need<Money>().deadanddrop = true;
        Destroy(Object, RemoveAfter);
    }

    public void OnTriggerStay(Collider other)
    {
        // The zone's visitor is tested before the ray is cast: only the pig can hold a devil.
        if (other.Object.Tag != Tags.Character) return;
        if (Sight(out var hit) && hit.Collider.Object.Tag == Tags.Character)
            Need<RigidBody>().constraints = Held;
    }

    public void OnTriggerEnd(Collider other) => Need<RigidBody>().constraints = Free;
}
