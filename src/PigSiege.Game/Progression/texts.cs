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
/// <see cref="DeleteText"/> copy runs at every physics step; the copies share the fields and together
/// walk the list (see <see cref="OnStep"/> for why only one of them ever sleeps).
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

    /// <summary>The entry (or the mission text) a copy is waiting out, and that copy; 0 and null when none is.</summary>
    [NotCopied] private int _waitingOn;
    [NotCopied] private Routine? _waiter;
    private const int MissionEntry = -1;
    [NotCopied] private Scores? _scores;

    /// <summary>The run score's component, looked up again only once it is gone (a path lookup allocates).</summary>
    private Scores RunScore() =>
        _scores is { } s && !Refs.IsGone(s) ? s : _scores = Need(Names.DropRateScores).Need<Scores>();

    /// <summary>
    /// The first run of this step's copy of <see cref="DeleteText"/>: what is due is shown. A copy goes on
    /// to sleep only when no other copy is waiting out the same entry; one that would wait beside it
    /// would only repeat the same advance when it woke, leaving the label and the list as the first copy
    /// left them, and a copy with nothing due ends here. So at most one copy sleeps at a time, and a
    /// step that has nothing new to wait for starts nothing.
    /// </summary>
    protected override void OnStep()
    {
        var label = this.Required(missionTxt, nameof(missionTxt));
        int level = Need(Names.Spawners).Need<Difficulty>().level;
        if (level == ScoreMap)
        {
            score = RunScore().score;
            int k = Due(1);
            if (k != 0)
            {
                Show(label, k);
                if (!Waiting(k)) Sleep(k, DeleteText(label, k));
                return;
            }
        }
        if (level == MissionMap && score == 0 && texttoshow == 1)
        {
            label.text = MissionText;
            if (!Waiting(MissionEntry)) Sleep(MissionEntry, ClearMission(label));
        }
    }

    /// <summary>After entry <paramref name="k"/>'s seconds: clears it and shows the next entry that is due, on down the list.</summary>
    private IEnumerator DeleteText(Label label, int k)
    {
        while (k != 0)
        {
            yield return EntryWaits[k - 1];
            _waitingOn = 0;
            label.text = "";
            texttoshow = k + 1;
            k = k < Entries.Length ? Due(k + 1) : 0;
            if (k == 0) yield break;
            Show(label, k);
            _waitingOn = k;
        }
    }

    private IEnumerator ClearMission(Label label)
    {
        yield return MissionWait;
        _waitingOn = 0;
        label.text = "";
        texttoshow = 2;
    }

    /// <summary>Whether a copy that is still running is waiting out <paramref name="entry"/>.</summary>
    private bool Waiting(int entry) => _waitingOn == entry && _waiter is { IsDone: false };

    private void Sleep(int entry, IEnumerator copy)
    {
        _waitingOn = entry;
        _waiter = StartRoutine(copy);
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
