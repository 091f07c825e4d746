using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>
/// Marks a part of the interface that keyboard and gamepad can drive: a menu screen, a panel, a dialog.
/// Only the top-most live scope (highest canvas order, then last in draw order) takes the focus, so a
/// panel over the menu keeps it to itself. Where no scope is live, the keys and sticks belong to play.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control focused first when the scope opens; the first control in it when null.</summary>
    public UiControl? first;
    /// <summary>What Esc or the gamepad's east button does while this scope has the focus (nothing when null).</summary>
    public Action? back;
}
