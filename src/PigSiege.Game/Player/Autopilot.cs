using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Engine.Paths;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Player;

/// <summary>
/// Plays the level through the same two sticks a player uses (fed as a gamepad would feed them) and
/// the slot keys: it keeps away from the nearest enemies, aims at the nearest one and fires with the
/// best unlocked gun that has ammunition, side-steps devils' lines of fire and their bullets, and goes
/// for drops and money boxes when no enemy is near them. It makes the long headless runs, and shows the
/// game playing itself in the window with --bot.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Enemies closer than this push the pig away.</summary>
    public float FleeRadius { get; set; } = 110f;
    /// <summary>How strongly the pig keeps to the middle of the map, against the pull of the fence.</summary>
    public float CentrePull { get; set; } = 0.0035f;
    /// <summary>A push weaker than this leaves the stick at rest (the pull home within about 3 units of it).</summary>
    public float RestBelow { get; set; } = 0.01f;
    /// <summary>Where the pig keeps to: its start, unless set.</summary>
    public Vector3? Centre { get; set; }

    /// <summary>A drop is fetched only while no enemy is this close to the pig or to the drop.</summary>
    public float SafeRadius { get; set; } = 70f;
    /// <summary>Drops further than this are left.</summary>
    public float PickupReach { get; set; } = 170f;
    /// <summary>Devil bullets due within this many seconds and passing this close are side-stepped.</summary>
    public float DodgeSeconds { get; set; } = 1.2f;
    public float DodgeMiss { get; set; } = 9f;

    private readonly List<SceneObject> _enemies = new();
    private readonly List<SceneObject> _devilShots = new();
    private readonly List<EnemyAI> _devils = new();
    private readonly PickupSearch _pickups = new();
    private readonly List<Vector3> _enemyPositions = new();
    private readonly List<SlotKeys> _slotKeys = new();
    private Key _heldKey;
    private float _strafe = 1f;
    private double _strafeUntil;
    private float _sidestep = 1f;
    private readonly StallWatch _stall = new();
    private Vector3 _escape;
    private double _escapeUntil;
    private Vector3 _aim;

    /// <summary>How far ahead the flight looks for blocked path cells, and how long an escape from a stall is held.</summary>
    public float LookAhead { get; set; } = 28f;
    public float EscapeSeconds { get; set; } = 0.7f;
    /// <summary>A thumb on a stick: the aim turns at most this fast (degrees per second) and wavers by up to this many degrees.</summary>
    public float AimTurnRate { get; set; } = 540f;
    public float AimWaver { get; set; } = 3f;
    /// <summary>Steps per unit the autopilot's thumb sets a stick in, as a pad's 8 bits would (a replay codes them small).</summary>
    public const int ThumbSteps = 128;
    /// <summary>How long the aim holds one waver before it drifts to another.</summary>
    public float WaverSeconds { get; set; } = 0.3f;
    private float _waver;
    private double _waverUntil;

    /// <summary>How many times the pig was found stalled (pushed but not getting there), each answered by an escape.</summary>
    public int Stalls { get; private set; }

    public static Action<Game> Create() => new Autopilot().Drive;

    // The autopilot's whims come from numbers of its own, as a player's would: drawn from the game's,
    // they would shift everything the game draws later, and a replay (which has only the sticks) would part.
    private RandomSource? _thumb;
    private RandomSource Thumb(Game game) => _thumb ??= new RandomSource(unchecked(game.Options.Seed ^ 0x70696721));

    public void Drive(Game game)
    {
        var input = Input.Of(game);
        input.SetGamepadConnected(true);
        var pig = game.FindWithTag(Tags.Character);
        // Stopped time is a panel up (paused, or the end panel): the sticks and buttons would steer its focus.
        if (pig is null || pig.Get<JoystickPlayerExample>() is not { currentHealth: > 0 } || game.Time.Scale == 0)
        {
            input.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
            input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
            input.SetGamepadButton(GamepadButton.North, false);
            input.SetGamepadButton(GamepadButton.East, false);
            return;
        }
        var at = pig.Transform.Position;
        if (game.Time.Now > 0.5) Centre ??= Home(game, at);
        _enemies.Clear();
        game.FindAllWithTag(Tags.Enemy, _enemies);
        game.FindAllWithTag(Tags.Devil, _enemies);

        SceneObject? nearest = null;
        float nearestDist = float.MaxValue;
        var flee = Vector3.Zero;
        foreach (var e in _enemies)
        {
            var d = Flat(at - e.Transform.Position);
            float dist = d.Length();
            if (dist < nearestDist) { nearestDist = dist; nearest = e; }
            if (dist < FleeRadius && dist > 1e-3f) flee += d / (dist * dist);
        }

        // The pull home grows with the distance, so the crowd cannot herd the pig into a corner.
        var home = Flat((Centre ?? at) - at);
        var move = flee * 60f + home * CentrePull * (1f + home.Length() / 60f);
        if (SafeDrop(game, pig, at, nearestDist) is { } drop) move = Vector3.Normalize(Flat(drop - at)) * 0.5f + flee * 20f;
        // Close in on the last few, near enough that a wall between does not hold the shots for long;
        // nearer still, the pig keeps its distance as usual, shooting along a steady line.
        else if (Straggler(game, nearest) is { } prey && Hunting(Flat(prey - at).Length())) move = Vector3.Normalize(Flat(prey - at));
        else _hunting = false;
        move += OutOfTheLineOfFire(game, at);
        move = LookAheadSteer(game, at, move);
        move = AvoidStalls(game, at, move, pig.Need<JoystickPlayerExample>().speed1);
        // The stick is pushed all the way or not at all, so a faint pull home would overshoot it every
        // frame and the pig would shake on its spot: near home, with nothing pressing, it stands.
        if (move.LengthSquared() < RestBelow * RestBelow) move = Vector3.Zero;
        ChooseGun(game, input);
        input.SetGamepadStick(GamepadStick.Left, Input.OnStickGrid(ToStick(move), ThumbSteps));
        var aim = nearest is null ? Vector3.Zero : ThumbAim(game, Flat(nearest.Transform.Position - at));
        aim = Walls.Drive(game, input, pig, at, _enemies, aim);
        input.SetGamepadStick(GamepadStick.Right, Input.OnStickGrid(ToStick(aim), ThumbSteps));
    }

    /// <summary>Once a wave has all come in, a few enemies far off are hunted down rather than waited for.</summary>
    public int StragglerCount { get; set; } = 4;
    /// <summary>How close the pig closes in on a straggler.</summary>
    public float HuntRange { get; set; } = 40f;

    /// <summary>How much further than <see cref="HuntRange"/> a straggler must be before the pig closes in again.</summary>
    public float HuntSlack { get; set; } = 12f;
    private bool _hunting;

    // Closing in stops at the hunt range and starts again only past it by the slack: with one threshold
    // for both, the flight pushed the pig out past it and the hunt pulled it back in, every other frame,
    // and the pig shook on the spot instead of keeping its distance.
    private bool Hunting(float distance)
    {
        _hunting = _hunting ? distance > HuntRange : distance > HuntRange + HuntSlack;
        return _hunting;
    }

    private Vector3? Straggler(Game game, SceneObject? nearest)
    {
        if (nearest is null || _enemies.Count > StragglerCount) return null;
        if (game.Find(Names.Spawners)?.Get<SpawnEnemy>() is not { nextWave: true }) return null;
        return nearest.Transform.Position;
    }

    /// <summary>Walls from the stock, put between the pig and the crowd when it presses in.</summary>
    public WallHabit Walls { get; } = new();

    /// <summary>How far from the turret, towards where the pig started, the pig keeps to.</summary>
    public float HomeFromTurret { get; set; } = 22f;

    /// <summary>Home is beside the turret when the map has one, so it helps; else where the pig started.</summary>
    private Vector3 Home(Game game, Vector3 start)
    {
        var turret = game.Find(Names.TurretGun);
        if (turret is null) return start;
        var t = turret.Transform.Position;
        var towardsStart = Flat(start - t);
        return towardsStart.LengthSquared() < 1 ? start : new Vector3(t.X, start.Y, t.Z) + Vector3.Normalize(towardsStart) * HomeFromTurret;
    }

    /// <summary>The nearest drop or money box worth having with no enemy near it or the pig; null when none.</summary>
    private Vector3? SafeDrop(Game game, SceneObject pig, Vector3 at, float nearestEnemy)
    {
        if (nearestEnemy < SafeRadius) return null;
        var controller = pig.Need<JoystickPlayerExample>();
        _enemyPositions.Clear();
        foreach (var e in _enemies) _enemyPositions.Add(e.Transform.Position);
        return _pickups.Nearest(game, at, PickupReach, _enemyPositions, SafeRadius, wallPickups: true, controller.currentHealth < controller.maxHealth);
    }

    /// <summary>
    /// Devils turn to face the pig, so their line of fire follows it: the pig keeps moving across the
    /// line of the nearest devil that sees it, and steps aside from bullets about to reach it.
    /// </summary>
    private Vector3 OutOfTheLineOfFire(Game game, Vector3 at)
    {
        var push = Vector3.Zero;
        _devils.Clear();
        game.FindAll(_devils);
        EnemyAI? closest = null;
        float closestDist = float.MaxValue;
        foreach (var d in _devils)
        {
            float dist = Flat(d.Transform.Position - at).Length();
            if (dist < d.RayLenght && dist < closestDist) { closest = d; closestDist = dist; }
        }
        if (closest is not null)
        {
            if (game.Time.Now > _strafeUntil) { _strafe = -_strafe; _strafeUntil = game.Time.Now + 1.5 + Thumb(game).Value(); }
            var line = Flat(at - closest.Transform.Position);
            if (line.LengthSquared() > 1e-6f) push += Vector3.Normalize(new Vector3(-line.Z, 0, line.X)) * _strafe * 0.35f;
        }
        _devilShots.Clear();
        game.FindAllWithTag(Tags.DevilAttack, _devilShots);
        foreach (var shot in _devilShots)
        {
            if (shot.Get<RigidBody>() is not { } body) continue;
            var v = Flat(body.velocity);
            float speed2 = v.LengthSquared();
            if (speed2 < 1e-4f) continue;
            var rel = Flat(at - shot.Transform.Position);
            float t = Vector3.Dot(rel, v) / speed2;
            if (t <= 0 || t > DodgeSeconds) continue;
            var miss = rel - v * t;
            float m = miss.Length();
            if (m > DodgeMiss) continue;
            var away = m > 1e-3f ? miss / m : Vector3.Normalize(new Vector3(-v.Z, 0, v.X)) * _strafe;
            push += away * (1.5f * (1f - m / DodgeMiss));
        }
        return push;
    }

    /// <summary>Presses the number key of the last slot in the row that is unlocked and has ammunition, when it is not held.</summary>
    private void ChooseGun(Game game, Input input)
    {
        if (_heldKey != Key.None) { input.SetKey(_heldKey, false); _heldKey = Key.None; return; }
        _slotKeys.Clear();
        if (game.FindAll(_slotKeys) == 0) return;
        var keys = _slotKeys[0];
        var held = game.FindWithTag(Tags.Gun);
        int best = -1;
        for (int i = 0; i < keys.slots.Length; i++)
            if (keys.slots[i] is { can: true, Gun: { } g } && g.Get<GunProperties>() is { ammo: > 0 }) best = i;
        if (best < 0 || best > 8 || keys.slots[best]!.Gun == held) return;
        _heldKey = SlotKeys.SlotKey(game, best);
        if (_heldKey == Key.None) return;
        input.SetKey(_heldKey, true);
    }

    /// <summary>
    /// When the pig is pushed but does not get there (stopped, or sliding along a wall at a slant), it
    /// turns to the open direction nearest to square with its push, alternating sides, for a moment.
    /// </summary>
    private Vector3 AvoidStalls(Game game, Vector3 at, Vector3 move, float speed)
    {
        double now = game.Time.Now;
        if (now < _escapeUntil) return _escape;
        if (!_stall.Feed(now, at, move, speed)) return move;
        Stalls++;
        _sidestep = -_sidestep;
        var want = Vector3.Normalize(Flat(move));
        var side = new Vector3(-want.Z, 0, want.X) * _sidestep;
        _escape = OpenDirection(game, at, side) ?? OpenDirection(game, at, -side) ?? -want;
        _escapeUntil = now + EscapeSeconds;
        _stall.Reset();
        return _escape;
    }

    /// <summary>Keeps the flight on open path cells: a push whose way ahead is blocked turns to the nearest open direction.</summary>
    private Vector3 LookAheadSteer(Game game, Vector3 at, Vector3 move)
    {
        if (move.LengthSquared() < 1e-8f) return move;
        return OpenDirection(game, at, Flat(move)) is { } open ? open * Flat(move).Length() : move;
    }

    /// <summary>The direction nearest to <paramref name="wanted"/> whose next <see cref="LookAhead"/> units are walkable; null when none is, or there is no graph.</summary>
    private Vector3? OpenDirection(Game game, Vector3 at, Vector3 wanted)
    {
        if (Navigation.Of(game).Graph is not { } graph || wanted.LengthSquared() < 1e-8f) return null;
        var dir = Vector3.Normalize(wanted);
        for (int step = 0; step <= 8; step++)
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                if (step == 0 && sign < 0) continue;
                float angle = sign * step * 20f * MathF.PI / 180f;
                var d = new Vector3(dir.X * MathF.Cos(angle) - dir.Z * MathF.Sin(angle), 0, dir.X * MathF.Sin(angle) + dir.Z * MathF.Cos(angle));
                if (OpenAhead(graph, at, d, LookAhead)) return d;
            }
        return null;
    }

    public static bool OpenAhead(GridGraph graph, Vector3 at, Vector3 dir, float distance)
    {
        float step = graph.CellSize * 0.5f;
        for (float t = step; t <= distance; t += step)
        {
            int index = graph.IndexAt(at + dir * t);
            if (index < 0 || !graph.IsWalkable(index)) return false;
        }
        return true;
    }

    /// <summary>Aim as a thumb gives it: turning towards the target at a limited rate, never quite on it.</summary>
    private Vector3 ThumbAim(Game game, Vector3 target)
    {
        if (target.LengthSquared() < 1e-8f) return _aim;
        var want = Vector3.Normalize(target);
        if (_aim.LengthSquared() < 1e-8f) _aim = want;
        float current = MathF.Atan2(_aim.X, _aim.Z), goal = MathF.Atan2(want.X, want.Z);
        float diff = MathF.IEEERemainder(goal - current, MathF.Tau);
        float max = AimTurnRate * MathF.PI / 180f * game.Time.Delta;
        float turned = current + Math.Clamp(diff, -max, max);
        // A thumb drifts off the line and holds there a moment; it does not shake every frame.
        if (game.Time.Now >= _waverUntil)
        {
            _waver = (Thumb(game).Value() * 2f - 1f) * AimWaver * MathF.PI / 180f;
            _waverUntil = game.Time.Now + WaverSeconds;
        }
        float waver = _waver;
        _aim = new Vector3(MathF.Sin(turned), 0, MathF.Cos(turned));
        return new Vector3(MathF.Sin(turned + waver), 0, MathF.Cos(turned + waver));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The stick deflection that points the pig along world direction <paramref name="d"/>: the game reads d = (-V, 0, H).</summary>
    public static Vector2 ToStick(Vector3 d)
    {
        if (d.LengthSquared() < 1e-8f) return Vector2.Zero;
        var n = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
        return new Vector2(n.Z, -n.X);
    }
}
