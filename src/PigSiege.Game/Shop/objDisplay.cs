#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>Diagnostic: names its item description in the log when it starts.</summary>
public class objDisplay : Component
{
    public Items? myobject;

    protected override void OnStarted() => Game.Log.Info(this.Required(myobject, nameof(myobject)).name);
}
