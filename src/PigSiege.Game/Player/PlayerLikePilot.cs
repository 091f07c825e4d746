using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Player;

/// <summary>How well an autopilot plays: a first-time player, someone who has played a few runs, or the expert bot.</summary>
public enum BotSkill { Novice, Casual, Expert }

/// <summary>The handicaps of a player-like autopilot.</summary>
public sealed record BotStyle
{
    /// <summary>What it sees is this old: enemies, and its own pig too.</summary>
    public required float ReactionSeconds { get; init; }
    /// <summary>The aim misses by up to this many degrees either way, drawn afresh at each decision.</summary>
    public required float AimErrorDegrees { get; init; }
    /// <summary>Sticks are set this often and held in between.</summary>
    public required float DecisionSeconds { get; init; }
    /// <summary>Enemies this close make it move away; further ones it only shoots at.</summary>
    public required float FleeRadius { get; init; }
    /// <summary>Keeps moving away from the crowd as a whole, and back towards the middle, rather than only from what touches it.</summary>
    public required bool Kites { get; init; }
    /// <summary>Walks to drops and money boxes when nothing is near them.</summary>
    public required bool TakesPickups { get; init; }
    /// <summary>Presses CALL NEXT WAVE after seeing no enemy for this many seconds once a wave's spawning is over; null never does.</summary>
    public float? CallsNextWaveAfter { get; init; }

    public static readonly BotStyle Novice = new()
    {
        ReactionSeconds = 0.4f,
        AimErrorDegrees = 12f,
        DecisionSeconds = 0.4f,
        FleeRadius = 30f,
        Kites = false,
        TakesPickups = false,
    };

    public static readonly BotStyle Casual = new()
    {
        ReactionSeconds = 0.25f,
        AimErrorDegrees = 8f,
        DecisionSeconds = 0.3f,
        FleeRadius = 75f,
        Kites = true,
        TakesPickups = true,
        CallsNextWaveAfter = 4f,
    };

    public static BotStyle? Of(BotSkill skill) => skill switch
    {
        BotSkill.Novice => Novice,
        BotSkill.Casual => Casual,
        _ => null,
    };
}

/// <summary>
/// An autopilot that plays as a person does, through the same sticks and slot keys: it sees only what is
/// on the screen, and sees it late (its own pig as well), decides a few times a second and holds the sticks
/// in between, aims with an error, builds no walls, and changes gun when the one in hand runs dry or a new
/// one is unlocked. The novice stands and shoots, stepping away only from what is close; the casual player
/// kites the crowd and fetches drops. Its aim errors come from numbers of its own, seeded by the game's seed:
/// drawn from the game's, they would shift everything the game draws later, and a replay (which has only the
/// sticks and keys) would part from the run; so a seed repeats, and so does its replay.
/// </summary>
public sealed class PlayerLikePilot(BotStyle style)
{
    public BotStyle Style { get; } = style;

    private readonly struct Seen(double time, Vector3 pig, Vector3[] enemies)
    {
        public double Time { get; } = time;
        public Vector3 Pig { get; } = pig;
        public Vector3[] Enemies { get; } = enemies;
    }

    private readonly List<Seen> _sight = new();
    private readonly List<SceneObject> _enemies = new();
    private readonly List<Vector3> _visible = new();
    private readonly List<SlotKeys> _slotKeys = new();
    private readonly PickupSearch _pickups = new();
    private readonly HashSet<int> _knownUnlocked = new();
    private double _nextDecision;
    private Vector3 _move, _aim;
    private Vector3? _centre;
    private Key _heldKey;
    private double _lastSeenEnemy;
    private RandomSource? _thumb;
    private RandomSource Thumb(Game game) => _thumb ??= new RandomSource(unchecked(game.Options.Seed ^ 0x6e6f7669));

    public static Action<Game> Create(BotSkill skill) =>
        BotStyle.Of(skill) is { } style ? new PlayerLikePilot(style).Drive : Autopilot.Create();

    public void Drive(Game game)
    {
        var input = Input.Of(game);
        input.SetGamepadConnected(true);
        if (_heldKey != Key.None) { input.SetKey(_heldKey, false); _heldKey = Key.None; }
        var pig = game.FindWithTag(Tags.Character);
        if (pig is null || pig.Get<JoystickPlayerExample>() is not { currentHealth: > 0 } || game.Time.Scale == 0)
        {
            input.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
            input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
            return;
        }
        double now = game.Time.Now;
        var at = pig.Transform.Position;
        if (now > 0.5) _centre ??= at;
        Look(game, now, at);
        if (now >= _nextDecision)
        {
            _nextDecision = now + Style.DecisionSeconds;
            Decide(game, pig, at);
            ChooseGun(game, input);
        }
        input.SetGamepadStick(GamepadStick.Left, Autopilot.ToStick(_move));
        input.SetGamepadStick(GamepadStick.Right, Autopilot.ToStick(_aim));
    }

    /// <summary>Remembers what the screen shows this frame, to be acted on once the reaction time has passed.</summary>
    private void Look(Game game, double now, Vector3 pig)
    {
        _enemies.Clear();
        game.FindAllWithTag(Tags.Enemy, _enemies);
        game.FindAllWithTag(Tags.Devil, _enemies);
        var camera = Camera.Main(game);
        _visible.Clear();
        foreach (var e in _enemies)
        {
            var p = e.Transform.Position;
            if (camera is null || camera.IsVisible(p)) _visible.Add(p);
        }
        _sight.Add(new Seen(now, pig, _visible.ToArray()));
    }

