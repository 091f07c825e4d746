using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop.Rendering;

public enum SpriteKind { Plain, Disc, Ring, Panel, Outline, Star }

/// <summary>
/// Where named pictures come from. The game ships no picture files: a name is read for its shape
/// ("circle", "knob", "stick", "handle", "dot" and "round" draw a disc, "ring" a ring, "star" a five-pointed star, "outline" a rounded
/// frame, any other name a rounded panel), and the colour does the rest. The two textures are drawn once when the window opens.
/// </summary>
public sealed unsafe class SpriteLibrary : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, SpriteKind> _kinds = new(StringComparer.Ordinal);

    public SpriteLibrary()
    {
        Disc = Shape(ring: false);
        Ring = Shape(ring: true);
        Star = StarShape();
    }

    public Texture2D Disc { get; }
    public Texture2D Ring { get; }
    public Texture2D Star { get; }

    public static SpriteKind KindOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return SpriteKind.Plain;
        if (name.Contains("outline", StringComparison.OrdinalIgnoreCase)) return SpriteKind.Outline;
        if (name.Contains("ring", StringComparison.OrdinalIgnoreCase)) return SpriteKind.Ring;
        if (name.Contains("star", StringComparison.OrdinalIgnoreCase)) return SpriteKind.Star;
        foreach (var word in DiscWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return SpriteKind.Disc;
        return SpriteKind.Panel;
    }

    private static readonly string[] DiscWords = ["circle", "knob", "stick", "handle", "dot", "round"];

    /// <summary>The kind of a name, remembered so a frame does not read names again.</summary>
    public SpriteKind Kind(string? name)
    {
        if (name is null) return SpriteKind.Plain;
        if (!_kinds.TryGetValue(name, out var k)) _kinds[name] = k = KindOf(name);
        return k;
    }

    public Texture2D? TextureOf(SpriteKind kind) => kind switch
    {
        SpriteKind.Disc => Disc,
        SpriteKind.Ring => Ring,
        SpriteKind.Star => Star,
        _ => null,
    };

    /// <summary>A white disc or ring with a one-pixel soft edge, alpha only, so any colour can tint it.</summary>
    private static Texture2D Shape(bool ring)
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        float c = (Size - 1) * 0.5f, outer = Size * 0.5f - 1, inner = outer * 0.72f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Math.Clamp(outer - d + 0.5f, 0f, 1f);
                if (ring) a = MathF.Min(a, Math.Clamp(d - inner + 0.5f, 0f, 1f));
                if (a > 0) Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>A white five-pointed star, point up, filled by a point-in-polygon test at four samples a pixel.</summary>
    private static Texture2D StarShape()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        var points = new System.Numerics.Vector2[10];
        float c = (Size - 1) * 0.5f, outer = Size * 0.5f - 2, inner = outer * 0.42f;
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new(c + r * MathF.Cos(a), c + r * MathF.Sin(a) + outer * 0.08f);
        }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int s = 0; s < 4; s++)
                    if (Inside(points, x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1))) hits++;
                if (hits > 0) Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(hits * 255 / 4)));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static bool Inside(System.Numerics.Vector2[] polygon, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Star);
        Raylib.UnloadTexture(Disc);
        Raylib.UnloadTexture(Ring);
    }
}
