/*
 * Runs particle effects in a headless game and checks the live particles they leave behind. Burst
 * builds an effect with its random variation switched off, so distances and lifetimes can be
 * worked out from speed, scale and elapsed time. The burst happens on the first frame, so each
 * test sets the object up first, then steps the host and reads the live particles.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleEffect Burst(HeadlessHost host, float scale = 1, Action<ParticleEffect>? init = null)
    {
        var o = host.Game.CreateObject("smoke");
        o.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.LocalScale = new Vector3(scale);
        return o.Add<ParticleEffect>(p =>
        {
            // With both variations at zero, a particle moves 2 units a second and lives 0.5 s;
            // init runs last, so a test can override any of these.
            p.count = 30;
            p.speed = 2;
            p.speedVariation = 0;
            p.lifetime = 0.5f;
            p.lifetimeVariation = 0;
            init?.Invoke(p);
        });
    }

    [Fact]
    public void It_bursts_when_it_starts_and_the_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var fx = Burst(host);
        Assert.Equal(0, fx.LiveCount);
        host.Frame();
        Assert.Equal(30, fx.LiveCount);
        Assert.True(fx.IsPlaying);
        host.Seconds(0.4f);
        Assert.Equal(30, fx.LiveCount);
        // At speed 2 for about 0.4 s a particle has gone about 0.8 units, and the range leaves
        // room for whole frames.
        Assert.All(fx.Live, p => Assert.InRange(Vector3.Distance(p.Position, new Vector3(0, 10, 0)), 0.7f, 0.9f));
        // Brings the total past 0.6 s, beyond the 0.5 s lifetime.
        host.Seconds(0.2f);
        Assert.Equal(0, fx.LiveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Scale_grows_speed_and_size()
    {
        using var host = new HeadlessHost();
        var small = Burst(host, 1);
        var big = Burst(host, 20);
        host.Frames(10);
        float Reach(ParticleEffect fx) => fx.Live.Max(p => Vector3.Distance(p.Position, new Vector3(0, 10, 0)));
        Assert.Equal(Reach(small) * 20, Reach(big), 2);
        Assert.Equal(small.Live[0].Size * 20, big.Live[0].Size, 3);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_a_paused_game_holds_them()
    {
        using var host = new HeadlessHost();
        var fx = Burst(host, init: p => { p.gravity = 9.81f; p.spread = 0; p.lifetime = 5; });
        host.Frame();
        host.Seconds(0.5f);
        float y = fx.Live[0].Position.Y;
        // Zero spread starts the particle level, so half a second of 9.81 gives about -4.9.
        Assert.True(fx.Live[0].Velocity.Y < -4);
        host.Game.Time.Scale = 0;
        host.Frames(20);
        Assert.Equal(y, fx.Live[0].Position.Y);
    }

    [Fact]
    public void Bursts_repeat_the_same_way_and_leave_the_game_s_random_numbers_alone()
    {
        Vector3[] Run(out int next)
        {
            using var host = new HeadlessHost();
            var fx = Burst(host);
            host.Frames(5);
            next = host.Game.Random.Range(0, 1_000_000);
            return fx.Live.Select(p => p.Position).ToArray();
        }
        var a = Run(out int ra);
        var b = Run(out int rb);
        Assert.Equal(a, b);
        using var plain = new HeadlessHost();
        // A host without particles draws the same first number, so the burst took nothing from the
        // game's generator.
        Assert.Equal(plain.Game.Random.Range(0, 1_000_000), ra);
        Assert.Equal(ra, rb);
    }

    [Fact]
    public void A_narrow_spread_sends_particles_along_the_object_s_forward()
    {
        using var host = new HeadlessHost();
        var fx = Burst(host, init: p => p.spread = 10);
        fx.Transform.EulerAngles = new Vector3(0, 90, 0);
        host.Frames(5);
        // A dot product of 0.98 allows about 11 degrees off the axis, which the 90 degree yaw
        // turned onto right.
        Assert.All(fx.Live, p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), MathX.Right) > 0.98f));
    }
}
