using System.Collections;
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Player;

/// <summary>
/// The pig: steering by the movement stick, the ground check, the money display, health and hits,
/// the pickups it reacts to itself, its start position and its death.
/// </summary>
public class JoystickPlayerExample : Component, IContactListener, ITriggerListener
{
    public bool grounded;
    public Vector3 colliderOffset;
    public float groundLenght = 0.6f;
    public float gravity = 1;
    public LayerMask groundLayer;
    public Animator? anim;
    public SceneObject? deatheffect;
    public int money;
    public Label? moneytxt;
    public RigidBody? rb;
    public Vector3 PreviousFramePosition;
    public Joystick? joystick;
    public Vector3 moveVelocity;
    public SpawnEnemy? spawner;
    public float speed1 = 65;
    public int maxHealth = 100;
    public int currentHealth;
    public int bloodobjcount;
    public int level;
    public Health? healthBar;
    public Building.building? building;
    public SoundSource? audioData;
    public SoundSource? hitsound;
    public SoundSource? audioData2;
    public float timetodie = 2;
    public SceneObject? MenuPanel;
    public SceneObject? hiteffectplayer;
    public float SavedTime = 2;
    public Services.admanager? adglue;

    /// <summary>Blood splats beyond this many are removed, one per step.</summary>
    public const int BloodLimit = 15;
    public static readonly Vector3 FallbackPosition = new(-130, 0, 180);
    public const int FatZombieDamage = 25;
    /// <summary>What a fat zombie's touch takes; the run's difficulty sets it.</summary>
    public int fatTouchDamage = FatZombieDamage;

    [NotCopied] private readonly int[] _damageBySource = new int[5];
    // What the death sequence stopped, kept so that a potion taken while dying can give it back.
    [NotCopied] private bool _dying;
    [NotCopied] private float _speedBeforeDeath, _timeToDieBefore, _stoppedAgentSpeed;
    [NotCopied] private bool _spawnerHeldBefore;
    [NotCopied] private PathAgent? _stoppedAgent;
    [NotCopied] private readonly List<SoundSource> _sounds = new();
    [NotCopied] private readonly List<MeshRenderer> _renderers = new();
    [NotCopied] private SceneObject? _splatGoing;
    // Devil hits' slow-downs in flight: the halvings that stand, the speed they left, and a round that a
    // speed written by someone else ends, so a routine of an ended round gives nothing back.
    [NotCopied] private int _slows, _slowRound;
    [NotCopied] private float _slowedTo;

    protected override void OnStarted()
    {
        currentHealth = maxHealth;
        this.Required(healthBar, nameof(healthBar)).SetMaxHealth(maxHealth);
        Time.Scale = 1;
        ApplyJoystickColour();
        StartRoutine(PlacePig());
        if (currentHealth <= 0) this.Required(adglue, nameof(adglue)).RequestRewardedAd();
    }

    protected override void OnFrame()
    {
        grounded = GroundRay(Transform.Position + colliderOffset) || GroundRay(Transform.Position - colliderOffset);
    }

    protected override void OnStep()
    {
        MovementStep();
        BloodLimitStep();
        if (currentHealth <= 0) DeathStep();
        else
        {
            _killingBlow = null;
            if (_dying) Revive();
        }
    }

    /// <summary>
    /// A potion taken while dying saves the pig: what the death sequence stopped (the pig's speed, the
    /// spawner, the enemy it held, the countdown) is given back. Left stopped, the pig stood still with no
    /// wave to come, and the run went on frozen for good.
    /// </summary>
    private void Revive()
    {
        _dying = false;
        if (speed1 == 0) speed1 = _speedBeforeDeath;
        timetodie = _timeToDieBefore;
        if (spawner is not null) spawner.max3 = _spawnerHeldBefore;
        if (_stoppedAgent is { } agent && !Refs.IsGone(agent) && agent.maxSpeed == 0) agent.maxSpeed = _stoppedAgentSpeed;
        _stoppedAgent = null;
    }

    /// <summary>Damage taken so far by where it came from, for the run's summary.</summary>
    public int DamageFrom(HitSource source) => _damageBySource[(int)source];

    /// <summary>The last hit taken (for the damage marker and the run's summary); null before the first.</summary>
    public PigHit? LastHit => _lastHit;
    [NotCopied] private PigHit? _lastHit;

    /// <summary>Each hit with its source, as it lands (the death recap keeps them).</summary>
    [field: NotCopied] public event Action<PigHit>? Hurt;

    /// <summary>
    /// The hit that took the pig's health to nothing, while it is down; null while it stands. The enemies
    /// go on biting and shooting through the death sequence, so the last hit is often not the one that killed.
    /// </summary>
    public PigHit? KillingBlow => currentHealth <= 0 ? _killingBlow : null;
    [NotCopied] private PigHit? _killingBlow;

    /// <summary>The same hit, tallied by where it came from, remembering the point it came from.</summary>
    public void TakeDamage(int damage, HitSource source, Vector3 from)
    {
        _damageBySource[(int)source] += damage;
        _lastHit = new PigHit(source, damage, from, Time.Now);
        Hurt?.Invoke(_lastHit.Value);
        Lose(damage, _lastHit.Value);
    }

