using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>Topples a part over while a bool is true ("Die"), and stands it back up when it turns false.</summary>
public sealed class ToppleOnBool : AnimatorMotion
{
    /// <summary>Local axis to fall about.</summary>
    public Vector3 axis = MathX.Forward;
    public float angle = 90f;
    /// <summary>How far the part sinks, in local units, once fallen.</summary>
    public float sink = 0.3f;
    public float duration = 0.5f;

    [NotCopied] private float _progress;

    public float Progress => _progress;

    protected internal override MotionPose Evaluate(Animator animator, float dt)
    {
        bool down = animator.GetBool(parameter);
        _progress = Blend(_progress, down, duration, dt);
        // Falling speeds up like a real topple: quadratic ease-in.
        float k = _progress * _progress;
        return new MotionPose(new Vector3(0, -sink * k, 0), Turn(axis, angle * k));
    }
}
