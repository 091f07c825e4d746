/*
 * Refills the held gun once the assault rifle slot is unlocked.
 */
using PigSiege.Frame;

namespace PigSiege.Weapons;

public class AssaultRifle : RefillPickup
{
    public override string? SlotName => Names.SlotAssaultRifle;
}
