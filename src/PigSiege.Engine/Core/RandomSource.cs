namespace PigSiege.Engine;

/// <summary>The one seedable random source of a running game: same seed and inputs, same run.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Integer in <paramref name="min"/>..<paramref name="max"/>, both ends included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    /// <summary>Integer in <paramref name="min"/>..<paramref name="maxExclusive"/>-1; <paramref name="min"/> when the range is empty.</summary>
    public int RangeExclusive(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Float uniform over the closed range.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps include both ends.
        const int steps = 1 << 24;
        float t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    public float Value() => Range(0f, 1f);
}
