/*
 * Exercises path agents that move by a rigid body and capsule inside a headless physics world. The
 * constructor builds a floor, lays a grid over it and scans once, so a test starts from a graph
 * with no walls in it. The test framework makes a new instance for each test, so walls and walkers
 * do not carry over. Tests then place objects, run the host and read positions, velocities or
 * cells. A wall added after the first scan changes paths only once another scan has finished.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Agents;

/// <summary>Agents on rigid bodies in a physics world: a floor, walls on their own layer, capsule walkers.</summary>
public sealed class PathAgentPhysicsTests : IDisposable
{
    private const int WallLayer = 8;
    private readonly HeadlessHost _host = new();
    private readonly Navigation _nav;

    private Game Game => _host.Game;

    public PathAgentPhysicsTests()
    {
        var floor = Game.CreateObject("floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred at y -0.5, so its top is at y 0 and a capsule of height 2
        // centred at y 1 stands exactly on it.
        floor.Add<BoxCollider>(c => c.size = new Vector3(80, 1, 80));
        _nav = Navigation.Of(Game);
        // The mask holds the wall layer alone; were the floor's layer in it, the floor could block
        // the cells above it.
        _nav.Configure(Vector3.Zero, new Vector3(40, 10, 40), 1f, LayerMask.Of(WallLayer), agentRadius: 0.4f);
        _nav.Scan();
    }

    public void Dispose() => _host.Dispose();

    private SceneObject Wall(Vector3 center, Vector3 size)
    {
        var o = Game.CreateObject("wall");
        o.Layer = WallLayer;
        o.Position = center;
        o.Add<BoxCollider>(c => c.size = size);
        return o;
    }

    /// <summary>
    /// Full speed takes 5 / 20 = 0.25 s, which the timed checks below rely on. Frozen rotation
    /// keeps the capsule from tipping over.
    /// </summary>
    private PathAgent Walker(Vector3 from, Vector3 to, bool kinematic = false)
    {
        var o = Game.CreateObject("walker");
        o.Position = from;
        o.Add<CapsuleCollider>(c => { c.radius = 0.4f; c.height = 2; });
        o.Add<RigidBody>(b => { b.constraints = Constraints.FreezeRotation; b.isKinematic = kinematic; });
        return o.Add<PathAgent>(a =>
        {
            a.maxSpeed = 5;
            a.repathInterval = 0;
            a.acceleration = 20;
            a.destination = to;
        });
    }

    /// <summary>
    /// Compares x and z only, because the body's centre stays about one unit above the floor.
    /// </summary>
    private static bool Arrived(PathAgent a) =>
        Vector2.Distance(new(a.Transform.Position.X, a.Transform.Position.Z), new(a.destination.X, a.destination.Z)) < 0.8f;

    [Fact]
    public void A_body_agent_walks_round_a_wall_an_asynchronous_rescan_found()
    {
        var agent = Walker(new Vector3(-12, 1, 0.5f), new Vector3(12, 1, 0.5f));
        _host.Seconds(0.5f);
        Assert.True(agent.Transform.Position.X > -11, "agent did not set off");
        Assert.InRange(agent.Transform.Position.Z, 0.3f, 0.7f);

        // Covers x -1 to 1 and z -6 to 6, right across the agent's straight line at z 0.5.
        var wall = Wall(new Vector3(0, 2, 0), new Vector3(2, 4, 12));
        int version = _nav.Graph!.Version;
        // Cuts the scan into slices, so the old graph is still in use just after Run; the version
        // goes up once, when the scan is complete.
        _nav.Paths!.ScanCellsPerStep = 300;
        var runner = Game.CreateObject("scanner").Add<ScanRunner>();
        runner.Run();
        Assert.Equal(version, _nav.Graph.Version);
        Assert.True(_host.RunUntil(() => runner.routine!.IsDone, 20));
        Assert.Equal(version + 1, _nav.Graph.Version);

        float widest = 0;
        bool inside = false;
        Assert.True(_host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(p.Z));
            // Sampled on each pass of the run, so crossing the wall at any point is caught even if
            // the agent still arrives.
            inside |= MathF.Abs(p.X) < 1 && MathF.Abs(p.Z) < 6;
            return Arrived(agent);
        }, 1500), $"agent stuck at {agent.Transform.Position}");
        Assert.False(inside);
        Assert.True(widest > 6, $"widest |z| {widest}");
        // Still on the floor: the agent never lifted or sank its body.
        Assert.InRange(agent.Transform.Position.Y, 0.5f, 1.5f);
        Assert.False(wall.IsDestroyed);
    }

    [Fact]
    public void A_push_still_moves_a_walking_agent_and_fades_at_the_acceleration_rate()
    {
        var agent = Walker(new Vector3(-12, 1, 0), new Vector3(12, 1, 0));
        _host.Seconds(0.5f);
        var body = agent.Need<RigidBody>();
        body.AddImpulse(new Vector3(0, 0, 10));
        _host.Steps(1);
        // One step of 0.02 s at 20 per second takes off at most 0.4, so the push of 10 must still
        // be almost whole.
        Assert.InRange(body.velocity.Z, 9, 10.01f);
        _host.Steps(10); // 0.2 s at 20 per second takes 4 off
        // Eleven steps have now passed since the push: 10 - 0.22 * 20 = 5.6.
        Assert.InRange(body.velocity.Z, 5, 6.5f);
        Assert.True(agent.Transform.Position.Z > 1, $"push moved it only to z {agent.Transform.Position.Z}");
        Assert.True(_host.RunUntil(() => Arrived(agent), 1500));
    }

    [Fact]
    public void Zero_top_speed_stops_a_body_agent_at_once_and_keeps_it_there()
    {
        var agent = Walker(new Vector3(-12, 1, 0), new Vector3(12, 1, 0));
        _host.Seconds(0.5f);
        var body = agent.Need<RigidBody>();
        Assert.True(body.velocity.X > 4);
        agent.maxSpeed = 0;
        _host.Steps(1);
        var held = agent.Transform.Position;
        // At 20 per second one step could only slow the body from 5 to 4.6, so a near-zero speed
        // shows that a top speed of 0 skips the acceleration limit.
        Assert.True(MathF.Abs(body.velocity.X) < 0.01f);
        _host.Seconds(1);
        Assert.Equal(held.X, agent.Transform.Position.X, 2);
        Assert.Equal(held.Z, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_kinematic_agent_is_moved_by_physics_moves()
    {
        var agent = Walker(new Vector3(-12, 1, 0), new Vector3(12, 1, 0), kinematic: true);
        _host.Seconds(1);
        // About 0.6 units while speeding up for 0.25 s, then 0.75 s at 5, puts it near x -7.6.
        Assert.InRange(agent.Transform.Position.X, -8, -6);
        Assert.Equal(1, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Only_solid_colliders_on_the_obstacle_layers_block_cells()
    {
        var moved = Wall(new Vector3(15, 2, -15), new Vector3(2, 4, 2));
        // Lets physics take in the wall at its first place, so the scan after the move must use
        // the new position and not the one physics last saw.
        _host.Steps(2);
        moved.Position = new Vector3(5, 2, 5);
        var trigger = Wall(new Vector3(-5, 2, 5), new Vector3(2, 4, 2));
        trigger.Need<BoxCollider>().isTrigger = true;
        // Solid but not put on the wall layer, while the box before it is on that layer but is a
        // trigger; each fails just one of the two conditions.
        var other = Game.CreateObject("crate");
        other.Position = new Vector3(5, 2, -5);
        other.Add<BoxCollider>(c => c.size = new Vector3(2, 4, 2));
        _nav.Scan(); // placed and moved this frame: no physics step has seen them yet
        var g = _nav.Graph!;
        Assert.False(g.IsWalkable(g.IndexAt(new Vector3(5, 0, 5))));
        Assert.True(g.IsWalkable(g.IndexAt(new Vector3(-5, 0, 5))));
        Assert.True(g.IsWalkable(g.IndexAt(new Vector3(5, 0, -5))));
        Assert.True(g.IsWalkable(g.IndexAt(new Vector3(15, 0, -15))), "the wall's old place is free again");
        Assert.True(g.IsWalkable(g.IndexAt(new Vector3(0, 0, 0))), "the floor is not an obstacle");
    }
}

/// <summary>
/// Routines are started from a component, so the scan needs one to run on; the routine is kept so
/// that a test can wait for its end.
/// </summary>
internal sealed class ScanRunner : Component
{
    public Routine? routine;
    public void Run() => routine = StartRoutine(Navigation.Of(Game).ScanGraphs());
}
