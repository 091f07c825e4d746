using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Input;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

using Input = PigSiege.Engine.Input.Input;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One thing the renderer draws for the interface, in draw order. For a screen canvas
/// <see cref="ScreenRect"/> is in pixels (top-left origin, y down); for a world canvas the four world
/// corners say where the quad goes.
/// </summary>
public readonly record struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }
    public Component Source { get; init; }
    public Canvas Canvas { get; init; }
    /// <summary>The drawn rectangle: the filled part of an image, the whole box of a text.</summary>
    public Rect ScreenRect { get; init; }
    /// <summary>Colour as drawn: an image's colour times its button's tint; a text's base colour.</summary>
    public Color Color { get; init; }
    public string? Sprite { get; init; }
    /// <summary>The part of the picture drawn, u right and v down, 0..1.</summary>
    public Vector2 UvMin { get; init; }
    public Vector2 UvMax { get; init; }
    public bool PreserveAspect { get; init; }
    public IReadOnlyList<IReadOnlyList<TextRun>>? Lines { get; init; }
    /// <summary>Line height in pixels (screen canvas) or canvas units (world canvas).</summary>
    public float FontSize { get; init; }
    public float LineSpacing { get; init; }
    public TextAlign Align { get; init; }
    public bool InWorld { get; init; }
    public Vector3 WorldBottomLeft { get; init; }
    public Vector3 WorldTopLeft { get; init; }
    public Vector3 WorldTopRight { get; init; }
    public Vector3 WorldBottomRight { get; init; }
}

