using System.Numerics;

namespace PigSiege.Controls;

/// <summary>
/// A radial dead zone for one stick: deflections up to <see cref="Inner"/> read as rest, deflections past
/// <c>1 - Outer</c> read as full, and between them the length is stretched back to 0..1, keeping the
/// direction, so a diagonal stays a diagonal. <see cref="Sensitivity"/> multiplies the stretched length
/// (capped at full).
/// </summary>
public readonly record struct StickFilter(float Inner, float Outer, float Sensitivity)
{
    public Vector2 Apply(Vector2 raw)
    {
        float mag = raw.Length();
        if (!(mag > Inner) || mag < 1e-6f) return Vector2.Zero;
        float span = 1f - Outer - Inner;
        float t = span <= 1e-6f ? 1f : (mag - Inner) / span;
        t = MathF.Min(1f, t * Sensitivity);
        // Full deflection passes unchanged, so a stick pushed all the way reads exactly as it did.
        if (t >= 1f && mag >= 1f) return raw;
        if (MathF.Abs(t - mag) < 1e-5f) return raw;
        return raw * (t / mag);
    }
}
