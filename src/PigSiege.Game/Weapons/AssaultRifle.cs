using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

public class AssaultRifle : RefillPickup
{
    protected override string? SlotName => Names.SlotAssaultRifle;
}
