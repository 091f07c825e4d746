using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// Plays the level through the same two sticks a player uses (fed as a gamepad would feed them): it
/// keeps away from the nearest enemies, aims at the nearest one and fires. It makes the long headless
/// runs, and shows the game playing itself in the window with --bot.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Enemies closer than this push the pig away.</summary>
    public float FleeRadius { get; set; } = 110f;
    /// <summary>How strongly the pig keeps to the middle of the map, against the pull of the fence.</summary>
    public float CentrePull { get; set; } = 0.0035f;
    /// <summary>Where the pig keeps to: its start, unless set.</summary>
    public Vector3? Centre { get; set; }

    private readonly List<SceneObject> _enemies = new();
    private Vector3 _lastPosition;
    private int _stuckFrames;
    private float _sidestep = 1f;

    public static Action<Game> Create() => new Autopilot().Drive;

    public void Drive(Game game)
    {
        var input = Input.Of(game);
        input.SetGamepadConnected(true);
        var pig = game.FindWithTag(Tags.Character);
        if (pig is null || pig.Get<JoystickPlayerExample>() is not { currentHealth: > 0 })
        {
            input.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
            input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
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
        move = AvoidStalls(at, move);
        input.SetGamepadStick(GamepadStick.Left, ToStick(move));
        var aim = nearest is null ? Vector3.Zero : Flat(nearest.Transform.Position - at);
        aim = Walls.Drive(game, input, pig, at, _enemies, aim);
        input.SetGamepadStick(GamepadStick.Right, ToStick(aim));
    }

    /// <summary>Walls from the stock, put between the pig and the crowd when it presses in.</summary>
    public WallHabit Walls { get; } = new();

    /// <summary>Home is beside the turret when the map has one, so it helps; else where the pig started.</summary>
    private static Vector3 Home(Game game, Vector3 start)
    {
        var turret = game.Find(Names.TurretGun);
        if (turret is null) return start;
        var t = turret.Transform.Position;
        var towardsStart = Flat(start - t);
        return towardsStart.LengthSquared() < 1 ? start : new Vector3(t.X, start.Y, t.Z) + Vector3.Normalize(towardsStart) * 28f;
    }

    /// <summary>When the pig presses against something and stops, it slides along it for a while.</summary>
    private Vector3 AvoidStalls(Vector3 at, Vector3 move)
    {
        bool pushing = move.LengthSquared() > 1e-6f;
        bool stuck = pushing && Vector3.DistanceSquared(at, _lastPosition) < 0.01f;
        _lastPosition = at;
        _stuckFrames = stuck ? _stuckFrames + 1 : Math.Max(0, _stuckFrames - 1);
        if (_stuckFrames > 8)
        {
            if (_stuckFrames > 90) { _stuckFrames = 0; _sidestep = -_sidestep; }
            var side = new Vector3(-move.Z, 0, move.X) * _sidestep;
            return side + move * 0.2f;
        }
        return move;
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
