using System.Globalization;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Progression;

/// <summary>
/// Beside the menu's "HIGHSCORE: " (the last run's score): the player's best, from the local board, so a
/// worse last run never reads as a lower best. The end panel's BEST is the same figure.
/// </summary>
public class BestScoreLabel : Component
{
    public Label? text;

    public const string Prefix = "BEST ";

    protected override void OnStarted() =>
        this.Required(text, nameof(text)).text = Prefix + Best(Game).ToString(CultureInfo.InvariantCulture);

    /// <summary>The board's top score, or the last run's when that is higher (a board lost or never written).</summary>
    public static int Best(Game game)
    {
        int last = game.Prefs.GetInt(PrefKeys.Score);
        var top = game.NeedService<ILeaderboard>().Top;
        return top.Count > 0 ? Math.Max(top[0], last) : last;
    }
}
