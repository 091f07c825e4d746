namespace PigSiege.Engine;

/// <summary>
/// The game's sounds, made in code: each call builds the same clip from scratch (pure, deterministic).
/// Every clip starts and ends at silence, with a short attack and a faded tail, so none of them click.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;
    private const float Tau = MathF.PI * 2;

    public static AudioClip PistolShot() => Shot("pistol", 0.28f, thumpFrom: 180, thumpTo: 60, brightness: 0.35f, body: 0.8f, seed: 11);
    public static AudioClip ShotgunShot() => Shot("shotgun", 0.5f, thumpFrom: 120, thumpTo: 40, brightness: 0.2f, body: 1.2f, seed: 12);
    public static AudioClip UziShot() => Shot("uzi", 0.12f, thumpFrom: 260, thumpTo: 110, brightness: 0.55f, body: 0.5f, seed: 13);
    public static AudioClip SmgShot() => Shot("smg", 0.16f, thumpFrom: 220, thumpTo: 90, brightness: 0.45f, body: 0.6f, seed: 14);
    public static AudioClip RifleShot() => Shot("rifle", 0.34f, thumpFrom: 200, thumpTo: 55, brightness: 0.6f, body: 0.9f, seed: 15);

    /// <summary>A soft thud: a body being hit.</summary>
    public static AudioClip Hit()
    {
        var s = Buffer(0.16f);
        var rng = new Noise(21);
        float lp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 160 - 90 * Math.Min(1, t / 0.1f);
            phase += Tau * f / Rate;
            lp += 0.25f * (rng.Next() - lp);
            s[i] = (MathF.Sin(phase) * 0.9f + lp * 0.8f) * Env(t, 0.002f, 0.045f);
        }
        return Finish("hit", s, 0.8f);
    }

    /// <summary>A zombie's throaty growl.</summary>
    public static AudioClip Growl()
    {
        var s = Buffer(0.9f);
        var rng = new Noise(31);
        float phase = 0, lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 78 + 10 * MathF.Sin(Tau * 5.5f * t) - 18 * t;
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float saw = phase * 2 - 1;
            float raw = saw * 0.7f + rng.Next() * 0.35f;
            lp += 0.12f * (raw - lp);
            lp2 += 0.12f * (lp - lp2);
            float tremolo = 0.75f + 0.25f * MathF.Sin(Tau * 11 * t);
            s[i] = lp2 * tremolo * Swell(t, 0.12f, 0.9f);
        }
        return Finish("growl", s, 0.75f);
    }

    /// <summary>A devil's falling, wobbling wail.</summary>
    public static AudioClip DevilDeath()
    {
        var s = Buffer(1.0f);
        float phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 420 * MathF.Pow(0.2f, t) * (1 + 0.06f * MathF.Sin(Tau * 9 * t));
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float sq = phase < 0.5f ? 1 : -1;
            lp += 0.18f * (sq - lp);
            s[i] = lp * Swell(t, 0.02f, 1.0f);
        }
        return Finish("devil death", s, 0.7f);
    }

    /// <summary>Two rising chime notes: something picked up.</summary>
    public static AudioClip Pickup() => Chime("pickup", [(0f, 1318.5f), (0.08f, 1975.5f)], 0.32f, 0.09f);

    /// <summary>A bright coin jingle.</summary>
    public static AudioClip Money() => Chime("money", [(0f, 1975.5f), (0.06f, 2637f), (0.12f, 3136f)], 0.4f, 0.1f);

    /// <summary>A wall set down: a low knock with a woody rattle.</summary>
    public static AudioClip WallPlace()
    {
        var s = Buffer(0.32f);
        var rng = new Noise(41);
        float phase = 0, bp = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            phase += Tau * (110 - 40 * Math.Min(1, t / 0.2f)) / Rate;
            float n = rng.Next();
            lp += 0.3f * (n - lp);
            bp = lp - bp * 0.2f;
            float knock = MathF.Sin(Tau * 330 * t) * Env(t, 0.001f, 0.03f) * 0.5f;
            s[i] = MathF.Sin(phase) * Env(t, 0.002f, 0.09f) + bp * Env(t, 0.001f, 0.04f) * 0.6f + knock;
        }
        return Finish("wall", s, 0.8f);
    }

    /// <summary>The dry click of an empty gun.</summary>
    public static AudioClip EmptyClick()
    {
        var s = Buffer(0.06f);
        var rng = new Noise(51);
        float prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float n = rng.Next();
            float hp = n - prev;
            prev = n;
            s[i] = (hp * 0.5f + MathF.Sin(Tau * 2100 * t) * 0.6f) * Env(t, 0.0005f, 0.008f);
        }
        return Finish("empty click", s, 0.6f);
    }

    /// <summary>A short soft blip for menu buttons.</summary>
    public static AudioClip ButtonClick()
    {
        var s = Buffer(0.07f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 1150 + 300 * MathF.Exp(-t / 0.01f);
            s[i] = MathF.Sin(Tau * f * t) * Env(t, 0.001f, 0.015f);
        }
        return Finish("button click", s, 0.5f);
    }

    /// <summary>
    /// Four bars of background music (A minor, F, C, G at 112 beats a minute): bass, an arpeggio, a kick
    /// and a hat. Notes that ring past the end wrap round to the start, so the loop is seamless.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const float bpm = 112;
        float beat = 60f / bpm;
        int beats = 16;
        int n = (int)MathF.Round(beat * beats * Rate);
        var s = new float[n];
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f], // A minor
            [174.61f, 220.00f, 261.63f], // F
            [196.00f, 261.63f, 329.63f], // C (over G)
            [196.00f, 246.94f, 293.66f], // G
        ];
        float[] bassRoots = [110.00f, 87.31f, 130.81f, 98.00f];
        var rng = new Noise(61);
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            for (int q = 0; q < 4; q++)
            {
                float at = (bar * 4 + q) * beat;
                AddNote(s, at, beat * 0.95f, bassRoots[bar], 0.35f, Wave.Triangle, 0.01f, beat * 0.5f);
                if (q == 0 || q == 2) AddKick(s, at, 0.5f);
                AddHat(s, at + beat * 0.5f, 0.08f, ref rng);
            }
            for (int e = 0; e < 8; e++)
            {
                float at = (bar * 4) * beat + e * beat * 0.5f;
                int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
                float f = chord[order[e]] * 2;
                AddNote(s, at, beat * 0.9f, f, 0.16f, Wave.Sine, 0.005f, beat * 0.35f);
            }
            // A quiet pad holds the chord under the arpeggio.
            foreach (var f in chord) AddNote(s, bar * 4 * beat, beat * 4, f, 0.05f, Wave.Triangle, 0.3f, beat * 2);
        }
        Normalize(s, 0.6f);
        return new AudioClip("music", s, Rate);
    }

    /// <summary>Every clip above, by the name it carries.</summary>
    public static IReadOnlyList<AudioClip> All() =>
    [
        PistolShot(), ShotgunShot(), UziShot(), SmgShot(), RifleShot(), Hit(), Growl(), DevilDeath(),
        Pickup(), Money(), WallPlace(), EmptyClick(), ButtonClick(), MusicLoop(),
    ];

    // ---- building blocks ----

    private enum Wave { Sine, Triangle }

    private static AudioClip Shot(string name, float length, float thumpFrom, float thumpTo, float brightness, float body, uint seed)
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

    private static AudioClip Chime(string name, (float At, float Freq)[] notes, float length, float ring)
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

    private static void AddNote(float[] s, float at, float length, float freq, float gain, Wave wave, float attack, float decay)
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

    private static void AddKick(float[] s, float at, float gain)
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

    private static void AddHat(float[] s, float at, float gain, ref Noise rng)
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

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Rises over <paramref name="rise"/> seconds and falls smoothly to zero at <paramref name="length"/>.</summary>
    private static float Swell(float t, float rise, float length)
    {
        if (t < rise) return t / rise;
        float u = Math.Clamp((t - rise) / MathF.Max(1e-3f, length - rise), 0f, 1f);
        return 0.5f * (1 + MathF.Cos(MathF.PI * u));
    }

    /// <summary>Removes any offset, fades the last 8 ms to silence and scales the peak to <paramref name="peak"/>.</summary>
    private static AudioClip Finish(string name, float[] s, float peak)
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

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A tiny local noise source: clips are pure functions of their seed.</summary>
    private struct Noise(uint seed)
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
