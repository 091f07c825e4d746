/*
 * Puts the pig and zombies where they should not be, outside the map or under absurd pushes, and
 * checks that the level recovers. Each test starts the real level, switches the spawner off so
 * that no wave disturbs the positions or the log, moves or pushes its objects, and runs the game
 * on. The outcome is read from positions and from the log, where a fault may be reported once per
 * event and not once per frame. Map 2, the mission yard, lies lower than the first map, so its
 * tests expect other heights.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Content;

/// <summary>On the real level: nothing falls for ever past the safety net, and huge pushes do not fling the crowd.</summary>
public class FallGuardTests
{
    /// <summary>
    /// Gives a running level without spawns. The first frame has to come before the spawner is
    /// looked up, and the second after it lets the level settle.
    /// </summary>
    private static HeadlessHost Level()
    {
        var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 5 }));
        GameContent.Start(host.Game, 1);
        host.Frame();
        host.Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        return host;
    }

    [Fact]
    public void A_zombie_that_falls_past_the_net_is_removed_and_logged_once()
    {
        using var host = Level();
        var g = host.Game;
        // Far off the map, where the net does not reach.
        var zombie = g.Instantiate(Templates.Of(g).Zombies.Ordinary[0], new Vector3(5000, 0, 5000), Quaternion.Identity);
        host.Seconds(8);
        Assert.True(zombie.IsDestroyed, $"still falling at {zombie.Transform.Position}");
        // Exactly one entry: a check that logged on each step of the fall would fill the log.
        Assert.Single(g.Log.Entries, e => e.Message.Contains("fell below", StringComparison.Ordinal));
        Assert.Equal(0, g.ExceptionCount);
    }

    [Fact]
    public void The_pig_that_falls_past_the_net_is_put_back_on_the_map()
    {
        using var host = Level();
        var g = host.Game;
        var pig = g.NeedWithTag(Tags.Character);
        pig.Transform.Position = new Vector3(5000, 0, 5000);
        host.Seconds(8);
        Assert.False(pig.IsDestroyed);
        var at = pig.Transform.Position;
        // Height is left out of the distance, which may be up to 5 on the ground plane. The height
        // has its own range on the next line.
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), JoystickPlayerExample.FallbackPosition with { Y = 0 }) < 5, $"at {at}");
        Assert.InRange(at.Y, -1f, 1f);
    }

    [Fact]
    public void On_the_mission_yard_the_pig_that_leaves_the_map_is_put_back_in_the_yard_and_stays()
    {
        var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 5 }));
        using var _ = host;
        GameContent.Start(host.Game, 1, map: 2);
        host.Frame();
        host.Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var pig = host.Game.NeedWithTag(Tags.Character);
        // Beyond the north wall, where there is no ground: it falls onto the net.
        pig.Transform.Position = new Vector3(400, -20, 430);
        host.Seconds(8);
        var at = pig.Transform.Position;
        var start = StartPositions.ByDifficultyLevel(StartPositions.MissionMapLevel)!.Value;
        Assert.True(Vector3.Distance(at with { Y = 0 }, start with { Y = 0 }) < 5, $"at {at}");
        // The yard's ground lies well below zero, so a pig put back at the first map's height
        // would fail here even with the right X and Z.
        Assert.InRange(at.Y, -21f, -16f);
    }

    [Fact]
    public void On_the_mission_yard_a_pig_pushed_through_the_wall_is_put_back_before_it_can_walk_off()
    {
        var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 5 }));
        using var _ = host;
        GameContent.Start(host.Game, 1, map: 2);
        host.Frame();
        host.Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        // The level's own start, before the pig is placed on the yard, is no leaving of the map.
        Assert.DoesNotContain(host.Game.Log.Entries, e => e.Message.Contains("the pig left the map", StringComparison.Ordinal));
        var pig = host.Game.NeedWithTag(Tags.Character);
        // Beyond the north wall and the net's reach as a pig on the move would be: well past the play area.
        pig.Transform.Position = new Vector3(430, -25, 470);
        // Two steps are far too few for a fall onto the net, so this proves that leaving the play
        // area is noticed by position.
        host.Steps(2);
        var at = pig.Transform.Position;
        var start = StartPositions.ByDifficultyLevel(StartPositions.MissionMapLevel)!.Value;
        Assert.True(Vector3.Distance(at with { Y = 0 }, start with { Y = 0 }) < 5, $"at {at}");
        Assert.Single(host.Game.Log.Entries, e => e.Message.Contains("the pig left the map", StringComparison.Ordinal));
        // The entry has to name the place where the pig was found outside, not the start it was
        // moved to.
        Assert.Contains("(430, -25, 470)", host.Game.Log.Entries.Single(e => e.Message.Contains("left the map", StringComparison.Ordinal)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_push_on_a_zombie_in_a_crowd_is_refused_and_moves_no_one_off_the_map()
    {
        using var host = Level();
        var g = host.Game;
        var zombies = new List<SceneObject>();
        // Twelve zombies stand in three rows of four, 7 apart, with the five kinds taken in turn.
        // Number 5 lands in column 1 of row 1, at (-53, 0, 387), and number 6 beside it at (-46,
        // 0, 387), so both have neighbours to fling.
        for (int i = 0; i < 12; i++)
            zombies.Add(g.Instantiate(Templates.Of(g).Zombies.Ordinary[i % 5], new Vector3(-60 + (i % 4) * 7, 0, 380 + i / 4 * 7), Quaternion.Identity));
        host.Seconds(1);
        // The value is finite, but its square, 1e40, is beyond the largest float of about 3.4e38,
        // so any length worked out from it becomes infinite. A test for infinite input alone would
        // let it through.
        zombies[5].Need<RigidBody>().velocity = new Vector3(1e20f, 0, 0);
        zombies[6].Need<RigidBody>().AddForce(new Vector3(0, 0, 1e30f));
        host.Seconds(3);
        foreach (var z in zombies)
        {
            var p = z.Transform.Position;
            Assert.True(MathF.Abs(p.X) < 1000 && MathF.Abs(p.Z) < 1000 && p.Y > -10, $"{z} at {p}");
        }
        // One entry for the velocity and one for the force. More would mean that the fault spread
        // to the neighbours or was logged again on later steps.
        Assert.Equal(2, g.Log.Entries.Count(e => e.Message.Contains("out of bounds", StringComparison.Ordinal)));
    }
}
