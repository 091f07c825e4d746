using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

public class Smg : RefillPickup
{
    public override string? SlotName => Names.SlotSmg;
}
