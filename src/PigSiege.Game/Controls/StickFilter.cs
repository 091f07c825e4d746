using System.Numerics;

namespace PigSiege.Controls;

/// <summary>
/// A radial dead zone for one stick: a deflection up to <see cref="Inner"/> long reads as rest (the
/// length counts, not each axis, so a diagonal is never snapped to an axis), one past <c>1 - Outer</c>
/// reads as full, and one between reads as pushed, times <see cref="Sensitivity"/> (capped at full),
/// always in the stick's own direction. A deflection that no zone or sensitivity changes passes through
/// exactly as the pad gave it, so the defaults read every stick as the game always did.
/// </summary>
public readonly record struct StickFilter(float Inner, float Outer, float Sensitivity)
{
    public Vector2 Apply(Vector2 raw)
    {
        float mag = raw.Length();
        if (!(mag > Inner) || mag < 1e-6f) return Vector2.Zero;
        if (mag >= 1f) return raw;
        if (mag >= 1f - Outer) return raw / mag;
        if (Sensitivity == 1f) return raw;
        float scaled = MathF.Min(1f, mag * Sensitivity);
        return raw * (scaled / mag);
    }
}
