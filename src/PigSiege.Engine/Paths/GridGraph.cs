using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Paths;

/// <summary>Answers whether an axis-aligned box in the world holds an obstacle.</summary>
/// <remarks>Backed by physics overlap boxes in the game; called only on the caller's thread.</remarks>
public interface IObstacleQuery
{
    bool IsBlocked(Vector3 cellCenter, Vector3 halfExtents);

    /// <summary>
    /// How far outside the box asked about an obstacle still blocks it: the query's rule for a face that
    /// only touches the box, which <see cref="GridGraph.AddCellsUnderBox"/> is given to predict it.
    /// </summary>
    float Reach => 0;
}

/// <summary>
/// A level area cut into square cells on the x-z plane, each walkable or blocked. Cell (0, 0) sits at the
/// minimum x and z corner; a cell index is <c>z * Width + x</c>. The walkable data is only ever replaced
/// whole by a finished scan, so readers always see one consistent graph, and <see cref="Version"/> tells
/// them when it changed.
/// </summary>
public sealed class GridGraph
{
    /// <summary>The most cells a graph may have (about 1000 x 1000).</summary>
    public const int MaxCells = 1 << 20;

    // Direction d: 0 E(+x), 1 NE, 2 N(+z), 3 NW, 4 W, 5 SW, 6 S, 7 SE. Odd directions are diagonal.
    internal static ReadOnlySpan<int> Dx => [1, 1, 0, -1, -1, -1, 0, 1];
    internal static ReadOnlySpan<int> Dz => [0, 1, 1, 1, 0, -1, -1, -1];

    private readonly int[] _offsets = new int[8];
    private byte[] _walkable;
    // Bit d set: the neighbour in direction d exists, is walkable, and (for diagonals) both cells beside
    // the step are walkable too, so an agent never cuts a blocked corner.
    private byte[] _links;

    /// <param name="center">Middle of the area; its y is the ground height the scan boxes stand on.</param>
    /// <param name="width">Extent along x in world units; rounded up to whole cells.</param>
    /// <param name="depth">Extent along z in world units; rounded up to whole cells.</param>
    public GridGraph(Vector3 center, float width, float depth, float cellSize)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (!(width > 0) || !float.IsFinite(width)) throw new ArgumentOutOfRangeException(nameof(width));
        if (!(depth > 0) || !float.IsFinite(depth)) throw new ArgumentOutOfRangeException(nameof(depth));
        // The small slack keeps 600 / 5 at 120 cells despite float rounding.
        Width = Math.Max(1, (int)MathF.Ceiling(width / cellSize - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling(depth / cellSize - 1e-4f));
        if ((long)Width * Depth > MaxCells) throw new ArgumentException($"grid of {Width}x{Depth} cells exceeds {MaxCells} cells");
        Center = center;
        CellSize = cellSize;
        Origin = new Vector3(center.X - Width * cellSize * 0.5f, center.Y, center.Z - Depth * cellSize * 0.5f);
        CellCount = Width * Depth;
        for (var d = 0; d < 8; d++) _offsets[d] = Dz[d] * Width + Dx[d];
        _walkable = new byte[CellCount];
        Array.Fill(_walkable, (byte)1);
        _links = BuildLinks(_walkable, new byte[CellCount]);
    }

    public Vector3 Center { get; }
    /// <summary>The minimum x-z corner of cell (0, 0), at the ground height.</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    /// <summary>Cells along x.</summary>
    public int Width { get; }
    /// <summary>Cells along z.</summary>
    public int Depth { get; }
    public int CellCount { get; }
    /// <summary>Goes up by one every time a scan replaces the walkable data.</summary>
    public int Version { get; private set; }

    /// <summary>Lift of the scan boxes' bottom above the ground height, so the floor itself is not an obstacle.</summary>
    public float ScanBottom { get; set; } = 0.5f;
    /// <summary>Height of the scan boxes.</summary>
    public float ScanHeight { get; set; } = 10f;
    /// <summary>Grows each scan box sideways by this much, keeping agents of this radius clear of obstacles.</summary>
    public float AgentRadius { get; set; }

