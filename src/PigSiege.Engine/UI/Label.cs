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
