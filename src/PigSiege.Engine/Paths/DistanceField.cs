using System.Numerics;

namespace PigSiege.Engine.Paths;

/// <summary>
/// Path distance from every walkable cell to one destination (steps cost 1 and sqrt 2 cells), shared by
/// all agents that seek it. The integration is lazy: it settles cells in order of distance only until the
/// cell asked about is settled, and picks up from there on the next question, so agents near the
/// destination never pay for the far side of the level. All buffers are allocated once; restarting costs
/// nothing beyond the work itself.
/// </summary>
public sealed class DistanceField
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly GridGraph _graph;
    private readonly float[] _dist;
    // _mark[i] == _gen: queued with a tentative distance; == _gen + 1: settled; anything else: unseen.
    private readonly int[] _mark;
    private readonly CellHeap _heap;
    private readonly float[] _stepCost = new float[8];
    private int _gen;

    public DistanceField(GridGraph graph)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        var n = graph.CellCount;
        _dist = new float[n];
        _mark = new int[n];
        _heap = new CellHeap(_dist);
        for (var d = 0; d < 8; d++) _stepCost[d] = (d & 1) == 0 ? 1f : Sqrt2;
        Source = -1;
        HasDestination = false;
    }

    public GridGraph Graph => _graph;
    /// <summary>Whether <see cref="SetDestination(int, int)"/> has been called.</summary>
    public bool HasDestination { get; private set; }
    /// <summary>The destination's cell, possibly outside the graph: the key this field is shared under.</summary>
    public int KeyX { get; private set; }
    public int KeyZ { get; private set; }
    /// <summary>The walkable cell the distances count from (the key cell, or the walkable cell nearest to it); -1 when there is none.</summary>
    public int Source { get; private set; }
    /// <summary>The graph version the distances belong to.</summary>
    public int GraphVersion { get; private set; } = -1;
    /// <summary>How many times the integration started afresh.</summary>
    public int Computations { get; private set; }
    /// <summary>Cells settled since the last restart.</summary>
    public int SettledCount { get; private set; }
    /// <summary>All reachable cells are settled.</summary>
    public bool IsComplete => _heap.Count == 0;
    /// <summary>How far out, in cells, a destination on a blocked cell or off the graph looks for a walkable source.</summary>
    public int SourceSearchRadius { get; set; } = 16;

    /// <summary>Whether this field answers for a destination in cell (<paramref name="x"/>, <paramref name="z"/>) as the graph now stands.</summary>
    public bool IsCurrentFor(int x, int z) =>
        HasDestination && KeyX == x && KeyZ == z && GraphVersion == _graph.Version;

    public void SetDestination(Vector3 destination)
    {
        var (x, z) = _graph.WorldToCellUnclamped(destination);
        SetDestination(x, z);
    }

    /// <summary>Points the field at a destination cell; restarts only if the cell or the graph changed.</summary>
    public void SetDestination(int x, int z)
    {
        if (IsCurrentFor(x, z)) return;
        HasDestination = true;
        KeyX = x;
        KeyZ = z;
        Restart();
    }

    /// <summary>Restarts the integration if a scan replaced the graph since it began (the queries do this themselves).</summary>
    public void Refresh()
    {
        if (HasDestination && GraphVersion != _graph.Version) Restart();
    }

    private void Restart()
    {
        Computations++;
        GraphVersion = _graph.Version;
        _gen += 2;
        if (_gen >= int.MaxValue - 2)
        {
            Array.Clear(_mark);
            _gen = 2;
        }
        _heap.Clear();
        SettledCount = 0;
        Source = -1;
        if (_graph.IsWalkable(KeyX, KeyZ)) Source = _graph.IndexOf(KeyX, KeyZ);
        else if (_graph.TryFindNearestWalkable(_graph.CellCenter(KeyX, KeyZ), SourceSearchRadius, out var near)) Source = near;
        if (Source < 0) return;
        _dist[Source] = 0;
        _mark[Source] = _gen;
        _heap.Push(Source);
    }

    /// <summary>The path distance in cells from <paramref name="cell"/> to the source; +infinity when unreachable.</summary>
    public float DistanceAt(int cell)
    {
        if ((uint)cell >= (uint)_dist.Length) return float.PositiveInfinity;
        Refresh();
        var settled = _gen + 1;
        while (_mark[cell] != settled)
        {
            if (_heap.Count == 0) return float.PositiveInfinity;
            SettleNext();
        }
        return _dist[cell];
    }

    /// <summary>The distance if the cell is settled already, else +infinity; never advances the integration (nor notices a new graph).</summary>
    public float SettledDistance(int cell) =>
        (uint)cell < (uint)_dist.Length && _mark[cell] == _gen + 1 ? _dist[cell] : float.PositiveInfinity;

    /// <summary>Settles every reachable cell.</summary>
    public void Complete()
    {
        Refresh();
        while (_heap.Count > 0) SettleNext();
    }

    /// <summary>
    /// The neighbour one step closer to the source, i.e. the one with the lowest distance. False at the
    /// source itself, on blocked cells and on cells that cannot reach the source.
    /// </summary>
    public bool TryGetNextCell(int cell, out int next)
    {
        next = -1;
        var here = DistanceAt(cell);
        if (float.IsPositiveInfinity(here) || cell == Source) return false;
        // Every neighbour closer than this cell was settled before it, so settled values suffice.
        var mask = (int)_graph.Links[cell];
        var offsets = _graph.Offsets;
        var best = here;
        var settled = _gen + 1;
        for (var d = 0; d < 8; d++)
        {
            if ((mask & (1 << d)) == 0) continue;
            var n = cell + offsets[d];
            if (_mark[n] == settled && _dist[n] < best)
            {
                best = _dist[n];
                next = n;
            }
        }
        return next >= 0;
    }

    private void SettleNext()
    {
        var c = _heap.PopMin();
        var settled = _gen + 1;
        _mark[c] = settled;
        SettledCount++;
        var dc = _dist[c];
        int mask = _graph.Links[c];
        var offsets = _graph.Offsets;
        for (var d = 0; d < 8; d++)
        {
            if ((mask & (1 << d)) == 0) continue;
            var n = c + offsets[d];
            var m = _mark[n];
            if (m == settled) continue;
            var nd = dc + _stepCost[d];
            if (m != _gen)
            {
                _mark[n] = _gen;
                _dist[n] = nd;
                _heap.Push(n);
            }
            else if (nd < _dist[n])
            {
                _dist[n] = nd;
                _heap.Decreased(n);
            }
        }
    }
}
