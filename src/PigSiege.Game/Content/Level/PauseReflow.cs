using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Level;

/// <summary>
/// The pause column when a large UI scale leaves the HUD no room around it: the veil turns solid, so the
/// column stands on it alone instead of over the HUD's panels, and on a canvas lower than the column it
/// scrolls (the focus, the wheel, a drag or the right stick move it).
/// </summary>
public sealed class PauseReflow : UiReflow
{
    /// <summary>The veil's alpha when the column must cover the HUD.</summary>
    public const float SolidVeil = 0.97f;
    /// <summary>From the top of PAUSED to the foot of the column's last button, with a little room.</summary>
    public const float ColumnHeight = 470;

    [NotCopied] private float _veilHome = -1;

    protected override void Lay(Vector2 canvasSize)
    {
        if (Get<Image>() is not { } veil || Get<ScrollView>() is not { } scroll) return;
        if (_veilHome < 0) _veilHome = veil.color.A;
        bool asBuilt = HudReflow.AsBuilt(canvasSize);
        veil.color = veil.color.WithAlpha(asBuilt ? _veilHome : SolidVeil);
        scroll.contentSize = asBuilt || canvasSize.Y >= ColumnHeight ? Vector2.Zero : new Vector2(0, ColumnHeight);
    }
}
