using System.Numerics;
using PigSiege.Building;
using PigSiege.Content.Maps;
using PigSiege.Content.Tuning;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Building;

/// <summary>The way the horde would take with the previewed wall, asked of the live graph without changing it.</summary>
public class RoutePreviewTests
{
    // Map 1's spawn point by the south fence is the nearest; the pig faces it, so the wall goes across the way in.
    private static readonly Vector3 Spawn = Map1.SpawnPoints[1];
    // Far enough that the wall's cells leave the spawn point's own free, and off the cell lines.
    private const float East = 1.3f;
    private static readonly Vector3 PigAt = Spawn + new Vector3(East, 0, 40);

    /// <summary>The game's level and its path graph, the pig landed and then put on the yard north of that spawn point, <paramref name="east"/> to its east.</summary>
    private static TestLevel Level(float east = East)
    {
        var level = BuildLevel.Landed();
        var at = PigAt with { X = Spawn.X + east, Y = level.PigObject.Transform.Position.Y };
        level.PigObject.Transform.SetPositionAndRotation(at, MathX.Euler(0, 180, 0));
        level.Host.Frames(2);
        return level;
    }

    /// <summary>
    /// The spawn point and the pig both have x 0, so the largest sideways distance tells how far a
    /// route bends.
    /// </summary>
    private static float MaxAbsX(IEnumerable<Vector3> points) => points.Max(p => MathF.Abs(p.X));

    private static SceneObject Block(TestLevel level, Vector3 center, Vector3 size)
    {
        var o = level.Game.CreateObject("block");
        o.Layer = BuildParts.WallLayer;
        o.Transform.Position = center;
        o.Add<BoxCollider>(c => c.size = size);
        return o;
    }

    [Fact]
    public void The_preview_shows_the_way_round_the_wall_beside_the_way_now_and_leaves_the_graph_alone()
    {
        using var level = Level();
        var route = level.Builder.Route;
        var graph = Navigation.Of(level.Game).Graph!;
        int version = graph.Version, walkable = graph.WalkableCount;

        level.Builder.BuildButton.Click();
        level.Host.Frames(1);

        Assert.True(route.Showing);
        Assert.False(route.Sealed);
        Assert.Equal(Spawn, route.From);
        // Straight in along the column of cells beside the spawn point's x.
        Assert.True(MaxAbsX(route.RouteNow) < WorldTuning.PathCellSize, "today the horde walks straight in");
        Assert.True(MaxAbsX(route.RouteWithWall) > BuildParts.WallLength / 2, "with the wall it goes round an end");
        Assert.True(route.WallCells!.Count > 0);
        foreach (var p in route.RouteWithWall)
            Assert.False(route.WallCells.Contains(graph.IndexAt(p)), $"waypoint {p} is on the wall");
        Assert.Equal(version, graph.Version);
        Assert.Equal(walkable, graph.WalkableCount);
        Assert.Equal("", level.Builder.RouteNotice.text);
    }

    [Theory]
    [InlineData(East)]
    // Straight north of the spawn point: the wall's inflated ends fall exactly on cell lines.
    [InlineData(0f)]
    public void Once_placed_and_rescanned_the_live_graph_gives_the_way_the_preview_showed(float east)
    {
        using var level = Level(east);
        var route = level.Builder.Route;
        level.Builder.BuildButton.Click();
        level.Host.Frames(1);
        var shown = route.RouteWithWall.ToList();
        var cells = route.WallCells!.Cells.ToHashSet();
        var paths = Navigation.Of(level.Game).Paths!;
        var graph = paths.Graph;
        // The map's own obstacles block cells already: only the wall's are new.
        var blockedBefore = Enumerable.Range(0, graph.CellCount).Where(i => !graph.IsWalkable(i)).ToHashSet();
        Assert.Empty(cells.Intersect(blockedBefore));

        level.Builder.BuildButton.Click();
        Assert.True(level.Host.RunUntil(() => paths.ScansRunning == 0, 60));

        var blocked = Enumerable.Range(0, graph.CellCount).Where(i => !graph.IsWalkable(i)).ToHashSet();
        blocked.ExceptWith(blockedBefore);
        Assert.Equal(cells, blocked);
        var live = new List<Vector3>();
        Assert.True(paths.FindPath(Spawn, level.PigObject.Transform.Position, live));
        Assert.Equal(shown.Count, live.Count);
        // On the ground plane: the last waypoint is the pig, which settles by millimetres as it rests.
        for (int i = 0; i < live.Count; i++)
            Assert.True(Vector3.Distance(shown[i] with { Y = 0 }, live[i] with { Y = 0 }) < 1e-3f, $"waypoint {i}: {shown[i]} shown, {live[i]} live");
        Assert.False(route.Showing);
    }

    [Fact]
    public void A_wall_that_would_shut_the_pig_in_says_so_and_may_still_be_placed()
    {
        using var level = Level();
        // A pen open only towards the spawn point: the wall closes its mouth.
        Block(level, PigAt + new Vector3(-12, 5, 0), new Vector3(4, 10, 30));
        Block(level, PigAt + new Vector3(12, 5, 0), new Vector3(4, 10, 30));
        // The back covers x -14 to 14 and z -8 to -4 and overlaps the ends of the sides, which run
        // from z -35 to -5. That leaves a mouth 20 wide towards the spawn point.
        Block(level, PigAt + new Vector3(0, 5, 14), new Vector3(28, 10, 4));
        // The blocks were added after the scan in Level(), so the graph needs another one to know
        // them.
        Navigation.Of(level.Game).Scan();
        level.Host.Frames(1);

        level.Builder.BuildButton.Click();
        level.Host.Frames(1);
        var route = level.Builder.Route;
        Assert.True(route.Sealed);
        Assert.Empty(route.RouteWithWall);
        // There is still a way in without the wall, so it is the wall alone that seals the pen.
        Assert.NotEmpty(route.RouteNow);
        Assert.Equal(RoutePreview.SealedText, level.Builder.RouteNotice.text);

        level.Builder.BuildButton.Click();
        Assert.Single(BuildParts.Placed(level.Game));
        level.Host.Frames(1);
        Assert.Equal("", level.Builder.RouteNotice.text);
    }

    [Fact]
    public void Routes_are_asked_again_only_when_a_cell_the_wall_or_the_graph_changes()
    {
        using var level = Level();
        var route = level.Builder.Route;
        level.Host.Frames(5);
        Assert.False(route.Showing);
        Assert.Equal(0, route.Queries);

        level.Builder.BuildButton.Click();
        level.Host.Frames(10);
        // Ten frames with nothing changed cost a single query.
        Assert.Equal(1, route.Queries);

        level.PigObject.Transform.Position = PigAt + new Vector3(7, 0, 0);
        level.Host.Frames(3);
        Assert.Equal(2, route.Queries);

        // A turn of 30 degrees swings the wall onto other cells although the pig stays where it
        // is.
        level.PigObject.Transform.Rotation = MathX.Euler(0, 150, 0);
        level.Host.Frames(3);
        Assert.Equal(3, route.Queries);

        // Here the wall keeps its cells, and the new scan alone causes the fourth query.
        Navigation.Of(level.Game).Scan();
        level.Host.Frames(3);
        Assert.Equal(4, route.Queries);

        level.Builder.CancelButton.Click();
        level.Host.Frames(2);
        Assert.False(route.Showing);
        Assert.Empty(route.RouteWithWall);
    }
}
