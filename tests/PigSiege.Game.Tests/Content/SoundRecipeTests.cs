/*
 * Checks the sample data that SoundRecipes builds: loudness, length, edges, repeatability, the
 * music's seam and the WAV output. The theory runs once per clip name from a shared list and finds
 * the clip again with Single, so two clips of one name would fail. The other tests call their
 * recipes directly.
 */
using PigSiege.Content;

namespace PigSiege.Tests.Content;

public class SoundRecipeTests
{
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(SoundRecipes.All);

    public static TheoryData<string> Names => new(Clips.Value.Select(c => c.Name));

    private static AudioClip ByName(string name) => Clips.Value.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_audible_bounded_and_starts_and_ends_silent(string name)
    {
        var clip = ByName(name);
        var s = clip.Samples;
        Assert.Equal(SoundSynth.Rate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 12f);
        float peak = 0;
        double sum = 0;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v;
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Abs(sum / s.Length) < 0.02, "no offset");
        // The music is a loop, so its ends have to meet each other and need not be at zero; the
        // seam has its own test.
        if (name != "music")
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f, "starts silent");
            Assert.True(MathF.Abs(s[^1]) < 0.01f, "ends silent");
        }
    }

    [Fact]
    public void Clips_are_the_same_every_time()
    {
        Assert.Equal(SoundRecipes.PistolShot().Samples.ToArray(), SoundRecipes.PistolShot().Samples.ToArray());
        Assert.NotEqual(SoundRecipes.PistolShot().Samples.ToArray(), SoundRecipes.UziShot().Samples.ToArray());
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_smoothly()
    {
        var s = SoundRecipes.MusicLoop().Samples;
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The steps are sorted, so this is their 99th percentile: of 1000 steps it takes index
        // 990, leaving nine above it.
        float usual = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, "the seam is no bigger than 99 in 100 steps inside the loop");
        Assert.InRange(SoundRecipes.MusicLoop().Length, 8f, 9f);
    }

    [Fact]
    public void Clips_write_as_wav()
    {
        var wav = SoundRecipes.ButtonClick().ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // A 44-byte header and two bytes a sample: 1000 samples make 2044 bytes.
        Assert.Equal(44 + SoundRecipes.ButtonClick().SampleCount * 2, wav.Length);
    }
}
