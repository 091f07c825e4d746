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

/// <summary>Lunges a part forward and back, over and over, while a bool is true (a bite while "Attack").</summary>
public sealed class LungePart : AnimatorMotion
{
    /// <summary>Local offset at the height of the lunge.</summary>
    public Vector3 reach = new(0, 0, 0.4f);
    /// <summary>Tilt about the local x axis at the height of the lunge, in degrees.</summary>
    public float tilt = 15f;
    /// <summary>Lunges per second.</summary>
    public float frequency = 1.5f;
    public float blendTime = 0.1f;

    [NotCopied] private float _time;
    [NotCopied] private float _weight;

    protected internal override MotionPose Evaluate(Animator animator, float dt)
    {
        _weight = Blend(_weight, animator.GetBool(parameter), blendTime, dt);
        _time = _weight > 0 ? _time + dt : 0;
        // A quick strike and a slower return: the first third of each cycle goes out.
        float c = _time * frequency % 1f;
        float k = c < 1f / 3f ? Smooth(c * 3) : Smooth(1 - (c - 1f / 3f) * 1.5f);
        k *= _weight;
        return new MotionPose(reach * k, Turn(MathX.Right, tilt * k));
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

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

/// <summary>Shakes a part for a moment each time a trigger is set ("shake" on the camera).</summary>
public sealed class ShakeOnTrigger : AnimatorMotion
{
    public float magnitude = 0.15f;
    public float duration = 0.2f;
    /// <summary>Extra roll in degrees at the start of the shake.</summary>
    public float roll = 1.5f;

    [NotCopied] private float _left;
    [NotCopied] private uint _random;

    public bool IsShaking => _left > 0;

    protected internal override MotionPose Evaluate(Animator animator, float dt)
    {
        if (animator.ConsumeTrigger(parameter)) _left = duration;
        if (_left <= 0)
        {
            return MotionPose.None;
        }
        _left = MathF.Max(0, _left - dt);
        float k = duration > 0 ? _left / duration : 0;
        var offset = new Vector3(Signed(), Signed(), 0) * magnitude * k;
        return new MotionPose(offset, Turn(MathX.Forward, roll * k * Signed()));
    }

    private float Signed()
    {
        if (_random == 0) _random = (uint)Object.Id * 2654435761u | 1u;
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
