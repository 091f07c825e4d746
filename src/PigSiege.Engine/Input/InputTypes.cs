using System.Numerics;

namespace PigSiege.Engine.Input;

/// <summary>The keyboard keys the game and its desktop controls read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Escape, Enter, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen this frame. Positions are pixels from the top-left corner, y down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase)
{
    public Vector2 StartPosition { get; init; }
    public bool IsActive => Phase != TouchPhase.Ended;
}

/// <summary>Buttons of a gamepad, named by place, not by any maker's labels.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTriggerButton, RightTriggerButton,
    Select, Start,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadStick { Left, Right }

/// <summary>The kinds of device a prompt can name the controls of.</summary>
public enum InputDevice { Keyboard, Gamepad, Touch }

/// <summary>A gamepad rumble asked for: strength 0..1 for so many seconds, in the frame it was asked.</summary>
public readonly record struct RumbleRequest(float Strength, float Seconds, long Frame);
