using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

public class AssaultRifle : RefillPickup
{
    public override string? SlotName => Names.SlotAssaultRifle;
}
