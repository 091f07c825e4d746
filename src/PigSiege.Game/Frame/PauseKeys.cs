#pragma warning disable CA1708 // the game's content names both the field and the operation
using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>
/// Esc, P or a gamepad's Start pause and resume the level through its pause button, and show the pause
/// panel meanwhile. The button and the keys pause alike, the dying pig included; once the level is
/// frozen behind the end panel there is nothing left to pause.
/// </summary>
public class PauseKeys : Component
{
    public pausegame? pause;
    public SceneObject? panel;

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        // A key being bound on the controls page is not a pause.
        if (UiNavigation.Of(Game).Suspended) return;
        // Esc closes a panel opened over the pause panel (the settings) before it resumes.
        bool overPanel = UiNavigation.Of(Game).Scope is { back: not null } scope && scope.Object != panel;
        bool pressed = (input.GetKeyDown(Key.Escape) && !overPanel) || Controls.ControlSettings.Of(Game).Bindings.Down(input, Controls.PlayAction.Pause);
        if (pressed) Toggle();
    }

    public bool IsPaused => panel is { ActiveSelf: true };

    public void Toggle()
    {
        if (IsPaused) Resume(); else Pause();
    }

    public void Pause()
    {
        if (IsPaused || Time.Scale == 0) return;
        NeedPause().onclick();
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        panel?.SetActive(false);
        NeedPause().resumegame();
    }

    private pausegame NeedPause() => pause ?? throw new MissingContentException($"not found: PauseKeys.pause on {Object}");
}
