/*
 * Checks that physics objects recycled inside the engine carry nothing over from their earlier
 * owner. One test gives a Jitter2 body a past, destroys its owner, then runs the same box in that
 * world and in an untouched one, comparing them step by step. The other does the same for a
 * sphere's shape, checking size, contacts and ray hits. Both first prove that reuse took place by
 * comparing object references, since the later checks would otherwise pass on a new object.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>A body that takes the Jitter2 body another one left behind must move as a brand-new one.</summary>
public class SpareBodyTests
{
    public enum PastLife { AsleepOnTheGround, FlyingAndSpinning, Kinematic, Heavy }

    [Theory]
    [InlineData(PastLife.AsleepOnTheGround, 1)]
    [InlineData(PastLife.FlyingAndSpinning, 1)]
    [InlineData(PastLife.Kinematic, 1)]
    [InlineData(PastLife.Heavy, 1)]
    // Long enough unused that a body kept still that long would be put to sleep.
    [InlineData(PastLife.Heavy, 200)]
    public void A_body_on_a_spare_moves_exactly_as_a_new_one(PastLife past, int idleSteps)
    {
        // The two worlds share gravity and ground, so the old ball is the sole difference between
        // them when the boxes are dropped.
        using var used = World.Host(new Vector3(0, -30, 0));
        using var fresh = World.Host(new Vector3(0, -30, 0));
        World.Box(used.Game, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        World.Box(fresh.Game, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));

        // Each past leaves a different trace: kinematic state, mass, switched-off gravity or
        // speed. The frozen Y rotation is set for all of them, so constraints are covered in each
        // case.
        var old = World.Ball(used.Game, "old", new Vector3(3, 2, 0), body: b =>
        {
            if (past == PastLife.Kinematic) b.isKinematic = true;
            if (past == PastLife.Heavy) b.mass = 40;
            if (past == PastLife.FlyingAndSpinning) b.useGravity = false;
            b.constraints = Constraints.FreezeRotationY;
        });
        var oldBody = old.Need<RigidBody>();
        if (past == PastLife.FlyingAndSpinning)
        {
            oldBody.velocity = new Vector3(40, 30, -20);
            oldBody.angularVelocity = new Vector3(9, -4, 7);
        }
        if (past == PastLife.Kinematic) oldBody.MovePosition(new Vector3(6, 2, 0));
        // 300 steps are enough for the ball to land and fall asleep, which the next line confirms;
        // 5 steps leave the other pasts still active.
        used.Steps(past == PastLife.AsleepOnTheGround ? 300 : 5);
        if (past == PastLife.AsleepOnTheGround) Assert.True(oldBody.IsSleeping);
        // The reference is taken before Destroy, so it can be compared later with the body the new
        // box receives.
        var jitterBody = oldBody.Body;
        Assert.NotNull(jitterBody);
        used.Game.Destroy(old);
        used.Steps(idleSteps);

        // Both worlds get the box through this one function, so start pose, size, mass and
        // velocity cannot differ between them.
        SceneObject Drop(HeadlessHost host)
        {
            var o = World.Box(host.Game, "new", new Vector3(0.5f, 4, 0.25f), new Vector3(0.8f, 0.5f, 1.2f));
            o.Add<RigidBody>(b => b.mass = 3).velocity = new Vector3(2, 0, 1);
            return o;
        }
        var again = Drop(used);
        var control = Drop(fresh);
        var body = again.Need<RigidBody>();
        // A sleeping body would only wake at the next step, and a new one is awake at once: it is dropped.
        if (past == PastLife.AsleepOnTheGround) Assert.NotSame(jitterBody, body.Body);
        else Assert.Same(jitterBody, body.Body);
        Assert.False(body.IsSleeping);
        // The new box sets only its linear velocity, so a spin of (9, -4, 7) left by the old ball
        // would show here before any step runs.
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        Assert.Equal(new Vector3(2, 0, 1), body.velocity);
        var log = again.Log();
        var controlLog = control.Log();

        // Falls, lands, slides to a halt and falls asleep: every step the same pose and speed as the new one.
        for (int i = 0; i < 400; i++)
        {
            used.Steps(1);
            fresh.Steps(1);
            // Equality is exact, without tolerance: even a small leftover in the body would make
            // the two simulations drift apart.
            Assert.Equal(control.Position, again.Position);
            Assert.Equal(control.Rotation, again.Rotation);
            Assert.Equal(control.Need<RigidBody>().velocity, body.velocity);
            Assert.Equal(control.Need<RigidBody>().IsSleeping, body.IsSleeping);
        }
        Assert.Equal(controlLog.contactBegin, log.contactBegin);
        // Equal counts alone would also pass at zero for both, so this pins one landing on the
        // ground.
        Assert.Equal(1, log.contactBegin);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void A_sphere_on_a_spare_shape_has_its_own_size_and_answers_for_its_own_collider()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var old = World.Ball(g, "old", new Vector3(0, 3, 0), radius: 1.5f);
        old.Log();
        host.Steps(60);
        // The shape is fetched while the old ball still exists and compared below with the one the
        // smaller ball uses.
        var shape = old.Need<SphereCollider>().Inner;
        g.Destroy(old);
        host.Steps(1);

        var ball = World.Ball(g, "new", new Vector3(10, 3, 0), radius: 0.25f);
        var log = ball.Log();
        host.Steps(150);
        var collider = ball.Need<SphereCollider>();
        Assert.Same(shape, collider.Inner);
        Assert.Equal(1, log.contactBegin);
        // The ground's top lies at -1 + 2/2 = 0, so a resting ball of radius 0.25 has its centre
        // near 0.25. With the old radius of 1.5 it would rest near 1.5.
        Assert.InRange(ball.Position.Y, 0.22f, 0.26f);
        var world = Engine.Physics.Physics.Of(g);
        Assert.True(world.Raycast(new Vector3(10, 0.25f, -5), Vector3.UnitZ, 10, Engine.Physics.Physics.DefaultMask, out var hit));
        Assert.Same(collider, hit.Collider);
        // The ray starts at z = -5 and meets the ball's near side at z = -0.25, so the distance is
        // 5 - 0.25 = 4.75, compared to two decimals.
        Assert.Equal(4.75f, hit.Distance, 2);
        // Where the old, larger sphere stood, nothing is left.
        Assert.False(world.CheckSphere(new Vector3(0, 1.5f, 0), 1.2f, Engine.Physics.Physics.DefaultMask));
    }
}
