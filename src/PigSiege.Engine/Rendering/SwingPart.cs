using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>Swings a part back and forth about an axis while a bool is true (legs while "CanRun").</summary>
public sealed class SwingPart : AnimatorMotion
{
    /// <summary>Local axis of the swing.</summary>
    public Vector3 axis = MathX.Right;
    public float amplitude = 30f;
    /// <summary>Swings per second.</summary>
    public float frequency = 2.5f;
    /// <summary>Start of the cycle, 0..1; 0.5 swings opposite to 0 (the other leg).</summary>
    public float phase;
    /// <summary>Seconds to ease the swing in and out.</summary>
    public float blendTime = 0.12f;

    [NotCopied] private float _time;
    [NotCopied] private float _weight;

    public float Weight => _weight;

    protected internal override MotionPose Evaluate(Animator animator, float dt)
    {
        _weight = Blend(_weight, animator.GetBool(parameter), blendTime, dt);
        _time = _weight > 0 ? _time + dt : 0;
        float angle = amplitude * _weight * MathF.Sin((_time * frequency + phase) * MathF.PI * 2);
        return new MotionPose(Vector3.Zero, Turn(axis, angle));
    }
}
