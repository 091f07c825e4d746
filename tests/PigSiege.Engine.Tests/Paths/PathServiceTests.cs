using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

public class PathServiceTests
{
    // 60 x 60 units, cell size 2, centred on the origin. A wall across z = 0 from x = -20 to 20, built
    // from three pieces so the middle one can be taken out.
    private static (PathService Paths, BoxWorld World) WallLevel()
    {
        // The wall touches two rows of cells, so it blocks z from -2 to 2. The middle piece must
        // stay at index 1 of the box list, where a test removes it.
        var world = new BoxWorld()
            .AddFlat(-20, -1, -3, 1)
            .AddFlat(-3, -1, 3, 1)
            .AddFlat(3, -1, 20, 1);
        var paths = new PathService(new GridGraph(Vector3.Zero, 60, 60, 2), world);
        paths.Scan();
        return (paths, world);
    }

    private sealed record Walk(bool Arrived, float Length, float MaxAbsX, int Steps, Vector3 End = default);

    /// <summary>Moves a point along the steer directions at a fixed step, checking it never stands on a blocked cell.</summary>
    private static Walk WalkTo(PathService paths, Vector3 from, Vector3 to, float step = 0.5f, int maxSteps = 1000)
    {
        var at = from;
        var length = 0f;
        var maxAbsX = MathF.Abs(at.X);
        for (var i = 0; i < maxSteps; i++)
        {
            var dir = paths.SteerDirection(at, to);
            if (dir == Vector3.Zero)
            {
                var left = Vector2.Distance(new(at.X, at.Z), new(to.X, to.Z));
                return new Walk(left <= paths.ArriveDistance, length, maxAbsX, i, at);
            }
            Assert.Equal(1f, dir.Length(), 4);
            Assert.Equal(0f, dir.Y);
            var move = MathF.Min(step, Vector2.Distance(new(at.X, at.Z), new(to.X, to.Z)));
            at += dir * move;
            length += move;
            maxAbsX = MathF.Max(maxAbsX, MathF.Abs(at.X));
            var cell = paths.Graph.IndexAt(at);
            Assert.True(cell >= 0 && paths.Graph.IsWalkable(cell), $"step {i} entered blocked cell at {at}");
        }
        return new Walk(false, length, maxAbsX, maxSteps, at);
    }

    [Fact]
    public void Agent_routes_around_the_wall_then_straight_through_the_gap_once_it_is_rescanned()
    {
        var (paths, world) = WallLevel();
        var from = new Vector3(0.3f, 0, -15);
        var to = new Vector3(-0.4f, 0, 15);

        var around = WalkTo(paths, from, to);
        Assert.True(around.Arrived);
        Assert.True(around.MaxAbsX >= 20, $"max |x| {around.MaxAbsX}");
        // Close to the true shortest way round the wall end: two legs of about sqrt(20^2 + 15^2).
        Assert.InRange(around.Length, 2 * 25f, 2 * 25f * 1.08f);

        world.Boxes.RemoveAt(1);
        // Read when the scan begins, so it is set first. The level has 900 cells, which makes nine
        // slices and leaves the scan unfinished during the walk below.
        paths.ScanCellsPerStep = 100;
        var scan = paths.BeginScan();
        Assert.Equal(1, paths.ScansRunning);
        // Until the scan finishes the wall still stands for the agents.
        Assert.Equal(around.Length, WalkTo(paths, from, to).Length, 3);
        var frames = 0;
        while (!scan.Advance()) frames++;
        Assert.True(frames > 0);
        Assert.Equal(0, paths.ScansRunning);

        var through = WalkTo(paths, from, to);
        Assert.True(through.Arrived);
        // The gap runs from -3 to 3, so staying below 3 shows that the agent went through it and
        // not round an end.
        Assert.True(through.MaxAbsX < 3, $"max |x| {through.MaxAbsX}");
        // The straight line measures sqrt(30^2 + 0.7^2), about 30.01, so this range leaves almost
        // no room for zigzags between cell centres.
        Assert.InRange(through.Length, 30f, 30.1f);
    }

