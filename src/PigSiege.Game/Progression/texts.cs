#pragma warning disable CS8981 // the game's content names this component in lower case
#pragma warning disable IDE1006 // the content names these private labels
using System.Collections;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Progression;

/// <summary>
/// The unlock announcements: while the run score climbs, one label announces each unlock in turn, each
/// for a fixed time; on the mission map it shows the kill targets once at the start. A new
/// <see cref="DeleteText"/> routine starts at every physics step; the copies share the fields and
/// together walk the list, so one that finds nothing due ends at once and costs nothing.
/// </summary>
public class texts : Component
{
    public Label? missionTxt;
    public Label? changingtxt;
    public int score;
    public float timer;
    public int comparescore;
    public bool max3;
    public SceneObject? pistol;
#pragma warning disable CS0169, CS0649 // present in the content, read by nothing
    private Label? t1, t2, t3, t4;
#pragma warning restore CS0169, CS0649
    public int texttoshow = 1;

    /// <summary>One announcement: the score it waits for, how long it stays and its text (null: the label is left alone).</summary>
    public readonly record struct Entry(int Score, float Seconds, string? Text);

    /// <summary>The list, entry 1 first. Its thresholds are its own, not the ladder's.</summary>
    public static readonly Entry[] Entries =
    [
        new(10, 7, "Unlocked: \n <color=green>Pistol Reload Speed Decreased By - 40%</color>"),
        new(25, 7, "Unlocked: \n <color=green>New Gun - Shotgun</color>"),
        new(40, 7, "Unlocked: \n <color=green>New Gun - Uzi</color>"),
        new(50, 7, "Unlocked: \n <color=green>New Item - Placable Walls</color>"),
        new(60, 7, "Unlocked: \n<color=green>New gun - SMG</color>"),
        new(70, 7, "Unlocked: \n <color=green>Player Speed Increased By - 40%</color>"),
        new(80, 7, "Unlocked: \n <color=green>Player Health Increased By - 40%</color>"),
        new(90, 7, "Unlocked: \n <color=green>New Gun - Assault Rifle"),
        new(100, 7, "Unlocked: \n <color=green>Pistol Damage Increased By - 40%</color>"),
        new(115, 7, "Unlocked: \n <color=green>Shotgun Reload Speed Decreased By - 60%</color>"),
        new(130, 9, "Unlocked: \n <color=green>SMG Damage Increased By - 100%</color>"),
        new(140, 7, "Unlocked: \n <color=green>Uzi Damage Increased By - 100%</color>"),
        new(150, 7, "Unlocked: \n <color=green>Assault Rifle Damage Increased By - 100%</color>"),
        new(175, 7, "Unlocked: \n <color=green>Player Health Increased By - 40%</color>"),
        new(250, 7, "Unlocked: \n <color=green>Every Gun Ammo Capacity Increased By - 300%</color>"),
        new(380, 7, "Unlocked: \n <color=green>Pistol Reload Speed Decreased By - 75%</color>"),
        new(420, 7, "Unlocked: \n <color=green>Pistol Damage Increased By - 40%</color>"),
        new(500, 9, null),
    ];

    public const string MissionText = "Mission\n <color=green><color=purple>Kill:</color> 30 Zombies\n<color=purple>Kill:</color> 25 Devils</color>";
    public const float MissionSeconds = 10;
    /// <summary>The map level that announces unlocks, and the one that shows the mission instead.</summary>
    public const int ScoreMap = 1, MissionMap = 2;
    /// <summary><see cref="texttoshow"/> once the list is done.</summary>
    public const int Done = 19;

    // The waits are shared: hundreds of routines wait at once, and a wait is only read.
    private static readonly WaitSeconds[] EntryWaits = Entries.Select(e => Wait.Seconds(e.Seconds)).ToArray();
    private static readonly WaitSeconds MissionWait = Wait.Seconds(MissionSeconds);

    protected override void OnStep() => StartRoutine(DeleteText());

    /// <summary>Shows what is due, waits its time, clears it and moves on; see the class summary.</summary>
    public IEnumerator DeleteText()
    {
        var label = this.Required(missionTxt, nameof(missionTxt));
        int level = Need(Names.Spawners).Need<Difficulty>().level;
        if (level == ScoreMap)
        {
            score = Need(Names.DropRateScores).Need<Scores>().score;
            int k = Due(1);
            while (k != 0)
            {
                Show(label, k);
                yield return EntryWaits[k - 1];
                // A copy started in the very step an entry ended wakes in the same frame as the copy that
                // ended the next one, a whole entry behind: it would put the list back by one. The copies
                // ahead of it have made its advance already, so it leaves the state as it is.
                if (texttoshow > k + 1) yield break;
                label.text = "";
                texttoshow = k + 1;
                k = k < Entries.Length ? Due(k + 1) : 0;
            }
        }
        if (level == MissionMap && score == 0 && texttoshow == 1)
        {
            label.text = MissionText;
            yield return MissionWait;
            label.text = "";
            texttoshow = 2;
        }
    }

    /// <summary>The first entry from <paramref name="from"/> on that is due, or 0.</summary>
    private int Due(int from)
    {
        // Only the entry numbered texttoshow can be due; the walk is a single test.
        int k = texttoshow;
        return k >= from && k <= Entries.Length && score >= Entries[k - 1].Score ? k : 0;
    }

    private static void Show(Label label, int k)
    {
        if (Entries[k - 1].Text is { } text) label.text = text;
    }
}
