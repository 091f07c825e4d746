using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Paths;
using PigSiege.Engine.Physics;

namespace PigSiege.Engine.Agents;

using Physics = PigSiege.Engine.Physics.Physics;

/// <summary>A graph cell is blocked when a solid collider on one of the <see cref="mask"/> layers overlaps its scan box.</summary>
public sealed class PhysicsObstacles : IObstacleQuery
{
    private readonly Game _game;

    public PhysicsObstacles(Game game, int mask)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        this.mask = mask;
    }

    /// <summary>Layers whose solid colliders block; triggers never do.</summary>
    public int mask;

    /// <summary>
    /// Content stands on round numbers, so a face often lies exactly on a scan box's side, where the overlap
    /// test answers by rounding; grown by this much, the box counts such a face as blocking, every time.
    /// </summary>
    public const float TouchReach = 1e-3f;

    public float Reach => TouchReach;

    public bool IsBlocked(Vector3 cellCenter, Vector3 halfExtents) =>
        Physics.CheckBox(_game, cellCenter, halfExtents + new Vector3(TouchReach), Quaternion.Identity, mask);

    /// <summary>Brings colliders placed or moved since the last physics step into the queries.</summary>
    public void Sync() => Physics.Of(_game).SyncTransforms();
}
