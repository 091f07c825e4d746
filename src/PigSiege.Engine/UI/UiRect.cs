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

    /// <summary>Stretched over its parent: a full-size overlay, which stays put when its parent's content scrolls.</summary>
    internal bool Overlay => anchorMin == Vector2.Zero && anchorMax == Vector2.One && sizeDelta == Vector2.Zero;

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
    /// <summary>Where the children lay out, in the element's own space: its rectangle, or a scroll view's content.</summary>
    public readonly Rect Inner;
    /// <summary>A scroll view whose content took its folded layout.</summary>
    public readonly ScrollView? Folded;

    private UiLayout(Canvas canvas, Rect local, Vector2 scale, Vector2 offset, Rect inner, ScrollView? folded)
    {
        Canvas = canvas;
        Local = local;
        Scale = scale;
        Offset = offset;
        Inner = inner;
        Folded = folded;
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
            var rect = canvas.Rect;
            var inner = rect;
            ScrollView? rootFolds = null;
            if (o.Get<ScrollView>() is { IsActiveAndEnabled: true } sv)
            {
                inner = sv.Arrange(rect, rect, rect, out bool rootFolded);
                if (rootFolded) rootFolds = sv;
            }
            layout = new UiLayout(canvas, rect, Vector2.One, Vector2.Zero, inner, rootFolds);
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
        Rect local;
        Vector2 pivot;
        if (r.Overlay || o.Has<ScrollPinned>()) local = r.LayoutIn(p.Local, out pivot);
        else if (p.Folded is not null && o.Get<FoldedPlace>() is { IsActiveAndEnabled: true } place) local = place.LayoutIn(p.Inner, out pivot);
        else
        {
            local = r.LayoutIn(p.Inner, out pivot);
            if (p.Folded is { } f) f.FoldColumn(r, p.Inner, ref local, ref pivot);
        }
        var ls = o.Transform.LocalScale;
        var k = new Vector2(ls.X, ls.Y);
        var inner2 = local;
        ScrollView? folds = null;
        if (o.Get<ScrollView>() is { IsActiveAndEnabled: true } scroll)
        {
            var viewport = scroll.Viewport(local, p.Local);
            inner2 = scroll.Arrange(local, viewport, p.Local, out bool folded);
            if (folded) folds = scroll;
            local = viewport;
        }
        // Own space = parent space scaled by k about the pivot.
        layout = new UiLayout(p.Canvas, local, k * p.Scale, p.Scale * pivot * (Vector2.One - k) + p.Offset, inner2, folds);
        return true;
    }
}
