/*
 * Checks how an agent turns a destination into a velocity. AgentMotion.Step takes settings,
 * current velocity, wanted direction and time step, and limits speed, acceleration and turning on
 * the ground plane while passing vertical speed through. AgentState adds the path side: it asks a
 * PathService for a waypoint, keeps it for the repath interval, and counts its requests in
 * Repaths. The last test joins both and walks an agent round a wall.
 */
using System.Numerics;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Tests.Paths;

public class AgentMotionTests
{
    /// <summary>
    /// Degrees from +z, positive towards +x and negative towards -x, the same sense as yaw.
    /// </summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Zero_max_speed_stops_the_agent_at_once_but_keeps_its_fall(float maxSpeed)
    {
        var s = new AgentSettings(maxSpeed, 10, 90);
        // Negative and NaN maximum speeds must act like zero: x and z are cleared without braking,
        // and the fall of -4 stays.
        var v = AgentMotion.Step(s, new Vector3(30, -4, 20), Vector3.UnitX, 0.02f);
        Assert.Equal(new Vector3(0, -4, 0), v);
    }

    [Fact]
    public void From_rest_it_faces_the_steer_direction_and_gains_speed_by_the_acceleration()
    {
        var s = new AgentSettings(50, 100, 90);
        var v = AgentMotion.Step(s, Vector3.Zero, Vector3.UnitZ, 0.1f);
        Assert.Equal(new Vector3(0, 0, 10), v);
        for (var i = 0; i < 10; i++) v = AgentMotion.Step(s, v, Vector3.UnitZ, 0.1f);
        // Acceleration adds 100 * 0.1 = 10 a step. Ten more steps would reach 110, so the maximum
        // of 50 is what holds here.
        Assert.Equal(new Vector3(0, 0, 50), v);
    }