/// <summary>
/// The interface of one running game: its canvases, the routing of pointer and touch presses to the
/// top-most element under them, the click and drag events, and the list of what to draw.
/// A press goes to the top-most element that catches presses (a control, or an image marked as a
/// raycast target); an image inside a control passes the press to that control. A press that lands on
/// a control that is not interactable, or on a plain image, is swallowed. A press that lands on no
/// element is on the play field, where mouse aiming reads it.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    /// <summary>The contact id of the mouse's primary button; touches use their own ids.</summary>
    public const int MouseContact = -1;

    /// <summary>The picture name of the keyboard and gamepad focus ring: an outline, drawn over everything.</summary>
    public const string FocusRingSprite = "focus outline";
    public static readonly Color FocusRingColor = new(1f, 0.85f, 0.2f, 1f);

    private readonly Game _game;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, Press> _presses = new();
    private readonly List<Pick> _picks = new();
    private readonly List<UiControl> _clicks = new();
    private readonly List<Slider> _drags = new();
    private readonly List<Canvas> _ordered = new();
    private readonly Dictionary<Image, Color> _tints = new();
    private Button? _hovered;
    private long _routedFrame = -1;

    private readonly record struct Press(UiControl? Control, bool OnField);

    private readonly record struct Pick(Rect Rect, SceneObject Object, UiControl? Control);

    internal UiSystem(Game game) => _game = game;

    public static UiSystem Of(Game game) => game.NeedSystem<UiSystem>();

    public int Order => 400;

    internal void Add(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>The mouse's primary button is held after a press that landed on no interface element.</summary>
    /// <summary>The player's interface scale (1 = as laid out), for every canvas that scales with the screen.</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for a canvas laid out at <paramref name="scale"/>, with the player's scale applied.</summary>
    public float ScaledByPlayer(float scale)
    {
        float user = UserScale is > 0 and < 10 ? UserScale : 1f;
        return scale * user;
    }

    private readonly List<UiReflow> _reflows = new();

    internal void Add(UiReflow r) { if (!_reflows.Contains(r)) _reflows.Add(r); }
    internal void Remove(UiReflow r) => _reflows.Remove(r);

    /// <summary>Lets every live layout that depends on the canvas's size place its elements, before anything is pressed or drawn.</summary>
    private void Reflow()
    {
        for (int i = 0; i < _reflows.Count; i++)
        {
            var r = _reflows[i];
            if (!r.IsActiveAndEnabled || r.Object.GetInParent<Canvas>() is not { } canvas) continue;
            try { r.Lay(canvas.Size); }
            catch (Exception ex) { _game.ReportFailure(r, "layout", ex); }
        }
    }

    public bool PointerOnField
    {
        get
        {
            EnsureRouted();
            return _presses.TryGetValue(MouseContact, out var p) && p.OnField;
        }
    }

    /// <summary>The control a screen point would press, or null; <paramref name="overUi"/> tells whether any element is there.</summary>
    public UiControl? HitTest(Vector2 screen, out bool overUi)
    {
        BuildPicks();
        return Hit(screen, out overUi);
    }

    /// <summary>Routes this frame's presses once; controls and joysticks call it before reading their state.</summary>
    public void EnsureRouted()
    {
        long frame = _game.Time.FrameCount;
        if (frame == _routedFrame) return;
        _routedFrame = frame;
        var input = Input.Of(_game);
        input.Latch();
        BuildPicks();

        var pos = input.PointerPosition;
        if (input.GetPointerButtonDown(PointerButton.Left)) Begin(MouseContact, pos);
        else if (input.GetPointerButton(PointerButton.Left)) Move(MouseContact, pos);
        if (input.GetPointerButtonUp(PointerButton.Left)) End(MouseContact, pos);

        // By index: through the read-only interface, foreach would box an enumerator every frame.
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Begin(t.Id, t.Position); break;
                case TouchPhase.Ended: End(t.Id, t.Position); break;
                default: Move(t.Id, t.Position); break;
            }
        }

        var hover = Hit(pos, out _) as Button;
        if (hover != _hovered)
        {
            if (_hovered is not null) _hovered.Hovered = false;
            _hovered = hover;
        }
        if (hover is not null) hover.Hovered = true;
    }

    private void Begin(int contact, Vector2 pos)
    {
        if (_presses.Remove(contact, out var old)) Release(contact, old, pos);
        var control = Hit(pos, out bool overUi);
        if (control is not null && control.interactable)
        {
            _presses[contact] = new Press(control, false);
            control.PressBegan(contact, pos);
            if (control is Slider s && !_drags.Contains(s)) _drags.Add(s);
        }
        else _presses[contact] = new Press(null, !overUi);
    }

    private void Move(int contact, Vector2 pos)
    {
        if (_presses.TryGetValue(contact, out var p) && p.Control is { } c && c.IsActiveAndEnabled) c.PressMoved(contact, pos);
    }

    private void End(int contact, Vector2 pos)
    {
        if (_presses.Remove(contact, out var p)) Release(contact, p, pos);
    }

    private void Release(int contact, Press p, Vector2 pos)
    {
        if (p.Control is not { } c) return;
        bool live = c.IsActiveAndEnabled;
        c.PressEnded(contact, pos, live && c.HitRect.Contains(pos));
        if (live && c is Button { ClickQueued: true } or Toggle { ClickQueued: true }) _clicks.Add(c);
    }

    private UiControl? Hit(Vector2 pos, out bool overUi)
    {
        var blocking = _game.Gui.BlockingRects;
        for (int i = 0; i < blocking.Count; i++)
        {
            if (!blocking[i].Contains(pos)) continue;
            overUi = true;
            return null;
        }
        for (int i = _picks.Count - 1; i >= 0; i--)
        {
            var p = _picks[i];
            if (!p.Rect.Contains(pos)) continue;
            overUi = true;
            if (p.Control is not null) return p.Control;
            // An image inside a control presses that control.
            for (var o = p.Object.Parent; o is not null; o = o.Parent)
            {
                var c = o.Get<UiControl>();
                if (c is not null && c.IsActiveAndEnabled) return c;
                if (o.Has<Canvas>()) break;
            }
            return null;
        }
        overUi = false;
        return null;
    }

    private void BuildPicks()
    {
        Reflow();
        _picks.Clear();
        foreach (var canvas in OrderedCanvases())
        {
            if (canvas.mode != CanvasMode.ScreenOverlay) continue;
            CollectPicks(canvas.Object, null);
        }
    }

    private void CollectPicks(SceneObject o, Rect? view)
    {
        if (!o.ActiveInHierarchy) return;
        if (UiLayout.Of(o, out var layout))
        {
            if (ScrollView.Hides(o, view, layout)) return;
            view = ScrollView.ViewBelow(o, view, layout);
        }
        var control = o.Get<UiControl>();
        if (control is not null && control.IsActiveAndEnabled) _picks.Add(new Pick(control.HitRect, o, control));
        // A see-through image still catches presses: invisible hit areas are made that way.
        else if (o.Get<Image>() is { raycastTarget: true } img && img.IsActiveAndEnabled && o.Get<UiRect>() is { } r)
            _picks.Add(new Pick(r.ScreenRect, o, null));
        foreach (var child in o.Transform.Children) CollectPicks(child.Object, view);
    }

    /// <summary>Live root canvases from the lowest sorting order up.</summary>
    internal IReadOnlyList<Canvas> CanvasesInDrawOrder() => OrderedCanvases();

    private List<Canvas> OrderedCanvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            int i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].sortingOrder > c.sortingOrder) i--;
            _ordered.Insert(i, c);
        }
        return _ordered;
    }

    public void Frame(float delta)
    {
        EnsureRouted();
        for (int i = 0; i < _drags.Count; i++)
        {
            var s = _drags[i];
            if (s.DragPending && s.IsActiveAndEnabled && s.interactable) s.value = s.ValueAt(s.DragPosition);
            s.DragPending = false;
            if (!s.IsDragging) _drags.RemoveAt(i--);
        }
        if (_clicks.Count > 0)
        {
            var clicks = _clicks.ToArray();
            _clicks.Clear();
            foreach (var c in clicks)
            {
                switch (c)
                {
                    case Button b:
                        b.ClickQueued = false;
                        b.Click();
                        break;
                    case Toggle t:
                        t.ClickQueued = false;
                        if (t.interactable && t.IsActiveAndEnabled) t.isOn = !t.isOn;
                        break;
                }
            }
        }
        foreach (var canvas in OrderedCanvases()) UpdateVisuals(canvas.Object);
    }

    private void UpdateVisuals(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (c is Slider s) s.UpdateVisuals();
                else if (c is Joystick j) j.UpdateHandle();
            }
            catch (Exception ex) { _game.ReportFailure(c, "layout", ex); }
        }
        foreach (var child in o.Transform.Children) UpdateVisuals(child.Object);
    }

    // ---- drawing ----

    /// <summary>Everything the interface draws now, canvases from the lowest sorting order up, each in hierarchy order.</summary>
    public void CollectDrawItems(List<UiDrawItem> into)
    {
        Reflow();
        into.Clear();
        var tints = _tints;
        tints.Clear();
        var canvases = OrderedCanvases();
        foreach (var canvas in canvases) CollectTints(canvas.Object, tints);
        foreach (var canvas in canvases) CollectDraws(canvas.Object, canvas, tints, into, null);
        tints.Clear();
        if (_game.Service<UiNavigation>() is { } nav && nav.TryGetRing(out var ring, out var on))
            into.Add(new UiDrawItem { Kind = UiDrawKind.Image, Source = nav.Focused!, Canvas = on!, ScreenRect = ring, Color = FocusRingColor, Sprite = FocusRingSprite, UvMax = Vector2.One });
    }

    public List<UiDrawItem> CollectDrawItems()
    {
        var list = new List<UiDrawItem>();
        CollectDrawItems(list);
        return list;
    }

    private static void CollectTints(SceneObject o, Dictionary<Image, Color> tints)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Get<Button>() is { } b && b.IsActiveAndEnabled && b.Graphic is { } g) tints[g] = b.Tint;
        foreach (var child in o.Transform.Children) CollectTints(child.Object, tints);
    }

    private static void CollectDraws(SceneObject o, Canvas canvas, Dictionary<Image, Color> tints, List<UiDrawItem> into, Rect? view)
    {
        if (!o.ActiveInHierarchy) return;
        if (UiLayout.Of(o, out var layout))
        {
            if (ScrollView.Hides(o, view, layout)) return;
            view = ScrollView.ViewBelow(o, view, layout);
            var img = o.Get<Image>();
            var label = o.Get<Label>();
            if ((img is not null && img.Visible) || (label is not null && label.Visible))
            {
                var canvasRect = layout.ToCanvas(layout.Local);
                if (img is not null && img.Visible) into.Add(ImageItem(img, canvas, canvasRect, tints));
                if (label is not null && label.Visible) into.Add(TextItem(label, canvas, canvasRect, layout.Scale.Y));
            }
        }
        foreach (var child in o.Transform.Children) CollectDraws(child.Object, canvas, tints, into, view);
    }

    private static UiDrawItem ImageItem(Image img, Canvas canvas, Rect canvasRect, Dictionary<Image, Color> tints)
    {
        var color = img.color;
        if (tints.TryGetValue(img, out var t)) color = new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        if (canvas.mode == CanvasMode.ScreenOverlay)
        {
            var rect = img.FilledPart(canvas.ToScreen(canvasRect), out var uv0, out var uv1);
            return new UiDrawItem
            {
                Kind = UiDrawKind.Image,
                Source = img,
                Canvas = canvas,
                ScreenRect = rect,
                Color = color,
                Sprite = img.sprite,
                UvMin = uv0,
                UvMax = uv1,
                PreserveAspect = img.preserveAspect,
            };
        }
        // World canvases: fill in a y-down copy of the canvas rectangle, then flip back.
        var down = new Rect(canvasRect.X, -canvasRect.YMax, canvasRect.Width, canvasRect.Height);
        var part = img.FilledPart(down, out var w0, out var w1);
        var up = new Rect(part.X, -part.YMax, part.Width, part.Height);
        return WithCorners(new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Source = img,
            Canvas = canvas,
            ScreenRect = up,
            Color = color,
            Sprite = img.sprite,
            UvMin = w0,
            UvMax = w1,
            PreserveAspect = img.preserveAspect,
        }, canvas, up);
    }

    private static UiDrawItem TextItem(Label label, Canvas canvas, Rect canvasRect, float scale)
    {
        bool screen = canvas.mode == CanvasMode.ScreenOverlay;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Source = label,
            Canvas = canvas,
            ScreenRect = screen ? canvas.ToScreen(canvasRect) : canvasRect,
            Color = label.color,
            Lines = label.LinesIn(canvasRect.Width),
            LineSpacing = label.lineSpacing,
            Align = label.alignment,
            FontSize = label.fontSize * MathF.Abs(scale) * (screen ? canvas.Scale : 1f),
        };
        return screen ? item : WithCorners(item, canvas, canvasRect);
    }

    private static UiDrawItem WithCorners(UiDrawItem item, Canvas canvas, Rect r) => item with
    {
        InWorld = true,
        WorldBottomLeft = canvas.ToWorld(r.Min),
        WorldTopLeft = canvas.ToWorld(new Vector2(r.X, r.YMax)),
        WorldTopRight = canvas.ToWorld(r.Max),
        WorldBottomRight = canvas.ToWorld(new Vector2(r.XMax, r.Y)),
    };
}
