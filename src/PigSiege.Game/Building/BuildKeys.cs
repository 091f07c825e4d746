using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>
/// Keyboard, mouse and gamepad for build mode, through the same buttons a finger presses: B or the
/// gamepad's north face button presses BUILD (preview, then place); X, the right mouse button or the
/// east face button presses the cancel control while it is shown. Nothing reacts while time stands still.
/// </summary>
public class BuildKeys : Component
{
    public Button? build;
    public Button? cancel;

    protected override void OnFrame()
    {
        if (Time.Scale <= 0) return;
        var input = Input.Of(Game);
        var bindings = Controls.ControlSettings.Of(Game).Bindings;
        if (bindings.Down(input, Controls.PlayAction.Build)) build?.Click();
        if (bindings.Down(input, Controls.PlayAction.Cancel) || input.GetPointerButtonDown(PointerButton.Right))
            cancel?.Click();
    }
}
