/*
 * Checks the geometry and the local rules of GridGraph: its size, the mapping between world points
 * and cells, neighbours, the nearest walkable cell and line of sight. Tests of pure geometry build
 * a graph directly, and those that need walls draw them with AsciiMap, which scans the drawing
 * into the graph on construction. One rule runs through neighbours and line of sight alike:
 * nothing may slip diagonally past a blocked corner.
 */
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

public class GridGraphTests
{
    [Theory]
    [InlineData(600f, 600f, 5f, 120, 120)]
    [InlineData(600f, 600f, 4f, 150, 150)]
    [InlineData(1500f, 1200f, 5f, 300, 240)]
    [InlineData(601f, 600f, 5f, 121, 120)]
    [InlineData(10f, 4f, 3f, 4, 2)]
    [InlineData(0.5f, 0.5f, 1f, 1, 1)]
    public void Cell_counts_cover_the_area(float width, float depth, float cell, int cellsX, int cellsZ)
    {
        var g = new GridGraph(Vector3.Zero, width, depth, cell);
        Assert.Equal(cellsX, g.Width);
        Assert.Equal(cellsZ, g.Depth);
        Assert.Equal(cellsX * cellsZ, g.CellCount);
        // Counts round up and the surplus spreads evenly around the centre. A width of 10 with
        // cells of 3 gives 4 cells, 12 units wide, so the origin lies at -6 and not at -5.
        Assert.Equal(-cellsX * cell / 2, g.Origin.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 10f, 5f)]
    [InlineData(10f, 10f, 0f)]
    public void Bad_sizes_are_refused(float width, float depth, float cell)
    {
        Assert.ThrowsAny<ArgumentException>(() => new GridGraph(Vector3.Zero, width, depth, cell));
    }

    // 10 x 10 cells of size 1 around the origin: x and z run from -5 to 5.
    [Theory]
    [InlineData(-5f, 0f, -5f, 0, 0)]
    [InlineData(0f, 0f, 0f, 5, 5)]
    [InlineData(-0.5f, 0f, 0.5f, 4, 5)]
    [InlineData(4.999f, 0f, 4.999f, 9, 9)]
    [InlineData(0f, 1000f, 0f, 5, 5)]
    [InlineData(-4.999f, -3f, 2.25f, 0, 7)]
    [InlineData(5f, 0f, 0f, -1, -1)]
    [InlineData(0f, 0f, 5f, -1, -1)]
    [InlineData(-5.001f, 0f, 0f, -1, -1)]
    [InlineData(0f, 0f, -5.001f, -1, -1)]
    [InlineData(1e30f, 0f, 0f, -1, -1)]
    [InlineData(float.NaN, 0f, 0f, -1, -1)]
    [InlineData(0f, 0f, float.NegativeInfinity, -1, -1)]
    public void World_to_cell_with_half_open_bounds(float px, float py, float pz, int x, int z)
    {
        var g = new GridGraph(Vector3.Zero, 10, 10, 1);
        // Height plays no part in the lookup. Outside the graph both coordinates must come back as
        // -1, even if just one axis is out, and huge, infinite or NaN input has to end there too
        // instead of becoming some cell number.
        var inside = g.TryWorldToCell(new Vector3(px, py, pz), out var cx, out var cz);
        Assert.Equal(x >= 0, inside);
        Assert.Equal((x, z), (cx, cz));
        Assert.Equal(inside ? g.IndexOf(x, z) : -1, g.IndexAt(new Vector3(px, py, pz)));
    }

