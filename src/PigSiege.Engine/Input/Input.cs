using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Input;

/// <summary>
/// The input of one running game. A backend (the desktop window) or a test writes the raw device state
/// through the Set* methods at any time; the game reads a snapshot that is taken once per frame, so
/// "went down this frame" means "down now, up in the previous frame's snapshot". A press and release
/// that both happen between two frames still shows as one frame down, then one frame up.
/// Screen positions are pixels from the top-left corner, y down.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private const int PointerButtonCount = 3;

    private readonly Game _game;

    // Raw device state written by the backend, with taps waiting to be seen by one snapshot.
    private readonly bool[] _keysRaw = new bool[KeyCount];
    private readonly bool[] _keysTap = new bool[KeyCount];
    private readonly bool[] _buttonsRaw = new bool[PointerButtonCount];
    private readonly bool[] _buttonsTap = new bool[PointerButtonCount];
    private readonly bool[] _padRaw = new bool[GamepadButtonCount];
    private readonly bool[] _padTap = new bool[GamepadButtonCount];
    private Vector2 _pointerRaw;
    private float _scrollRaw;
    private readonly List<RawTouch> _touchesRaw = new();
    private bool _padConnectedRaw;
    private bool _focusedRaw = true, _focused = true;
    private Vector2 _leftStickRaw, _rightStickRaw;
    private float _leftTriggerRaw, _rightTriggerRaw;

    // Snapshots: this frame's and the previous frame's.
    private readonly bool[] _keys = new bool[KeyCount], _keysPrev = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[PointerButtonCount], _buttonsPrev = new bool[PointerButtonCount];
    private readonly bool[] _pad = new bool[GamepadButtonCount], _padPrev = new bool[GamepadButtonCount];
    private Vector2 _pointer, _pointerPrev, _pressPosition;
    private bool _pointerSeen;
    // Whether any position has been given: until then the pointer is nowhere, and its first place is no movement.
    private bool _pointerGiven;
    private float _scroll;
    private readonly List<Touch> _touches = new();
    private Dictionary<int, Touch> _touchById = new();
    private Dictionary<int, Touch> _touchByIdPrev = new();
    private bool _padConnected;
    private Vector2 _leftStick, _rightStick;
    private float _leftTrigger, _rightTrigger;
    private long _latchedFrame = -1;

    private struct RawTouch
    {
        public int Id;
        public Vector2 Position;
        public bool Ended;
    }

    public Input(Game game)
    {
        _game = game;
        // Every frame gets its snapshot, even one in which nothing read input, so the next frame's
        // "down" and "up" compare against the right state.
        game.FrameEnded += Latch;
    }

    /// <summary>The game's input, created on first use.</summary>
    public static Input Of(Game game) => game.NeedSystem<Input>();

    /// <summary>"Mouse X" and "Mouse Y" per pixel of pointer movement.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>Whether the backend should show the pointer cursor.</summary>
    public bool CursorVisible { get; set; } = true;

    // ---- backend side ----

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount || key == Key.None) return;
        _keysRaw[k] = held;
        if (held) _keysTap[k] = true;
    }

    public void SetPointerPosition(Vector2 pixels)
    {
        if (!float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        _pointerRaw = new Vector2(Quantize(Math.Clamp(pixels.X, -MaxPixel, MaxPixel), PixelSteps), Quantize(Math.Clamp(pixels.Y, -MaxPixel, MaxPixel), PixelSteps));
        _pointerGiven = true;
    }

    public void SetPointerButton(PointerButton button, bool held)
    {
        int b = (int)button;
        if ((uint)b >= PointerButtonCount) return;
        _buttonsRaw[b] = held;
        if (held) _buttonsTap[b] = true;
    }

    /// <summary>Adds wheel movement (positive away from the user) until the next snapshot.</summary>
    public void AddScroll(float amount)
    {
        if (float.IsFinite(amount)) _scrollRaw = Quantize(Math.Clamp(_scrollRaw + amount, -MaxScroll, MaxScroll), ScrollSteps);
    }

    /// <summary>A finger is down at <paramref name="pixels"/>; call again as it moves.</summary>
    public void SetTouch(int id, Vector2 pixels)
    {
        if (!float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        pixels = new Vector2(Quantize(Math.Clamp(pixels.X, -MaxPixel, MaxPixel), PixelSteps), Quantize(Math.Clamp(pixels.Y, -MaxPixel, MaxPixel), PixelSteps));
        int i = FindRawTouch(id);
        if (i >= 0 && !_touchesRaw[i].Ended)
        {
            var t = _touchesRaw[i];
            t.Position = pixels;
            _touchesRaw[i] = t;
            return;
        }
        if (i >= 0) _touchesRaw.RemoveAt(i);
        _touchesRaw.Add(new RawTouch { Id = id, Position = pixels });
    }

    /// <summary>The finger has left the screen.</summary>
    public void EndTouch(int id)
    {
        int i = FindRawTouch(id);
        if (i < 0) return;
        var t = _touchesRaw[i];
        t.Ended = true;
        _touchesRaw[i] = t;
    }

    public void SetGamepadConnected(bool connected) => _padConnectedRaw = connected;

    /// <summary>Whether the window has the keyboard focus; headless games always have it.</summary>
    public void SetFocused(bool focused) => _focusedRaw = focused;

    /// <summary>Stick deflection, each axis -1..1, y positive when pushed up (away from the player).</summary>
    public void SetGamepadStick(GamepadStick stick, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if (stick == GamepadStick.Left) _leftStickRaw = value; else _rightStickRaw = value;
    }

    public void SetGamepadTrigger(GamepadStick side, float value)
    {
        if (!float.IsFinite(value)) return;
        value = Quantize(Math.Clamp(value, 0f, 1f), AxisSteps);
        if (side == GamepadStick.Left) _leftTriggerRaw = value; else _rightTriggerRaw = value;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        int b = (int)button;
        if ((uint)b >= (uint)GamepadButtonCount) return;
        _padRaw[b] = held;
        if (held) _padTap[b] = true;
    }

    /// <summary>Releases every key, button and finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysRaw);
        Array.Clear(_buttonsRaw);
        Array.Clear(_padRaw);
        for (int i = 0; i < _touchesRaw.Count; i++)
        {
            var t = _touchesRaw[i];
            t.Ended = true;
            _touchesRaw[i] = t;
        }
        _leftStickRaw = _rightStickRaw = Vector2.Zero;
        _leftTriggerRaw = _rightTriggerRaw = 0;
    }

    // ---- game side: keyboard ----

    public bool GetKey(Key key) { Latch(); return Read(_keys, (int)key); }
    public bool GetKeyDown(Key key) { Latch(); return Read(_keys, (int)key) && !Read(_keysPrev, (int)key); }
    public bool GetKeyUp(Key key) { Latch(); return !Read(_keys, (int)key) && Read(_keysPrev, (int)key); }

    // ---- game side: pointer ----

    public Vector2 PointerPosition { get { Latch(); return _pointer; } }
    /// <summary>This frame's wheel movement in notches, positive away from the user.</summary>
    public float Scroll { get { Latch(); return _scroll; } }

    /// <summary>Where the primary (left) button last went down.</summary>
    public Vector2 PointerPressPosition { get { Latch(); return _pressPosition; } }

    public bool GetPointerButton(PointerButton button) { Latch(); return Read(_buttons, (int)button); }
    public bool GetPointerButtonDown(PointerButton button) { Latch(); return Read(_buttons, (int)button) && !Read(_buttonsPrev, (int)button); }
    public bool GetPointerButtonUp(PointerButton button) { Latch(); return !Read(_buttons, (int)button) && Read(_buttonsPrev, (int)button); }

    public bool GetPointerButton(int button) => GetPointerButton((PointerButton)button);
    public bool GetPointerButtonDown(int button) => GetPointerButtonDown((PointerButton)button);
    public bool GetPointerButtonUp(int button) => GetPointerButtonUp((PointerButton)button);

    // ---- game side: touch ----

    /// <summary>This frame's touches: active ones and those that ended since the last frame.</summary>
    public IReadOnlyList<Touch> Touches { get { Latch(); return _touches; } }

    public int TouchCount { get { Latch(); return _touches.Count; } }

    // ---- game side: gamepad ----

    public bool GamepadConnected { get { Latch(); return _padConnected; } }

    /// <summary>The window has the focus (as of this frame's snapshot).</summary>
    public bool HasFocus { get { Latch(); return _focused; } }

    public Vector2 GetStick(GamepadStick stick) { Latch(); return stick == GamepadStick.Left ? _leftStick : _rightStick; }

    public bool GetGamepadButton(GamepadButton button) { Latch(); return Read(_pad, (int)button); }
    public bool GetGamepadButtonDown(GamepadButton button) { Latch(); return Read(_pad, (int)button) && !Read(_padPrev, (int)button); }

    // ---- game side: named axes ----

    /// <summary>
    /// "Mouse X"/"Mouse Y": pointer (or first finger) movement this frame times <see cref="PointerAxisScale"/>,
    /// y positive upwards; "Horizontal"/"Vertical": A/D, W/S, the arrows and the left stick, -1..1.
    /// An unknown name reads 0 and is logged once.
    /// </summary>
    public float GetAxis(string name)
    {
        Latch();
        switch (name)
        {
            case "Mouse X": return MovementForAxes().X * PointerAxisScale;
            case "Mouse Y": return -MovementForAxes().Y * PointerAxisScale;
            case "Horizontal":
                return Math.Clamp(Digital(Key.D, Key.Right) - Digital(Key.A, Key.Left) + (_padConnected ? _leftStick.X : 0), -1f, 1f);
            case "Vertical":
                return Math.Clamp(Digital(Key.W, Key.Up) - Digital(Key.S, Key.Down) + (_padConnected ? _leftStick.Y : 0), -1f, 1f);
            default:
                _game.Log.Once(LogLevel.Warning, "input-axis:" + name, $"input axis \"{name}\" is not set up");
                return 0;
        }
    }

    private Vector2 MovementForAxes()
    {
        var d = _pointer - _pointerPrev;
        if (d != Vector2.Zero) return d;
        foreach (var t in _touches) if (t.Phase == TouchPhase.Moved) return t.Delta;
        return Vector2.Zero;
    }

    private float Digital(Key a, Key b) => _keys[(int)a] || _keys[(int)b] ? 1f : 0f;

    // ---- the device used last, and rumble ----

    /// <summary>The kind of device the player touched last (as of this frame's snapshot), for prompts that name its keys.</summary>
    public InputDevice LastDevice { get { Latch(); return _lastDevice; } }

    /// <summary>Asks the gamepad to rumble at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>; the backend plays it, tests read it.</summary>
    public void Rumble(float strength, float seconds)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(seconds) || strength <= 0 || seconds <= 0) return;
        var request = new RumbleRequest(Math.Min(strength, 1f), Math.Min(seconds, 2f), _game.Time.FrameCount);
        _rumblePending = request;
        if (_rumbleLog.Count == RumbleLogLength) _rumbleLog.RemoveAt(0);
        _rumbleLog.Add(request);
    }

    /// <summary>The latest rumble asked for and not yet taken by the backend.</summary>
    public bool TryTakeRumble(out RumbleRequest request)
    {
        request = _rumblePending ?? default;
        bool any = _rumblePending is not null;
        _rumblePending = null;
        return any;
    }

    /// <summary>The last rumble requests, oldest first.</summary>
    public IReadOnlyList<RumbleRequest> RumbleRequests => _rumbleLog;

    private const int RumbleLogLength = 32;
    private readonly List<RumbleRequest> _rumbleLog = new();
    private RumbleRequest? _rumblePending;
    private InputDevice _lastDevice = InputDevice.Keyboard;

    private void TrackDevice()
    {
        for (int i = 0; i < KeyCount; i++) if (_keys[i] && !_keysPrev[i]) { _lastDevice = InputDevice.Keyboard; return; }
        for (int i = 0; i < PointerButtonCount; i++) if (_buttons[i] && !_buttonsPrev[i]) { _lastDevice = InputDevice.Keyboard; return; }
        if (_padConnected)
        {
            for (int i = 0; i < GamepadButtonCount; i++) if (_pad[i] && !_padPrev[i]) { _lastDevice = InputDevice.Gamepad; return; }
            if (_leftStick.LengthSquared() > 0.25f || _rightStick.LengthSquared() > 0.25f) { _lastDevice = InputDevice.Gamepad; return; }
        }
        foreach (var t in _touches) if (t.Phase == TouchPhase.Began) { _lastDevice = InputDevice.Touch; return; }
    }

    // ---- snapshots ----

    /// <summary>Takes this frame's snapshot if it has not been taken yet.</summary>
    public void Latch()
    {
        long frame = _game.Time.FrameCount;
        if (frame == _latchedFrame) return;
        _latchedFrame = frame;
        if (Playback is not null) LoadPlayback(Playback);

        LatchButtons(_keys, _keysPrev, _keysRaw, _keysTap);
        LatchButtons(_buttons, _buttonsPrev, _buttonsRaw, _buttonsTap);
        LatchButtons(_pad, _padPrev, _padRaw, _padTap);

        _pointerPrev = _pointerSeen ? _pointer : _pointerRaw;
        _pointer = _pointerRaw;
        _pointerSeen = _pointerGiven;
        if (_buttons[0] && !_buttonsPrev[0]) _pressPosition = _pointer;
        _scroll = _scrollRaw;
        _scrollRaw = 0;

        _padConnected = _padConnectedRaw;
        _focused = _focusedRaw;
        _leftStick = _padConnected ? _leftStickRaw : Vector2.Zero;
        _rightStick = _padConnected ? _rightStickRaw : Vector2.Zero;
        _leftTrigger = _padConnected ? _leftTriggerRaw : 0;
        _rightTrigger = _padConnected ? _rightTriggerRaw : 0;

        if (Playback is null) LatchTouches();
        TrackDevice();
        Observer?.Latched(this);
    }

    // ---- replays ----

    /// <summary>Steps per unit of a trigger (and of a stick on the replay's grid), and steps per pixel of the pointer: exact in a float, what a replay stores.</summary>
    public const int AxisSteps = 1024, PixelSteps = 16, ScrollSteps = 64;
    /// <summary>Farthest a pointer or finger may be from the window's corner, and the most wheel movement in one frame.</summary>
    public const float MaxPixel = 1 << 20, MaxScroll = 1 << 12;

    public static float Quantize(float value, int steps) => MathF.Round(value * steps) / steps;

    /// <summary>A stick on the grid a replay writes in steps (the window's and the autopilot's are; others are written whole).</summary>
    public static Vector2 OnStickGrid(Vector2 value, int steps = AxisSteps) => new(Quantize(value.X, steps), Quantize(value.Y, steps));

    /// <summary>While set, each frame's snapshot comes from it instead of the devices.</summary>
    public IInputPlayback? Playback { get; set; }

    /// <summary>Hears each frame's snapshot once it is taken.</summary>
    public IInputObserver? Observer { get; set; }

    private InputState _playState;

    /// <summary>Number of keys, pointer buttons and gamepad buttons the snapshot has.</summary>
    public static int KeySlots => KeyCount;
    public static int PadButtonSlots => GamepadButtonCount;
    public static int PointerButtonSlots => PointerButtonCount;

    /// <summary>This frame's snapshot (touches aside: <see cref="Touches"/>).</summary>
    public void ReadState(ref InputState s)
    {
        Latch();
        ulong lo = 0, hi = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            if (!_keys[i]) continue;
            if (i < 64) lo |= 1UL << i; else hi |= 1UL << (i - 64);
        }
        s.KeysLow = lo;
        s.KeysHigh = hi;
        s.PointerButtons = Bits(_buttons);
        s.PadButtons = Bits(_pad);
        s.Pointer = _pointer;
        s.Scroll = _scroll;
        s.PadConnected = _padConnected;
        s.Focused = _focused;
        s.LeftStick = _leftStick;
        s.RightStick = _rightStick;
        s.LeftTrigger = _leftTrigger;
        s.RightTrigger = _rightTrigger;
    }

    private static uint Bits(bool[] state)
    {
        uint bits = 0;
        for (int i = 0; i < state.Length; i++) if (state[i]) bits |= 1u << i;
        return bits;
    }

    /// <summary>Puts the played-back frame where the devices' state would be, so the snapshot follows as usual.</summary>
    private void LoadPlayback(IInputPlayback playback)
    {
        _touches.Clear();
        playback.Next(ref _playState, _touches);
        ref var s = ref _playState;
        for (int i = 0; i < KeyCount; i++) _keysRaw[i] = ((i < 64 ? s.KeysLow >> i : s.KeysHigh >> (i - 64)) & 1) != 0;
        for (int i = 0; i < PointerButtonCount; i++) _buttonsRaw[i] = ((s.PointerButtons >> i) & 1) != 0;
        for (int i = 0; i < GamepadButtonCount; i++) _padRaw[i] = ((s.PadButtons >> i) & 1) != 0;
        Array.Clear(_keysTap);
        Array.Clear(_buttonsTap);
        Array.Clear(_padTap);
        _pointerRaw = s.Pointer;
        // As live: the pointer counts as given from the first frame it stood anywhere but the corner
        // (the window gives none before it knows the cursor), so its deltas play back the same.
        if (s.Pointer != Vector2.Zero) _pointerGiven = true;
        _scrollRaw = s.Scroll;
        _padConnectedRaw = s.PadConnected;
        _focusedRaw = s.Focused;
        _leftStickRaw = s.LeftStick;
        _rightStickRaw = s.RightStick;
        _leftTriggerRaw = s.LeftTrigger;
        _rightTriggerRaw = s.RightTrigger;
        _touchesRaw.Clear();
        (_touchByIdPrev, _touchById) = (_touchById, _touchByIdPrev);
        _touchById.Clear();
        foreach (var t in _touches) _touchById[t.Id] = t;
    }

    private static void LatchButtons(bool[] now, bool[] prev, bool[] raw, bool[] tap)
    {
        Array.Copy(now, prev, now.Length);
        for (int i = 0; i < now.Length; i++)
        {
            now[i] = raw[i] || tap[i];
            tap[i] = false;
        }
    }

    private void LatchTouches()
    {
        (_touchByIdPrev, _touchById) = (_touchById, _touchByIdPrev);
        var before = _touchByIdPrev;
        _touches.Clear();
        _touchById.Clear();
        for (int i = 0; i < _touchesRaw.Count; i++)
        {
            var raw = _touchesRaw[i];
            bool known = before.TryGetValue(raw.Id, out var old) && old.Phase != TouchPhase.Ended;
            Touch t;
            if (!known)
            {
                // A finger that came and went between two frames still begins now and ends next frame.
                t = new Touch(raw.Id, raw.Position, Vector2.Zero, TouchPhase.Began) { StartPosition = raw.Position };
            }
            else if (raw.Ended)
            {
                t = new Touch(raw.Id, raw.Position, raw.Position - old.Position, TouchPhase.Ended) { StartPosition = old.StartPosition };
                _touchesRaw.RemoveAt(i--);
            }
            else
            {
                var delta = raw.Position - old.Position;
                t = new Touch(raw.Id, raw.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved)
                { StartPosition = old.StartPosition };
            }
            _touches.Add(t);
            _touchById[t.Id] = t;
        }
        // Fingers dropped by the backend without an end still end once.
        foreach (var (id, old) in before)
        {
            if (old.Phase == TouchPhase.Ended || _touchById.ContainsKey(id)) continue;
            var t = old with { Delta = Vector2.Zero, Phase = TouchPhase.Ended };
            _touches.Add(t);
            _touchById[id] = t;
        }
    }

    private int FindRawTouch(int id)
    {
        for (int i = 0; i < _touchesRaw.Count; i++) if (_touchesRaw[i].Id == id) return i;
        return -1;
    }

    private static bool Read(bool[] state, int index) => (uint)index < (uint)state.Length && state[index];
}
