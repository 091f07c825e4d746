using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Input;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

using Input = PigSiege.Engine.Input.Input;

/// <summary>What a joystick stands for on a desktop, which decides the extra devices that drive it.</summary>
public enum JoystickRole
{
    /// <summary>Only touch or mouse drags on the stick.</summary>
    None,
    /// <summary>Also W, A, S, D, the arrow keys and the gamepad's left stick.</summary>
    Move,
    /// <summary>Also the mouse held on the play field (aiming from <see cref="Joystick.AimOrigin"/> to the cursor) and the gamepad's right stick.</summary>
    Aim,
}

public enum JoystickSource { None, Drag, Gamepad, Keyboard, MouseAim }

/// <summary>
/// An on-screen stick giving <see cref="Horizontal"/> and <see cref="Vertical"/>, each -1..1, +1 being
/// right and up. A touch or mouse press that starts in the activation area (the background when none is
/// set) drags it; the axes are the press's offset from the background's centre over the background's
/// radius. Per role, the keyboard, the mouse and a gamepad drive it too; a drag wins over a gamepad,
/// which wins over the keyboard or the mouse. Game code reads only the two axes. The axes are read
/// fresh each frame from that frame's input.
/// </summary>
public sealed class Joystick : UiControl
{
    public UiRect? background;
    public UiRect? handle;
    /// <summary>Where a press may start; the background when null.</summary>
    public UiRect? activationArea;
    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float handleRange = 1f;
    /// <summary>Deflections shorter than this read as zero.</summary>
    public float deadZone;
    /// <summary>Snap the axis to -1, 0 or 1 (eight directions when both are set).</summary>
    public bool snapX, snapY;
    public JoystickRole role = JoystickRole.None;
    public bool useKeyboard = true;
    public bool useMouseAim = true;
    public bool useGamepad = true;
    public float gamepadDeadZone = 0.2f;
    /// <summary>The keys that push a movement stick up, down, left and right (the arrow keys always do too).</summary>
    public Key keyUp = Key.W, keyDown = Key.S, keyLeft = Key.A, keyRight = Key.D;

    /// <summary>
    /// Shapes a gamepad stick's raw deflection (dead zones, response); null reads it as it is past
    /// <see cref="gamepadDeadZone"/>. A zero result leaves the stick to the other devices.
    /// </summary>
    public Func<Vector2, Vector2>? GamepadFilter { get; set; }

    /// <summary>Whether the mouse aims now; null aims while a press on the play field is held.</summary>
    public Func<bool>? MouseAimHeld { get; set; }

    /// <summary>
    /// The screen point (pixels, y down) mouse aiming starts from, such as the pig's screen position;
    /// null, or no delegate, aims from the middle of the screen.
    /// </summary>
    public Func<Vector2?>? AimOrigin { get; set; }

    /// <summary>
    /// Turns the pointer's screen point (pixels, y down) into the stick's axes for mouse aiming, such as
    /// the direction from the muzzle to the point the cursor is over; null, or a null result, falls back
    /// to aiming from <see cref="AimOrigin"/>.
    /// </summary>
    public Func<Vector2, Vector2?>? AimAt { get; set; }

    [NotCopied] private int _contact = int.MinValue;
    [NotCopied] private Vector2 _contactPosition;
    [NotCopied] private long _frame = -1;
    [NotCopied] private Vector2 _raw;
    [NotCopied] private Vector2 _value;
    [NotCopied] private JoystickSource _source;

    public float Horizontal { get { Refresh(); return _value.X; } }
    public float Vertical { get { Refresh(); return _value.Y; } }
    public Vector2 Direction { get { Refresh(); return _value; } }
    /// <summary>The deflection before snapping.</summary>
    public Vector2 RawDirection { get { Refresh(); return _raw; } }
    public JoystickSource Source { get { Refresh(); return _source; } }
    public bool IsDragging => _contact != int.MinValue;

    internal override Rect HitRect => (activationArea ?? background ?? Get<UiRect>())?.ScreenRect ?? default;

    internal override void PressBegan(int contact, Vector2 position)
    {
        _contact = contact;
        _contactPosition = position;
        _frame = -1;
    }

    internal override void PressMoved(int contact, Vector2 position)
    {
        if (contact == _contact) _contactPosition = position;
    }

    internal override void PressEnded(int contact, Vector2 position, bool inside)
    {
        if (contact == _contact) _contact = int.MinValue;
        _frame = -1;
    }

    protected internal override void OnDisabled()
    {
        _contact = int.MinValue;
        _raw = _value = Vector2.Zero;
        _source = JoystickSource.None;
    }

