/*
 * Checks the distance field, which spreads outward from one source cell and answers how far other
 * cells are from it and which neighbour leads closer. SetDestination picks the source, and
 * DistanceAt and TryGetNextCell then extend the field just as far as a question needs. A* on the
 * same graph serves as the independent reference for the distances. The later tests cover how a
 * source is chosen when the destination is blocked or off the graph, and when the field must start
 * over.
 */
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

public class DistanceFieldTests
{
    private static readonly float R2 = MathF.Sqrt(2);

    private static AsciiMap Maze() => new(
        "............",
        ".#######.#..",
        ".#.....#.#..",
        ".#.###.#.##.",
        ".#...#.#....",
        ".###.#.####.",
        ".....#......",
        "######.###.#",
        "....G.......");

    [Fact]
    public void Distances_equal_shortest_path_costs_for_every_cell()
    {
        var map = Maze();
        var (gx, gz) = map.Graph.CellOf(map.Goal);
        var field = new DistanceField(map.Graph);
        field.SetDestination(gx, gz);
        var astar = new AStar(map.Graph);
        var cells = new List<int>();
        var reached = 0;
        // Ask far cells first and near ones after, so the lazy integration is checked both ways.
        for (var i = map.Graph.CellCount - 1; i >= 0; i--)
        {
            var d = field.DistanceAt(i);
            if (astar.FindCells(i, map.Goal, cells, out var cost))
            {
                reached++;
                Assert.Equal(cost, d, 4);
            }
            else Assert.True(float.IsPositiveInfinity(d), $"cell {map.Graph.CellOf(i)}");
        }
        Assert.True(field.IsComplete);
        // The source counts as settled too, just as A* finds the goal from itself. Equality shows
        // that no cell is settled twice and no unreachable one is counted.
        Assert.Equal(reached, field.SettledCount);
    }

    [Fact]
    public void Integration_stops_once_the_asked_cell_is_settled()
    {
        var g = new GridGraph(Vector3.Zero, 100, 100, 1);
        var field = new DistanceField(g);
        field.SetDestination(50, 50);
        // From (50, 50) to (54, 51) takes one diagonal and three straight steps. Few of the 10,000
        // cells lie that near, hence the low bound on settled cells below.
        Assert.Equal(3 + R2, field.DistanceAt(g.IndexOf(54, 51)), 4);
        Assert.False(field.IsComplete);
        Assert.InRange(field.SettledCount, 1, 200);
        // A settled cell answers without further work; a farther one resumes where it stopped.
        var settled = field.SettledCount;
        // At distance 1 this cell was settled before the one at about 4.41, because cells settle
        // in order of distance.
        Assert.Equal(1f, field.DistanceAt(g.IndexOf(50, 51)));
        Assert.Equal(settled, field.SettledCount);
        // 50 cells across and 49 up: 49 diagonal steps and one straight. Resuming for it must not
        // count as a new computation.
        Assert.Equal(49 * R2 + 1, field.DistanceAt(g.IndexOf(0, 99)), 3);
        Assert.Equal(1, field.Computations);
    }

    [Fact]
    public void Next_cell_always_moves_closer_until_the_source()
    {
        var map = Maze();
        var field = new DistanceField(map.Graph);
        var (gx, gz) = map.Graph.CellOf(map.Goal);
        field.SetDestination(gx, gz);
        var start = map.Cell(2, 6);
        var at = start;
        var steps = 0;
        while (field.TryGetNextCell(at, out var next))
        {
            // A strict decrease rules out cycles, so the walk must end; the step guard is above
            // the map's 108 cells.
            Assert.True(field.DistanceAt(next) < field.DistanceAt(at));
            Assert.True(map.Graph.IsWalkable(next));
            at = next;
            Assert.True(++steps < 200);
        }
        Assert.Equal(map.Goal, at);
        Assert.True(steps > 10);
        Assert.False(field.TryGetNextCell(map.Goal, out _));
    }