    /// <summary>The newest sight at least the reaction time old; null before the first.</summary>
    private Seen? Perceived(double now)
    {
        double due = now - Style.ReactionSeconds + 1e-9;
        int newest = -1;
        for (int i = 0; i < _sight.Count && _sight[i].Time <= due; i++) newest = i;
        if (newest < 0) return null;
        // Older ones are done with; the one acted on stays, so a gap in decisions does not lose sight.
        _sight.RemoveRange(0, newest);
        return _sight[0];
    }

    private void Decide(Game game, SceneObject pig, Vector3 actual)
    {
        var seen = Perceived(game.Time.Now);
        if (seen is not { } s) { _move = Vector3.Zero; _aim = Vector3.Zero; return; }
        if (s.Enemies.Length > 0) _lastSeenEnemy = game.Time.Now;
        else if (Style.CallsNextWaveAfter is { } wait && game.Time.Now - _lastSeenEnemy > wait && _heldKey == Key.None &&
            game.Find(Names.Spawners)?.Get<Enemies.SpawnEnemy>() is { nextWave: true })
        {
            // Nothing left in sight and the wave all out: rather than hunt the last ones, bring the next wave on.
            _heldKey = Enemies.CallNextWave.CallKey;
            Input.Of(game).SetKey(_heldKey, true);
            _lastSeenEnemy = game.Time.Now;
        }
        var at = s.Pig;
        Vector3? nearest = null;
        float nearestDist = float.MaxValue;
        var flee = Vector3.Zero;
        foreach (var e in s.Enemies)
        {
            var d = Flat(at - e);
            float dist = d.Length();
            if (dist < nearestDist) { nearestDist = dist; nearest = e; }
            if (dist < Style.FleeRadius && dist > 1e-3f) flee += d / (dist * dist);
        }

        var move = Vector3.Zero;
        if (flee.LengthSquared() > 1e-10f) move = Vector3.Normalize(flee);
        if (Style.Kites && _centre is { } c)
        {
            var home = Flat(c - at);
            // The further from the middle, the harder it heads back, so the crowd does not herd it into a corner.
            if (move != Vector3.Zero) move += home * (home.Length() / 6000f);
            else if (home.Length() > 40f) move = Vector3.Normalize(home) * 0.6f;
        }
        if (Style.TakesPickups && nearestDist > 55f && Pickup(game, actual, s.Enemies) is { } drop) move = Flat(drop - actual);
        _move = Steer(game, actual, move);

        if (nearest is { } target)
        {
            var aim = Flat(target - at);
            float error = (Thumb(game).Value() * 2f - 1f) * Style.AimErrorDegrees * MathF.PI / 180f;
            float angle = MathF.Atan2(aim.X, aim.Z) + error;
            _aim = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        }
        else _aim = Vector3.Zero;
    }

    /// <summary>The nearest pickup within reach with no seen enemy near it; null when none.</summary>
    private Vector3? Pickup(Game game, Vector3 at, Vector3[] enemies)
    {
        var controller = game.FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>();
        bool hurt = controller is not null && controller.currentHealth < controller.maxHealth;
        return _pickups.Nearest(game, at, 120f, enemies, 50f, wallPickups: false, hurt);
    }

    /// <summary>A person sees the fence and the bales: a way that is blocked a few strides ahead turns to the nearest open one.</summary>
    private static Vector3 Steer(Game game, Vector3 at, Vector3 move)
    {
        if (move.LengthSquared() < 1e-8f || Navigation.Of(game).Graph is not { } graph) return move;
        var dir = Vector3.Normalize(Flat(move));
        for (int step = 0; step <= 6; step++)
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                if (step == 0 && sign < 0) continue;
                float angle = sign * step * 25f * MathF.PI / 180f;
                var d = new Vector3(dir.X * MathF.Cos(angle) - dir.Z * MathF.Sin(angle), 0, dir.X * MathF.Sin(angle) + dir.Z * MathF.Cos(angle));
                if (Autopilot.OpenAhead(graph, at, d, 20f)) return d;
            }
        // Pressed into a corner, every way starts in the walls' margin and none looks open: step off the wall
        // first, as a person would. Pushing on into the corner held a cornered novice there for minutes.
        if (graph.IndexAt(at) is var here && (here < 0 || !graph.IsWalkable(here)) && graph.TryFindNearestWalkable(at, 2, out var open) && Flat(graph.CellCenter(open) - at) is var off && off.LengthSquared() > 1e-6f)
            return Vector3.Normalize(off);
        return move;
    }

    /// <summary>
    /// The slot key of a gun newly unlocked (people try the new gun), or, when the gun in hand is dry, of the
    /// last unlocked one in the row that has ammunition.
    /// </summary>
    private void ChooseGun(Game game, Input input)
    {
        _slotKeys.Clear();
        if (game.FindAll(_slotKeys) == 0) return;
        var keys = _slotKeys[0];
        var held = game.FindWithTag(Tags.Gun);
        int pick = -1;
        for (int i = 0; i < keys.slots.Length && i < 9; i++)
            if (keys.slots[i] is { can: true, Gun: { } g } && _knownUnlocked.Add(i) && i > 0 && g.Get<GunProperties>() is { ammo: > 0 }) pick = i;
        if (pick < 0 && held?.Get<GunProperties>() is { ammo: <= 0 })
            for (int i = 0; i < keys.slots.Length && i < 9; i++)
                if (keys.slots[i] is { can: true, Gun: { } g } && g.Get<GunProperties>() is { ammo: > 0 }) pick = i;
        if (pick < 0 || keys.slots[pick]!.Gun == held) return;
        _heldKey = Key.Digit1 + pick;
        input.SetKey(_heldKey, true);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
