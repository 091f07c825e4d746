/*
 * Checks how upright, lying and moving capsules behave against ground, slopes, walls, boxes and
 * each other. Tests in the first class build their capsules with Zombie, drive them by writing
 * velocity, turning the transform or calling MovePosition, and judge them by position, sleep state
 * and a contact log. The second class moves a stubbier capsule with its own Walker component,
 * which asks for a physics move in every step. Grounds have their top face at height 0, so
 * expected heights follow directly from the capsule's size. Many loops assert or record after
 * every single step, because a brief overlap or dip could be gone by the end.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>Enemies are capsules: standing on the ground, leaning on walls, pressing on each other.</summary>
public class CapsuleTests
{
    /// <summary>
    /// Builds a capsule of radius 1 and height 4, so its centre rests 2 above the ground and its
    /// cap centres lie 1 above and below that. The default constraints stop it tipping but leave it
    /// free to turn about Y. centerY lifts the collider against the pivot: with 0 the pivot rests
    /// at 2, with 2 it rests at 0.
    /// </summary>
    private static SceneObject Zombie(Game g, string name, Vector3 position, Constraints constraints = Constraints.FreezeRotationX | Constraints.FreezeRotationZ, float centerY = 0)
    {
        var z = g.CreateObject(name);
        z.Position = position;
        z.Add<CapsuleCollider>(c => { c.radius = 1; c.height = 4; c.center = new Vector3(0, centerY, 0); });
        z.Add<RigidBody>(b => { b.mass = 2; b.constraints = constraints; });
        return z;
    }

    [Theory]
    [InlineData(0f, 2f)]  // pivot in the middle
    [InlineData(2f, 0f)]  // pivot at the feet, the capsule lifted by its centre
    public void A_capsule_stands_on_the_ground_without_sinking_or_flickering(float centerY, float restY)
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(100, 2, 100));
        var z = Zombie(g, "Zombie", new Vector3(0, restY + 3, 0), centerY: centerY);
        var log = z.Log();
        // The fall of 3 units takes about 0.45 seconds, some 22 steps. The rest of the 300 give
        // the body time to settle and fall asleep.
        host.Steps(300);
        Assert.InRange(z.Position.Y, restY - 0.02f, restY + 0.01f);
        Assert.Equal(1, log.contactBegin);
        // Falling asleep must not count as the end of the contact, and a bounce or jitter that
        // broke it would show here too.
        Assert.Equal(0, log.contactEnd);
        Assert.True(z.Need<RigidBody>().IsSleeping);
        // In the capsule's own log the normal points up, from the ground towards the capsule.
        Assert.True(log.lastContact.Normal.Y > 0.99f);
    }

    [Theory]
    [InlineData(0f)]       // side by side on one ground
    [InlineData(300f)]     // far apart: the capsules' grid spans many cells
    [InlineData(50000f)]   // very far apart: the grid's cells grow to stay within bounds
    public void Overlapping_capsules_are_pushed_apart_and_stand_wherever_they_are_in_the_world(float spread)
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        // One ground far wider than the grid's cells, and small pads under each group.
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var places = new[] { Vector3.Zero, new Vector3(spread, 0, 0), new Vector3(0, 0, -spread) };
        var pairs = new List<(SceneObject A, SceneObject B)>();
        foreach (var p in places)
        {
            // The ground reaches only 100 from the origin, so the far groups get pads, whose tops
            // are also at height 0. The group at the origin uses the ground.
            if (p != Vector3.Zero) World.Box(g, "Pad", p + new Vector3(0, -1, 0), new Vector3(10, 2, 10));
            // The centres start 1.2 apart where two radii need 2, so each pair overlaps by 0.8,
            // and 0.2 above its resting height.
            pairs.Add((Zombie(g, "A", p + new Vector3(-0.6f, 2.2f, 0)), Zombie(g, "B", p + new Vector3(0.6f, 2.2f, 0))));
            // With no spread the three places coincide, and more pairs would be stacked into the
            // first.
            if (spread == 0) break;
        }
        host.Steps(200);
        foreach (var (a, b) in pairs)
        {
            var apart = a.Position - b.Position;
            apart.Y = 0;
            // The lower bound asks for separation with 0.05 of slack; the upper one catches a pair
            // flung apart instead of eased apart.
            Assert.InRange(apart.Length(), 1.95f, 3f);
            Assert.InRange(a.Position.Y, 1.97f, 2.02f);
            Assert.InRange(b.Position.Y, 1.97f, 2.02f);
        }
    }

    [Fact]
    public void A_resting_capsule_turned_about_its_axis_every_step_follows_the_turn_and_still_falls_asleep()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(100, 2, 100));
        // All rotation is frozen here, yet the turns written to the transform below must still
        // reach the body: the constraint holds back the simulation, not a written rotation.
        var z = Zombie(g, "Zombie", new Vector3(0, 2.5f, 0), Constraints.FreezeRotation);
        var log = z.Log();
        var body = z.Need<RigidBody>();
        for (int i = 0; i < 300; i++)
        {
            // As an enemy facing the pig each frame turns its transform.
            z.Transform.EulerAngles = new Vector3(0, i * 0.5f, 0);
            host.Steps(1);
        }
        Assert.True(Quaternion.Dot(z.Transform.Rotation, body.rotation) > 0.99999f);
        // The last pass has i = 299, so the angle is 299 × 0.5 = 149.5. The absolute value is
        // taken because a quaternion and its negative are the same rotation.
        Assert.InRange(MathF.Abs(Quaternion.Dot(z.Transform.Rotation, MathX.Euler(new Vector3(0, 149.5f, 0)))), 0.99999f, 1.00001f);
        Assert.InRange(z.Position.Y, 1.98f, 2.01f);
        Assert.Equal(1, log.contactBegin);
        Assert.Equal(0, log.contactEnd);
        // Turning in place does not keep waking it.
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void A_capsule_lying_on_its_side_rests_on_its_side()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(100, 2, 100));
        var z = Zombie(g, "Dead", new Vector3(0, 3, 0), Constraints.None);
        // A turn of 90 degrees about Z lays the capsule along X, so it should rest at its radius,
        // 1, and not at 2.
        z.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Steps(200);
        Assert.InRange(z.Position.Y, 0.97f, 1.01f);
        Assert.InRange(MathF.Abs(z.Transform.Up.Y), 0, 0.05f);
        Assert.InRange(z.Position.X, -0.1f, 0.1f);
    }

    [Fact]
    public void A_capsule_on_a_slope_slides_down_on_its_surface()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        var slope = World.Box(g, "Slope", Vector3.Zero, new Vector3(40, 2, 10));
        // Raises the +X end, so downhill is towards -X.
        slope.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var z = Zombie(g, "Zombie", new Vector3(0, 5, 0), Constraints.FreezeRotation);
        // Even without friction, 1.2 seconds at 30 × sin 30 = 15 gives at most 10.8 units along
        // the slope, less than its half length of 20, so the capsule cannot run off the end.
        host.Steps(60);
        // Still on the slope's top face (its plane through the origin, lifted by half its thickness), lower down.
        var up = Vector3.Transform(Vector3.UnitY, slope.Rotation);
        float height = Vector3.Dot(z.Position, up) - 1;
        Assert.True(z.Position.X < -1, $"should slide down: {z.Position}");
        // Upright on a 30 degree face it stands on its lower cap: radius plus half the core times cos 30.
        Assert.InRange(height, 1.84f, 1.88f);
    }

    [Fact]
    public void A_capsule_pushed_into_another_pushes_it_and_does_not_pass_through()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var pusher = Zombie(g, "Pusher", new Vector3(-5, 2, 0));
        // The offset of 0.3 on Z makes the hit slightly off centre, so the push is not purely
        // along X.
        var pushed = Zombie(g, "Pushed", new Vector3(0, 2, 0.3f));
        var log = pushed.Log();
        var body = pusher.Need<RigidBody>();
        for (int i = 0; i < 80; i++)
        {
            // Keeps the current Y so that gravity and the ground still act; X and Z are set anew
            // each step, so the push does not fade.
            body.velocity = new Vector3(12, body.velocity.Y, 0);
            host.Steps(1);
            // Distance over the ground less the two radii: negative means overlap. The 0.1 allowed
            // is under half of the 0.24 the pusher is told to cover per step.
            float gap = Vector3.Distance(pusher.Position with { Y = 0 }, pushed.Position with { Y = 0 }) - 2;
            Assert.True(gap > -0.1f, $"step {i}: capsules overlap by {-gap}");
        }
        Assert.True(pushed.Position.X > 5, $"should be pushed along: {pushed.Position}");
        // The pushed one may run ahead for a moment and be caught up with again.
        Assert.InRange(log.contactBegin, 1, 3);
        Assert.Contains(log.events, e => e.EndsWith("begin:Pusher", StringComparison.Ordinal));
        Assert.InRange(pushed.Position.Y, 1.97f, 2.02f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(90f)]   // nearly a capsule's width per step, still not swept by Jitter2
    [InlineData(300f)]  // swept by Jitter2
    public void A_fast_capsule_stops_at_a_thin_wall(float speed)
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Wall", new Vector3(20, 0, 0), new Vector3(0.2f, 10, 10));
        var z = Zombie(g, "Zombie", Vector3.Zero, Constraints.FreezeRotation);
        z.Need<RigidBody>().velocity = new Vector3(speed, 0, 0);
        var log = z.Log();
        // The slowest case covers 0.8 per step and needs 24 steps to arrive, so 30 leave it just a
        // few against the wall.
        host.Steps(30);
        // The wall's near face is at 19.9, which puts the centre at 18.9 on contact. The lower
        // bound limits how far it may bounce back.
        Assert.InRange(z.Position.X, 18f, 18.95f);
        Assert.Equal(1, log.contactBegin);
    }

    [Fact]
    public void A_capsule_started_inside_a_box_is_pushed_out()
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Block", Vector3.Zero, new Vector3(4, 4, 4));
        var z = Zombie(g, "Zombie", new Vector3(0.5f, 0, 0), Constraints.FreezeRotation);
        host.Steps(100);
        // Full clearance is 2 + 1 = 3 on X and Z and 2 + 2 = 4 on Y. Leaving by any one axis
        // counts, with 0.1 of slack.
        Assert.True(MathF.Abs(z.Position.X) > 2.9f || MathF.Abs(z.Position.Y) > 3.9f || MathF.Abs(z.Position.Z) > 2.9f, $"still inside: {z.Position}");
    }

    [Fact]
    public void A_kinematic_capsule_pushes_dynamic_capsules_and_boxes_but_not_the_ground()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var mover = Zombie(g, "Mover", new Vector3(-5, 2, 0));
        mover.Need<RigidBody>().isKinematic = true;
        var victim = Zombie(g, "Victim", new Vector3(0, 2, 0));
        var crate = World.Box(g, "Crate", new Vector3(5, 1, 5), new Vector3(2, 2, 2));
        crate.Add<RigidBody>();
        var body = mover.Need<RigidBody>();
        for (int i = 0; i < 60; i++)
        {
            // Goes straight along X to push the victim, then from i = 31 diagonally towards the
            // crate. It ends near X = 7, Z = 5.8, beyond the crate's starting centre at 5, 5.
            body.MovePosition(body.position + new Vector3(0.2f, 0, i > 30 ? 0.2f : 0));
            host.Steps(1);
        }
        // Neither gravity nor the ground it touches may shift a kinematic body, so its height
        // stays as placed.
        Assert.Equal(2f, mover.Position.Y, 4);
        Assert.True(victim.Position.X > 3, $"victim should be pushed: {victim.Position}");
        Assert.True(crate.Position.X > 5.5f || crate.Position.Z > 5.5f, $"crate should be pushed: {crate.Position}");
    }

    [Fact]
    public void A_crowd_of_capsules_around_the_pig_stays_on_the_ground_and_apart()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var zombies = new List<RigidBody>();
        for (int i = 0; i < 30; i++)
        {
            // Thirty places on a circle of radius 15 lie about 3.1 apart, so the capsules of width
            // 2 start without overlap.
            float a = i * MathF.Tau / 30;
            zombies.Add(Zombie(g, "z" + i, new Vector3(MathF.Cos(a) * 15, 2, MathF.Sin(a) * 15)).Need<RigidBody>());
        }
        for (int step = 0; step < 300; step++)
        {
            foreach (var z in zombies)
            {
                var to = -z.position with { Y = 0 };
                // Within 1 unit of the middle the target speed is zero, which also keeps Normalize
                // away from a zero-length vector and its NaN result.
                var v = to.LengthSquared() > 1 ? Vector3.Normalize(to) * 10 : Vector3.Zero;
                z.velocity = v with { Y = z.velocity.Y };
            }
            host.Steps(1);
        }
        float worst = 0;
        for (int i = 0; i < zombies.Count; i++)
        {
            // Resting height is 2; the upper bound lets the press in the middle lift a capsule by
            // up to 0.6.
            Assert.InRange(zombies[i].position.Y, 1.95f, 2.6f);
            for (int k = i + 1; k < zombies.Count; k++)
            {
                var p = zombies[i].position; var q = zombies[k].position;
                // Overlap is 2 less the distance over the ground. Pairs 4 or more apart in height
                // are left out, since one then stands wholly above the other.
                if (MathF.Abs(p.Y - q.Y) < 4) worst = MathF.Max(worst, 2 - new Vector2(p.X - q.X, p.Z - q.Z).Length());
            }
        }
        Assert.True(worst < 0.5f, $"capsules sink into each other by {worst}");
    }

    [Theory]
    [InlineData(true, true)]    // both of a crowd: the pair never reaches Jitter2, swept or not
    [InlineData(true, false)]   // only one of a crowd: Jitter2 sweeps the pair as before
    [InlineData(false, false)]
    public void A_swept_capsule_running_into_another_stops_against_it_whether_or_not_both_are_of_a_crowd(bool fastCrowd, bool standingCrowd)
    {
        using var host = World.Host();
        var g = host.Game;
        var fast = Zombie(g, "Fast", new Vector3(-12, 2, 0));
        var standing = Zombie(g, "Standing", new Vector3(0, 2, 0));
        var body = fast.Need<RigidBody>();
        body.crowd = fastCrowd;
        standing.Need<RigidBody>().crowd = standingCrowd;
        var log = fast.Log();
        // At 5 units per step the gap of 10 between the surfaces is crossed in about two steps.
        // With no gravity and no ground, both stay at the same height and meet squarely.
        body.velocity = new Vector3(250, 0, 0);
        bool swept = false;
        for (int i = 0; i < 40; i++)
        {
            host.Steps(1);
            // Gathered over all steps, because sweeping may be on only while the capsule is fast,
            // and it is slowed by the hit.
            swept |= body.CcdOn;
            Assert.True(fast.Position.X < standing.Position.X - 1.9f, $"step {i}: {fast.Position} against {standing.Position}");
        }
        Assert.True(swept, "the fast capsule was never swept");
        Assert.True(log.contactBegin >= 1);
        Assert.Contains(log.events, e => e.EndsWith("begin:Standing", StringComparison.Ordinal));
    }
}

/// <summary>A short upright capsule moved along a floor rests on it at any speed, its velocity reset or not.</summary>
public class CapsuleOnFloorTests
{
    /// <summary>
    /// Each step it asks for a move from the body's current position, apart from the body's own
    /// velocity, which carries the fall. With reset on, that velocity is cleared after the move is
    /// asked for, so fall speed does not build up from step to step.
    /// </summary>
    private sealed class Walker : Component
    {
        public Vector3 velocity;
        public bool reset;
        protected internal override void OnStep()
        {
            var b = Need<RigidBody>();
            b.MovePosition(b.position + velocity * Time.Delta);
            if (reset) b.velocity = Vector3.Zero;
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    [InlineData(65f, false)]
    [InlineData(65f, true)]
    [InlineData(130f, true)]
    public void A_moved_capsule_does_not_sink_into_the_floor(float speed, bool reset)
    {
        using var host = World.Host(new Vector3(0, -60, 0));
        var g = host.Game;
        // At 130 units per second the 100 steps cover 260 units, far less than the 2000 to the
        // ground's edge.
        World.Box(g, "Ground", new Vector3(0, -2, 0), new Vector3(4000, 4, 4000));
        var pig = g.CreateObject("pig");
        // The body goes on before the collider here, the reverse of Zombie. The collider's centre
        // at half its height puts the feet at the pivot, so the pig starts at its resting height
        // of 0.
        pig.Add<RigidBody>(r => { r.mass = 8; r.constraints = Constraints.FreezeRotation; });
        // Its core is shorter than the ground-contact margin of a step's travel.
        pig.Add<CapsuleCollider>(c => { c.radius = 3.2f; c.height = 7; c.center = new Vector3(0, 3.5f, 0); });
        pig.Add<Walker>(w => { w.velocity = new Vector3(speed, 0, speed * 0.3f); w.reset = reset; });
        float lowest = 0;
        for (int i = 0; i < 100; i++)
        {
            host.Steps(1);
            // Keeps the deepest dip of the whole run, so a capsule that sinks for one step and
            // recovers still fails.
            lowest = MathF.Min(lowest, pig.Position.Y);
        }
        Assert.True(lowest > -0.05f, $"sank to {lowest}");
        // The two-sided range also catches a capsule that the moves have lifted off the floor.
        Assert.InRange(pig.Position.Y, -0.05f, 0.05f);
    }

}
