using PigSiege.Engine;
using PigSiege.Player;

namespace PigSiege.Controls;

/// <summary>A short rumble when the pig loses health and a long one when it dies, scaled by the RUMBLE setting.</summary>
public class RumbleOnHits : Component
{
    public const float HitStrength = 0.5f, HitSeconds = 0.2f, DeathStrength = 1f, DeathSeconds = 0.7f;

    [NotCopied] private int _health = int.MinValue;

    protected override void OnFrame()
    {
        var pig = Get<JoystickPlayerExample>();
        if (pig is null) return;
        int now = pig.currentHealth;
        int before = _health;
        _health = now;
        if (before == int.MinValue || now >= before || before <= 0) return;
        float scale = ControlSettings.Of(Game).Rumble / 100f;
        if (scale <= 0) return;
        var input = Input.Of(Game);
        if (now <= 0) input.Rumble(DeathStrength * scale, DeathSeconds);
        else input.Rumble(HitStrength * scale, HitSeconds);
    }
}
