namespace PigSiege.Engine.Core;

/// <summary>
/// The one seedable random source of a running game: same seed and inputs, same run, on any runtime.
/// It is PCG32 (O'Neill's permuted congruential generator, "XSH RR" output: 64-bit state, 32-bit
/// outputs), written out here rather than taken from the runtime, whose seeded sequences may change
/// between versions. A seed names the starting state on a fixed stream; bounded integers use
/// rejection, so every value in a range is equally likely.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    /// <summary>The stream every game seed runs on (any odd increment would do; this one is fixed for good).</summary>
    public const ulong GameStream = 54;

    private ulong _state;
    private ulong _increment;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>A generator on an explicit state and stream, as PCG32 defines its seeding.</summary>
    public RandomSource(ulong initialState, ulong stream) => Start(initialState, stream);

    public int Seed { get; private set; }

    /// <summary>The generator's whole state, for digests of a run.</summary>
    public (ulong State, ulong Increment) State => (_state, _increment);

    public void Reseed(int seed)
    {
        Seed = seed;
        Start((ulong)(long)seed, GameStream);
    }

    private void Start(ulong initialState, ulong stream)
    {
        _state = 0;
        _increment = (stream << 1) | 1;
        NextUInt();
        _state += initialState;
        NextUInt();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>Uniform in 0..<paramref name="bound"/>-1 for a bound of 1 to 2^32 (Lemire's multiply and reject).</summary>
    private uint Below(ulong bound)
    {
        if (bound >= 1UL << 32) return NextUInt();
        uint b = (uint)bound;
        ulong m = (ulong)NextUInt() * b;
        uint low = (uint)m;
        if (low < b)
        {
            uint threshold = (uint)(-b) % b;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * b;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>Integer in <paramref name="min"/>..<paramref name="max"/>, both ends included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        return (int)(min + (long)Below(span));
    }

    /// <summary>Integer in <paramref name="min"/>..<paramref name="maxExclusive"/>-1; <paramref name="min"/> when the range is empty.</summary>
    public int RangeExclusive(int min, int maxExclusive) =>
        maxExclusive <= min ? min : (int)(min + (long)Below((ulong)((long)maxExclusive - min)));

    /// <summary>Float uniform over the closed range.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps include both ends.
        const int steps = 1 << 24;
        float t = Below(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    public float Value() => Range(0f, 1f);
}
