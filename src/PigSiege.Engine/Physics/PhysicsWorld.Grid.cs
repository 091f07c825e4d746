using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PigSiege.Engine.Physics;

// A hashed uniform grid over the ground plane of the solid boxes and capsules, rebuilt before each step
// from the bounds Jitter2's tree holds for them. A capsule in a packed crowd finds its neighbours in a
// few cells instead of walking the tree once per capsule; the candidates are exactly those the tree
// would give (the same bounds, the same overlap test), so the contacts made from them do not change.
// Cells are hashed into a table sized by the number of colliders, so a wide level costs no more than a
// small one.
public sealed partial class PhysicsWorld
{
    private const float GridCell = 4f;
    // A collider wider than this many cells (the ground, a long wall) is kept out of the grid and tried by every query.
    private const int GridLargeSpan = 4;
    // A query wider than this many cells (a very fast capsule) tries every collider instead.
    private const int GridWideQuery = 32;

    private readonly List<Collider> _gridColliders = new(256);
    private JBoundingBox[] _gridBoxes = new JBoundingBox[256];
    private int[] _gridStamps = new int[256];
    private readonly List<int> _gridLarge = new(16);
    private int[] _bucketStart = new int[1];
    private int[] _bucketItems = new int[256];
    private int _bucketMask, _gridStamp;

    private void BuildGrid()
    {
        _gridColliders.Clear();
        _gridLarge.Clear();
        int n = 0;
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
            if (!(box.Max.X - box.Min.X <= GridLargeSpan * GridCell && box.Max.Z - box.Min.Z <= GridLargeSpan * GridCell)
                || !float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z))
                _gridLarge.Add(n);
            n++;
        }
        _gridStamp = 0;

        int large = 0, items = 0;
        for (int e = 0; e < n; e++)
        {
            if (large < _gridLarge.Count && _gridLarge[large] == e) { large++; continue; }
            Range(in _gridBoxes[e], out int x0, out int x1, out int z0, out int z1);
            items += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        // Some four times as many buckets as entries keeps unrelated cells from sharing one.
        int buckets = 256;
        while (buckets < 4 * items) buckets *= 2;
        _bucketMask = buckets - 1;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + 1];
        Array.Clear(_bucketStart, 0, buckets + 1);

        // Counted, summed, then filled: each bucket's colliders stay in collider-list order.
        large = 0;
        for (int e = 0; e < n; e++)
        {
            if (large < _gridLarge.Count && _gridLarge[large] == e) { large++; continue; }
            Range(in _gridBoxes[e], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _bucketStart[Bucket(x, z) + 1]++;
        }
        for (int k = 0; k < buckets; k++) _bucketStart[k + 1] += _bucketStart[k];
        if (_bucketItems.Length < items) _bucketItems = new int[Math.Max(items, _bucketItems.Length * 2)];
        large = 0;
        for (int e = 0; e < n; e++)
        {
            if (large < _gridLarge.Count && _gridLarge[large] == e) { large++; continue; }
            Range(in _gridBoxes[e], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _bucketItems[_bucketStart[Bucket(x, z)]++] = e;
        }
        // The fill moved each start to the next bucket's: shift back.
        for (int k = buckets; k > 0; k--) _bucketStart[k] = _bucketStart[k - 1];
        _bucketStart[0] = 0;
    }

    private static void Range(in JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Cell(box.Min.X);
        x1 = Cell(box.Max.X);
        z0 = Cell(box.Min.Z);
        z1 = Cell(box.Max.Z);
    }

    // Coordinates inside the world's limit, so the cell index fits an int.
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -WorldLimit * 2, WorldLimit * 2) * (1f / GridCell));

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _bucketMask;

    /// <summary>Adds every gridded collider whose tree bounds overlap <paramref name="box"/>, each once.</summary>
    private void QueryGrid(in JBoundingBox box, List<Collider> into)
    {
        int stamp = ++_gridStamp;
        Range(in box, out int x0, out int x1, out int z0, out int z1);
        if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > GridWideQuery)
        {
            for (int e = 0; e < _gridColliders.Count; e++)
                if (!JBoundingBox.Disjoint(in _gridBoxes[e], in box)) into.Add(_gridColliders[e]);
            return;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int bucket = Bucket(x, z);
                for (int k = _bucketStart[bucket], end = _bucketStart[bucket + 1]; k < end; k++)
                {
                    int e = _bucketItems[k];
                    if (_gridStamps[e] == stamp) continue;
                    _gridStamps[e] = stamp;
                    if (!JBoundingBox.Disjoint(in _gridBoxes[e], in box)) into.Add(_gridColliders[e]);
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