    [Fact]
    public void Agents_arrive_from_everywhere_in_a_walled_level()
    {
        var world = new BoxWorld()
            .AddFlat(-24, 10, 10, 12)
            .AddFlat(-10, -12, 30, -10)
            .AddFlat(-2, -10, 0, 10)
            .AddFlat(14, 0, 16, 30);
        var paths = new PathService(new GridGraph(Vector3.Zero, 60, 60, 2), world);
        paths.Scan();
        // Close the gaps at the west edge: the middle-west pocket and the south strip are cut off.
        world.AddFlat(-30, 10, -24, 12).AddFlat(-30, -12, -10, -10);
        paths.Scan();
        var to = new Vector3(20, 0, 20);
        var list = new List<Vector3>();
        int arrived = 0;
        var cut = new List<Vector3>();
        for (var x = -29f; x < 30; x += 4)
        {
            for (var z = -29f; z < 30; z += 4)
            {
                var from = new Vector3(x, 0, z);
                if (!paths.Graph.IsWalkable(paths.Graph.IndexAt(from))) continue;
                if (!paths.FindPath(from, to, list))
                {
                    cut.Add(from);
                    continue;
                }
                var walk = WalkTo(paths, from, to, maxSteps: 2000);
                Assert.True(walk.Arrived, $"from {from}");
                arrived++;
            }
        }
        Assert.True(arrived > 50, $"{arrived}");
        // Every walk shared one field: the destination never left its cell.
        Assert.Equal(1, paths.FieldComputations);
        Assert.True(cut.Count > 10, $"{cut.Count}");
        // The cut-off ones are told so, and still get a way on: towards what shuts them off.
        foreach (var from in cut)
        {
            Assert.True(paths.TryGetWaypoint(from, to, out _, out var cutOff), $"from {from}");
            Assert.True(cutOff, $"from {from}");
        }
    }

    [Fact]
    public void Field_is_recomputed_when_the_destination_changes_cell_or_the_graph_changes()
    {
        var (paths, _) = WallLevel();
        var from = new Vector3(10, 0, -20);
        paths.SteerDirection(from, new Vector3(0.1f, 0, 20.1f));
        Assert.Equal(1, paths.FieldComputations);
        // Anywhere inside cell [0, 2) x [20, 22), from anywhere: the same field.
        paths.SteerDirection(from, new Vector3(1.9f, 3, 21.9f));
        paths.SteerDirection(new Vector3(-25, 0, -25), new Vector3(1, 0, 20));
        Assert.Equal(1, paths.FieldComputations);
        // x = 2.1 lies in the next cell, so moving the destination by 0.2 units is enough to need
        // a second field.
        paths.SteerDirection(from, new Vector3(2.1f, 0, 21));
        Assert.Equal(2, paths.FieldComputations);
        // Back to the first cell: its field is still cached.
        paths.SteerDirection(from, new Vector3(1, 0, 21));
        Assert.Equal(2, paths.FieldComputations);

        // Nothing in the world has changed, but a finished scan still raises the graph version,
        // and that alone makes the cached fields stale.
        paths.Scan();
        paths.SteerDirection(from, new Vector3(1, 0, 21));
        Assert.Equal(3, paths.FieldComputations);
        paths.SteerDirection(from, new Vector3(1, 0, 21));
        Assert.Equal(3, paths.FieldComputations);
    }

