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

    public static void Write(ByteWriter w, in FrameRecord prev, in FrameRecord cur, List<Touch> touches)
    {
        ref readonly var a = ref prev.Input;
        ref readonly var b = ref cur.Input;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(prev.Delta) != BitConverter.SingleToInt32Bits(cur.Delta)) flags |= DeltaChanged;
        if (prev.Width != cur.Width || prev.Height != cur.Height) flags |= ScreenChanged;
        if (a.KeysLow != b.KeysLow || a.KeysHigh != b.KeysHigh) flags |= KeysChanged;
        if (a.PointerButtons != b.PointerButtons || a.PadButtons != b.PadButtons) flags |= ButtonsChanged;
        if (a.Pointer != b.Pointer) flags |= PointerMoved;
        byte sticks = StickMask(a, b);
        if (sticks != 0) flags |= SticksChanged;
        byte other = (byte)((b.PadConnected ? PadConnectedBit : 0) | (b.Focused ? FocusedBit : 0)
            | (a.LeftTrigger != b.LeftTrigger ? LeftTriggerBit : 0) | (a.RightTrigger != b.RightTrigger ? RightTriggerBit : 0)
            | (b.Scroll != 0 ? ScrollBit : 0));
        byte otherBefore = (byte)((a.PadConnected ? PadConnectedBit : 0) | (a.Focused ? FocusedBit : 0));
        if (other != otherBefore) flags |= OtherChanged;
        if (touches.Count > 0) flags |= HasTouches;

        w.Byte(flags);
        if ((flags & DeltaChanged) != 0) w.Float(cur.Delta);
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
            w.VarInt(Units(b.Pointer.X, Engine.Input.PixelSteps) - Units(a.Pointer.X, Engine.Input.PixelSteps));
            w.VarInt(Units(b.Pointer.Y, Engine.Input.PixelSteps) - Units(a.Pointer.Y, Engine.Input.PixelSteps));
        }
        if ((flags & SticksChanged) != 0)
        {
            w.Byte(sticks);
            for (int i = 0; i < 4; i++)
                if ((sticks & (1 << i)) != 0) w.VarInt(Units(Axis(b, i), Engine.Input.AxisSteps) - Units(Axis(a, i), Engine.Input.AxisSteps));
        }
        if ((flags & OtherChanged) != 0)
        {
            w.Byte(other);
            if ((other & LeftTriggerBit) != 0) w.VarUInt((ulong)Units(b.LeftTrigger, Engine.Input.AxisSteps));
            if ((other & RightTriggerBit) != 0) w.VarUInt((ulong)Units(b.RightTrigger, Engine.Input.AxisSteps));
            if ((other & ScrollBit) != 0) w.VarInt(Units(b.Scroll, Engine.Input.ScrollSteps));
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
    }

    private static void WritePoint(ByteWriter w, Vector2 p)
    {
        w.VarInt(Units(p.X, Engine.Input.PixelSteps));
        w.VarInt(Units(p.Y, Engine.Input.PixelSteps));
    }

    private static byte StickMask(in InputState a, in InputState b)
    {
        byte m = 0;
        for (int i = 0; i < 4; i++) if (Axis(a, i) != Axis(b, i)) m |= (byte)(1 << i);
        return m;
    }

    private static float Axis(in InputState s, int i) => i switch
    {
        0 => s.LeftStick.X,
        1 => s.LeftStick.Y,
        2 => s.RightStick.X,
        _ => s.RightStick.Y,
    };

    private static void SetAxis(ref InputState s, int i, float v)
    {
        switch (i)
        {
            case 0: s.LeftStick.X = v; break;
            case 1: s.LeftStick.Y = v; break;
            case 2: s.RightStick.X = v; break;
            default: s.RightStick.Y = v; break;
        }
    }

    /// <summary>Reads the next frame over <paramref name="cur"/> (which holds the frame before); false on bad bytes, with the reader's error.</summary>
    public static bool Read(ref ByteReader r, ref FrameRecord cur, List<Touch>? touches)
    {
        touches?.Clear();
        byte flags = r.Byte("frame");
        ref var s = ref cur.Input;
        if ((flags & DeltaChanged) != 0)
        {
            float d = r.Float("time step");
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
            if (!Within(s.KeysLow, s.KeysHigh, Engine.Input.KeySlots)) r.Fail("a frame holds a key this build does not have");
        }
        if ((flags & ButtonsChanged) != 0)
        {
            s.PointerButtons ^= (uint)r.VarUInt("pointer buttons", (1u << Engine.Input.PointerButtonSlots) - 1);
            s.PadButtons ^= (uint)r.VarUInt("gamepad buttons", uint.MaxValue);
            if (s.PointerButtons >> Engine.Input.PointerButtonSlots != 0 || (Engine.Input.PadButtonSlots < 32 && s.PadButtons >> Engine.Input.PadButtonSlots != 0))
                r.Fail("a frame holds a button this build does not have");
        }
        if ((flags & PointerMoved) != 0)
        {
            const long limit = (long)Engine.Input.MaxPixel * Engine.Input.PixelSteps;
            long x = Units(s.Pointer.X, Engine.Input.PixelSteps) + r.VarInt("pointer move", -2 * limit, 2 * limit);
            long y = Units(s.Pointer.Y, Engine.Input.PixelSteps) + r.VarInt("pointer move", -2 * limit, 2 * limit);
            if (r.Ok && (Math.Abs(x) > limit || Math.Abs(y) > limit)) r.Fail("the pointer leaves the window's range");
            s.Pointer = new Vector2(FromUnits(x, Engine.Input.PixelSteps), FromUnits(y, Engine.Input.PixelSteps));
        }
        if ((flags & SticksChanged) != 0)
        {
            byte mask = r.Byte("sticks");
            if (mask == 0 || mask > 0x0F) r.Fail("a frame's stick flags are not valid");
            for (int i = 0; i < 4 && r.Ok; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                long v = Units(Axis(s, i), Engine.Input.AxisSteps) + r.VarInt("stick move", -2 * Engine.Input.AxisSteps, 2 * Engine.Input.AxisSteps);
                if (Math.Abs(v) > Engine.Input.AxisSteps) r.Fail("a stick is pushed past its edge");
                SetAxis(ref s, i, FromUnits(v, Engine.Input.AxisSteps));
            }
        }
        s.Scroll = 0;
        if ((flags & OtherChanged) != 0)
        {
            byte other = r.Byte("pad and focus");
            if ((other & ~OtherBits) != 0) r.Fail("a frame's pad and focus flags are not valid");
            s.PadConnected = (other & PadConnectedBit) != 0;
            s.Focused = (other & FocusedBit) != 0;
            if ((other & LeftTriggerBit) != 0) s.LeftTrigger = FromUnits((long)r.VarUInt("trigger", Engine.Input.AxisSteps), Engine.Input.AxisSteps);
            if ((other & RightTriggerBit) != 0) s.RightTrigger = FromUnits((long)r.VarUInt("trigger", Engine.Input.AxisSteps), Engine.Input.AxisSteps);
            if ((other & ScrollBit) != 0)
                s.Scroll = FromUnits(r.VarInt("scroll", -(long)Engine.Input.MaxScroll * Engine.Input.ScrollSteps, (long)Engine.Input.MaxScroll * Engine.Input.ScrollSteps), Engine.Input.ScrollSteps);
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
        return r.Ok;
    }

    private static Vector2 ReadPoint(ref ByteReader r)
    {
        const long limit = 2L * (long)Engine.Input.MaxPixel * Engine.Input.PixelSteps;
        return new Vector2(FromUnits(r.VarInt("touch point", -limit, limit), Engine.Input.PixelSteps),
            FromUnits(r.VarInt("touch point", -limit, limit), Engine.Input.PixelSteps));
    }

    private static bool Within(ulong low, ulong high, int slots) =>
        slots >= 128 || (slots >= 64 ? (slots == 64 ? high == 0 : high >> (slots - 64) == 0) : high == 0 && low >> slots == 0);
}
