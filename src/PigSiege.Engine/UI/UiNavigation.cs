using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Input;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

using Input = PigSiege.Engine.Input.Input;

/// <summary>
/// Moves a visible focus between the controls of the top-most <see cref="FocusScope"/>: Tab and
/// Shift+Tab in order, the arrow keys, the d-pad and the left stick by direction; Enter, Space or the
/// gamepad's south button press the focused control; left and right change a focused slider; Esc or the
/// east button go back. The ring shows after keyboard or gamepad use and hides when the mouse moves or
/// presses (a press still moves the focus to what it pressed).
/// </summary>
public sealed class UiNavigation : IFrameSystem
{
    private const float StickThreshold = 0.5f, RepeatDelay = 0.4f, RepeatEvery = 0.15f;

    private readonly Game _game;
    private readonly List<UiControl> _candidates = new();
    private readonly Dictionary<FocusScope, UiControl> _lastFocus = new();
    private FocusScope? _scope;
    private Vector2 _lastPointer = new(float.NaN);
    private Vector2 _stickHeld;
    private float _stickRepeat;

    internal UiNavigation(Game game) => _game = game;

    public static UiNavigation Of(Game game) => game.NeedSystem<UiNavigation>();

    // Before the interface system, so a press made here lands in the same frame.
    public int Order => 390;

    /// <summary>The focused control, or null.</summary>
    public UiControl? Focused { get; private set; }

    /// <summary>Whether the focus ring is drawn: after keyboard or gamepad use.</summary>
    public bool ShowRing { get; private set; }

    /// <summary>The scope that has the focus now, or null when none is live.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>Frames in which back was pressed and a scope took it.</summary>
    public long BackFrame { get; private set; } = -1;

    public void Focus(UiControl? control) => Focused = control;

    /// <summary>While set, keys and buttons move and press nothing (a control is listening for a key to bind).</summary>
    public bool Suspended { get; set; }

    /// <summary>A key that goes back as Esc does (None for only Esc), and the gamepad button that goes back.</summary>
    public Key BackKey { get; set; } = Key.None;
    public GamepadButton BackButton { get; set; } = GamepadButton.East;

    public void Frame(float delta)
    {
        var input = Input.Of(_game);
        var before = _scope;
        Collect();
        // A scope that opened this frame does not take back yet: the key that opened it must not close it.
        bool settled = _scope == before;
        if (_scope != before) Handover();
        TrackPointer(input);
        if (_scope is null)
        {
            Focused = null;
            return;
        }
        if (Focused is not null && !_candidates.Contains(Focused)) Focused = null;
        if (_candidates.Count == 0 || Suspended) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var dir = Direction(input);
        if (input.GetKeyDown(Key.Tab)) Step(shift ? -1 : 1);
        else if (dir != Vector2.Zero)
        {
            if (Focused is Slider s && dir.Y == 0 && s.interactable) Nudge(s, dir.X);
            else Move(dir);
        }
        Remember();

        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        // Alt+Enter switches full screen; it presses nothing.
        bool press = (input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South);
        if (press)
        {
            ShowRing = true;
            if (Focused is null) Focused = First();
            else
            {
                // Kept before the press: a press that opens a panel moves the focus into it.
                Remember();
                Press(Focused);
            }
        }
        if (settled && (input.GetKeyDown(Key.Escape) || (BackKey != Key.None && input.GetKeyDown(BackKey)) || input.GetGamepadButtonDown(BackButton)) && _scope.back is { } back)
        {
            BackFrame = _game.Time.FrameCount;
            try { back(); }
            catch (Exception ex) { _game.ReportFailure(_scope, "back", ex); }
        }
    }

    /// <summary>
    /// The focus moves to the scope now on top: back to the control it had there before (the one that
    /// opened a panel now closed), else, while the ring shows, to the scope's first control, so a panel
    /// closed with Esc does not leave the keyboard with nothing focused.
    /// </summary>
    private void Handover()
    {
        foreach (var gone in _lastFocus.Keys.Where(k => k.IsDestroyed).ToList()) _lastFocus.Remove(gone);
        if (_scope is null || (Focused is not null && _candidates.Contains(Focused))) return;
        if (_lastFocus.TryGetValue(_scope, out var last) && _candidates.Contains(last)) Focused = last;
        else if (ShowRing && _candidates.Count > 0) Focused = First();
    }

    private void Remember()
    {
        if (_scope is not null && Focused is not null) _lastFocus[_scope] = Focused;
    }

