/*
 * Checks what objects hear when colliders touch, overlap and part, and that a whole scene replays
 * identically. A test builds a scene in a host, attaches logs with Log(), runs steps and then
 * reads the logs' counters and their event list, whose entries have the form step:phase:other.
 * Solid contacts use the phases begin, stay and end; triggers use tbegin, tstay and tend. A log's
 * react hook runs inside the callback, which lets a test copy a contact, remove objects or throw
 * at that very moment. Steps last 0.02 s.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

public class ContactTests
{
    public enum Kind { Static, Kinematic, Dynamic }

    /// <summary>
    /// A ball approaches a box along x, stays against (or inside) it for a while and retreats. The
    /// ball is moved by physics moves (or by its transform when it has no body); the box is static,
    /// kinematic or dynamic and may be a trigger.
    /// </summary>
    [Theory]
    [InlineData(Kind.Dynamic, Kind.Static, false, true)]
    [InlineData(Kind.Dynamic, Kind.Kinematic, false, true)]
    [InlineData(Kind.Dynamic, Kind.Dynamic, false, true)]
    [InlineData(Kind.Kinematic, Kind.Dynamic, false, true)]
    [InlineData(Kind.Kinematic, Kind.Static, false, false)]   // nothing to push: no contact
    [InlineData(Kind.Kinematic, Kind.Kinematic, false, false)]
    [InlineData(Kind.Dynamic, Kind.Static, true, true)]
    [InlineData(Kind.Kinematic, Kind.Static, true, true)]     // a body on one side is enough for a trigger
    [InlineData(Kind.Static, Kind.Kinematic, true, true)]
    [InlineData(Kind.Static, Kind.Static, true, false)]       // no body on either side
    public void Approach_touch_and_retreat(Kind ball, Kind box, bool boxIsTrigger, bool reported)
    {
        using var host = World.Host();
        var g = host.Game;
        var target = World.Box(g, "Box", new Vector3(0, 0, 0), new Vector3(2, 2, 2), boxIsTrigger);
        // With everything frozen, a dynamic box holds its place while the ball presses on it, so
        // the contact lasts as long as the ball is kept there.
        if (box != Kind.Static)
            target.Add<RigidBody>(b => { b.isKinematic = box == Kind.Kinematic; b.constraints = Constraints.FreezeAll; });
        var mover = World.Ball(g, "Ball", new Vector3(-5, 0, 0), 0.5f);
        var body = mover.Need<RigidBody>();
        // World.Ball brings a body along, so the case without one has to destroy it. The step
        // below lets that happen before the logs are attached.
        if (ball == Kind.Static) g.Destroy(body);
        else
        {
            body.isKinematic = ball == Kind.Kinematic;
            // Only x is left free: pressing against the box can neither push the ball sideways nor
            // set it rolling.
            body.constraints = Constraints.FreezeRotation | Constraints.FreezePositionY | Constraints.FreezePositionZ;
        }
        host.Steps(1);
        var ballLog = mover.Log();
        var boxLog = target.Log();

        // Trigger boxes are entered; solid ones are pressed against (their face is at x = -1).
        float deepest = boxIsTrigger ? -0.5f : -1.45f;
        void MoveTo(float x)
        {
            if (ball == Kind.Static) mover.Position = new Vector3(x, 0, 0);
            else body.MovePosition(new Vector3(x, 0, 0));
            host.Steps(1);
        }
        for (int i = 1; i <= 10; i++) MoveTo(-5 + (deepest + 5) * i / 10f);
        for (int i = 0; i < 20; i++) MoveTo(deepest);
        for (int i = 1; i <= 10; i++) MoveTo(deepest - 5 * i / 10f);
        host.Steps(5);

        foreach (var log in new[] { ballLog, boxLog })
        {
            string begin = boxIsTrigger ? "tbegin" : "begin", stay = boxIsTrigger ? "tstay" : "stay", end = boxIsTrigger ? "tend" : "end";
            if (!reported)
            {
                Assert.Empty(log.events);
                continue;
            }
            Assert.Equal(1, log.Count(begin));
            Assert.Equal(1, log.Count(end));
            // The hold alone gives about 20 stays. A trigger adds a few: at 0.45 per move the ball
            // first overlaps on the eighth, at x = -1.4, and one move into the retreat, at -1, it
            // is still inside. The range leaves room for both.
            Assert.InRange(log.Count(stay), 18, 32);
            // The three phases must account for the whole log, so an entry of another kind fails
            // here.
            Assert.Equal(log.Count(begin) + log.Count(stay) + log.Count(end), log.events.Count);
            Assert.Contains(begin, log.events[0]);
            Assert.Contains(end, log.events[^1]);
            // Stays come once per step, between the begin and the end.
            var steps = log.events.Select(e => int.Parse(e.Split(':')[0])).ToList();
            Assert.Equal(steps.Count, steps.Distinct().Count());
            // The step numbers must run on without a gap, for example 9, 10, 11; a contact that
            // flickered for one step would show up here.
            Assert.Equal(Enumerable.Range(steps[0], steps.Count), steps);
        }
        if (reported)
        {
            Assert.EndsWith(":Box", ballLog.events[0]);
            Assert.EndsWith(":Ball", boxLog.events[0]);
        }
    }

    [Fact]
    public void Contact_tells_each_side_about_the_other_with_its_normal_and_relative_velocity()
    {
        using var host = World.Host();
        var g = host.Game;
        var wall = World.Box(g, "Wall", new Vector3(5, 0, 0), new Vector3(1, 10, 10));
        wall.Tag = "Wall";
        wall.Layer = 9;
        var ball = World.Ball(g, "Ball", Vector3.Zero, 0.5f, b => b.velocity = new Vector3(10, 0, 0));
        var ballLog = ball.Log();
        var wallLog = wall.Log();
        // The wall's face is at x = 4.5, so the ball touches with its centre at 4. At 0.2 per step
        // that takes about 20 steps, half of what is run.
        host.Steps(40);

        Assert.Equal(1, ballLog.contactBegin);
        var c = ballLog.lastContact;
        Assert.Same(wall.Get<BoxCollider>(), c.Collider);
        Assert.Equal("Wall", c.Tag);
        Assert.Equal("Wall", c.Name);
        Assert.Equal(9, c.Layer);
        Assert.Null(c.Body);
        Assert.True(c.Normal.X < -0.99f, $"normal from the wall towards the ball: {c.Normal}");
        Assert.InRange(c.Point.X, 4.4f, 4.6f);
        Assert.Equal(1, wallLog.contactBegin);
        // The normal points towards the side being told: -x for the ball, +x for the wall. Body
        // also names the other side, so it is null for the ball, as the wall has none.
        Assert.True(wallLog.lastContact.Normal.X > 0.99f);
        Assert.Same(ball.Need<RigidBody>(), wallLog.lastContact.Body);
    }

    [Fact]
    public void Impact_speed_is_in_the_begin_contact()
    {
        using var host = World.Host();
        var g = host.Game;
        var wall = World.Box(g, "Wall", new Vector3(5, 0, 0), new Vector3(1, 10, 10));
        var ball = World.Ball(g, "Ball", Vector3.Zero, 0.5f, b => b.velocity = new Vector3(10, 0, 0));
        Contact? begin = null;
        var log = ball.Log();
        // The contact is copied inside the begin callback, so that what is checked is the impact
        // itself and not a later contact with a slower ball.
        log.react = (l, phase, _) => { if (phase == "begin") begin = l.lastContact; };
        host.Steps(40);
        Assert.NotNull(begin);
        // The velocity is the other side's minus one's own: a still wall against a ball flying at
        // 10 gives 0 - 10 = -10.
        Assert.InRange(begin.Value.RelativeVelocity.X, -10.5f, -9f);
    }

    [Fact]
    public void A_heavy_box_resting_on_the_ground_stays_in_contact_while_asleep()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(200, 2, 200));
        var crate = World.Box(g, "Crate", new Vector3(0, 6, 0), new Vector3(10, 10, 10));
        var body = crate.Add<RigidBody>(b => b.mass = 50);
        var log = crate.Log();
        // The crate's underside starts 1 above the ground, and at a gravity of 30 it falls for
        // about 0.26 s, or 13 steps. Nearly all the rest of the 300 steps must be stays, which the
        // lower bound of 270 allows for.
        host.Steps(300);
        Assert.Equal(1, log.contactBegin);
        Assert.Equal(0, log.contactEnd);
        Assert.True(body.IsSleeping);
        Assert.InRange(log.contactStay, 300 - 30, 300);
        Assert.InRange(crate.Position.Y, 4.9f, 5.05f);
        // Once asleep, every step is still a stay.
        int stays = log.contactStay;
        host.Steps(20);
        Assert.Equal(stays + 20, log.contactStay);
    }

    [Fact]
    public void Child_trigger_of_a_body_reports_to_its_own_object_and_the_body_object()
    {
        using var host = World.Host();
        var g = host.Game;
        var wall = World.Box(g, "Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        var pig = g.CreateObject("Pig");
        pig.Add<CapsuleCollider>();
        var body = pig.Add<RigidBody>(b => b.constraints = Constraints.FreezeRotation);
        var preview = g.CreateObject("Preview", pig);
        preview.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        preview.Add<BoxCollider>(c => { c.size = new Vector3(2, 2, 1); c.isTrigger = true; });
        var pigLog = pig.Log();
        var previewLog = preview.Log();
        var wallLog = wall.Log();
        host.Steps(1);
        Assert.Same(body, preview.Get<BoxCollider>()!.attachedRigidbody);

        body.velocity = new Vector3(0, 0, 10);
        host.Steps(50); // the preview reaches the wall after about 0.75 s, the pig stops against it a little later

        Assert.Equal(1, previewLog.triggerBegin);
        Assert.Equal(1, pigLog.triggerBegin);
        Assert.EndsWith(":Wall", previewLog.events[0]);
        // The pig's log also holds its own solid contact with the wall, so the trigger entry is
        // searched for by its ending, not taken by position.
        Assert.Contains(pigLog.events, e => e.EndsWith("tbegin:Wall", StringComparison.Ordinal));
        Assert.Equal(1, wallLog.triggerBegin);
        Assert.Contains(wallLog.events, e => e.EndsWith("tbegin:Preview", StringComparison.Ordinal));
        // Each side is told which of its colliders overlaps: the pig hears it as the preview's, not its own.
        Assert.All(pigLog.triggerSelves, s => Assert.Equal("Preview", s));
        Assert.All(previewLog.triggerSelves, s => Assert.Equal("Preview", s));
        Assert.All(wallLog.triggerSelves, s => Assert.Equal("Wall", s));
        Assert.NotEmpty(pigLog.triggerSelves);
        // TriggerSelf names a collider only for the length of a callback; between steps it is
        // null.
        Assert.Null(g.TriggerSelf);
        // The trigger moved with the body: it is where the pig's frame puts it.
        Assert.Equal(pig.Position.Z + 1.5f, preview.Position.Z, 3);
        // The pig itself bumps into the wall; the preview pushes nothing.
        Assert.Equal(1, pigLog.contactBegin);
        Assert.Equal(0, previewLog.contactBegin);

        body.velocity = new Vector3(0, 0, -10);
        // Thirty steps back at 10 units per second are 6 units, enough to pull the preview clear
        // of the wall.
        host.Steps(30);
        Assert.Equal(1, previewLog.triggerEnd);
        Assert.Equal(1, pigLog.triggerEnd);
        Assert.Equal(1, wallLog.triggerEnd);
    }

    [Fact]
    public void Collider_switched_to_trigger_mid_contact_ends_the_contact_then_begins_a_trigger()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        var zombie = g.CreateObject("Zombie");
        zombie.Position = new Vector3(0, 1.5f, 0);
        var capsule = zombie.Add<CapsuleCollider>(c => c.height = 3);
        zombie.Add<RigidBody>(b => b.constraints = Constraints.FreezeRotation);
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var log = zombie.Log();
        host.Steps(20);
        Assert.Equal(1, log.contactBegin);
        Assert.True(log.contactStay > 10);

        // Dying: the capsule becomes a trigger, the body stops falling.
        capsule.isTrigger = true;
        var body = zombie.Need<RigidBody>();
        body.useGravity = false;
        // This replaces the earlier constraints, so the rotation is no longer frozen and y is
        // still free. What keeps the body from sinking through the ground, now that nothing solid
        // holds it up, is that gravity is off.
        body.constraints = Constraints.FreezePositionX | Constraints.FreezePositionZ;
        host.Steps(1);
        // The leading colon matters: ":end:" does not match an entry with "tend". Both entries
        // must come from the single step just run, the end ahead of the new begin.
        int end = log.events.FindIndex(e => e.Contains(":end:Ground", StringComparison.Ordinal));
        int begin = log.events.FindIndex(e => e.Contains(":tbegin:Ground", StringComparison.Ordinal));
        Assert.True(end >= 0 && begin > end, string.Join(", ", log.events));
        host.Steps(10);
        Assert.Equal(1, log.contactEnd);
        Assert.Equal(1, log.triggerBegin);
        // The tbegin came in the step before, so the ten steps since then give exactly one stay
        // apiece.
        Assert.Equal(10, log.triggerStay);

        // And back: the overlap ends, solid contact begins again.
        capsule.isTrigger = false;
        host.Steps(2);
        Assert.Equal(1, log.triggerEnd);
        Assert.Equal(2, log.contactBegin);
    }

    [Fact]
    public void A_bullet_through_a_dead_zombie_makes_no_contact()
    {
        using var host = World.Host();
        var g = host.Game;
        var zombie = g.CreateObject("Zombie");
        zombie.Add<CapsuleCollider>(c => { c.radius = 1; c.height = 4; c.isTrigger = true; });
        zombie.Add<RigidBody>(b => { b.useGravity = false; b.constraints = Constraints.FreezePositionX | Constraints.FreezePositionZ; });
        var bullet = World.Ball(g, "bullet", new Vector3(-10, 0, 0), 0.1f, b => b.velocity = new Vector3(50, 0, 0));
        var log = bullet.Log();
        // At 50 units per second the bullet moves 1 per step and covers 25, from x = -10 to 15.
        // The overlap is about 2.2 wide, so at least one step ends inside it.
        host.Steps(25);
        Assert.Equal(0, log.contactBegin);
        Assert.Equal(1, log.triggerBegin);
        Assert.True(bullet.Position.X > 10);
    }

    [Fact]
    public void Disabling_a_collider_or_deactivating_an_object_ends_its_contacts()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        var ground = World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var a = World.Ball(g, "A", new Vector3(-5, 0.5f, 0));
        var b = World.Ball(g, "B", new Vector3(5, 0.5f, 0));
        var groundLog = ground.Log();
        host.Steps(10);
        Assert.Equal(2, groundLog.contactBegin);

        a.Get<SphereCollider>()!.Enabled = false;
        b.SetActive(false);
        host.Steps(1);
        Assert.Equal(2, groundLog.contactEnd);
        Assert.Contains(groundLog.events, e => e.EndsWith("end:A", StringComparison.Ordinal));
        Assert.Contains(groundLog.events, e => e.EndsWith("end:B", StringComparison.Ordinal));
        // The deactivated object hears nothing while inactive.
        Assert.Equal(0, b.Log().contactEnd);
        host.Steps(5);
        Assert.Equal(2, groundLog.contactEnd);
        // The counter must agree with the stay entries written to the event list.
        Assert.Equal(0, groundLog.contactStay - groundLog.events.Count(e => e.Contains(":stay:", StringComparison.Ordinal)));

        b.SetActive(true);
        host.Steps(2);
        // Only B comes back, since A's collider is still disabled: the two begins from the start
        // plus one new one.
        Assert.Equal(3, groundLog.contactBegin);
    }

    [Theory]
    [InlineData(false, false, 4)]
    [InlineData(false, true, 4)]  // destruction waits for the frame's end: every ball touched the ground first
    [InlineData(true, false, 4)]
    [InlineData(true, true, 1)]   // the first ball's callback took the ground away before the others heard
    public void Destroying_or_deactivating_inside_a_callback_is_safe(bool deactivate, bool removeGround, int begins)
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        var ground = World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var balls = Enumerable.Range(0, 4).Select(i => World.Ball(g, "Ball" + i, new Vector3(i * 3, 0.6f, 0))).ToList();
        var logs = balls.Select(b => b.Log()).ToList();
        foreach (var ball in balls)
        {
            ball.Log().react = (log, phase, other) =>
            {
                if (phase != "begin") return;
                // The victim is either the ground, as the other side of the contact, or the ball
                // that is hearing about it. SetActive(false) works at once, in the middle of the
                // callbacks, while Destroy leaves the object in place until the frame's end.
                var victim = removeGround ? other.Object : log.Object;
                if (deactivate) victim.SetActive(false);
                else g.Destroy(victim);
            };
        }
        host.Steps(10);
        Assert.Equal(0, g.ExceptionCount);
        Assert.Equal(0, g.Log.ErrorCount);
        Assert.Equal(begins, logs.Sum(l => l.contactBegin));
        // By the step after the begin, the ball or the ground is gone from the world, so no
        // contact lives long enough for a stay.
        Assert.All(logs, l => Assert.Equal(0, l.contactStay));
        if (removeGround)
        {
            // Every ball that heard a begin hears the end; the others hear nothing.
            Assert.Equal(begins, logs.Sum(l => l.contactEnd));
            host.Steps(20);
            Assert.All(balls, b => Assert.True(b.Position.Y < -0.5f, $"{b.Name} should fall: {b.Position}"));
        }
        else Assert.All(logs, l => Assert.Equal(0, l.contactEnd)); // gone or inactive: they hear nothing more
        host.Steps(10);
        Assert.Equal(0, g.ExceptionCount);
        // Removing one side must also drop the pair itself; one left behind would still be counted
        // here.
        Assert.Equal(0, Engine.Physics.Physics.Of(g).PairCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var ball = World.Ball(g, "Ball", new Vector3(0, 0.6f, 0));
        // The throwing log is added before the second one on the same ball, so the second hears
        // its begin only if the exception is caught per listener. The message is just a text to
        // look for in the game's log.
        ball.Add<PhysicsLog>().react = (_, _, _) => throw new MissingContentException("not found: DropRate/Scores");
        var second = ball.Add<PhysicsLog>();
        host.Steps(10);
        Assert.Equal(1, second.contactBegin);
        Assert.True(g.Log.Contains("not found: DropRate/Scores"));
    }

    [Fact]
    public void Templates_and_their_copies_carry_bodies_and_colliders()
    {
        using var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var template = g.CreateTemplate("bullet");
        template.Add<SphereCollider>(c => c.radius = 0.25f);
        template.Add<RigidBody>(b => { b.mass = 0.5f; b.continuousCollision = true; });
        host.Steps(2);
        // Only the ground counts: a template's own collider stays out of the world, even after
        // steps have run.
        Assert.Equal(1, Engine.Physics.Physics.Of(g).ColliderCount);

        var a = g.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var b = g.Instantiate(template, new Vector3(5, 3, 0), Quaternion.Identity);
        // The ground and the two copies make 3. No step is run in between, so copies enter the
        // world as soon as they are made.
        Assert.Equal(3, Engine.Physics.Physics.Of(g).ColliderCount);
        Assert.Equal(0.5f, b.Need<RigidBody>().mass);
        a.Need<RigidBody>().AddImpulse(new Vector3(0, 0, 5));
        // The impulse gives 5 / 0.5 = 10 units per second along z, and the fall from 3 to 0.25
        // takes about 0.52 s, so the first copy is some 5.2 away when it lands. The second stays
        // at z = 0, which shows that the copies do not share a body.
        host.Steps(60);
        Assert.Equal(0.25f, a.Position.Y, 1);
        Assert.Equal(0.25f, b.Position.Y, 1);
        Assert.True(a.Position.Z > 5);
        Assert.Equal(0f, b.Position.Z, 1);
        g.Destroy(a);
        host.Steps(1);
        Assert.Equal(2, Engine.Physics.Physics.Of(g).ColliderCount);
        Assert.Equal(1, Engine.Physics.Physics.Of(g).BodyCount);
    }
}

/// <summary>
/// Plays one crowded scene twice in separate hosts and demands the same callbacks in the same order
/// and the same final positions, with the world's Deterministic setting off and on. Runs are
/// compared only within one setting, not across the two.
/// </summary>
public class ReplayTests
{
    /// <summary>A small brawl: balls and capsules thrown at each other and at walls, every callback journaled.</summary>
    private static (List<string> Journal, List<Vector3> Poses) Brawl(bool deterministic)
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        var world = Engine.Physics.Physics.Of(g);
        world.Deterministic = deterministic;
        var journal = new List<string>();
        // All logs write into this one list, so it also records the order of callbacks between
        // different objects, which separate lists would lose.
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(60, 2, 60)).Log().events = journal;
        World.Box(g, "Wall", new Vector3(0, 2, 12), new Vector3(20, 4, 1)).Log().events = journal;
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var o = i % 2 == 0
                ? World.Ball(g, "Ball" + i, new Vector3(i - 6, 1 + i % 3, 0), 0.5f)
                : g.CreateObject("Capsule" + i);
            if (i % 2 == 1)
            {
                o.Position = new Vector3(i - 6, 3, 2);
                o.Add<CapsuleCollider>();
                o.Add<RigidBody>();
            }
            o.Log().events = journal;
            // The speed along x is the opposite of the starting x, so the bodies converge: number
            // 0 starts at -6 and flies at 6, number 11 starts at 5 and flies at -5. Along z they
            // get 3, 8, 13 or 18, so they reach the wall at different times.
            o.Need<RigidBody>().velocity = new Vector3(6 - i, 4, 3 + i % 4 * 5);
            bodies.Add(o);
        }
        host.Steps(150);
        // ToList reads the positions now, while the host is still alive; a lazy query would run
        // only after the using has disposed it.
        return (journal, bodies.Select(b => b.Position).ToList());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_game_plays_out_the_same_way_twice(bool deterministic)
    {
        var first = Brawl(deterministic);
        var second = Brawl(deterministic);
        // Two empty journals would be equal too, so the scene must first prove that it makes
        // enough contacts to compare.
        Assert.True(first.Journal.Count > 50, $"the brawl should make contacts: {first.Journal.Count}");
        Assert.Equal(first.Journal, second.Journal);
        // Positions are compared exactly, without a tolerance: a difference in the last bit
        // already counts as another outcome.
        Assert.Equal(first.Poses, second.Poses);
    }
}
