using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;

namespace PigSiege.Tests.Enemies;

/// <summary>On the real mission yard: a pig that walls itself in does not stop the wave for good.</summary>
public class ShutInTests
{
    [Theory]
    [InlineData("devil")]
    [InlineData("zombie")]
    public void An_enemy_cut_off_by_walls_comes_round_to_them_and_wears_one_down(string kind)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        GameContent.Start(g, 1, map: 2);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        foreach (var e in g.FindAllWithTag(Tags.Enemy).Concat(g.FindAllWithTag(Tags.Devil)).ToList()) g.Destroy(e);

        // The corridor between the manor and the north wall, shut on both sides of the pig (as seed 3 did it).
        var pig = g.NeedWithTag(Tags.Character);
        pig.Transform.Position = new Vector3(370, -20, 383);
        var walls = new List<SceneObject>();
        foreach (var x in new[] { 345f, 400f })
        {
            var w = g.Instantiate(Templates.Of(g).Building.Wall, new Vector3(x, -20 - building.PlacedDrop, 383), Quaternion.Identity);
            w.Need<Collider>().isTrigger = false;
            walls.Add(w);
        }
        host.Frames(2);
        Navigation.Of(g).Scan();
        // South of the manor, with the house between it and the walls.
        var devil = kind == "devil"
            ? g.Instantiate(Templates.Of(g).Devils.Devil, new Vector3(520, -12, 250), Quaternion.Identity)
            : g.Instantiate(Templates.Of(g).Zombies.Ordinary[0], new Vector3(520, -20, 250), Quaternion.Identity);
        float thick = walls[0].Transform.LocalScale.X;

        host.Seconds(60);
        Assert.False(devil.IsDestroyed);
        Assert.True(walls.Any(w => w.IsDestroyed || w.Transform.LocalScale.X < thick),
            $"walls untouched; the {kind} stands at {devil.Transform.Position}");
        Assert.Equal(0, g.ExceptionCount);
    }
}
