using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in canvas units with y up.
/// The anchors mark fractions of the parent's rectangle (0, 0 its bottom-left, 1, 1 its top-right);
/// <see cref="sizeDelta"/> is the size beyond the anchors' span; <see cref="anchoredPosition"/> moves
/// the <see cref="pivot"/> from the anchors' point. The object's local scale (x, y) scales the element
/// and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>
    /// Canvas units a large panel keeps clear of its canvas's edges when the player's UI scale grows it; the
    /// panel then shrinks about its pivot, never below its size at 100%. Negative: it grows with the canvas.
    /// </summary>
    public float fitMargin = -1;

    /// <summary>The element's rectangle in its own (unscaled) space, which is its parent's space.</summary>
    public Rect Rect => UiLayout.Of(Object, out var l) ? l.Local : default;

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The rectangle on screen in pixels, top-left origin, y down; empty outside a screen canvas.</summary>
    public Rect ScreenRect => UiLayout.Of(Object, out var l) && l.Canvas.mode == CanvasMode.ScreenOverlay
        ? l.Canvas.ToScreen(l.ToCanvas(l.Local)) : default;

    public Canvas? Canvas => UiLayout.Of(Object, out var l) ? l.Canvas : null;

    /// <summary>Fills the parent's rectangle (anchors 0 to 1, no extra size).</summary>
    public UiRect Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of the parent (0..1 each way), pivot there too.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>How much a panel of <paramref name="size"/> canvas units shrinks to keep <see cref="fitMargin"/> clear of its canvas's edges.</summary>
    internal float FitShrink(Canvas canvas, Vector2 size)
    {
        if (canvas.mode != CanvasMode.ScreenOverlay || canvas.Game.Service<UiSystem>() is not { } ui) return 1;
        float grown = canvas.PlayerGrowth;
        if (!(ui.UserScale > 1) || !(grown > 1) || size.X <= 0 || size.Y <= 0) return 1;
        var room = canvas.Size - new Vector2(2 * fitMargin);
        float fit = MathF.Min(room.X / size.X, room.Y / size.Y);
        // At 1/grown the panel is drawn exactly as large as at 100%.
        return Math.Clamp(fit, 1 / grown, 1);
    }

    /// <summary>Lays out this rectangle inside a parent rectangle; returns the rectangle and its pivot point.</summary>
    internal Rect LayoutIn(Rect parent, out Vector2 pivotPoint)
    {
        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        var size = aMax - aMin + sizeDelta;
        pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}

/// <summary>An element's layout: its own rectangle and the map from its own space to the root canvas's units.</summary>
internal readonly struct UiLayout
{
    public readonly Canvas Canvas;
    public readonly Rect Local;
    public readonly Vector2 Scale;
    public readonly Vector2 Offset;

    private UiLayout(Canvas canvas, Rect local, Vector2 scale, Vector2 offset)
    {
        Canvas = canvas;
        Local = local;
        Scale = scale;
        Offset = offset;
    }

    public Vector2 ToCanvas(Vector2 p) => p * Scale + Offset;

    public Rect ToCanvas(Rect r)
    {
        var a = ToCanvas(r.Min);
        var b = ToCanvas(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Layout of an object under a canvas; false when no canvas holds it.</summary>
    public static bool Of(SceneObject o, out UiLayout layout)
    {
        var canvas = o.Get<Canvas>();
        var parent = o.Parent;
        if (canvas is not null && (parent is null || parent.GetInParent<Canvas>() is null))
        {
            layout = new UiLayout(canvas, canvas.Rect, Vector2.One, Vector2.Zero);
            return true;
        }
        if (parent is null || !Of(parent, out var p))
        {
            layout = default;
            return false;
        }
        var r = o.Get<UiRect>();
        if (r is null)
        {
            layout = p;
            return true;
        }
        var local = r.LayoutIn(p.Local, out var pivot);
        var ls = o.Transform.LocalScale;
        var k = new Vector2(ls.X, ls.Y);
        if (r.fitMargin >= 0) k *= r.FitShrink(p.Canvas, local.Size * k * p.Scale);
        // Own space = parent space scaled by k about the pivot.
        layout = new UiLayout(p.Canvas, local, k * p.Scale, p.Scale * pivot * (Vector2.One - k) + p.Offset);
        return true;
    }
}
