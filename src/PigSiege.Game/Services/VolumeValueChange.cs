using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

/// <summary>Holds the sound on its object at <see cref="musicVolume"/>, which a slider sets.</summary>
public class VolumeValueChange : Component
{
    [NotCopied] public SoundSource? audioSrc;
    public float musicVolume = 1f;

    protected override void OnStarted() => audioSrc = Get<SoundSource>();

    protected override void OnFrame() => this.Required(audioSrc, nameof(audioSrc)).volume = musicVolume;

    public void SetVolume(float volume) => musicVolume = volume;
}
