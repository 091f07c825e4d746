/*
 * Exercises path agents that have no rigid body, on a grid whose obstacles come from a plain list
 * instead of from physics. The test class hands one Boxes instance to the navigation and edits it
 * later; the graph learns of an edit only through the next scan, either at once with Scan or in
 * slices through Rescanner. Tests then run the host by frames or steps and check where the agents
 * went. The destination setter tests use hosts of their own with no graph configured.
 */
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Agents;

/// <summary>Axis-aligned obstacle boxes on the ground that a test adds and removes between scans.</summary>
internal sealed class Boxes : IObstacleQuery
{
    /// <summary>
    /// Holds value tuples, so a box can be removed by passing the tuple that Add returned; equal
    /// corners are enough to match.
    /// </summary>
    public readonly List<(Vector3 Min, Vector3 Max)> List = new();

    public (Vector3, Vector3) Add(float minX, float minZ, float maxX, float maxZ)
    {
        // The height from -5 to 20 takes in the ground at y 0, so in these tests only x and z
        // decide what is blocked.
        var box = (new Vector3(minX, -5, minZ), new Vector3(maxX, 20, maxZ));
        List.Add(box);
        return box;
    }

    /// <summary>
    /// Ignores height and counts a point exactly on an edge as outside. A margin widens the box on
    /// all four sides: with 0.5, a box ending at x 1 takes in points up to x 1.5.
    /// </summary>
    public bool Inside(Vector3 p, float margin = 0)
    {
        foreach (var (min, max) in List)
            if (p.X > min.X - margin && p.X < max.X + margin && p.Z > min.Z - margin && p.Z < max.Z + margin) return true;
        return false;
    }

    /// <summary>
    /// Takes c as a centre and h as half sizes, and needs overlap on all three axes. Boxes that
    /// only touch do not block: a query centred at x 1.5 with half size 0.5 begins at x 1 and is
    /// free beside a box ending there.
    /// </summary>
    public bool IsBlocked(Vector3 c, Vector3 h)
    {
        foreach (var (min, max) in List)
            if (c.X - h.X < max.X && min.X < c.X + h.X && c.Y - h.Y < max.Y && min.Y < c.Y + h.Y && c.Z - h.Z < max.Z && min.Z < c.Z + h.Z)
                return true;
        return false;
    }
}

/// <summary>
/// Gives the sliced scan a component to run on and keeps its routine, whose IsDone tells a test
/// when the new graph is in use.
/// </summary>
internal sealed class Rescanner : Component
{
    public Routine? running;
    public void Rescan() => running = StartRoutine(Navigation.Of(Game).ScanGraphs());
}

