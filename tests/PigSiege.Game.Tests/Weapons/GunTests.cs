/*
 * Plays the aiming and firing rules of the held gun by pushing the level's aim stick and letting
 * the host advance time. Every test builds its own level, usually runs a frame so that the
 * start-up work is done, pushes the stick, and then looks at ammunition, spawned bullets, sounds
 * and the aiming state. Frames drive the firing, while physics steps turn the forces of a shot
 * into velocities, so the order of the two matters in the tests that measure speed. The later
 * tests cover the empty gun's click, the stored rotation mode, a level with no gun in hand and the
 * shared ammunition label.
 */
using System.Numerics;
using PigSiege.Content.Tuning;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;

namespace PigSiege.Tests.Weapons;

/// <summary>Aiming and firing with the aim stick, on the game's level with its own five guns.</summary>
public class GunTests
{
    /// <summary>
    /// The tuning names double as keys: the level finds a gun's properties and sound by them, and
    /// Switch takes them to choose the gun in hand.
    /// </summary>
    private static readonly string Pistol = WeaponTuning.Pistol.Name, Shotgun = WeaponTuning.Shotgun.Name,
        Uzi = WeaponTuning.Uzi.Name, Smg = WeaponTuning.Smg.Name;

    /// <summary>
    /// The game's level, spawner off, the pistol holding 30 rounds: the level's own pistol starts empty
    /// and refills itself at once, which would hide a round taken or not.
    /// </summary>
    private static TestLevel Level()
    {
        var level = ArsenalLevel.Quiet();
        level.Props(Pistol).ammo = 30;
        return level;
    }

    /// <summary>
    /// Fired bullets are copies of a template, told apart from it by the "(Clone)" suffix. The list
    /// keeps the order of AllObjects, and the double barrel test relies on that to match a bullet
    /// to its muzzle.
    /// </summary>
    private static List<SceneObject> BulletObjects(TestLevel level) =>
        level.Game.AllObjects().Where(o => o.Tag == Tags.Bullet && o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && !o.IsDestroyed).ToList();

    private static int Bullets(TestLevel level) => BulletObjects(level).Count;

