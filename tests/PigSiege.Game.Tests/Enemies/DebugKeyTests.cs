using System.Numerics;
using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Frame;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Enemies;

/// <summary>Space is both the zombies' debug hit and the key that presses a focused button in a panel.</summary>
public class DebugKeyTests
{
    [Fact]
    public void Space_pressing_a_pause_panel_button_hurts_no_zombie_and_in_play_it_still_hurts_every_one()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 6 }));
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var pig = g.NeedWithTag(Tags.Character).Transform.Position;
        var zombie = g.Instantiate(Templates.Of(g).Zombies.Ordinary[0], pig + new Vector3(60, 0, 0), Quaternion.Identity).Need<Zombie>();
        zombie.Need<PathAgent>().canMove = false;
        host.Frames(2);
        int full = zombie.currentHealth;
        var keys = g.Need("Pause").Need<PauseKeys>();

        Tap(host, Key.Escape);
        Assert.True(keys.IsPaused);
        // The first press of Space puts the ring on the first button; the second presses it.
        Tap(host, Key.Space);
        Tap(host, Key.Space);
        Assert.False(keys.IsPaused, "Space pressed RESUME");
        Assert.Equal(full, zombie.currentHealth);

        Tap(host, Key.Space);
        Assert.Equal(full - 20, zombie.currentHealth);
    }
}
