using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// Shows the on-screen sticks only to a player who uses them: once the screen has been touched in this
/// run, or always when the player's setting asks for it. Hidden sticks still take a touch, so the first
/// touch on a phone shows them; with keyboard, mouse or gamepad they never cover the field.
/// </summary>
public class TouchSticks : Component
{
    /// <summary>The sticks' pictures (backgrounds and handles).</summary>
    public Image[] images = [];

    [NotCopied] private bool _touched;

    /// <summary>The rule: the setting shows them always; otherwise a touch seen in this run does.</summary>
    public static bool Shown(bool alwaysSetting, bool touched) => alwaysSetting || touched;

    public bool Visible { get; private set; }

    /// <summary>Ties a settings toggle to the "always" setting.</summary>
    public static void AddSetting(Toggle toggle)
    {
        var game = toggle.Game;
        toggle.SetIsOnWithoutNotify(game.Prefs.GetInt(PrefKeys.TouchSticks) == 1);
        toggle.onValueChanged.AddListener(on =>
        {
            game.Prefs.SetInt(PrefKeys.TouchSticks, on ? 1 : 0);
            game.Prefs.Save();
        });
    }

    protected override void OnFrame()
    {
        if (Input.Of(Game).TouchCount > 0) _touched = true;
        Visible = Shown(Game.Prefs.GetInt(PrefKeys.TouchSticks) == 1, _touched);
        foreach (var image in images)
            if (image is not null && image.Enabled != Visible) image.Enabled = Visible;
    }
}
