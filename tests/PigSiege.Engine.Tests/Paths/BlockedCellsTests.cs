using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

/// <summary>Paths asked "as if" some cells were blocked, and the cells a box would block, against real scans.</summary>
public class BlockedCellsTests
{
    private static readonly float R2 = MathF.Sqrt(2);

    /// <summary>
    /// The third value is the expected cost, infinity meaning no path. The bar case costs 5 +
    /// sqrt(2): two steps right to (4, 3), two down through the gap at (4, 2), then a diagonal and
    /// a straight step from (4, 1) to the goal at (2, 0).
    /// </summary>
    public static TheoryData<string[], string[], float> Overlays() => new()
    {
        // The overlay ('x') closes the only gap, so there is no way through.
        { ["..S..", "####.", ".....", "G...."], ["....x", ".....", ".....", "....."], float.PositiveInfinity },
        // A bar across the open field: round its end, without cutting the corners beside it.
        { ["..S..", ".....", ".....", "..G.."], [".....", "xxxx.", ".....", "....."], 5 + R2 },
        // An overlay cell beside a diagonal step forbids cutting its corner.
        { [".G", "S."], ["x.", ".."], 2f },
        // Nothing in the overlay: the plain shortest path.
        { ["S...G"], ["....."], 4f },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Paths_avoid_the_overlay_and_leave_the_graph_as_it_was(string[] rows, string[] overlay, float expected)
    {
        var map = new AsciiMap(rows);
        var graph = map.Graph;
        var blocked = new CellSet(graph);
        // Overlay rows run from high z to low z like the map, so row r becomes z = rows.Length - 1
        // - r; with 4 rows, row 1 is z = 2.
        for (int r = 0; r < overlay.Length; r++)
            for (int x = 0; x < overlay[r].Length; x++)
                if (overlay[r][x] == 'x') blocked.Add(graph.IndexOf(x, rows.Length - 1 - r));
        int version = graph.Version, walkable = graph.WalkableCount;
        var astar = new AStar(graph);
        var cells = new List<int>();

        bool found = astar.FindCells(map.Start, map.Goal, cells, out var cost, blocked);

        Assert.Equal(!float.IsPositiveInfinity(expected), found);
        if (found) Assert.Equal(expected, cost, 4);
        Assert.DoesNotContain(cells, blocked.Contains);
        Assert.Equal(version, graph.Version);
        Assert.Equal(walkable, graph.WalkableCount);
        // The same query without the overlay still sees the graph as it is.
        Assert.True(astar.FindCells(map.Start, map.Goal, cells, out var plain) || float.IsPositiveInfinity(expected));
        // An overlay can take routes away but not add one, so the plain cost is at most the
        // overlay cost, apart from float rounding.
        if (found) Assert.True(plain <= cost + 1e-4f);
    }

    [Fact]
    public void A_smoothed_path_does_not_cut_across_the_overlay()
    {
        var graph = new GridGraph(Vector3.Zero, 40, 40, 1);
        var blocked = new CellSet(graph);
        // Twenty cells make a bar over x from -10 to 10 and z from 0 to 1, square across the
        // straight line between the two end points.
        for (int x = -10; x < 10; x++) blocked.Add(graph.IndexAt(new Vector3(x + 0.5f, 0, 0.5f)));
        var paths = new PathService(graph, new BoxWorld());
        var waypoints = new List<Vector3>();

        Assert.True(paths.FindPath(new Vector3(0.5f, 0, -8), new Vector3(0.5f, 0, 8), waypoints, true, blocked));

        var at = new Vector3(0.5f, 0, -8);
        foreach (var w in waypoints)
        {
            Assert.True(graph.HasLineOfSight(at, w, blocked), $"leg {at} -> {w} crosses the overlay");
            at = w;
        }
        Assert.Contains(waypoints, w => MathF.Abs(w.X) >= 10);
        // The same segment is blocked with the overlay and open without it, so the detour comes
        // from the overlay and not from the graph.
        Assert.False(graph.HasLineOfSight(new Vector3(0.5f, 0, -8), new Vector3(0.5f, 0, 8), blocked));
        Assert.True(graph.HasLineOfSight(new Vector3(0.5f, 0, -8), new Vector3(0.5f, 0, 8)));
    }

    public static TheoryData<float, Vector3> Boxes() => new()
    {
        { 0f, new Vector3(4, 6, 20) },
        { 30f, new Vector3(4, 6, 20) },
        { 45f, new Vector3(2.5f, 6, 13) },
        { 90f, new Vector3(4, 6, 20) },
        { 137f, new Vector3(5.1f, 6, 30) },
    };

    /// <summary>The cells a box would block are the ones a scan blocks once a solid box of that shape stands there.</summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void Cells_under_a_box_match_a_scan_of_that_box(float yaw, Vector3 size)
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        const int wallLayer = 8;
        var nav = Navigation.Of(game);
        nav.Configure(new Vector3(0, 0, 0), new Vector3(80, 10, 80), 2f, LayerMask.Of(wallLayer), agentRadius: 1f);
        nav.Scan();
        var graph = nav.Graph!;
        var center = new Vector3(1.3f, 3, -0.7f);
        var rotation = MathX.Euler(0, yaw, 0);
        var predicted = new CellSet(graph);
        int added = nav.Paths!.AddCellsUnderBox(center, size / 2, rotation, predicted);
        Assert.True(added > 0);

        var box = game.CreateObject("box");
        box.Layer = wallLayer;
        box.Transform.SetPositionAndRotation(center, rotation);
        box.Add<BoxCollider>(c => c.size = size);
        nav.Scan();
        var scanned = new CellSet(graph);
        for (int i = 0; i < graph.CellCount; i++)
            if (!graph.IsWalkable(i)) scanned.Add(i);

        Assert.True(predicted.SetEquals(scanned), $"predicted {predicted.Count} cells, the scan blocked {scanned.Count}");
    }

