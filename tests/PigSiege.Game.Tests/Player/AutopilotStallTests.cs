using System.Numerics;
using PigSiege.Player;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Player;

/// <summary>The autopilot's stall check: a pig pushed but not getting there, stopped or sliding along a wall at a slant.</summary>
public class AutopilotStallTests
{
    private const float Speed = 65f;

    /// <summary>Half a second of motion at 60 frames a second: pushed along +z, moving along <paramref name="angle"/> degrees off it at a fraction of full speed.</summary>
    private static bool StalledAfterHalfASecond(float angle, float speedFraction)
    {
        var watch = new StallWatch();
        float a = angle * MathF.PI / 180f;
        var velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * Speed * speedFraction;
        bool stalled = false;
        for (int frame = 0; frame <= 40; frame++)
        {
            double t = frame / 60.0;
            stalled = watch.Feed(t, velocity * (float)t, Vector3.UnitZ, Speed);
        }
        return stalled;
    }

    [Theory]
    [InlineData(0f, 1f, false)]      // running free
    [InlineData(25f, 1f, false)]     // veering a little
    [InlineData(0f, 0f, true)]       // stopped against something
    [InlineData(0f, 0.2f, true)]     // crawling
    // sliding along a wall met at 30 degrees off its normal: half speed, 60 degrees off the push
    [InlineData(60f, 0.5f, true)]
    // a glancing wall, 70 degrees off its normal: most of the push gets through
    [InlineData(20f, 0.94f, false)]
    [InlineData(180f, 1f, true)]     // pushed back
    public void Stalls_are_lack_of_progress_along_the_push_not_lack_of_motion(float angle, float speedFraction, bool stalled) =>
        Assert.Equal(stalled, StalledAfterHalfASecond(angle, speedFraction));

    [Fact]
    public void A_push_that_keeps_changing_direction_is_not_a_stall_and_no_push_clears_it()
    {
        var watch = new StallWatch();
        for (int frame = 0; frame <= 40; frame++)
        {
            float a = frame * 0.4f;
            Assert.False(watch.Feed(frame / 60.0, Vector3.Zero, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), Speed));
        }
        for (int frame = 41; frame <= 80; frame++) watch.Feed(frame / 60.0, Vector3.Zero, Vector3.UnitZ, Speed);
        Assert.True(watch.Stalled);
        Assert.False(watch.Feed(81 / 60.0, Vector3.Zero, Vector3.Zero, Speed));
    }

    [Fact]
    public void The_autopilot_notices_the_pig_sliding_along_a_slanted_wall_on_real_physics()
    {
        using var level = PigLevel.Landed();
        var game = level.Game;
        var start = level.PigObject.Transform.Position;
        float radius = level.PigObject.Need<CapsuleCollider>().radius;
        // A wall across the way home, turned 30 degrees from square: the pig slides along it.
        var wall = game.CreateObject("slanted wall");
        wall.Tag = PigSiege.Frame.Tags.Obstacles;
        wall.Transform.Position = start + new Vector3(0, 5, 20);
        wall.Transform.EulerAngles = new Vector3(0, 30, 0);
        wall.Add<BoxCollider>(b => b.size = new Vector3(300, 10, 4));
        level.Host.Seconds(0.5f);
        var bot = new Autopilot { Centre = start + new Vector3(0, 0, 400) };
        level.Host.BeforeFrame = bot.Drive;

        // From reaching the wall until the stall is noticed, the pig keeps sliding.
        Vector3? reached = null;
        int reachedFrame = 0, frame = 0;
        for (; frame < 120 && bot.Stalls == 0; frame++)
        {
            level.Host.Frame();
            // Marked as the pig's front comes within 5.5 units of the wall's face.
            float front = level.PigObject.Transform.Position.Z - start.Z + radius;
            if (reached is null && front > 12.5f) (reached, reachedFrame) = (level.PigObject.Transform.Position, frame);
        }
        Assert.True(bot.Stalls > 0, "the slide along the wall was not noticed");
        Assert.NotNull(reached);
        float slid = Vector3.Distance(level.PigObject.Transform.Position with { Y = 0 }, reached.Value with { Y = 0 });
        float speed = slid / ((frame - reachedFrame) / 60f);
        // Twice what a check on standing still allows (a tenth of a unit a frame): such a check would never fire.
        Assert.True(speed > 12f, $"slid at {speed} units a second");
        Assert.True(level.PigObject.Transform.Position.Z - start.Z < 22f, "the pig got through the wall");
    }
}
