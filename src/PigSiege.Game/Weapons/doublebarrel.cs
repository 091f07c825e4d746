/*
 * Refills the held gun, whichever it is, once the shotgun slot is unlocked.
 */
#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Frame;

namespace PigSiege.Weapons;

public class doublebarrel : RefillPickup
{
    public override string? SlotName => Names.SlotShotgun;
}
