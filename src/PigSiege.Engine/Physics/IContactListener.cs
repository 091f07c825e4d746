using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

/// <summary>
/// A component that hears the solid contacts of its object (and of the colliders below a body). Only the
/// methods a component implements are called; the others keep their empty defaults.
/// </summary>
[ComponentCallbacks(IContactListener.FirstBit, nameof(OnContactBegin), nameof(OnContactStay), nameof(OnContactEnd))]
public interface IContactListener
{
    internal const int FirstBit = 4;

    void OnContactBegin(Contact contact) { }
    void OnContactStay(Contact contact) { }
    void OnContactEnd(Contact contact) { }
}
