using Raylib_cs;

namespace PigSiege.Desktop;

/// <summary>Writes the frame being drawn to a PNG.</summary>
public static class Screenshot
{
    /// <summary>Call between drawing and EndDrawing: the picture is read back before the buffers swap.</summary>
    public static bool Save(string path, TextWriter console)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
            console.WriteLine($"PigSiege: could not write the screenshot {full}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
