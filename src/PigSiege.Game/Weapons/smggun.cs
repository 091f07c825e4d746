#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>The submachine gun's own ammunition count; nothing reads it.</summary>
public class smggun : Component
{
    public int ammo;
}
