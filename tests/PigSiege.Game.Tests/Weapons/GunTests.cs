/*
 * Exercises the aim-stick gun: firing, reload, recoil, the empty click, the rotation mode and the
 * ammunition label. A test sets up a PlayerLevel, changes gun properties or preferences, pushes
 * the stick and advances the host, then reads the gun, its properties and the spawned clones.
 * Order matters: a saved rotation mode has to be stored before the first frame, and the stick
 * stays pushed until it is pushed back, so later frames keep firing whenever the delay and the
 * ammunition allow it.
 */
using System.Numerics;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;

namespace PigSiege.Tests.Weapons;

public class GunTests
{
    private static int Bullets(PlayerLevel level) => level.CountNamed("bullet 1(Clone)");

    /// <summary>
    /// Gives the bullets themselves where position or velocity is checked, leaving out destroyed
    /// ones. It matches on the clone name, so renaming the bullet template would make it return an
    /// empty list.
    /// </summary>
    private static List<SceneObject> BulletObjects(PlayerLevel level) =>
        level.Game.AllObjects().Where(o => o.Name == "bullet 1(Clone)" && !o.IsDestroyed).ToList();

    /// <summary>Within 1%: the physics damps velocities slightly every step.</summary>
    private static void AssertVelocity(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= expected.Length() * 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Stick_at_rest_neither_turns_nor_fires()
    {
        using var level = new PlayerLevel();
        // Several frames, so that a shot delayed past the first one would show up too.
        level.Host.Frames(5);
        Assert.Equal(0, Bullets(level));
        Assert.Equal(30, level.Props("pistol").ammo);
        Assert.Equal(Quaternion.Identity, level.GunPivot.Transform.Rotation);
        Assert.True(level.Gun.canShoot);
    }

    [Fact]
    public void Single_shot_fires_one_bullet_along_the_pivot_and_starts_the_reload()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        PlayerLevel.Push(level.AimStick, 0, -1);    // (-V, 0, H): aims along +x
        level.Host.Frames(1);

        var pistol = level.Props("pistol");
        Assert.Equal(29, pistol.ammo);
        Assert.False(level.Gun.canShoot);
        // The delay is copied from the gun that fired, which is what lets it outlast a weapon
        // switch.
        Assert.Equal(0.45f, level.Gun.delayInSeconds);
        var bullets = BulletObjects(level);
        var bullet = Assert.Single(bullets);
        var pivot = level.GunPivot.Transform;
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), pivot.Forward) < 1e-4f);
        var muzzle = level.Game.NeedWithTag(Tags.ShootPos).Transform.Position;
        // Compared before a physics step has run, while the bullet is still exactly at the muzzle.
        Assert.Equal(muzzle, bullet.Transform.Position);
        Assert.Equal(pivot.Rotation, bullet.Transform.Rotation);

        var smoke = Assert.Single(level.Game.AllObjects(), o => o.Name == "smoke(Clone)");
        var flash = Assert.Single(level.Game.AllObjects(), o => o.Name == "flash(Clone)");
        // The smoke sits one unit ahead of the muzzle along the pig's forward, not the gun's: the
        // pivot faces +x here while the pig has not turned.
        Assert.Equal(muzzle + level.PigObject.Transform.Forward, smoke.Transform.Position);
        Assert.Equal(Quaternion.Identity, smoke.Transform.Rotation);
        Assert.Equal(new Vector3(30), smoke.Transform.LocalScale);
        Assert.Equal(new Vector3(50), flash.Transform.LocalScale);
        // The flash is 50 in size and its template still 20, so the scaling was done on the copy.
        // Scaling the template would carry over into later shots.
        Assert.Equal(new Vector3(20), level.FlashTemplate.Transform.LocalScale);
        Assert.Equal(1, level.Plays(level.Guns["pistol"].Need<SoundSource>()));
        Assert.True(level.MuzzleLight.Enabled);

        // A continuous force for one step: force / mass × step length (80), not force / mass (4000).
        level.Host.Steps(1);
        // 2000 / 0.5 = 4000 units per second squared, over one 0.02 s step, gives 80 units a
        // second.
        AssertVelocity(pivot.Forward * (2000 / 0.5f * 0.02f), bullet.Need<RigidBody>().velocity);
        // A second step must leave the speed at 80; a force applied again would make it 160.
        level.Host.Steps(1);
        AssertVelocity(pivot.Forward * 80, bullet.Need<RigidBody>().velocity);

        // About 0.15 s after the shot, which is long enough for the light to go out but short of
        // the 0.45 s reload.
        level.Host.Seconds(0.11f);
        Assert.False(level.MuzzleLight.Enabled);
        Assert.Equal(29, pistol.ammo);      // still reloading
        // Now about 0.5 s after the first shot: past one delay of 0.45 s but not two, so exactly
        // one more unit is gone.
        level.Host.Seconds(0.35f);
        Assert.Equal(28, pistol.ammo);      // fired again once the delay passed
        // This brings the first bullet to about 4.1 s. Later shots are younger, so the check is
        // made on the object held from the start rather than on a count.
        level.Host.Seconds(3.6f);
        Assert.False(bullet.IsLive);        // each bullet lives 4 seconds
    }

    [Fact]
    public void Double_barrel_with_one_unit_fires_both_bullets_kicks_the_pig_back_and_ends_at_zero()
    {
        using var level = new PlayerLevel();
        // One unit is enough for both barrels, and the count has to end at 0 rather than -1.
        level.Props("doublebarrel").ammo = 1;
        level.Switch("doublebarrel");
        level.Host.Frames(1);
        PlayerLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(1);

        var gun = level.Props("doublebarrel");
        Assert.Equal(0, gun.ammo);
        var bullets = BulletObjects(level);
        Assert.Equal(2, bullets.Count);
        var p1 = level.Game.NeedWithTag(Tags.ShootPos).Transform.Position;
        var p2 = level.Game.NeedWithTag(Tags.ShootPos2).Transform.Position;
        // Indexing relies on AllObjects listing the bullets in the order they were fired, first
        // muzzle first.
        Assert.Equal(p1, bullets[0].Transform.Position);
        Assert.Equal(p2, bullets[1].Transform.Position);
        // Read before the steps below, so the expected directions are those at the moment of the
        // shot.
        var forward = level.GunPivot.Transform.Forward;
        // Smoke and flash only at the second muzzle.
        var smoke = Assert.Single(level.Game.AllObjects(), o => o.Name == "smoke(Clone)");
        Assert.Equal(p2 + level.PigObject.Transform.Forward, smoke.Transform.Position);
        Assert.Single(level.Game.AllObjects(), o => o.Name == "flash(Clone)");

        level.Host.Steps(1);
        Assert.All(bullets, b => AssertVelocity(forward * 80, b.Need<RigidBody>().velocity));
        // The recoil is an impulse: 5000 / mass at once, against the aim.
        AssertVelocity(-forward * 5000, level.Body.velocity);

        // The stick is still pushed, so an unchanged count shows that an empty gun does not fire.
        // Three seconds lies between the smoke's 2 s and the bullets' 4 s, which is why the smoke
        // is gone and both bullets still count.
        level.Host.Seconds(3);
        Assert.Equal(0, gun.ammo);
        Assert.Equal(2, Bullets(level));
        Assert.False(smoke.IsLive);     // the double shot's smoke goes after 2 s
    }

    [Fact]
    public void Reload_delay_of_the_gun_that_fired_holds_across_a_switch()
    {
        using var level = new PlayerLevel();
        // The two delays are far apart so that it is clear which one is in force after the switch.
        level.Props("pistol").delayInSeconds = 1f;
        level.Props("uzigun").delayInSeconds = 0.05f;
        level.Host.Frames(1);
        PlayerLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(1);
        Assert.Equal(1, Bullets(level));
        level.Switch("uzigun");

        // The uzi's own delay would have allowed many shots in 0.9 s, yet the pistol's 1 s still
        // blocks it.
        level.Host.Seconds(0.9f);
        Assert.Equal(100, level.Props("uzigun").ammo);
        Assert.False(level.Gun.canShoot);
        // 1.05 s after the pistol shot the wait is over and the uzi has fired once, 100 to 99.
        level.Host.Seconds(0.15f);
        Assert.Equal(99, level.Props("uzigun").ammo);
        // The next shot uses the new gun's sound and its delay.
        Assert.Equal(1, level.Plays(level.Guns["uzigun"].Need<SoundSource>()));
        Assert.Equal(0.05f, level.Gun.delayInSeconds);
    }

    [Fact]
    public void Zero_delay_still_fires_at_most_once_per_frame()
    {
        using var level = new PlayerLevel();
        level.Props("pistol").delayInSeconds = 0;
        level.Host.Frames(1);
        PlayerLevel.Push(level.AimStick, 0, 1);
        // Ten frames take ten units, 30 to 20: the delay no longer limits the rate, the frame
        // does.
        level.Host.Frames(10);
        Assert.Equal(20, level.Props("pistol").ammo);
    }

    [Fact]
    public void Empty_gun_clicks_silently_at_rest_and_audibly_from_the_start_when_pushed()
    {
        using var level = new PlayerLevel();
        level.Props("pistol").ammo = 0;
        level.Host.Frames(1);
        // Taken after the first frame, because the empty gun may already have started the click
        // there.
        int before = level.Plays(level.NoAmmo);

        level.Host.Frames(3);
        Assert.True(level.NoAmmo.mute);
        // At rest the muted click is started again on each of the three frames, which keeps it at
        // its beginning.
        Assert.Equal(before + 3, level.Plays(level.NoAmmo));

        PlayerLevel.Push(level.AimStick, 0.5f, 0.5f);
        level.Host.Frames(2);
        Assert.False(level.NoAmmo.mute);
        // Once pushed, the click is unmuted but not started again, so it plays on from its
        // beginning. Restarting it per frame would keep cutting it off, and this count would rise.
        Assert.Equal(before + 3, level.Plays(level.NoAmmo));
        Assert.Equal(0, Bullets(level));
        Assert.Equal(0, level.Props("pistol").ammo);
    }

    [Fact]
    public void Gun_with_ammunition_keeps_the_click_muted()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        // Unmuted by hand, so that the next frame has to mute it again; otherwise the check would
        // pass on the initial state.
        level.NoAmmo.mute = false;
        level.Host.Frames(1);
        Assert.True(level.NoAmmo.mute);
        PlayerLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(1);
        Assert.True(level.NoAmmo.mute);
        Assert.Equal(0, level.Plays(level.NoAmmo));
    }

    /// <summary>
    /// Mode 0 turns the gun alone and shows the check mark; mode 1 turns the whole pig and hides
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, false, true, false)]
    public void Saved_rotation_mode_applies_from_the_first_frame(int saved, bool gunOnly, bool wholePig, bool checkShown)
    {
        using var level = new PlayerLevel();
        // Has to come before the first frame, since the gun takes the saved mode when it starts
        // and then writes its own mode back.
        level.Game.Prefs.SetInt("number", saved);
        level.Host.Frames(1);
        Assert.Equal(saved, level.Gun.number);
        Assert.Equal(gunOnly, level.Gun.gunposition1);
        Assert.Equal(wholePig, level.Gun.gunposition2);
        Assert.Equal(checkShown, level.Checkbox.ActiveSelf);

        PlayerLevel.Push(level.AimStick, 0, 1);     // (-V, 0, H): aims along -x
        level.Host.Frames(1);
        var aim = new Vector3(-1, 0, 0);
        Assert.True(Vector3.Distance(aim, level.GunPivot.Transform.Forward) < 1e-4f);
        // With the gun-only mode the pig must not have turned at all, hence the exact comparison.
        if (wholePig) Assert.True(Vector3.Distance(aim, level.PigObject.Transform.Forward) < 1e-4f);
        else Assert.Equal(Quaternion.Identity, level.PigObject.Transform.Rotation);
    }

    [Fact]
    public void WeaponRotation_toggles_and_the_mode_is_stored_every_frame()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        Assert.Equal(0, level.Game.Prefs.GetInt("number"));
        // Tells a stored 0 from a key that was never written.
        Assert.True(level.Game.Prefs.HasKey("number"));

        level.Gun.WeaponRotation();
        level.Host.Frames(1);
        Assert.Equal(1, level.Gun.number);
        Assert.Equal(1, level.Game.Prefs.GetInt("number"));
        Assert.False(level.Checkbox.ActiveSelf);
        Assert.False(level.Game.Prefs.IsDirty);     // flushed at once

        level.Gun.WeaponRotation();
        level.Host.Frames(1);
        Assert.Equal(0, level.Gun.number);
        Assert.True(level.Checkbox.ActiveSelf);
        Assert.True(level.Gun.gunposition1);
    }

    [Fact]
    public void Other_rotation_mode_values_change_nothing()
    {
        using var level = new PlayerLevel();
        // 7 is neither mode. Both flags are set by hand to a pair that neither mode produces, so a
        // change by either one would be seen.
        level.Game.Prefs.SetInt("number", 7);
        level.Gun.gunposition1 = true;
        level.Gun.gunposition2 = true;
        level.Host.Frames(2);
        Assert.True(level.Gun.gunposition1 && level.Gun.gunposition2);
        Assert.Equal(7, level.Game.Prefs.GetInt("number"));
        // The toggle leads from 0 to 1 but from 7 to 0, as it does from 1, so an odd saved value
        // is gone after one press.
        level.Gun.WeaponRotation();
        Assert.Equal(0, level.Gun.number);
    }

    [Fact]
    public void Missing_gun_ends_the_frame_without_firing_and_recovers_when_one_is_active()
    {
        using var level = new PlayerLevel();
        level.Host.Frames(1);
        // No gun has this name, so none is left active.
        level.Switch("none");
        PlayerLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(3);
        Assert.Equal(0, Bullets(level));
        Assert.True(level.Game.Log.Contains("not found: object tagged gun"));
        level.Switch("smg");
        // The stick was never released, so the first frame with a gun fires at once, taking the
        // smg from 100 to 99.
        level.Host.Frames(1);
        Assert.Equal(1, Bullets(level));
        Assert.Equal(99, level.Props("smg").ammo);
    }

    [Theory]
    [InlineData(30, "30")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(1007, "1007")]
    public void Ammunition_label_shows_the_active_guns_count(int ammo, string shown)
    {
        using var level = new PlayerLevel();
        level.Props("pistol").ammo = ammo;
        // A marker on a gun that is not held: it survives only if the active gun alone writes its
        // label.
        level.Props("smg").text!.text = "untouched";
        level.Host.Frames(1);
        Assert.Equal(shown, level.Props("pistol").text!.text);
        Assert.Equal("untouched", level.Props("smg").text!.text);
    }
}
