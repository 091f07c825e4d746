using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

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
