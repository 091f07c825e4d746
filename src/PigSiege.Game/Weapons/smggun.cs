using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>The submachine gun's own ammunition count; nothing reads it.</summary>
public class smggun : Component
{
    public int ammo;
}
