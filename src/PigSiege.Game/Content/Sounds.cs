using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>The game's synthesized clips, made once per process; clips are immutable, so games share them.</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> _pistol = new(SoundSynth.PistolShot);
    private static readonly Lazy<AudioClip> _shotgun = new(SoundSynth.ShotgunShot);
    private static readonly Lazy<AudioClip> _uzi = new(SoundSynth.UziShot);
    private static readonly Lazy<AudioClip> _smg = new(SoundSynth.SmgShot);
    private static readonly Lazy<AudioClip> _rifle = new(SoundSynth.RifleShot);
    private static readonly Lazy<AudioClip> _hit = new(SoundSynth.Hit);
    private static readonly Lazy<AudioClip> _growl = new(SoundSynth.Growl);
    private static readonly Lazy<AudioClip> _devilDeath = new(SoundSynth.DevilDeath);
    private static readonly Lazy<AudioClip> _pickup = new(SoundSynth.Pickup);
    private static readonly Lazy<AudioClip> _money = new(SoundSynth.Money);
    private static readonly Lazy<AudioClip> _wall = new(SoundSynth.WallPlace);
    private static readonly Lazy<AudioClip> _click = new(SoundSynth.EmptyClick);
    private static readonly Lazy<AudioClip> _button = new(SoundSynth.ButtonClick);
    private static readonly Lazy<AudioClip> _music = new(SoundSynth.MusicLoop);
    private static readonly Lazy<AudioClip> _oink = new(() => Grunt(0.05f));

    public static AudioClip Pistol => _pistol.Value;
    public static AudioClip Shotgun => _shotgun.Value;
    public static AudioClip Uzi => _uzi.Value;
    public static AudioClip Smg => _smg.Value;
    public static AudioClip Rifle => _rifle.Value;
    public static AudioClip Hit => _hit.Value;
    public static AudioClip Growl => _growl.Value;
    public static AudioClip DevilDeath => _devilDeath.Value;
    public static AudioClip Pickup => _pickup.Value;
    public static AudioClip Money => _money.Value;
    public static AudioClip WallPlace => _wall.Value;
    public static AudioClip EmptyClick => _click.Value;
    public static AudioClip ButtonClick => _button.Value;
    public static AudioClip Music => _music.Value;

    /// <summary>
    /// The pig's idle sound. The controller restarts it at every physics step while the pig stands,
    /// so it opens with silence longer than a step: standing is quiet, and the grunt is heard when the
    /// pig sets off.
    /// </summary>
    public static AudioClip Oink => _oink.Value;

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
