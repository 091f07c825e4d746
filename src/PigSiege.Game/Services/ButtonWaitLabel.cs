using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>Shows on a held button how long it stays held, so a player knows why it does not answer.</summary>
public class ButtonWaitLabel : Component
{
    public buttonmanager? manager;
    public Button? button;
    public Label? label;

    /// <summary>The seconds the label shows (-1 for none) and its text: the text is made again only when they change.</summary>
    [NotCopied] private int _shown = -1;
    [NotCopied] private string? _text;

    protected override void OnFrame()
    {
        var l = this.Required(label, nameof(label));
        bool held = button is { interactable: false } && manager is not null && manager.Remaining > 0;
        int seconds = held ? (int)MathF.Ceiling(manager!.Remaining) : -1;
        if (seconds == _shown && ReferenceEquals(l.text, _text)) return;
        _shown = seconds;
        _text = held ? "READY IN " + seconds : "";
        l.text = _text;
    }
}
