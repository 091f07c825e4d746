using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>Which end a partial fill grows from: the left or bottom (Start) or the right or top (End).</summary>
public enum FillOrigin { Start, End }

/// <summary>
/// A coloured rectangle, optionally showing a picture, filling its object's <see cref="UiRect"/>.
/// Hide it with <see cref="Component.Enabled"/>. A partial fill draws only part of the rectangle.
/// </summary>
public sealed class Image : Component
{
    public Color color = Color.White;
    /// <summary>The picture's name; null shows the plain colour (no picture).</summary>
    public string? sprite;
    public FillMethod fillMethod = FillMethod.None;
    public FillOrigin fillOrigin = FillOrigin.Start;
    /// <summary>0..1, the part drawn when <see cref="fillMethod"/> is not None.</summary>
    public float fillAmount = 1f;
    /// <summary>Whether it catches presses (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;
    public bool preserveAspect;

    public bool Visible => IsActiveAndEnabled && color.A > 0;

    public float FillAmount01 => float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 0f;

    /// <summary>
    /// The part of <paramref name="full"/> (a screen rectangle, y down) that is drawn, with the matching
    /// part of the picture as u and v from 0 to 1 (v down from the picture's top).
    /// </summary>
    public Rect FilledPart(Rect full, out Vector2 uvMin, out Vector2 uvMax)
    {
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
        if (fillMethod == FillMethod.None) return full;
        float f = FillAmount01;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = full.Width * f;
            if (fillOrigin == FillOrigin.Start) { uvMax.X = f; return full with { Width = w }; }
            uvMin.X = 1 - f;
            return new Rect(full.XMax - w, full.Y, w, full.Height);
        }
        float h = full.Height * f;
        // Screen y runs down, so a fill from the bottom keeps the rectangle's lower part.
        if (fillOrigin == FillOrigin.Start) { uvMin.Y = 1 - f; return new Rect(full.X, full.YMax - h, full.Width, h); }
        uvMax.Y = f;
        return full with { Height = h };
    }
}
