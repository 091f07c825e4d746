using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

public class FastBodyTests
{
    public enum Target { ThinWall, Enemy, Ground }

    /// <summary>A bullet is pushed by one step of force to about 1000 units per second, as the gun does.</summary>
    [Theory]
    [InlineData(Target.ThinWall, 1000f)]
    [InlineData(Target.ThinWall, 600f)]
    [InlineData(Target.Enemy, 1000f)]
    [InlineData(Target.Ground, 1000f)]
    public void A_bullet_at_full_speed_is_stopped_and_touches(Target target, float speed)
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        SceneObject hit;
        Vector3 direction;
        switch (target)
        {
            case Target.ThinWall:
                hit = World.Box(g, "Wall", new Vector3(0, 1, 30), new Vector3(20, 20, 0.2f));
                direction = Vector3.UnitZ;
                break;
            case Target.Enemy:
                hit = g.CreateObject("Zombie");
                hit.Position = new Vector3(0, 1, 30);
                hit.Add<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 3; });
                hit.Add<RigidBody>(b => { b.mass = 80; b.useGravity = false; b.constraints = Constraints.FreezeRotation; });
                direction = Vector3.UnitZ;
                break;
            default:
                hit = World.Box(g, "Ground", new Vector3(0, -30, 0), new Vector3(100, 0.5f, 100));
                direction = -Vector3.UnitY;
                break;
        }
        var bullet = World.Ball(g, "bullet", new Vector3(0, 1, 0), 0.1f, b => b.mass = 0.2f);
        bullet.Tag = "bullet";
        var bulletLog = bullet.Log();
        var hitLog = hit.Log();
        float half = target switch { Target.Ground => 0.25f, Target.Enemy => 0.5f, _ => 0.1f };
        float Gap() => Vector3.Dot(hit.Position - bullet.Position, direction) - half - 0.1f;
        float gapAtBegin = float.NaN;
        Contact beginContact = default, hitBegin = default;
        bulletLog.react = (l, phase, _) => { if (phase == "begin") { gapAtBegin = Gap(); beginContact = l.lastContact; } };
        hitLog.react = (l, phase, _) => { if (phase == "begin") hitBegin = l.lastContact; };
        host.Steps(1);

        var body = bullet.Need<RigidBody>();
        body.AddForce(direction * (speed * body.mass / g.Time.StepLength));
        host.Steps(1);
        Assert.InRange(body.velocity.Length(), speed * 0.97f, speed * 1.03f);
        host.Steps(9);

        // It never got past the near face of what it hit (the enemy is shoved along a little), and it said so.
        Assert.InRange(Gap(), -0.01f, 2f);
        Assert.Equal(1, bulletLog.contactBegin);
        Assert.Equal(1, hitLog.contactBegin);
        Assert.Contains(hitLog.events, e => e.EndsWith("begin:bullet", StringComparison.Ordinal));
        // The hit is told within two steps of the one that carried the bullet there.
        int begin = int.Parse(bulletLog.events[0].Split(':')[0]);
        Assert.InRange(begin, 3, 5);
        // The sweep predicted the hit a step earlier, from far away; only touching counts as a begin.
        Assert.InRange(gapAtBegin, -0.05f, 0.05f);
        // The bullet hears where the hit came from and how fast it flew into it.
        Assert.True(Vector3.Dot(beginContact.Normal, direction) < -0.9f, $"normal {beginContact.Normal}");
        Assert.True(Vector3.Dot(beginContact.RelativeVelocity, direction) < -speed * 0.5f, $"relative velocity {beginContact.RelativeVelocity}");
        Assert.True(Vector3.Dot(hitBegin.Normal, direction) > 0.9f, $"normal on the side that was hit: {hitBegin.Normal}");
    }

    [Fact]
    public void A_slow_sphere_is_not_swept_and_a_fast_one_is()
    {
        using var host = World.Host();
        var g = host.Game;
        var body = World.Ball(g, "b", Vector3.Zero, 0.5f).Need<RigidBody>();
        body.velocity = new Vector3(0, 0, 10);
        host.Steps(1);
        Assert.False(body.Swept);
        body.velocity = new Vector3(0, 0, 100);
        host.Steps(1);
        Assert.True(body.Swept);
        body.velocity = new Vector3(0, 0, 1);
        host.Steps(1);
        Assert.False(body.Swept);
        body.continuousCollision = true;
        Assert.True(body.Swept);
    }
}
