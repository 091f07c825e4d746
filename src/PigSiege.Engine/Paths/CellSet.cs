namespace PigSiege.Engine.Paths;

/// <summary>
/// A set of cells of one graph, for blocking cells in a query without touching the graph itself (a
/// wall that is only being considered). Membership is marked per cell with a generation, so clearing
/// costs nothing and nothing allocates after construction.
/// </summary>
public sealed class CellSet
{
    private readonly int[] _mark;
    private readonly List<int> _cells = new();
    private int _gen = 1;

    public CellSet(GridGraph graph)
    {
        Graph = graph ?? throw new ArgumentNullException(nameof(graph));
        _mark = new int[graph.CellCount];
        _cells.Capacity = 64;
    }

    public GridGraph Graph { get; }
    public int Count => _cells.Count;
    /// <summary>The cells in the order they were added.</summary>
    public IReadOnlyList<int> Cells => _cells;

    public bool Contains(int cell) => (uint)cell < (uint)_mark.Length && _mark[cell] == _gen;

    /// <summary>Adds a cell; false when it is already in or not a cell of the graph.</summary>
    public bool Add(int cell)
    {
        if ((uint)cell >= (uint)_mark.Length || _mark[cell] == _gen) return false;
        _mark[cell] = _gen;
        _cells.Add(cell);
        return true;
    }

    public void Clear()
    {
        _cells.Clear();
        if (++_gen == int.MaxValue)
        {
            Array.Clear(_mark);
            _gen = 1;
        }
    }

    /// <summary>Whether both sets hold the same cells (in any order).</summary>
    public bool SetEquals(CellSet other)
    {
        if (other.Count != Count) return false;
        foreach (var c in _cells)
            if (!other.Contains(c)) return false;
        return true;
    }
}
