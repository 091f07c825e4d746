using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Progression;

/// <summary>
/// The run score: shown, decayed while a wave is coming in, climbing the unlock ladder, saved every
/// physics step, and submitted to the leaderboard when the pig dies.
/// </summary>
public class Scores : Component
{
    public int score;
    public Label? text;
    public float time = 2.5f;
    public SceneObject? pistol;
    public SceneObject? doublebarrel;
    public SceneObject? uzigun;
    public SceneObject? assaultrifle;
    public SceneObject? smg;

    /// <summary>Seconds without a kill that cost one point.</summary>
    public const float DecaySeconds = 2.5f;

    [NotCopied] private ILeaderboard? _board;

    protected override void OnStarted()
    {
        _board = Game.NeedService<ILeaderboard>();
        _board.InitializeComplete += TallyhubInitializeComplete;
        _board.Initialize(cloudSave: false, autoSignIn: true, autoLoadCloudData: true);
    }

    protected override void OnDestroyed()
    {
        if (_board is not null) _board.InitializeComplete -= TallyhubInitializeComplete;
    }

    public void TallyhubInitializeComplete()
    {
        if (_board is not null) _board.InitializeComplete -= TallyhubInitializeComplete;
        Game.Log.Warn("Initialized");
    }

    public void SaveScoreToLeaderboard() =>
        Game.NeedService<ILeaderboard>().Submit(Game.Prefs.GetInt(PrefKeys.Score));

    protected override void OnStep()
    {
        var label = this.Required(text, nameof(text));
        label.SetNumber(score);
        Timer();
        if (score == 0) label.color = Color.White;
        if (score == 15) label.color = Color.Yellow;
        ApplyLadder(label);
        Game.CheckedPrefs.SetInt(PrefKeys.Score, score);
    }

    /// <summary>One point lost per <see cref="DecaySeconds"/> without a kill, held while the spawner is halted.</summary>
    public void Timer()
    {
        time -= Time.Delta;
        if (time <= 0)
        {
            score--;
            time = DecaySeconds;
        }
        if (score <= 0) score = 0;
        if (Need(Names.Spawners).Need<SpawnEnemy>().max3) time = DecaySeconds;
    }

    /// <summary>One rung of the unlock ladder: what the run score must reach, and what it sets then.</summary>
    private readonly record struct Rung(int Score, Action<Scores, Label> Apply);

    /// <summary>
    /// The unlock ladder. Each rung runs only when every rung above it passed, and rewrites its values
    /// at every step, so the pistol follows the score both ways while everything else stays once reached.
    /// </summary>
    private static readonly Rung[] Ladder =
    [
        new(8, static (s, _) => { var p = s.Gun(s.pistol, nameof(pistol)); p.delayInSeconds = 0.45f; p.damage = 13; }),
        new(25, static (s, label) => { label.color = Color.Green; s.Slot(Names.SlotShotgun).can = true; }),
        new(40, static (s, _) => s.Slot(Names.SlotUzi).can = true),
        new(50, static (s, _) => s.Need(Names.SlotWalls).Need<Building.wall>().can = true),
        new(60, static (s, label) => { label.color = Color.Magenta; s.Slot(Names.SlotSmg).can = true; }),
        new(70, static (s, _) => s.Pig().speed1 = 75),
        new(90, static (s, _) =>
        {
            s.Slot(Names.SlotAssaultRifle).can = true;
            s.Need(Names.DropRate).Need<DropRate>().canspawnallguns = true;
        }),
        new(100, static (s, _) => s.Gun(s.pistol, nameof(pistol)).damage = 16),
        new(115, static (s, label) =>
        {
            s.Gun(s.doublebarrel, nameof(doublebarrel)).delayInSeconds = 0.45f;
            if (s.score == 120) label.color = Color.Red;
        }),
        new(130, static (s, _) => s.Gun(s.smg, nameof(smg)).damage = 20),
        new(140, static (s, _) => s.Gun(s.uzigun, nameof(uzigun)).damage = 15),
        new(150, static (s, _) => s.Gun(s.assaultrifle, nameof(assaultrifle)).damage = 24),
        new(175, static (s, _) =>
        {
            s.Pig().maxHealth = 200;
            s.Need(Names.HealthBarChar).Need<Slider>().maxValue = 200;
        }),
        new(250, static (s, _) =>
        {
            s.Gun(s.smg, nameof(smg)).addAmmo = 180;
            s.Gun(s.uzigun, nameof(uzigun)).addAmmo = 180;
            s.Gun(s.assaultrifle, nameof(assaultrifle)).addAmmo = 90;
            s.Gun(s.doublebarrel, nameof(doublebarrel)).addAmmo = 60;
        }),
        new(380, static (s, _) => s.Gun(s.pistol, nameof(pistol)).delayInSeconds = 0.25f),
        new(420, static (s, _) => s.Gun(s.pistol, nameof(pistol)).damage = 18),
    ];

    private void ApplyLadder(Label label)
    {
        foreach (var rung in Ladder)
        {
            if (score < rung.Score) return;
            rung.Apply(this, label);
        }
    }

    private Uzi Slot(string name) => Need(name).Need<Uzi>();

    private JoystickPlayerExample Pig() => NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();

    private GunProperties Gun(SceneObject? gunObject, string field) =>
        this.Required(gunObject, field).Need<GunProperties>();
}