    [Theory]
    // turn rate deg/s, dt, expected heading change (from +z towards +x, 90 degrees wanted)
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(90f, 2f, 90f)]
    [InlineData(360f, 0.1f, 36f)]
    [InlineData(0f, 0.01f, 90f)]   // no limit set: turns at once
    public void Heading_turns_by_at_most_the_turn_rate(float turnRate, float dt, float expected)
    {
        var s = new AgentSettings(20, 0, turnRate);
        // The change is the smaller of turn rate times dt and the angle still wanted: 90 * 0.5
        // gives 45, but 90 * 2 = 180 stops at 90. Speed must stay 20 through the turn.
        var v = AgentMotion.Step(s, new Vector3(0, 0, 20), Vector3.UnitX, dt);
        Assert.Equal(expected, Heading(v), 2);
        Assert.Equal(20f, new Vector2(v.X, v.Z).Length(), 3);
    }

    [Fact]
    public void Turning_takes_the_short_way_round()
    {
        var s = new AgentSettings(10, 0, 45);
        // Heading +z, wanting a direction 100 degrees anticlockwise (towards -x): turns towards -x.
        var want = new Vector3(-MathF.Sin(100 * MathF.PI / 180), 0, MathF.Cos(100 * MathF.PI / 180));
        var v = AgentMotion.Step(s, new Vector3(0, 0, 10), want, 1f);
        // One second at 45 degrees a second covers part of the 100 degrees; going the long way
        // round would give +45.
        Assert.Equal(-45f, Heading(v), 2);
    }

    [Fact]
    public void Without_a_direction_it_brakes_by_the_acceleration()
    {
        var s = new AgentSettings(50, 40, 90);
        // Braking takes off 40 * 0.25 = 10, from 30 to 20. The next step could take off 40, but
        // speed stops at zero and does not reverse.
        var v = AgentMotion.Step(s, new Vector3(30, 2, 0), Vector3.Zero, 0.25f);
        Assert.Equal(new Vector3(20, 2, 0), v);
        v = AgentMotion.Step(s, v, Vector3.Zero, 1f);
        Assert.Equal(new Vector3(0, 2, 0), v);
    }

    [Fact]
    public void Speed_above_a_lowered_maximum_drops_to_it_at_once()
    {
        var s = new AgentSettings(20, 5, 90);
        // Braking at 5 would remove only 0.1 in this step, so the cap must act apart from the
        // acceleration.
        var v = AgentMotion.Step(s, new Vector3(0, 0, 70), Vector3.UnitZ, 0.02f);
        Assert.Equal(new Vector3(0, 0, 20), v);
    }

    /// <summary>
    /// A field with no obstacles, scanned before it is handed out so that an agent can ask for
    /// paths at once.
    /// </summary>
    private static PathService OpenField()
    {
        var paths = new PathService(new GridGraph(Vector3.Zero, 100, 100, 5), new BoxWorld());
        paths.Scan();
        return paths;
    }

    [Fact]
    public void Repath_interval_zero_asks_every_step()
    {
        var paths = OpenField();
        var agent = new AgentState(new AgentSettings(10, 0, 0, repathInterval: 0));
        for (var i = 0; i < 12; i++) agent.SteerDirection(paths, new Vector3(-40, 0, 0), new Vector3(40, 0, 0), 0.125f);
        Assert.Equal(12, agent.Repaths);
    }

    [Fact]
    public void Repath_interval_keeps_the_last_waypoint_until_it_passes()
    {
        var paths = OpenField();
        // The interval spans exactly four steps of 0.125 s, and both numbers are exact in binary,
        // so the countdown has no rounding drift.
        var agent = new AgentState(new AgentSettings(10, 0, 0, repathInterval: 0.5f));
        var at = new Vector3(0, 0, 0);
        var east = new Vector3(40, 0, 0);
        var west = new Vector3(-40, 0, 0);
        var dirs = new List<Vector3>();
        // The destination jumps to the other side after the first step; the agent notices at 0.5 s.
        for (var i = 0; i < 12; i++) dirs.Add(agent.SteerDirection(paths, at, i == 0 ? east : west, 0.125f));
        // Requests fall on steps 0, 4 and 8. The agent's position is held still, so reaching a
        // waypoint cannot cause another.
        Assert.Equal(3, agent.Repaths);
        for (var i = 0; i < 4; i++) Assert.Equal(Vector3.UnitX, dirs[i]);
        for (var i = 4; i < 12; i++) Assert.Equal(-Vector3.UnitX, dirs[i]);
    }

    [Fact]
    public void A_new_graph_or_a_reached_waypoint_asks_again_before_the_interval()
    {
        var paths = OpenField();
        // The interval is far longer than the test, so a new request must come from the scan or
        // from arriving.
        var agent = new AgentState(new AgentSettings(10, 0, 0, repathInterval: 10f));
        var to = new Vector3(40, 0, 0);
        agent.SteerDirection(paths, Vector3.Zero, to, 0.1f);
        agent.SteerDirection(paths, Vector3.Zero, to, 0.1f);
        Assert.Equal(1, agent.Repaths);
        paths.Scan();
        agent.SteerDirection(paths, Vector3.Zero, to, 0.1f);
        Assert.Equal(2, agent.Repaths);
        // Standing on the waypoint (the destination): asks again, and has arrived.
        Assert.Equal(Vector3.Zero, agent.SteerDirection(paths, to, to, 0.1f));
        Assert.Equal(3, agent.Repaths);
        Assert.False(agent.HasWaypoint);
    }

    [Fact]
    public void Held_agent_asks_for_no_path_but_its_interval_runs_on()
    {
        var paths = OpenField();
        var agent = new AgentState(new AgentSettings(10, 0, 0, repathInterval: 0.5f));
        var v = agent.Step(paths, Vector3.Zero, Vector3.Zero, new Vector3(40, 0, 0), 0.1f);
        // Full speed after one step from rest: an acceleration of 0 means no limit, as a turn rate
        // of 0 does.
        Assert.Equal(new Vector3(10, 0, 0), v);
        agent.Settings.MaxSpeed = 0;
        for (var i = 0; i < 5; i++)
            Assert.Equal(new Vector3(0, -1, 0), agent.Step(paths, Vector3.Zero, new Vector3(10, -1, 0), new Vector3(-40, 0, 0), 0.1f));
        // Five held steps of 0.1 s use up the 0.5 s interval without a request, so the first free
        // step below asks at once and turns west.
        Assert.Equal(1, agent.Repaths);
        agent.Settings.MaxSpeed = 10;
        v = agent.Step(paths, Vector3.Zero, Vector3.Zero, new Vector3(-40, 0, 0), 0.1f);
        Assert.Equal(2, agent.Repaths);
        Assert.Equal(new Vector3(-10, 0, 0), v);
    }

    [Fact]
    public void Agent_steps_reach_the_destination_around_a_wall()
    {
        // The wall lies across the straight line from start to destination, so the agent has to go
        // round one of its ends.
        var world = new BoxWorld().AddFlat(-30, -2.5f, 30, 2.5f);
        var paths = new PathService(new GridGraph(Vector3.Zero, 100, 100, 5), world);
        paths.Scan();
        var agent = new AgentState(new AgentSettings(60, 300, 720, repathInterval: 0));
        var at = new Vector3(0, 0, -30);
        var to = new Vector3(0, 0, 30);
        var v = Vector3.Zero;
        const float dt = 0.02f;
        var steps = 0;
        // The agent covers at most 60 * 0.02 = 1.2 in a step, so it cannot jump over the arrival
        // radius of 2. The step limit ends the loop if it gets stuck.
        while (Vector3.Distance(at, to) > 2 && steps++ < 1000)
        {
            v = agent.Step(paths, at, v, to, dt);
            at += v * dt;
            // Checked at each position and not just at the end, so clipping a corner of the wall
            // fails the test.
            Assert.True(paths.Graph.IsWalkable(paths.Graph.IndexAt(at)), $"at {at}");
        }
        Assert.True(steps < 1000, $"stuck at {at}");
    }
}
