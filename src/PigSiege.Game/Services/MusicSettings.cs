#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

/// <summary>
/// The menu's music slider: loads the stored volume when it starts (0.25 on the very first start),
/// applies the slider to the music and stores it every frame.
/// </summary>
public class ddol : Component
{
    public const string FirstPlay = PrefKeys.FirstPlay;
    public const string BackgroundPref = PrefKeys.BackgroundPref;
    public const float FirstVolume = 0.25f;

    public int firstPlayInt;
    public Slider? backgroundSlider;
    public float backgroundFloat;
    public SoundSource? backgroundAudio;

    protected override void OnStarted()
    {
        firstPlayInt = Game.Prefs.GetInt(FirstPlay);
        var slider = this.Required(backgroundSlider, nameof(backgroundSlider));
        if (firstPlayInt != 0)
        {
            backgroundFloat = Game.Prefs.GetFloat(BackgroundPref);
            slider.value = backgroundFloat;
        }
        else
        {
            backgroundFloat = FirstVolume;
            slider.value = backgroundFloat;
            Game.Prefs.SetFloat(BackgroundPref, backgroundFloat);
            Game.Prefs.SetInt(FirstPlay, -1);
        }
    }

    protected override void OnFrame()
    {
        var slider = this.Required(backgroundSlider, nameof(backgroundSlider));
        this.Required(backgroundAudio, nameof(backgroundAudio)).volume = slider.value;
        Game.Prefs.SetFloat(BackgroundPref, slider.value);
    }

    public void UpdateSound() =>
        this.Required(backgroundAudio, nameof(backgroundAudio)).volume = this.Required(backgroundSlider, nameof(backgroundSlider)).value;
}

/// <summary>A music slider elsewhere (the level's settings): loads the stored volume, stores the slider every frame, applies it on change.</summary>
public class music : Component
{
    public float backgroundFloat;
    public Slider? slider;
    public SoundSource? backgroundAudio;

    protected override void OnStarted()
    {
        backgroundFloat = Game.Prefs.GetFloat(ddol.BackgroundPref);
        this.Required(slider, nameof(slider)).value = backgroundFloat;
    }

    protected override void OnFrame() => Game.Prefs.SetFloat(ddol.BackgroundPref, this.Required(slider, nameof(slider)).value);

    public void UpdateSound() =>
        this.Required(backgroundAudio, nameof(backgroundAudio)).volume = this.Required(slider, nameof(slider)).value;
}

/// <summary>Gives the sound on its object the stored music volume once, when the scene is made.</summary>
public class musicsettings : Component
{
    public float volumemusic;

    protected override void OnCreated()
    {
        volumemusic = Game.Prefs.GetFloat(ddol.BackgroundPref);
        Need<SoundSource>().volume = volumemusic;
    }
}

/// <summary>Holds the sound on its object at <see cref="musicVolume"/>, which a slider sets.</summary>
public class VolumeValueChange : Component
{
    [NotCopied] public SoundSource? audioSrc;
    public float musicVolume = 1f;

    protected override void OnStarted() => audioSrc = Get<SoundSource>();

    protected override void OnFrame() => this.Required(audioSrc, nameof(audioSrc)).volume = musicVolume;

    public void SetVolume(float volume) => musicVolume = volume;
}

/// <summary>Plays the click on its object; buttons call it when pressed.</summary>
public class buttonsounds : Component
{
    public void Buttonsound() => Need<SoundSource>().Play();
}

/// <summary>
/// The effects volume: a preference of its own ("EffectsPref", 1 until set), applied to every sound that
/// is not music when the scene is made and whenever its slider moves.
/// </summary>
public class EffectsVolume : Component
{
    public const string EffectsPref = PrefKeys.EffectsPref;

    public Slider? slider;

    public static float Stored(Game game) => game.Prefs.HasKey(EffectsPref) ? Math.Clamp(game.Prefs.GetFloat(EffectsPref), 0f, 1f) : 1f;

    protected override void OnCreated() => AudioSystem.Of(Game).EffectsVolume = Stored(Game);

    protected override void OnStarted()
    {
        if (slider is not null) slider.SetValueWithoutNotify(Stored(Game));
    }

    public void SetVolume(float volume)
    {
        if (!float.IsFinite(volume)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        AudioSystem.Of(Game).EffectsVolume = volume;
        Game.Prefs.SetFloat(EffectsPref, volume);
    }
}

/// <summary>
/// Full screen as a preference ("Fullscreen", 1 = on): applied when the scene is made, switched by its
/// toggle, by F11 and by Alt+Enter. The window backend does the switching.
/// </summary>
public class FullscreenSetting : Component
{
    public const string FullscreenPref = PrefKeys.Fullscreen;

    public Toggle? toggle;

    protected override void OnCreated() => Screen.Of(Game).Fullscreen = Game.Prefs.GetInt(FullscreenPref) == 1;

    protected override void OnStarted() => toggle?.SetIsOnWithoutNotify(Screen.Of(Game).Fullscreen);

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) Set(!Screen.Of(Game).Fullscreen);
    }

    public void Set(bool on)
    {
        Screen.Of(Game).Fullscreen = on;
        Game.Prefs.SetInt(FullscreenPref, on ? 1 : 0);
        toggle?.SetIsOnWithoutNotify(on);
    }
}
