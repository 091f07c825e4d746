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
    private int[]? _regions;
    private float[]? _through;
    private byte[]? _throughState;
    private CellHeap? _throughHeap;
    private int _throughX, _throughZ, _throughVersion = -1;
    private int _regionVersion = -1;
    private readonly Dictionary<(int Region, int KeyX, int KeyZ), int> _nearest = new();
    private int _nearestVersion = -1;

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
    /// <summary>
    /// What stepping into a blocked cell adds, in cells, on the way a cut-off agent is sent: it heads for the
    /// thinnest thing between it and its destination (a placed wall rather than a house).
    /// </summary>
    public float BlockedStepCost { get; set; } = 12f;
    /// <summary>Cut-off agents are sent by a field over blocks of this many cells a side, so a running destination does not redo it every cell.</summary>
    public int CutOffBlock { get; set; } = 4;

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

    /// <summary>The cells a solid box would block at the next scan, by the obstacles' own rule for a touching face (see <see cref="GridGraph.AddCellsUnderBox"/>).</summary>
    public int AddCellsUnderBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, CellSet into) =>
        Graph.AddCellsUnderBox(center, halfExtents, rotation, into, Obstacles.Reach);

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
    /// is the middle of the nearest walkable cell. Cut off from the destination, it is the way to the cell
    /// of its own region nearest to the destination. False when arrived, or at that cell.
    /// </summary>
    public bool TryGetWaypoint(Vector3 from, Vector3 destination, out Vector3 waypoint) =>
        TryGetWaypoint(from, destination, out waypoint, out _);

    /// <summary>As <see cref="TryGetWaypoint(Vector3, Vector3, out Vector3)"/>; <paramref name="cutOff"/> tells that no way leads to the destination.</summary>
    public bool TryGetWaypoint(Vector3 from, Vector3 destination, out Vector3 waypoint, out bool cutOff)
    {
        waypoint = from;
        cutOff = false;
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
            cutOff = float.IsPositiveInfinity(field.DistanceAt(near));
            // Cut off and up against the barrier it was sent to: press on into it (a zombie bites it there).
            if (cutOff && cell >= 0 && TryNearestInRegion(near, field.KeyX, field.KeyZ, out var foot) && Beside(cell, foot))
            {
                waypoint = Graph.CellCenter(Downhill(cell, field.KeyX, field.KeyZ));
                return true;
            }
            // Pushed into an obstacle's margin: step out to the open cell beside it that leads on best (the way
            // there plus its distance down the field), not merely the nearest. The nearest is often the only gap
            // there, and two agents pushed in on either side of it each steered at its middle, straight into
            // the other, and held each other there for good.
            if (!cutOff && cell >= 0 && Beside(cell, near)) near = BestStepOut(cell, from, field, near);
            waypoint = Graph.CellCenter(near);
            return true;
        }
        if (float.IsPositiveInfinity(field.DistanceAt(cell)))
        {
            // Cut off (walls shut the destination in, or the agent): head for the cell of this region on the
            // thinnest barrier towards it, so the horde gathers at what stands in the way, where it can wear
            // it down, instead of standing for good wherever the last wall found it.
            cutOff = true;
            if (!TryNearestInRegion(cell, field.KeyX, field.KeyZ, out var goal) || goal == field.Source) return false;
            if (cell == goal)
            {
                waypoint = Graph.CellCenter(Downhill(cell, field.KeyX, field.KeyZ));
                return true;
            }
            return TryGetWaypoint(from, Graph.CellCenter(goal), out waypoint, out _);
        }
        // In the source cell the destination is at most a step into a blocked cell: keep pressing on.
        if (cell == field.Source || Graph.HasLineOfSight(from, destination))
        {
            waypoint = destination;
            return true;
        }
        if (!field.TryGetNextCell(cell, out var next)) return false;
        // A step from the source cell while the destination stands in the blocked margin beside it (the pig
        // pressed to a wall): head straight for the destination. The source cell's middle is only a point
        // beside it, and two agents coming at that point from either side each steered into the other there
        // and held each other off the pig for good.
        if (next == field.Source && Graph.IndexAt(destination) is var at && at >= 0 && !Graph.IsWalkable(at) && Beside(at, field.Source))
        {
            waypoint = destination;
            return true;
        }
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

    /// <summary>
    /// The walkable cell connected to <paramref name="cell"/> from which the way to cell (<paramref name="keyX"/>,
    /// <paramref name="keyZ"/>) is cheapest when blocked cells may be crossed at <see cref="BlockedStepCost"/>
    /// each: the foot of the thinnest barrier between them (ties to the lower index). The destination is
    /// taken by blocks of <see cref="CutOffBlock"/> cells; regions are labelled once per graph version and the
    /// answer kept per region and block.
    /// </summary>
    public bool TryNearestInRegion(int cell, int keyX, int keyZ, out int nearest)
    {
        nearest = -1;
        if ((uint)cell >= (uint)Graph.CellCount || !Graph.IsWalkable(cell)) return false;
        var regions = Regions();
        int region = regions[cell];
        var (bx, bz) = CutOffBlockOf(keyX, keyZ);
        if (_nearestVersion != Graph.Version || _nearest.Count > 64)
        {
            _nearest.Clear();
            _nearestVersion = Graph.Version;
        }
        if (_nearest.TryGetValue((region, bx, bz), out nearest)) return nearest >= 0;
        var through = ThroughField(bx, bz);
        var best = float.PositiveInfinity;
        for (var i = 0; i < regions.Length; i++)
        {
            if (regions[i] != region || !(through[i] < best)) continue;
            best = through[i];
            nearest = i;
        }
        _nearest[(region, bx, bz)] = nearest;
        return nearest >= 0;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private (int X, int Z) CutOffBlockOf(int keyX, int keyZ)
    {
        int block = Math.Max(1, CutOffBlock);
        return (Math.Clamp(FloorDiv(keyX, block) * block + block / 2, 0, Graph.Width - 1),
                Math.Clamp(FloorDiv(keyZ, block) * block + block / 2, 0, Graph.Depth - 1));
    }

    // The neighbour of a cell one step down the way across barriers (the cell itself when none is lower).
    private int Downhill(int cell, int keyX, int keyZ)
    {
        var (bx, bz) = CutOffBlockOf(keyX, keyZ);
        var through = ThroughField(bx, bz);
        int width = Graph.Width, cx = cell % width, cz = cell / width, best = cell;
        for (var d = 0; d < 8; d++)
        {
            int nx = cx + GridGraph.Dx[d], nz = cz + GridGraph.Dz[d];
            if (!Graph.InBounds(nx, nz)) continue;
            int ni = nz * width + nx;
            if (through[ni] < through[best]) best = ni;
        }
        return best;
    }

    private int BestStepOut(int cell, Vector3 from, DistanceField field, int near)
    {
        int width = Graph.Width, cx = cell % width, cz = cell / width, best = near;
        var bestCost = StepOutCost(near, from, field);
        for (var d = 0; d < 8; d++)
        {
            int nx = cx + GridGraph.Dx[d], nz = cz + GridGraph.Dz[d];
            if (!Graph.InBounds(nx, nz)) continue;
            var n = nz * width + nx;
            if (!Graph.IsWalkable(n)) continue;
            var cost = StepOutCost(n, from, field);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = n;
            }
        }
        return best;
    }

    // In cells, as the field counts.
    private float StepOutCost(int cell, Vector3 from, DistanceField field)
    {
        var c = Graph.CellCenter(cell);
        float dx = c.X - from.X, dz = c.Z - from.Z;
        return MathF.Sqrt(dx * dx + dz * dz) / Graph.CellSize + field.DistanceAt(cell);
    }

    private bool Beside(int a, int b)
    {
        int w = Graph.Width;
        return Math.Abs(a % w - b % w) <= 1 && Math.Abs(a / w - b / w) <= 1;
    }

    // Distances from cell (x, z) over every cell of the graph, blocked ones costing BlockedStepCost more to enter.
    private float[] ThroughField(int x, int z)
    {
        int n = Graph.CellCount;
        if (_through is not null && _throughVersion == Graph.Version && _throughX == x && _throughZ == z) return _through;
        _through ??= new float[n];
        _throughState ??= new byte[n];
        _throughHeap ??= new CellHeap(_through);
        Array.Fill(_through, float.PositiveInfinity);
        Array.Clear(_throughState);
        _throughHeap.Clear();
        int width = Graph.Width, source = Graph.IndexOf(x, z);
        _through[source] = 0;
        _throughState[source] = 1;
        _throughHeap.Push(source);
        while (_throughHeap.Count > 0)
        {
            int c = _throughHeap.PopMin();
            _throughState[c] = 2;
            int cx = c % width, cz = c / width;
            for (var d = 0; d < 8; d++)
            {
                int nx = cx + GridGraph.Dx[d], nz = cz + GridGraph.Dz[d];
                if (!Graph.InBounds(nx, nz)) continue;
                int ni = nz * width + nx;
                if (_throughState[ni] == 2) continue;
                float step = ((d & 1) == 0 ? 1f : 1.41421356f) + (Graph.IsWalkable(ni) ? 0f : BlockedStepCost);
                float nd = _through[c] + step;
                if (!(nd < _through[ni])) continue;
                _through[ni] = nd;
                if (_throughState[ni] == 1) _throughHeap.Decreased(ni);
                else
                {
                    _throughState[ni] = 1;
                    _throughHeap.Push(ni);
                }
            }
        }
        _throughX = x;
        _throughZ = z;
        _throughVersion = Graph.Version;
        return _through;
    }

    // Region number of each walkable cell (cells joined by allowed steps share one); -1 for blocked cells.
    private int[] Regions()
    {
        if (_regionVersion == Graph.Version && _regions is not null) return _regions;
        _regions ??= new int[Graph.CellCount];
        Array.Fill(_regions, -1);
        var stack = new Stack<int>();
        Span<int> around = stackalloc int[8];
        int next = 0;
        for (var start = 0; start < _regions.Length; start++)
        {
            if (_regions[start] >= 0 || !Graph.IsWalkable(start)) continue;
            _regions[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                var n = Graph.GetNeighbours(c, around);
                for (var k = 0; k < n; k++)
                {
                    if (_regions[around[k]] >= 0) continue;
                    _regions[around[k]] = next;
                    stack.Push(around[k]);
                }
            }
            next++;
        }
        _regionVersion = Graph.Version;
        return _regions;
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
