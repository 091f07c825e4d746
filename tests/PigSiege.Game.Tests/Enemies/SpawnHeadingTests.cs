using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;

namespace PigSiege.Tests.Enemies;

/// <summary>Enemies the spawner brings in chase the pig from their very first step on the real level.</summary>
public class SpawnHeadingTests
{
    [Theory]
    [InlineData(Tags.Enemy)]
    [InlineData(Tags.Devil)]
    public void A_freshly_spawned_enemy_asks_its_first_path_towards_the_pig(string tag)
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 3 }));
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        Assert.True(host.RunUntil(() => g.FindWithTag(tag) is not null, 600), "the first spawn call comes");

        var enemy = g.FindWithTag(tag)!;
        var agent = enemy.Need<PathAgent>();
        Assert.Equal(0, agent.Repaths);
        var paths = Navigation.Of(g).Paths!;
        var from = enemy.Need<RigidBody>().position;
        var pig = g.NeedWithTag(Tags.Character).Transform.Position;
        Assert.True(paths.TryGetWaypoint(from, pig, out var towardsPig));
        // The world's origin lies elsewhere: a query towards it would begin differently.
        Assert.True(!paths.TryGetWaypoint(from, Vector3.Zero, out var towardsOrigin) || Vector3.Distance(towardsOrigin, towardsPig) > 1f);

        host.Steps(1);
        Assert.Equal(1, agent.Repaths);
        Assert.True(agent.HasRoute);
        Assert.True(Vector3.Distance(towardsPig, agent.Waypoint) < 1e-3f, $"first waypoint {agent.Waypoint}, the way to the pig begins at {towardsPig}");
    }
}
