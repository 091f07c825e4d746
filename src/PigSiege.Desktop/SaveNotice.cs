using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PigSiege.Desktop;

/// <summary>A banner across the top of the window for the first seconds of a run that will not save, saying why.</summary>
public sealed class SaveNotice(string problem)
{
    public const double ShownSeconds = 12;
    private double? _since;

    public string Text { get; } = problem;

    /// <summary>Call while the frame is being drawn.</summary>
    public void Draw()
    {
        double now = Raylib.GetTime();
        _since ??= now;
        if (now - _since.Value > ShownSeconds) return;
        const int size = 20, pad = 8;
        int width = Raylib.GetScreenWidth();
        Raylib.DrawRectangle(0, 0, width, size + 2 * pad, new Color(120, 20, 20, 220));
        Raylib.DrawText(Text, pad, pad, size, Color.White);
    }
}