    [Fact]
    public void Every_cell_centre_and_points_near_it_map_back_to_the_cell()
    {
        var g = new GridGraph(new Vector3(100, 3, -40), 300, 200, 5);
        // Just under half a cell, 2.45 of 5 units, so the shifted points come close to the borders
        // without crossing them.
        var near = 0.49f * g.CellSize;
        for (var z = 0; z < g.Depth; z++)
        {
            for (var x = 0; x < g.Width; x++)
            {
                var c = g.CellCenter(x, z);
                Assert.Equal(3f, c.Y);
                foreach (var d in new[] { Vector3.Zero, new Vector3(near, 0, near), new Vector3(-near, 7, -near), new Vector3(near, 0, -near) })
                {
                    Assert.True(g.TryWorldToCell(c + d, out var cx, out var cz));
                    Assert.Equal((x, z), (cx, cz));
                }
                Assert.Equal((x, z), g.CellOf(g.IndexOf(x, z)));
            }
        }
    }

    /// <summary>
    /// A diagonal step needs both cells beside it open. In the map "..", "#." the cell (1, 0) has
    /// (0, 0) blocked on its left, which also rules out the diagonal to (0, 1), so (1, 1) is its
    /// one neighbour.
    /// </summary>
    [Theory]
    // map rows run from high z to low z; the cell asked about is (x, z)
    [InlineData(new[] { "...", "...", "..." }, 1, 1, "0,1 1,0 1,2 2,1 0,0 0,2 2,0 2,2")]
    [InlineData(new[] { "...", "...", "..." }, 0, 0, "1,0 0,1 1,1")]
    [InlineData(new[] { "...", "...", "..." }, 2, 1, "1,1 2,0 2,2 1,0 1,2")]
    [InlineData(new[] { "..", "#." }, 1, 0, "1,1")]
    [InlineData(new[] { "..", "#." }, 0, 1, "1,1")]
    [InlineData(new[] { ".#.", "...", ".#." }, 1, 1, "0,1 2,1")]
    [InlineData(new[] { "#.#", ".#.", "#.#" }, 1, 2, "")]
    public void Neighbours_never_cut_a_blocked_corner(string[] rows, int x, int z, string expected)
    {
        var map = new AsciiMap(rows);
        Span<int> buf = stackalloc int[8];
        var n = map.Graph.GetNeighbours(map.Cell(x, z), buf);
        // The set makes the order of neighbours irrelevant. Comparing the returned count as well
        // catches a neighbour listed twice, which the set would hide.
        var got = new HashSet<(int, int)>();
        for (var i = 0; i < n; i++) got.Add(map.Graph.CellOf(buf[i]));
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToHashSet();
        Assert.Equal(want.Count, n);
        Assert.True(want.SetEquals(got), $"got {string.Join(' ', got)}");
    }

    [Fact]
    public void Blocked_cells_have_no_neighbours_and_no_cell_links_into_them()
    {
        var map = new AsciiMap("....", ".##.", "....");
        Span<int> buf = stackalloc int[8];
        Assert.Equal(0, map.Graph.GetNeighbours(map.Cell(1, 1), buf));
        // Blocked cells are asked too; they return no neighbours, so the inner loop has nothing to
        // check for them.
        for (var i = 0; i < map.Graph.CellCount; i++)
        {
            var n = map.Graph.GetNeighbours(i, buf);
            for (var k = 0; k < n; k++) Assert.True(map.Graph.IsWalkable(buf[k]));
        }
    }

    [Theory]
    // From inside the blocked block: the open cell whose centre is nearest wins, not the first ring hit.
    [InlineData(2.6f, 2.5f, 16, 4, 2)]
    [InlineData(1.4f, 2.5f, 16, 0, 2)]
    [InlineData(2.5f, 1.3f, 16, 2, 0)]
    // Off the graph: the nearest edge cell.
    [InlineData(-30f, 0.2f, 16, 0, 0)]
    [InlineData(2.5f, 40f, 16, 2, 4)]
    // Already walkable: its own cell.
    [InlineData(0.5f, 4.5f, 0, 0, 4)]
    public void Nearest_walkable_cell(float px, float pz, int radius, int x, int z)
    {
        var map = new AsciiMap(
            ".....",
            ".###.",
            ".###.",
            ".###.",
            ".....");
        // From (2.6, 2.5) the centre of (4, 2) is 1.9 away and that of (0, 2) is 2.1, though both
        // lie two cells off, so cell rings alone cannot decide. The point at x = -30 succeeds with
        // radius 16 because the radius counts from the nearest edge cell, not from the point.
        Assert.True(map.Graph.TryFindNearestWalkable(new Vector3(px, 0, pz), radius, out var cell));
        Assert.Equal((x, z), map.Graph.CellOf(cell));
    }

