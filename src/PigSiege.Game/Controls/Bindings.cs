using System.Text.Json;
using System.Text.Json.Serialization;
using PigSiege.Engine;

namespace PigSiege.Controls;

/// <summary>Everything a player can rebind, in the order the CONTROLS page lists it.</summary>
public enum PlayAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight,
    Fire,
    Gun1, Gun2, Gun3, Gun4, Gun5,
    PreviousGun, NextGun,
    Build, Cancel, Pause,
    MenuBack,
}

/// <summary>
/// One key and one gamepad button per action. Binding a key or button that another action of the same
/// context holds swaps the two, so nothing is lost without showing. Esc is kept out of play: it always
/// pauses, goes back and cancels a capture. Some inputs stay fixed besides the bindings: the arrow keys
/// move, the left stick moves, the aim stick and the left mouse button aim and fire, the right mouse
/// button cancels building.
/// </summary>
public sealed class Bindings
{
    public const int Version = 1;
    public static readonly int Count = Enum.GetValues<PlayAction>().Length;

    private readonly Key[] _keys = new Key[Count];
    private readonly GamepadButton?[] _pads = new GamepadButton?[Count];

    public Bindings() => Reset();

    public Key KeyOf(PlayAction a) => _keys[(int)a];
    public GamepadButton? PadOf(PlayAction a) => _pads[(int)a];

    public static Key DefaultKey(PlayAction a) => a switch
    {
        PlayAction.MoveUp => Key.W,
        PlayAction.MoveDown => Key.S,
        PlayAction.MoveLeft => Key.A,
        PlayAction.MoveRight => Key.D,
        PlayAction.Fire => Key.None,
        PlayAction.Gun1 => Key.Digit1,
        PlayAction.Gun2 => Key.Digit2,
        PlayAction.Gun3 => Key.Digit3,
        PlayAction.Gun4 => Key.Digit4,
        PlayAction.Gun5 => Key.Digit5,
        PlayAction.PreviousGun => Key.Q,
        PlayAction.NextGun => Key.E,
        PlayAction.Build => Key.B,
        PlayAction.Cancel => Key.X,
        PlayAction.Pause => Key.P,
        PlayAction.MenuBack => Key.Backspace,
        _ => Key.None,
    };

    public static GamepadButton? DefaultPad(PlayAction a) => a switch
    {
        PlayAction.Fire => GamepadButton.RightTriggerButton,
        PlayAction.PreviousGun => GamepadButton.LeftShoulder,
        PlayAction.NextGun => GamepadButton.RightShoulder,
        PlayAction.Build => GamepadButton.North,
        PlayAction.Cancel => GamepadButton.East,
        PlayAction.Pause => GamepadButton.Start,
        PlayAction.MenuBack => GamepadButton.East,
        _ => null,
    };

    /// <summary>Actions of different contexts (play and the menus) may share an input: they never listen at once.</summary>
    public static bool InMenus(PlayAction a) => a == PlayAction.MenuBack;

    public static bool SameContext(PlayAction a, PlayAction b) => InMenus(a) == InMenus(b);

    /// <summary>Keys a capture refuses: Esc cancels it and always goes back.</summary>
    public static bool Reserved(Key key) => key is Key.Escape or Key.None;

    public void Reset()
    {
        for (int i = 0; i < Count; i++)
        {
            _keys[i] = DefaultKey((PlayAction)i);
            _pads[i] = DefaultPad((PlayAction)i);
        }
    }

