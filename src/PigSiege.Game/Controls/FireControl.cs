using PigSiege.Engine;

namespace PigSiege.Controls;

/// <summary>
/// When the pig's gun fires, by the fire mode chosen for the mouse and for the pad. With the mouse (or
/// the key bound to fire): hold fires while the button is held on the field, toggle starts with one
/// press and stops with the next, auto aims at the cursor and fires all the time. With the pad: auto
/// fires while the aim stick is pushed, hold while the fire button is held, toggle from one press of it
/// to the next; in the last two the aim stick only turns the gun, which fires the way it faces.
/// Touch always fires while the on-screen aim stick is dragged.
/// </summary>
public sealed class FireControl(Game game)
{
    private long _frame = -1;
    private bool _mouseTrigger, _mouseToggled, _padToggled, _padHeld;

    public bool MouseToggled { get { Refresh(); return _mouseToggled; } }
    public bool PadToggled { get { Refresh(); return _padToggled; } }

    private ControlSettings Settings => ControlSettings.Of(game);

    /// <summary>Whether the mouse aims now: the joystick reads the cursor only while this holds.</summary>
    public bool MouseAimHeld()
    {
        Refresh();
        return Settings.MouseFire switch
        {
            FireMode.Toggle => _mouseToggled,
            FireMode.Auto => true,
            _ => _mouseTrigger,
        };
    }

    /// <summary>Whether the gun fires this frame, given what drives the aim stick and whether it points anywhere.</summary>
    public bool Firing(JoystickSource source, bool aimPushed)
    {
        Refresh();
        if (source is JoystickSource.MouseAim or JoystickSource.Drag) return aimPushed;
        return Settings.PadFire switch
        {
            FireMode.Hold => _padHeld,
            FireMode.Toggle => _padToggled,
            _ => aimPushed,
        };
    }

    private void Refresh()
    {
        long frame = game.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        var input = Input.Of(game);
        var b = Settings.Bindings;
        bool wasTrigger = _mouseTrigger;
        var key = b.KeyOf(PlayAction.Fire);
        _mouseTrigger = UiSystem.Of(game).PointerOnField || (key != Key.None && input.GetKey(key));
        // A click that places a wall is no shot, so it toggles nothing either.
        bool building = game.FindWithTag(Frame.Tags.Character)?.Get<Building.building>() is { buildmode: true };
        if (_mouseTrigger && !wasTrigger && game.Time.Scale > 0 && !building) _mouseToggled = !_mouseToggled;
        _padHeld = b.PadOf(PlayAction.Fire) is { } pad && input.GamepadConnected && input.GetGamepadButton(pad);
        if (b.PadOf(PlayAction.Fire) is { } p && input.GamepadConnected && input.GetGamepadButtonDown(p) && game.Time.Scale > 0) _padToggled = !_padToggled;
    }
}
