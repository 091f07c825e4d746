using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Progression;

namespace PigSiege.Player;

/// <summary>
/// What a kill looks like: a brief light flash over the view and the points it scored rising from where
/// the enemy fell. Drawn by the immediate interface, so it adds no object and changes nothing in play.
/// Flashes are spaced out, so a crowd mown down does not strobe.
/// </summary>
public class KillFeedback : Component, IInterfaceListener
{
    public float flashSeconds = 0.09f;
    public float flashAlpha = 0.14f;
    /// <summary>The least time between two flashes.</summary>
    public float flashGap = 0.25f;
    public float popSeconds = 0.8f;
    public float popRise = 46f;
    public float popSize = 28f;
    public Color popColor = new(1f, 0.85f, 0.25f);

    public readonly record struct Pop(Vector3 At, string Text, double Since);

    [NotCopied] private readonly List<Pop> _pops = new();
    [NotCopied] private double _flashAt = double.NegativeInfinity;
    [NotCopied] private Action<KillSeen>? _listener;

    /// <summary>The score pops now on screen.</summary>
    public IReadOnlyList<Pop> Pops => _pops;
    /// <summary>How strong the kill flash is now, 0 when none.</summary>
    public float Flash => Flashing(Time.Now);

    protected override void OnEnabled()
    {
        _listener ??= Seen;
        KillFeed.Of(Game).Seen += _listener;
    }

    protected override void OnDisabled()
    {
        if (_listener is not null) KillFeed.Of(Game).Seen -= _listener;
    }

    private void Seen(KillSeen kill)
    {
        double now = Time.Now;
        if (now - _flashAt >= flashGap) _flashAt = now;
        if (kill.Points > 0) _pops.Add(new Pop(kill.At, "+" + kill.Points.ToString(CultureInfo.InvariantCulture), now));
    }

    private float Flashing(double now)
    {
        double age = now - _flashAt;
        return age >= 0 && age < flashSeconds ? flashAlpha * (1 - (float)(age / flashSeconds)) : 0;
    }

    public void OnInterface(ImmediateGui gui)
    {
        double now = Time.Now;
        // By index, not RemoveAll: a closure over the time would be made every frame.
        for (int i = _pops.Count - 1; i >= 0; i--)
            if (now - _pops[i].Since > popSeconds) _pops.RemoveAt(i);
        var screen = Screen.Of(Game);
        float flash = Flashing(now);
        var before = gui.color;
        if (flash > 0)
        {
            gui.color = new Color(1, 1, 1, flash);
            gui.Fill(new Rect(0, 0, screen.Width, screen.Height));
        }
        var cam = Camera.Main(Game);
        if (cam is not null)
        {
            float scale = screen.Height / 720f;
            foreach (var p in _pops)
            {
                var s = cam.WorldToScreenPoint(p.At + new Vector3(0, 6, 0));
                if (s.Z <= 0) continue;
                float k = (float)((now - p.Since) / popSeconds);
                gui.color = popColor.WithAlpha(1 - k * k);
                float size = popSize * scale;
                var rect = new Rect(s.X - 60 * scale, s.Y - popRise * scale * k - size, 120 * scale, size * 1.4f);
                gui.Text(rect, p.Text, size);
            }
        }
        gui.color = before;
    }
}
