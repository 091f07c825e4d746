using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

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
