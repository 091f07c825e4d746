using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in its object's <see cref="UiRect"/>, with colour tags when <see cref="richText"/> is on.</summary>
public sealed class Label : Component
{
    public string text = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 24;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool richText = true;
    public float lineSpacing = 1f;
    /// <summary>Lines wider than the box break at their spaces (by an estimate of the font's width, on the wide side).</summary>
    public bool wrap;

    /// <summary>The share of the font size a character is taken to need when lines wrap.</summary>
    public const float WrapEmPerChar = 0.62f;

    [NotCopied] private IReadOnlyList<IReadOnlyList<TextRun>>? _wrapped;
    [NotCopied] private IReadOnlyList<IReadOnlyList<TextRun>>? _wrappedFrom;
    [NotCopied] private int _wrappedAt;

    /// <summary>The lines as drawn in a box <paramref name="width"/> units wide.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> LinesIn(float width)
    {
        var lines = Lines;
        if (!wrap || fontSize <= 0) return lines;
        int chars = Math.Max(1, (int)(width / (fontSize * WrapEmPerChar)));
        if (ReferenceEquals(_wrappedFrom, lines) && _wrappedAt == chars && _wrapped is not null) return _wrapped;
        var result = new List<IReadOnlyList<TextRun>>();
        foreach (var line in lines)
        {
            int length = 0;
            foreach (var run in line) length += run.Text.Length;
            if (length <= chars) { result.Add(line); continue; }
            // Words keep their run's colour; a word longer than a line stands alone on one.
            var current = new List<TextRun>();
            int used = 0;
            foreach (var run in line)
                foreach (var word in run.Text.Split(' '))
                {
                    if (word.Length == 0) continue;
                    if (used > 0 && used + 1 + word.Length > chars)
                    {
                        result.Add(current);
                        current = new List<TextRun>();
                        used = 0;
                    }
                    current.Add(new TextRun(used > 0 ? " " + word : word, run.Color));
                    used += (used > 0 ? 1 : 0) + word.Length;
                }
            if (current.Count > 0) result.Add(current);
        }
        _wrappedFrom = lines;
        _wrappedAt = chars;
        _wrapped = result;
        return result;
    }

    [NotCopied] private string? _parsedText;
    [NotCopied] private Color _parsedColor;
    [NotCopied] private bool _parsedRich;
    [NotCopied] private List<List<TextRun>>? _lines;

    public bool Visible => IsActiveAndEnabled && color.A > 0 && !string.IsNullOrEmpty(text);

    /// <summary>The text as lines of coloured runs, parsed again only when the text or colour changes.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines
    {
        get
        {
            if (_lines is null || _parsedText != text || _parsedColor != color || _parsedRich != richText)
            {
                _parsedText = text;
                _parsedColor = color;
                _parsedRich = richText;
                _lines = richText ? RichText.Parse(text, color) : PlainLines(text, color);
            }
            return _lines;
        }
    }

    [NotCopied] private int _number;
    [NotCopied] private string? _numberText;

    /// <summary>
    /// Shows <paramref name="value"/> as a plain decimal integer. Counters are rewritten every frame or
    /// step, so the text is formatted again only when the value changes.
    /// </summary>
    public void SetNumber(int value)
    {
        if (_numberText is null || _number != value || !ReferenceEquals(text, _numberText))
        {
            _number = value;
            _numberText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        text = _numberText;
    }

    private static List<List<TextRun>> PlainLines(string? text, Color color)
    {
        var lines = new List<List<TextRun>>();
        foreach (var line in (text ?? "").Split('\n'))
            lines.Add(line.Length == 0 ? new List<TextRun>() : [new TextRun(line, color)]);
        return lines;
    }
}
