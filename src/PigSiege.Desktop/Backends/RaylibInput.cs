using System.Numerics;
using PigSiege.Engine;
using Raylib_cs;
using EngineKey = PigSiege.Engine.Input.Key;
using EnginePad = PigSiege.Engine.Input.GamepadButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace PigSiege.Desktop.Backends;

/// <summary>
/// Feeds the window's keyboard, mouse, touches and gamepad into the game's input each frame, before the
/// game's frame. Everything is polled, gamepads included, so a pad plugged in late is picked up.
/// </summary>
public sealed class RaylibInput
{
    private const int MaxGamepads = 4;
    private const int MaxTouches = 10;

    private static readonly (EngineKey Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (EnginePad Pad, RaylibPad Raylib)[] PadButtons =
    [
        (EnginePad.South, RaylibPad.RightFaceDown),
        (EnginePad.East, RaylibPad.RightFaceRight),
        (EnginePad.West, RaylibPad.RightFaceLeft),
        (EnginePad.North, RaylibPad.RightFaceUp),
        (EnginePad.LeftShoulder, RaylibPad.LeftTrigger1),
        (EnginePad.RightShoulder, RaylibPad.RightTrigger1),
        (EnginePad.LeftTriggerButton, RaylibPad.LeftTrigger2),
        (EnginePad.RightTriggerButton, RaylibPad.RightTrigger2),
        (EnginePad.Select, RaylibPad.MiddleLeft),
        (EnginePad.Start, RaylibPad.MiddleRight),
        (EnginePad.LeftStickPress, RaylibPad.LeftThumb),
        (EnginePad.RightStickPress, RaylibPad.RightThumb),
        (EnginePad.DpadUp, RaylibPad.LeftFaceUp),
        (EnginePad.DpadDown, RaylibPad.LeftFaceDown),
        (EnginePad.DpadLeft, RaylibPad.LeftFaceLeft),
        (EnginePad.DpadRight, RaylibPad.LeftFaceRight),
    ];

    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly int[] _previousTouchIds = new int[MaxTouches];
    private int _touchCount, _previousTouchCount;
    private bool _focused = true;
    private bool _cursorShown = true;
    private bool _cursorKnown;
    private int _gamepad = -1;
    private readonly ButtonLatch[] _buttons = [new(), new(), new()];
    private bool _hookTried;
    private static readonly Dictionary<KeyboardKey, EngineKey> KeyByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);
    private readonly HashSet<EngineKey> _tapped = new();

    /// <summary>The raylib gamepad index in use, or -1.</summary>
    public int Gamepad => _gamepad;

    public void Poll(Game game)
    {
        var input = game.Input();
        var screen = game.Screen();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != screen.Width || h != screen.Height) screen.Resize(w, h);

        if (!_hookTried)
        {
            _hookTried = true;
            if (!GlfwButtonHook.TryInstall(_buttons, out var why))
                game.Log.Info($"input: mouse buttons are polled ({why}); a click within one frame may be missed");
        }

        bool focused = Raylib.IsWindowFocused();
        input.SetFocused(focused);
        if (!focused)
        {
            // Keys released while another window has focus never reach us: let go of everything.
            if (_focused)
            {
                input.ReleaseAll();
                foreach (var latch in _buttons) latch.Clear();
            }
            _focused = false;
            return;
        }
        _focused = true;

        // raylib queues every key press, also one released before this poll, which its levels miss.
        _tapped.Clear();
        for (int code; (code = Raylib.GetKeyPressed()) != 0;)
            if (KeyByRaylib.TryGetValue((KeyboardKey)code, out var pressed)) _tapped.Add(pressed);
        foreach (var (key, rl) in Keys)
        {
            if (_tapped.Contains(key) || Raylib.IsKeyPressed(rl)) input.SetKey(key, true);
            input.SetKey(key, Raylib.IsKeyDown(rl));
        }

