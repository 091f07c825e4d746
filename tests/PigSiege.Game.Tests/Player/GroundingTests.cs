using System.Numerics;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;
using Xunit.Abstractions;

namespace PigSiege.Tests.Player;

/// <summary>
/// On the real level, with its solid floor (top at height 0) and real gravity: the pig rests on the
/// floor, whether it stands, walks or is played by the autopilot, and the ground rays find it.
/// </summary>
public class GroundingTests(ITestOutputHelper output)
{
    public enum Play { Still, Walking, Autopilot }

    [Theory]
    [InlineData(Play.Still, 7)]
    [InlineData(Play.Walking, 7)]
    [InlineData(Play.Autopilot, 7)]
    [InlineData(Play.Autopilot, 1)]
    public void The_pig_rests_on_the_floor_and_reads_as_grounded(Play play, int seed)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = seed });
        var g = host.Game;
        var pilot = new Autopilot();
        var input = Input.Of(g);
        float walkTurn = 0;
        host.BeforeFrame = game =>
        {
            if (play == Play.Autopilot) { pilot.Drive(game); return; }
            input.SetGamepadConnected(true);
            // The level drops the pig from a little height: it walks once it stands.
            if (play == Play.Walking && game.Time.Now > 1)
            {
                // Back and forth and round about on the open middle of the yard.
                walkTurn += 0.01f;
                input.SetGamepadStick(GamepadStick.Left, new Vector2(MathF.Cos(walkTurn), MathF.Sin(walkTurn)));
            }
        };
        GameContent.Start(g, 1);
        host.Frame();
        // Standing and walking on an empty yard; the autopilot has the waves to deal with.
        if (play != Play.Autopilot) g.Need(Names.Spawners).Need<PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var pig = g.NeedWithTag(Tags.Character);
        var controller = pig.Need<JoystickPlayerExample>();

        int frames = 0, grounded = 0, alive = 0;
        double heightSum = 0;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60 * 60; i++)
        {
            host.Frame();
            if (controller.currentHealth <= 0) break;
            alive++;
            float y = pig.Transform.Position.Y;
            // Only where the floor is under it: the yard, not a crate top or a barn roof.
            if (!OverOpenFloor(g, pig.Transform.Position)) continue;
            frames++;
            heightSum += y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
            if (controller.grounded) grounded++;
        }

        double mean = heightSum / Math.Max(1, frames);
        double fraction = grounded / (double)Math.Max(1, frames);
        output.WriteLine($"{play} seed {seed}: frames {frames} of {alive} alive, mean height {mean:0.###}, lowest {lowest:0.###}, highest {highest:0.###}, grounded {fraction:P1}");
        Assert.True(frames > 600, $"only {frames} frames over the floor");
        Assert.InRange(mean, -0.05, 0.1);
        Assert.True(lowest > -0.15f, $"sank to {lowest}");
        Assert.True(fraction >= 0.98, $"grounded in {fraction:P1} of frames");
    }

    /// <summary>Nothing but the floor lies under the pig's footprint.</summary>
    private static bool OverOpenFloor(Game g, Vector3 at)
    {
        var hits = new List<Collider>();
        Physics.OverlapBox(g, new Vector3(at.X, 0.5f + 4f, at.Z), new Vector3(4f, 4f, 4f), Quaternion.Identity, ContentLayers.GroundMask, hits, hitTriggers: false);
        return hits.TrueForAll(c => c.Object.Name == "Ground");
    }
}
