using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Enemies;

/// <summary>
/// The mission map: every gun and six walls from the start, the mission panel in place of the run score,
/// and two kill counters, fat zombies against 30 and fat devils against 25. On this map each fat
/// zombie's and fat devil's death adds one to its counter. When both targets are met the mission is
/// complete: it is logged at every step from then on, the completion is kept as a preference, and the
/// "MISSION COMPLETE" panel shows once while the level goes on.
/// </summary>
public class MansionLevel : Component
{
    public int FatZombies;
    public int FatDevils;
    public Label? fatzombietxt;
    public Label? fatdeviltxt;
    /// <summary>"CanvasMission", hidden until this map shows it.</summary>
    public SceneObject? missionCanvas;
    /// <summary>The "MISSION COMPLETE" panel, shown once.</summary>
    public SceneObject? completePanel;

    public const int FatZombieTarget = 30;
    public const int FatDevilTarget = 25;
    public const int Walls = 6;
    public const string CompleteLine = "Mission Complete";

    /// <summary>The weapon slots this map unlocks at once, in the order it unlocks them.</summary>
    public static readonly string[] Unlocks = [Names.SlotShotgun, Names.SlotAssaultRifle, Names.SlotUzi, Names.SlotSmg];

    [NotCopied] private bool _shown;

    public bool Complete => FatZombies >= FatZombieTarget && FatDevils >= FatDevilTarget;

    protected override void OnEnabled() => KillFeed.Of(Game).Killed += Count;

    protected override void OnDisabled() => KillFeed.Of(Game).Killed -= Count;

    protected override void OnDestroyed() => KillFeed.Of(Game).Killed -= Count;

    private void Count(EnemyKind kind, string gun)
    {
        if (kind == EnemyKind.FatZombie) FatZombies++;
        else if (kind == EnemyKind.FatDevil) FatDevils++;
    }

    protected override void OnStarted()
    {
        foreach (var slot in Unlocks) Need(slot).Need<Uzi>().can = true;
        Need(Names.ScoreImage).SetActive(false);
        this.Required(missionCanvas, nameof(missionCanvas)).SetActive(true);
        Need(Names.SlotWalls).Need<Building.wall>().wallscount = Walls;
    }

    protected override void OnStep()
    {
        var zombies = this.Required(fatzombietxt, nameof(fatzombietxt));
        var devils = this.Required(fatdeviltxt, nameof(fatdeviltxt));
        zombies.SetNumber(FatZombies);
        devils.SetNumber(FatDevils);
        if (Complete)
        {
            Game.Log.Info(CompleteLine);
            if (!_shown) ShowCompletion();
        }
        if (FatZombies == FatZombieTarget) zombies.color = Color.Red;
        if (FatDevils == FatDevilTarget) devils.color = Color.Red;
    }

    private void ShowCompletion()
    {
        _shown = true;
        Game.Prefs.SetInt(PrefKeys.MissionComplete, 1);
        if (completePanel is { IsDestroyed: false } panel) panel.SetActive(true);
    }
}
