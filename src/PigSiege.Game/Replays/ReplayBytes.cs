/*
 * Turns replay fields into a compact byte stream and back: Replay.ToBytes fills a ByteWriter, and
 * Replay.Parse and CheckFrames walk a ByteReader over the unpacked body. The encodings carry no
 * field names or types, so reads must follow the same order and use the same encodings as the
 * writes. After a failure the reader stops advancing and hands out zeros or empty values, so a
 * caller must check Ok before trusting what it read.
 */
using System.Buffers.Binary;
using System.Text;

namespace PigSiege.Replays;

/// <summary>A growing byte buffer with the replay format's encodings (LEB128 varints, zigzag, little-endian floats).</summary>
internal sealed class ByteWriter
{
    private byte[] _bytes;

    public ByteWriter(int capacity = 256) => _bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);
    public int Capacity => _bytes.Length;

    public void Clear() => Length = 0;

    /// <summary>
    /// The span points into the current array, so fill it before the next Grow, which may replace
    /// that array.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        if (Length + count > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + count));
        var span = _bytes.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Byte(byte value) => Grow(1)[0] = value;

    /// <summary>
    /// Seven bits a byte, lowest first, with 0x80 meaning more follow: 300 becomes AC 02.
    /// </summary>
    public void VarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    /// <summary>
    /// Zigzag puts the sign in the lowest bit (0, -1, 1, -2 become 0, 1, 2, 3), so small negatives
    /// stay short; a plain cast of -1 would take ten bytes.
    /// </summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);
    public void UInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);
    public void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Grow(8), value);

    public void Text(string value)
    {
        // The prefix counts UTF-8 bytes, not chars, matching the reader's maxBytes.
        int n = Encoding.UTF8.GetByteCount(value);
        VarUInt((ulong)n);
        Encoding.UTF8.GetBytes(value, Grow(n));
    }

    public void Bytes(ReadOnlySpan<byte> value) => value.CopyTo(Grow(value.Length));

    /// <summary>Overwrites bytes already written (a length filled in afterwards).</summary>
    public void Patch(int at, ReadOnlySpan<byte> value) => value.CopyTo(_bytes.AsSpan(at));
}

/// <summary>
/// Reads the replay format from untrusted bytes: every read is bounded by what is left and by the
/// caller's limit, and the first failure sticks (<see cref="Error"/>), so a decoder checks once at the end
/// of a section instead of after every field.
/// </summary>
internal ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> _bytes;

    public ByteReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        Position = 0;
        Error = null;
    }

    /// <summary>
    /// Reading moves this, so pass the struct by ref, as CheckFrames does; a copy would advance
    /// alone.
    /// </summary>
    public int Position { get; private set; }
    public readonly int Remaining => _bytes.Length - Position;
    public string? Error { get; private set; }
    public readonly bool Ok => Error is null;
    public readonly bool AtEnd => Position == _bytes.Length;

    public void Fail(string message) => Error ??= message;

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (Error is not null) return default;
        // Comparing with Remaining avoids the overflow that Position + count could hit.
        if (count < 0 || count > Remaining)
        {
            Fail($"it ends inside the {what}");
            return default;
        }
        var span = _bytes.Slice(Position, count);
        Position += count;
        return span;
    }

    public byte Byte(string what)
    {
        var s = Take(1, what);
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public ulong VarUInt(string what, ulong max)
    {
        ulong value = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (Error is not null) return 0;
            if (Remaining == 0)
            {
                Fail($"it ends inside the {what}");
                return 0;
            }
            byte b = _bytes[Position++];
            // Nine bytes fill 63 bits, so a tenth may add only one; this also rejects a tenth byte
            // that says more follow.
            if (shift == 63 && b > 1)
            {
                Fail($"the {what} is not a number");
                return 0;
            }
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // The limit is inclusive, and a value over it comes back as 0, so callers' casts
                // to int stay in range.
                if (value > max) Fail($"the {what} ({value}) is over its limit of {max}");
                return value > max ? 0 : value;
            }
        }
        Fail($"the {what} is not a number");
        return 0;
    }

    public long VarInt(string what, long min, long max)
    {
        ulong raw = VarUInt(what, ulong.MaxValue);
        // Undoes the zigzag: raw 3 gives 1 ^ -1 = -2.
        long value = (long)(raw >> 1) ^ -(long)(raw & 1);
        if (Error is null && (value < min || value > max)) Fail($"the {what} ({value}) is outside {min}..{max}");
        return Error is null ? value : 0;
    }

    public int Int(string what, int min, int max) => (int)VarInt(what, min, max);

    /// <summary>
    /// Needs a max of zero or more: a negative one would become a huge ulong and lift the limit.
    /// </summary>
    public int Count(string what, int max) => (int)VarUInt(what, (ulong)max);

    /// <summary>
    /// NaN and infinities pass through here; Parse rejects them for preferences.
    /// </summary>
    public float Float(string what)
    {
        var s = Take(4, what);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadSingleLittleEndian(s);
    }

    public double Double(string what, double min, double max)
    {
        var s = Take(8, what);
        if (s.IsEmpty) return 0;
        double v = BinaryPrimitives.ReadDoubleLittleEndian(s);
        // NaN is neither below min nor above max, so only the finite test catches it.
        if (!double.IsFinite(v) || v < min || v > max)
        {
            Fail($"the {what} is outside {min}..{max}");
            return 0;
        }
        return v;
    }

    public ulong UInt64(string what)
    {
        var s = Take(8, what);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt64LittleEndian(s);
    }

    public string Text(string what, int maxBytes)
    {
        int n = Count(what + "'s length", maxBytes);
        var s = Take(n, what);
        // Tells a failed read from a valid text of length zero.
        if (Error is not null) return "";
        try
        {
            // Strict decoding, since Encoding.UTF8 would quietly replace bad bytes.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(s);
        }
        catch (DecoderFallbackException)
        {
            Fail($"the {what} is not text");
            return "";
        }
    }

    /// <summary>
    /// A view of the input, not a copy.
    /// </summary>
    public ReadOnlySpan<byte> Bytes(int count, string what) => Take(count, what);
}
