using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Enemies;

/// <summary>A marker set when a coin passes through its zone; nothing reads it.</summary>
public class EnemyBool : Component, ITriggerListener
{
    public bool spawnEnemy;

    public void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Coin) spawnEnemy = true;
    }
}
