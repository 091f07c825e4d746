using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>
/// While the pig's health is low: a heartbeat (two thumps a beat) and a red glow pulsing at the edges of
/// the view with it, faster as health falls. Drawn by the immediate interface: no object, nothing in play.
/// </summary>
public class LowHealthPulse : Component, IInterfaceListener
{
    public JoystickPlayerExample? pig;
    public SoundSource? thump;
    /// <summary>At or below this share of the pig's health the heart is heard.</summary>
    public float below = 0.3f;
    public float slowBeat = 1.0f, fastBeat = 0.55f;
    public float edge = 46f;
    public float glowAlpha = 0.32f;
    public Color glowColor = new(0.85f, 0.05f, 0.05f);

    [NotCopied] private double _beatAt = double.NegativeInfinity;
    [NotCopied] private bool _second;

    /// <summary>Whether the heart is beating now.</summary>
    public bool Beating => Share() is > 0 and var s && s <= below && Time.Scale > 0;
    /// <summary>Beats heard since the level started.</summary>
    public int Beats { get; private set; }

    private float Share() => pig is { maxHealth: > 0 } p ? (float)p.currentHealth / p.maxHealth : 1;

    private float Period() => fastBeat + (slowBeat - fastBeat) * Math.Clamp(Share() / below, 0, 1);

    protected override void OnFrame()
    {
        if (!Beating) { _second = false; return; }
        double now = Time.Now;
        if (now - _beatAt >= Period())
        {
            _beatAt = now;
            _second = true;
            Beats++;
            Thump(1f);
        }
        else if (_second && now - _beatAt >= 0.16)
        {
            _second = false;
            Thump(0.8f);
        }
    }

    private void Thump(float pitch)
    {
        if (thump is null) return;
        thump.pitch = 0.45f * pitch;
        thump.Play();
    }

    /// <summary>The glow's strength now, 0 to 1.</summary>
    public float Glow
    {
        get
        {
            if (!Beating) return 0;
            float t = (float)((Time.Now - _beatAt) / Period());
            return Math.Clamp(1 - t * 1.6f, 0, 1);
        }
    }

    public void OnInterface(ImmediateGui gui)
    {
        float g = Glow;
        if (g <= 0) return;
        var screen = Screen.Of(Game);
        float w = screen.Width, h = screen.Height, e = edge * h / 720f;
        var before = gui.color;
        // Three bands each way, fading inwards.
        for (int i = 0; i < 3; i++)
        {
            float a = glowAlpha * g * (1 - i / 3f);
            float d = e * i / 3f, t = e / 3f;
            gui.color = glowColor.WithAlpha(a);
            gui.Fill(new Rect(d, d, w - 2 * d, t));
            gui.Fill(new Rect(d, h - d - t, w - 2 * d, t));
            gui.Fill(new Rect(d, d + t, t, h - 2 * d - 2 * t));
            gui.Fill(new Rect(w - d - t, d + t, t, h - 2 * d - 2 * t));
        }
        gui.color = before;
    }
}
