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
/// back and forth between two directions costs half a byte, not two full moves; and each stick's last
/// entry's last change, which a turning stick is expected to repeat.
/// </summary>
internal sealed class CodecState
{
    public const int History = 4;
    public FrameRecord Last = FrameCodec.Initial;
    public readonly Vector2[] Left = new Vector2[History], Right = new Vector2[History];
    /// <summary>Per history entry, the move that made it, in grid steps (x, y): a stick moving on from it is taken to go on as it went.</summary>
    public readonly int[] LeftTurns = new int[2 * History], RightTurns = new int[2 * History];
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
        int left = StickCode(state.Left, state.LeftTurns, b.LeftStick, out int ldx, out int ldy);
        int right = StickCode(state.Right, state.RightTurns, b.RightStick, out int rdx, out int rdy);
        byte sticks = (byte)(left | right << 4);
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
        Push(state.Left, state.LeftTurns, left, b.LeftStick);
        Push(state.Right, state.RightTurns, right, b.RightStick);
        state.Last = cur;
    }

    // A stick's four bits: the history entry it is coded from (bits 0-1) and how (bits 2-3).
    private const int EntryMask = 0x03, KindShift = 2;
    private const int Same = 0, GrainMove = 1, FineMove = 2, Whole = 3;
    /// <summary>The coarsest step a move is counted in, in 1/<see cref="Input.AxisSteps"/>: a pad's 8 bits, or the autopilot's thumb.</summary>
    public const int MaxGrain = 8;

    /// <summary>
    /// How a stick is written: the history entry it equals; or a move from the on-grid entry nearest to
    /// it, counted in the entry's grain (<see cref="Grain"/>) when the new value keeps to it, else in
    /// single grid steps; or, off the grid (a test's exact push), whole as two floats. Sticks are fed on
    /// a grid of 1/<see cref="Input.AxisSteps"/> by the window and on a coarser one by the autopilot.
    /// </summary>
    private static int StickCode(Vector2[] history, int[] turns, Vector2 v, out int d1, out int d2)
    {
        d1 = d2 = 0;
        for (int i = 0; i < history.Length; i++) if (history[i] == v) return i | Same << KindShift;
        if (!OnGrid(v)) return Whole << KindShift;
        int x = Units(v.X, Input.AxisSteps), y = Units(v.Y, Input.AxisSteps);
        int best = -1, bestCost = int.MaxValue;
        for (int i = 0; i < history.Length && bestCost > 2 + EntryPenalty; i++)
        {
            if (!OnGrid(history[i])) continue;
            int kind = Move(history[i], turns[2 * i], turns[2 * i + 1], x, y, out int m1, out int m2);
            // Another entry than the frame before's is taken only when it saves more than a byte: moves
            // from the same entry each frame keep the flag stream alike, which packs smaller.
            int cost = VarIntBytes(m1) + VarIntBytes(m2) + (i == 0 ? 0 : EntryPenalty);
            if (cost < bestCost) { best = i | kind << KindShift; bestCost = cost; d1 = m1; d2 = m2; }
        }
        return best < 0 ? Whole << KindShift : best;
    }

    private const int EntryPenalty = 1;

    private static int VarIntBytes(int v)
    {
        uint z = (uint)((v << 1) ^ (v >> 31));
        int n = 1;
        while (z >= 0x80) { z >>= 7; n++; }
        return n;
    }

    /// <summary>The move from on-grid <paramref name="from"/> to (<paramref name="x"/>, <paramref name="y"/>) grid steps: its kind and its two numbers.</summary>
    private static int Move(Vector2 from, int tx, int ty, int x, int y, out int d1, out int d2)
    {
        int px = Units(from.X, Input.AxisSteps), py = Units(from.Y, Input.AxisSteps);
        int g = Grain(px, py);
        int kind = x % g == 0 && y % g == 0 ? GrainMove : FineMove;
        if (kind == FineMove) g = 1;
        bool xFirst = XFirst(px, py);
        int first = xFirst ? x : y;
        d1 = (first - Expected(xFirst ? px : py, xFirst ? tx : ty, g)) / g;
        d2 = ((xFirst ? y : x) - Other(px, py, first, g)) / g;
        return kind;
    }

    /// <summary>The largest power of two up to <see cref="MaxGrain"/> that both coordinates of a stick (in grid steps) are multiples of.</summary>
    internal static int Grain(int x, int y)
    {
        int bits = (x | y) & -(x | y);
        return bits == 0 || bits > MaxGrain ? MaxGrain : bits;
    }

    // A move from the frame before's value is expected to go on as the stick's last change went (a thumb
    // turning keeps turning), in whole grains; only the difference is written.
    private static int Expected(int p, int t, int g) => Math.Clamp(p + t / g * g, -Input.AxisSteps, Input.AxisSteps);

    // A move names the coordinate nearer the middle first; the other is predicted from it by keeping the
    // stick's reach (a thumb swinging at full push), in whole integers so both sides agree exactly, and
    // only what differs from the prediction is written. A turn at full push then costs one number and
    // mostly a zero, not two numbers.
    private static bool XFirst(int px, int py) => Math.Abs(px) <= Math.Abs(py);

    private static int Other(int px, int py, int first, int g)
    {
        int po = XFirst(px, py) ? py : px;
        if (po == 0) return 0;
        long reach = (long)px * px + (long)py * py;
        // Within about a grain of the rim the stick is taken to be at the rim itself: a full push kept
        // on a grid wobbles by its rounding, and the rim predicts the next value better than that wobble.
        const long rim = (long)Input.AxisSteps * Input.AxisSteps;
        if (Math.Abs(reach - rim) <= 2L * Input.AxisSteps * g) reach = rim;
        long rest = (reach - (long)first * first) / ((long)g * g);
        return rest <= 0 ? 0 : Math.Sign(po) * RoundedRoot(rest) * g;
    }

    /// <summary>The whole number nearest to the square root of <paramref name="v"/>, without floating point rounding.</summary>
    private static int RoundedRoot(long v)
    {
        long r = (long)Math.Sqrt(v);
        while (r * r > v) r--;
        while ((r + 1) * (r + 1) <= v) r++;
        return (int)(r * r + r < v ? r + 1 : r);
    }

    private static void WriteStick(ByteWriter w, int code, Vector2 v, int d1, int d2)
    {
        switch (code >> KindShift)
        {
            case Whole:
                w.Float(v.X);
                w.Float(v.Y);
                break;
            case GrainMove or FineMove:
                w.VarInt(d1);
                w.VarInt(d2);
                break;
        }
    }

    public static bool OnGrid(Vector2 v) => OnGrid(v.X) && OnGrid(v.Y);

    public static bool OnGrid(float value)
    {
        float u = value * Input.AxisSteps;
        return MathF.Abs(u) <= Input.AxisSteps && u == MathF.Round(u) && MathF.Round(u) / Input.AxisSteps == value;
    }

    /// <summary>Puts <paramref name="v"/> first: moved up from its entry when it is one, else every entry moves down one.</summary>
    /// <summary>
    /// Puts <paramref name="v"/>, just coded as <paramref name="code"/>, first: an entry it repeats moves up
    /// with its own move; a moved value comes in with its move from the entry it left; the last entry goes.
    /// </summary>
    private static void Push(Vector2[] history, int[] turns, int code, Vector2 v)
    {
        int from = code & EntryMask, kind = code >> KindShift;
        int tx = 0, ty = 0;
        if (kind == Same) { tx = turns[2 * from]; ty = turns[2 * from + 1]; }
        else if (kind != Whole)
        {
            tx = Units(v.X, Input.AxisSteps) - Units(history[from].X, Input.AxisSteps);
            ty = Units(v.Y, Input.AxisSteps) - Units(history[from].Y, Input.AxisSteps);
        }
        int drop = Array.IndexOf(history, v);
        if (drop < 0) drop = history.Length - 1;
        for (int i = drop; i > 0; i--)
        {
            history[i] = history[i - 1];
            turns[2 * i] = turns[2 * i - 2];
            turns[2 * i + 1] = turns[2 * i - 1];
        }
        history[0] = v;
        turns[0] = tx;
        turns[1] = ty;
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
            if (sticks == 0) r.Fail("a frame's sticks say they changed and did not");
            var left = ReadStick(ref r, state.Left, state.LeftTurns, sticks & 0x0F);
            var right = ReadStick(ref r, state.Right, state.RightTurns, sticks >> 4);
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

    private static Vector2 ReadStick(ref ByteReader r, Vector2[] history, int[] turns, int code)
    {
        const int steps = Input.AxisSteps;
        int kind = code >> KindShift;
        var from = history[code & EntryMask];
        Vector2 value = from;
        if (kind == Whole)
        {
            if ((code & EntryMask) != 0) r.Fail("a frame's stick flags are not valid");
            value = new Vector2(r.Float("stick"), r.Float("stick"));
            if (r.Ok && !(float.IsFinite(value.X) && float.IsFinite(value.Y) && MathF.Abs(value.X) <= 1 && MathF.Abs(value.Y) <= 1))
                r.Fail("a stick is pushed past its edge");
        }
        else if (kind != Same)
        {
            if (r.Ok && !OnGrid(from)) r.Fail("a stick moves from a position off its grid");
            if (!r.Ok) return from;
            int px = Units(from.X, steps), py = Units(from.Y, steps);
            int g = kind == GrainMove ? Grain(px, py) : 1;
            bool xFirst = XFirst(px, py);
            int e = code & EntryMask;
            long first = Expected(xFirst ? px : py, turns[2 * e + (xFirst ? 0 : 1)], g) + r.VarInt("stick move", -3 * steps / g, 3 * steps / g) * g;
            long d2 = r.VarInt("stick move", -3 * steps / g, 3 * steps / g) * g;
            if (r.Ok && Math.Abs(first) > steps) r.Fail("a stick is pushed past its edge");
            if (!r.Ok) return from;
            long second = Other(px, py, (int)first, g) + d2;
            if (Math.Abs(second) > steps) r.Fail("a stick is pushed past its edge");
            long x = xFirst ? first : second, y = xFirst ? second : first;
            if (r.Ok) value = new Vector2(FromUnits(x, steps), FromUnits(y, steps));
            if (r.Ok && value == from) r.Fail("a stick move of nothing");
        }
        if (r.Ok) Push(history, turns, code, value);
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
