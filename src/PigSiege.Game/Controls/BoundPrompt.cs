using PigSiege.Engine;

namespace PigSiege.Controls;

/// <summary>A label whose text names bound controls; it is written again only when it changes.</summary>
public class BoundPrompt : Component
{
    public Label? label;
    [NotCopied] public Func<Game, string>? text;
    /// <summary>When above 0, the font shrinks from <see cref="fontSize"/> so the text keeps within this width (a little over half an em a character, as the window draws).</summary>
    public float fitWidth;
    public float fontSize;

    protected override void OnFrame()
    {
        if (label is null || text is null) return;
        var t = text(Game);
        if (string.Equals(label.text, t, StringComparison.Ordinal)) return;
        label.text = t;
        if (fitWidth > 0 && t.Length > 0) label.fontSize = MathF.Min(fontSize, fitWidth / (t.Length * 0.7f));
    }
}