    [Fact]
    public void Unreachable_and_blocked_cells_have_no_distance_and_no_next_cell()
    {
        var map = new AsciiMap(
            "G.#...",
            "..#.#.",
            "###.#.",
            "....#.");
        var field = new DistanceField(map.Graph);
        var (gx, gz) = map.Graph.CellOf(map.Goal);
        field.SetDestination(gx, gz);
        // The first two cells are open but walled off from the goal, the third is a wall itself.
        // All three must answer alike.
        foreach (var cell in new[] { map.Cell(3, 0), map.Cell(5, 3), map.Cell(2, 3) })
        {
            Assert.True(float.IsPositiveInfinity(field.DistanceAt(cell)));
            Assert.False(field.TryGetNextCell(cell, out var next));
            Assert.Equal(-1, next);
        }
        Assert.True(float.IsPositiveInfinity(field.DistanceAt(-1)));
        Assert.True(float.IsPositiveInfinity(field.DistanceAt(map.Graph.CellCount)));
        Assert.Equal(4, field.SettledCount);
    }

    [Theory]
    [InlineData(1, 2, 0, 2)]   // blocked destination: the nearest open cell
    [InlineData(3, 3, 4, 3)]
    [InlineData(-5, 2, 0, 2)]  // off the graph: the nearest edge cell
    [InlineData(9, 9, 5, 4)]
    [InlineData(4, 1, 4, 1)]   // open destination: itself
    public void Source_is_the_destination_cell_or_the_nearest_walkable_one(int kx, int kz, int sx, int sz)
    {
        var map = new AsciiMap(
            "......",
            ".###..",
            ".###..",
            ".###..",
            "......");
        var field = new DistanceField(map.Graph);
        field.SetDestination(kx, kz);
        // The key keeps the cell that was asked for, even off the graph, while Source holds the
        // cell used in its place. For (3, 3) the open cells (4, 3) and (3, 4) are equally near, so
        // that row also fixes the tie.
        Assert.Equal((kx, kz), (field.KeyX, field.KeyZ));
        Assert.Equal(map.Cell(sx, sz), field.Source);
        Assert.Equal(0f, field.DistanceAt(field.Source));
    }

    [Fact]
    public void No_source_within_reach_leaves_everything_unreachable()
    {
        var map = new AsciiMap("#######.");
        var field = new DistanceField(map.Graph) { SourceSearchRadius = 3 };
        field.SetDestination(-20, 0);
        Assert.Equal(-1, field.Source);
        Assert.True(float.IsPositiveInfinity(field.DistanceAt(map.Cell(7, 0))));
        Assert.False(field.TryGetNextCell(map.Cell(7, 0), out _));
        field.SourceSearchRadius = 7;
        // The destination moves from -20 to -21 because a new radius alone does not restart the
        // field. Radius 7 then suffices, since the search counts from the edge cell 0 and not from
        // -21.
        field.SetDestination(-21, 0);
        Assert.Equal(map.Cell(7, 0), field.Source);
    }

    [Fact]
    public void Restarts_only_for_a_new_cell_or_a_new_graph()
    {
        var map = new AsciiMap("......", "......", "......");
        var field = new DistanceField(map.Graph);
        field.SetDestination(new Vector3(1.2f, 0, 1.3f));
        field.SetDestination(new Vector3(1.9f, 5, 1.01f));
        Assert.Equal(1, field.Computations);
        field.SetDestination(new Vector3(2.1f, 0, 1.5f));
        Assert.Equal(2, field.Computations);
        Assert.Equal(2f, field.DistanceAt(map.Cell(0, 1)));

        // A wall appears between: the next question sees the new graph.
        map.World.AddFlat(1.1f, 0.1f, 1.9f, 1.9f);
        // The wall blocks (1, 0) and (1, 1), leaving (1, 2) as the way past. Diagonals there would
        // cut the corner of (1, 1), so the distance from (2, 1) to (0, 1) grows from 2 to 4.
        map.Graph.Scan(map.World);
        Assert.False(field.IsCurrentFor(2, 1));
        // Asking for a distance is enough to notice the new graph version and restart;
        // SetDestination need not be called again.
        Assert.Equal(4f, field.DistanceAt(map.Cell(0, 1)), 4);
        Assert.Equal(3, field.Computations);
        Assert.True(field.IsCurrentFor(2, 1));
    }
}
