#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>The uzi's own ammunition count; nothing reads it.</summary>
public class uzii : Component
{
    public int ammo;
}
