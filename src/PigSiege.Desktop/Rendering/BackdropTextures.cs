using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop.Rendering;

/// <summary>
/// Pictures for the menu's scrolling layers, drawn here from a few lines of arithmetic (the game ships
/// no image files): rolling hills, a picket fence and soft clouds, white on transparent so the sprite's
/// colour tints them. Each tiles across its width. Made on first use, freed with the renderer.
/// </summary>
public sealed class BackdropTextures : IDisposable
{
    private const int W = 256, H = 128;
    private readonly Dictionary<string, Texture2D?> _byName = new(StringComparer.Ordinal);
    private Texture2D? _hillsFar, _hillsNear, _fence, _clouds;

    /// <summary>The texture for a sprite name, or the default white texture for names it does not draw.</summary>
    public uint TextureOf(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return Rlgl.GetTextureIdDefault();
        if (!_byName.TryGetValue(sprite, out var t)) _byName[sprite] = t = Make(sprite);
        return t?.Id ?? Rlgl.GetTextureIdDefault();
    }

    private Texture2D? Make(string name)
    {
        if (name.Contains("hills", StringComparison.OrdinalIgnoreCase))
            return name.Contains("far", StringComparison.OrdinalIgnoreCase)
                ? _hillsFar ??= Bake((u, v) => Edge(HillTop(u, 0.62f, 0.16f, 1) - v))
                : _hillsNear ??= Bake((u, v) => Edge(HillTop(u, 0.5f, 0.22f, 2) - v));
        if (name.Contains("fence", StringComparison.OrdinalIgnoreCase)) return _fence ??= Bake(Fence);
        if (name.Contains("cloud", StringComparison.OrdinalIgnoreCase)) return _clouds ??= Bake(Clouds);
        return null;
    }

    /// <summary>Coverage of a pixel by the area below an edge <paramref name="above"/> picture-heights above it: a one-pixel soft edge.</summary>
    private static float Edge(float above) => Math.Clamp(above * H + 0.5f, 0, 1);

    // Heights as fractions of the picture from the bottom; whole sine periods, so the copies join.
    private static float HillTop(float u, float mid, float amp, int seed) =>
        mid + amp * (0.6f * MathF.Sin(2 * MathF.PI * (u + 0.1f * seed)) + 0.4f * MathF.Sin(6 * MathF.PI * u + seed));

    private static float Fence(float u, float v)
    {
        float post = (u * 6) % 1;
        bool isPost = post > 0.4f && post < 0.6f && v < 0.9f - 0.08f * MathF.Abs(post - 0.5f) * 10;
        bool rail = (v > 0.55f && v < 0.65f) || (v > 0.2f && v < 0.3f);
        return isPost || rail ? 1 : 0;
    }

    private static float Clouds(float u, float v)
    {
        float a = 0;
        ReadOnlySpan<(float U, float V, float R)> puffs = [(0.15f, 0.6f, 0.1f), (0.23f, 0.66f, 0.09f), (0.3f, 0.58f, 0.08f), (0.65f, 0.35f, 0.08f), (0.72f, 0.4f, 0.1f), (0.8f, 0.34f, 0.07f)];
        foreach (var (pu, pv, r) in puffs)
        {
            float du = (u - pu) * 2, dv = v - pv;
            float d = MathF.Sqrt(du * du + dv * dv);
            a = MathF.Max(a, Math.Clamp((r * 2 - d) / (r * 0.6f), 0, 1));
        }
        return a;
    }

    /// <summary>A white picture whose alpha is <paramref name="alpha"/>(u right, v up).</summary>
    private static Texture2D Bake(Func<float, float, float> alpha)
    {
        var image = Raylib.GenImageColor(W, H, Color.Blank);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float a = alpha((x + 0.5f) / W, 1 - (y + 0.5f) / H);
                if (a > 0) Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(a, 0, 1) * 255)));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in new[] { _hillsFar, _hillsNear, _fence, _clouds })
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _byName.Clear();
    }
}
