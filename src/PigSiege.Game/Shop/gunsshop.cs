#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>Diagnostic: says so in the log when it starts where the pig's gun mount exists.</summary>
public class gunsshop : Component
{
    protected override void OnStarted()
    {
        if (FindWithTag(Tags.PlayerLoc) is not null) Game.Log.Info("Gunshopwork");
    }
}
