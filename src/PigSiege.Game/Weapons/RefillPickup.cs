using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// What ammunition and weapon pickups share: the pig's touch refills the current gun by its own
/// refill, whatever gun the pickup shows, once the slot the pickup names (if any) is unlocked.
/// </summary>
public abstract class RefillPickup : Component
{
    /// <summary>The slot that must be unlocked first; null for plain ammunition.</summary>
    public abstract string? SlotName { get; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Character) return;
        // A locked slot leaves the pickup lying there, to be taken later.
        if (SlotName is { } slot && !Need(slot).Need<Uzi>().can) return;
        var current = NeedWithTag(Tags.Gun).Need<GunProperties>();
        current.ammo += current.addAmmo;
        Destroy(Object);
    }
}
