/*
 * Drives a melee enemy through its contacts: a bullet spawns a hit effect and calls TakeDamage,
 * which lowers the health, updates the bar and, at 0 or less, calls Die and adds the score.
 * OnStarted fills the health that later hits draw on. Until Die clears alive, each frame turns the
 * enemy towards the pig.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Enemies;

/// <summary>The older melee enemy: faces the pig, takes a fixed 10 per bullet, and is gone at once when it dies.</summary>
public class Enemy : Component, IContactListener
{
    public SceneObject? deathEffect;
    public SceneObject? hitEffect;
    public int maxHealth = 100;
    public int currentHealth;
    public Health? healthBar;
    public Animator? anim;
    public int RayLenght;
    public RigidBody? rb;
    public bool alive = true;

    public const int BulletDamage = 10;
    public const int KillScore = 2;

    protected override void OnStarted()
    {
        currentHealth = maxHealth;
        this.Required(healthBar, nameof(healthBar)).SetMaxHealth(maxHealth);
        rb = Get<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (alive) Transform.LookAt(NeedWithTag(Tags.Character).Transform.Position);
        if (Input.Of(Game).GetKeyDown(Key.A)) TakeDamage(20);
    }

    /// <summary>
    /// Comes after OnFrame's LookAt, which can tilt the body when the pig is higher or lower.
    /// </summary>
    protected override void OnAfterFrame() => Zombie.KeepUpright(Transform);

    public void OnContactBegin(Contact contact)
    {
        anim = NeedWithTag(Tags.Enemy2).Need<Animator>();
        if (contact.Tag == Tags.Bullet)
        {
            Instantiate(this.Required(hitEffect, nameof(hitEffect)), Transform.Position, Quaternion.Identity);
            TakeDamage(BulletDamage);
        }
        // Rewritten on each new contact, so a bullet landing after the pig's touch turns the
        // attack off again.
        anim.SetBool(AnimParams.Attack, contact.Tag == Tags.Character);
    }

    public void TakeDamage(int damage)
    {
        currentHealth -= damage;
        this.Required(healthBar, nameof(healthBar)).SetHealth(currentHealth);
        // At the default 100 health, nine bullets leave 10 and return here; the tenth reaches 0
        // and goes on.
        if (currentHealth > 0) return;
        Die();
        Need(Names.DropRateScores).Need<Scores>().score += KillScore;
    }

    public void Die()
    {
        alive = false;
        Instantiate(this.Required(deathEffect, nameof(deathEffect)), Transform.Position, Quaternion.Identity);
        Destroy(Object);
    }
}
