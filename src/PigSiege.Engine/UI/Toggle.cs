/*
 * Holds an on/off state that isOn changes and announces to listeners; releasing a pointer only
 * queues a click, while UiNavigation flips isOn directly.
 */
using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

/// <summary>An on/off switch; a click flips it and shows or hides its <see cref="graphic"/>.</summary>
public sealed class Toggle : UiControl
{
    public Image? graphic;
    private bool _isOn = true;
    private List<Action<bool>> _onValueChanged = new();

    [NotCopied] internal bool ClickQueued;

    public UiEvent<bool> onValueChanged => new(this, _onValueChanged);

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Setting the current value ends here: no listener runs and the graphic is left as it
            // is.
            if (_isOn == value) return;
            _isOn = value;
            if (graphic is not null) graphic.Enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        // Without an equality check, so even an unchanged value brings a newly assigned graphic
        // into line.
        _isOn = value;
        if (graphic is not null) graphic.Enabled = value;
    }

    internal override void PressEnded(int contact, Vector2 position, bool inside)
    {
        if (inside && interactable) ClickQueued = true;
    }
}
