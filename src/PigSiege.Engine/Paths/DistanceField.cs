using System.Numerics;

namespace PigSiege.Engine.Paths;

/// <summary>
/// Path distance from every walkable cell to one destination (steps cost 1 and sqrt 2 cells), shared by
/// all agents that seek it. The integration is lazy: it settles cells in order of distance only until the
/// cell asked about is settled, and picks up from there on the next question, so agents near the
/// destination never pay for the far side of the level. All buffers are allocated once; restarting costs
/// nothing beyond the work itself.
/// </summary>
/// <remarks>
/// With only two step lengths there is no need for a heap: cells are settled in order of distance, so
/// the entries pushed with a straight step arrive in order, and so do those pushed with a diagonal one.
/// Two first-in-first-out queues, popping whichever head is nearer, give exact shortest distances at a
/// constant cost per entry. A cell reached again by a shorter way is pushed again; its older entry is
/// skipped when it comes up.
/// </remarks>
public sealed class DistanceField
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly GridGraph _graph;
    private readonly float[] _dist;
    // _mark[i] == _gen: queued with a tentative distance; == _gen + 1: settled; anything else: unseen.
    private readonly int[] _mark;
    // Entries pushed by straight (0) and diagonal (1) steps. A cell is pushed at most once per neighbour
    // that settles before it, and at most four neighbours lie each way, so 4 per cell never overflows.
    private readonly int[] _straightCell, _diagonalCell;
    private readonly float[] _straightKey, _diagonalKey;
    private int _straightHead, _straightTail, _diagonalHead, _diagonalTail;
    private int _gen;

    public DistanceField(GridGraph graph)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        var n = graph.CellCount;
        _dist = new float[n];
        _mark = new int[n];
        var capacity = 4 * n + 1;
        _straightCell = new int[capacity];
        _straightKey = new float[capacity];
        _diagonalCell = new int[capacity];
        _diagonalKey = new float[capacity];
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
    /// <summary>The integration has run out of work: every reachable cell is settled.</summary>
    public bool IsComplete => _straightHead == _straightTail && _diagonalHead == _diagonalTail;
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
        _straightHead = _straightTail = _diagonalHead = _diagonalTail = 0;
        SettledCount = 0;
        Source = -1;
        if (_graph.IsWalkable(KeyX, KeyZ)) Source = _graph.IndexOf(KeyX, KeyZ);
        else if (_graph.TryFindNearestWalkable(_graph.CellCenter(KeyX, KeyZ), SourceSearchRadius, out var near)) Source = near;
        if (Source < 0) return;
        _dist[Source] = 0;
        _mark[Source] = _gen;
        _straightCell[0] = Source;
        _straightKey[0] = 0;
        _straightTail = 1;
    }

    /// <summary>The path distance in cells from <paramref name="cell"/> to the source; +infinity when unreachable.</summary>
    public float DistanceAt(int cell)
    {
        if ((uint)cell >= (uint)_dist.Length) return float.PositiveInfinity;
        Refresh();
        var settled = _gen + 1;
        while (_mark[cell] != settled)
        {
            if (!SettleNext()) return float.PositiveInfinity;
        }
        return _dist[cell];
    }

    /// <summary>Settles every reachable cell.</summary>
    public void Complete()
    {
        Refresh();
        while (SettleNext()) { }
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

    /// <summary>Settles the nearest unsettled cell; false when none is left.</summary>
    private bool SettleNext()
    {
        var settled = _gen + 1;
        int c;
        float dc;
        while (true)
        {
            var hasStraight = _straightHead < _straightTail;
            var hasDiagonal = _diagonalHead < _diagonalTail;
            if (hasStraight && (!hasDiagonal || _straightKey[_straightHead] <= _diagonalKey[_diagonalHead]))
            {
                c = _straightCell[_straightHead];
                dc = _straightKey[_straightHead++];
            }
            else if (hasDiagonal)
            {
                c = _diagonalCell[_diagonalHead];
                dc = _diagonalKey[_diagonalHead++];
            }
            else return false;
            if (_mark[c] != settled) break;
        }
        _mark[c] = settled;
        _dist[c] = dc;
        SettledCount++;
        int mask = _graph.Links[c];
        var offsets = _graph.Offsets;
        var gen = _gen;
        for (var d = 0; d < 8; d += 2)
        {
            if ((mask & (1 << d)) == 0) continue;
            var n = c + offsets[d];
            var m = _mark[n];
            if (m == settled) continue;
            var nd = dc + 1f;
            if (m == gen && nd >= _dist[n]) continue;
            _mark[n] = gen;
            _dist[n] = nd;
            _straightCell[_straightTail] = n;
            _straightKey[_straightTail++] = nd;
        }
        for (var d = 1; d < 8; d += 2)
        {
            if ((mask & (1 << d)) == 0) continue;
            var n = c + offsets[d];
            var m = _mark[n];
            if (m == settled) continue;
            var nd = dc + Sqrt2;
            if (m == gen && nd >= _dist[n]) continue;
            _mark[n] = gen;
            _dist[n] = nd;
            _diagonalCell[_diagonalTail] = n;
            _diagonalKey[_diagonalTail++] = nd;
        }
        return true;
    }
}
