/*
 * Latches a flag when a coin enters the trigger zone; later coins log again but leave it set.
 */
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Enemies;

/// <summary>The same marker, with a log line.</summary>
public class EnemySpawning : Component, ITriggerListener
{
    public bool spawnEnemy;

    public void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Coin) return;
        spawnEnemy = true;
        Game.Log.Info("Labas");
    }
}
