#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>The pause button: freezes the level and lets the pig's looping sound run out.</summary>
public class pausegame : Component
{
    public void onclick()
    {
        Time.Scale = 0;
        Need(Names.CharacterVariant).Need<SoundSource>().loop = false;
    }

    public void resumegame()
    {
        Time.Scale = 1;
        var music = Need(Names.CharacterVariant).Need<SoundSource>();
        music.loop = true;
        // A pause longer than what was left of the clip let it end; the run would go on in silence.
        if (!music.IsPlaying) music.Play();
    }
}
