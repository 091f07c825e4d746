using System.Numerics;
using PigSiege.Engine;
using PigSiege.Engine.Paths;

namespace PigSiege.Content;

/// <summary>
/// Lays the path graph over its map and scans it once the map's colliders are in the physics world
/// (when the map starts). Walls placed later rescan it in the background.
/// </summary>
public sealed class MapGraph : Component
{
    public Vector3 center;
    public Vector3 size;
    public float cellSize = 5f;
    public int obstacleMask;

    protected override void OnStarted()
    {
        var nav = Navigation.Of(Game);
        nav.Configure(center, size, cellSize, new PhysicsObstacles(Game, obstacleMask));
        Physics.Of(Game).SyncTransforms();
        nav.Scan();
    }

    protected override void OnDestroyed() => Navigation.Of(Game).Clear();
}

/// <summary>Cells are blocked by solid colliders on the obstacle layers; triggers do not block.</summary>
public sealed class PhysicsObstacles(Game game, int mask) : IObstacleQuery
{
    public bool IsBlocked(Vector3 cellCenter, Vector3 halfExtents) =>
        Physics.CheckBox(game, cellCenter, halfExtents, Quaternion.Identity, mask);
}