    public void TakeDamage(int damage) => Lose(damage, new PigHit(HitSource.Other, damage, Transform.Position, Time.Now));

    private void Lose(int damage, PigHit hit)
    {
        bool standing = currentHealth > 0;
        currentHealth -= damage;
        if (standing && currentHealth <= 0) _killingBlow = hit;
        this.Required(healthBar, nameof(healthBar)).SetHealth(currentHealth);
    }

    public void destroyblood() => Destroy(NeedWithTag(Tags.Blood));

    // ---- movement ----

    private void MovementStep()
    {
        money = Game.Prefs.GetInt(PrefKeys.Money);
        this.Required(moneytxt, nameof(moneytxt)).SetNumber(money);

        _sounds.Clear();
        Object.GetAll(_sounds);
        if (_sounds.Count < 2) throw new MissingContentException($"not found: two sound sources on {Object}");
        audioData = _sounds[0];
        audioData2 = _sounds[1];

        var holder = Need(Names.PlayerScaleHelp);
        if (holder.ChildCount == 0) throw new MissingContentException($"not found: model below {holder}");
        anim = holder.Child(0).Need<Animator>();

        if (!anim.GetBool(AnimParams.CanRun))
        {
            int mapLevel = MapDifficulty().level;
            (mapLevel is 2 or 3 ? audioData2 : audioData).Play();
        }

        var stick = this.Required(joystick, nameof(joystick));
        var d = new Vector3(-stick.Vertical, 0, stick.Horizontal);
        bool moving = !MathX.IsZero(d);
        if (moving)
        {
            anim.SetBool(AnimParams.CanRun, true);
            if (!BuildFlag()) Transform.LookAlong(d);
        }
        else anim.SetBool(AnimParams.CanRun, false);

        moveVelocity = moving ? Vector3.Normalize(d) * speed1 : Vector3.Zero;

        var body = this.Required(rb, nameof(rb));
        if (!grounded) body.AddImpulse(new Vector3(0, -gravity, 0));
        body.MovePosition(body.position + moveVelocity * Time.Delta);
        if (moving) body.velocity = Vector3.Zero;
        // Standing still, the pig keeps no sideways speed of its own: the crowd's contacts left it sliding,
        // and a press of zombies carried it hundreds of units with no key held. They may block it, not carry it.
        else body.velocity = new Vector3(0, body.velocity.Y, 0);
    }

    private bool GroundRay(Vector3 origin) =>
        Physics.Raycast(Game, origin, new Vector3(0, -1, 0), groundLenght, groundLayer);

    private void ApplyJoystickColour()
    {
        var map = MapDifficulty();
        if (map.level != 3 || map.joystickcolorlevel != 5) return;
        foreach (var name in JoystickImages)
            Need(name).Need<Image>().color = Color.Grey;
    }

    private static readonly string[] JoystickImages = [Names.Background1, Names.Background2, Names.Handle1, Names.Handle2];

    private Difficulty MapDifficulty() => Need(Names.Spawners).Need<Difficulty>();

    /// <summary>
    /// Where the safety net puts the pig back: <see cref="FallbackPosition"/> on the farmyard; on the mission
    /// yard, which lies elsewhere and lower, its start (map 1's spot has no ground under it there, and a pig
    /// put back there fell onto the net again and again while the wave waited for good).
    /// </summary>
    public Vector3 RespawnPosition() =>
        Find(Names.Spawners)?.Get<Difficulty>() is { level: StartPositions.MissionMapLevel } && StartPositions.ByDifficultyLevel(StartPositions.MissionMapLevel) is { } start
            ? start
            : FallbackPosition;

    /// <summary>Build mode keeps the pig's facing: the aim stick turns it instead.</summary>
    private bool BuildFlag() => this.Required(building, nameof(building)).build;

    private IEnumerator PlacePig()
    {
        yield return Wait.Seconds(StartPositions.Delay);
        if (StartPositions.ByPlayerLevel(level) is not { } at) yield break;
        NeedWithTag(Tags.Character).Transform.LocalPosition = at;
        // On the second map the shotgun slot's component is switched on; a slot that waited switched off
        // runs its equip action when it first starts.
        if (level == 2) Need(Names.SlotShotgun).Need<Weapons.Uzi>().Enabled = true;
    }

    // ---- hits and pickups ----

    public void OnContactBegin(Contact contact)
    {
        hitsound = Need(Names.Pig).Need<SoundSource>();
        if (contact.Tag == Tags.Enemy && contact.Name.Contains(Names.FatZombie, StringComparison.Ordinal))
        {
            TakeDamage(fatTouchDamage, HitSource.FatTouch, contact.Other.Transform.Position);
            hitsound.Play();
        }
        if (contact.Layer == Layers.Respawn)
            Transform.LocalPosition = RespawnPosition();
        if (contact.Tag == Tags.DevilAttack)
        {
            hitsound.Play();
            PaintSkin(Color.Red);
            StartRoutine(SlowDown());
            Instantiate(this.Required(hiteffectplayer, nameof(hiteffectplayer)), Transform.Position, Quaternion.Identity);
        }
    }

