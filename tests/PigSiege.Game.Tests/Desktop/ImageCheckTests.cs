/*
 * Checks that a picture file can be judged by its number of distinct colours. ImageCheck.Inspect
 * reports the size and colour count, and ImageCheck.Run turns them into status 0 or 1 against a
 * threshold. The test pictures are made with raylib and exported to a temporary folder.
 */
using PigSiege.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace PigSiege.Tests.Desktop;

public sealed class ImageCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-img-").FullName;

    /// <summary>
    /// Takes ownership of the image: its unmanaged memory is released even when the export fails,
    /// so the caller must not use it afterwards.
    /// </summary>
    private string Write(string name, Image image)
    {
        string path = Path.Combine(_dir, name);
        try { Assert.True(Raylib.ExportImage(image, path)); }
        finally { Raylib.UnloadImage(image); }
        return path;
    }

    [Fact]
    public void BlankPictureFailsAndAPictureWithEnoughColoursPasses()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var blank = Write("blank.png", Raylib.GenImageColor(64, 32, Color.Black));
        var image = Raylib.GenImageColor(64, 32, Color.SkyBlue);
        // Squares of 5 pixels every 6 pixels neither overlap nor leave the 64 pixel width. Ten
        // colours plus the background make 11, which passes a threshold of 8 and fails 12.
        for (int i = 0; i < 10; i++)
            Raylib.ImageDrawRectangle(ref image, i * 6, 4, 5, 5, new Color((byte)(20 * i), (byte)(255 - 20 * i), (byte)100, (byte)255));
        var busy = Write("busy.png", image);

        Assert.Equal(new ImageCheck.Outcome(true, 64, 32, 1), ImageCheck.Inspect(blank));
        Assert.Equal(11, ImageCheck.Inspect(busy).DistinctColors);
        Assert.Equal(1, ImageCheck.Run(blank, 8, TextWriter.Null));
        Assert.Equal(0, ImageCheck.Run(busy, 8, TextWriter.Null));
        Assert.Equal(1, ImageCheck.Run(busy, 12, TextWriter.Null));
    }

    [Fact]
    public void MissingOrBrokenFileFails()
    {
        string broken = Path.Combine(_dir, "broken.png");
        // Begins as a PNG does but breaks off after seven bytes, so the file exists and only
        // decoding it can fail.
        File.WriteAllBytes(broken, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var output = new StringWriter();
        Assert.Equal(1, ImageCheck.Run(Path.Combine(_dir, "none.png"), 8, output));
        Assert.Equal(1, ImageCheck.Run(broken, 8, output));
        Assert.Contains("cannot read a picture", output.ToString(), StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
