using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop;

/// <summary>
/// Tells a picture from a blank one by its number of distinct colours. Uses raylib's image loader, which
/// needs no window or GPU.
/// </summary>
public static unsafe class ImageCheck
{
    public readonly record struct Outcome(bool Loaded, int Width, int Height, int DistinctColors);

    public static Outcome Inspect(string path)
    {
        if (!File.Exists(path)) return default;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return default;
        try
        {
            Color* colors = Raylib.LoadImageColors(image);
            try
            {
                int n = image.Width * image.Height;
                return new Outcome(true, image.Width, image.Height, CountDistinct(new ReadOnlySpan<Color>(colors, n)));
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static int CountDistinct(ReadOnlySpan<Color> colors)
    {
        var seen = new HashSet<uint>();
        foreach (var c in colors) seen.Add((uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
        return seen.Count;
    }

    /// <summary>The <c>--check-image</c> mode: 0 for a picture, 1 for a missing, unreadable or blank file.</summary>
    public static int Run(string path, int minColors, TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var r = Inspect(path);
        if (!r.Loaded)
        {
            output.WriteLine($"check-image: cannot read a picture from {path}");
            return 1;
        }
        bool ok = r.DistinctColors >= minColors;
        output.WriteLine($"check-image: {path} {r.Width}x{r.Height} distinct_colors={r.DistinctColors} min={minColors} " + (ok ? "ok" : "BLANK"));
        return ok ? 0 : 1;
    }
}
