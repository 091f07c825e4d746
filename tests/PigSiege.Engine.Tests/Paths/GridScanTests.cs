/*
 * Checks how GridGraph turns obstacle queries into walkable cells, both in one Scan call and in
 * slices through BeginScan and Advance. A test builds a small graph, scans it against a BoxWorld
 * or Probe, then compares cells, Version and the number of queries with values worked out by hand.
 * The sliced tests depend on call order: obstacles are changed between Advance calls to show when
 * a cell is read and when results reach the graph.
 */
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

public class GridScanTests
{
    private static bool[] Snapshot(GridGraph g)
    {
        // Copied out cell by cell, so a later scan can't change the snapshot it is compared with.
        var s = new bool[g.CellCount];
        for (var i = 0; i < s.Length; i++) s[i] = g.IsWalkable(i);
        return s;
    }

    // Cell (x, z) of a size-1 grid around the origin spans [x - 10, x - 9] on a 20-wide graph.
    private static GridGraph Graph20() => new(Vector3.Zero, 20, 20, 1);

    [Fact]
    public void Scan_blocks_exactly_the_cells_whose_boxes_overlap_obstacles()
    {
        var g = Graph20();
        var world = new BoxWorld()
            .AddFlat(2.2f, -1f, 4.8f, 1f)        // cells x 12..14, z 9..10
            .AddFlat(-10f, -10f, -9.5f, -9.5f)   // corner cell (0, 0)
                                                 // Floating far above the scan boxes, and a floor slab below their bottom: neither blocks.
            .Add(new Vector3(-5, 40, -5), new Vector3(5, 60, 5))
            .Add(new Vector3(-10, -5, -10), new Vector3(10, 0.2f, 10));
        g.Scan(world);
        // Edges that only touch don't count as overlap: the wall ends at z = -1, where row 8 ends,
        // so row 8 stays open.
        var expected = new HashSet<(int, int)> { (0, 0) };
        for (var x = 12; x <= 14; x++)
            for (var z = 9; z <= 10; z++) expected.Add((x, z));
        for (var i = 0; i < g.CellCount; i++)
            Assert.Equal(!expected.Contains(g.CellOf(i)), g.IsWalkable(i));
        Assert.Equal(g.CellCount - expected.Count, g.WalkableCount);
        Assert.Equal(g.CellCount, world.Queries);
        Assert.Equal(1, g.Version);
    }

    [Fact]
    public void Agent_radius_widens_every_scan_box()
    {
        var g = Graph20();
        g.AgentRadius = 0.6f;
        // Widened by 0.6, cell 9 reaches from -1.6 to 0.6 and meets the obstacle at 0.2; cell 8
        // stops at -0.4 and stays open. Corners widen too, so the blocked area is a full 3 x 3
        // square.
        g.Scan(new BoxWorld().AddFlat(0.2f, 0.2f, 0.8f, 0.8f)); // inside cell (10, 10)
        for (var x = 8; x <= 12; x++)
        {
            for (var z = 8; z <= 12; z++)
            {
                var within = Math.Abs(x - 10) <= 1 && Math.Abs(z - 10) <= 1;
                Assert.Equal(!within, g.IsWalkable(x, z));
            }
        }
    }

    [Fact]
    public void Async_scan_leaves_the_old_graph_untouched_until_its_last_slice()
    {
        var g = Graph20();
        var world = new BoxWorld().AddFlat(-3, -3, 3, 3);
        g.Scan(world);
        var before = Snapshot(g);
        var version = g.Version;

        world.Boxes.Clear();
        world.AddFlat(5, 5, 9, 9);
        // The count carries on from the first scan, so later checks subtract this.
        var queries = world.Queries;
        var scan = g.BeginScan(world, 7);
        Assert.Equal(queries, world.Queries); // nothing runs until advanced, and nowhere else
        var steps = 0;
        while (!scan.Advance())
        {
            steps++;
            Assert.True(world.Queries - queries <= 7 * steps);
            Assert.Equal(version, g.Version);
            Assert.Equal(before, Snapshot(g));
            Assert.True(scan.Progress < 1f);
        }
        steps++;
        // Rounds up: 400 cells in sevens make 57 full slices and one of a single cell, 58 steps.
        // The call that does the last slice is the one returning true.
        Assert.Equal((g.CellCount + 6) / 7, steps);
        Assert.Equal(g.CellCount, world.Queries - queries);
        Assert.Equal(version + 1, g.Version);
        Assert.True(g.IsWalkable(10, 10));
        Assert.False(g.IsWalkable(17, 17));
        Assert.True(scan.IsDone);
        Assert.Equal(1f, scan.Progress);
        // A finished scan stays finished and touches nothing more.
        Assert.True(scan.Advance());
        Assert.Equal(version + 1, g.Version);
    }

    [Fact]
    public void Two_overlapping_scans_both_finish_and_the_later_one_wins()
    {
        var g = Graph20();
        var world = new BoxWorld();
        g.Scan(world);
        Assert.Equal(1, g.Version);

        var slow = g.BeginScan(world, 20);   // one row per step
        slow.Advance();                        // row z = 0 done
        world.AddFlat(-9, -2, 9, -1);          // wall over row z = 8
        // Two steps cover all 400 cells, so this scan finishes first although it began second.
        var fast = g.BeginScan(world, 200);
        slow.Advance();
        Assert.False(fast.Advance());
        Assert.True(fast.Advance());
        Assert.Equal(2, g.Version);
        Assert.False(g.IsWalkable(5, 8));

        // The slow scan has done only rows 0 and 1. It reads row 8 after the wall is gone, and on
        // finishing replaces the fast scan's result.
        world.Boxes.Clear();                   // the wall is gone before the slow scan reaches row 8
        var guard = 0;
        while (!slow.Advance()) Assert.True(++guard < 100);
        Assert.Equal(3, g.Version);
        Assert.True(g.IsWalkable(5, 8));
        Assert.Equal(g.CellCount, g.WalkableCount);
    }

    [Fact]
    public void Scan_box_stands_on_the_graph_height()
    {
        var g = new GridGraph(new Vector3(0, 100, 0), 10, 10, 2) { ScanBottom = 1, ScanHeight = 6 };
        var (center, half) = g.ScanBox(0, 0);
        // Height is 100 + 1 + 6 / 2 = 104; the first cell's middle is -5 + 1 = -4 on both axes.
        Assert.Equal(new Vector3(-4, 104, -4), center);
        Assert.Equal(new Vector3(1, 3, 1), half);
        var seen = new List<Vector3>();
        g.Scan(new Probe(seen));
        Assert.Equal(25, seen.Count);
        Assert.All(seen, c => Assert.Equal(104f, c.Y));
    }

    [Fact]
    public void Slice_size_must_be_positive()
    {
        var g = Graph20();
        // The throw must come from BeginScan itself, as Advance is never called.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.BeginScan(new BoxWorld(), 0));
    }

    private sealed class Probe(List<Vector3> seen) : IObstacleQuery
    {
        public bool IsBlocked(Vector3 cellCenter, Vector3 halfExtents)
        {
            // Records each centre and reports it open, so the test sees just where the scan asks.
            seen.Add(cellCenter);
            return false;
        }
    }
}
