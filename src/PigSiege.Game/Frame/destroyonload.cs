#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

/// <summary>Removes its object after the object's first frame.</summary>
public class destroyonload : Component
{
    protected override void OnFrame() => Destroy(Object);
}
