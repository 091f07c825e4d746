using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;
using Xunit.Abstractions;

namespace PigSiege.Tests.Building;

/// <summary>
/// On the real level with real physics: a stream of zombies walks at the pig; a wall placed across
/// their way sends the next ones round its ends once the rescan is in, and when devil fire breaks it
/// the next ones walk straight through the gap.
/// </summary>
public class WallRouteAgentTests(ITestOutputHelper output)
{
    private const float Approach = 70f;

    [Fact]
    public void Zombies_stream_round_a_new_wall_after_the_rescan_and_through_the_gap_after_it_breaks()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 4 }));
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        g.Need(Names.TurretGun).Need<shoot>().Enabled = false;
        var pig = g.NeedWithTag(Tags.Character);
        var controller = pig.Need<JoystickPlayerExample>();
        host.Seconds(1);
        // Facing +x, the wall goes 22 ahead across the way from a point 70 out along +x.
        pig.Transform.Rotation = MathX.Euler(0, 90, 0);
        pig.Need<RigidBody>().isKinematic = true;
        host.BeforeFrame = _ => controller.currentHealth = 100_000;
        var p = pig.Transform.Position;
        var from = new Vector3(p.X + Approach, 0, p.Z);
        var builder = pig.Need<building>();
        var paths = Navigation.Of(g).Paths!;

        var before = Stream(host, from, pig);
        output.WriteLine($"before: {before}");
        Assert.True(before.Arrived >= 4, before.ToString());
        Assert.True(before.MaxSideways < 8, before.ToString());

        builder.yourButton!.Click();
        host.Frames(2);
        builder.yourButton!.Click();
        var wall = Assert.Single(g.AllObjects(), o => o.Name == Names.WallClone && o.Parent is null && !o.IsDestroyed);
        Assert.True(host.RunUntil(() => paths.ScansRunning == 0, 120));
        var around = Stream(host, from, pig);
        output.WriteLine($"with the wall: {around}");
        Assert.True(around.Arrived >= 4, around.ToString());
        Assert.Equal(0, around.ThroughWall);
        Assert.True(around.MaxSideways > BuildTuning.WallLength / 2, around.ToString());

        // Devil fire: the devils' own bullets thrown at the wall until it breaks.
        var bolt = Templates.Of(g).Devils.Bullet;
        var at = wall.Transform.Position;
        for (int shot = 0; shot < 12 && !wall.IsDestroyed; shot++)
        {
            var b = g.Instantiate(bolt, new Vector3(at.X + 30, 12, at.Z), Quaternion.Identity);
            b.Need<RigidBody>().velocity = new Vector3(-150, 0, 0);
            host.Seconds(0.4f);
            g.Destroy(b);
        }
        Assert.True(wall.IsDestroyed, "the devil fire broke the wall");
        Assert.Equal(1, BuildStats.Of(g).WallsBroken);
        Assert.True(host.RunUntil(() => paths.ScansRunning == 0, 120));

        var through = Stream(host, from, pig);
        output.WriteLine($"after the break: {through}");
        Assert.True(through.Arrived >= 4, through.ToString());
        Assert.True(through.MaxSideways < 8, through.ToString());
        Assert.True(through.ThroughWall > 0, through.ToString());
    }

    private sealed record Walk(int Arrived, float MaxSideways, int ThroughWall);

    /// <summary>Sends six zombies from <paramref name="from"/> one after another and follows them until they reach the pig.</summary>
    private static Walk Stream(HeadlessHost host, Vector3 from, SceneObject pig)
    {
        var g = host.Game;
        var template = Templates.Of(g).Zombies.Ordinary[0];
        var pigAt = pig.Transform.Position;
        var zombies = new List<SceneObject>();
        var arrived = new HashSet<SceneObject>();
        float sideways = 0;
        int through = 0;
        for (int frame = 0; frame < 60 * 12 && arrived.Count < 6; frame++)
        {
            if (frame % 20 == 0 && zombies.Count < 6)
            {
                var z = g.Instantiate(template, from + new Vector3(0, 0, (zombies.Count % 3 - 1) * 3), Quaternion.Identity);
                // Headed for the pig from the first step, before its destination setter's first frame.
                z.Need<PathAgent>().destination = pigAt;
                zombies.Add(z);
            }
            host.Frame();
            foreach (var z in zombies)
            {
                if (z.IsDestroyed || arrived.Contains(z)) continue;
                var q = z.Transform.Position;
                float side = MathF.Abs(q.Z - pigAt.Z);
                // Sideways on the way in, not in the crowd at the pig.
                if (q.X - pigAt.X > 12 && q.X - pigAt.X < Approach - 5) sideways = MathF.Max(sideways, side);
                // The wall's band: 22 ahead of the pig, give or take its thickness.
                if (MathF.Abs(q.X - (pigAt.X + 22)) < 2.5f && side < BuildTuning.WallLength / 2 - 3) through++;
                if (Vector2.Distance(new(q.X, q.Z), new(pigAt.X, pigAt.Z)) < 14) arrived.Add(z);
            }
        }
        foreach (var z in zombies) g.Destroy(z);
        host.Frames(2);
        return new Walk(arrived.Count, sideways, through);
    }
}
