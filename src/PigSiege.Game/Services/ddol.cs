/*
 * Seeds the menu's slider from the preference, after which the slider is the source of truth: each
 * frame copies its value to the sound and back to the preference, which music and musicsettings
 * also read.
 */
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
        // Only 0 counts as a first start; the -1 stored below sends later starts here, so a volume
        // the player left at 0 is kept, not replaced by 0.25.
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
        // Overwrites any other write to this preference, so a new volume must go through the
        // slider.
        Game.Prefs.SetFloat(BackgroundPref, slider.value);
    }

    /// <summary>
    /// Applies the slider without waiting for OnFrame, which does the storing.
    /// </summary>
    public void UpdateSound() =>
        this.Required(backgroundAudio, nameof(backgroundAudio)).volume = this.Required(backgroundSlider, nameof(backgroundSlider)).value;
}
