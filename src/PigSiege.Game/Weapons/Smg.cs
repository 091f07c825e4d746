/*
 * Refills the held gun once the SMG slot is unlocked.
 */
using PigSiege.Frame;

namespace PigSiege.Weapons;

public class Smg : RefillPickup
{
    public override string? SlotName => Names.SlotSmg;
}
