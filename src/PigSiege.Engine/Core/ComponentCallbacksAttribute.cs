namespace PigSiege.Engine.Core;

/// <summary>
/// Marks a listener interface of component callbacks that a layer above Core dispatches. Core notes once per
/// component type which of its methods the type implements (bit <see cref="FirstBit"/> plus the method's place
/// in the interface), so the dispatcher passes over components that leave a callback to its empty default.
/// Each listener interface takes its own bits above Core's frame, after-frame and step bits.
/// </summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
internal sealed class ComponentCallbacksAttribute(int firstBit) : Attribute
{
    public int FirstBit { get; } = firstBit;
}
