using System.Numerics;
using PigSiege.Controls;

namespace PigSiege.Tests.Fixtures;

public enum Deficiency { None, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// Colour-vision deficiency on pictures: full dichromacy as a 3x3 matrix on linear RGB (the published
/// simulation matrices at severity 1), relative luminance and contrast, and a small rasteriser that
/// draws the kinds' marks into a picture the way the window draws them (outline, then fill).
/// </summary>
public static class ColourVision
{
    private static readonly Dictionary<Deficiency, float[]> Matrices = new()
    {
        [Deficiency.None] = [1, 0, 0, 0, 1, 0, 0, 0, 1],
        [Deficiency.Protanopia] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [Deficiency.Deuteranopia] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [Deficiency.Tritanopia] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    /// <summary>How a colour (sRGB 0..1) looks with the deficiency, in sRGB.</summary>
    public static Vector3 Simulate(Vector3 srgb, Deficiency d)
    {
        var m = Matrices[d];
        var l = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        var o = new Vector3(m[0] * l.X + m[1] * l.Y + m[2] * l.Z, m[3] * l.X + m[4] * l.Y + m[5] * l.Z, m[6] * l.X + m[7] * l.Y + m[8] * l.Z);
        o = Vector3.Clamp(o, Vector3.Zero, Vector3.One);
        return new Vector3(ToSrgb(o.X), ToSrgb(o.Y), ToSrgb(o.Z));
    }

    /// <summary>Every pixel of a picture (sRGB, 0..1) seen with the deficiency.</summary>
    public static Vector3[] Simulate(Vector3[] picture, Deficiency d) => picture.Select(p => Simulate(p, d)).ToArray();

    public static float Luminance(Vector3 srgb) =>
        0.2126f * ToLinear(srgb.X) + 0.7152f * ToLinear(srgb.Y) + 0.0722f * ToLinear(srgb.Z);

    /// <summary>The contrast ratio of two colours' luminances, 1 (none) to 21.</summary>
    public static float Contrast(Vector3 a, Vector3 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The marks drawn over <paramref name="background"/> into a picture of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static Vector3[] Draw(IReadOnlyList<KindMark> marks, ColourFilter filter, int width, int height, Vector3 background)
    {
        var picture = Enumerable.Repeat(background, width * height).ToArray();
        var outline = new Vector3(20, 16, 24) / 255f;
        foreach (var m in marks)
        {
            Fill(picture, width, height, m.Screen, KindMarkers.Outline(m.Kind), m.Size + 2.5f, outline);
            Fill(picture, width, height, m.Screen, KindMarkers.Outline(m.Kind), m.Size, Rgb(Palettes.Mark(filter, m.Kind)));
        }
        return picture;
    }

    /// <summary>The pixels a mark's outline covers in a picture of its own, centred, for comparing shapes.</summary>
    public static bool[] Mask(EnemyKind kind, int size)
    {
        var picture = new Vector3[size * size];
        Fill(picture, size, size, new Vector2(size / 2f), KindMarkers.Outline(kind), size * 0.45f, Vector3.One);
        return picture.Select(p => p.X > 0.5f).ToArray();
    }

    private static void Fill(Vector3[] picture, int width, int height, Vector2 centre, Vector2[] outline, float size, Vector3 colour)
    {
        var pts = outline.Select(p => centre + p * size).ToArray();
        int x0 = Math.Max(0, (int)MathF.Floor(pts.Min(p => p.X))), x1 = Math.Min(width - 1, (int)MathF.Ceiling(pts.Max(p => p.X)));
        int y0 = Math.Max(0, (int)MathF.Floor(pts.Min(p => p.Y))), y1 = Math.Min(height - 1, (int)MathF.Ceiling(pts.Max(p => p.Y)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Inside(pts, new Vector2(x + 0.5f, y + 0.5f))) picture[y * width + x] = colour;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
