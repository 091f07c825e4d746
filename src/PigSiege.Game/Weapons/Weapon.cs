#pragma warning disable IDE1006 // the game's content names this private field
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// A pointer-aimed shooter: turns about the z axis towards the pointer's world point and, while the
/// primary button is held, fires its projectile every <see cref="startTimeBtwShots"/> seconds, with a
/// muzzle effect and a camera shake at each shot.
/// </summary>
public class Weapon : Component
{
    public float offset;
    public SceneObject? projectile;
    public SceneObject? shotEffect;
    public SceneObject? shotPoint;
    public Animator? camAnim;
    private float timeBtwShots;
    public float startTimeBtwShots;

    /// <summary>Seconds left before the next shot may go.</summary>
    public float TimeBtwShots => timeBtwShots;

    protected override void OnFrame()
    {
        var point = Engine.Rendering.Camera.NeedMain(Game).ScreenToWorldPoint(new Vector3(Input.Of(Game).PointerPosition, 0));
        var d = point - Transform.Position;
        float rotZ = MathF.Atan2(d.Y, d.X) * 57.29578f;
        Transform.Rotation = MathX.Euler(0f, 0f, rotZ + offset);

        if (timeBtwShots > 0)
        {
            timeBtwShots -= Time.Delta;
            return;
        }
        if (!Input.Of(Game).GetPointerButton(PointerButton.Left)) return;
        var muzzle = this.Required(shotPoint, nameof(shotPoint)).Transform.Position;
        Instantiate(this.Required(shotEffect, nameof(shotEffect)), muzzle, Quaternion.Identity);
        this.Required(camAnim, nameof(camAnim)).SetTrigger(AnimParams.Shake);
        Instantiate(this.Required(projectile, nameof(projectile)), muzzle, Transform.Rotation);
        timeBtwShots = startTimeBtwShots;
    }
}
