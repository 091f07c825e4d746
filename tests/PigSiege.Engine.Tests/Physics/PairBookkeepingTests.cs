using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>
/// The pair list behind begin, stay and end: pairs leave by swapping the last one into their slot,
/// so the order of pairs in the list must never change what any pair hears.
/// </summary>
public class PairBookkeepingTests
{
    /// <summary>Three balls resting on one ground, created in order so their pairs are listed A, B, C.</summary>
    private static (HeadlessHost Host, SceneObject[] Balls) ThreeOnTheGround()
    {
        var host = World.Host(new Vector3(0, -20, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var balls = Enumerable.Range(0, 3)
            .Select(i => World.Ball(g, ((char)('A' + i)).ToString(), new Vector3(i * 3, 0.5f, 0)))
            .ToArray();
        foreach (var b in balls) b.Log();
        host.Steps(20);
        foreach (var b in balls) Assert.Equal(1, b.Log().contactBegin);
        return (host, balls);
    }

    private static List<int> StepsOf(PhysicsLog log, string phase) =>
        log.events.Where(e => e.Split(':')[1] == phase).Select(e => int.Parse(e.Split(':')[0])).ToList();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    public void A_collider_leaving_ends_only_its_own_pairs(int leaving, bool destroy)
    {
        var (host, balls) = ThreeOnTheGround();
        using var _ = host;
        var logs = balls.Select(b => b.Log()).ToArray();
        if (destroy) host.Game.Destroy(balls[leaving]);
        else balls[leaving].Need<SphereCollider>().Enabled = false;
        host.Steps(10);

        for (int i = 0; i < balls.Length; i++)
        {
            var log = logs[i];
            Assert.Equal(1, log.contactBegin);
            if (i == leaving) Assert.Equal(destroy ? 0 : 1, log.contactEnd); // a destroyed object hears nothing
            else
            {
                Assert.Equal(0, log.contactEnd);
                Assert.Equal(log.contactStay, StepsOf(log, "stay").Distinct().Count());
            }
        }
        Assert.Equal(2, Engine.Physics.Physics.Of(host.Game).PairCount);
    }

    [Theory]
    [InlineData(0, 1)] // the last pair is swapped into A's slot and must still hear its stay
    [InlineData(0, 2)] // the last pair is swapped into A's slot and must hear its end in the same step
    [InlineData(1, 2)]
    public void Two_pairs_ending_in_one_step_leave_the_rest_untouched(int first, int second)
    {
        var (host, balls) = ThreeOnTheGround();
        using var _ = host;
        foreach (int i in new[] { first, second })
        {
            var body = balls[i].Need<RigidBody>();
            body.WakeUp();
            body.velocity = new Vector3(0, 60, 0);
        }
        int remaining = 3 - first - second;
        long leftAt = host.Game.Time.StepCount;
        host.Steps(10);

        var ends = new[] { first, second }.Select(i => StepsOf(balls[i].Log(), "end")).ToArray();
        Assert.All(ends, e => Assert.Single(e));
        Assert.Equal(ends[0], ends[1]);
        Assert.InRange(ends[0][0], leftAt + 1, leftAt + 2);

        var stays = StepsOf(balls[remaining].Log(), "stay");
        Assert.Equal(0, balls[remaining].Log().contactEnd);
        int begin = StepsOf(balls[remaining].Log(), "begin")[0];
        Assert.Equal(Enumerable.Range(begin + 1, (int)host.Game.Time.StepCount - begin), stays);
    }

    /// <summary>
    /// A bullet flies at the ground; its sweep looks a little past this step and sees the ground
    /// before it arrives, yet the pair begins only once the bullet touches.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.03f)]
    [InlineData(20f, 0.045f)]
    [InlineData(1f, 0.03f)]
    public void A_pair_begins_when_it_touches_not_when_it_is_predicted_to(float speed, float gapAfterSteps)
    {
        using var host = World.Host();
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
        const float radius = 0.1f;
        // Three whole steps of flight, then the given gap.
        var bullet = World.Ball(g, "Bullet", new Vector3(0, radius + 3 * speed * g.Time.StepLength + gapAfterSteps, 0), radius, b =>
        {
            b.useGravity = false;
            b.continuousCollision = true;
            b.velocity = new Vector3(0, -speed, 0);
        });
        float? gapAtBegin = null;
        bullet.Log().react = (_, phase, _) => { if (phase == "begin") gapAtBegin ??= bullet.Position.Y - radius; };
        host.Steps(100);
        Assert.NotNull(gapAtBegin);
        Assert.True(gapAtBegin <= PhysicsWorld.BeginGap + 1e-3f, $"began {gapAtBegin} above the ground");
    }

    /// <summary>
    /// A capsule slides along a wall a few centimetres off it: its contacts are made ahead of the step,
    /// a little apart, so the solver can stop an approach in time; they never touch, so nothing begins.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1f, false)]
    [InlineData(0.045f, 2f, false)]
    [InlineData(0.005f, 1f, true)]
    public void A_capsule_passing_close_to_a_wall_begins_only_if_it_touches(float gap, float speed, bool begins)
    {
        using var host = World.Host();
        var g = host.Game;
        var wall = World.Box(g, "Wall", new Vector3(1.5f, 0, 0), new Vector3(1, 4, 40));
        var capsule = g.CreateObject("Zombie");
        capsule.Position = new Vector3(0.5f - gap, 0, -10);
        capsule.Add<CapsuleCollider>();
        capsule.Add<RigidBody>(b => { b.useGravity = false; b.constraints = Constraints.FreezeRotation; b.velocity = new Vector3(0, 0, speed); });
        var log = capsule.Log();
        wall.Log();
        host.Steps(30);
        Assert.Equal(begins ? 1 : 0, log.contactBegin);
        Assert.Equal(begins ? 1 : 0, wall.Log().contactBegin);
    }

    /// <summary>A body swept onto the ground comes to rest exactly on it, where no contact is reported.</summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(12f, false)]
    [InlineData(40f, false)]
    public void A_fast_box_that_lands_begins_touching_the_ground(float speed, bool gravity)
    {
        using var host = World.Host(gravity ? new Vector3(0, -10, 0) : Vector3.Zero);
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
        var box = g.CreateObject("Crate");
        box.Position = new Vector3(0, 1.5f, 0);
        box.Add<BoxCollider>(c => c.size = new Vector3(1, 0.2f, 1));
        box.Add<RigidBody>(b => { b.constraints = Constraints.FreezeRotation; b.velocity = new Vector3(0, -speed, 0); });
        var log = box.Log();
        host.Steps(40);
        Assert.Equal(0.1f, box.Position.Y, 2);
        Assert.Equal(1, log.contactBegin);
        Assert.Equal(0, log.contactEnd);
        Assert.True(log.contactStay > 20, $"stays: {log.contactStay}");
    }

    /// <summary>
    /// Pairs are stored lower collider id first, while Jitter2 reports them in the order of its own
    /// shape ids; a collider whose shape was rebuilt (moved off its body's centre) comes out reversed.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Each_side_gets_the_normal_pointing_at_itself(bool wallFirst, bool rebuildWall)
    {
        using var host = World.Host();
        var g = host.Game;
        SceneObject wall = null!, ball = null!;
        void MakeWall() => wall = World.Box(g, "Wall", new Vector3(5, 0, 0), new Vector3(1, 10, 10));
        void MakeBall() => ball = World.Ball(g, "Ball", Vector3.Zero, 0.5f, b => b.velocity = new Vector3(10, 0, 0));
        if (wallFirst) { MakeWall(); MakeBall(); }
        else { MakeBall(); MakeWall(); }
        host.Steps(1);
        if (rebuildWall)
        {
            wall.Need<BoxCollider>().center = new Vector3(0, 0.5f, 0);
            host.Steps(1);
        }
        Contact ballBegin = default, wallBegin = default;
        ball.Log().react = (l, phase, _) => { if (phase == "begin") ballBegin = l.lastContact; };
        wall.Log().react = (l, phase, _) => { if (phase == "begin") wallBegin = l.lastContact; };
        host.Steps(40);

        Assert.Equal(1, ball.Log().contactBegin);
        Assert.True(ball.Log().lastContact.Normal.X < -0.99f, $"from the wall towards the ball: {ball.Log().lastContact.Normal}");
        Assert.True(wall.Log().lastContact.Normal.X > 0.99f, $"from the ball towards the wall: {wall.Log().lastContact.Normal}");
        Assert.True(ballBegin.Normal.X < -0.99f && wallBegin.Normal.X > 0.99f);
        Assert.True(ballBegin.RelativeVelocity.X < -5, $"the wall comes at the ball: {ballBegin.RelativeVelocity}");
        Assert.True(wallBegin.RelativeVelocity.X > 5, $"the ball comes at the wall: {wallBegin.RelativeVelocity}");
    }
}

public class TriggerOverlapTests
{
    /// <summary>A trigger ball of radius 1 and a small ball whose bounding boxes overlap in every case.</summary>
    [Theory]
    [InlineData(0.7f, 0f, true)]
    [InlineData(0.8f, 0.8f, true)]   // 1.13 apart, radii add up to 1.2
    [InlineData(0.9f, 0.9f, false)]  // boxes overlap at the corner, the balls do not
    [InlineData(0.75f, 0.75f, false, 0.75f)]
    public void A_trigger_reports_only_shapes_that_really_overlap(float x, float y, bool reported, float z = 0)
    {
        using var host = World.Host();
        var g = host.Game;
        var trigger = g.CreateObject("Zone");
        trigger.Add<SphereCollider>(c => { c.radius = 1; c.isTrigger = true; });
        var ball = World.Ball(g, "Ball", new Vector3(x, y, z), 0.2f);
        trigger.Log();
        ball.Log();
        host.Steps(5);
        Assert.Equal(reported ? 1 : 0, trigger.Log().triggerBegin);
        Assert.Equal(reported ? 1 : 0, ball.Log().triggerBegin);
    }

    [Fact]
    public void A_trigger_does_not_report_the_colliders_of_its_own_body()
    {
        using var host = World.Host();
        var g = host.Game;
        var pig = World.Ball(g, "Pig", Vector3.Zero, 0.5f);
        var reach = g.CreateObject("Reach", pig);
        reach.Add<SphereCollider>(c => { c.radius = 2; c.isTrigger = true; });
        World.Ball(g, "Stranger", new Vector3(1, 0, 0), 0.3f);
        reach.Log();
        pig.Log();
        host.Steps(5);
        Assert.Equal(["Stranger"], reach.Log().events.Select(e => e.Split(':')[2]).Distinct());
        Assert.DoesNotContain(pig.Log().events, e => e.EndsWith(":Pig") || e.EndsWith(":Reach"));
    }

    /// <summary>Two overlapping triggers meet once when a body carries at least one of them.</summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void Two_triggers_meet_once(bool firstHasBody, bool secondHasBody, int begins)
    {
        using var host = World.Host();
        var g = host.Game;
        SceneObject Zone(string name, float x, bool body)
        {
            var o = g.CreateObject(name);
            o.Position = new Vector3(x, 0, 0);
            o.Add<SphereCollider>(c => { c.radius = 1; c.isTrigger = true; });
            if (body) o.Add<RigidBody>(b => b.isKinematic = true);
            return o;
        }
        var a = Zone("First", 0, firstHasBody);
        var b = Zone("Second", 1.5f, secondHasBody);
        a.Log();
        b.Log();
        host.Steps(5);
        Assert.Equal(begins, a.Log().triggerBegin);
        Assert.Equal(begins, b.Log().triggerBegin);
        Assert.Equal(begins * 4, a.Log().triggerStay);
        if (begins > 0) Assert.EndsWith(":Second", a.Log().events[0]);

        b.Position = new Vector3(10, 0, 0);
        host.Steps(2);
        Assert.Equal(begins, a.Log().triggerEnd);
        Assert.Equal(begins, b.Log().triggerEnd);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Layers_that_ignore_each_other_do_not_trigger(bool ignore, int begins)
    {
        using var host = World.Host();
        var g = host.Game;
        if (ignore) Engine.Physics.Physics.Of(g).IgnoreLayerCollision(8, 9);
        var zone = World.Box(g, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.Layer = 8;
        var ball = World.Ball(g, "Ball", Vector3.Zero, 0.3f);
        ball.Layer = 9;
        zone.Log();
        ball.Log();
        host.Steps(5);
        Assert.Equal(begins, zone.Log().triggerBegin);
        Assert.Equal(begins, ball.Log().triggerBegin);
    }
}
