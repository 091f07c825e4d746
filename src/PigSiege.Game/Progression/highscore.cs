/*
 * Copies the saved score into a label once, when the component starts, so later saves leave the
 * shown number as it is.
 */
#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Globalization;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Progression;

/// <summary>Shows the last saved run score.</summary>
public class highscore : Component
{
    public int score1;
    public Label? text;

    protected override void OnStarted()
    {
        score1 = Game.Prefs.GetInt(PrefKeys.Score);
        // A missing or destroyed label throws here, after score1 is already set.
        this.Required(text, nameof(text)).text = "HIGHSCORE: " + score1.ToString(CultureInfo.InvariantCulture);
    }
}