    private void Refresh()
    {
        long frame = Game.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        if (!IsActiveAndEnabled)
        {
            _raw = _value = Vector2.Zero;
            _source = JoystickSource.None;
            return;
        }
        UiSystem.Of(Game).EnsureRouted();
        _frame = frame;
        (_raw, _source) = Read();
        float mag = _raw.Length();
        if (mag < deadZone || mag < 1e-6f) { _raw = Vector2.Zero; if (_source != JoystickSource.Drag) _source = JoystickSource.None; }
        else if (mag > 1) _raw /= mag;
        _value = new Vector2(snapX ? Snap(_raw.X, _raw.Y) : _raw.X, snapY ? Snap(_raw.Y, _raw.X) : _raw.Y);
    }

    private (Vector2, JoystickSource) Read()
    {
        if (IsDragging)
        {
            var bg = (background ?? Get<UiRect>())?.ScreenRect ?? default;
            float radius = MathF.Min(bg.Width, bg.Height) * 0.5f;
            if (radius <= 0) return (Vector2.Zero, JoystickSource.Drag);
            var d = _contactPosition - bg.Center;
            return (new Vector2(d.X / radius, -d.Y / radius), JoystickSource.Drag);
        }
        if (role == JoystickRole.None) return (Vector2.Zero, JoystickSource.None);
        var input = Input.Of(Game);
        if (useGamepad && input.GamepadConnected)
        {
            var stick = input.GetStick(role == JoystickRole.Move ? GamepadStick.Left : GamepadStick.Right);
            if (GamepadFilter is { } filter)
            {
                var shaped = filter(stick);
                if (shaped != Vector2.Zero) return (shaped, JoystickSource.Gamepad);
            }
            else if (stick.Length() > gamepadDeadZone) return (stick, JoystickSource.Gamepad);
        }
        if (role == JoystickRole.Move && useKeyboard)
        {
            float x = (input.GetKey(keyRight) || input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(keyLeft) || input.GetKey(Key.Left) ? 1 : 0);
            float y = (input.GetKey(keyUp) || input.GetKey(Key.Up) ? 1 : 0) - (input.GetKey(keyDown) || input.GetKey(Key.Down) ? 1 : 0);
            var v = new Vector2(x, y);
            if (v != Vector2.Zero) return (Vector2.Normalize(v), JoystickSource.Keyboard);
        }
        if (role == JoystickRole.Aim && useMouseAim && MouseAims())
        {
            if (AimedAt(input.PointerPosition) is { } axes) return (axes, JoystickSource.MouseAim);
            var origin = AimFrom();
            var d = input.PointerPosition - origin;
            if (d.LengthSquared() >= 1f) return (Vector2.Normalize(new Vector2(d.X, -d.Y)), JoystickSource.MouseAim);
        }
        return (Vector2.Zero, JoystickSource.None);
    }

    private bool MouseAims()
    {
        if (MouseAimHeld is null) return UiSystem.Of(Game).PointerOnField;
        try { return MouseAimHeld(); }
        catch (Exception ex) { Game.ReportFailure(this, "mouse-aim-held", ex); return false; }
    }

    private Vector2? AimedAt(Vector2 pointer)
    {
        if (AimAt is null) return null;
        Vector2? axes = null;
        try { axes = AimAt(pointer); }
        catch (Exception ex) { Game.ReportFailure(this, "aim-at", ex); }
        if (axes is not { } a || !float.IsFinite(a.X) || !float.IsFinite(a.Y) || a.LengthSquared() < 1e-12f) return null;
        return Vector2.Normalize(a);
    }

    private Vector2 AimFrom()
    {
        Vector2? origin = null;
        if (AimOrigin is not null)
        {
            try { origin = AimOrigin(); }
            catch (Exception ex) { Game.ReportFailure(this, "aim-origin", ex); }
        }
        if (origin is { } o && float.IsFinite(o.X) && float.IsFinite(o.Y)) return o;
        var s = Screen.Of(Game);
        return new Vector2(s.Width * 0.5f, s.Height * 0.5f);
    }

    /// <summary>-1, 0 or 1: the sign of the axis unless the stick points within 22.5 degrees of the other axis.</summary>
    private static float Snap(float axis, float other)
    {
        if (axis == 0) return 0;
        float angle = MathF.Atan2(MathF.Abs(other), MathF.Abs(axis)) * MathX.Rad2Deg;
        return angle > 67.5f ? 0 : MathF.Sign(axis);
    }

    /// <summary>Puts the handle where the stick is pushed.</summary>
    internal void UpdateHandle()
    {
        if (handle is null) return;
        var bg = background ?? Get<UiRect>();
        float radius = bg is null ? 0 : MathF.Min(bg.Width, bg.Height) * 0.5f;
        handle.anchoredPosition = RawDirection * radius * handleRange;
    }
}
