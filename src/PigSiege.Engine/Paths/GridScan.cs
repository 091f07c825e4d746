namespace PigSiege.Engine.Paths;

/// <summary>
/// A scan of a <see cref="GridGraph"/> done in slices. The obstacle queries run inside
/// <see cref="Advance"/> on the caller's thread (the physics world is not thread-safe); the results
/// collect in the scan's own buffer and replace the graph's walkable data in one step when the last
/// cell is done. Scans are independent: several may run at once, and each one that finishes replaces
/// the data.
/// </summary>
public sealed class GridScan
{
    private readonly GridGraph _graph;
    private readonly IObstacleQuery _query;
    private readonly byte[] _walkable;
    private readonly System.Numerics.Vector3 _halfExtents;
    private readonly float _boxY;
    private int _next;

    internal GridScan(GridGraph graph, IObstacleQuery query, int cellsPerStep)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsPerStep, 1);
        _graph = graph;
        _query = query;
        CellsPerStep = cellsPerStep;
        _walkable = new byte[graph.CellCount];
        // Box shape is fixed when the scan starts, so a settings change cannot mix two shapes in one result.
        var (center, half) = graph.ScanBox(0, 0);
        _halfExtents = half;
        _boxY = center.Y;
    }

    public GridGraph Graph => _graph;
    public int CellsPerStep { get; }
    public bool IsDone { get; private set; }
    /// <summary>Fraction of cells queried, 0 to 1.</summary>
    public float Progress => _graph.CellCount == 0 ? 1f : (float)_next / _graph.CellCount;

    /// <summary>Queries the next slice of cells; the last slice hands the result to the graph. Returns <see cref="IsDone"/>.</summary>
    public bool Advance()
    {
        if (IsDone) return true;
        var end = (int)Math.Min((long)_next + CellsPerStep, _graph.CellCount);
        var width = _graph.Width;
        for (var i = _next; i < end; i++)
        {
            var c = _graph.CellCenter(i % width, i / width);
            c.Y = _boxY;
            _walkable[i] = _query.IsBlocked(c, _halfExtents) ? (byte)0 : (byte)1;
            _next = i + 1;
        }
        if (_next >= _graph.CellCount)
        {
            IsDone = true;
            _graph.Commit(_walkable);
        }
        return IsDone;
    }
}
