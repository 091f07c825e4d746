using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

/// <summary>
/// A component that hears the trigger overlaps of its object (and of the colliders below a body); while one
/// runs, <c>game.TriggerSelf</c> is its own side's collider. Only the methods a component implements are
/// called; the others keep their empty defaults.
/// </summary>
[ComponentCallbacks(ITriggerListener.FirstBit, nameof(OnTriggerBegin), nameof(OnTriggerStay), nameof(OnTriggerEnd))]
public interface ITriggerListener
{
    internal const int FirstBit = 7;

    void OnTriggerBegin(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerEnd(Collider other) { }
}
