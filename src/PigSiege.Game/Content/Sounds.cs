using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>The game's synthesized clips, made once per process; clips are immutable, so games share them.</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> LazyPistol = new(SoundRecipes.PistolShot);
    private static readonly Lazy<AudioClip> LazyShotgun = new(SoundRecipes.ShotgunShot);
    private static readonly Lazy<AudioClip> LazyUzi = new(SoundRecipes.UziShot);
    private static readonly Lazy<AudioClip> LazySmg = new(SoundRecipes.SmgShot);
    private static readonly Lazy<AudioClip> LazyRifle = new(SoundRecipes.RifleShot);
    private static readonly Lazy<AudioClip> LazyHit = new(SoundRecipes.Hit);
    private static readonly Lazy<AudioClip> LazyGrowl = new(SoundRecipes.Growl);
    private static readonly Lazy<AudioClip> LazyDevilDeath = new(SoundRecipes.DevilDeath);
    private static readonly Lazy<AudioClip> LazyPickup = new(SoundRecipes.Pickup);
    private static readonly Lazy<AudioClip> LazyMoney = new(SoundRecipes.Money);
    private static readonly Lazy<AudioClip> LazyWall = new(SoundRecipes.WallPlace);
    private static readonly Lazy<AudioClip> LazyClick = new(SoundRecipes.EmptyClick);
    private static readonly Lazy<AudioClip> LazyButton = new(SoundRecipes.ButtonClick);
    private static readonly Lazy<AudioClip> LazyMusic = new(SoundRecipes.MusicLoop);
    private static readonly Lazy<AudioClip> LazyOink = new(() => Grunt(0.05f));

    public static AudioClip Pistol => LazyPistol.Value;
    public static AudioClip Shotgun => LazyShotgun.Value;
    public static AudioClip Uzi => LazyUzi.Value;
    public static AudioClip Smg => LazySmg.Value;
    public static AudioClip Rifle => LazyRifle.Value;
    public static AudioClip Hit => LazyHit.Value;
    public static AudioClip Growl => LazyGrowl.Value;
    public static AudioClip DevilDeath => LazyDevilDeath.Value;
    public static AudioClip Pickup => LazyPickup.Value;
    public static AudioClip Money => LazyMoney.Value;
    public static AudioClip WallPlace => LazyWall.Value;
    public static AudioClip EmptyClick => LazyClick.Value;
    public static AudioClip ButtonClick => LazyButton.Value;
    public static AudioClip Music => LazyMusic.Value;

    /// <summary>
    /// The pig's idle sound. The controller restarts it at every physics step while the pig stands,
    /// so it opens with silence longer than a step: standing is quiet, and the grunt is heard when the
    /// pig sets off.
    /// </summary>
    public static AudioClip Oink => LazyOink.Value;

    /// <summary>
    /// A nasal grunt behind <paramref name="silence"/> seconds of quiet: a falling voice whose harmonics
    /// are shaped by two formants, as a snout shapes them.
    /// </summary>
    private static AudioClip Grunt(float silence)
    {
        const int rate = SoundSynth.Rate;
        const float length = 0.24f;
        int lead = (int)(silence * rate), body = (int)(length * rate);
        var samples = new float[lead + body];
        double phase = 0;
        for (int i = 0; i < body; i++)
        {
            float t = i / (float)rate, u = t / length;
            float f = 215f - 70f * u + 6f * MathF.Sin(t * 38f);
            phase += f / rate;
            float v = 0;
            for (int k = 1; k <= 12; k++)
            {
                float hz = k * f;
                float w = MathF.Exp(-Sq((hz - 750f) / 280f)) + 0.7f * MathF.Exp(-Sq((hz - 1600f) / 450f)) + 0.25f / k;
                v += w * MathF.Sin((float)(phase * k * Math.Tau));
            }
            float envelope = MathF.Min(1f, t / 0.015f) * MathF.Pow(1f - u, 1.6f);
            samples[lead + i] = v * envelope;
        }
        float peak = 0;
        foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > 0) for (int i = 0; i < samples.Length; i++) samples[i] *= 0.7f / peak;
        return new AudioClip("oink", samples, rate);
    }

    private static float Sq(float x) => x * x;
}
