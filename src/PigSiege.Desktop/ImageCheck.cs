using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop;

/// <summary>
/// Tells a picture from a blank one by its number of distinct colours. Uses raylib's image loader, which
/// needs no window or GPU.
/// </summary>
public static unsafe class ImageCheck
{
    /// <summary>The most pixels a picture may declare (4096 x 4096): its colours alone take 64 MB.</summary>
    public const long MaxPixels = 1L << 24;
    /// <summary>The largest file read: far more than any such picture needs.</summary>
    public const long MaxFileBytes = 64L << 20;

    public readonly record struct Outcome(bool Loaded, int Width, int Height, int DistinctColors, string? Problem = null);

    public static Outcome Inspect(string path)
    {
        byte[] bytes;
        try
        {
            // A regular file only: a pipe at the path would never finish reading.
            using var fs = PigSiege.Engine.Preferences.SafeOpen.OpenUserFile(path, write: false);
            if (fs.Length > MaxFileBytes) return new Outcome(false, 0, 0, 0, $"it is over {MaxFileBytes >> 20} MB");
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (PigSiege.Engine.Preferences.NotRegularFileException ex)
        {
            return new Outcome(false, 0, 0, 0, ex.What);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return default;
        }
        // The size a PNG declares is checked before anything is decoded: it is what the decoder would allocate.
        if (DeclaredSize(bytes) is not { } size) return new Outcome(false, 0, 0, 0, "it is not a PNG picture");
        if ((long)size.Width * size.Height > MaxPixels)
            return new Outcome(false, size.Width, size.Height, 0, $"it declares {size.Width}x{size.Height}, over {MaxPixels} pixels");
        var image = Raylib.LoadImageFromMemory(".png", bytes);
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

    /// <summary>Width and height from a PNG's header; null when the bytes do not start as a PNG does.</summary>
    public static (int Width, int Height)? DeclaredSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        uint h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return null;
        return ((int)w, (int)h);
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
            output.WriteLine($"check-image: cannot read a picture from {PigSiege.Engine.Core.Echo.Quote(path)}" + (r.Problem is { } why ? $": {why}" : ""));
            return 1;
        }
        bool ok = r.DistinctColors >= minColors;
        output.WriteLine($"check-image: {PigSiege.Engine.Core.Echo.Quote(path)} {r.Width}x{r.Height} distinct_colors={r.DistinctColors} min={minColors} " + (ok ? "ok" : "BLANK"));
        return ok ? 0 : 1;
    }
}
