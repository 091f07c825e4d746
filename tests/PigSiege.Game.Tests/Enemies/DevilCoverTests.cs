using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Tests.Enemies;

/// <summary>Devils beside cover on the real level, with real physics: they go round it and on after the pig.</summary>
public class DevilCoverTests
{
    private static readonly Vector3 Bale = new(-40, 0, 180);

    // A devil at the bale's corner chases the pig hiding behind it; the pig then runs off along x. The
    // waypoint that leads round the bale lies a cell away and to the side of the devil's heading.
    [Theory]
    [InlineData(-9f, 5f, -1f)]
    [InlineData(9f, 5f, 1f)]
    [InlineData(12f, 7.5f, 1f)]
    [InlineData(-9f, -5f, -1f)]
    [InlineData(0f, 10f, 1f)]
    public void A_devil_beside_a_hay_bale_follows_the_pig_when_it_runs_off(float offsetX, float offsetZ, float runX)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 11 });
        var game = host.Game;
        GameContent.Start(game, 1);
        host.Seconds(0.5f);
        game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        var pig = game.NeedWithTag(Tags.Character);
        float ground = pig.Transform.Position.Y;
        var devil = game.Instantiate(Templates.Of(game).Devils.Devil, Bale + new Vector3(offsetX, DevilTuning.Devil.OriginHeight + 0.05f, offsetZ), Quaternion.Identity);
        pig.Transform.Position = (Bale - Vector3.Normalize(new Vector3(offsetX, 0, offsetZ)) * 11) with { Y = ground };
        host.Seconds(3f);

        var away = (Bale + new Vector3(runX * 70, 0, 0)) with { Y = ground };
        pig.Transform.Position = away;
        host.Seconds(6f);

        // 70 units at the devil's 22 a second: well within its zone by now, and held there.
        var gap = (devil.Transform.Position - pig.Transform.Position) with { Y = 0 };
        Assert.True(gap.Length() < DevilTuning.Devil.ZoneRadius + 6, $"devil at {devil.Transform.Position}, pig at {pig.Transform.Position}");
    }
}
