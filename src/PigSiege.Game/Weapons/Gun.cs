using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// The pig's aiming and firing with the aim stick. Everything about the current gun is looked up
/// again each frame, so a gun switch takes effect on the next frame.
/// </summary>
public class Gun : Component
{
    public Joystick? joystick;
    public Building.building? bm;
    public SceneObject? shotPoint;
    public SceneObject? shotPoint2;
    public float delayInSeconds;
    /// <summary>
    /// False from each shot until ShootDelay has waited; one flag serves all guns, so switching
    /// guns does not skip the wait.
    /// </summary>
    public bool canShoot;
    /// <summary>
    /// Set together with gunposition2 by SyncRotationMode: mode 0 selects this one, mode 1 the
    /// other.
    /// </summary>
    public bool gunposition1;
    public bool gunposition2;
    public SceneObject? Bullet;
    public SceneObject? checkboximggunrotation;
    public float BulletForce;
    public int ammo;
    public SceneObject? Player;
    public SceneObject? ShootEffect;
    public SceneObject? SmokeEffect;
    public SoundSource? audioData;
    public SceneObject? gun;
    /// <summary>
    /// The rotation mode, loaded from the preferences at start and written back by
    /// SyncRotationMode.
    /// </summary>
    public int number;

    /// <summary>When the gun fires (the fire modes); null fires while the aim stick points anywhere.</summary>
    [NotCopied] public Controls.FireControl? fireControl;
    /// <summary>How the aim is helped: a cone (degrees) the aim bends within towards a visible enemy; 360 aims at the nearest threat on its own.</summary>
    [NotCopied] public float assistCone;
    [NotCopied] private long _aimFrame = -1;
    [NotCopied] private Vector3 _aim;
    [NotCopied] private bool _firing;

    public const float BulletLife = 4;
    public const float DoubleBarrelRecoil = 5000;
    /// <summary>Degrees per second the aim stick turns the pig in build mode at full deflection.</summary>
    public const float BuildTurnRate = 100;

    protected override void OnStarted() => number = Game.Prefs.GetInt(PrefKeys.RotationMode);

    protected override void OnFrame()
    {
        GunJoystickMovement();
        Shoot();
        SyncRotationMode();
    }

    /// <summary>The gun-rotation toggle: 0 turns the gun only, 1 turns the whole pig.</summary>
    public void WeaponRotation() => number = number + 1 > 1 ? 0 : number + 1;

    private Vector3 Aim(out float h, out float v)
    {
        var stick = this.Required(joystick, nameof(joystick));
        h = stick.Horizontal;
        v = stick.Vertical;
        long frame = Time.FrameCount;
        if (frame != _aimFrame)
        {
            _aimFrame = frame;
            var a = new Vector3(-v, 0, h);
            bool pushed = !MathX.IsZero(a);
            if (assistCone >= 360)
            {
                // One hand: the gun finds its own target and fires while it has one.
                var target = Controls.AimAssist.Nearest(Game, AssistFrom(), a, 360);
                _aim = target ?? Vector3.Zero;
                _firing = target is not null;
            }
            else
            {
                _aim = pushed && assistCone > 0 ? Controls.AimAssist.Bend(Game, AssistFrom(), a, assistCone) : a;
                _firing = fireControl is { } f ? f.Firing(stick.Source, pushed) : pushed;
            }
        }
        return _aim;
    }

    private Vector3 AssistFrom() => FindWithTag(Tags.ShootPos)?.Transform.Position ?? Transform.Position;

    private void GunJoystickMovement()
    {
        bool build = PigBuildMode();
        var a = Aim(out float h, out float v);
        // With the stick at rest nothing is turned, so the gun keeps its last heading.
        if (!MathX.IsZero(a) && gunposition1)
            this.Required(gun, nameof(gun)).Transform.LookAlong(a);
        if (!MathX.IsZero(a) && gunposition2)
        {
            Transform.LookAlong(a);
            // The pig turns first, then the gun takes over its rotation exactly, dropping any
            // angle left from turning the gun alone.
            this.Required(gun, nameof(gun)).Transform.Rotation = Transform.Rotation;
        }
        // Scaled by frame time, so the turn does not depend on frame rate: full deflection for
        // 0.02 s gives 2 degrees.
        if (build)
            this.Required(Player, nameof(Player)).Transform.Rotate(new Vector3(-v, 0, h) * Time.Delta * BuildTurnRate);
    }

