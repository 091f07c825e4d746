using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>
/// A solid card behind a text that lies over the field: shown only while the text has words, and sized
/// to them (its lines at about the width the window's font draws), so the moving field never shows
/// through the words and the card never covers more than it must.
/// </summary>
public class TextBackdrop : Component
{
    public Label? text;
    public Vector2 padding = new(18, 8);
    /// <summary>Width of a character as a share of the font size, a little over what the window's font draws.</summary>
    public const float EmPerChar = 0.66f;

    [NotCopied] private string? _sized;
    [NotCopied] private float _sizedWidth;

    protected override void OnAfterFrame()
    {
        var label = this.Required(text, nameof(text));
        var image = Get<Image>();
        bool shown = !string.IsNullOrWhiteSpace(label.text);
        if (image is not null && image.Enabled != shown) image.Enabled = shown;
        if (!shown) return;
        var rect = Need<UiRect>();
        var labelBox = label.Get<UiRect>();
        float wrapWidth = label.wrap && labelBox is not null ? labelBox.sizeDelta.X : 0;
        if (!ReferenceEquals(_sized, label.text) || wrapWidth != _sizedWidth)
        {
            _sized = label.text;
            _sizedWidth = wrapWidth;
            // A wrapping label is measured by the lines it draws in its box.
            var plain = wrapWidth > 0
                ? label.LinesIn(wrapWidth).Select(l => string.Concat(l.Select(r => r.Text))).ToArray()
                : RichText.Plain(label.text).Split('\n');
            int longest = plain.Max(l => l.Trim().Length);
            float lines = plain.Length;
            float height = label.fontSize * (lines - 1) * (label.lineSpacing > 0 ? label.lineSpacing : 1) + label.fontSize;
            rect.sizeDelta = new Vector2(longest * label.fontSize * EmPerChar + 2 * padding.X, height + 2 * padding.Y);
        }
        // Centred on the label's box (anchored at one point, as the HUD's labels are) and on its centred lines,
        // and shrunk with it where a layout shrinks the label to fit.
        if (label.Get<UiRect>() is { } box)
        {
            var scale = label.Object.Transform.LocalScale;
            rect.anchorMin = box.anchorMin;
            rect.anchorMax = box.anchorMax;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = box.anchoredPosition + (new Vector2(0.5f, 0.5f) - box.pivot) * box.sizeDelta * new Vector2(scale.X, scale.Y);
            if (Object.Transform.LocalScale != scale) Object.Transform.LocalScale = scale;
        }
    }
}
