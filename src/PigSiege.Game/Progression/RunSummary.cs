using System.Globalization;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Progression;

/// <summary>
/// On the end panel: when it appears, the run's figures (best score kept, waves survived, kills by kind,
/// the gun that killed most; the wave reached and the time survived are <see cref="RunProgressText"/>'s) and the local board's top ten with this run's entry marked.
/// </summary>
public class RunSummary : Component
{
    public Label? best;
    public Label? waves;
    public Label? kills;
    public Label? topgun;
    public Label?[] board = [];
    public Color boardColor = Color.White;
    public Color markColor = new(1f, 0.78f, 0.2f, 1f);

    public const string Marker = "  < THIS RUN";
    public const string BoardHeading = "TOP TEN";
    /// <summary>The board's heading, which names the difficulty: each difficulty keeps its own board.</summary>
    public Label? heading;

    protected override void OnEnabled()
    {
        int score = Need(Names.DropRateScores).Need<Scores>().score;
        var top = Game.NeedService<ILeaderboard>().Top;
        var tally = Need(RunTally.ObjectName).Need<RunTally>();
        int bestKept = top.Count > 0 ? Math.Max(top[0], score) : score;
        if (heading is not null) heading.text = BoardHeading + " " + Content.Level.RunDifficulty.Of(Game).Current.Label;
        this.Required(best, nameof(best)).text = Line($"BEST {bestKept}");
        this.Required(waves, nameof(waves)).text = Line($"WAVES SURVIVED {tally.WavesSurvived}");
        this.Required(kills, nameof(kills)).text = Line(
            $"KILLS {tally.Kills}\nzombies {tally.zombies}   fat zombies {tally.fatzombies}\ndevils {tally.devils}   fat devils {tally.fatdevils}");
        var (gun, gunKills) = tally.TopGun;
        this.Required(topgun, nameof(topgun)).text = gunKills > 0
            ? Line($"TOP GUN {gun.ToUpperInvariant()} ({gunKills} {(gunKills == 1 ? "kill" : "kills")})")
            : "TOP GUN -";
        bool marked = false;
        for (int i = 0; i < board.Length; i++)
        {
            if (board[i] is not { } row) continue;
            if (i >= top.Count)
            {
                row.text = Line($"{i + 1,2}.   -");
                row.color = boardColor;
                continue;
            }
            bool mine = !marked && top[i] == score;
            marked |= mine;
            row.text = Line($"{i + 1,2}.   {top[i]}") + (mine ? Marker : "");
            row.color = mine ? markColor : boardColor;
        }
    }

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
