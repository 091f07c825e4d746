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
    private static readonly Lazy<AudioClip> _oink = new(() => Delayed(SoundSynth.Growl(), "oink", 0.05f, 1.8f));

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

    /// <summary>A copy of <paramref name="clip"/> behind <paramref name="silence"/> seconds of quiet, sped up by <paramref name="speed"/>.</summary>
    private static AudioClip Delayed(AudioClip clip, string name, float silence, float speed)
    {
        var src = clip.Samples;
        int lead = (int)(silence * clip.SampleRate);
        int body = (int)(src.Length / speed);
        var samples = new float[lead + body];
        for (int i = 0; i < body; i++) samples[lead + i] = src[Math.Min(src.Length - 1, (int)(i * speed))] * 0.8f;
        return new AudioClip(name, samples, clip.SampleRate);
    }
}