public sealed class PathAgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Boxes _boxes = new();
    private readonly Navigation _nav;

    public PathAgentTests()
    {
        _nav = Navigation.Of(_host.Game);
        // The list is still empty here, so the first scan yields open ground.
        _nav.Configure(Vector3.Zero, new Vector3(40, 10, 40), 1f, _boxes);
        _nav.Scan();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is set before the agent is added, so the agent does not begin at the origin.
    /// Full speed of 5 is reached in 5 / 50 = 0.1 s.
    /// </summary>
    private PathAgent Walker(Vector3 from, Vector3 to, float speed = 5f) =>
        _host.Game.CreateObject("walker").Tap(o => o.Transform.Position = from).Add<PathAgent>(a =>
        {
            a.maxSpeed = speed;
            a.repathInterval = 0;
            a.acceleration = 50;
            a.turnSpeed = 720;
            a.destination = to;
        });

    /// <summary>Runs until the agent is within half a unit of its destination; returns the largest |z| seen.</summary>
    private float WalkToEnd(PathAgent agent, int maxFrames = 1200, Action<Vector3>? each = null)
    {
        float widest = 0;
        bool arrived = _host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(p.Z));
            // Called before the arrival test, so the caller also sees the last position.
            each?.Invoke(p);
            // Arrival means less than 0.6 away in x and z; height plays no part.
            return Vector2.Distance(new(p.X, p.Z), new(agent.destination.X, agent.destination.Z)) < 0.6f;
        }, maxFrames);
        Assert.True(arrived, $"agent stuck at {agent.Transform.Position}");
        return widest;
    }

    [Fact]
    public void Agent_walks_round_a_wall_that_an_asynchronous_rescan_brought_in()
    {
        // Keeps the slices small enough that three frames do not complete the scan, which the
        // version check below depends on.
        _nav.Paths!.ScanCellsPerStep = 200;
        var agent = Walker(new Vector3(-12, 0, 0.5f), new Vector3(12, 0, 0.5f));
        _host.Frames(20);
        Assert.InRange(agent.Transform.Position.Z, 0.4f, 0.6f);
        Assert.True(agent.Transform.Position.X > -11.5f, "agent did not start walking");

        // Lies across the agent's line at z 0.5, but the agent's graph does not show it until the
        // rescan ends.
        _boxes.Add(-1, -6, 1, 6);
        var scanner = _host.Game.CreateObject("scanner").Add<Rescanner>();
        int version = _nav.Graph!.Version;
        scanner.Rescan();
        // The sliced scan keeps the old graph in use until its last slice.
        _host.Frames(3);
        Assert.Equal(version, _nav.Graph.Version);
        Assert.True(_host.RunUntil(() => scanner.running!.IsDone, 30));
        Assert.Equal(version + 1, _nav.Graph.Version);

        bool hitWall = false;
        float widest = WalkToEnd(agent, each: p => hitWall |= _boxes.Inside(p));
        Assert.False(hitWall, "agent walked through the wall");
        // The wall ends at z -6 and 6, so getting past it means going beyond 6 on one side.
        Assert.True(widest > 6f, $"agent never went round the wall end (widest |z| {widest})");
    }

    [Fact]
    public void Agent_goes_straight_through_a_gap_once_the_wall_piece_is_gone_and_the_graph_rescanned()
    {
        _boxes.Add(-1, -15, 1, -1.5f);
        _boxes.Add(-1, 1.5f, 1, 15);
        // Closes the gap between the two long pieces, giving one wall from z -15 to 15.
        var plug = _boxes.Add(-1, -1.5f, 1, 1.5f);
        _nav.Scan();

        var around = Walker(new Vector3(-12, 0, 0.5f), new Vector3(12, 0, 0.5f));
        // The detour to the wall's end is long, hence twice the usual frame limit; 14 leaves one
        // unit of slack below the end at 15.
        Assert.True(WalkToEnd(around, 2400) > 14f, "with the plug in, the way leads round the whole wall");
        _host.Game.Destroy(around.Object);

        _boxes.List.Remove(plug);
        var scanner = _host.Game.CreateObject("scanner").Add<Rescanner>();
        scanner.Rescan();
        Assert.True(_host.RunUntil(() => scanner.running!.IsDone, 30));

        var through = Walker(new Vector3(-12, 0, 0.5f), new Vector3(12, 0, 0.5f));
        float widest = WalkToEnd(through);
        // The gap reaches 1.5 to either side of z 0, so a walk that stays below 1 went through it
        // without a detour.
        Assert.True(widest < 1f, $"agent left the straight line through the gap (widest |z| {widest})");
    }

    [Fact]
    public void Zero_top_speed_holds_the_agent_where_it_stands_until_a_speed_is_written_again()
    {
        var agent = Walker(new Vector3(-12, 0, 0), new Vector3(12, 0, 0));
        _host.Steps(10);
        agent.maxSpeed = 0;
        _host.Steps(1);
        // Taken one step after the change, when the stop has already worked; from here the
        // position must stay exactly equal.
        var held = agent.Transform.Position;
        _host.Steps(50);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.maxSpeed = 5;
        _host.Steps(10);
        // In 0.2 s the agent speeds up for 0.1 s and then walks at 5, about 0.75 units in all.
        Assert.True(agent.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void Speed_changes_by_at_most_the_acceleration_per_second()
    {
        var agent = Walker(new Vector3(-12, 0, 0), new Vector3(12, 0, 0), speed: 10);
        // Replaces the walker's 50 before the first step: 5 per second over 0.2 s gives a speed of
        // 1.
        agent.acceleration = 5;
        _host.Steps(10); // 0.2 s: at most 1 unit per second gained
        Assert.InRange(agent.Velocity.X, 0.99f, 1.01f);
        agent.maxSpeed = 2;
        // Going from 1 to the new top speed of 2 takes 0.2 s more; the rest of the 2 s shows that
        // the speed settles there.
        _host.Steps(100);
        Assert.InRange(agent.Velocity.Length(), 1.99f, 2.01f);
    }

    [Fact]
    public void A_disabled_agent_or_one_that_may_not_move_stays_put()
    {
        var agent = Walker(new Vector3(-12, 0, 0), new Vector3(12, 0, 0));
        agent.canMove = false;
        _host.Steps(20);
        Assert.Equal(new Vector3(-12, 0, 0), agent.Transform.Position);
        // Allowed to move again before being disabled, so each switch is shown to hold the agent
        // by itself.
        agent.canMove = true;
        agent.Enabled = false;
        _host.Steps(20);
        Assert.Equal(new Vector3(-12, 0, 0), agent.Transform.Position);
        agent.Enabled = true;
        _host.Steps(20);
        Assert.True(agent.Transform.Position.X > -11);
    }

    [Fact]
    public void Longer_repath_interval_means_fewer_path_queries()
    {
        var often = Walker(new Vector3(-12, 0, 5), new Vector3(12, 0, 5));
        var seldom = Walker(new Vector3(-12, 0, -5), new Vector3(12, 0, -5));
        seldom.repathInterval = 0.5f;
        _host.Steps(100); // 2 s
        // An interval of 0 means at least one query in each of the 100 steps.
        Assert.True(often.Repaths >= 100, $"interval 0 asked {often.Repaths} times");
        // Every 0.5 s, plus one for each waypoint reached on the way.
        Assert.InRange(seldom.Repaths, 4, 30);
        // Asking less often must not cost ground: on open floor both walkers stay level to within
        // half a unit.
        Assert.InRange(seldom.Transform.Position.X, often.Transform.Position.X - 0.5f, often.Transform.Position.X + 0.5f);
    }
}

public sealed class DestinationSetterTests
{
    [Fact]
    public void Instances_of_one_template_each_chase_the_tagged_object_wherever_it_goes()
    {
        using var host = new HeadlessHost();
        var game = host.Game;
        var target = game.CreateObject("pig");
        // This is the tag the setter searches for, as the log text in the next test shows.
        target.Tag = "Character";
        target.Transform.Position = new Vector3(10, 0, 0);

        var template = game.CreateTemplate("chaser");
        // An acceleration of 0 does not pin the agent down, since both copies must still reach the
        // target below.
        template.Add<PathAgent>(a => { a.maxSpeed = 4; a.acceleration = 0; a.repathInterval = 0; });
        template.Add<DestinationSetter>();
        var a = game.Instantiate(template, new Vector3(-10, 0, 3), Quaternion.Identity).Need<PathAgent>();
        var b = game.Instantiate(template, new Vector3(-10, 0, -3), Quaternion.Identity).Need<PathAgent>();

        host.Frames(2);
        Assert.Equal(target.Transform.Position, a.destination);
        Assert.Equal(target.Transform.Position, b.destination);

        target.Transform.Position = new Vector3(-10, 0, 20);
        // One frame is enough for a moved target to be copied into both agents.
        host.Frames(1);
        Assert.Equal(target.Transform.Position, a.destination);
        Assert.Equal(target.Transform.Position, b.destination);
        // No graph configured: straight at the target, each from its own place.
        Assert.True(host.RunUntil(() => Vector3.Distance(a.Transform.Position, target.Transform.Position) < 1
            && Vector3.Distance(b.Transform.Position, target.Transform.Position) < 1, 600));
        // Both are within one unit of the target, yet must not share a position, which would hint
        // at state shared through the template.
        Assert.NotEqual(a.Transform.Position, b.Transform.Position);
    }

    [Fact]
    public void Without_a_tagged_target_the_destination_stays_and_the_miss_is_logged_once()
    {
        using var host = new HeadlessHost();
        // A recognisable starting value, so any write by the setter would show.
        var agent = host.Game.CreateObject("chaser").Add<PathAgent>(a => a.destination = new Vector3(1, 2, 3));
        agent.Object.Add<DestinationSetter>();
        host.Frames(5);
        Assert.Equal(new Vector3(1, 2, 3), agent.destination);
        // The search misses over five frames, but exactly one entry may carry the message.
        Assert.Single(host.Game.Log.Entries, e => e.Message.Contains("not found: object tagged Character"));
    }
}

/// <summary>
/// Runs an action on a value and hands the same value back, so an object can be set up in the
/// middle of a call chain, as Walker does.
/// </summary>
internal static class TapExtension
{
    public static T Tap<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
