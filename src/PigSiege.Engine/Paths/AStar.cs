using System.Numerics;

namespace PigSiege.Engine.Paths;

/// <summary>
/// Single shortest-path queries on a <see cref="GridGraph"/> (steps cost 1 and sqrt 2 cells, octile
/// estimate). Buffers are sized once for the graph and reused by every query; one instance serves one
/// caller at a time.
/// </summary>
public sealed class AStar
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly GridGraph _graph;
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    // _mark[i] == _gen: open; == _gen + 1: closed; anything else: unseen.
    private readonly int[] _mark;
    private readonly CellHeap _open;
    private readonly List<int> _cells = new();
    private int _gen;

    public AStar(GridGraph graph)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        var n = graph.CellCount;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _mark = new int[n];
        _open = new CellHeap(_f);
    }

    public GridGraph Graph => _graph;
    /// <summary>Cells closed by the last query.</summary>
    public int LastExpanded { get; private set; }
    /// <summary>How far out, in cells, an end point on a blocked cell or off the graph looks for a walkable cell.</summary>
    public int SnapRadius { get; set; } = 16;

    /// <summary>
    /// Shortest path between two cells. On success <paramref name="cells"/> holds the cells from start to
    /// goal inclusive and <paramref name="cost"/> its length in cells; otherwise the list is empty.
    /// </summary>
    public bool FindCells(int start, int goal, List<int> cells, out float cost) => FindCells(start, goal, cells, out cost, null);

    /// <summary>
    /// As <see cref="FindCells(int, int, List{int}, out float)"/>, with the cells of <paramref name="blocked"/>
    /// treated as blocked as well: no step enters them and no diagonal cuts past them. The graph is not changed.
    /// </summary>
    public bool FindCells(int start, int goal, List<int> cells, out float cost, CellSet? blocked)
    {
        cells.Clear();
        cost = float.PositiveInfinity;
        LastExpanded = 0;
        var n = _graph.CellCount;
        if ((uint)start >= (uint)n || (uint)goal >= (uint)n) return false;
        if (!_graph.IsOpen(start, blocked) || !_graph.IsOpen(goal, blocked)) return false;

        _gen += 2;
        if (_gen >= int.MaxValue - 2)
        {
            Array.Clear(_mark);
            _gen = 2;
        }
        var open = _gen;
        var closed = _gen + 1;
        var width = _graph.Width;
        var gx = goal % width;
        var gz = goal / width;
        var links = _graph.Links;
        var offsets = _graph.Offsets;
        _open.Clear();

        _g[start] = 0;
        _f[start] = Heuristic(start % width, start / width, gx, gz);
        _parent[start] = -1;
        _mark[start] = open;
        _open.Push(start);
        while (_open.Count > 0)
        {
            var c = _open.PopMin();
            _mark[c] = closed;
            LastExpanded++;
            if (c == goal)
            {
                cost = _g[c];
                for (var at = c; at >= 0; at = _parent[at]) cells.Add(at);
                cells.Reverse();
                return true;
            }
            var gc = _g[c];
            int mask = links[c];
            for (var d = 0; d < 8; d++)
            {
                if ((mask & (1 << d)) == 0) continue;
                var nb = c + offsets[d];
                var m = _mark[nb];
                if (m == closed) continue;
                if (blocked is not null && (blocked.Contains(nb)
                    || ((d & 1) == 1 && (blocked.Contains(c + offsets[d - 1]) || blocked.Contains(c + offsets[(d + 1) & 7])))))
                    continue;
                var ng = gc + ((d & 1) == 0 ? 1f : Sqrt2);
                if (m == open && ng >= _g[nb]) continue;
                _g[nb] = ng;
                _f[nb] = ng + Heuristic(nb % width, nb / width, gx, gz);
                _parent[nb] = c;
                if (m == open) _open.Decreased(nb);
                else
                {
                    _mark[nb] = open;
                    _open.Push(nb);
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Waypoints from <paramref name="from"/> to <paramref name="to"/>: the centres of the cells to pass,
    /// not counting the start cell, ending at <paramref name="to"/> itself (or at the centre of the
    /// walkable cell nearest to it when it stands on a blocked cell). With <paramref name="smooth"/>,
    /// cells that can be skipped along a straight walkable line are left out. Returns false, with an
    /// empty list, when no path exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> waypoints, bool smooth = true) =>
        FindPath(from, to, waypoints, smooth, null);

    /// <summary>As <see cref="FindPath(Vector3, Vector3, List{Vector3}, bool)"/>, with the cells of <paramref name="blocked"/> treated as blocked as well.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> waypoints, bool smooth, CellSet? blocked)
    {
        waypoints.Clear();
        if (!TrySnap(from, blocked, out var start, out var startPoint) || !TrySnap(to, blocked, out var goal, out var goalPoint)) return false;
        if (!FindCells(start, goal, _cells, out _, blocked)) return false;
        var last = _cells.Count - 1;
        if (last == 0)
        {
            waypoints.Add(goalPoint);
            return true;
        }
        if (!smooth)
        {
            for (var i = 1; i < last; i++) waypoints.Add(_graph.CellCenter(_cells[i]));
            waypoints.Add(goalPoint);
            return true;
        }
        var anchor = startPoint;
        var at = 0;
        while (at < last)
        {
            // Walk ahead while the straight line stays walkable; always make at least one step.
            var next = at + 1;
            for (var j = at + 2; j <= last; j++)
            {
                if (!_graph.HasLineOfSight(anchor, PointOf(j, last, goalPoint), blocked)) break;
                next = j;
            }
            anchor = PointOf(next, last, goalPoint);
            waypoints.Add(anchor);
            at = next;
        }
        return true;
    }

    private Vector3 PointOf(int i, int last, Vector3 goalPoint) => i == last ? goalPoint : _graph.CellCenter(_cells[i]);

    private bool TrySnap(Vector3 p, CellSet? blocked, out int cell, out Vector3 point)
    {
        cell = _graph.IndexAt(p);
        if (cell >= 0 && _graph.IsOpen(cell, blocked))
        {
            point = p;
            return true;
        }
        // A point inside a considered wall snaps to the nearest cell that is open either way.
        if (_graph.TryFindNearestWalkable(p, SnapRadius, out cell) && _graph.IsOpen(cell, blocked))
        {
            point = _graph.CellCenter(cell);
            return true;
        }
        point = p;
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }
}
