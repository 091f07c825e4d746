using System.Numerics;

namespace PigSiege.Engine.Paths;

/// <summary>
/// The level's path finding: one grid graph, the scans that refresh it, and the distance fields shared by
/// agents chasing the same destination. Fields are kept per destination cell (a few at once, least
/// recently used one reused), so any number of agents chasing the pig cost one integration per cell the
/// pig enters, and nothing while it stays inside a cell. Each field takes about 40 bytes per cell.
/// </summary>
public sealed class PathService
{
    private readonly DistanceField[] _fields;
    private readonly long[] _lastUse;
    private readonly List<GridScan> _scans = new();
    private readonly AStar _astar;
    private long _useClock;

    public PathService(GridGraph graph, IObstacleQuery obstacles, int fieldCacheSize = 4)
    {
        Graph = graph ?? throw new ArgumentNullException(nameof(graph));
        Obstacles = obstacles ?? throw new ArgumentNullException(nameof(obstacles));
        ArgumentOutOfRangeException.ThrowIfLessThan(fieldCacheSize, 1);
        // All made up front: chasing never allocates, whichever cells the destination visits.
        _fields = new DistanceField[fieldCacheSize];
        for (var i = 0; i < fieldCacheSize; i++) _fields[i] = new DistanceField(graph);
        _lastUse = new long[fieldCacheSize];
        _astar = new AStar(graph);
    }

    public GridGraph Graph { get; }
    public IObstacleQuery Obstacles { get; set; }
    /// <summary>Cells an asynchronous scan queries per <see cref="GridScan.Advance"/>.</summary>
    public int ScanCellsPerStep { get; set; } = 2048;
    /// <summary>Within this x-z distance of the destination an agent has arrived and gets no direction.</summary>
    public float ArriveDistance { get; set; } = 0.5f;
    /// <summary>Cells down the field an agent looks for a waypoint it can walk to in a straight line; 1 takes the next cell.</summary>
    public int LookAhead { get; set; } = 8;
    /// <summary>How far out, in cells, a point on a blocked cell or off the graph looks for a walkable cell.</summary>
    public int SnapRadius { get; set; } = 16;

    /// <summary>Integrations started by all fields so far (a measure of repath work).</summary>
    public int FieldComputations
    {
        get
        {
            var n = 0;
            foreach (var f in _fields) n += f.Computations;
            return n;
        }
    }

    /// <summary>Asynchronous scans begun and not yet finished.</summary>
    public int ScansRunning
    {
        get
        {
            _scans.RemoveAll(static s => s.IsDone);
            return _scans.Count;
        }
    }

    /// <summary>Scans the whole graph now, on this thread.</summary>
    public void Scan() => Graph.Scan(Obstacles);

    /// <summary>
    /// Starts a scan the caller advances once per frame until it is done; the current graph stays in use
    /// until then. Several may run at once; each that finishes replaces the graph.
    /// </summary>
    public GridScan BeginScan()
    {
        _scans.RemoveAll(static s => s.IsDone);
        var scan = Graph.BeginScan(Obstacles, ScanCellsPerStep);
        _scans.Add(scan);
        return scan;
    }

    /// <summary>The shared field for a destination, brought up to date with its cell and the graph.</summary>
    public DistanceField GetField(Vector3 destination)
    {
        var (kx, kz) = Graph.WorldToCellUnclamped(destination);
        var slot = -1;
        for (var i = 0; i < _fields.Length; i++)
        {
            var f = _fields[i];
            if (f.HasDestination && f.KeyX == kx && f.KeyZ == kz)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < _fields.Length; i++)
                if (_lastUse[i] < _lastUse[slot]) slot = i;
        }
        var field = _fields[slot];
        field.SourceSearchRadius = SnapRadius;
        field.SetDestination(kx, kz);
        _lastUse[slot] = ++_useClock;
        return field;
    }

    /// <summary>
    /// Unit x-z direction from <paramref name="from"/> towards its next waypoint on the way to
    /// <paramref name="destination"/>; zero when arrived or when the destination cannot be reached.
    /// </summary>
    public Vector3 SteerDirection(Vector3 from, Vector3 destination)
    {
        if (!TryGetWaypoint(from, destination, out var waypoint)) return Vector3.Zero;
        return FlatDirection(from, waypoint);
    }

    /// <summary>
    /// The point to head for next (compare in x-z only): the destination itself when a straight walkable
    /// line leads there, else the middle of the farthest cell, up to <see cref="LookAhead"/> steps down
    /// the shared field, that a straight walkable line leads to. From a blocked cell or off the graph it
    /// is the middle of the nearest walkable cell. False when arrived or unreachable.
    /// </summary>
    public bool TryGetWaypoint(Vector3 from, Vector3 destination, out Vector3 waypoint)
    {
        waypoint = from;
        if (!(float.IsFinite(from.X) && float.IsFinite(from.Z) && float.IsFinite(destination.X) && float.IsFinite(destination.Z)))
            return false;
        var dx = destination.X - from.X;
        var dz = destination.Z - from.Z;
        if (!(dx * dx + dz * dz > ArriveDistance * ArriveDistance)) return false;
        var field = GetField(destination);
        if (field.Source < 0) return false;

        var cell = Graph.IndexAt(from);
        if (cell < 0 || !Graph.IsWalkable(cell))
        {
            if (!Graph.TryFindNearestWalkable(from, SnapRadius, out var near)) return false;
            waypoint = Graph.CellCenter(near);
            return true;
        }
        if (float.IsPositiveInfinity(field.DistanceAt(cell))) return false;
        // In the source cell the destination is at most a step into a blocked cell: keep pressing on.
        if (cell == field.Source || Graph.HasLineOfSight(from, destination))
        {
            waypoint = destination;
            return true;
        }
        if (!field.TryGetNextCell(cell, out var next)) return false;
        // Look a few cells down the field and head for the farthest one in plain sight, so agents cross
        // open ground in straight lines instead of in grid steps.
        var target = next;
        for (var i = 1; i < LookAhead && field.TryGetNextCell(next, out var further); i++)
        {
            if (!Graph.HasLineOfSight(from, Graph.CellCenter(further))) break;
            target = further;
            next = further;
        }
        waypoint = Graph.CellCenter(target);
        return true;
    }

    /// <summary>A* path as waypoints; see <see cref="AStar.FindPath(Vector3, Vector3, List{Vector3}, bool)"/>.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> waypoints, bool smooth = true)
    {
        _astar.SnapRadius = SnapRadius;
        return _astar.FindPath(from, to, waypoints, smooth);
    }

    /// <summary>
    /// The path as it would be with the cells of <paramref name="blocked"/> blocked as well, for asking
    /// "what if" without a scan; the graph in use is not changed.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> waypoints, bool smooth, CellSet? blocked)
    {
        _astar.SnapRadius = SnapRadius;
        return _astar.FindPath(from, to, waypoints, smooth, blocked);
    }

    /// <summary>Unit direction from a point to another in the x-z plane, or zero when they coincide there.</summary>
    public static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var len2 = d.LengthSquared();
        return len2 < 1e-10f ? Vector3.Zero : d / MathF.Sqrt(len2);
    }
}
