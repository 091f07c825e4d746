using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using Xunit.Abstractions;

namespace PigSiege.Tests.Player;

/// <summary>
/// On the real level with real physics: a crowd of zombies pressing on a pig whose sticks rest may stop
/// it, but not carry it off. Before the pig shed the speed its contacts gave it, such a crowd slid it
/// across the yard with no key held.
/// </summary>
public class CrowdShoveTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(8)]
    [InlineData(14)]
    public void A_crowd_pressing_on_a_still_pig_does_not_carry_it(int zombies)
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
        var start = pig.Transform.Position;
        var templates = Templates.Of(g).Zombies.Ordinary;
        // All on one side, so their pushes add up in one direction.
        for (int i = 0; i < zombies; i++)
        {
            var at = start + new Vector3(-20f - 6f * (i / 4), 0, -9f + 6f * (i % 4));
            g.Instantiate(templates[i % templates.Length], at with { Y = start.Y + 1f }, Quaternion.Identity);
        }
        float farthest = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Frame();
            farthest = MathF.Max(farthest, Vector2.Distance(new(start.X, start.Z), new(pig.Transform.Position.X, pig.Transform.Position.Z)));
        }
        output.WriteLine($"{zombies} zombies: the pig moved at most {farthest:0.#} units in 4 s");
        Assert.True(controller.currentHealth < 100_000, "the crowd never reached the pig");
        // A pig's width or so of jostling; the fault carried it hundreds.
        Assert.True(farthest < 12f, $"the crowd carried the pig {farthest:0.#} units");
    }
}
