/*
 * Supplies the uzi's slot name to RefillPickup, which holds the rest of the behaviour.
 */
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

public class uzigun : RefillPickup
{
    protected override string? SlotName => Names.SlotUzi;
}
