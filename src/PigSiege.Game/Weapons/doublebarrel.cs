using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

public class doublebarrel : RefillPickup
{
    protected override string? SlotName => Names.SlotShotgun;
}