    /// <summary>Within 1%: the physics damps velocities slightly every step.</summary>
    private static void AssertVelocity(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= expected.Length() * 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Drops the vertical part, so that gravity acting on the pig is not counted as recoil.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void Stick_at_rest_neither_turns_nor_fires()
    {
        using var level = Level();
        level.Host.Frames(5);
        Assert.Equal(0, Bullets(level));
        Assert.Equal(30, level.Props(Pistol).ammo);
        Assert.Equal(Quaternion.Identity, level.GunPivot.Transform.Rotation);
        Assert.True(level.Aiming.canShoot);
    }

    [Fact]
    public void Single_shot_fires_one_bullet_along_the_pivot_and_starts_the_reload()
    {
        using var level = Level();
        level.Host.Frames(1);
        TestLevel.Push(level.AimStick, 0, -1);    // (-V, 0, H): aims along +x
        level.Host.Frames(1);

        var pistol = level.Props(Pistol);
        Assert.Equal(29, pistol.ammo);
        Assert.False(level.Aiming.canShoot);
        Assert.Equal(WeaponTuning.Pistol.Delay, level.Aiming.delayInSeconds);
        var bullets = BulletObjects(level);
        var bullet = Assert.Single(bullets);
        long firstLife = bullet.Id;
        Assert.Equal(pistol.bullet!.Name + "(Clone)", bullet.Name);
        var pivot = level.GunPivot.Transform;
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), pivot.Forward) < 1e-4f);
        var muzzle = level.Game.NeedWithTag(Tags.ShootPos).Transform.Position;
        // Compared exactly, which works only because no physics step has moved the bullet yet;
        // keep this ahead of the steps below.
        Assert.Equal(muzzle, bullet.Transform.Position);
        Assert.Equal(pivot.Rotation, bullet.Transform.Rotation);

        var smoke = Assert.Single(level.Game.AllObjects(), o => o.Name == pistol.SmokeFX!.Name + "(Clone)");
        var flash = Assert.Single(level.Game.AllObjects(), o => o.Name == pistol.ShootFX!.Name + "(Clone)");
        // The smoke stands one unit from the muzzle along the pig's forward, not the gun's. The
        // two differ here, because in the default rotation mode the stick turns the gun alone.
        Assert.Equal(muzzle + level.PigObject.Transform.Forward, smoke.Transform.Position);
        Assert.Equal(Quaternion.Identity, smoke.Transform.Rotation);
        Assert.Equal(new Vector3(30), smoke.Transform.LocalScale);
        Assert.Equal(new Vector3(50), flash.Transform.LocalScale);
        // The flash is enlarged on the copy only. If the template were scaled instead, its 20
        // would have changed and later shots would start from the wrong size.
        Assert.Equal(new Vector3(20), pistol.ShootFX!.Transform.LocalScale);
        Assert.Equal(1, level.Plays(level.Guns[Pistol].Need<SoundSource>()));
        Assert.True(level.MuzzleLight.Enabled);

        // A continuous force for one step: force / mass × step length, not force / mass.
        float speed = WeaponTuning.Pistol.Force / WeaponTuning.BulletMass * 0.02f;
        level.Host.Steps(1);
        AssertVelocity(pivot.Forward * speed, bullet.Need<RigidBody>().velocity);
        // A second step must leave the speed as it was: the force acts for one step and does not
        // go on accelerating the bullet.
        level.Host.Steps(1);
        AssertVelocity(pivot.Forward * speed, bullet.Need<RigidBody>().velocity);
        // Held where it is, so that nothing on the map ends it before its life does.
        bullet.Need<RigidBody>().velocity = Vector3.Zero;

        // The two steps above have already used 0.04 s, so this check comes 0.15 s after the shot,
        // when the light is out but the reload is still running.
        level.Host.Seconds(0.11f);
        Assert.False(level.MuzzleLight.Enabled);
        Assert.Equal(29, pistol.ammo);      // still reloading
        // Brings the time since the first shot to the delay plus 0.04 s. The stick is still
        // pushed, so the second round leaves without a new push.
        level.Host.Seconds(WeaponTuning.Pistol.Delay - 0.11f);
        Assert.Equal(28, pistol.ammo);      // fired again once the delay passed
        // Ends 0.16 s short of the bullet's life: 0.04 + delay + (4 - delay - 0.2) = 3.84 s. The
        // 0.3 s that follow take it to 4.14 s, so the two checks enclose the 4 s mark.
        level.Host.Seconds(Gun.BulletLife - WeaponTuning.Pistol.Delay - 0.2f);
        Assert.True(bullet.IsLive);
        level.Host.Seconds(0.3f);
        // Each bullet lives 4 seconds; a destroyed one may come back as a later shot, under a new id.
        Assert.False(bullet.IsLive && bullet.Id == firstLife);
    }

    [Fact]
    public void Double_barrel_with_one_unit_fires_both_bullets_kicks_the_pig_back_and_ends_at_zero()
    {
        using var level = Level();
        level.Host.Frames(1); // the open pistol slot equips the pistol as it starts
        level.Props(Shotgun).ammo = 1;
        // Has to come after the first frame; switched earlier, the shotgun would be replaced when
        // the pistol slot starts.
        level.Switch(Shotgun);
        level.Host.Frames(1);
        TestLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(1);

        var gun = level.Props(Shotgun);
        Assert.Equal(0, gun.ammo);
        var bullets = BulletObjects(level);
        Assert.Equal(2, bullets.Count);
        var p1 = level.Game.NeedWithTag(Tags.ShootPos).Transform.Position;
        var p2 = level.Game.NeedWithTag(Tags.ShootPos2).Transform.Position;
        Assert.Equal(p1, bullets[0].Transform.Position);
        Assert.Equal(p2, bullets[1].Transform.Position);
        var forward = level.GunPivot.Transform.Forward;
        // Smoke and flash only at the second muzzle.
        var smoke = Assert.Single(level.Game.AllObjects(), o => o.Name == gun.SmokeFX!.Name + "(Clone)");
        Assert.Equal(p2 + level.PigObject.Transform.Forward, smoke.Transform.Position);
        Assert.Single(level.Game.AllObjects(), o => o.Name == gun.ShootFX!.Name + "(Clone)");

        // Read after the shot but before the step, because the recoil shows in the body's velocity
        // only once physics has run.
        var pigBefore = level.Body.velocity;
        level.Host.Steps(1);
        float speed = WeaponTuning.Shotgun.Force / WeaponTuning.BulletMass * 0.02f;
        Assert.All(bullets, b => AssertVelocity(forward * speed, b.Need<RigidBody>().velocity));
        // The recoil is an impulse: its size / mass at once, against the aim (the fall is left aside).
        AssertVelocity(-forward * (Gun.DoubleBarrelRecoil / PigTuning.Mass), Flat(level.Body.velocity - pigBefore));
        // Stopped so that nothing they might hit removes them before the count of two below, which
        // comes about 3 s after the shot and so within their 4 s life.
        foreach (var b in bullets) b.Need<RigidBody>().velocity = Vector3.Zero;

        // The smoke is looked at about 1.5 s and 3 s after the shot, one check on either side of
        // its 2 s.
        level.Host.Seconds(1.5f);
        Assert.True(smoke.IsLive);
        level.Host.Seconds(1.5f);
        Assert.Equal(0, gun.ammo);
        Assert.Equal(2, Bullets(level));
        Assert.False(smoke.IsLive);     // the double shot's smoke goes after 2 s
    }

    [Fact]
    public void Reload_delay_of_the_gun_that_fired_holds_across_a_switch()
    {
        using var level = Level();
        // The two delays are far apart on purpose. If the uzi's 0.05 s counted after the switch,
        // it would fire during the 0.9 s wait; with the pistol's 1 s it must stay silent.
        level.Props(Pistol).delayInSeconds = 1f;
        level.Props(Uzi).delayInSeconds = 0.05f;
        int uziAmmo = level.Props(Uzi).ammo;
        level.Host.Frames(1);
        TestLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(1);
        Assert.Equal(1, Bullets(level));
        level.Switch(Uzi);

        level.Host.Seconds(0.9f);
        Assert.Equal(uziAmmo, level.Props(Uzi).ammo);
        Assert.False(level.Aiming.canShoot);
        // Reaches 1.05 s after the pistol's shot: past the pistol's delay, so the uzi fires, but
        // too early for its second round, which needs another 0.05 s.
        level.Host.Seconds(0.15f);
        Assert.Equal(uziAmmo - 1, level.Props(Uzi).ammo);
        // The next shot uses the new gun's sound and its delay.
        Assert.Equal(1, level.Plays(level.Guns[Uzi].Need<SoundSource>()));
        Assert.Equal(0.05f, level.Aiming.delayInSeconds);
    }

    [Fact]
    public void Zero_delay_still_fires_at_most_once_per_frame()
    {
        using var level = Level();
        level.Props(Pistol).delayInSeconds = 0;
        level.Host.Frames(1);
        TestLevel.Push(level.AimStick, 0, 1);
        // Ten frames with the stick held cost ten rounds, 30 down to 20. A loop that fired for as
        // long as the delay allowed would never end with a delay of zero.
        level.Host.Frames(10);
        Assert.Equal(20, level.Props(Pistol).ammo);
    }

    /// <summary>The uzi, emptied and in hand: the level's pistol never stays empty.</summary>
    private static TestLevel EmptyUzi()
    {
        var level = Level();
        level.Host.Frames(1); // the open pistol slot equips the pistol as it starts
        level.Props(Uzi).ammo = 0;
        level.Switch(Uzi);
        return level;
    }

    [Fact]
    public void Empty_gun_clicks_silently_at_rest_and_audibly_from_the_start_when_pushed()
    {
        using var level = EmptyUzi();
        level.Host.Frames(1);
        // The frame just run may already have clicked, so the plays are counted from here rather
        // than from zero.
        int before = level.Plays(level.NoAmmo);

        // An empty gun plays its click once per frame even with the stick at rest; only the mute
        // keeps it from being heard.
        level.Host.Frames(3);
        Assert.True(level.NoAmmo.mute);
        Assert.Equal(before + 3, level.Plays(level.NoAmmo));

        // The push lifts the mute but starts no further click in these two frames, so the count
        // stays at before + 3.
        TestLevel.Push(level.AimStick, 0.5f, 0.5f);
        level.Host.Frames(2);
        Assert.False(level.NoAmmo.mute);
        Assert.Equal(before + 3, level.Plays(level.NoAmmo));
        Assert.Equal(0, Bullets(level));
        Assert.Equal(0, level.Props(Uzi).ammo);
    }

    [Fact]
    public void Gun_with_ammunition_keeps_the_click_muted()
    {
        using var level = Level();
        level.Host.Frames(1);
        // Unmuted by hand, so that the check after the next frame proves the gun mutes it and does
        // not merely find it muted from the start.
        level.NoAmmo.mute = false;
        level.Host.Frames(1);
        Assert.True(level.NoAmmo.mute);
        TestLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(1);
        Assert.True(level.NoAmmo.mute);
        Assert.Equal(0, level.Plays(level.NoAmmo));
    }

    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, false, true, false)]
    public void Saved_rotation_mode_applies_from_the_first_frame(int saved, bool gunOnly, bool wholePig, bool checkShown)
    {
        using var level = Level();
        // Written before the first frame, because the mode has to be in force when the gun first
        // runs, with no toggle in between.
        level.Game.Prefs.SetInt("number", saved);
        level.Host.Frames(1);
        Assert.Equal(saved, level.Aiming.number);
        Assert.Equal(gunOnly, level.Aiming.gunposition1);
        Assert.Equal(wholePig, level.Aiming.gunposition2);
        Assert.Equal(checkShown, level.Checkbox.ActiveSelf);

        TestLevel.Push(level.AimStick, 0, 1);     // (-V, 0, H): aims along -x
        level.Host.Frames(1);
        var aim = new Vector3(-1, 0, 0);
        Assert.True(Vector3.Distance(aim, level.GunPivot.Transform.Forward) < 1e-4f);
        // Both modes point the gun pivot along the aim. Mode 1 does it with the whole pig turned
        // as well, while mode 0 must leave the pig's own rotation untouched.
        if (wholePig) Assert.True(Vector3.Distance(aim, level.PigObject.Transform.Forward) < 1e-4f);
        else Assert.Equal(Quaternion.Identity, level.PigObject.Transform.Rotation);
    }

    [Fact]
    public void WeaponRotation_toggles_and_the_mode_is_stored_every_frame()
    {
        using var level = Level();
        level.Host.Frames(1);
        // Nothing was saved beforehand, so GetInt alone could be reporting a missing key as 0.
        // HasKey shows that one frame really stored the default mode.
        Assert.Equal(0, level.Game.Prefs.GetInt("number"));
        Assert.True(level.Game.Prefs.HasKey("number"));

        level.Aiming.WeaponRotation();
        level.Host.Frames(1);
        Assert.Equal(1, level.Aiming.number);
        Assert.Equal(1, level.Game.Prefs.GetInt("number"));
        Assert.False(level.Checkbox.ActiveSelf);
        Assert.False(level.Game.Prefs.IsDirty);     // flushed at once

        level.Aiming.WeaponRotation();
        level.Host.Frames(1);
        Assert.Equal(0, level.Aiming.number);
        Assert.True(level.Checkbox.ActiveSelf);
        Assert.True(level.Aiming.gunposition1);
    }

    [Fact]
    public void Other_rotation_mode_values_change_nothing()
    {
        using var level = Level();
        level.Game.Prefs.SetInt("number", 7);
        // Both flags set is a state that neither known mode produces: 0 gives true and false, 1
        // gives false and true. Had the value 7 been treated as either mode, one of the flags
        // would have been cleared.
        level.Aiming.gunposition1 = true;
        level.Aiming.gunposition2 = true;
        level.Host.Frames(2);
        Assert.True(level.Aiming.gunposition1 && level.Aiming.gunposition2);
        Assert.Equal(7, level.Game.Prefs.GetInt("number"));
        // From 7 the toggle goes to 0, as it does from 1, so an unknown mode is left behind by a
        // single press.
        level.Aiming.WeaponRotation();
        Assert.Equal(0, level.Aiming.number);
    }

    [Fact]
    public void Missing_gun_ends_the_frame_without_firing_and_recovers_when_one_is_active()
    {
        using var level = Level();
        int smgAmmo = level.Props(Smg).ammo;
        level.Host.Frames(1);
        // No gun has this name, so none is left active and the lookup by tag finds nothing.
        level.Switch("none");
        TestLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(3);
        Assert.Equal(0, Bullets(level));
        Assert.True(level.Game.Log.Contains("not found: object tagged gun"));
        level.Switch(Smg);
        // One frame is enough: the stick is still pushed, and as nothing was fired while the gun
        // was missing, no reload delay is pending.
        level.Host.Frames(1);
        Assert.Equal(1, Bullets(level));
        Assert.Equal(smgAmmo - 1, level.Props(Smg).ammo);
    }

    /// <summary>
    /// The count is shown as it is: a negative number is not raised to zero, and 1007 gets no
    /// thousands separator.
    /// </summary>
    [Theory]
    [InlineData(30, "30")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(1007, "1007")]
    public void Ammunition_label_shows_the_active_guns_count(int ammo, string shown)
    {
        // The guns share the HUD's one label: the uzi in hand, the smg's count must not show.
        using var level = Level();
        level.Host.Frames(1); // the open pistol slot equips the pistol as it starts
        level.Switch(Uzi);
        level.Props(Uzi).ammo = ammo;
        level.Props(Smg).ammo = 4242;
        level.Host.Frames(1);
        // Proves that the label really is shared. With a label per gun, the text check below would
        // pass even if the smg were writing its own count.
        Assert.Same(level.Props(Uzi).text, level.Props(Smg).text);
        Assert.Equal(shown, level.Props(Uzi).text!.text);
    }
}
