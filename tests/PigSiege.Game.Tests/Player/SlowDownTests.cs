using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Maps;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;
using Xunit.Abstractions;

namespace PigSiege.Tests.Player;

/// <summary>
/// On the real farmyard with real physics: devil bullets that slow the pig while the score holds the
/// ladder's running speed, and the score falling below that rung before the slow-downs end. Each
/// slow-down used to double whatever speed it found when it ended, so the ladder's 75 became 150, 300 or
/// 600; at 600 a step carried the pig through the board across the yard's corner into the pocket behind
/// it, where no enemy could follow and the wave never ended.
/// </summary>
public class SlowDownTests(ITestOutputHelper output)
{
    private const float LadderSpeed = 75f;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Slow_downs_ended_by_the_ladders_speed_give_nothing_back_and_the_pig_stays_out_of_the_corner(int hits)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1.5f);
        var pig = g.NeedWithTag(Tags.Character);
        var controller = pig.Need<JoystickPlayerExample>();
        controller.maxHealth = controller.currentHealth = 100_000;
        var scores = g.Need(Names.DropRateScores).Need<Scores>();
        scores.score = 80;
        scores.time = 1e6f;
        host.Frame();
        Assert.Equal(LadderSpeed, controller.speed1);

        // Overlapping hits from the level's own devil bullets, under a fifth of a second apart.
        var bullet = Templates.Of(g).Devils.Bullet;
        for (int i = 0; i < hits; i++)
        {
            var from = pig.Transform.Position + new Vector3(0, 3, 8);
            var shot = g.Instantiate(bullet, from, Quaternion.Identity);
            shot.Need<RigidBody>().velocity = new Vector3(0, 0, -60);
            Assert.True(host.RunUntil(() => shot.IsDestroyed || controller.speed1 < LadderSpeed, 60), $"bullet {i + 1} never reached the pig");
            host.Seconds(0.15f);
        }
        // The score decays below the speed's rung while the slow-downs are still running.
        scores.score = 60;
        host.Seconds(1.5f);
        output.WriteLine($"{hits} hits: speed {controller.speed1}");
        Assert.Equal(LadderSpeed, controller.speed1);

        // Run straight at the board across the south-east corner, as the chased pig did.
        var board = g.Find("fence corner 1")!;
        var across = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, board.Transform.Rotation) with { Y = 0 });
        var centre = board.Transform.Position with { Y = pig.Transform.Position.Y };
        if (Vector3.Dot(Map1.Center - centre, across) < 0) across = -across;     // pointing into the yard
        var along = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, board.Transform.Rotation) with { Y = 0 });
        pig.Transform.Position = centre + across * 5.5f + along * 10f;
        host.Frame();
        // Into the board at a slant, as a pig chased along it goes.
        var run = Vector3.Normalize(-across - 1.7f * along);
        TestLevel.Push(controller.joystick!, run.Z, -run.X);
        float nearest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            host.Frame();
            nearest = MathF.Min(nearest, Vector3.Dot(pig.Transform.Position - centre, across));
        }
        output.WriteLine($"nearest the board's middle: {nearest:0.##} units on the yard side");
        // The board is 4 thick: the pig's middle stays a radius or so out from its face.
        Assert.True(nearest > 2f, $"the pig went through the corner board, {-nearest:0.#} units beyond its middle, at {pig.Transform.Position}");
    }
}
