using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>A motion's offset from a part's pose: a local translation and a local turn.</summary>
public readonly record struct MotionPose(Vector3 Offset, Quaternion Turn)
{
    public static readonly MotionPose None = new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>
/// A procedural motion that an <see cref="Animator"/> on the same object plays each frame. It moves
/// <see cref="part"/> (its own object when unset) on top of wherever other code has put it; motions
/// on the same part add up.
/// </summary>
public abstract class AnimatorMotion : Component
{
    /// <summary>The object moved; this object when null.</summary>
    public SceneObject? part;
    /// <summary>The animator parameter this motion follows.</summary>
    public string parameter = "";

    /// <summary>This frame's offset of the part, after <paramref name="dt"/> more seconds.</summary>
    protected internal abstract MotionPose Evaluate(Animator animator, float dt);

    internal Transform Target => (part is { IsDestroyed: false } ? part : Object).Transform;

    protected static Quaternion Turn(Vector3 axis, float degrees) =>
        MathX.IsZero(axis) ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);

    /// <summary>Moves <paramref name="weight"/> towards on (1) or off (0) over <paramref name="blend"/> seconds.</summary>
    protected static float Blend(float weight, bool on, float blend, float dt)
    {
        float target = on ? 1 : 0;
        if (blend <= 0) return target;
        float step = dt / blend;
        return weight < target ? MathF.Min(target, weight + step) : MathF.Max(target, weight - step);
    }
}
