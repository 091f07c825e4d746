using Raylib_cs;

namespace PigSiege.Desktop;

/// <summary>Writes the frame being drawn to a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Null when <paramref name="path"/> can take the picture; else the line to show. Asked before the window
    /// opens, so a timed run does not play to its end only to fail there.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(full)) return $"PigSiege: cannot write the screenshot {Echo.Quote(full)}: it is a folder";
            bool existed = File.Exists(full);
            // Only a regular file: a pipe at the path would hold the game at the end of the run.
            using (SafeOpen.OpenUserFile(full, write: true)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (NotRegularFileException ex)
        {
            return $"PigSiege: cannot write the screenshot {Echo.Quote(full)}: it {ex.What.Replace("is ", "", StringComparison.Ordinal)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
            return $"PigSiege: cannot write the screenshot {Echo.Quote(full)}: {why}";
        }
    }

    /// <summary>Call between drawing and EndDrawing: the picture is read back before the buffers swap.</summary>
    public static bool Save(string path, TextWriter console)
    {
        Rlgl.DrawRenderBatchActive();
        if (CannotWrite(path) is { } problem)
        {
            console.WriteLine(problem);
            return false;
        }
        var full = Path.GetFullPath(path);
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
