#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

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
