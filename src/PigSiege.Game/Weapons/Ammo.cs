using PigSiege.Engine;

namespace PigSiege.Weapons;

/// <summary>An ammunition box: refills whatever gun is held.</summary>
public class Ammo : RefillPickup
{
    public SceneObject? ammoObj;
    public override string? SlotName => null;
}
