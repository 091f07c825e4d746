using System.Globalization;
using System.Text;

namespace PigSiege.Engine.Core;

/// <summary>How a value from outside (a command-line argument, a path) appears in a line of the log or the console.</summary>
public static class Echo
{
    /// <summary>Characters of a value shown before the rest is only counted.</summary>
    public const int MaxShown = 80;

    /// <summary>
    /// The value in double quotes on one line: line breaks, other control characters, quotes and backslashes
    /// escaped, and anything past <see cref="MaxShown"/> characters replaced by how many more there were.
    /// </summary>
    public static string Quote(string? value)
    {
        value ??= "";
        var sb = new StringBuilder(Math.Min(value.Length, MaxShown) + 16).Append('"');
        int shown = Math.Min(value.Length, MaxShown);
        // A surrogate pair is not cut in two.
        if (shown < value.Length && shown > 0 && char.IsHighSurrogate(value[shown - 1])) shown--;
        foreach (var c in value.AsSpan(0, shown))
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        if (shown < value.Length) sb.Append(CultureInfo.InvariantCulture, $" (and {value.Length - shown} more characters)");
        return sb.ToString();
    }
}
