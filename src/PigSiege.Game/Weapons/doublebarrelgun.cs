#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>The double-barrelled gun's own ammunition count; nothing reads it.</summary>
public class doublebarrelgun : Component
{
    public int ammo;
}
