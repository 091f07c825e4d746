#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Weapons;

public class doublebarrel : RefillPickup
{
    public override string? SlotName => Names.SlotShotgun;
}
