#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

/// <summary>Plays the click on its object; buttons call it when pressed.</summary>
public class buttonsounds : Component
{
    public void Buttonsound() => Need<SoundSource>().Play();
}