    public void OnContactStay(Contact contact)
    {
        SavedTime -= Time.Delta;
        if (SavedTime <= 0 && contact.Tag == Tags.Enemy)
        {
            Instantiate(this.Required(hiteffectplayer, nameof(hiteffectplayer)), Transform.Position, Quaternion.Identity);
            PaintSkin(Color.Red);
        }
        if (SavedTime <= 0) SavedTime = 2;
        else if (SavedTime <= 1.8f) PaintSkin(Color.White);
    }

    public void OnTriggerBegin(Collider other)
    {
        // The build preview rides on the pig's body, so its overlaps reach the pig too; a pickup answers
        // only the pig's own touch, and so does the pig.
        if (Game.TriggerSelf is { } self && self.Object != Object) return;
        var o = other.Object;
        if (o.Tag == Tags.Potion)
        {
            Need(Names.PotionClone).Need<SoundSource>().Play();
            this.Required(healthBar, nameof(healthBar)).SetHealth(maxHealth);
            currentHealth = maxHealth;
        }
        if (o.Tag == Tags.Spike || o.Tag == Tags.MainMenu)
            Need(Names.Pickup).Need<SoundSource>().Play();
        if (o.Name == Names.MoneyboxClone)
            Need(Names.Moneybox).Need<SoundSource>().Play();
    }

    /// <summary>
    /// Each devil hit halves the speed for a second; overlapping hits stack and unwind. A speed someone else
    /// wrote meanwhile (the ladder's 75, the death stop) ends the slow-downs in flight: each doubling only
    /// gives back a halving that still stands. Doubled anyway, the ladder's 75 became 150, 300 or 600 once
    /// the score fell below its rung, fast enough to carry the pig through a fence board into a corner no
    /// enemy could reach, and the wave never ended.
    /// </summary>
    private IEnumerator SlowDown()
    {
        SlowsStand();
        speed1 *= 0.5f;
        _slows++;
        _slowedTo = speed1;
        int round = _slowRound;
        yield return Wait.Seconds(1);
        if (SlowsStand() && round == _slowRound)
        {
            speed1 *= 2;
            _slows--;
            _slowedTo = speed1;
        }
        PaintSkin(Color.White);
    }

    /// <summary>Whether halvings still stand; when the speed was written since the last one, they are over.</summary>
    private bool SlowsStand()
    {
        if (_slows > 0 && speed1 != _slowedTo)
        {
            _slows = 0;
            _slowRound++;
        }
        return _slows > 0;
    }

    /// <summary>The speed without the halvings that still stand.</summary>
    private float UnslowedSpeed() => SlowsStand() ? speed1 * MathF.Pow(2, _slows) : speed1;

    private void PaintSkin(Color colour)
    {
        _renderers.Clear();
        NeedWithTag(Tags.Playerskin).GetAllInChildren(_renderers);
        foreach (var r in _renderers) r.color = colour;
    }

    // ---- blood and death ----

    private void BloodLimitStep()
    {
        if (bloodobjcount < BloodLimit) return;
        var splat = FindWithTag(Tags.Blood);
        if (splat is null)
        {
            // Nothing left to remove: the counter is out of step with the field, and stuck above the
            // limit it would remove every new splat at once.
            Game.Log.Once(LogLevel.Warning, "blood-count:" + Object.Id, $"{Object}: blood counter at {bloodobjcount} with no splat left; counting again from 0");
            bloodobjcount = 0;
            return;
        }
        // The splat removed by an earlier step of this frame is still found until the frame ends;
        // it has been counted already.
        if (splat == _splatGoing) return;
        _splatGoing = splat;
        Destroy(splat);
        bloodobjcount--;
    }

    private void DeathStep()
    {
        if (!_dying)
        {
            _dying = true;
            // A slowed pig that is saved runs at its full speed again: its slow-downs end with the stop.
            _speedBeforeDeath = UnslowedSpeed();
            _timeToDieBefore = timetodie;
            _spawnerHeldBefore = Find(Names.Spawners)?.Get<SpawnEnemy>()?.max3 ?? false;
            _stoppedAgent = FindWithTag(Tags.Enemy)?.Get<PathAgent>();
            _stoppedAgentSpeed = _stoppedAgent?.maxSpeed ?? 0;
        }
        Need(Names.DropRateScores).Need<Scores>().SaveScoreToLeaderboard();
        var effect = Instantiate(this.Required(deatheffect, nameof(deatheffect)), Transform.Position, Quaternion.Identity);
        Destroy(effect, 2);
        spawner = Need(Names.Spawners).Need<SpawnEnemy>();
        spawner.max3 = true;
        speed1 = 0;
        timetodie -= Time.Delta;
        if (FindWithTag(Tags.Enemy) is { } enemy) enemy.Need<PathAgent>().maxSpeed = 0;
        if (timetodie <= 0)
        {
            Time.Scale = 0;
            this.Required(MenuPanel, nameof(MenuPanel)).SetActive(true);
        }
    }
}
