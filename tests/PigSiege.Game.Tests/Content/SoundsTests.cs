/*
 * Checks that the oink clip opens with exact zeros and is audible after them.
 */
using PigSiege.Content;

namespace PigSiege.Tests.Content;

public class SoundsTests
{
    [Fact]
    public void The_idle_grunt_is_silent_for_longer_than_a_step_so_a_standing_pig_is_quiet()
    {
        var clip = Sounds.Oink;
        // 1.5 times 0.02 s is 30 ms; at 22050 Hz, say, 661.5 is cut to 661 samples.
        int quiet = (int)(0.02f * clip.SampleRate * 1.5f);
        var samples = clip.Samples;
        for (int i = 0; i < quiet; i++) Assert.Equal(0f, samples[i]);
        float peak = 0;
        for (int i = quiet; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        Assert.InRange(peak, 0.3f, 1f);
        Assert.InRange(clip.Length, 0.2f, 0.5f);
    }
}