    public bool IsDefault()
    {
        for (int i = 0; i < Count; i++)
            if (_keys[i] != DefaultKey((PlayAction)i) || _pads[i] != DefaultPad((PlayAction)i)) return false;
        return true;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; the action holding it before takes this one's old key. False for a reserved key.</summary>
    public bool BindKey(PlayAction action, Key key)
    {
        if (Reserved(key)) return false;
        var old = _keys[(int)action];
        for (int i = 0; i < Count; i++)
            if (i != (int)action && _keys[i] == key && SameContext((PlayAction)i, action)) _keys[i] = old;
        _keys[(int)action] = key;
        return true;
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/>, swapping with the action that held it.</summary>
    public void BindPad(PlayAction action, GamepadButton button)
    {
        var old = _pads[(int)action];
        for (int i = 0; i < Count; i++)
            if (i != (int)action && _pads[i] == button && SameContext((PlayAction)i, action)) _pads[i] = old;
        _pads[(int)action] = button;
    }

    public Bindings Clone()
    {
        var b = new Bindings();
        Array.Copy(_keys, b._keys, Count);
        Array.Copy(_pads, b._pads, Count);
        return b;
    }

    // ---- reading them ----

    public bool Held(Input input, PlayAction a) =>
        (_keys[(int)a] is var k && k != Key.None && input.GetKey(k)) || (_pads[(int)a] is { } p && input.GetGamepadButton(p));

    public bool Down(Input input, PlayAction a) =>
        (_keys[(int)a] is var k && k != Key.None && input.GetKeyDown(k)) || (_pads[(int)a] is { } p && input.GetGamepadButtonDown(p));

    // ---- the saved entry ----

    /// <summary>The preference text: a version and the two tables, by name.</summary>
    public string Serialize()
    {
        var keys = new Dictionary<string, string>();
        var pads = new Dictionary<string, string>();
        for (int i = 0; i < Count; i++)
        {
            var name = ((PlayAction)i).ToString();
            keys[name] = _keys[i].ToString();
            pads[name] = _pads[i]?.ToString() ?? "";
        }
        return JsonSerializer.Serialize(new Saved { v = Version, keys = keys, pad = pads }, BindingsJson.Default.Saved);
    }

    /// <summary>Reads a saved entry; null when it is damaged: not this version, an unknown name, a reserved or doubled key.</summary>
    public static Bindings? Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(text)) return new Bindings();
        Saved? saved;
        try { saved = JsonSerializer.Deserialize(text, BindingsJson.Default.Saved); }
        catch (JsonException ex) { problem = "not readable: " + ex.Message; return null; }
        if (saved is null || saved.v != Version || saved.keys is null || saved.pad is null)
        {
            problem = $"version {saved?.v.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, expected {Version}, or a table missing";
            return null;
        }
        var b = new Bindings();
        for (int i = 0; i < Count; i++)
        {
            var a = (PlayAction)i;
            if (!saved.keys.TryGetValue(a.ToString(), out var k) || !Enum.TryParse<Key>(k, out var key) || !Enum.IsDefined(key) || key == Key.Escape || int.TryParse(k, out _))
            { problem = $"key of {a} missing or unknown"; return null; }
            if (!saved.pad.TryGetValue(a.ToString(), out var p)) { problem = $"button of {a} missing"; return null; }
            GamepadButton? pad = null;
            if (p.Length > 0)
            {
                if (!Enum.TryParse<GamepadButton>(p, out var button) || !Enum.IsDefined(button) || int.TryParse(p, out _)) { problem = $"button of {a} unknown"; return null; }
                pad = button;
            }
            b._keys[i] = key;
            b._pads[i] = pad;
        }
        for (int i = 0; i < Count; i++)
            for (int j = i + 1; j < Count; j++)
            {
                if (!SameContext((PlayAction)i, (PlayAction)j)) continue;
                if (b._keys[i] != Key.None && b._keys[i] == b._keys[j]) { problem = $"key {b._keys[i]} bound twice"; return null; }
                if (b._pads[i] is { } pi && pi == b._pads[j]) { problem = $"button {pi} bound twice"; return null; }
            }
        return b;
    }

#pragma warning disable IDE1006, CA1812 // the saved entry's own short names; made by the serializer
    internal sealed class Saved
    {
        public int v { get; set; }
        public Dictionary<string, string>? keys { get; set; }
        public Dictionary<string, string>? pad { get; set; }
    }
#pragma warning restore IDE1006, CA1812
}

/// <summary>The bindings' saved entry, with type information made at build time (a natively compiled game has no reflection to serialize with).</summary>
[JsonSerializable(typeof(Bindings.Saved))]
internal sealed partial class BindingsJson : JsonSerializerContext;
