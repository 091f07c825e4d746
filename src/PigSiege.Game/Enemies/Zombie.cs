using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Enemies;

/// <summary>
/// A melee enemy chasing the pig on its path agent. It faces the pig, bites it every 2 s of contact,
/// takes the current gun's damage from each bullet (staggering on the easier maps), and at 0 hit
/// points scores, bleeds and is removed 1.5 s later. Fat zombies are the same component on their own
/// template.
/// </summary>
public class Zombie : Component, IContactListener
{
    public SceneObject? deathEffect;
    public SceneObject? hitEffect;
    public int maxHealth = 100;
    public int currentHealth;
    public Health? healthBar;
    public Animator? anim;
    public int RayLenght;
    public RigidBody? rb;
    public int damage;
    public int counter;
    public int addscore;
    public SceneObject? bloodobj;
    public bool deleteblood;
    public bool fatzombie;
    public bool alive;
    public float SavedTime = 2;
    /// <summary>What one bite takes from the pig, by whether the name says fat zombie; the difficulty sets them on the templates.</summary>
    public int biteDamage = Bite;
    public int fatBiteDamage = FatBite;

    public const float BiteInterval = 2f;
    public const int Bite = 10;
    public const int FatBite = 25;
    public const float ProbeStart = 7f;
    public const float LungeForce = 50f;
    public const float StaggerSeconds = 0.1f;
    public const float RemoveAfter = 1.5f;
    public const float BloodBelowPig = 9f;
    /// <summary>Ordinary zombies hit at this run score or more walk on slower instead of faster.</summary>
    public const int SlowAfterHitScore = 80;

    protected override void OnStarted()
    {
        currentHealth = maxHealth;
        this.Required(healthBar, nameof(healthBar)).SetMaxHealth(maxHealth);
        rb = Get<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (alive) Transform.LookAt(NeedWithTag(Tags.Character).Transform.Position);
        if (Input.Of(Game).GetKeyDown(Key.Space) && KeysBelongToPlay()) TakeDamage(20);
    }

    // Space also presses the focused button of an open panel; that press must not strike the horde behind it.
    private bool KeysBelongToPlay() => UiNavigation.Of(Game).Scope is null;

    protected override void OnAfterFrame() => KeepUpright(Transform);

    /// <summary>Only the turn about the vertical axis stays: zombies never tilt towards a pig above or below.</summary>
    internal static void KeepUpright(Transform transform) =>
        transform.LocalEulerAngles = new Vector3(0, transform.LocalEulerAngles.Y, 0);

    protected override void OnStep()
    {
        var forward = Transform.Forward;
        var origin = Transform.Position + forward * ProbeStart;
        // Only a hit on the pig matters, so the ray is cast only when it can reach the pig at all.
        var pig = FindWithTag(Tags.Character);
        if (pig is null || !PhysicsBounds.SegmentMayTouch(pig, origin, forward, RayLenght)) return;
        if (Physics.Raycast(Game, origin, forward, RayLenght, Physics.DefaultMask, out var hit)
            && hit.Collider.Object.Tag == Tags.Character)
        {
            // Whichever zombie the lookup finds lunges, not necessarily this one.
            NeedWithTag(Tags.Enemy).Need<RigidBody>().AddForce(forward * LungeForce);
        }
    }

    public void OnContactBegin(Contact contact)
    {
        damage = NeedWithTag(Tags.Gun).Need<GunProperties>().damage;
        if (contact.Tag != Tags.Bullet) return;
        Need<SoundSource>().Play();
        Stagger();
        counter++;
        Instantiate(this.Required(hitEffect, nameof(hitEffect)), Transform.Position, Quaternion.Identity);
        TakeDamage(damage);
    }

