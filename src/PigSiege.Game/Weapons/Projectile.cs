using System.Collections;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// A short-lived projectile of the older melee enemy's era: it lives <see cref="lifeTime"/> seconds,
/// and each touch of an enemy lowers the maximum health of the enemy it looked up when it started.
/// </summary>
public class Projectile : Component, IContactListener
{
    public float speed;
    public float lifeTime;
    public float distance;
    public int damage;
    public Enemy? enemyScript;
    public SceneObject? destroyEffect;

    protected override void OnStarted()
    {
        StartRoutine(DestroyAfter(lifeTime));
        enemyScript = NeedWithTag(Tags.Enemy).Need<Enemy>();
    }

    private IEnumerator DestroyAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        DestroyProjectile();
    }

    public void DestroyProjectile() => Destroy(Object);

    /// <summary>Casts the projectile's ray ahead; the result is not used.</summary>
    public void Shoot() => Physics.Raycast(Game, Transform.Position, Transform.Forward, distance);

    public void OnContactBegin(Contact contact)
    {
        if (!contact.Other.CompareTag(Tags.Enemy)) return;
        this.Required(enemyScript, nameof(enemyScript)).maxHealth -= damage;
    }
}
