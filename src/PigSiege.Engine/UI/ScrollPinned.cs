using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>A child of a <see cref="ScrollView"/> that stands over its content (a panel that opens over it), not in it.</summary>
public sealed class ScrollPinned : Component
{
}
