using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Replays;

/// <summary>One frame as a replay keeps it: the time step, the window size and the input the game saw.</summary>
internal struct FrameRecord
{
    public float Delta;
    public int Width, Height;
    public InputState Input;
}

/// <summary>
/// What the coder remembers between frames, the same on both sides: the frame before and, per stick,
/// the last few distinct positions, newest first (entry 0 is the frame before's), so a stick that goes
/// back and forth between two directions costs a byte, not two full moves.
/// </summary>
internal sealed class CodecState
{
    public const int History = 4;
    public FrameRecord Last = FrameCodec.Initial;
    public readonly Vector2[] Left = new Vector2[History], Right = new Vector2[History];
}

/// <summary>
/// Each frame is written as what changed since the frame before: a byte of flags, then only the fields
/// the flags name. A still frame is one zero byte. The layout is in docs/REPLAY.md.
/// </summary>
internal static class FrameCodec
{
    public const byte DeltaChanged = 0x01, ScreenChanged = 0x02, KeysChanged = 0x04, ButtonsChanged = 0x08,
        PointerMoved = 0x10, SticksChanged = 0x20, OtherChanged = 0x40, HasTouches = 0x80;

    private const byte PadConnectedBit = 0x01, FocusedBit = 0x02, LeftTriggerBit = 0x04, RightTriggerBit = 0x08, ScrollBit = 0x10;
    private const byte OtherBits = 0x1F;

    /// <summary>Most touches one frame carries, like the window's backend.</summary>
    public const int MaxTouches = 10;
    public const int MaxScreen = 1 << 15;
    public const float MaxDelta = 1f;
    /// <summary>Ticks a second of a time step written as a whole number.</summary>
    public const int DeltaTicks = 960;

    private static int Units(float value, int steps) => (int)MathF.Round(value * steps);
    private static float FromUnits(long units, int steps) => (float)units / steps;

    /// <summary>The starting point both sides compare the first frame against.</summary>
    public static FrameRecord Initial => new()
    {
        Delta = 1f / 60f,
        Width = Screen.DefaultWidth,
        Height = Screen.DefaultHeight,
        Input = new InputState { Focused = true },
    };

    /// <summary>
    /// Writes one frame: its flag bytes to <paramref name="head"/> and its numbers to <paramref name="w"/>.
    /// Kept apart, each stream is alike from frame to frame and packs far smaller.
    /// </summary>
    public static void Write(ByteWriter head, ByteWriter w, CodecState state, in FrameRecord cur, List<Touch> touches)
    {
        ref readonly var prev = ref state.Last;
        ref readonly var a = ref prev.Input;
        ref readonly var b = ref cur.Input;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(prev.Delta) != BitConverter.SingleToInt32Bits(cur.Delta)) flags |= DeltaChanged;
        if (prev.Width != cur.Width || prev.Height != cur.Height) flags |= ScreenChanged;
        if (a.KeysLow != b.KeysLow || a.KeysHigh != b.KeysHigh) flags |= KeysChanged;
        if (a.PointerButtons != b.PointerButtons || a.PadButtons != b.PadButtons) flags |= ButtonsChanged;
        if (a.Pointer != b.Pointer) flags |= PointerMoved;
        int left = StickCode(state.Left, b.LeftStick, out int ldx, out int ldy);
        int right = StickCode(state.Right, b.RightStick, out int rdx, out int rdy);
        byte sticks = (byte)((left == RawCode ? RawLeft : left) | (right == RawCode ? RawRight : right << 3));
        if (sticks != 0) flags |= SticksChanged;
        byte other = (byte)((b.PadConnected ? PadConnectedBit : 0) | (b.Focused ? FocusedBit : 0)
            | (a.LeftTrigger != b.LeftTrigger ? LeftTriggerBit : 0) | (a.RightTrigger != b.RightTrigger ? RightTriggerBit : 0)
            | (b.Scroll != 0 ? ScrollBit : 0));
        byte otherBefore = (byte)((a.PadConnected ? PadConnectedBit : 0) | (a.Focused ? FocusedBit : 0));
        if (other != otherBefore) flags |= OtherChanged;
        if (touches.Count > 0) flags |= HasTouches;

