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
    public const string ScoreKey = "score";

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
        Game.NeedService<ILeaderboard>().Submit(Game.Prefs.GetInt(ScoreKey));

    protected override void OnStep()
    {
        var label = this.Required(text, nameof(text));
        label.SetNumber(score);
        Timer();
        if (score == 0) label.color = Color.White;
        if (score == 15) label.color = Color.Yellow;
        ApplyLadder(label);
        Game.CheckedPrefs.SetInt(ScoreKey, score);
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

    /// <summary>
    /// Each row runs only when every row above it passed, and rewrites its values at every step, so
    /// the pistol follows the score both ways while everything else stays once reached.
    /// </summary>
    private void ApplyLadder(Label label)
    {
        if (score < 8) return;
        var p = Props(pistol, nameof(pistol));
        p.delayInSeconds = 0.45f;
        p.damage = 13;

        if (score < 25) return;
        label.color = Color.Green;
        Slot(Names.SlotShotgun).can = true;

        if (score < 40) return;
        Slot(Names.SlotUzi).can = true;

        if (score < 50) return;
        // Walls become buildable here once the walls slot exists.

        if (score < 60) return;
        label.color = Color.Magenta;
        Slot(Names.SlotSmg).can = true;

        if (score < 70) return;
        NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().speed1 = 75;

        if (score < 90) return;
        Slot(Names.SlotAssaultRifle).can = true;
        Need(Names.DropRate).Need<DropRate>().canspawnallguns = true;

        if (score < 100) return;
        Props(pistol, nameof(pistol)).damage = 16;

        if (score < 115) return;
        Props(doublebarrel, nameof(doublebarrel)).delayInSeconds = 0.45f;
        if (score == 120) label.color = Color.Red;

        if (score < 130) return;
        Props(smg, nameof(smg)).damage = 20;

        if (score < 140) return;
        Props(uzigun, nameof(uzigun)).damage = 15;

        if (score < 150) return;
        Props(assaultrifle, nameof(assaultrifle)).damage = 24;

        if (score < 175) return;
        NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().maxHealth = 200;
        Need(Names.HealthBarChar).Need<Slider>().maxValue = 200;

        if (score < 250) return;
        Props(smg, nameof(smg)).addAmmo = 180;
        Props(uzigun, nameof(uzigun)).addAmmo = 180;
        Props(assaultrifle, nameof(assaultrifle)).addAmmo = 90;
        Props(doublebarrel, nameof(doublebarrel)).addAmmo = 60;

        if (score < 380) return;
        Props(pistol, nameof(pistol)).delayInSeconds = 0.25f;

        if (score < 420) return;
        Props(pistol, nameof(pistol)).damage = 18;
    }

    private Uzi Slot(string name) => Need(name).Need<Uzi>();

    private GunProperties Props(SceneObject? gunObject, string field) =>
        this.Required(gunObject, field).Need<GunProperties>();
}
