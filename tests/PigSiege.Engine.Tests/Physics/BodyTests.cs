/*
 * Drives rigid bodies through RigidBody and checks the positions and velocities that result
 * against hand-worked numbers. A test builds its own world with World.Host, adds balls, boxes or a
 * pig, queues pushes or moves or writes properties, and then advances time with host.Steps. The
 * figures rest on a step of 0.02 seconds, and on zero gravity where World.Host gets no argument.
 * Writes to velocity, constraints or the transform can be read back at once, while forces,
 * impulses and physics moves take effect in the next step, so the place of a Steps call between a
 * write and its assert matters.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Force_acts_for_one_step_and_impulse_at_once()
    {
        using var host = World.Host();
        var g = host.Game;
        // The balls start 10 apart on Z and are both pushed along X, so they travel side by side
        // and no contact disturbs the figures.
        var pushed = World.Ball(g, "pushed", new Vector3(0, 0, 0), body: b => b.mass = 2).Need<RigidBody>();
        var kicked = World.Ball(g, "kicked", new Vector3(0, 0, 10), body: b => b.mass = 2).Need<RigidBody>();
        host.Steps(1);

        pushed.AddForce(new Vector3(10, 0, 0));
        kicked.AddImpulse(new Vector3(10, 0, 0));
        host.Steps(1);

        // F/m × dt = 10 / 2 × 0.02, J/m = 10 / 2.
        Assert.Equal(0.1f, pushed.velocity.X, 4);
        Assert.Equal(5f, kicked.velocity.X, 4);
        // Five more steps without a new push: a force left in the queue would add 0.1 per step and
        // reach 0.6 instead of staying at 0.1.
        host.Steps(5);
        Assert.Equal(0.1f, pushed.velocity.X, 4);
        Assert.Equal(5f, kicked.velocity.X, 4);
        // Six steps of travel, not five: the step that takes the impulse already moves the body at
        // the new speed, giving 5 × 6 × 0.02 = 0.6.
        Assert.Equal(5f * 6 * 0.02f, kicked.position.X, 3);
    }

    [Fact]
    public void Pushes_added_before_a_step_add_up_and_wait_for_the_step()
    {
        using var host = World.Host();
        var body = World.Ball(host.Game, "b", Vector3.Zero).Need<RigidBody>();
        body.AddImpulse(new Vector3(0, 0, 1));
        body.AddImpulse(new Vector3(0, 0, 2));
        body.AddForce(new Vector3(0, 0, 50));
        body.velocity = Vector3.Zero; // the pig resets its velocity after queuing its push: the push survives
        // The getter shows the value just written and nothing of the pushes still waiting.
        Assert.Equal(Vector3.Zero, body.velocity);
        host.Steps(1);
        // For a mass of 1 the impulses give 1 + 2 = 3 and the force 50 × 0.02 = 1, so 4 in all,
        // added to the velocity that was reset to zero.
        Assert.Equal(3f + 50 * 0.02f, body.velocity.Z, 4);
    }

    [Fact]
    public void Velocity_written_is_read_back_and_moves_the_object()
    {
        using var host = World.Host();
        var o = World.Ball(host.Game, "b", Vector3.Zero);
        var body = o.Need<RigidBody>();
        body.velocity = new Vector3(0, 0, 20);
        Assert.Equal(new Vector3(0, 0, 20), body.velocity);
        host.Steps(10);
        // 20 units per second over 10 steps of 0.02 is 4 units.
        Assert.Equal(4f, o.Position.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_pulls_only_bodies_that_use_it(bool useGravity)
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var o = World.Ball(host.Game, "b", new Vector3(0, 100, 0), body: b => b.useGravity = useGravity);
        host.Steps(50);
        // Fifty steps are one second, so the ideal drop is 0.5 × 30 = 15. Stepwise integration
        // misses that slightly (updating velocity before position gives 15.3), hence the band of 5
        // percent either way.
        if (useGravity) Assert.InRange(o.Position.Y, 100 - 0.5f * 30 * 1.05f, 100 - 0.5f * 30 * 0.95f);
        else Assert.Equal(100f, o.Position.Y, 4);
    }

    [Fact]
    public void Each_game_has_its_own_world_and_gravity()
    {
        // Both hosts are alive together, so gravity held in shared state would let the second
        // overwrite the first and the drops below would match.
        using var a = World.Host(new Vector3(0, -10, 0));
        using var b = World.Host(new Vector3(0, -40, 0));
        Assert.NotSame(Engine.Physics.Physics.Of(a.Game), Engine.Physics.Physics.Of(b.Game));
        Assert.Same(Engine.Physics.Physics.Of(a.Game), a.Game.Service<PhysicsWorld>());
        var fa = World.Ball(a.Game, "fa", new Vector3(0, 100, 0));
        var fb = World.Ball(b.Game, "fb", new Vector3(0, 100, 0));
        a.Steps(25);
        b.Steps(25);
        // Over equal time the drop grows in proportion to gravity, and 40 is four times 10.
        // Comparing the two drops keeps the check independent of how a step integrates.
        Assert.Equal(4 * (100 - fa.Position.Y), 100 - fb.Position.Y, 1);
        // A world built directly, without a gravity given, starts at -9.81 on Y.
        Assert.Equal(new Vector3(0, -9.81f, 0), new PhysicsWorld(HeadlessHost.CreateGame()).Gravity);
    }

    [Theory]
    [InlineData(Constraints.FreezePositionX)]
    [InlineData(Constraints.FreezePositionY)]
    [InlineData(Constraints.FreezePositionZ)]
    [InlineData(Constraints.FreezePositionX | Constraints.FreezePositionZ)]
    [InlineData(Constraints.FreezePosition)]
    public void Frozen_position_axes_do_not_move(Constraints frozen)
    {
        using var host = World.Host(new Vector3(0, -5, 0));
        var o = World.Ball(host.Game, "b", new Vector3(1, 2, 3), body: b => b.constraints = frozen);
        var body = o.Need<RigidBody>();
        // With mass 1 this gives 5 units per second on each free axis, or 2 units over the 20
        // steps. Gravity takes about 0.4 of that on Y, so a free axis still clears the 0.5 asked
        // for below.
        body.AddImpulse(new Vector3(5, 5, 5));
        host.Steps(20);
        var p = o.Position;
        var start = new Vector3(1, 2, 3);
        for (int axis = 0; axis < 3; axis++)
        {
            // Reads the flags as bits, which holds only while FreezePositionX, Y and Z are bits 0,
            // 1 and 2. For X and Z together, the masks 1 and 4 match and 2 does not, so Y is
            // expected to move.
            bool isFrozen = ((int)frozen & (1 << axis)) != 0;
            if (isFrozen)
            {
                Assert.Equal(start[axis], p[axis], 4);
                Assert.Equal(0f, body.velocity[axis], 4);
            }
            else Assert.True(MathF.Abs(p[axis] - start[axis]) > 0.5f, $"axis {axis} should move: {p}");
        }
    }

    [Theory]
    [InlineData(Constraints.FreezeRotationX, 0)]
    [InlineData(Constraints.FreezeRotationY, 1)]
    [InlineData(Constraints.FreezeRotationZ, 2)]
    public void Frozen_rotation_axes_do_not_turn(Constraints frozen, int axis)
    {
        using var host = World.Host();
        var o = World.Ball(host.Game, "b", Vector3.Zero, body: b => b.constraints = frozen);
        var body = o.Need<RigidBody>();
        body.angularVelocity = new Vector3(2, 2, 2);
        host.Steps(5);
        var w = body.angularVelocity;
        Assert.Equal(0f, w[axis], 4);
        // The free axes must keep more than half of their starting spin of 2, so freezing one axis
        // may not stop the whole rotation.
        for (int other = 0; other < 3; other++)
            if (other != axis) Assert.True(w[other] > 1f, $"axis {other} should still spin: {w}");
    }

    [Fact]
    public void Constraints_changed_at_run_time_take_hold_and_let_go()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var o = World.Ball(host.Game, "b", new Vector3(0, 50, 0));
        var body = o.Need<RigidBody>();
        host.Steps(10);
        body.constraints = Constraints.FreezePositionY;
        // No step lies between the write and this read: setting the constraint itself clears the
        // fall speed of about 4 that ten steps had built up.
        Assert.Equal(0f, body.velocity.Y, 4);
        float held = o.Position.Y;
        host.Steps(10);
        Assert.Equal(held, o.Position.Y, 4);
        body.constraints = Constraints.None;
        host.Steps(20);
        // The fall restarts from rest, and 20 steps at 20 give about 1.6 units, well past the 0.5
        // needed.
        Assert.True(o.Position.Y < held - 0.5f);
    }

    [Fact]
    public void Physics_move_reaches_its_target_in_free_space_and_keeps_the_own_velocity()
    {
        using var host = World.Host();
        var o = World.Ball(host.Game, "b", Vector3.Zero);
        var body = o.Need<RigidBody>();
        body.velocity = new Vector3(0, 0, 1);
        host.Steps(1);
        var from = o.Position;
        body.MovePosition(from + new Vector3(2, 0, 0));
        host.Steps(1);
        // The move covers 2 units in one step, a rate of 100 per second, while the body's own
        // velocity still adds its 0.02 on Z.
        Assert.Equal(from.X + 2, o.Position.X, 3);
        Assert.Equal(from.Z + 0.02f, o.Position.Z, 3);
        // Exact equality: nothing of the move's rate may remain in the velocity afterwards.
        Assert.Equal(new Vector3(0, 0, 1), body.velocity);
    }

    [Theory]
    [InlineData(50f)]   // a walk: one unit per step
    [InlineData(400f)]  // eight units per step against a wall one unit thick
    public void Physics_move_stops_at_a_wall(float speed)
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Wall", new Vector3(10, 0, 0), new Vector3(1, 10, 10));
        var pig = g.CreateObject("Pig");
        pig.Add<BoxCollider>();
        // Without rotation the box stays square to the wall, so its half width of 0.5 along X
        // holds.
        pig.Add<RigidBody>(b => b.constraints = Constraints.FreezeRotation);
        pig.Add<Mover>(m => m.velocity = new Vector3(speed, 0, 0));
        // The slower case needs about 9 steps to arrive, so the rest of the 60 press against the
        // wall and would show a slow creep through it.
        host.Steps(60);
        // Wall face at 9.5, the pig's half width 0.5.
        Assert.InRange(pig.Position.X, 8.5f, 9.05f);
        Assert.InRange(pig.Need<RigidBody>().velocity.X, -0.5f, 0.5f);
    }

    [Fact]
    public void Physics_move_slides_along_a_wall_it_meets_at_an_angle()
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Wall", new Vector3(5, 0, 0), new Vector3(1, 10, 100));
        var pig = g.CreateObject("Pig");
        pig.Add<BoxCollider>();
        pig.Add<RigidBody>(b => b.constraints = Constraints.FreezeRotation);
        pig.Add<Mover>(m => m.velocity = new Vector3(20, 0, 20));
        // One second of moving at 20: unhindered, both X and Z would reach 20. The wall's face at
        // 4.5 holds X near 4, and its half length of 50 keeps the pig from passing its end.
        host.Steps(50);
        Assert.InRange(pig.Position.X, 3.5f, 4.05f);
        Assert.True(pig.Position.Z > 10, $"should slide along the wall: {pig.Position}");
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_gravity_but_pushes_dynamic_bodies()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        var pusher = World.Ball(g, "pusher", new Vector3(0, 0, 0), 1, b => b.isKinematic = true);
        // Gravity is off for this ball, or it would drop out of the pusher's path during the 35
        // steps.
        var pushed = World.Ball(g, "pushed", new Vector3(3, 0, 0), 1, b => b.useGravity = false);
        var body = pusher.Need<RigidBody>();
        body.AddForce(new Vector3(1000, 0, 0));
        body.AddImpulse(new Vector3(1000, 0, 0));
        body.velocity = new Vector3(1000, 0, 0);
        host.Steps(5);
        Assert.Equal(Vector3.Zero, pusher.Position);
        for (int i = 0; i < 30; i++)
        {
            // Each target is taken from the current position and followed by one step, so thirty
            // moves of 0.2 add up to 6.
            body.MovePosition(body.position + new Vector3(0.2f, 0, 0));
            host.Steps(1);
        }
        Assert.Equal(6f, pusher.Position.X, 3);
        Assert.True(pushed.Position.X > 7.5f, $"the kinematic body should have pushed: {pushed.Position}");
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_where_it_is()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var o = World.Ball(host.Game, "box", new Vector3(0, 50, 0));
        host.Steps(10);
        var body = o.Need<RigidBody>();
        body.isKinematic = true;
        var held = o.Position;
        host.Steps(20);
        // The body was falling at about 4 units per second, so exact equality shows that this
        // speed is dropped, not carried on.
        Assert.Equal(held, o.Position);
        Assert.Equal(Vector3.Zero, body.velocity);
        body.isKinematic = false;
        host.Steps(10);
        // From rest, ten steps at 20 give about 0.4 units.
        Assert.True(o.Position.Y < held.Y - 0.3f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        using var host = World.Host();
        var o = World.Ball(host.Game, "b", Vector3.Zero);
        var body = o.Need<RigidBody>();
        body.velocity = new Vector3(1, 0, 0);
        host.Steps(2);
        o.Transform.LocalPosition = new Vector3(-130, 0, 180);
        // The body reports the new place before any step has run.
        Assert.Equal(new Vector3(-130, 0, 180), body.position);
        host.Steps(1);
        // The teleport leaves the velocity alone: the next step adds 1 × 0.02 from the new place
        // and does not count the jump as motion.
        Assert.Equal(-130 + 0.02f, o.Position.X, 3);
        Assert.Equal(180f, o.Position.Z, 3);
    }

    [Fact]
    public void Bad_numbers_are_ignored_and_logged_once_per_entry_point()
    {
        using var host = World.Host();
        var g = host.Game;
        var body = World.Ball(g, "b", Vector3.Zero).Need<RigidBody>();
        body.velocity = new Vector3(1, 0, 0);
        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);
        // Repeating the calls shows that warnings do not pile up: 18 bad calls here, two rays and
        // one gravity write leave 7 warnings. NaN and -1 share the one for mass.
        for (int i = 0; i < 3; i++)
        {
            body.AddForce(nan);
            body.AddImpulse(inf);
            body.MovePosition(nan);
            body.velocity = inf;
            body.mass = float.NaN;
            body.mass = -1;
        }
        Assert.False(Engine.Physics.Physics.Of(g).Raycast(nan, Vector3.UnitX, 10));
        Assert.False(Engine.Physics.Physics.Of(g).Raycast(Vector3.Zero, Vector3.UnitX, float.NaN));
        Engine.Physics.Physics.Of(g).Gravity = inf;
        host.Steps(3);
        Assert.Equal(new Vector3(1, 0, 0), body.velocity);
        Assert.Equal(1f, body.mass);
        Assert.Equal(Vector3.Zero, Engine.Physics.Physics.Of(g).Gravity);
        // The velocity from before the bad writes still applies: 1 × 3 × 0.02.
        Assert.Equal(0.06f, body.position.X, 4);
        // AddForce, AddImpulse, MovePosition, velocity, mass; one ray warning; gravity.
        Assert.Equal(7, g.Log.WarningCount);
        Assert.True(g.Log.Contains("RigidBody.AddForce on \"b\""));
    }

    [Fact]
    public void Mass_sets_how_hard_an_impulse_pushes()
    {
        using var host = World.Host();
        var body = World.Ball(host.Game, "b", Vector3.Zero, body: b => b.mass = 4).Need<RigidBody>();
        // This step runs with mass 4 in place, so the write below changes the mass of a body
        // already simulated. A stale mass would give 16 / 4 = 4 instead of 2.
        host.Steps(1);
        body.mass = 8;
        body.AddImpulse(new Vector3(16, 0, 0));
        host.Steps(1);
        Assert.Equal(2f, body.velocity.X, 4);
    }
}
