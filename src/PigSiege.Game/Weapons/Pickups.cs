using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

/// <summary>
/// What ammunition and weapon pickups share: the pig's touch refills the current gun by its own
/// refill, whatever gun the pickup shows, once the slot the pickup names (if any) is unlocked.
/// </summary>
public abstract class RefillPickup : Component
{
    /// <summary>The slot that must be unlocked first; null for plain ammunition.</summary>
    protected abstract string? SlotName { get; }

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

/// <summary>An ammunition box: refills whatever gun is held.</summary>
public class Ammo : RefillPickup
{
    public SceneObject? ammoObj;
    protected override string? SlotName => null;
}

public class uzigun : RefillPickup
{
    protected override string? SlotName => Names.SlotUzi;
}

public class doublebarrel : RefillPickup
{
    protected override string? SlotName => Names.SlotShotgun;
}

public class Smg : RefillPickup
{
    protected override string? SlotName => Names.SlotSmg;
}

public class AssaultRifle : RefillPickup
{
    protected override string? SlotName => Names.SlotAssaultRifle;
}

/// <summary>Endless pistol ammunition: an empty pistol is refilled within one physics step.</summary>
public class pistolinfiniteammo : Component
{
    public SceneObject? Gun;

    public const int Refill = 50000;

    protected override void OnStep()
    {
        var props = this.Required(Gun, nameof(Gun)).Need<GunProperties>();
        // Exactly empty only: a negative count is left as it is.
        if (props.ammo == 0) props.ammo += Refill;
    }
}

/// <summary>
/// A potion on the ground. The pig heals itself on touching it; the potion shows its burst, plays its
/// sound, hides and is gone 1.35 s later.
/// </summary>
public class potion : Component
{
    public const float RemoveAfter = 1.35f;

    [NotCopied] private readonly List<MeshRenderer> _meshes = new();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Character) return;
        if (Object.ChildCount < 2) throw new MissingContentException($"not found: effect and model children of {Object}");
        Object.Child(0).Need<ParticleEffect>().Play();
        Need<SoundSource>().Play();
        Need<MeshRenderer>().Enabled = false;
        Object.Child(1).SetActive(false);
        Destroy(Object, RemoveAfter);
    }
}

/// <summary>Fills the empty slot picture from the "spike" holder's picture when a spike passes through.</summary>
public class guns : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Spike) return;
        var slot = NeedWithTag(Tags.Slots).Need<Image>();
        if (slot.sprite is null) slot.sprite = NeedWithTag(Tags.Spike).Need<Image>().sprite;
    }
}

// Records some gun objects carry; nothing reads them.
public class smggun : Component { public int ammo; }
public class uzii : Component { public int ammo; }
public class assaultriflegun : Component { public int ammo; }
public class doublebarrelgun : Component { public int ammo; }
public class automaticweapon : Component { public SceneObject? SmokeFX; }
