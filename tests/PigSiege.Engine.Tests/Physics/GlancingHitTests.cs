using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

/// <summary>
/// A fast sphere that touches something on its way, however slightly, reports the touch on both
/// sides, even when the touch turns it aside and it no longer touches at the end of the step.
/// </summary>
public class GlancingHitTests
{
    public enum Target { Capsule, CrateSide, FenceTop }

    private const float BulletRadius = 0.9f;

    public static TheoryData<Target, float, float> Shots()
    {
        var data = new TheoryData<Target, float, float>();
        float[] speeds = [120, 200, 360, 600];
        // A standing enemy: radius 3, so any centre line within 3 + 0.9 of its axis touches it.
        foreach (float speed in speeds)
            foreach (float offset in new[] { 0f, 0.9f, 1.2f, 2f, 2.6f, 3f, 3.4f, 3.8f })
                data.Add(Target.Capsule, offset, speed);
        // A 7-unit crate: its side face ends 3.5 from the line through its middle.
        foreach (float speed in speeds)
            foreach (float offset in new[] { 3f, 3.6f, 4f, 4.3f })
                data.Add(Target.CrateSide, offset, speed);
        // A fence whose top is at height 40: shots just over the edge, also faster ones.
        foreach (float speed in new[] { 360f, 600f, 900f, 1200f })
            foreach (float above in new[] { -0.5f, 0f, 0.5f, 0.8f })
                data.Add(Target.FenceTop, above, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_bullet_that_touches_on_its_way_reports_it(Target target, float offset, float speed)
    {
        using var host = World.Host();
        var g = host.Game;
        var (hit, bullet) = Range(g, target, offset);
        bullet.Tag = "bullet";
        var bulletLog = bullet.Log();
        var hitLog = hit.Log();
        Fire(host, bullet, speed);
        host.Steps(Math.Max(8, (int)(60 / (speed * g.Time.StepLength)) + 4));

        Assert.True(hitLog.contactBegin >= 1, $"{target} at {offset} and {speed}/s: no contact on the target");
        Assert.True(bulletLog.contactBegin >= 1, $"{target} at {offset} and {speed}/s: no contact on the bullet");
        Assert.Contains(hitLog.events, e => e.EndsWith(":begin:bullet", StringComparison.Ordinal));
    }

    /// <summary>Near misses stay misses: nothing is reported for a path that never comes within touching distance.</summary>
    [Theory]
    [InlineData(Target.Capsule, 4.1f, 360f)]
    [InlineData(Target.Capsule, 4.5f, 600f)]
    [InlineData(Target.CrateSide, 4.6f, 360f)]
    [InlineData(Target.FenceTop, 1.2f, 1200f)]
    public void A_bullet_that_passes_clear_reports_nothing(Target target, float offset, float speed)
    {
        using var host = World.Host();
        var g = host.Game;
        var (hit, bullet) = Range(g, target, offset);
        var hitLog = hit.Log();
        Fire(host, bullet, speed);
        host.Steps(20);

        Assert.Equal(0, hitLog.contactBegin);
        Assert.True(bullet.Position.Z > 45, "the bullet flew on past");
    }

    /// <summary>A sphere made inside a solid collider is touching it: it hears so, rather than being pushed out of the far side unheard.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-1.8f)]
    public void A_bullet_made_inside_a_wall_hits_it(float depth)
    {
        using var host = World.Host();
        var g = host.Game;
        var wall = World.Box(g, "fence", new Vector3(0, 20, 40), new Vector3(200, 40, 4));
        var wallLog = wall.Log();
        host.Steps(1);
        var bullet = World.Ball(g, "bullet", new Vector3(0, 5, 40 + depth), BulletRadius, b => { b.mass = 0.5f; b.useGravity = false; b.continuousCollision = true; });
        bullet.Tag = "bullet";
        var bulletLog = bullet.Log();
        var body = bullet.Need<RigidBody>();
        body.AddForce(Vector3.UnitZ * (360 * body.mass / g.Time.StepLength));
        host.Steps(3);

        Assert.True(wallLog.contactBegin >= 1, "the wall heard nothing");
        Assert.True(bulletLog.contactBegin >= 1, "the bullet heard nothing");
    }

    /// <summary>The target 40 ahead and a still bullet set off from it by <paramref name="offset"/>.</summary>
    private static (SceneObject Hit, SceneObject Bullet) Range(Game g, Target target, float offset)
    {
        SceneObject hit = target switch
        {
            Target.Capsule => Enemy(g, new Vector3(0, 0, 40)),
            Target.CrateSide => World.Box(g, "crate", new Vector3(0, 3.5f, 40), new Vector3(7, 7, 7)),
            _ => World.Box(g, "fence", new Vector3(0, 20, 40), new Vector3(200, 40, 4)),
        };
        var start = target switch
        {
            Target.Capsule => new Vector3(offset, 5, 0),
            Target.CrateSide => new Vector3(offset, 3.5f, 0),
            _ => new Vector3(0, 40 + offset, 0),
        };
        var bullet = World.Ball(g, "bullet", start, BulletRadius, b => { b.mass = 0.5f; b.useGravity = false; b.continuousCollision = true; });
        return (hit, bullet);
    }

    /// <summary>One step at rest, then <paramref name="speed"/> along z in a single step's force.</summary>
    private static void Fire(HeadlessHost host, SceneObject bullet, float speed)
    {
        host.Steps(1);
        var body = bullet.Need<RigidBody>();
        body.AddForce(Vector3.UnitZ * (speed * body.mass / host.Game.Time.StepLength));
    }

    private static SceneObject Enemy(Game g, Vector3 feet)
    {
        var z = g.CreateObject("Zombie");
        z.Position = feet;
        z.Add<RigidBody>(b => { b.mass = 4; b.useGravity = false; b.constraints = Constraints.FreezeRotation; });
        z.Add<CapsuleCollider>(c => { c.radius = 3; c.height = 10; c.center = new Vector3(0, 5, 0); });
        return z;
    }
}
