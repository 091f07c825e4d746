using PigSiege.Engine;
using static PigSiege.Engine.Audio.SoundSynth;

namespace PigSiege.Content;

/// <summary>
/// The game's synthesized sounds: guns, hits, enemies, pickups, the wall, the interface and the music,
/// each built from the engine's voices the same way every time.
/// </summary>
public static class SoundRecipes
{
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
}
