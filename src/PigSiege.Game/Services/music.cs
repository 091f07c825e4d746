#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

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
