/*
 * Checks synthesized clips directly through their samples and bytes, with no host or playback. The
 * finishing step is fed a deliberately rough signal, seeded voices are compared sample by sample,
 * and a note is written across the end of a buffer. The last test checks the size and opening
 * bytes of the WAV form.
 */
namespace PigSiege.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>A clip that would click at both ends and sits off zero: a square wave with an offset.</summary>
    private static float[] Harsh(int length)
    {
        var s = new float[length];
        // Swings between 3.4 and -2.6 every 40 samples, so its mean over a full 80 is 0.4.
        for (int i = 0; i < s.Length; i++) s[i] = 0.4f + (i / 40 % 2 == 0 ? 3f : -3f);
        return s;
    }

    [Theory]
    [InlineData(2000, 0.9f)]
    [InlineData(300, 0.5f)]
    [InlineData(1, 0.7f)]
    public void The_finish_removes_the_offset_fades_both_ends_and_sets_the_peak(int length, float peak)
    {
        var clip = SoundSynth.Finish("harsh", Harsh(length), peak);
        var s = clip.Samples;
        Assert.Equal(SoundSynth.Rate, clip.SampleRate);
        Assert.Equal("harsh", clip.Name);
        double sum = 0;
        float max = 0;
        foreach (var v in s)
        {
            sum += v;
            max = MathF.Max(max, MathF.Abs(v));
        }
        // A single sample has no room for fades or a balanced mean, so only the peak limit applies
        // to it.
        Assert.True(length == 1 || Math.Abs(sum / s.Length) < 0.05 * peak, $"offset {sum / s.Length}");
        Assert.True(max <= peak + 1e-5f);
        if (length < 2) return;
        Assert.Equal(peak, max, 3);
        Assert.True(MathF.Abs(s[0]) < 0.01f, "starts silent");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, "ends silent");
    }

    [Fact]
    public void Voices_are_the_same_for_the_same_seed_and_differ_between_seeds()
    {
        float[] Shot(uint seed) => SoundSynth.Shot("shot", 0.2f, 180, 60, 0.4f, 0.8f, seed).Samples.ToArray();
        Assert.Equal(Shot(3), Shot(3));
        Assert.NotEqual(Shot(3), Shot(4));
    }

    [Fact]
    public void A_note_past_the_end_wraps_round_to_the_start()
    {
        var s = new float[SoundSynth.Rate];
        // Starts at 0.9 s in a one-second buffer and lasts 0.3 s, so its last 0.2 s land at the
        // start.
        SoundSynth.AddNote(s, 0.9f, 0.3f, 440, 0.5f, SoundSynth.Wave.Sine, 0.01f, 0.05f);
        Assert.Contains(s.Take(SoundSynth.Rate / 10), v => MathF.Abs(v) > 0.1f);
        // From 0.5 to 0.75 s the note is not sounding, so the samples must be exactly zero.
        Assert.All(s.Skip(SoundSynth.Rate / 2).Take(SoundSynth.Rate / 4), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Clips_write_as_wav()
    {
        var clip = SoundSynth.Chime("blip", [(0f, 1000f)], 0.05f, 0.02f);
        var wav = clip.ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // A 44-byte header, then two bytes for each sample.
        Assert.Equal(44 + clip.SampleCount * 2, wav.Length);
    }
}
