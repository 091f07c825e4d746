using PigSiege.Engine;

namespace PigSiege.Controls;

/// <summary>The names prompts give keys and gamepad buttons, and the binding a prompt names for the device used last.</summary>
public static class Glyphs
{
    public const string Unbound = "-";

    // Prompts ask every frame: each name and caption is made once (pure text, shared by every game).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Key, string> KeyNames = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string, string), string> Joined = new();

    /// <summary><paramref name="a"/>, <paramref name="b"/> and <paramref name="c"/> as one text, made once for each three.</summary>
    public static string Join(string a, string b, string c) => Joined.GetOrAdd((a, b, c), static k => k.Item1 + k.Item2 + k.Item3);

    public static string KeyName(Key key) => KeyNames.GetOrAdd(key, MakeKeyName);

    private static string MakeKeyName(Key key) => key switch
    {
        Key.None => Unbound,
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "ESC",
        Key.Backspace => "BACKSPACE",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string PadName(GamepadButton? button) => button switch
    {
        null => Unbound,
        GamepadButton.South => "SOUTH",
        GamepadButton.East => "EAST",
        GamepadButton.West => "WEST",
        GamepadButton.North => "NORTH",
        GamepadButton.LeftShoulder => "LEFT BUMPER",
        GamepadButton.RightShoulder => "RIGHT BUMPER",
        GamepadButton.LeftTriggerButton => "LEFT TRIGGER",
        GamepadButton.RightTriggerButton => "RIGHT TRIGGER",
        GamepadButton.Select => "SELECT",
        GamepadButton.Start => "START",
        GamepadButton.LeftStickPress => "LEFT STICK PRESS",
        GamepadButton.RightStickPress => "RIGHT STICK PRESS",
        GamepadButton.DpadUp => "D-PAD UP",
        GamepadButton.DpadDown => "D-PAD DOWN",
        GamepadButton.DpadLeft => "D-PAD LEFT",
        GamepadButton.DpadRight => "D-PAD RIGHT",
        _ => button.ToString()!.ToUpperInvariant(),
    };

    /// <summary>What prompts name for <paramref name="action"/>: the pad's button after gamepad use, the key otherwise.</summary>
    public static string For(Game game, PlayAction action)
    {
        var b = ControlSettings.Of(game).Bindings;
        if (Input.Of(game).LastDevice == InputDevice.Gamepad && b.PadOf(action) is { } pad) return PadName(pad);
        var key = b.KeyOf(action);
        if (action == PlayAction.Fire && key == Key.None) return "MOUSE";
        return KeyName(key);
    }

    /// <summary>Whether prompts should speak of the gamepad now.</summary>
    public static bool Pad(Game game) => Input.Of(game).LastDevice == InputDevice.Gamepad;

    /// <summary>The panels' back: Esc and the key bound to it, and its gamepad button.</summary>
    public static void ApplyBack(Game game, Bindings b)
    {
        var nav = UiNavigation.Of(game);
        nav.BackKey = b.KeyOf(PlayAction.MenuBack);
        nav.BackButton = b.PadOf(PlayAction.MenuBack) ?? GamepadButton.East;
    }
}
