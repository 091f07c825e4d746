#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Building;

/// <summary>The wall pickup: the pig walking into it adds four walls to the walls slot's stock.</summary>
public class wallobj : Component, ITriggerListener
{
    public const int WallsPerPickup = 4;

    public void OnTriggerBegin(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Character)) return;
        Need(Names.SlotWalls).Need<wall>().wallscount += WallsPerPickup;
        Destroy(Object);
    }
}
