/*
 * Exercises three loosely linked pieces on a bare headless game, without the game's level: a
 * weapon that turns to the pointer and fires while the left button is held, a projectile that
 * damages an enemy, and the camera shake that a shot triggers. The constructor builds the camera,
 * its animator and the two templates for each test, and Shooter wires them into a weapon. The
 * pointer is set through the game's input object, and the frames run afterwards let the components
 * react. The shake is tested on its own by setting the animator's trigger directly.
 */
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Tests.Weapons;

/// <summary>The pointer-aimed shooter, the projectile of the older enemy, and the camera shake they lean on.</summary>
public sealed class OtherShootersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine.Core.Game Game => _host.Game;
    private readonly Animator _camAnim;
    private readonly SceneObject _projectile;
    private readonly SceneObject _effect;

    public OtherShootersTests()
    {
        var cam = Game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, -20);
        cam.Add<Engine.Rendering.Camera>();
        _camAnim = cam.Add<Animator>(a => a.DefineTrigger(AnimParams.Shake));
        _projectile = Game.CreateTemplate("projectile");
        _effect = Game.CreateTemplate("shot effect");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a weapon that fires every `between` seconds. The muzzle is a child of the weapon
    /// object, so it turns and moves with it.
    /// </summary>
    private Weapon Shooter(float between, Vector3 at = default)
    {
        var o = Game.CreateObject("weapon");
        o.Transform.Position = at;
        var muzzle = Game.CreateObject("muzzle", o);
        return o.Add<Weapon>(w =>
        {
            w.projectile = _projectile;
            w.shotEffect = _effect;
            w.shotPoint = muzzle;
            w.camAnim = _camAnim;
            w.startTimeBtwShots = between;
        });
    }

    /// <summary>
    /// Counts live copies only: the template lacks the "(Clone)" suffix, and destroyed copies are
    /// left out.
    /// </summary>
    private int Count(string name) => Game.AllObjects().Count(o => o.Name == name + "(Clone)" && !o.IsDestroyed);

    /// <summary>
    /// The first shot needs no wait, which is why a gap of 1 s still gives one shot. Four shots at
    /// 0.2 s take three gaps, 0.6 s in all, and a gap of zero gives one shot per frame and not
    /// more.
    /// </summary>
    [Theory]
    // seconds between shots, frames held, shots expected
    [InlineData(0f, 10, 10)]
    [InlineData(0.2f, 45, 4)]
    [InlineData(1f, 30, 1)]
    public void While_the_button_is_held_it_fires_every_so_often_with_an_effect_and_a_shake(float between, int frames, int shots)
    {
        Shooter(between);
        _host.Frames(1);
        Input.Of(Game).SetPointerButton(PointerButton.Left, true);
        _host.Frames(frames);
        Assert.Equal(shots, Count("projectile"));
        Assert.Equal(shots, Count("shot effect"));
        // Nothing in this scene listens for the trigger and resets it, so it is still set after
        // the last shot.
        Assert.True(_camAnim.IsTriggerSet(AnimParams.Shake));
    }

    [Fact]
    public void Released_it_fires_nothing_and_its_countdown_waits_at_zero()
    {
        var w = Shooter(0.5f);
        _host.Frames(1);
        Input.Of(Game).SetPointerButton(PointerButton.Left, true);
        _host.Frames(1);
        Input.Of(Game).SetPointerButton(PointerButton.Left, false);
        // Twice the gap of 0.5 s. The countdown runs on while the button is up, but reaching zero
        // must not fire by itself.
        _host.Seconds(1);
        Assert.Equal(1, Count("projectile"));
        Assert.True(w.TimeBtwShots <= 0);
        // Pressed again after the wait, it fires at once.
        Input.Of(Game).SetPointerButton(PointerButton.Left, true);
        _host.Frames(1);
        Assert.Equal(2, Count("projectile"));
    }

    [Fact]
    public void It_turns_about_z_only_towards_the_pointer_plus_its_offset()
    {
        var w = Shooter(1f, new Vector3(0, -5, 0));
        w.offset = 10;
        var cam = Engine.Rendering.Camera.NeedMain(Game);
        // Picks the screen point that lies over the world origin, on the near plane of a camera
        // standing at z = -20. Seen from the weapon at (0, -5, 0) that is straight up, 90 degrees,
        // so with the offset the weapon should end near 100.
        var screen = cam.WorldToScreenPoint(new Vector3(0, 0, -20 + cam.nearClip));
        Input.Of(Game).SetPointerPosition(new Vector2(screen.X, screen.Y));
        _host.Frames(1);
        var point = cam.ScreenToWorldPoint(new Vector3(Input.Of(Game).PointerPosition, 0));
        var d = point - w.Transform.Position;
        float expected = MathF.Atan2(d.Y, d.X) * 57.29578f + 10;
        var euler = MathX.ToEuler(w.Transform.Rotation);
        // Shifts the angle into the range -180 to 180 before comparing, so that a tiny negative
        // turn reported as 359.99 counts as close to zero.
        Assert.Equal(0f, MathX.Wrap360(euler.X + 180) - 180, 2);
        Assert.Equal(0f, MathX.Wrap360(euler.Y + 180) - 180, 2);
        Assert.Equal(MathX.Wrap360(expected), MathX.Wrap360(euler.Z), 1);
    }

    [Fact]
    public void A_projectile_lowers_the_maximum_health_of_the_enemy_it_looked_up_and_goes_after_its_life()
    {
        var first = Game.CreateObject("old enemy");
        first.Tag = Tags.Enemy;
        // The enemies are disabled so that their own behaviour cannot change anything during the
        // frames; only maxHealth is of interest.
        var looked = first.Add<Enemy>(e => { e.maxHealth = 100; e.Enabled = false; });
        var second = Game.CreateObject("zombie");
        second.Tag = Tags.Enemy;
        var touched = second.Add<Enemy>(e => { e.maxHealth = 100; e.Enabled = false; });
        var p = Game.CreateObject("projectile");
        var projectile = p.Add<Projectile>(x => { x.damage = 7; x.lifeTime = 0.5f; });
        _host.Frames(1);
        // The projectile looks its enemy up by itself once it runs, and of the two tagged objects
        // it gets the first.
        Assert.Same(looked, projectile.enemyScript);

        // The contact is with the second enemy, yet the first one pays: 100 - 7 = 93, while the
        // touched one keeps 100.
        var hit = second.Add<BoxCollider>();
        Game.SendContact(p, ContactPhase.Begin, new Contact(hit, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        // A contact with an object that has no enemy tag, here the projectile itself, must cost
        // nothing. Had it counted too, the health would be 86.
        Game.SendContact(p, ContactPhase.Begin, new Contact(p.Add<BoxCollider>(), Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(93, looked.maxHealth);
        Assert.Equal(100, touched.maxHealth);
        _host.Seconds(0.6f);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void The_shake_moves_the_camera_and_the_setting_stills_it_and_persists()
    {
        var cam = _camAnim.Object;
        var shake = cam.Add<ShakeOnTrigger>(s => { s.parameter = AnimParams.Shake; s.magnitude = 2; s.duration = 0.3f; });
        cam.Add<ScreenShake>();
        _host.Frames(2);
        var rest = cam.Transform.Position;

        _camAnim.SetTrigger(AnimParams.Shake);
        _host.Frames(3);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) > 0.05f, "the camera shakes");
        // Longer than the shake's 0.3 s, so the camera must be back at its resting place.
        _host.Seconds(0.5f);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-3f, "and settles");

        ScreenShake.SetOff(Game, true);
        _host.Frames(1);
        // Fired while the shake is off. Besides keeping the camera still now, this trigger must
        // not be saved up and played when the shake is turned on again.
        _camAnim.SetTrigger(AnimParams.Shake);
        _host.Frames(3);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-3f, "shake off keeps it still");
        Assert.False(shake.Enabled);
        Assert.Equal(1, Game.Prefs.GetInt(ScreenShake.OffKey));

        ScreenShake.SetOff(Game, false);
        _host.Frames(3);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-3f, "a shot fired while off is not replayed");
    }
}