    [Fact]
    public void Cache_reuses_the_least_recently_used_field()
    {
        var world = new BoxWorld();
        var paths = new PathService(new GridGraph(Vector3.Zero, 20, 20, 1), world, fieldCacheSize: 2);
        paths.Scan();
        var from = new Vector3(-9, 0, -9);
        var a = new Vector3(5.5f, 0, 5.5f);
        var b = new Vector3(-5.5f, 0, 5.5f);
        var c = new Vector3(5.5f, 0, -5.5f);
        paths.SteerDirection(from, a);
        paths.SteerDirection(from, b);
        // Using a again makes b the older of the two. Without this call c would push out a, and
        // the next request for a would already raise the count to 4.
        paths.SteerDirection(from, a);
        Assert.Equal(2, paths.FieldComputations);
        paths.SteerDirection(from, c);           // evicts b
        paths.SteerDirection(from, a);
        Assert.Equal(3, paths.FieldComputations);
        paths.SteerDirection(from, b);
        Assert.Equal(4, paths.FieldComputations);
    }

    /// <summary>Follows the waypoints of a cut-off point until it is sent into a blocked cell (pressing on what is in the way).</summary>
    private static (Vector3 At, Vector3 Into) WalkToBarrier(PathService paths, Vector3 from, Vector3 to)
    {
        var at = from;
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(paths.TryGetWaypoint(at, to, out var wp, out var cutOff), $"no way on at {at}");
            Assert.True(cutOff, $"not cut off at {at}");
            var cell = paths.Graph.IndexAt(wp);
            if (cell >= 0 && !paths.Graph.IsWalkable(cell)) return (at, wp);
            at += PathService.FlatDirection(at, wp) * MathF.Min(0.5f, Vector2.Distance(new(at.X, at.Z), new(wp.X, wp.Z)));
            Assert.True(paths.Graph.IsWalkable(paths.Graph.IndexAt(at)), $"entered a blocked cell at {at}");
        }
        throw new Xunit.Sdk.XunitException($"never reached a barrier from {from}");
    }

    [Fact]
    public void Cut_off_from_its_destination_an_agent_walks_up_to_the_nearest_barrier_and_presses_on_it()
    {
        var world = new BoxWorld()
            // A closed box of walls around (15, 15).
            .AddFlat(10, 10, 20, 12).AddFlat(10, 18, 20, 20).AddFlat(10, 10, 12, 20).AddFlat(18, 10, 20, 20);
        var paths = new PathService(new GridGraph(Vector3.Zero, 60, 60, 2), world);
        paths.Scan();
        var inside = new Vector3(15, 0, 15);
        var outside = new Vector3(-10, 0, -10);
        Assert.False(paths.FindPath(outside, inside, new List<Vector3>()));

        var (at, into) = WalkToBarrier(paths, outside, inside);
        // At the foot of the box, sent into its wall, towards the inside.
        Assert.InRange(Vector2.Distance(new(at.X, at.Z), new(15, 15)), 4f, 8f);
        Assert.True(Vector2.Distance(new(into.X, into.Z), new(15, 15)) < Vector2.Distance(new(at.X, at.Z), new(15, 15)));
        // Shut in, the way out is closed too: it presses on the face towards the outside point.
        var (back, _) = WalkToBarrier(paths, inside, outside);
        Assert.True(back.X < 15 && back.Z < 15, $"ended at {back}");
        Assert.NotEqual(Vector3.Zero, paths.SteerDirection(new Vector3(14, 0, 16), inside));
    }

    [Fact]
    public void A_cut_off_agent_goes_to_the_thin_side_of_what_shuts_it_off_not_the_near_thick_one()
    {
        // The destination sits just behind a 6-thick south wall; the box's other sides are 2 thick and
        // further off. From the south an agent goes round to the north side rather than the nearest face.
        var world = new BoxWorld()
            .AddFlat(-14, -3, 14, 3).AddFlat(-14, 14, 14, 16).AddFlat(-14, -3, -12, 16).AddFlat(12, -3, 14, 16);
        var paths = new PathService(new GridGraph(Vector3.Zero, 60, 60, 2), world) { CutOffBlock = 1 };
        paths.Scan();
        var (at, _) = WalkToBarrier(paths, new Vector3(0, 0, -15), new Vector3(0, 0, 4));
        Assert.True(at.Z > 15, $"pressed on the thick side at {at}");
        // Crossing for next to nothing, the nearest face wins: the cost is what sends it round.
        paths.BlockedStepCost = 0.001f;
        paths.Scan();
        var (near, _) = WalkToBarrier(paths, new Vector3(0, 0, -15), new Vector3(0, 0, 4));
        Assert.True(near.Z < 0, $"with crossing for free it presses at {near}");
    }

    [Theory]
    [InlineData(1e6f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Destination_far_off_or_invalid_gives_no_exception(float x, float z)
    {
        // The open row covers z from 28 to 30, and the agent stands in it.
        var world = new BoxWorld().AddFlat(-30, -30, 30, 28); // all but the top row blocked
        var paths = new PathService(new GridGraph(Vector3.Zero, 60, 60, 2), world) { SnapRadius = 4 };
        paths.Scan();
        var dir = paths.SteerDirection(new Vector3(0, 0, 29), new Vector3(x, 0, z));
        // Either outcome is accepted, no direction or one of unit length. A NaN direction fails
        // both comparisons.
        Assert.True(dir == Vector3.Zero || MathF.Abs(dir.Length() - 1) < 1e-4f);
        Assert.False(float.IsNaN(dir.X) || float.IsNaN(dir.Z));
    }

    [Fact]
    public void Fully_blocked_graph_gives_zero_direction()
    {
        var paths = new PathService(new GridGraph(Vector3.Zero, 20, 20, 2), new BoxWorld().AddFlat(-10, -10, 10, 10));
        paths.Scan();
        Assert.Equal(Vector3.Zero, paths.SteerDirection(new Vector3(-5, 0, -5), new Vector3(5, 0, 5)));
        Assert.Equal(Vector3.Zero, paths.SteerDirection(new Vector3(-50, 0, -5), new Vector3(5, 0, 5)));
    }

    [Fact]
    public void Arrived_agent_gets_zero_direction()
    {
        var (paths, _) = WallLevel();
        var to = new Vector3(5, 0, 10);
        // Arrival is judged on the ground: the offset is about 0.42 there, and the 7 units of
        // height do not count.
        Assert.Equal(Vector3.Zero, paths.SteerDirection(to + new Vector3(0.3f, 7, -0.3f), to));
        // One unit away, in the same cell, the agent heads for the point itself. The cell's centre
        // is (5, 11), which would give a slanted direction.
        Assert.Equal(new Vector3(1, 0, 0), paths.SteerDirection(to - new Vector3(1, 0, 0), to));
    }

    [Theory]
    [InlineData(-40f, 1f, 1f, 0f)]    // off the graph to the west: head east into it
    [InlineData(1f, -45f, 0f, 1f)]    // off to the south
    public void Agent_off_the_graph_heads_for_the_nearest_walkable_cell(float x, float z, float dx, float dz)
    {
        var (paths, _) = WallLevel();
        // The target lies to the north-east, yet the direction is straight along one axis, towards
        // the centre of the edge cell: (-29, 1) for the first case.
        var dir = paths.SteerDirection(new Vector3(x, 0, z), new Vector3(25, 0, 25));
        Assert.Equal(dx, dir.X, 2);
        Assert.Equal(dz, dir.Z, 2);
    }

    [Fact]
    public void Agent_inside_a_wall_steps_out_to_the_open_cell_beside_it_that_leads_on_best()
    {
        var (paths, _) = WallLevel();
        // Cell [10, 12) x [0, 2) is blocked; the nearest open cell is the one above it, but the way on goes
        // round the wall: the agent steps out to a cell beside it no farther down the field (the nearest
        // one's middle may be a gap another agent is pushed into from the far side).
        var from = new Vector3(11, 0, 1.5f);
        var cell = paths.Graph.IndexAt(from);
        Assert.False(paths.Graph.IsWalkable(cell));
        var to = new Vector3(11, 0, -20);
        Assert.True(paths.TryGetWaypoint(from, to, out var wp));
        var field = paths.GetField(to);
        var near = paths.Graph.IndexAt(new Vector3(11, 0, 3));
        var got = paths.Graph.IndexAt(wp);
        Assert.Equal(paths.Graph.CellCenter(got), wp);
        Assert.True(paths.Graph.IsWalkable(got));
        int w = paths.Graph.Width;
        Assert.True(Math.Abs(got % w - cell % w) <= 1 && Math.Abs(got / w - cell / w) <= 1, $"{wp} is not beside {from}");
        Assert.True(field.DistanceAt(got) < field.DistanceAt(near), $"{wp} leads on no better than the nearest open cell");
        var walk = WalkOut(paths, from, new Vector3(11, 0, -20));
        Assert.True(walk);
    }

    /// <summary>
    /// Takes up to 20 half-unit steps and reports whether one of them ended on a walkable cell. It
    /// cannot use WalkTo, which fails on a blocked cell.
    /// </summary>
    private static bool WalkOut(PathService paths, Vector3 from, Vector3 to)
    {
        var at = from;
        for (var i = 0; i < 20; i++)
        {
            at += paths.SteerDirection(at, to) * 0.5f;
            if (paths.Graph.IsWalkable(paths.Graph.IndexAt(at))) return true;
        }
        return false;
    }

    [Fact]
    public void Destination_beside_a_wall_is_reached_from_the_far_side()
    {
        var (paths, _) = WallLevel();
        // Standing on a cell the wall touches: the field starts from the nearest open cell, and the
        // agent presses on to the point from there.
        var to = new Vector3(9, 0, 1.2f);
        Assert.False(paths.Graph.IsWalkable(paths.Graph.IndexAt(to)));
        var at = new Vector3(9, 0, -20);
        for (var i = 0; i < 400; i++)
        {
            var dir = paths.SteerDirection(at, to);
            if (dir == Vector3.Zero) break;
            at += dir * 0.5f;
        }
        // The target is on the north side of the wall, so the agent must have gone round the end
        // and not stopped at the near face.
        Assert.True(at.Z > 1, $"ended at {at}");
        // The nearest open centre, (9, 3), is 1.8 from the target, so the limit of 2.5 allows a
        // stop near it.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(to.X, to.Z)) < 2.5f, $"ended at {at}");
    }

    [Fact]
    public void Find_path_goes_around_the_wall()
    {
        var (paths, _) = WallLevel();
        var list = new List<Vector3>();
        var to = new Vector3(0, 0, 15);
        Assert.True(paths.FindPath(new Vector3(0, 0, -15), to, list));
        Assert.Equal(to, list[^1]);
        Assert.Contains(list, p => MathF.Abs(p.X) >= 20);
        var at = new Vector3(0, 0, -15);
        // Starting from the agent's own position also tests the first leg, so the whole route is
        // shown to cross no blocked cell.
        foreach (var w in list)
        {
            Assert.True(paths.Graph.HasLineOfSight(at, w));
            at = w;
        }
    }

    [Fact]
    public void Begun_scans_are_counted_until_they_finish()
    {
        var (paths, world) = WallLevel();
        paths.ScanCellsPerStep = 500;
        var a = paths.BeginScan();
        var b = paths.BeginScan();
        Assert.Equal(2, paths.ScansRunning);
        var version = paths.Graph.Version;
        // The second scan is finished first, so the count must follow the scans that are done and
        // not the order in which they began.
        while (!b.Advance()) { }
        Assert.Equal(1, paths.ScansRunning);
        while (!a.Advance()) { }
        Assert.Equal(0, paths.ScansRunning);
        // Both scans put their result in place, so the version rises once for each.
        Assert.Equal(version + 2, paths.Graph.Version);
        Assert.Equal(500, a.CellsPerStep);
        Assert.Same(world, paths.Obstacles);
    }
}