    public void OnContactStay(Contact contact)
    {
        anim = FirstChildAnimator();
        if (contact.Tag != Tags.Character)
        {
            anim.SetBool(AnimParams.Attack, false);
            return;
        }
        // The countdown only runs while touching and is not reset when the contact ends.
        SavedTime -= Time.Delta;
        anim.SetBool(AnimParams.Attack, true);
        if (SavedTime > 0) return;
        var pig = contact.Other.Need<JoystickPlayerExample>();
        if (Name.Contains(Names.FatZombie, StringComparison.Ordinal)) pig.TakeDamage(fatBiteDamage, HitSource.FatBite, Transform.Position);
        else
        {
            // Looked up only for a bite: every zombie touches the ground and its neighbours at every step.
            var pigSound = Need(Names.Pig).Need<SoundSource>();
            pig.TakeDamage(biteDamage, HitSource.Bite, Transform.Position);
            pigSound.Play();
        }
        SavedTime = BiteInterval;
    }

    /// <summary>
    /// The hit stagger: a tenth of a second standing still, then a speed drawn at the hit. Hits come many
    /// a second, so each stagger is a kept timer carrying its speed; a failed lookup is reported as the
    /// routine this once was reported it.
    /// </summary>
    public void Stagger()
    {
        try
        {
            int normalSpeed = Game.Random.RangeExclusive(50, 75);
            int fastSpeed = Game.Random.RangeExclusive(70, 90);
            int level = Need(Names.Spawners).Need<Difficulty>().level;
            int then;
            if (Name == Names.FatZombieClone)
            {
                if (level is < 1 or > 4) return;
                then = fastSpeed;
            }
            else if (level is >= 1 and <= 3)
                then = Need(Names.DropRateScores).Need<Scores>().score < SlowAfterHitScore ? fastSpeed : normalSpeed;
            else return;
            Need<PathAgent>().maxSpeed = 0;
            After(StaggerSeconds, _endStagger ??= EndStagger, then);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Game.ReportFailure(this, "routine", ex);
        }
    }

    [NotCopied] private Action<int>? _endStagger;

    private void EndStagger(int speed) => Need<PathAgent>().maxSpeed = speed;

    public void TakeDamage(int damage)
    {
        currentHealth -= damage;
        this.Required(healthBar, nameof(healthBar)).SetHealth(currentHealth);
        // A dying body can still take a hit in the step it died (the double barrel's second bullet, the
        // debug key): it drops, dies, scores and bleeds only once.
        if (currentHealth > 0 || !alive) return;
        var drops = Need(Names.DropRate).Need<DropRate>();
        drops.ZombieDrop();
        drops.total2 = 0;
        drops.randomNumber2 = 0;
        Need(Names.ZombieGrowl).Need<SoundSource>().Play();
        Die();
    }

    /// <summary>Becomes a dying body: no more turning or bites, bullets pass through; scores and is removed 1.5 s later.</summary>
    public void Die()
    {
        alive = false;
        Dying.StillBody(this);
        FirstChildAnimator().SetBool(AnimParams.Die, true);
        var effect = Instantiate(this.Required(deathEffect, nameof(deathEffect)), Transform.Position, Quaternion.Identity);
        effect.Transform.LocalScale = new Vector3(3, 3, 3);
        InstantiateBlood();
        Dying.Score(this, addscore, fatzombie ? EnemyKind.FatZombie : EnemyKind.Zombie);
        Destroy(Object, RemoveAfter);
    }

    /// <summary>One blood splat on the ground under the zombie; the pig counts them and clears the oldest.</summary>
    public void InstantiateBlood()
    {
        var blood = Instantiate(this.Required(bloodobj, nameof(bloodobj)));
        blood.Transform.LocalScale = new Vector3(15, 15, 15);
        var pig = NeedWithTag(Tags.Character);
        var at = Transform.Position;
        blood.Transform.Position = new Vector3(at.X, pig.Transform.Position.Y - BloodBelowPig, at.Z);
        pig.Need<JoystickPlayerExample>().bloodobjcount += 1;
    }

    private Animator FirstChildAnimator()
    {
        if (Object.ChildCount == 0) throw new MissingContentException($"not found: first child of {Object}");
        return Object.Child(0).Need<Animator>();
    }
}
