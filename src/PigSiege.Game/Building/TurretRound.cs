using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Building;

/// <summary>
/// On the turret's bullet: an enemy it touched that is dead by the next physics step counts as a
/// turret kill in the run's figures. The hit itself is the enemy's own rule for bullets, which may run
/// before or after this one; a dying enemy's body turns into a trigger, so a contact always finds it
/// alive up to this very hit.
/// </summary>
public class TurretRound : Component, IContactListener
{
    [NotCopied] private SceneObject? _struck;

    public void OnContactBegin(Contact contact)
    {
        var o = contact.Other;
        if (_struck is null && (o.CompareTag(Tags.Enemy) || o.CompareTag(Tags.Devil))) _struck = o;
    }

    protected override void OnStep()
    {
        if (_struck is null) return;
        if (!IsAlive(_struck)) BuildStats.Of(Game).TurretKills++;
        _struck = null;
        Enabled = false;
    }

    /// <summary>Alive as far as the enemy's own component tells; a destroyed one is dead.</summary>
    public static bool IsAlive(SceneObject enemy) =>
        !enemy.IsDestroyed && enemy.Get<Zombie>() is not { alive: false } && enemy.Get<EnemyAI>() is not { alive: false };
}
