using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Sandbox;

/// <summary>The help strip on a canvas narrower than it (a large UI scale): as wide as the canvas, its lines wrapped.</summary>
public sealed class HelpStripReflow : UiReflow
{
    public UiRect? strip;
    public Label? help;
    [NotCopied] private (Vector2 Strip, Vector2 Help)? _built;

    protected override void Lay(Vector2 canvasSize)
    {
        if (strip is null || help is null || help.Object.Get<UiRect>() is not { } text) return;
        _built ??= (strip.sizeDelta, text.sizeDelta);
        var (s, h) = _built.Value;
        bool narrow = canvasSize.X < s.X + 16;
        strip.sizeDelta = narrow ? new Vector2(canvasSize.X - 16, 120) : s;
        text.sizeDelta = narrow ? new Vector2(canvasSize.X - 36, 112) : h;
        help.wrap = narrow;
    }
}
