#pragma warning disable CA1822 // a handler a control in the scene binds to, so an instance operation
using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>The shop exit of a placement screen; its operations do nothing.</summary>
public class ObjectPlaces : Component
{
    public void ShopExit() { }
}
