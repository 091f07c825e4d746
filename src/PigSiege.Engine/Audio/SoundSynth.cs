namespace PigSiege.Engine.Audio;

/// <summary>
/// Sounds made in code: voices (a shot, a chime, notes, a kick, a hat), envelopes and the finish every
/// clip gets, so it starts and ends at silence and none of them click. Everything here is pure and
/// deterministic; the game's own recipes are in its content.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;
    public const float Tau = MathF.PI * 2;


    public enum Wave { Sine, Triangle }

    /// <summary>A shot: a bright crack, a darker blast with a tail, and a falling thump.</summary>
    public static AudioClip Shot(string name, float length, float thumpFrom, float thumpTo, float brightness, float body, uint seed)
    {
        var s = Buffer(length);
        var rng = new Noise(seed);
        float phase = 0, lp = 0, lp2 = 0;
        float decay = length * 0.22f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float n = rng.Next();
            // Crack: bright noise that dies fast; blast: darker noise with a longer tail; thump: falling sine.
            lp += (0.15f + brightness * 0.6f) * (n - lp);
            lp2 += 0.08f * (lp - lp2);
            float crack = (n - lp) * brightness * Env(t, 0.0005f, 0.01f);
            float blast = lp2 * 1.6f * Env(t, 0.001f, decay);
            float f = thumpTo + (thumpFrom - thumpTo) * MathF.Exp(-t / 0.03f);
            phase += Tau * f / Rate;
            float thump = MathF.Sin(phase) * body * Env(t, 0.001f, 0.05f);
            s[i] = crack + blast + thump;
        }
        return Finish(name, s, 0.9f);
    }

    /// <summary>Bell-like notes, each starting at its time and ringing for about <paramref name="ring"/> seconds.</summary>
    public static AudioClip Chime(string name, (float At, float Freq)[] notes, float length, float ring)
    {
        var s = Buffer(length);
        foreach (var (at, f) in notes)
        {
            int start = (int)(at * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (float)(i - start) / Rate;
                float v = MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * f * 2.01f * t) * MathF.Exp(-t / (ring * 0.5f));
                s[i] += v * Env(t, 0.002f, ring) * 0.6f;
            }
        }
        return Finish(name, s, 0.7f);
    }

    /// <summary>Adds a note to <paramref name="s"/>; what rings past the end wraps round to the start, for loops.</summary>
    public static void AddNote(float[] s, float at, float length, float freq, float gain, Wave wave, float attack, float decay)
    {
        int start = (int)(at * Rate);
        int count = (int)((length + decay * 3) * Rate);
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / Rate;
            float p = freq * t;
            float v = wave == Wave.Sine ? MathF.Sin(Tau * p) : 1 - 4 * MathF.Abs(p - MathF.Floor(p + 0.5f));
            float env = t < attack ? t / attack : t < length ? 1 - 0.3f * (t - attack) / MathF.Max(1e-3f, length - attack) : 0.7f * MathF.Exp(-(t - length) / decay);
            s[(start + k) % s.Length] += v * env * gain;
        }
    }

    public static void AddKick(float[] s, float at, float gain)
    {
        int start = (int)(at * Rate);
        int count = (int)(0.25f * Rate);
        float phase = 0;
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / Rate;
            phase += Tau * (45 + 100 * MathF.Exp(-t / 0.02f)) / Rate;
            s[(start + k) % s.Length] += MathF.Sin(phase) * Env(t, 0.001f, 0.06f) * gain;
        }
    }

    public static void AddHat(float[] s, float at, float gain, ref Noise rng)
    {
        int start = (int)(at * Rate);
        int count = (int)(0.05f * Rate);
        float prev = 0;
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / Rate;
            float n = rng.Next();
            s[(start + k) % s.Length] += (n - prev) * Env(t, 0.0005f, 0.012f) * gain;
            prev = n;
        }
    }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Rises over <paramref name="rise"/> seconds and falls smoothly to zero at <paramref name="length"/>.</summary>
    public static float Swell(float t, float rise, float length)
    {
        if (t < rise) return t / rise;
        float u = Math.Clamp((t - rise) / MathF.Max(1e-3f, length - rise), 0f, 1f);
        return 0.5f * (1 + MathF.Cos(MathF.PI * u));
    }

    /// <summary>Removes any offset, fades the last 8 ms to silence and scales the peak to <paramref name="peak"/>.</summary>
    public static AudioClip Finish(string name, float[] s, float peak)
    {
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        int fadeIn = Math.Min(s.Length, (int)(0.001f * Rate));
        for (int i = 0; i < fadeIn; i++) s[i] *= (float)i / fadeIn;
        int fade = Math.Min(s.Length, (int)(0.008f * Rate));
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
        Normalize(s, peak);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Scales <paramref name="s"/> so its peak is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A tiny local noise source: clips are pure functions of their seed.</summary>
    public struct Noise(uint seed)
    {
        private uint _x = seed == 0 ? 1u : seed * 2654435761u | 1u;

        public float Next()
        {
            _x ^= _x << 13;
            _x ^= _x >> 17;
            _x ^= _x << 5;
            return (_x >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
