using System.Numerics;

namespace PigSiege.Engine.Paths;

/// <summary>How a path-following agent moves: the values an agent carries on its template.</summary>
public struct AgentSettings
{
    /// <summary>Top speed in units per second; 0 holds the agent still at once.</summary>
    public float MaxSpeed;
    /// <summary>Speed gained or lost per second; 0 or less means the speed changes at once.</summary>
    public float Acceleration;
    /// <summary>Heading change in degrees per second; 0 or less means the agent turns at once.</summary>
    public float TurnRate;
    /// <summary>Seconds between path queries; 0 asks every step.</summary>
    public float RepathInterval;

    public AgentSettings(float maxSpeed, float acceleration, float turnRate, float repathInterval = 0)
    {
        MaxSpeed = maxSpeed;
        Acceleration = acceleration;
        TurnRate = turnRate;
        RepathInterval = repathInterval;
    }
}

/// <summary>The pure motion rule of an agent: from its velocity and steer direction to the next velocity.</summary>
public static class AgentMotion
{
    /// <summary>
    /// The velocity an agent wants after one step of <paramref name="dt"/> seconds. Only x-z changes; the
    /// y of <paramref name="velocity"/> is handed back untouched so gravity stays with the physics. The
    /// heading turns towards <paramref name="steerDirection"/> by at most the turn rate (an agent at
    /// rest faces it at once), and the speed moves towards the top speed, or towards 0 when the
    /// direction is zero, by at most the acceleration. A speed above the top speed drops to it at once.
    /// </summary>
    public static Vector3 Step(in AgentSettings settings, Vector3 velocity, Vector3 steerDirection, float dt)
    {
        var maxSpeed = settings.MaxSpeed;
        if (!(maxSpeed > 0) || !float.IsFinite(maxSpeed)) return new Vector3(0, velocity.Y, 0);
        if (!(dt >= 0)) dt = 0;

        var heading = new Vector2(velocity.X, velocity.Z);
        var speed = heading.Length();
        var want = new Vector2(steerDirection.X, steerDirection.Z);
        var wantLen2 = want.LengthSquared();
        var hasWant = wantLen2 >= 1e-10f;
        if (hasWant) want /= MathF.Sqrt(wantLen2);

        if (speed < 1e-5f) heading = hasWant ? want : Vector2.Zero;
        else
        {
            heading /= speed;
            if (hasWant) heading = TurnTowards(heading, want, settings.TurnRate, dt);
        }

        speed = Math.Min(speed, maxSpeed);
        var target = hasWant ? maxSpeed : 0f;
        var accel = settings.Acceleration;
        if (accel > 0 && float.IsFinite(accel))
        {
            var change = accel * dt;
            speed = speed < target ? Math.Min(target, speed + change) : Math.Max(target, speed - change);
        }
        else speed = target;

        return new Vector3(heading.X * speed, velocity.Y, heading.Y * speed);
    }

    private static Vector2 TurnTowards(Vector2 heading, Vector2 want, float turnRateDegrees, float dt)
    {
        if (!(turnRateDegrees > 0) || !float.IsFinite(turnRateDegrees)) return want;
        var cross = heading.X * want.Y - heading.Y * want.X;
        var dot = Vector2.Dot(heading, want);
        var angle = MathF.Atan2(cross, dot);
        var maxTurn = turnRateDegrees * (MathF.PI / 180f) * dt;
        if (MathF.Abs(angle) <= maxTurn) return want;
        var turn = MathF.CopySign(maxTurn, angle);
        var (sin, cos) = MathF.SinCos(turn);
        return new Vector2(heading.X * cos - heading.Y * sin, heading.X * sin + heading.Y * cos);
    }
}

/// <summary>
/// What a path-following agent remembers between steps: its settings, the waypoint it is heading for and
/// when it last asked for a path. With a repath interval above 0 the agent keeps heading for its last
/// waypoint until the interval has passed, the waypoint is reached or the graph changed.
/// </summary>
public sealed class AgentState
{
    public AgentSettings Settings;

    public AgentState(AgentSettings settings) => Settings = settings;

    /// <summary>The waypoint being followed; meaningful while <see cref="HasWaypoint"/>.</summary>
    public Vector3 Waypoint { get; private set; }
    public bool HasWaypoint { get; private set; }
    /// <summary>The last query found no way to the destination (the waypoint, if any, leads to what stands in the way).</summary>
    public bool CutOff { get; private set; }
    /// <summary>Path queries made so far.</summary>
    public int Repaths { get; private set; }
    /// <summary>Seconds since the last path query.</summary>
    public float SinceRepath { get; private set; }
    private bool _asked;
    private int _graphVersion;

    /// <summary>Makes the next step ask for a path whatever the interval.</summary>
    public void ForceRepath() => _asked = false;

    /// <summary>The direction to steer this step (unit x-z, or zero), asking the service only when due.</summary>
    public Vector3 SteerDirection(PathService paths, Vector3 position, Vector3 destination, float dt)
    {
        SinceRepath += Math.Max(0, dt);
        var due = !_asked
            || Settings.RepathInterval <= 0
            || SinceRepath >= Settings.RepathInterval
            || _graphVersion != paths.Graph.Version
            || (HasWaypoint && Reached(position, Waypoint, ReachDistance(paths, dt)));
        if (due)
        {
            _asked = true;
            Repaths++;
            SinceRepath = 0;
            _graphVersion = paths.Graph.Version;
            HasWaypoint = paths.TryGetWaypoint(position, destination, out var wp, out var cutOff);
            CutOff = cutOff;
            Waypoint = wp;
        }
        return HasWaypoint ? PathService.FlatDirection(position, Waypoint) : Vector3.Zero;
    }

    /// <summary>One step of path following: steer direction, then the motion rule. Returns the new velocity.</summary>
    public Vector3 Step(PathService paths, Vector3 position, Vector3 velocity, Vector3 destination, float dt)
    {
        if (!(Settings.MaxSpeed > 0))
        {
            // A held agent asks for nothing, but its interval keeps running.
            SinceRepath += Math.Max(0, dt);
            return new Vector3(0, velocity.Y, 0);
        }
        var dir = SteerDirection(paths, position, destination, dt);
        return AgentMotion.Step(Settings, velocity, dir, dt);
    }

    // Half a cell means the agent is entering the waypoint's cell; one step's travel keeps a fast agent
    // from circling a point it keeps overshooting.
    private float ReachDistance(PathService paths, float dt) =>
        MathF.Max(MathF.Max(paths.ArriveDistance, paths.Graph.CellSize * 0.5f), Settings.MaxSpeed * Math.Max(0, dt));

    private static bool Reached(Vector3 p, Vector3 w, float within)
    {
        var dx = w.X - p.X;
        var dz = w.Z - p.Z;
        return dx * dx + dz * dz <= within * within;
    }
}
