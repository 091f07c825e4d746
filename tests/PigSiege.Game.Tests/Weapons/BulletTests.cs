/*
 * Checks how long a bullet outlives what it touches. Each test builds its own PlayerLevel and gets
 * a bullet from Fire or from a push of the aim stick. Contacts are then handed over through
 * Contact or left to the physics, and the host is advanced before IsLive or IsDestroyed is read.
 */
using System.Numerics;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Weapons;

public class BulletTests
{
    private static SceneObject Fire(PlayerLevel level) =>
        level.Game.Instantiate(level.BulletTemplate, new Vector3(0, 50, 0), Quaternion.Identity);

    [Theory]
    [InlineData(Tags.Enemy, 0.5f)]
    [InlineData(SceneObject.Untagged, 0.5f)]
    [InlineData(Tags.Particle, 0f)]
    public void Bullet_lingers_its_delay_after_touching_anything_but_a_bullet(string tag, float lingers)
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        var bullet = Fire(level);
        level.Host.Frames(1);
        level.Contact(bullet, level.Toucher("thing", tag));
        level.Host.Frames(1);
        // With no delay the bullet is gone within this one frame, while the 0.5 s rows must still
        // have it.
        Assert.Equal(lingers == 0, bullet.IsDestroyed);
        level.Host.Seconds(lingers + 0.05f);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void A_fired_bullet_that_hits_a_wall_goes_its_delay_later()
    {
        using var level = new PlayerLevel();
        var wall = level.Game.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 0.5f, 6);
        wall.Add<BoxCollider>(b => b.size = new Vector3(10, 10, 1));
        level.Host.Frames(1);
        PlayerLevel.Push(level.AimStick, 1, 0);     // along +z, at the wall
        level.Host.Frames(1);
        PlayerLevel.Push(level.AimStick, 0, 0);
        var bullet = level.Game.AllObjects().Single(o => o.Name == "bullet 1(Clone)");
        // 80 units a second: the wall 4 units off is reached within a few steps.
        level.Host.Steps(8);
        // Eight steps of 0.02 s at 80 units a second cover more than the 4 units, so the bullet
        // has hit by now and is waiting out its delay.
        Assert.True(bullet.IsLive);
        level.Host.Seconds(0.5f);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void Bullets_ignore_each_other()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        var a = Fire(level);
        var b = Fire(level);
        level.Host.Frames(1);
        level.Contact(a, b.Need<Collider>());
        // Two seconds is well past the 0.5 s delay yet short of the bullet's 4 s life, so survival
        // shows the contact was ignored.
        level.Host.Seconds(2);
        Assert.True(a.IsLive);
    }

    [Fact]
    public void Each_contact_starts_its_own_countdown_and_the_first_to_finish_wins()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        var bullet = Fire(level);
        level.Host.Frames(1);
        var wall = level.Toucher("wall");
        level.Contact(bullet, wall);
        level.Host.Seconds(0.3f);
        level.Contact(bullet, wall);
        // 0.3 + 0.25 = 0.55 s after the first contact; a countdown restarted by the second would
        // run until 0.8 s.
        level.Host.Seconds(0.25f);
        Assert.True(bullet.IsDestroyed);
    }
}
