/*
 * Turns tagged text into lines of single-colour runs in one left-to-right scan. Parse gathers
 * characters in a buffer and keeps the open colours on a stack whose top colours the buffer when
 * it is flushed. TryColor, with TryHex for # values, decides whether an opening tag counts as one
 * or stays as text. Plain runs the same parse and joins the text, so it drops exactly the tags
 * that Parse consumes.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>A stretch of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Rich text with colour tags: <c>&lt;color=green&gt;…&lt;/color&gt;</c>, <c>#RRGGBB</c>, <c>#RRGGBBAA</c>
/// (and the short <c>#RGB</c>, <c>#RGBA</c>), nested tags, and "\n" line breaks. A tag left open colours
/// the text to its end; a tag that is not understood (or a stray closing tag) is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names match in any case. The comparer must also support lookup by character span, which
    /// TryColor relies on to avoid making a string.
    /// </summary>
    private static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["red"] = Hex(0xff0000),
        ["green"] = Hex(0x008000),
        ["lime"] = Hex(0x00ff00),
        ["blue"] = Hex(0x0000ff),
        ["white"] = Hex(0xffffff),
        ["black"] = Hex(0x000000),
        ["yellow"] = Hex(0xffff00),
        ["magenta"] = Hex(0xff00ff),
        ["fuchsia"] = Hex(0xff00ff),
        ["cyan"] = Hex(0x00ffff),
        ["aqua"] = Hex(0x00ffff),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["orange"] = Hex(0xffa500),
        ["purple"] = Hex(0x800080),
        ["brown"] = Hex(0xa52a2a),
        ["silver"] = Hex(0xc0c0c0),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["teal"] = Hex(0x008080),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The lines of <paramref name="text"/>, each a list of runs; text outside tags has <paramref name="baseColor"/>.</summary>
    public static List<List<TextRun>> Parse(string? text, Color baseColor)
    {
        // There is always at least one line, so null or empty text gives one line without runs.
        var lines = new List<List<TextRun>> { new() };
        if (string.IsNullOrEmpty(text)) return lines;
        var stack = new List<Color>();
        var run = new StringBuilder();
        Color Current() => stack.Count > 0 ? stack[^1] : baseColor;

        // Ends the pending run in the colour on top of the stack now, so it must be called before
        // the stack changes. Text that follows a run of the same colour on the same line is joined
        // to it.
        void Flush()
        {
            if (run.Length == 0) return;
            var line = lines[^1];
            var color = Current();
            if (line.Count > 0 && line[^1].Color == color) line[^1] = new TextRun(line[^1].Text + run, color);
            else line.Add(new TextRun(run.ToString(), color));
            run.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                // The stack is left alone, so an open colour carries over to the next line.
                Flush();
                lines.Add(new List<TextRun>());
                continue;
            }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no bracket closes the tag, and the '<' is then plain text.
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
                    {
                        Flush();
                        stack.Add(c);
                        i = close;
                        continue;
                    }
                    // With nothing open, the closing tag falls through and is shown as written.
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush();
                        stack.RemoveAt(stack.Count - 1);
                        i = close;
                        continue;
                    }
                }
            }
            // For a tag that is not understood only its '<' is added here, and the scan resumes
            // just after it. In "<b<color=red>x" the inner tag therefore still works, leaving "<b"
            // in the base colour and "x" in red.
            run.Append(ch);
        }
        Flush();
        return lines;
    }

    /// <summary>The text as shown, without the tags that are understood.</summary>
    public static string Plain(string? text)
    {
        var sb = new StringBuilder();
        var lines = Parse(text, Color.White);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            foreach (var r in lines[i]) sb.Append(r.Text);
        }
        return sb.ToString();
    }

    /// <summary>A colour name or #hex value as the colour tag reads it.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = value.Trim();
        // One pair of matching quotes is removed; a lone quote is too short to be a pair and
        // stays.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length == 0) return false;
        if (value[0] != '#')
        {
            return Named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
        }
        var hex = value[1..];
        if (hex.Length is 3 or 4)
        {
            // Each digit is doubled, so "f80" becomes "ff8800" and "f808" becomes "ff880088".
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryHex(wide, out color);
        }
        return TryHex(hex, out color);
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length is not (6 or 8)) return false;
        // This style accepts hex digits only, so signs and spaces fail.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha as the low byte: ff8000 becomes ff8000ff, the same layout
        // as eight digits.
        if (hex.Length == 6) v = v << 8 | 0xff;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
