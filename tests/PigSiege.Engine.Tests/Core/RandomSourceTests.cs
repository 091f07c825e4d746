/*
 * Tests RandomSource, whose draws depend only on the seed, the stream and the draws made before.
 * The tests compare raw output with known values, replay a sequence through Reseed, and sample
 * ranges for bounds and evenness. Fixed seeds give the same draws in every run, so the statistical
 * limits cannot fail by chance from one run to the next.
 */
namespace PigSiege.Engine.Tests.Core;

/// <summary>The game's own generator: the published PCG32 sequence, fair bounded draws, ranges with both ends.</summary>
public class RandomSourceTests
{
    [Fact]
    public void It_is_pcg32_as_published()
    {
        // The reference generator's demo output for state 42 on stream 54.
        var r = new RandomSource(42, 54);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        foreach (var e in expected) Assert.Equal(e, r.NextUInt());
    }

    [Fact]
    public void A_game_seed_is_that_state_on_the_game_stream_and_reseeding_starts_over()
    {
        var game = new RandomSource(42);
        var reference = new RandomSource(42, RandomSource.GameStream);
        for (int i = 0; i < 100; i++) Assert.Equal(reference.NextUInt(), game.NextUInt());
        var first = new RandomSource(-5);
        var draws = Enumerable.Range(0, 20).Select(_ => first.Range(0, 1000)).ToList();
        // Reseeding returns to the start of the sequence, so the same 20 draws come again even
        // though 20 were already taken.
        first.Reseed(-5);
        Assert.Equal(draws, Enumerable.Range(0, 20).Select(_ => first.Range(0, 1000)).ToList());
        Assert.NotEqual(draws, Enumerable.Range(0, 20).Select(_ => new RandomSource(5).Range(0, 1000)).ToList());
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(70, 99)]
    [InlineData(5, 5)]
    [InlineData(9, 2)]
    public void Integer_ranges_include_both_ends_and_are_fair(int min, int max)
    {
        var r = new RandomSource(7);
        // Ends may come in either order: 9 and 2 cover 2 to 9, giving 8 counters and 16,000 draws.
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        var counts = new int[hi - lo + 1];
        int draws = 2000 * counts.Length;
        for (int i = 0; i < draws; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, lo, hi);
            counts[v - lo]++;
        }
        // Each value is expected 2000 times; the limits allow 15 percent either way.
        foreach (int c in counts) Assert.InRange(c, 1700, 2300);
    }

    [Fact]
    public void Extreme_and_empty_ranges_stay_inside()
    {
        var r = new RandomSource(1);
        for (int i = 0; i < 1000; i++)
        {
            // The full range holds 2^32 values, a count that wraps to zero in 32 bits.
            int full = r.Range(int.MinValue, int.MaxValue);
            Assert.InRange(full, int.MinValue, int.MaxValue);
            Assert.InRange(r.Range(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
            Assert.InRange(r.RangeExclusive(50, 75), 50, 74);
        }
        // With no value to choose from, the exclusive form returns its first argument.
        Assert.Equal(3, r.RangeExclusive(3, 3));
        Assert.Equal(3, r.RangeExclusive(3, -10));
    }

    [Fact]
    public void Float_ranges_are_closed_and_spread()
    {
        var r = new RandomSource(11);
        double sum = 0;
        float lowest = 1, highest = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float v = r.Value();
            Assert.InRange(v, 0f, 1f);
            sum += v;
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
        }
        Assert.InRange(sum / 100_000, 0.49, 0.51);
        Assert.True(lowest < 0.001f && highest > 0.999f);
        Assert.InRange(r.Range(-2f, -2f), -2f, -2f);
        Assert.InRange(r.Range(10f, 20f), 10f, 20f);
    }
}
