using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>The double-barrelled gun's own ammunition count; nothing reads it.</summary>
public class doublebarrelgun : Component
{
    public int ammo;
}
