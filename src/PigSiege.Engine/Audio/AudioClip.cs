/*
 * Holds a sound's samples in memory and encodes them on request: WriteWav puts a 44-byte header
 * and then the samples on a stream, and ToWav runs it over a memory buffer.
 */
namespace PigSiege.Engine.Audio;

/// <summary>A sound: mono PCM samples from -1 to 1 at 22050 or 44100 samples per second. Never changed once made.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name ?? "";
        // Kept by reference, so the caller must not change the array afterwards.
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>Writes the clip as a 16-bit mono PCM WAV file.</summary>
    public void WriteWav(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = _samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts what follows this field: 4 + 24 + 8 header bytes plus the data, so 100 samples
        // give 236.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first keeps the cast within 16 bits: 1.5 is written as 32767, -1 as -32767.
        foreach (var s in _samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        WriteWav(ms);
        return ms.ToArray();
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