        head.Byte(flags);
        if ((flags & DeltaChanged) != 0)
        {
            // A step of whole ticks (the window counts its frames in them) is a small number; any other, its float.
            int ticks = (int)MathF.Round(cur.Delta * DeltaTicks);
            if ((float)ticks / DeltaTicks == cur.Delta && ticks >= 0) w.VarUInt((ulong)ticks + 1);
            else
            {
                w.Byte(0);
                w.Float(cur.Delta);
            }
        }
        if ((flags & ScreenChanged) != 0)
        {
            w.VarUInt((ulong)cur.Width);
            w.VarUInt((ulong)cur.Height);
        }
        if ((flags & KeysChanged) != 0)
        {
            w.VarUInt(a.KeysLow ^ b.KeysLow);
            w.VarUInt(a.KeysHigh ^ b.KeysHigh);
        }
        if ((flags & ButtonsChanged) != 0)
        {
            w.VarUInt(a.PointerButtons ^ b.PointerButtons);
            w.VarUInt(a.PadButtons ^ b.PadButtons);
        }
        if ((flags & PointerMoved) != 0)
        {
            w.VarInt(Units(b.Pointer.X, Input.PixelSteps) - Units(a.Pointer.X, Input.PixelSteps));
            w.VarInt(Units(b.Pointer.Y, Input.PixelSteps) - Units(a.Pointer.Y, Input.PixelSteps));
        }
        if ((flags & SticksChanged) != 0)
        {
            head.Byte(sticks);
            WriteStick(w, left, b.LeftStick, ldx, ldy);
            WriteStick(w, right, b.RightStick, rdx, rdy);
        }
        if ((flags & OtherChanged) != 0)
        {
            head.Byte(other);
            if ((other & LeftTriggerBit) != 0) w.VarUInt((ulong)Units(b.LeftTrigger, Input.AxisSteps));
            if ((other & RightTriggerBit) != 0) w.VarUInt((ulong)Units(b.RightTrigger, Input.AxisSteps));
            if ((other & ScrollBit) != 0) w.VarInt(Units(b.Scroll, Input.ScrollSteps));
        }
        if ((flags & HasTouches) != 0)
        {
            int n = Math.Min(touches.Count, MaxTouches);
            w.VarUInt((ulong)n);
            for (int i = 0; i < n; i++)
            {
                var t = touches[i];
                w.VarInt(t.Id);
                w.Byte((byte)t.Phase);
                WritePoint(w, t.Position);
                WritePoint(w, t.Delta);
                WritePoint(w, t.StartPosition);
            }
        }
        Push(state.Left, b.LeftStick);
        Push(state.Right, b.RightStick);
        state.Last = cur;
    }

    private const int MovedBit = 0x04, RawCode = -1;
    private const byte RawLeft = 0x40, RawRight = 0x80;

    /// <summary>
    /// How a stick is written: the history entry it equals (0-3), or the on-grid entry nearest to it plus
    /// <see cref="MovedBit"/> and a move in grid steps, or <see cref="RawCode"/> for a value off the grid
    /// (written as two floats). Sticks are fed on a grid of 1/<see cref="Input.AxisSteps"/> by the
    /// window and the autopilot; anything else still records exactly.
    /// </summary>
    private static int StickCode(Vector2[] history, Vector2 v, out int dx, out int dy)
    {
        dx = dy = 0;
        for (int i = 0; i < history.Length; i++) if (history[i] == v) return i;
        if (!OnGrid(v)) return RawCode;
        int best = RawCode, bestCost = int.MaxValue;
        int x = Units(v.X, Input.AxisSteps), y = Units(v.Y, Input.AxisSteps);
        for (int i = 0; i < history.Length; i++)
        {
            if (!OnGrid(history[i])) continue;
            int cost = Math.Abs(x - Units(history[i].X, Input.AxisSteps)) + Math.Abs(y - Units(history[i].Y, Input.AxisSteps));
            if (cost < bestCost) { best = i; bestCost = cost; }
        }
        if (best == RawCode) return RawCode;
        dx = x - Units(history[best].X, Input.AxisSteps);
        dy = y - Units(history[best].Y, Input.AxisSteps);
        return best | MovedBit;
    }

    private static void WriteStick(ByteWriter w, int code, Vector2 v, int dx, int dy)
    {
        if (code == RawCode)
        {
            w.Float(v.X);
            w.Float(v.Y);
        }
        else if ((code & MovedBit) != 0)
        {
            w.VarInt(dx);
            w.VarInt(dy);
        }
    }

    public static bool OnGrid(Vector2 v) => OnGrid(v.X) && OnGrid(v.Y);

    public static bool OnGrid(float value)
    {
        float u = value * Input.AxisSteps;
        return MathF.Abs(u) <= Input.AxisSteps && u == MathF.Round(u) && MathF.Round(u) / Input.AxisSteps == value;
    }

    /// <summary>Puts <paramref name="v"/> first: moved up from its entry when it is one, else every entry moves down one.</summary>
    private static void Push(Vector2[] history, Vector2 v)
    {
        int drop = Array.IndexOf(history, v);
        if (drop < 0) drop = history.Length - 1;
        for (int i = drop; i > 0; i--) history[i] = history[i - 1];
        history[0] = v;
    }

    private static void WritePoint(ByteWriter w, Vector2 p)
    {
        w.VarInt(Units(p.X, Input.PixelSteps));
        w.VarInt(Units(p.Y, Input.PixelSteps));
    }

    /// <summary>Reads the next frame into <paramref name="state"/> (which holds the frame before); false on bad bytes, with the reader's error.</summary>
    public static bool Read(ref ByteReader head, ref ByteReader r, CodecState state, List<Touch>? touches)
    {
        touches?.Clear();
        byte flags = head.Byte("frame");
        ref var cur = ref state.Last;
        ref var s = ref cur.Input;
        if ((flags & DeltaChanged) != 0)
        {
            ulong ticks = r.VarUInt("time step", (ulong)(MaxDelta * DeltaTicks) + 1);
            float d = ticks > 0 ? (float)(ticks - 1) / DeltaTicks : r.Float("time step");
            if (r.Ok && !(float.IsFinite(d) && d >= 0 && d <= MaxDelta)) r.Fail("a frame's time step is not between 0 and 1 s");
            cur.Delta = d;
        }
        if ((flags & ScreenChanged) != 0)
        {
            cur.Width = (int)r.VarUInt("window width", MaxScreen);
            cur.Height = (int)r.VarUInt("window height", MaxScreen);
        }
        if ((flags & KeysChanged) != 0)
        {
            s.KeysLow ^= r.VarUInt("keys", ulong.MaxValue);
            s.KeysHigh ^= r.VarUInt("keys", ulong.MaxValue);
            if (!Within(s.KeysLow, s.KeysHigh, Input.KeySlots)) r.Fail("a frame holds a key this build does not have");
        }
        if ((flags & ButtonsChanged) != 0)
        {
            s.PointerButtons ^= (uint)r.VarUInt("pointer buttons", (1u << Input.PointerButtonSlots) - 1);
            s.PadButtons ^= (uint)r.VarUInt("gamepad buttons", uint.MaxValue);
            if (s.PointerButtons >> Input.PointerButtonSlots != 0 || (Input.PadButtonSlots < 32 && s.PadButtons >> Input.PadButtonSlots != 0))
                r.Fail("a frame holds a button this build does not have");
        }
        if ((flags & PointerMoved) != 0)
        {
            const long limit = (long)Input.MaxPixel * Input.PixelSteps;
            long x = Units(s.Pointer.X, Input.PixelSteps) + r.VarInt("pointer move", -2 * limit, 2 * limit);
            long y = Units(s.Pointer.Y, Input.PixelSteps) + r.VarInt("pointer move", -2 * limit, 2 * limit);
            if (r.Ok && (Math.Abs(x) > limit || Math.Abs(y) > limit)) r.Fail("the pointer leaves the window's range");
            s.Pointer = new Vector2(FromUnits(x, Input.PixelSteps), FromUnits(y, Input.PixelSteps));
        }
        if ((flags & SticksChanged) != 0)
        {
            byte sticks = head.Byte("sticks");
            if (((sticks & RawLeft) != 0 && (sticks & 0x07) != 0) || ((sticks & RawRight) != 0 && (sticks & 0x38) != 0))
                r.Fail("a frame's stick flags are not valid");
            var left = ReadStick(ref r, state.Left, (sticks & RawLeft) != 0 ? RawCode : sticks & 0x07);
            var right = ReadStick(ref r, state.Right, (sticks & RawRight) != 0 ? RawCode : (sticks >> 3) & 0x07);
            if (r.Ok)
            {
                s.LeftStick = left;
                s.RightStick = right;
            }
        }
        s.Scroll = 0;
        if ((flags & OtherChanged) != 0)
        {
            byte other = head.Byte("pad and focus");
            if ((other & ~OtherBits) != 0) r.Fail("a frame's pad and focus flags are not valid");
            s.PadConnected = (other & PadConnectedBit) != 0;
            s.Focused = (other & FocusedBit) != 0;
            if ((other & LeftTriggerBit) != 0) s.LeftTrigger = FromUnits((long)r.VarUInt("trigger", Input.AxisSteps), Input.AxisSteps);
            if ((other & RightTriggerBit) != 0) s.RightTrigger = FromUnits((long)r.VarUInt("trigger", Input.AxisSteps), Input.AxisSteps);
            if ((other & ScrollBit) != 0)
                s.Scroll = FromUnits(r.VarInt("scroll", -(long)Input.MaxScroll * Input.ScrollSteps, (long)Input.MaxScroll * Input.ScrollSteps), Input.ScrollSteps);
        }
        if ((flags & HasTouches) != 0)
        {
            int n = r.Count("touch count", MaxTouches);
            if (r.Ok && n == 0) r.Fail("a frame says it has touches and has none");
            for (int i = 0; i < n && r.Ok; i++)
            {
                int id = r.Int("touch id", -(1 << 20), 1 << 20);
                byte phase = r.Byte("touch phase");
                if (phase > (byte)TouchPhase.Ended) r.Fail("a touch's phase is not valid");
                var at = ReadPoint(ref r);
                var delta = ReadPoint(ref r);
                var start = ReadPoint(ref r);
                touches?.Add(new Touch(id, at, delta, (TouchPhase)phase) { StartPosition = start });
            }
        }
        if (!head.Ok) r.Fail(head.Error!);
        return r.Ok;
    }

    /// <summary>Splits the frames' bytes into their two streams: a varint length, the flag bytes, then the numbers.</summary>
    public static bool Split(ReadOnlySpan<byte> frames, out int headStart, out int headLength, out string? error)
    {
        var r = new ByteReader(frames);
        headLength = r.Count("frames' flag stream length", frames.Length);
        headStart = r.Position;
        error = r.Error;
        return r.Ok;
    }

    /// <summary>The two streams joined as the file keeps them.</summary>
    public static byte[] Join(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        var w = new ByteWriter(head.Length + body.Length + 8);
        w.VarUInt((ulong)head.Length);
        w.Bytes(head);
        w.Bytes(body);
        return w.Written.ToArray();
    }

    private static Vector2 ReadStick(ref ByteReader r, Vector2[] history, int code)
    {
        const int steps = Input.AxisSteps;
        Vector2 value;
        if (code == RawCode)
        {
            value = new Vector2(r.Float("stick"), r.Float("stick"));
            if (r.Ok && !(float.IsFinite(value.X) && float.IsFinite(value.Y) && MathF.Abs(value.X) <= 1 && MathF.Abs(value.Y) <= 1))
                r.Fail("a stick is pushed past its edge");
        }
        else
        {
            value = history[code & 0x03];
            if ((code & MovedBit) != 0)
            {
                if (r.Ok && !OnGrid(value)) r.Fail("a stick moves from a position off its grid");
                long x = Units(value.X, steps) + r.VarInt("stick move", -2 * steps, 2 * steps);
                long y = Units(value.Y, steps) + r.VarInt("stick move", -2 * steps, 2 * steps);
                if (r.Ok && (Math.Abs(x) > steps || Math.Abs(y) > steps)) r.Fail("a stick is pushed past its edge");
                if (r.Ok) value = new Vector2(FromUnits(x, steps), FromUnits(y, steps));
                if (r.Ok && value == history[code & 0x03]) r.Fail("a stick move of nothing");
            }
        }
        if (r.Ok) Push(history, value);
        return value;
    }

    private static Vector2 ReadPoint(ref ByteReader r)
    {
        const long limit = 2L * (long)Input.MaxPixel * Input.PixelSteps;
        return new Vector2(FromUnits(r.VarInt("touch point", -limit, limit), Input.PixelSteps),
            FromUnits(r.VarInt("touch point", -limit, limit), Input.PixelSteps));
    }

    private static bool Within(ulong low, ulong high, int slots) =>
        slots >= 128 || (slots >= 64 ? (slots == 64 ? high == 0 : high >> (slots - 64) == 0) : high == 0 && low >> slots == 0);
}