        Span<bool> held = stackalloc bool[3];
        for (int b = 0; b < held.Length; b++) held[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        // Before the window has heard of the cursor it reports the corner; the jump from there to the
        // cursor's real place is no drag (it turned the pig on display half a turn at start).
        var mouse = Raylib.GetMousePosition();
        if (mouse != Vector2.Zero || held[0] || held[1] || held[2]) _cursorKnown = true;
        if (_cursorKnown) FeedButtons(input, _buttons, held, mouse);
        else FeedButtons(input, _buttons, held, null);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        PollTouches(input);
        PollGamepad(input);
        if (input.TryTakeRumble(out var rumble) && _gamepad >= 0)
            Raylib.SetGamepadVibration(_gamepad, rumble.Strength, rumble.Strength, rumble.Seconds);

        if (input.CursorVisible != _cursorShown)
        {
            _cursorShown = input.CursorVisible;
            if (_cursorShown) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }

    /// <summary>
    /// Gives the game one change per button and frame from <paramref name="latches"/>, each where it
    /// happened, so every click reaches it once; <paramref name="held"/> are the levels polled now.
    /// </summary>
    internal static void FeedButtons(Input input, ButtonLatch[] latches, ReadOnlySpan<bool> held, Vector2? pointer)
    {
        for (int b = 0; b < latches.Length && b < held.Length; b++)
        {
            bool down = latches[b].Next(held[b], out var at);
            if (at is { } where) pointer = where;
            input.SetPointerButton((PointerButton)b, down);
        }
        if (pointer is { } p) input.SetPointerPosition(p);
    }

    /// <summary>
    /// Real touches only: on desktop platforms raylib reports the mouse as touch point 0 while a button is
    /// held, and the mouse is already fed as the pointer.
    /// </summary>
    private void PollTouches(Input input)
    {
        Array.Copy(_touchIds, _previousTouchIds, _touchCount);
        _previousTouchCount = _touchCount;
        _touchCount = 0;
        if (!MouseIsTouch)
        {
            int n = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
            for (int i = 0; i < n; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                input.SetTouch(id, Raylib.GetTouchPosition(i));
                _touchIds[_touchCount++] = id;
            }
        }
        for (int i = 0; i < _previousTouchCount; i++)
        {
            int id = _previousTouchIds[i];
            if (Array.IndexOf(_touchIds, id, 0, _touchCount) < 0) input.EndTouch(id);
        }
    }

    private static bool MouseIsTouch => !(OperatingSystem.IsAndroid() || OperatingSystem.IsIOS());

    private void PollGamepad(Input input)
    {
        if (_gamepad < 0 || !Raylib.IsGamepadAvailable(_gamepad))
        {
            _gamepad = -1;
            for (int i = 0; i < MaxGamepads; i++)
                if (Raylib.IsGamepadAvailable(i)) { _gamepad = i; break; }
        }
        input.SetGamepadConnected(_gamepad >= 0);
        if (_gamepad < 0) return;
        int g = _gamepad;
        // raylib's stick y grows downwards; the game's grows upwards.
        // On the replay's grid (finer than a pad's own steps), so a recorded run codes its sticks small.
        input.SetGamepadStick(GamepadStick.Left, Input.OnStickGrid(new Vector2(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY))));
        input.SetGamepadStick(GamepadStick.Right, Input.OnStickGrid(new Vector2(Raylib.GetGamepadAxisMovement(g, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(g, GamepadAxis.RightY))));
        // Triggers rest at -1 and are fully pulled at +1.
        input.SetGamepadTrigger(GamepadStick.Left, (Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftTrigger) + 1) * 0.5f);
        input.SetGamepadTrigger(GamepadStick.Right, (Raylib.GetGamepadAxisMovement(g, GamepadAxis.RightTrigger) + 1) * 0.5f);
        foreach (var (pad, rl) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(g, rl)) input.SetGamepadButton(pad, true);
            input.SetGamepadButton(pad, Raylib.IsGamepadButtonDown(g, rl));
        }
    }

    private static (EngineKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(EngineKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((EngineKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((EngineKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down),
            (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
            (EngineKey.Space, KeyboardKey.Space), (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Tab, KeyboardKey.Tab),
            (EngineKey.Backspace, KeyboardKey.Backspace),
            (EngineKey.LeftShift, KeyboardKey.LeftShift), (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftControl, KeyboardKey.LeftControl), (EngineKey.RightControl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt), (EngineKey.RightAlt, KeyboardKey.RightAlt),
        ]);
        return list.ToArray();
    }

    /// <summary>The keys read each frame, engine key to raylib key.</summary>
    internal static IReadOnlyList<(EngineKey Key, KeyboardKey Raylib)> KeyTable => Keys;

    /// <summary>The gamepad buttons read each frame, engine button to raylib button.</summary>
    internal static IReadOnlyList<(EnginePad Pad, RaylibPad Raylib)> PadTable => PadButtons;
}
