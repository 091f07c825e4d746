using System.Collections;
using System.Globalization;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Enemies;

/// <summary>
/// The "MISSION COMPLETE" panel: the run's figures when it appears, then it goes by itself after
/// <see cref="seconds"/> of game time. It takes no input and stops nothing: the waves play on.
/// </summary>
public class MissionCompletePanel : Component
{
    public const string Title = "MISSION COMPLETE";

    public Label? figures;
    public float seconds = 6;

    protected override void OnEnabled()
    {
        var mission = Game.FindAll<MansionLevel>().FirstOrDefault();
        var tally = Find(RunTally.ObjectName)?.Get<RunTally>();
        int score = Find(Names.DropRateScores)?.Get<Scores>()?.score ?? 0;
        float time = tally?.secondsSurvived ?? 0;
        this.Required(figures, nameof(figures)).text = string.Create(CultureInfo.InvariantCulture,
            $"fat zombies {mission?.FatZombies ?? 0} / {MansionLevel.FatZombieTarget}    fat devils {mission?.FatDevils ?? 0} / {MansionLevel.FatDevilTarget}\n" +
            $"score {score}    kills {tally?.Kills ?? 0}    time {RunProgress.Clock(time)}");
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(seconds);
        Object.SetActive(false);
    }
}
