using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Enemies;

/// <summary>A marker set when a coin passes through its zone; nothing reads it.</summary>
public class EnemyBool : Component
{
    public bool spawnEnemy;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Coin) spawnEnemy = true;
    }
}
