namespace PigSiege.Engine.Core;

/// <summary>
/// Marks a listener interface of component callbacks that a layer above Core dispatches. Core notes once per
/// component type which of its methods the type implements (bit <see cref="FirstBit"/> plus the method's place
/// in the interface), so the dispatcher passes over components that leave a callback to its empty default.
/// Each listener interface takes its own bits above Core's frame, after-frame and step bits.
/// </summary>
/// <param name="firstBit">The bit of the first method.</param>
/// <param name="methods">The interface's methods by name, in the order of their bits: a natively compiled game
/// has no metadata order to read it from.</param>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
internal sealed class ComponentCallbacksAttribute(int firstBit, params string[] methods) : Attribute
{
    public int FirstBit { get; } = firstBit;
    public IReadOnlyList<string> Methods { get; } = methods;
}
