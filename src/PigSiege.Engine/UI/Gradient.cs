/*
 * Evaluates a colour at a time from keys sorted once at construction, walking them in order to
 * find the pair to blend.
 */
using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>A colour key of a gradient at <see cref="Time"/> (0..1).</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours blended between keys; outside the keys the end colours hold.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        // At least one key is always kept, so Evaluate can index the first. The sort is stable:
        // keys with equal times keep their given order.
        _keys = keys.Length == 0 ? [new GradientKey(0, Color.White)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public static Gradient TwoColor(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float t)
    {
        if (!float.IsFinite(t)) t = 0;
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (t > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            // With keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way.
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return _keys[^1].Color;
    }
}
