/*
 * Checks grid path finding on small maps drawn as text, where S is the start, G the goal and # a
 * blocked cell. FindCells is tested for the cell chain and its cost, and FindPath for the
 * world-space waypoints built from such a search, with and without smoothing. Steps go to eight
 * neighbours, but a diagonal may not cut past a blocked corner. A failed search returns false and
 * leaves the caller's list empty.
 */
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

public class AStarTests
{
    private static readonly float R2 = MathF.Sqrt(2);

    /// <summary>
    /// Straight steps cost 1 and diagonals R2. Four columns and two rows apart on open ground is
    /// two diagonals and two straight steps. In the map with the gap, two steps right and two down
    /// lead through it, then one diagonal and three straight steps reach G: 7 + R2.
    /// </summary>
    public static TheoryData<string[], float> ShortestFixtures() => new()
    {
        { ["S...G"], 4f },
        { ["...G", "....", "....", "S..."], 3 * R2 },
        { ["....G", ".....", "S...."], 2 * R2 + 2 },
        // No cutting past the blocked corner: up, then across.
        { [".G", "S#"], 2f },
        // A wall with a single gap at its right end.
        { ["..S..", "####.", ".....", "G...."], 7 + R2 },
        // A corridor that doubles back; every bend would cut a corner, so it is all straight steps.
        { ["S#...", ".#.#.", ".#.#.", "...#G"], 13f },
    };

    [Theory]
    [MemberData(nameof(ShortestFixtures))]
    public void Finds_the_shortest_path_length(string[] rows, float expected)
    {
        var map = new AsciiMap(rows);
        var astar = new AStar(map.Graph);
        var cells = new List<int>();
        Assert.True(astar.FindCells(map.Start, map.Goal, cells, out var cost));
        Assert.Equal(expected, cost, 4);
        Assert.Equal(map.Start, cells[0]);
        Assert.Equal(map.Goal, cells[^1]);
        // The cells form a chain of allowed steps whose lengths add up to the cost.
        var sum = 0f;
        // Room for all eight neighbours of a cell. It is reserved once outside the loop and
        // reused, so only the first n entries are valid after each call.
        Span<int> nb = stackalloc int[8];
        for (var i = 1; i < cells.Count; i++)
        {
            var n = map.Graph.GetNeighbours(cells[i - 1], nb);
            Assert.Contains(cells[i], nb[..n].ToArray());
            var (ax, az) = map.Graph.CellOf(cells[i - 1]);
            var (bx, bz) = map.Graph.CellOf(cells[i]);
            // A step that changes both coordinates is a diagonal.
            sum += ax != bx && az != bz ? R2 : 1f;
        }
        Assert.Equal(cost, sum, 4);
    }

    public static TheoryData<string[]> WalledOff() => new()
    {
        { ["S.#..", "..#.G", "..#.."] },
        { ["S....", "..###", "..#G#", "..###"] },
        // Diagonal gaps do not let a path squeeze through.
        { ["S..#", "..#.", ".#..", "#..G"] },
    };

    [Theory]
    [MemberData(nameof(WalledOff))]
    public void Walled_off_goal_gives_nothing(string[] rows)
    {
        var map = new AsciiMap(rows);
        var astar = new AStar(map.Graph);
        // Starts with a stale entry, so the check below shows that a failed search clears the
        // list.
        var cells = new List<int> { 99 };
        Assert.False(astar.FindCells(map.Start, map.Goal, cells, out var cost));
        Assert.Empty(cells);
        Assert.True(float.IsPositiveInfinity(cost));

        var waypoints = new List<Vector3> { Vector3.One };
        Assert.False(astar.FindPath(map.Graph.CellCenter(map.Start), map.Graph.CellCenter(map.Goal), waypoints));
        Assert.Empty(waypoints);
    }

    [Fact]
    public void Blocked_or_out_of_range_end_cells_give_nothing()
    {
        var map = new AsciiMap("S#G");
        var astar = new AStar(map.Graph);
        var cells = new List<int>();
        // The blocked cell between S and G; the next two calls use indices below and beyond the
        // three cells of the map.
        Assert.False(astar.FindCells(map.Start, map.Cell(1, 0), cells, out _));
        Assert.False(astar.FindCells(-1, map.Goal, cells, out _));
        Assert.False(astar.FindCells(map.Start, 1000, cells, out _));
    }

    [Fact]
    public void Smoothed_path_skips_cells_along_clear_lines_and_keeps_every_leg_walkable()
    {
        // The straight line to G is blocked by the short wall, and the diagonal gap where the two
        // walls meet is closed. The way leads round the left end of the long wall, over it and
        // down to G, so smoothing cannot reduce it to one leg.
        var map = new AsciiMap(
            "..........",
            "..........",
            "..######..",
            "........#.",
            "S.......#G",
            "........#.");
        var astar = new AStar(map.Graph);
        var from = map.Graph.CellCenter(map.Start);
        // Moved off the cell centre, to show that the last waypoint is the exact destination.
        var to = map.Graph.CellCenter(map.Goal) + new Vector3(0.2f, 0, 0.1f);
        var raw = new List<Vector3>();
        var smooth = new List<Vector3>();
        Assert.True(astar.FindPath(from, to, raw, smooth: false));
        Assert.True(astar.FindPath(from, to, smooth, smooth: true));
        Assert.Equal(to, raw[^1]);
        Assert.Equal(to, smooth[^1]);
        Assert.True(smooth.Count < raw.Count, $"{smooth.Count} vs {raw.Count}");
        Assert.InRange(smooth.Count, 2, 4);
        var at = from;
        foreach (var w in smooth)
        {
            // The first leg runs from the start point itself, which is not among the waypoints.
            Assert.True(map.Graph.HasLineOfSight(at, w), $"leg {at} -> {w}");
            at = w;
        }
        Assert.True(Length(from, smooth) < Length(from, raw));
    }

    [Fact]
    public void Open_ground_path_is_one_straight_leg()
    {
        var map = new AsciiMap("........", "........", "........", "........");
        var astar = new AStar(map.Graph);
        var list = new List<Vector3>();
        var to = new Vector3(7.3f, 0, 3.9f);
        Assert.True(astar.FindPath(new Vector3(0.2f, 0, 0.1f), to, list));
        // One entry, the destination; the start is left out of the list.
        Assert.Equal([to], list);
    }

    [Fact]
    public void End_points_on_blocked_cells_snap_to_the_nearest_walkable_cell()
    {
        var map = new AsciiMap("....#", "....#", "....#");
        var astar = new AStar(map.Graph);
        var list = new List<Vector3>();
        Assert.True(astar.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(4.5f, 0, 1.5f), list));
        // The goal lies in the blocked last column, so the path ends at the centre of the walkable
        // cell beside it, not at the point asked for.
        Assert.Equal(map.Graph.CellCenter(3, 1), list[^1]);
    }

    /// <summary>
    /// Adds up the legs on the ground plane, with height dropped. The start is passed separately
    /// because paths do not contain it.
    /// </summary>
    private static float Length(Vector3 start, List<Vector3> points)
    {
        var sum = 0f;
        var at = start;
        foreach (var p in points)
        {
            sum += Vector3.Distance(at with { Y = 0 }, p with { Y = 0 });
            at = p;
        }
        return sum;
    }
}
