using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>Pauses the level when the window loses the focus or the gamepad in use goes away.</summary>
public class AutoPause : Component
{
    public PauseKeys? keys;

    [NotCopied] private bool _hadFocus = true;
    [NotCopied] private bool _hadPad;

    protected override void OnStarted()
    {
        var input = Input.Of(Game);
        _hadFocus = input.HasFocus;
        _hadPad = input.GamepadConnected;
    }

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        bool focus = input.HasFocus, pad = input.GamepadConnected;
        if ((_hadFocus && !focus) || (_hadPad && !pad)) keys?.Pause();
        _hadFocus = focus;
        _hadPad = pad;
    }
}
