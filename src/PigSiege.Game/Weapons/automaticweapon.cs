#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>The smoke an automatic gun would puff; nothing reads it.</summary>
public class automaticweapon : Component
{
    public SceneObject? SmokeFX;
}
