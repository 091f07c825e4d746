using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>
/// Shows on a held button how long it stays held, so a player knows why it does not answer; a press on
/// it meanwhile gets a tick and a pressed look, so the press is seen to have been heard.
/// </summary>
public class ButtonWaitLabel : Component
{
    public buttonmanager? manager;
    public Button? button;
    public Label? label;
    /// <summary>Played when the held button is pressed.</summary>
    public SoundSource? tick;
    public float pressedSeconds = 0.25f;
    public float pressedShade = 0.45f;

    public const string Prefix = "READY IN ";

    /// <summary>The seconds the label shows (-1 for none) and its text: the text is made again only when they change.</summary>
    [NotCopied] private int _shown = -1;
    [NotCopied] private string? _text;
    [NotCopied] private double _pressedUntil = double.NegativeInfinity;
    [NotCopied] private Color _colour;
    [NotCopied] private bool _dimmed;

    /// <summary>A press on the held button is being answered with the pressed look.</summary>
    public bool LooksPressed => _dimmed;

    protected override void OnFrame()
    {
        var l = this.Required(label, nameof(label));
        bool held = button is { interactable: false } && manager is not null && manager.Remaining > 0;
        if (held && PressedWhileHeld()) Answer();
        // Held down on it, it stays pressed: the look lasts the press and a moment after.
        if (held && HeldOnIt()) _pressedUntil = Math.Max(_pressedUntil, Time.Now + pressedSeconds);
        Shade(held && Time.Now < _pressedUntil);
        int seconds = held ? (int)MathF.Ceiling(manager!.Remaining) : -1;
        if (seconds == _shown && ReferenceEquals(l.text, _text)) return;
        _shown = seconds;
        _text = held ? Prefix + seconds.ToString(CultureInfo.InvariantCulture) : "";
        l.text = _text;
    }

    private bool PressedWhileHeld()
    {
        var input = Input.Of(Game);
        var ui = UiSystem.Of(Game);
        if (input.GetPointerButtonDown(PointerButton.Left) && ui.HitTest(input.PointerPosition, out _) == button) return true;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began && ui.HitTest(t.Position, out _) == button) return true;
        bool focused = Game.Service<UiNavigation>()?.Focused == button;
        return focused && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South));
    }

    private bool HeldOnIt()
    {
        var input = Input.Of(Game);
        return input.GetPointerButton(PointerButton.Left) && UiSystem.Of(Game).HitTest(input.PointerPosition, out _) == button;
    }

    private void Answer()
    {
        _pressedUntil = Time.Now + pressedSeconds;
        tick?.Play();
    }

    private void Shade(bool pressed)
    {
        if (button?.targetGraphic is not { } g || pressed == _dimmed) return;
        if (pressed)
        {
            _colour = g.color;
            g.color = new Color(_colour.R * pressedShade, _colour.G * pressedShade, _colour.B * pressedShade, _colour.A);
        }
        else g.color = _colour;
        _dimmed = pressed;
    }
}
