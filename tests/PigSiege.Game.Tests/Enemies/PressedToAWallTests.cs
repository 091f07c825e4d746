using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Enemies;

/// <summary>
/// On the real mission yard with real physics: a pig standing pressed to a hedge, in the blocked margin
/// round it, is reached by zombies coming at it from either side. Both used to steer at the middle of the
/// one open cell beside the pig, met there, and held each other off it for good (novice on EASY, seed 18).
/// </summary>
public class PressedToAWallTests
{
    [Fact]
    public void Two_zombies_coming_at_a_pig_pressed_to_a_wall_from_either_side_reach_it()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        GameContent.Start(g, 1, map: 2);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        foreach (var e in g.FindAllWithTag(Tags.Enemy).Concat(g.FindAllWithTag(Tags.Devil)).ToList()) g.Destroy(e);
        var pig = g.NeedWithTag(Tags.Character);
        var controller = pig.Need<JoystickPlayerExample>();
        controller.maxHealth = controller.currentHealth = 100_000;
        // Against the north face of the south-west hedge, where the run left it.
        pig.Transform.Position = new Vector3(257.45f, -20, 116.2f);
        host.Frames(2);
        var graph = Navigation.Of(g).Graph!;
        Assert.False(graph.IsWalkable(graph.IndexAt(pig.Transform.Position)));
        var zombie = Templates.Of(g).Zombies.Ordinary[0];
        var zombies = new[] { new Vector3(254.5f, -20, 122.2f), new Vector3(260.5f, -20, 122.4f) }
            .Select(at => g.Instantiate(zombie, at, Quaternion.Identity)).ToList();

        host.Seconds(6);
        var nearest = zombies.Min(z => Vector2.Distance(new(z.Transform.Position.X, z.Transform.Position.Z), new(pig.Transform.Position.X, pig.Transform.Position.Z)));
        Assert.True(controller.currentHealth < 100_000,
            $"no bite in 6 s; the nearest zombie stands {nearest:0.#} units off, at {string.Join(", ", zombies.Select(z => z.Transform.Position))}");
        Assert.Equal(0, g.ExceptionCount);
    }
}
