using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>
/// A SCREEN SHAKE control that shows the saved setting, whichever control changed it: the pause panel and
/// SETTINGS each have one, and a stale one would need a click that changes nothing before it works.
/// </summary>
public class ShakeToggle : Component
{
    public Toggle? toggle;

    protected override void OnEnabled() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var t = this.Required(toggle, nameof(toggle));
        bool on = !ScreenShake.IsOff(Game);
        if (t.isOn != on) t.SetIsOnWithoutNotify(on);
    }
}
