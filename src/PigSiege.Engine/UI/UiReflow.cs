using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>
/// A layout that places its elements by the room their canvas has, before anything is pressed or drawn
/// each frame, so the hit tests and the picture always agree.
/// </summary>
public abstract class UiReflow : Component
{
    /// <summary>Places the elements for a canvas of <paramref name="canvasSize"/> units; called often, so it must give the same result for the same size.</summary>
    protected internal abstract void Lay(Vector2 canvasSize);

    protected internal override void OnEnabled() => UiSystem.Of(Game).Add(this);
    protected internal override void OnDisabled() => UiSystem.Of(Game).Remove(this);
}
