using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Maps;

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
    /// <summary>Cells closer than this to an obstacle are blocked, so agents keep their bodies clear of corners.</summary>
    public float agentRadius = 2f;

    protected override void OnStarted()
    {
        var nav = Navigation.Of(Game);
        nav.Configure(center, size, cellSize, obstacleMask, agentRadius);
        nav.Scan();
    }

    protected override void OnDestroyed() => Navigation.Of(Game).Clear();
}