    [Fact]
    public void Nearest_walkable_search_stops_at_its_radius()
    {
        var map = new AsciiMap(
            ".......",
            ".#####.",
            ".#####.",
            ".#####.",
            ".#####.",
            ".#####.",
            ".......");
        var middle = new Vector3(3.5f, 0, 3.5f);
        // The middle is cell (3, 3). Rings 1 and 2 around it are blocked, and the open border is
        // ring 3.
        Assert.False(map.Graph.TryFindNearestWalkable(middle, 2, out _));
        Assert.True(map.Graph.TryFindNearestWalkable(middle, 3, out var cell));
        var (x, z) = map.Graph.CellOf(cell);
        // Four border cells are equally near, so the check accepts any cell on ring 3 and does not
        // fix which one wins.
        Assert.Equal(3, Math.Max(Math.Abs(x - 3), Math.Abs(z - 3)));
    }

    [Fact]
    public void Nearest_walkable_fails_on_a_fully_blocked_graph()
    {
        var g = new GridGraph(Vector3.Zero, 4, 4, 1);
        g.Scan(new BoxWorld().AddFlat(-10, -10, 10, 10));
        Assert.Equal(0, g.WalkableCount);
        // The radius reaches far past the 4 x 4 graph, so the search has to end by running out of
        // cells and report -1.
        Assert.False(g.TryFindNearestWalkable(Vector3.Zero, 100, out var cell));
        Assert.Equal(-1, cell);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 4.5f, 0.5f, true)]
    [InlineData(0.5f, 2.5f, 4.5f, 2.5f, false)]   // straight through the wall cell (2,2)
    [InlineData(0.5f, 4.5f, 4.5f, 4.5f, true)]
    [InlineData(0.5f, 0.5f, 4.5f, 4.5f, false)]   // the diagonal crosses (2,2)
    [InlineData(1.5f, 3.5f, 3.5f, 1.5f, false)]   // corner to corner of (2,2)
    [InlineData(3.5f, 3.5f, 4.5f, 2.5f, true)]   // through the corner between two open cells
    [InlineData(0.5f, 0.5f, 9.5f, 0.5f, false)]   // ends off the graph
    public void Line_of_sight_over_cells(float ax, float az, float bx, float bz, bool expected)
    {
        var map = new AsciiMap(
            ".....",
            ".....",
            "..#..",
            ".....",
            ".....");
        Assert.Equal(expected, map.Graph.HasLineOfSight(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
        // Sight must not depend on direction. Swapping the ends also turns the case that ends off
        // the graph into one that starts there.
        Assert.Equal(expected, map.Graph.HasLineOfSight(new Vector3(bx, 0, bz), new Vector3(ax, 0, az)));
    }

    [Fact]
    public void Line_of_sight_through_a_corner_needs_both_side_cells()
    {
        // The open cells are (0, 1) and (1, 0), and both cells beside the corner they share are
        // walls. The line would touch no wall's inside, yet it must be refused, as the diagonal
        // step is.
        var map = new AsciiMap(
            ".#",
            "#.");
        // Exactly through the shared corner of the two open cells.
        Assert.False(map.Graph.HasLineOfSight(new Vector3(0.5f, 0, 1.5f), new Vector3(1.5f, 0, 0.5f)));
        var open = new AsciiMap("..", "..");
        Assert.True(open.Graph.HasLineOfSight(new Vector3(0.5f, 0, 1.5f), new Vector3(1.5f, 0, 0.5f)));
    }
}
