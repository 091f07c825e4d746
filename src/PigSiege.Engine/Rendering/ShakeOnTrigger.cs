using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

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
