/*
 * Feeds finite but out-of-range values and escaping bodies into small headless worlds, then checks
 * positions, speeds and the log. Each test builds its own host, places objects through the World
 * helpers, lets some steps run and only then asserts, because the effects are looked for after a
 * step. The first two tests set values through the colliders and bodies, the third moves a
 * transform directly, and the last two let gravity carry a body past FallLimit, with and without a
 * Fell handler. Warning and entry counts are checked along with the motion, so a message repeated
 * on each step fails a test.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Physics;

using Input = PigSiege.Engine.Input.Input;

/// <summary>
/// Finite but absurd values are refused like NaN ones, a body flung out of the world comes back to
/// where it last was inside it, and a body falling below the level is dealt with once and told once.
/// </summary>
public class HugeValueTests
{
    /// <summary>
    /// Picks the setter or call that gets the value in the switch below. Being nested, it hides the
    /// namespace alias of the same name inside this class.
    /// </summary>
    public enum Input { Velocity, AngularVelocity, Force, Impulse, Move, BoxSize, SphereRadius, Center }

    [Theory]
    [InlineData(Input.Velocity, 1e20f)]
    [InlineData(Input.Velocity, -3e6f)]
    [InlineData(Input.AngularVelocity, 1e20f)]
    [InlineData(Input.Force, 1e30f)]
    [InlineData(Input.Force, -1e12f)]
    [InlineData(Input.Impulse, 1e20f)]
    [InlineData(Input.Move, 1e20f)]
    [InlineData(Input.BoxSize, 1e20f)]
    [InlineData(Input.SphereRadius, 1e12f)]
    [InlineData(Input.Center, 1e20f)]
    public void A_huge_value_is_refused_logged_once_and_touches_nobody(Input input, float value)
    {
        using var host = World.Host();
        var g = host.Game;
        var ball = World.Ball(g, "ball", new Vector3(0, 0, 0), 0.5f);
        var body = ball.Need<RigidBody>();
        var neighbour = World.Ball(g, "neighbour", new Vector3(2, 0, 0), 0.5f).Need<RigidBody>();
        var crate = World.Box(g, "crate", new Vector3(0, 0, 6), Vector3.One);
        host.Steps(1);
        // A small known speed, so the ball should only drift a little while the bad values are
        // refused.
        body.velocity = new Vector3(1, 0, 0);
        var huge = new Vector3(value, 0, 0);
        // Three attempts with a step after each: a warning per attempt would make the count 3
        // instead of 1.
        for (int i = 0; i < 3; i++)
        {
            switch (input)
            {
                case Input.Velocity: body.velocity = huge; break;
                case Input.AngularVelocity: body.angularVelocity = huge; break;
                case Input.Force: body.AddForce(huge); break;
                case Input.Impulse: body.AddImpulse(huge); break;
                case Input.Move: body.MovePosition(huge); break;
                case Input.BoxSize: crate.Need<BoxCollider>().size = new Vector3(1, value, 1); break;
                case Input.SphereRadius: ball.Need<SphereCollider>().radius = value; break;
                case Input.Center: ball.Need<SphereCollider>().center = huge; break;
            }
            host.Steps(1);
        }
        host.Steps(3);

        Assert.Equal(1, g.Log.WarningCount);
        Assert.True(g.Log.Contains("ignored a value that is not a finite number or is out of bounds"));
        // The ranges allow for slow drift from 0 and 2, but not for a jump by the huge value or a
        // hard push from an overgrown collider.
        Assert.InRange(ball.Position.Length(), 0f, 1f);
        Assert.InRange(neighbour.position.Length(), 1f, 3f);
        Assert.True(neighbour.velocity.Length() < 10, $"the neighbour moves at {neighbour.velocity}");
        Assert.True(body.angularVelocity.Length() < 10);
    }

    [Fact]
    public void Values_a_game_really_uses_are_taken()
    {
        using var host = World.Host();
        var g = host.Game;
        var body = World.Ball(g, "bullet", Vector3.Zero, 0.9f, b => b.mass = 0.5f).Need<RigidBody>();
        host.Steps(1);
        body.AddForce(new Vector3(0, 0, 11000));
        // The impulse takes 50 / 0.5 = 100 off the speed, and the force adds 11000 / 0.5 = 22000
        // per second, or 440 over a step of 0.02. That leaves about 340, inside the range below.
        body.AddImpulse(new Vector3(0, 0, -5000 * 0.01f));
        host.Steps(1);
        Assert.Equal(0, g.Log.WarningCount);
        Assert.InRange(body.velocity.Z, 300f, 500f);
    }

    /// <summary>A body the game teleports far out of the world goes back to its last place inside it, at rest.</summary>
    [Theory]
    [InlineData(1e20f)]
    [InlineData(-5e7f)]
    public void A_body_moved_out_of_the_world_is_put_back_where_it_last_was_inside(float far)
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        World.Box(g, "Ground", new Vector3(0, -1, 0), new Vector3(100, 2, 100));
        var ball = World.Ball(g, "ball", new Vector3(3, 0.5f, 4), 0.5f);
        host.Steps(30);
        // Read only after the ball has settled on the ground, whose top is at y = 0, so that later
        // distances measure the return and not the settling.
        var resting = ball.Position;
        ball.Transform.Position = new Vector3(far, 0, 0);
        host.Steps(1);
        Assert.True(Vector3.Distance(resting, ball.Position) < 0.05f, $"at {ball.Position}, was at {resting}");
        Assert.True(ball.Need<RigidBody>().velocity.Length() < 1);
        // More steps under gravity show that the ball stays there and does not keep any leftover
        // speed.
        host.Steps(30);
        Assert.True(Vector3.Distance(resting, ball.Position) < 0.05f, $"at {ball.Position}");
        Assert.True(g.Log.Contains("left the world; put back at rest where it last was inside it"));
    }

    [Fact]
    public void A_body_below_the_fall_limit_is_removed_and_logged_once()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        var world = Engine.Physics.Physics.Of(g);
        world.FallLimit = -100;
        var stone = World.Ball(g, "stone", new Vector3(0, -50, 0));
        var kept = World.Ball(g, "kept", new Vector3(10, 0, 0), body: b => b.useGravity = false);
        // Falling 50 units at 30 per second squared takes about 1.8 seconds, so the stone passes
        // the limit well within this time.
        host.Seconds(5);
        Assert.True(stone.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message.Contains("\"stone\" fell below -100; removed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_may_put_a_fallen_body_back_instead()
    {
        using var host = World.Host(new Vector3(0, -30, 0));
        var g = host.Game;
        var world = Engine.Physics.Physics.Of(g);
        world.FallLimit = -100;
        int handed = 0;
        // Both position and velocity are reset, so each later fall starts from rest at 20. It
        // covers 120 units in about 2.8 seconds, which gives several falls in the 12 seconds
        // below.
        world.Fell = rb => { handed++; rb.Transform.Position = new Vector3(0, 20, 0); rb.velocity = Vector3.Zero; };
        var pig = World.Ball(g, "pig", new Vector3(0, -50, 0));
        host.Seconds(12);
        Assert.False(pig.IsDestroyed);
        Assert.True(pig.Position.Y > -100);
        Assert.True(handed >= 2, $"handed back {handed} times");
        // One entry is expected although the handler ran at least twice.
        Assert.Equal(1, g.Log.Entries.Count(e => e.Message.Contains("fell below -100; handed to the level", StringComparison.Ordinal)));
    }
}
