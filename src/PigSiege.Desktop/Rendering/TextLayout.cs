using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Desktop.Rendering;

/// <summary>Where each line of a text block starts inside its rectangle (pixels, y down), by alignment.</summary>
public static class TextLayout
{
    /// <summary>The line height the lines are stacked by.</summary>
    public static float LineHeight(float fontSize, float lineSpacing) => fontSize * (lineSpacing > 0 ? lineSpacing : 1f);

    /// <summary>The top-left corner of line <paramref name="line"/> of <paramref name="lineCount"/>, which is <paramref name="lineWidth"/> wide.</summary>
    public static Vector2 LineOrigin(Rect rect, int line, int lineCount, float lineWidth, float fontSize, float lineSpacing, TextAlign align)
    {
        float step = LineHeight(fontSize, lineSpacing);
        // The last line counts only its glyphs' height, not the gap after it.
        float total = step * (lineCount - 1) + fontSize;
        int column = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        float x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        return new Vector2(x, top + step * line);
    }
}