    public int WalkableCount { get; private set; }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public int IndexOf(int x, int z) => z * Width + x;
    public (int X, int Z) CellOf(int index) => (index % Width, index / Width);

    public bool IsWalkable(int index) => _walkable[index] != 0;
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x] != 0;

    /// <summary>The cell holding <paramref name="p"/> even when it lies outside the graph.</summary>
    /// <remarks>Non-finite coordinates are pulled to a far but finite point first.</remarks>
    public (int X, int Z) WorldToCellUnclamped(Vector3 p)
    {
        p = ClampFinite(p);
        return ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Z) / CellSize));
    }

    /// <summary>The cell holding <paramref name="p"/>; false when the point lies outside the graph (edges are half-open).</summary>
    public bool TryWorldToCell(Vector3 p, out int x, out int z)
    {
        var fx = (p.X - Origin.X) / CellSize;
        var fz = (p.Z - Origin.Z) / CellSize;
        // Compare before flooring: huge or NaN coordinates must not wrap into the grid.
        if (!(fx >= 0 && fx < Width && fz >= 0 && fz < Depth))
        {
            x = z = -1;
            return false;
        }
        x = Math.Min((int)fx, Width - 1);
        z = Math.Min((int)fz, Depth - 1);
        return true;
    }

    /// <summary>The cell index holding <paramref name="p"/>, or -1 outside the graph.</summary>
    public int IndexAt(Vector3 p) => TryWorldToCell(p, out var x, out var z) ? z * Width + x : -1;

    /// <summary>The nearest in-bounds cell to <paramref name="p"/>.</summary>
    public (int X, int Z) ClampToGrid(Vector3 p)
    {
        var (x, z) = WorldToCellUnclamped(p);
        return (Math.Clamp(x, 0, Width - 1), Math.Clamp(z, 0, Depth - 1));
    }

    /// <summary>The cell's middle at the ground height.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    public Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>
    /// The walkable cell whose middle is nearest to <paramref name="p"/> (in x-z), searching at most
    /// <paramref name="maxRadius"/> cells out from the cell holding it (or from the nearest edge cell
    /// when it lies outside). Ties go to the lower ring, then to the first found.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 p, int maxRadius, out int index)
    {
        p = ClampFinite(p);
        var (cx, cz) = ClampToGrid(p);
        index = -1;
        var best = float.PositiveInfinity;
        var limit = Math.Min(maxRadius, Math.Max(Width, Depth));
        for (var r = 0; r <= limit; r++)
        {
            // Every cell of ring r is at least (r - 1) cells from p, so once that exceeds the best
            // distance found no further ring can do better.
            if (index >= 0)
            {
                var ringMin = (r - 1) * CellSize;
                if (ringMin > 0 && ringMin * ringMin > best) break;
            }
            var any = false;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                var edgeRow = z == cz - r || z == cz + r;
                var step = edgeRow ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    any = true;
                    var i = z * Width + x;
                    if (_walkable[i] != 0)
                    {
                        var c = CellCenter(x, z);
                        var dx = c.X - p.X;
                        var dz = c.Z - p.Z;
                        var d2 = dx * dx + dz * dz;
                        if (d2 < best) { best = d2; index = i; }
                    }
                }
            }
            if (!any) break;
        }
        return index >= 0;
    }

    /// <summary>Writes the reachable neighbours of a cell into <paramref name="result"/> (room for 8); returns how many.</summary>
    public int GetNeighbours(int index, Span<int> result)
    {
        int mask = _links[index], n = 0;
        for (var d = 0; d < 8; d++)
            if ((mask & (1 << d)) != 0) result[n++] = index + _offsets[d];
        return n;
    }

    internal ReadOnlySpan<int> Offsets => _offsets;
    internal byte[] Links => _links;

    /// <summary>
    /// True when the straight segment from <paramref name="a"/> to <paramref name="b"/> crosses only
    /// walkable cells. A segment running exactly through a cell corner needs both cells beside it.
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b) => HasLineOfSight(a, b, null);

    /// <summary>As <see cref="HasLineOfSight(Vector3, Vector3)"/>, with the cells of <paramref name="blocked"/> counted as blocked too.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b, CellSet? blocked)
    {
        bool Open(int x, int z) => InBounds(x, z) && _walkable[z * Width + x] != 0 && (blocked is null || !blocked.Contains(z * Width + x));

        var ax = (a.X - Origin.X) / CellSize;
        var az = (a.Z - Origin.Z) / CellSize;
        var bx = (b.X - Origin.X) / CellSize;
        var bz = (b.Z - Origin.Z) / CellSize;
        if (!(float.IsFinite(ax) && float.IsFinite(az) && float.IsFinite(bx) && float.IsFinite(bz))) return false;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx);
        var ez = (int)MathF.Floor(bz);
        if (!Open(x, z) || !Open(ex, ez)) return false;
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var adx = MathF.Abs(dx);
        var adz = MathF.Abs(dz);
        // Parameter along the segment at which the next vertical / horizontal cell border is crossed.
        var tDeltaX = adx > 0 ? 1f / adx : float.PositiveInfinity;
        var tDeltaZ = adz > 0 ? 1f / adz : float.PositiveInfinity;
        var tMaxX = adx > 0 ? (stepX > 0 ? x + 1 - ax : ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = adz > 0 ? (stepZ > 0 ? z + 1 - az : az - z) * tDeltaZ : float.PositiveInfinity;
        // Step exactly as many cells as lie between the ends, so float drift cannot overshoot the end cell.
        var leftX = Math.Abs(ex - x);
        var leftZ = Math.Abs(ez - z);
        while (leftX > 0 || leftZ > 0)
        {
            bool alongX;
            if (leftX == 0) alongX = false;
            else if (leftZ == 0) alongX = true;
            else
            {
                var diff = tMaxX - tMaxZ;
                if (MathF.Abs(diff) < 1e-5f)
                {
                    // Through a corner: both side cells must be open, as for a diagonal step.
                    if (!Open(x + stepX, z) || !Open(x, z + stepZ)) return false;
                    x += stepX;
                    z += stepZ;
                    tMaxX += tDeltaX;
                    tMaxZ += tDeltaZ;
                    leftX--;
                    leftZ--;
                    if (!Open(x, z)) return false;
                    continue;
                }
                alongX = diff < 0;
            }
            if (alongX)
            {
                x += stepX;
                tMaxX += tDeltaX;
                leftX--;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                leftZ--;
            }
            if (!Open(x, z)) return false;
        }
        return true;
    }

    /// <summary>Walkable, and not in <paramref name="blocked"/>.</summary>
    public bool IsOpen(int index, CellSet? blocked) => _walkable[index] != 0 && (blocked is null || !blocked.Contains(index));

    /// <summary>
    /// Adds to <paramref name="into"/> every cell whose scan box an upright box would overlap: the cells a
    /// solid obstacle of that shape would block at the next scan. The box is turned about the vertical
    /// only (the yaw of <paramref name="rotation"/>); <paramref name="halfExtents"/> are along its own axes.
    /// <paramref name="reach"/> is the scanning query's <see cref="IObstacleQuery.Reach"/>.
    /// Returns how many cells were added.
    /// </summary>
    public int AddCellsUnderBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, CellSet into, float reach = 0)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!float.IsFinite(center.X + center.Y + center.Z + halfExtents.X + halfExtents.Y + halfExtents.Z)) return 0;
        var (scanCenter, scanHalf) = ScanBox(0, 0);
        scanHalf += new Vector3(reach);
        const float eps = 1e-4f;
        if (MathF.Abs(center.Y - scanCenter.Y) >= MathF.Abs(halfExtents.Y) + scanHalf.Y - eps) return 0;
        var u = Flat(Vector3.Transform(Vector3.UnitX, rotation), Vector3.UnitX);
        // The box's own z axis, square to x on the ground.
        var w = new Vector3(-u.Z, 0, u.X);
        float hx = MathF.Abs(halfExtents.X), hz = MathF.Abs(halfExtents.Z), a = scanHalf.X;
        float rx = hx * MathF.Abs(u.X) + hz * MathF.Abs(w.X);
        float rz = hx * MathF.Abs(u.Z) + hz * MathF.Abs(w.Z);
        var (x0, z0) = ClampToGrid(new Vector3(center.X - rx - a, 0, center.Z - rz - a));
        var (x1, z1) = ClampToGrid(new Vector3(center.X + rx + a, 0, center.Z + rz + a));
        float ra = a * (MathF.Abs(u.X) + MathF.Abs(u.Z));
        int added = 0;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = CellCenter(x, z);
                float dx = center.X - c.X, dz = center.Z - c.Z;
                if (MathF.Abs(dx) >= a + rx - eps || MathF.Abs(dz) >= a + rz - eps) continue;
                if (MathF.Abs(dx * u.X + dz * u.Z) >= hx + ra - eps) continue;
                if (MathF.Abs(dx * w.X + dz * w.Z) >= hz + ra - eps) continue;
                if (into.Add(z * Width + x)) added++;
            }
        }
        return added;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var f = new Vector3(v.X, 0, v.Z);
        var len2 = f.LengthSquared();
        return len2 < 1e-10f ? fallback : f / MathF.Sqrt(len2);
    }

    /// <summary>Blocks every cell whose scan box the query reports, on the caller's thread, before returning.</summary>
    public void Scan(IObstacleQuery query) => BeginScan(query, int.MaxValue).Advance();

    /// <summary>
    /// Starts a scan that queries <paramref name="cellsPerStep"/> cells per <see cref="GridScan.Advance"/>.
    /// The current walkable data stays in use until the scan finishes.
    /// </summary>
    public GridScan BeginScan(IObstacleQuery query, int cellsPerStep) => new(this, query, cellsPerStep);

    /// <summary>The box the scan queries for a cell.</summary>
    public (Vector3 Center, Vector3 HalfExtents) ScanBox(int x, int z)
    {
        var c = CellCenter(x, z);
        var half = new Vector3(CellSize * 0.5f + AgentRadius, ScanHeight * 0.5f, CellSize * 0.5f + AgentRadius);
        return (new Vector3(c.X, Origin.Y + ScanBottom + ScanHeight * 0.5f, c.Z), half);
    }

    /// <summary>Swaps in finished scan data as one step.</summary>
    internal void Commit(byte[] walkable)
    {
        var links = BuildLinks(walkable, new byte[CellCount]);
        _walkable = walkable;
        _links = links;
        Version++;
    }

    private byte[] BuildLinks(byte[] walkable, byte[] links)
    {
        var count = 0;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                if (walkable[i] == 0) { links[i] = 0; continue; }
                count++;
                var mask = 0;
                for (var d = 0; d < 8; d += 2)
                {
                    int nx = x + Dx[d], nz = z + Dz[d];
                    if (InBounds(nx, nz) && walkable[nz * Width + nx] != 0) mask |= 1 << d;
                }
                for (var d = 1; d < 8; d += 2)
                {
                    // A diagonal needs both orthogonal steps beside it, which also implies both are in bounds.
                    var sides = (1 << (d - 1)) | (1 << ((d + 1) & 7));
                    if ((mask & sides) != sides) continue;
                    int nx = x + Dx[d], nz = z + Dz[d];
                    if (walkable[nz * Width + nx] != 0) mask |= 1 << d;
                }
                links[i] = (byte)mask;
            }
        }
        WalkableCount = count;
        return links;
    }

    private static Vector3 ClampFinite(Vector3 p)
    {
        const float big = 1e7f;
        static float C(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, -big, big);
        return new Vector3(C(p.X), p.Y, C(p.Z));
    }
}
