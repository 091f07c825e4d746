using PigSiege.Engine;

namespace PigSiege.Frame;

/// <summary>The pause button: freezes the level and lets the pig's looping sound run out.</summary>
public class pausegame : Component
{
    public void onclick()
    {
        Time.Scale = 0;
        Need(Names.CharacterVariant).Need<SoundSource>().loop = false;
    }

    public void resumegame()
    {
        Time.Scale = 1;
        Need(Names.CharacterVariant).Need<SoundSource>().loop = true;
    }
}

/// <summary>
/// Esc, P or a gamepad's Start pause and resume the level through its pause button, and show the pause
/// panel meanwhile. Nothing happens once the pig is dead: the end panel has the field then.
/// </summary>
public class PauseKeys : Component
{
    public pausegame? pause;
    public SceneObject? panel;

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        bool pressed = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetGamepadButtonDown(GamepadButton.Start);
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
        if (Game.FindWithTag(Tags.Character)?.Get<Player.JoystickPlayerExample>() is { currentHealth: <= 0 }) return;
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
