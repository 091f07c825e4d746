using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Engine.Agents;
using PigSiege.Frame;

namespace PigSiege.Tests.Enemies;

/// <summary>On the real mission yard: two zombies that meet at the waypoint both must pass do not hold each other up for good.</summary>
public class CrowdedWaypointTests
{
    [Fact]
    public void Two_zombies_pushing_each_other_at_one_waypoint_get_past_it_and_come_on()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 18 });
        var g = host.Game;
        GameContent.Start(g, 1, map: 2);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        foreach (var e in g.FindAllWithTag(Tags.Enemy).Concat(g.FindAllWithTag(Tags.Devil)).ToList()) g.Destroy(e);

        // Where the balance run's map 2 seed 18 stood from 220 s on: the pig south-east of the manor, the two
        // zombies west of it, pushed into the margins on either side of a one-cell gap, both sent to its middle.
        var pig = g.NeedWithTag(Tags.Character);
        pig.Transform.Position = new Vector3(356.4f, -20, 298.6f);
        foreach (var (at, yaw, length) in new[]
                 {
                     (new Vector3(330.05f, 0, 292.06f), 180f, 5.05f),
                     (new Vector3(308.43f, 0, 271.12f), -103f, 4.05f),
                     (new Vector3(305.41f, 0, 386.85f), 180f, 8.05f),
                 })
        {
            var w = g.Instantiate(Templates.Of(g).Building.Wall, new Vector3(at.X, -20 - building.PlacedDrop, at.Z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            w.Transform.LocalScale = new Vector3(length, 1, 1);
            w.Need<Collider>().isTrigger = false;
        }
        host.Frames(2);
        Navigation.Of(g).Scan();
        var zombies = new[] { new Vector3(306.64f, -20, 359.99f), new Vector3(305.39f, -20, 365.85f) }
            .Select(p => g.Instantiate(Templates.Of(g).Zombies.Ordinary[4], p, Quaternion.Identity)).ToArray();

        host.Seconds(20);
        foreach (var z in zombies)
        {
            Assert.False(z.IsDestroyed);
            var d = z.Transform.Position - pig.Transform.Position;
            Assert.True(new Vector2(d.X, d.Z).Length() < 30,
                $"a zombie stands at {z.Transform.Position}, heading for {z.Need<PathAgent>().Waypoint}; the pig is at {pig.Transform.Position}");
        }
        Assert.Equal(0, g.ExceptionCount);
    }
}