    private void Shoot()
    {
        var noammo = Need(Names.NoAmmo).Need<SoundSource>();
        var current = CurrentGun();
        Bullet = current.bullet;
        shotPoint = NeedWithTag(Tags.ShootPos);
        SmokeEffect = current.SmokeFX;
        ShootEffect = current.ShootFX;
        this.Required(ShootEffect, nameof(ShootEffect)).Transform.LocalScale = new Vector3(20);
        audioData = NeedWithTag(Tags.Gun).Need<SoundSource>();
        BulletForce = current.bulletForce;
        // The click that placed a wall is not a shot as well, however long it is held.
        bool build = PigBuildMode() || Get<Building.BuildPointer>() is { HoldsFire: true };
        Aim(out _, out _);
        bool firing = _firing;

        if (firing)
        {
            noammo.mute = false;
            if (canShoot && !build && current.ammo >= 1 && !current.Doublebarrel)
                SingleShot(current);
            if (canShoot && !build && current.ammo >= 1 && current.Doublebarrel)
                DoubleShot(current);
        }
        if (current.ammo <= 0 && !PigBuildMode() && !firing)
        {
            // Restarted silently while the stick rests, so the click is heard from its start on a push.
            noammo.mute = true;
            noammo.Play();
        }
        if (current.ammo >= 1) noammo.mute = true;
    }

    private void SingleShot(GunProperties current)
    {
        var muzzle = this.Required(shotPoint, nameof(shotPoint)).Transform.Position;
        var pivot = this.Required(gun, nameof(gun)).Transform;
        var smoke = Instantiate(this.Required(SmokeEffect, nameof(SmokeEffect)), muzzle + Transform.Forward, Quaternion.Identity);
        var flash = Instantiate(this.Required(ShootEffect, nameof(ShootEffect)), muzzle, pivot.Rotation);
        smoke.Transform.LocalScale = new Vector3(30);
        flash.Transform.LocalScale = new Vector3(50);
        var shot = Instantiate(this.Required(Bullet, nameof(Bullet)), muzzle, pivot.Rotation);
        Startlight();
        shot.Need<RigidBody>().AddForce(pivot.Forward * BulletForce);
        Destroy(shot, BulletLife);
        canShoot = false;
        ShootDelay();
        this.Required(audioData, nameof(audioData)).Play();
        current.ammo--;
    }

    private void DoubleShot(GunProperties current)
    {
        shotPoint2 = NeedWithTag(Tags.ShootPos2);
        var muzzle1 = this.Required(shotPoint, nameof(shotPoint)).Transform.Position;
        var muzzle2 = shotPoint2.Transform.Position;
        var pivot = this.Required(gun, nameof(gun)).Transform;
        var smoke = Instantiate(this.Required(SmokeEffect, nameof(SmokeEffect)), muzzle2 + Transform.Forward, Quaternion.Identity);
        var flash = Instantiate(this.Required(ShootEffect, nameof(ShootEffect)), muzzle2, pivot.Rotation);
        smoke.Transform.LocalScale = new Vector3(30);
        flash.Transform.LocalScale = new Vector3(50);
        var template = this.Required(Bullet, nameof(Bullet));
        var first = Instantiate(template, muzzle1, pivot.Rotation);
        var second = Instantiate(template, muzzle2, pivot.Rotation);
        Startlight();
        Destroy(smoke, 2);
        first.Need<RigidBody>().AddForce(pivot.Forward * BulletForce);
        Destroy(first, BulletLife);
        second.Need<RigidBody>().AddForce(pivot.Forward * BulletForce);
        Destroy(second, BulletLife);
        canShoot = false;
        ShootDelay();
        this.Required(audioData, nameof(audioData)).Play();
        current.ammo--;
        this.Required(Player, nameof(Player)).Need<RigidBody>().AddImpulse(-pivot.Forward * DoubleBarrelRecoil);
    }

    private void SyncRotationMode()
    {
        bool build = OwnBuildMode();
        if (number == 0 && !build)
        {
            Game.Prefs.SetInt(PrefKeys.RotationMode, 0);
            Game.Prefs.Flush();
            gunposition1 = true;
            gunposition2 = false;
            this.Required(checkboximggunrotation, nameof(checkboximggunrotation)).SetActive(true);
        }
        if (number == 1 && !build)
        {
            Game.Prefs.SetInt(PrefKeys.RotationMode, 1);
            Game.Prefs.Flush();
            gunposition1 = false;
            gunposition2 = true;
            this.Required(checkboximggunrotation, nameof(checkboximggunrotation)).SetActive(false);
        }
    }

    /// <summary>The delay of the gun that fired holds, even if the player switches guns meanwhile.</summary>
    private void ShootDelay()
    {
        delayInSeconds = CurrentGun().delayInSeconds;
        After(delayInSeconds, _reloaded ??= Reloaded);
    }

    [NotCopied] private Action? _reloaded, _lightOff;

    private void Reloaded() => canShoot = true;

    private void Startlight()
    {
        Need(Names.Light).Need<Light>().Enabled = true;
        After(0.1f, _lightOff ??= LightOff);
    }

    private void LightOff() => Need(Names.Light).Need<Light>().Enabled = false;

    private GunProperties CurrentGun() => NeedWithTag(Tags.Gun).Need<GunProperties>();

    /// <summary>Build mode of the pig tagged "Character", looked up afresh.</summary>
    private bool PigBuildMode()
    {
        // Also leaves the component found in bm, replacing whatever was there.
        bm = NeedWithTag(Tags.Character).Need<Building.building>();
        return bm.buildmode;
    }

    /// <summary>Build mode of this object's own build component.</summary>
    private bool OwnBuildMode() => Need<Building.building>().buildmode;
}
