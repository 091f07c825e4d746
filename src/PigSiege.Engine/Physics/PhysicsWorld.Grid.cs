using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PigSiege.Engine.Physics;

// A uniform grid over the ground plane of the solid boxes and capsules, rebuilt before each step from
// the bounds Jitter2's tree holds for them. A capsule in a packed crowd finds its neighbours in a few
// cells instead of walking the tree once per capsule; the candidates are exactly those the tree would
// give (the same boxes, the same overlap test), so the contacts made from them do not change.
public sealed partial class PhysicsWorld
{
    private const float GridCell = 2f;
    private const int GridMaxCells = 1 << 16;
    // A collider wider than this many cells (the ground, a long wall) is kept out of the grid and tried by every query.
    private const int GridLargeSpan = 8;

    private readonly List<Collider> _gridColliders = new(256);
    private JBoundingBox[] _gridBoxes = new JBoundingBox[256];
    private int[] _gridStamps = new int[256];
    private readonly List<int> _gridLarge = new(16);
    private int[] _cellStart = new int[1];
    private int[] _cellItems = new int[256];
    private int _gridNx, _gridNz, _gridStamp;
    private float _gridMinX, _gridMinZ, _gridCell;

    private void BuildGrid()
    {
        _gridColliders.Clear();
        _gridLarge.Clear();
        int n = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Id == 0 || c.AppliedTrigger || (c is not BoxCollider && c is not CapsuleCollider)) continue;
            if (c.Shape is not IDynamicTreeProxy proxy || proxy.NodePtr == DynamicTree.NullNode) continue;
            if (n == _gridBoxes.Length)
            {
                Array.Resize(ref _gridBoxes, n * 2);
                Array.Resize(ref _gridStamps, n * 2);
            }
            var box = proxy.WorldBoundingBox;
            _gridBoxes[n] = box;
            _gridStamps[n] = 0;
            _gridColliders.Add(c);
            if (box.Max.X - box.Min.X > GridLargeSpan * GridCell || box.Max.Z - box.Min.Z > GridLargeSpan * GridCell || !float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z))
                _gridLarge.Add(n);
            else
            {
                minX = MathF.Min(minX, box.Min.X); minZ = MathF.Min(minZ, box.Min.Z);
                maxX = MathF.Max(maxX, box.Max.X); maxZ = MathF.Max(maxZ, box.Max.Z);
            }
            n++;
        }
        _gridStamp = 0;
        if (n - _gridLarge.Count == 0) { _gridNx = _gridNz = 0; return; }

        float cell = GridCell;
        int nx, nz;
        while (true)
        {
            nx = (int)((maxX - minX) / cell) + 1;
            nz = (int)((maxZ - minZ) / cell) + 1;
            if ((long)nx * nz <= GridMaxCells) break;
            cell *= 2;
        }
        _gridNx = nx; _gridNz = nz; _gridMinX = minX; _gridMinZ = minZ; _gridCell = cell;
        int cells = nx * nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);

        // Counted, summed, then filled: each cell's colliders stay in collider-list order.
        int large = 0, items = 0;
        for (int e = 0; e < n; e++)
        {
            if (large < _gridLarge.Count && _gridLarge[large] == e) { large++; continue; }
            Range(in _gridBoxes[e], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) { _cellStart[z * nx + x + 1]++; items++; }
        }
        for (int k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
        if (_cellItems.Length < items) _cellItems = new int[Math.Max(items, _cellItems.Length * 2)];
        large = 0;
        for (int e = 0; e < n; e++)
        {
            if (large < _gridLarge.Count && _gridLarge[large] == e) { large++; continue; }
            Range(in _gridBoxes[e], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellItems[_cellStart[z * nx + x]++] = e;
        }
        // The fill moved each start to the next cell's: shift back.
        for (int k = cells; k > 0; k--) _cellStart[k] = _cellStart[k - 1];
        _cellStart[0] = 0;
    }

    private void Range(in JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Cell(box.Min.X, _gridMinX, _gridNx);
        x1 = Cell(box.Max.X, _gridMinX, _gridNx);
        z0 = Cell(box.Min.Z, _gridMinZ, _gridNz);
        z1 = Cell(box.Max.Z, _gridMinZ, _gridNz);
    }

    private int Cell(float v, float min, int count)
    {
        float f = (v - min) / _gridCell;
        if (!(f > 0)) return 0;
        return f >= count - 1 ? count - 1 : (int)f;
    }

    /// <summary>Adds every gridded collider whose tree box overlaps <paramref name="box"/>, each once.</summary>
    private void QueryGrid(in JBoundingBox box, List<Collider> into)
    {
        int stamp = ++_gridStamp;
        if (_gridNx > 0)
        {
            Range(in box, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * _gridNx + x;
                    for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                    {
                        int e = _cellItems[k];
                        if (_gridStamps[e] == stamp) continue;
                        _gridStamps[e] = stamp;
                        if (!JBoundingBox.Disjoint(in _gridBoxes[e], in box)) into.Add(_gridColliders[e]);
                    }
                }
            }
        }
        for (int i = 0; i < _gridLarge.Count; i++)
        {
            int e = _gridLarge[i];
            if (!JBoundingBox.Disjoint(in _gridBoxes[e], in box)) into.Add(_gridColliders[e]);
        }
    }
}
