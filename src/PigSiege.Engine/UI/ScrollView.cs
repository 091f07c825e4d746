using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

using Input = PigSiege.Engine.Input.Input;

/// <summary>
/// An element whose children scroll up and down inside it once they need more room than it has: a card
/// larger than the canvas is cut to the room its parent leaves (less <see cref="margin"/>) and its content
/// slides under the cut. A child not wholly inside is neither drawn nor pressed, so a half-shown row never
/// lies over the edge. The wheel over it, the right stick, a drag on it, and the keyboard and gamepad
/// focus (which it follows) move the content. A child stretched over it (a full-size overlay) stays put.
/// Below <see cref="foldBelow"/> the content folds: its children in the right column move under the left
/// one, and a child with a <see cref="FoldedPlace"/> takes that place.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Canvas units kept clear of the parent's edges; negative: the element is never cut.</summary>
    public float margin = -1;
    /// <summary>The content's size; a zero part is the element's own.</summary>
    public Vector2 contentSize;
    /// <summary>The content folds when the element is narrower (x) or lower (y) than this; zero parts never fold.</summary>
    public Vector2 foldBelow;
    /// <summary>The folded content's size; a zero part is the element's own (x) or the unfolded content's (y).</summary>
    public Vector2 foldedSize;
    /// <summary>Folded, children anchored on the left edge that start this far (or further) from it move by <see cref="foldColumnShift"/>.</summary>
    public float foldColumnAt;
    public Vector2 foldColumnShift;
    /// <summary>Folded, how far children anchored on the left edge that stay in the left column move sideways.</summary>
    public float foldLeftShift;
    /// <summary>How far the content is scrolled, in canvas units from its top.</summary>
    public float scroll;
    /// <summary>Canvas units one notch of the wheel moves.</summary>
    public float step = 60;
    /// <summary>Canvas units a second the right stick pushed fully moves.</summary>
    public float stickSpeed = 600;

    [NotCopied] private float _maxScroll;
    [NotCopied] private UiControl? _followed;
    [NotCopied] private bool _dragging;
    [NotCopied] private float _dragFrom;

    /// <summary>How far the content can scroll now (zero: it fits).</summary>
    public float MaxScroll
    {
        get
        {
            UiLayout.Of(Object, out _);
            return _maxScroll;
        }
    }

    /// <summary>Whether the content took its folded layout.</summary>
    public bool Folded => UiLayout.Of(Object, out var l) && l.Folded == this;

    internal Rect Viewport(Rect full, Rect parent)
    {
        // A card that fits its parent stands as built, however near the edges.
        if (margin < 0 || (full.X >= parent.X && full.Y >= parent.Y && full.XMax <= parent.XMax && full.YMax <= parent.YMax)) return full;
        var room = new Rect(parent.X + margin, parent.Y + margin, MathF.Max(0, parent.Width - 2 * margin), MathF.Max(0, parent.Height - 2 * margin));
        if (full.X >= room.X && full.Y >= room.Y && full.XMax <= room.XMax && full.YMax <= room.YMax) return full;
        float x0 = MathF.Max(full.X, room.X), y0 = MathF.Max(full.Y, room.Y);
        float x1 = MathF.Min(full.XMax, room.XMax), y1 = MathF.Min(full.YMax, room.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The content's rectangle, for an element laid out at <paramref name="full"/> and cut to <paramref name="viewport"/>.</summary>
    internal Rect Arrange(Rect full, Rect viewport, Rect parent, out bool folded)
    {
        folded = (foldBelow.X > 0 && viewport.Width < foldBelow.X - 0.01f) || (foldBelow.Y > 0 && viewport.Height < foldBelow.Y - 0.01f);
        var size = new Vector2(contentSize.X > 0 ? contentSize.X : full.Width, contentSize.Y > 0 ? contentSize.Y : full.Height);
        if (folded) size = new Vector2(foldedSize.X > 0 ? foldedSize.X : viewport.Width, foldedSize.Y > 0 ? foldedSize.Y : size.Y);
        _maxScroll = MathF.Max(0, size.Y - viewport.Height);
        // Laid out as it always is when it has the room: not a hair moved.
        if (!folded && size == full.Size && viewport == full)
        {
            scroll = 0;
            return full;
        }
        scroll = Math.Clamp(float.IsFinite(scroll) ? scroll : 0, 0, _maxScroll);
        float x = size.X <= viewport.Width ? viewport.Center.X - size.X / 2 : full.Center.X - size.X / 2;
        // A content lower than the view stands in its middle, as it would without the view.
        float top = viewport.YMax - MathF.Max(0, (viewport.Height - size.Y) / 2) + scroll;
        return new Rect(x, top - size.Y, size.X, size.Y);
    }

    internal void FoldColumn(UiRect r, Rect content, ref Rect local, ref Vector2 pivot)
    {
        if (r.anchorMin.X != 0 || r.anchorMax.X != 0) return;
        var shift = foldColumnAt > 0 && local.X - content.X >= foldColumnAt - 0.01f ? foldColumnShift : new Vector2(foldLeftShift, 0);
        local = new Rect(local.X + shift.X, local.Y + shift.Y, local.Width, local.Height);
        pivot += shift;
    }

    /// <summary>
    /// The part of the canvas the content below <paramref name="o"/> is shown in: a scroll view narrows
    /// <paramref name="view"/> to its own rectangle; an element that stays put (stretched over its parent,
    /// or pinned) leaves its scroll view's content, so nothing narrows it there.
    /// </summary>
    internal static Rect? ViewBelow(SceneObject o, Rect? view, in UiLayout layout)
    {
        if (o.Get<UiRect>() is { } r && (r.Overlay || o.Has<ScrollPinned>()) && o.Parent?.Get<ScrollView>() is { IsActiveAndEnabled: true }) view = null;
        if (o.Get<ScrollView>() is not { IsActiveAndEnabled: true }) return view;
        var own = layout.ToCanvas(layout.Local);
        if (view is not { } outer) return own;
        float x0 = MathF.Max(own.X, outer.X), y0 = MathF.Max(own.Y, outer.Y);
        return new Rect(x0, y0, MathF.Max(0, MathF.Min(own.XMax, outer.XMax) - x0), MathF.Max(0, MathF.Min(own.YMax, outer.YMax) - y0));
    }

    /// <summary>Whether an element that draws or is pressed reaches above or below <paramref name="view"/>, so it and all below it are left out: half a row is never shown over the edge.</summary>
    internal static bool Hides(SceneObject o, Rect? view, in UiLayout layout)
    {
        if (view is not { } v || o.Has<ScrollView>()) return false;
        if (!o.Has<Image>() && !o.Has<Label>() && !o.Has<UiControl>()) return false;
        var own = layout.ToCanvas(layout.Local);
        const float slack = 0.5f;
        // Only up and down: the content scrolls that way, and a box wider than the view (a title's) still shows its words.
        return own.Y < v.Y - slack || own.YMax > v.YMax + slack;
    }

    /// <summary>Scrolls so that <paramref name="child"/>'s rectangle (anywhere below this element) is in sight.</summary>
    public void Reveal(SceneObject child)
    {
        if (!UiLayout.Of(Object, out var p) || !UiLayout.Of(child, out var l)) return;
        var view = p.ToCanvas(p.Local);
        var own = l.ToCanvas(l.Local);
        // Canvas y is up; scrolling further moves the content up.
        // A little beyond the control, so the focus ring around it stays inside too.
        if (own.YMax > view.YMax) scroll -= own.YMax - view.YMax + 10;
        else if (own.Y < view.Y) scroll += view.Y - own.Y + 10;
        scroll = Math.Clamp(scroll, 0, _maxScroll);
    }

    /// <summary>Whether the focus and the pointer's scrolling are for this view now: it is on the panel that has the focus.</summary>
    private bool Live()
    {
        if (Game.Service<UiNavigation>() is not { } nav) return true;
        if (nav.Scope is not { } scope) return true;
        for (var t = Object.Transform; t is not null; t = t.Parent)
            if (t.Object == scope.Object) return true;
        return false;
    }

    protected internal override void OnFrame()
    {
        float max = MaxScroll;
        var nav = Game.Service<UiNavigation>();
        var focused = nav?.Focused;
        if (focused != _followed)
        {
            _followed = focused;
            if (focused is not null && max > 0 && Below(focused.Object)) Reveal(focused.Object);
        }
        if (max <= 0 || !Live()) { _dragging = false; return; }
        var input = Input.Of(Game);
        var ui = UiSystem.Of(Game);
        if (!UiLayout.Of(Object, out var l)) return;
        var canvas = l.Canvas;
        var screen = canvas.ToScreen(l.ToCanvas(l.Local));
        var pointer = input.PointerPosition;
        float k = canvas.Scale;
        if (input.Scroll != 0 && screen.Contains(pointer)) scroll -= input.Scroll * step;
        var stick = input.GetStick(PigSiege.Engine.Input.GamepadStick.Right);
        if (MathF.Abs(stick.Y) > 0.3f) scroll += stick.Y * stickSpeed * Game.Time.UnscaledDelta;
        if (input.GetPointerButtonDown(PigSiege.Engine.Input.PointerButton.Left) && screen.Contains(pointer) && ui.HitTest(pointer, out _) is not { interactable: true })
        {
            _dragging = true;
            _dragFrom = pointer.Y;
        }
        else if (_dragging && input.GetPointerButton(PigSiege.Engine.Input.PointerButton.Left))
        {
            // Screen y runs down: dragging up brings what is below into sight.
            scroll += (_dragFrom - pointer.Y) / k;
            _dragFrom = pointer.Y;
        }
        else _dragging = false;
        scroll = Math.Clamp(scroll, 0, max);
    }

    private bool Below(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.Object == Object) return true;
        return false;
    }
}
