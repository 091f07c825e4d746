using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// What ammunition and weapon pickups share: the pig's touch refills the current gun by its own
/// refill, whatever gun the pickup shows, once the slot the pickup names (if any) is unlocked. A gun that
/// takes no refill (the pistol, whose rounds never run out) passes it to the emptiest unlocked gun that
/// does: held in hand it used to swallow the pickup for nothing, and a pig on the pistol stayed there.
/// </summary>
public abstract class RefillPickup : Component, ITriggerListener
{
    /// <summary>The slot that must be unlocked first; null for plain ammunition.</summary>
    public abstract string? SlotName { get; }

    public void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Character) return;
        // A locked slot leaves the pickup lying there, to be taken later.
        if (SlotName is { } slot && !Need(slot).Need<Uzi>().can) return;
        var current = NeedWithTag(Tags.Gun).Need<GunProperties>();
        var target = current.addAmmo > 0 ? current : Emptiest() ?? current;
        target.ammo += target.addAmmo;
        Destroy(Object);
    }

    [NotCopied] private readonly List<SlotKeys> _keys = new();

    /// <summary>The unlocked slot gun with the fewest rounds that takes a refill (the last in the row on a tie); null when none.</summary>
    private GunProperties? Emptiest()
    {
        _keys.Clear();
        if (Game.FindAll(_keys) == 0) return null;
        GunProperties? best = null;
        foreach (var slot in _keys[0].slots)
            if (slot is { can: true, Gun: { } g } && g.Get<GunProperties>() is { addAmmo: > 0 } p && (best is null || p.ammo <= best.ammo))
                best = p;
        return best;
    }
}