    private void Collect()
    {
        _candidates.Clear();
        _scope = null;
        var canvases = UiSystem.Of(_game).CanvasesInDrawOrder();
        // By index: the list's enumerator, taken through its interface, would be boxed every frame.
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].mode != CanvasMode.ScreenOverlay) continue;
            FindScope(canvases[i].Object);
        }
        if (_scope is not null) Gather(_scope.Object);
    }

    private void FindScope(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Get<FocusScope>() is { } s && s.IsActiveAndEnabled) _scope = s;
        foreach (var child in o.Transform.Children) FindScope(child.Object);
    }

    private void Gather(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Get<UiControl>() is { } c && c.IsActiveAndEnabled && c.interactable && c is Button or Toggle or Slider
            && c.HitRect.Width > 0 && c.HitRect.Height > 0)
            _candidates.Add(c);
        foreach (var child in o.Transform.Children) Gather(child.Object);
    }

    private void TrackPointer(Input input)
    {
        var p = input.PointerPosition;
        bool moved = !float.IsNaN(_lastPointer.X) && Vector2.DistanceSquared(p, _lastPointer) > 4;
        _lastPointer = p;
        if (moved) ShowRing = false;
        if (input.GetPointerButtonDown(PointerButton.Left) || input.TouchCount > 0)
        {
            ShowRing = false;
            var hit = UiSystem.Of(_game).HitTest(p, out _);
            if (hit is not null && _candidates.Contains(hit))
            {
                Focused = hit;
                Remember();
            }
        }
    }

    /// <summary>One step of the arrows, d-pad or stick this frame; the stick repeats while held.</summary>
    private Vector2 Direction(Input input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) return new Vector2(0, -1);
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) return new Vector2(1, 0);
        var stick = input.GamepadConnected ? input.GetStick(GamepadStick.Left) : Vector2.Zero;
        Vector2 held = Vector2.Zero;
        if (MathF.Abs(stick.X) >= StickThreshold || MathF.Abs(stick.Y) >= StickThreshold)
            held = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (held == Vector2.Zero) { _stickHeld = Vector2.Zero; return Vector2.Zero; }
        if (held != _stickHeld)
        {
            _stickHeld = held;
            _stickRepeat = RepeatDelay;
            return held;
        }
        _stickRepeat -= _game.Time.UnscaledDelta;
        if (_stickRepeat > 0) return Vector2.Zero;
        _stickRepeat = RepeatEvery;
        return held;
    }

    private UiControl First() =>
        _scope?.first is { } f && _candidates.Contains(f) ? f : _candidates[0];

    private void Step(int by)
    {
        ShowRing = true;
        if (Focused is null) { Focused = First(); return; }
        int i = _candidates.IndexOf(Focused);
        Focused = _candidates[((i + by) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    /// <summary>To the nearest control in the direction (screen y grows downwards, so up is -y on screen).</summary>
    private void Move(Vector2 dir)
    {
        ShowRing = true;
        if (Focused is null) { Focused = First(); return; }
        var from = Centre(Focused);
        var fr = Focused.HitRect;
        var d = new Vector2(dir.X, -dir.Y);
        bool vertical = d.X == 0;
        UiControl? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var to = Centre(c) - from;
            float along = Vector2.Dot(to, d);
            if (along <= 1f) continue;
            // What lies straight ahead (overlapping sideways) comes first, nearest first; then the rest
            // by how far they are sideways beyond the overlap; the centres break ties.
            var r = c.HitRect;
            float gap = vertical
                ? MathF.Max(0, MathF.Max(r.X - fr.XMax, fr.X - r.XMax))
                : MathF.Max(0, MathF.Max(r.Y - fr.YMax, fr.Y - r.YMax));
            float centres = MathF.Abs(to.X * d.Y - to.Y * d.X);
            float score = (gap > 0 ? 1e6f + 3f * gap : 0) + along + 0.01f * centres;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) Focused = best;
    }

    private static Vector2 Centre(UiControl c)
    {
        var r = c.HitRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private void Nudge(Slider s, float sign)
    {
        ShowRing = true;
        float step = s.wholeNumbers ? 1 : (s.maxValue - s.minValue) * 0.1f;
        s.value += sign * step;
    }

    private static void Press(UiControl c)
    {
        switch (c)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.isOn = !t.isOn; break;
        }
    }

    /// <summary>The ring's rectangle in screen pixels, when it is to be drawn.</summary>
    public bool TryGetRing(out Rect rect, out Canvas? canvas)
    {
        rect = default;
        canvas = null;
        if (!ShowRing || Focused is not { } f || !f.IsActiveAndEnabled || !f.Object.ActiveInHierarchy) return false;
        var r = f.HitRect;
        if (r.Width <= 0) return false;
        const float pad = 5;
        rect = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        canvas = f.Get<UiRect>()?.Canvas;
        return canvas is not null;
    }
}