    public static TheoryData<Vector3, float, Vector3, int> FacesOnCellSides() => new()
    {
        // 5 m cells and agents 2 m across, as on the maps: the cells' boxes have their sides 2 m either side
        // of each multiple of 5. Each box has faces exactly on such sides; those cells are blocked.
        // center, yaw, size, cells blocked
        { new Vector3(0, 3, 2.3f), 0f, new Vector3(36, 6, 10), 30 },
        // A wall 36 long turned across the way in: its ends at -18 and 18.
        { new Vector3(0, 3, 0), 90f, new Vector3(5, 6, 36), 20 },
        { new Vector3(-150, 3, 212.3f), 180f, new Vector3(26, 6, 8), 24 },
        { new Vector3(255, 3, -295.4f), 270f, new Vector3(3, 6, 46), 24 },
        // Far out, both ways on sides: x at -298 and -282, z at 287 and 293.
        { new Vector3(-290, 3, 290), 90f, new Vector3(6, 6, 16), 24 },
        // A whisker off the sides, less than the slack, one face in and one short: still blocked.
        { new Vector3(0.0004f, 3, 2.3f), 0f, new Vector3(36, 6, 10), 30 },
        // A centimetre short: the cells beyond the ends are open.
        { new Vector3(0, 3, 0), 90f, new Vector3(5, 6, 35.98f), 16 },
    };

    /// <summary>The scan and the cells under a box agree on a cell whose side a face of the box lies on: it is blocked.</summary>
    [Theory]
    [MemberData(nameof(FacesOnCellSides))]
    public void A_face_on_a_cell_side_gives_the_same_cells_to_the_scan_and_the_box(Vector3 center, float yaw, Vector3 size, int blocked)
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        const int wallLayer = 8;
        var nav = Navigation.Of(game);
        nav.Configure(Vector3.Zero, new Vector3(640, 10, 640), 5f, LayerMask.Of(wallLayer), agentRadius: 2f);
        var graph = nav.Graph!;
        var rotation = MathX.Euler(0, yaw, 0);
        var predicted = new CellSet(graph);
        nav.Paths!.AddCellsUnderBox(center, size / 2, rotation, predicted);

        var box = game.CreateObject("box");
        box.Layer = wallLayer;
        box.Transform.SetPositionAndRotation(center, rotation);
        box.Add<BoxCollider>(c => c.size = size);
        nav.Scan();
        var scanned = new CellSet(graph);
        for (int i = 0; i < graph.CellCount; i++)
            if (!graph.IsWalkable(i)) scanned.Add(i);

        var onlyScanned = scanned.Cells.Where(i => !predicted.Contains(i)).ToList();
        var onlyPredicted = predicted.Cells.Where(i => !scanned.Contains(i)).ToList();
        Assert.True(onlyScanned.Count == 0 && onlyPredicted.Count == 0,
            $"cells only the scan blocked: [{string.Join(", ", onlyScanned)}]; only the box: [{string.Join(", ", onlyPredicted)}]");
        Assert.Equal(blocked, predicted.Count);
    }

    [Fact]
    public void A_box_above_the_scanned_height_blocks_nothing()
    {
        var graph = new GridGraph(Vector3.Zero, 40, 40, 2) { ScanHeight = 10 };
        var set = new CellSet(graph);
        // With a half height of 3 this box spans y 27 to 33, above the scan height of 10. The next
        // one spans 2 to 8 over the same ground, so height alone decides.
        Assert.Equal(0, graph.AddCellsUnderBox(new Vector3(0, 30, 0), new Vector3(2, 3, 10), Quaternion.Identity, set));
        Assert.True(graph.AddCellsUnderBox(new Vector3(0, 5, 0), new Vector3(2, 3, 10), Quaternion.Identity, set) > 0);
    }

    [Fact]
    public void Clearing_a_set_empties_it_and_adding_twice_counts_once()
    {
        var graph = new GridGraph(Vector3.Zero, 10, 10, 1);
        var set = new CellSet(graph);
        Assert.True(set.Add(5));
        // Add returns true just for a cell that is new and in range. The graph has 100 cells, so
        // -1 and 100 are refused and the count stays at 1.
        Assert.False(set.Add(5));
        Assert.False(set.Add(-1));
        Assert.False(set.Add(graph.CellCount));
        Assert.Equal(1, set.Count);
        set.Clear();
        Assert.False(set.Contains(5));
        Assert.Equal(0, set.Count);
    }
}
