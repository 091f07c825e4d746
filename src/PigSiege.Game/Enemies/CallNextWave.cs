using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Enemies;

/// <summary>
/// CALL NEXT WAVE: once a wave's spawn calls are all made and no more than a few stragglers are left, the
/// button (or N, or the gamepad's select button) starts the next wave at once instead of waiting for the last
/// enemies and the pause, so a strong player can skip a dead stretch. It runs the spawner's own wave start by
/// running its pause down.
/// </summary>
public class CallNextWave : Component
{
    public Button? button;

    public const string Text = "CALL NEXT WAVE";
    public const Key CallKey = Key.N;
    /// <summary>Enemies that may still be about for a call to be offered.</summary>
    public const int MaxLeft = 3;

    protected override void OnStarted() => this.Required(button, nameof(button)).onClick.AddListener(Call);

    protected override void OnFrame()
    {
        bool open = Open();
        var b = this.Required(button, nameof(button));
        if (b.Object.ActiveSelf != open) b.Object.SetActive(open);
        if (!open || Time.Scale <= 0) return;
        var input = Input.Of(Game);
        if (input.GetKeyDown(CallKey) || input.GetGamepadButtonDown(GamepadButton.Select)) Call();
    }

    /// <summary>Whether a call would start the next wave now: its spawning is over, only stragglers are left and the pig lives.</summary>
    public bool Open() =>
        Find(Names.Spawners)?.Get<SpawnEnemy>() is { nextWave: true } &&
        Game.CountWithTag(Tags.Enemy) + Game.CountWithTag(Tags.Devil) <= MaxLeft &&
        FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>() is { currentHealth: > 0 };

    public void Call()
    {
        if (!Open()) return;
        var spawner = Need(Names.Spawners).Need<SpawnEnemy>();
        spawner.WaveTimer = 0;
        Game.Log.Info($"next wave called at {Time.Now:0.#} s");
    }
}
