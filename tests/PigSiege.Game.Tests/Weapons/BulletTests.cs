/*
 * Checks how long a bullet outlives its contacts, on the game's level with the spawner off. Each
 * test runs a frame, gets a bullet from Fire or from the gun itself, and then either hands it
 * contacts or lets it fly into a wall. The expected times come from Linger, which reads the delay
 * from the pistol's own bullet template, so they follow a change in tuning.
 */
using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;

namespace PigSiege.Tests.Weapons;

public class BulletTests
{
    /// <summary>The game's level with the spawner off: nothing but the test's bullets and contacts.</summary>
    private static TestLevel Level()
    {
        var level = TestLevel.OfGame();
        level.Spawner.Enabled = false;
        return level;
    }

    /// <summary>The bullet the pistol fires, as the level's guns make it.</summary>
    private static SceneObject PistolBullet(TestLevel level) => level.Props(WeaponTuning.Pistol.Name).bullet!;

    /// <summary>How long a bullet stays after a contact, from its own template.</summary>
    private static float Linger(TestLevel level) => PistolBullet(level).Need<Bullet>().delayInSeconds;

    /// <summary>
    /// Makes the bullet without a shot, 50 units above the pig, to keep it away from the level so
    /// that its contacts come from the test.
    /// </summary>
    private static SceneObject Fire(TestLevel level) =>
        level.Game.Instantiate(PistolBullet(level), level.PigObject.Transform.Position + new Vector3(0, 50, 0), Quaternion.Identity);

    /// <summary>
    /// An enemy or an untagged object starts the delay, while a particle must make the bullet go by
    /// the next frame.
    /// </summary>
    [Theory]
    [InlineData(Tags.Enemy, true)]
    [InlineData(SceneObject.Untagged, true)]
    [InlineData(Tags.Particle, false)]
    public void Bullet_lingers_its_delay_after_touching_anything_but_a_bullet(string tag, bool lingers)
    {
        using var level = Level();
        level.Host.Frames(1);
        var bullet = Fire(level);
        float linger = lingers ? Linger(level) : 0f;
        Assert.True(Linger(level) > level.Host.FrameDelta);  // long enough to outlast the frame below
        level.Host.Frames(1);
        level.Contact(bullet, level.Toucher("thing", tag));
        level.Host.Frames(1);
        Assert.Equal(!lingers, bullet.IsDestroyed);
        level.Host.Seconds(linger + 0.05f);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void A_fired_bullet_that_hits_a_wall_goes_its_delay_later()
    {
        using var level = Level();
        var muzzle = level.Game.NeedWithTag(Tags.ShootPos).Transform.Position;
        var wall = level.Game.CreateObject("wall");
        wall.Transform.Position = muzzle + new Vector3(0, 0, 6);
        wall.Add<BoxCollider>(b => b.size = new Vector3(10, 10, 1));
        var touched = wall.Add<FirstTouch>();
        level.Host.Frames(1);
        // The stick is pushed for one frame only, to get a single shot; Single below fails if
        // there is not exactly one bullet.
        TestLevel.Push(level.AimStick, 1, 0);     // along +z, at the wall
        level.Host.Frames(1);
        TestLevel.Push(level.AimStick, 0, 0);
        var bullet = level.Game.AllObjects().Single(o => o.Name == PistolBullet(level).Name + "(Clone)");
        double? gone = null;
        // Going one physics step at a time gives the moment of removal to within a step, and the
        // limit of 100 ends the loop if the bullet stays.
        for (int step = 0; step < 100 && gone is null; step++)
        {
            level.Host.Steps(1);
            if (bullet.IsDestroyed) gone = level.Game.Time.Now;
        }
        Assert.NotNull(touched.At);
        Assert.NotNull(gone);
        // Gone its delay after the touch, to the physics step.
        Assert.InRange(gone.Value - touched.At.Value, Linger(level) - 1e-4, Linger(level) + 0.02 + 1e-4);
    }

    /// <summary>Notes the game time of the first bullet that touches it.</summary>
    private sealed class FirstTouch : Component, IContactListener
    {
        public double? At;

        public void OnContactBegin(Contact contact)
        {
            // Later touches leave the first time in place.
            if (contact.Tag == Tags.Bullet) At ??= Game.Time.Now;
        }
    }

    [Fact]
    public void Bullets_ignore_each_other()
    {
        using var level = Level();
        level.Host.Frames(1);
        var a = Fire(level);
        var b = Fire(level);
        level.Host.Frames(1);
        level.Contact(a, b.Need<Collider>());
        // Four times the delay is long enough for any countdown started by the contact to have run
        // out.
        level.Host.Seconds(4 * Linger(level));
        Assert.True(a.IsLive);
    }

    [Fact]
    public void Each_contact_starts_its_own_countdown_and_the_first_to_finish_wins()
    {
        using var level = Level();
        level.Host.Frames(1);
        var bullet = Fire(level);
        float linger = Linger(level);
        level.Host.Frames(1);
        var wall = level.Toucher("wall");
        level.Contact(bullet, wall);
        level.Host.Seconds(linger * 0.6f);
        level.Contact(bullet, wall);
        // Now 1.1 delays after the first contact and 0.5 after the second. The first countdown
        // ended at 1.0; had the second contact restarted it, the bullet would last until 1.6.
        level.Host.Seconds(linger * 0.5f);
        Assert.True(bullet.IsDestroyed);
    }
}
