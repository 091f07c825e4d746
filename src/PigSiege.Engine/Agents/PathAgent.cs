using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Paths;
using PigSiege.Engine.Physics;

namespace PigSiege.Engine.Agents;

/// <summary>
/// Follows the game's path graph towards <see cref="destination"/>. Once per physics step, before the
/// physics integrates, it turns its heading towards the next waypoint and changes its object's
/// horizontal velocity towards that heading at top speed, by at most <see cref="acceleration"/> per
/// second, leaving the vertical velocity alone. Because it only nudges the velocity of its
/// <see cref="RigidBody"/>, gravity, forces and contacts still act, and pushes fade out at the
/// acceleration rate. A kinematic body is moved along; an object without a body is placed directly.
/// </summary>
public sealed class PathAgent : Component
{
    /// <summary>Top speed in units per second; 0 stops the agent at once.</summary>
    public float maxSpeed = 3.5f;
    /// <summary>Seconds between path queries; 0 asks at every step.</summary>
    public float repathInterval = 0.5f;
    /// <summary>Units per second gained or lost per second; 0 or less changes the velocity at once.</summary>
    public float acceleration = 8f;
    /// <summary>Degrees per second the heading turns; 0 or less turns at once.</summary>
    public float turnSpeed = 360f;
    public Vector3 destination;
    /// <summary>While false the agent leaves its object alone and asks for no path.</summary>
    public bool canMove = true;
    /// <summary>Also turn the object about the vertical axis to face its heading.</summary>
    public bool updateRotation;

    [NotCopied] private AgentState? _state;
    [NotCopied] private Vector3 _heading;
    [NotCopied] private Vector3 _velocity;
    [NotCopied] private bool _warnedNoGraph;
    [NotCopied] private RigidBody? _body;

    /// <summary>Unit x-z direction towards the next waypoint at the last step; zero when arrived or without a route.</summary>
    public Vector3 SteerDirection { get; private set; }
    /// <summary>The horizontal velocity the agent asked for at the last step.</summary>
    public Vector3 Velocity => _velocity;
    /// <summary>Whether the last path query found a way on.</summary>
    public bool HasRoute => _state?.HasWaypoint ?? false;
    /// <summary>Whether the last path query found no way to the destination: the agent heads for what stands in the way.</summary>
    public bool CutOff => _state?.CutOff ?? false;
    public Vector3 Waypoint => _state?.Waypoint ?? destination;
    /// <summary>Path queries made so far.</summary>
    public int Repaths => _state?.Repaths ?? 0;

    /// <summary>Makes the next step ask for a path whatever the interval.</summary>
    public void ForceRepath() => _state?.ForceRepath();

    protected internal override void OnEnabled() => Navigation.Of(Game).Register(this);

    protected internal override void OnDisabled() => Navigation.Of(Game).Unregister(this);

    protected internal override void OnDestroyed() => Navigation.Of(Game).Unregister(this);

    internal void StepAgent(PathService? paths, float dt)
    {
        if (!canMove) return;
        var body = Body();
        var position = body?.position ?? Transform.Position;
        var current = body is { isKinematic: false } ? body.velocity : _velocity;
        var velocity = new Vector3(current.X, 0, current.Z);

        if (!(maxSpeed > 0) || !float.IsFinite(maxSpeed))
        {
            // Held: no path query, but the interval keeps running as it would while walking.
            if (paths is not null) State().Step(paths, position, Vector3.Zero, destination, dt);
            SteerDirection = Vector3.Zero;
            Move(body, position, current, Vector3.Zero, dt);
            return;
        }

        var dir = Steer(paths, position, dt);
        SteerDirection = dir;
        _heading = TurnHeading(_heading, dir, velocity, dt);
        var wanted = MathX.IsZero(dir) ? Vector3.Zero : _heading * ReachableSpeed(paths, position, dir);
        velocity = acceleration > 0 && float.IsFinite(acceleration)
            ? MathX.MoveTowards(velocity, wanted, acceleration * dt)
            : wanted;
        Move(body, position, current, velocity, dt);
        if (updateRotation && !MathX.IsZero(_heading)) Transform.Rotation = MathX.LookRotation(_heading);
    }

    // A dynamic body gets the new horizontal velocity and keeps its vertical one, so gravity, forces
    // and contacts act on top; a kinematic body is moved; an object without a body is placed.
    private void Move(RigidBody? body, Vector3 position, Vector3 current, Vector3 horizontal, float dt)
    {
        _velocity = horizontal;
        if (body is null) Transform.Position = position + horizontal * dt;
        else if (body.isKinematic) body.MovePosition(position + horizontal * dt);
        else
        {
            body.velocity = new Vector3(horizontal.X, current.Y, horizontal.Z);
            if (!MathX.IsZero(horizontal)) body.WakeUp();
        }
    }

    private RigidBody? Body()
    {
        if (_body is { IsDestroyed: false } && _body.Object == Object) return _body;
        _body = Get<RigidBody>();
        return _body;
    }

    private Vector3 Steer(PathService? paths, Vector3 position, float dt)
    {
        if (paths is not null) return State().SteerDirection(paths, position, destination, dt);
        if (!_warnedNoGraph)
        {
            _warnedNoGraph = true;
            Game.Log.Once(LogLevel.Warning, "agent-no-graph", "path agents head straight for their destination: no path graph is configured");
        }
        return Arrived(position) ? Vector3.Zero : PathService.FlatDirection(position, destination);
    }

    private AgentState State()
    {
        _state ??= new AgentState(default);
        _state.Settings.MaxSpeed = maxSpeed;
        _state.Settings.RepathInterval = repathInterval;
        _state.Settings.Acceleration = acceleration;
        _state.Settings.TurnRate = turnSpeed;
        return _state;
    }

    private bool Arrived(Vector3 position)
    {
        var dx = destination.X - position.X;
        var dz = destination.Z - position.Z;
        return dx * dx + dz * dz <= 0.25f;
    }

    // At a capped turn rate an agent at top speed runs on a circle of radius speed / turn rate; a
    // waypoint off to the side and inside that circle is never met, and the agent orbits it for good
    // (beside cover, the next waypoint is often a cell away). The speed is kept to the one whose
    // circle through the waypoint still touches it: the chord d at an angle a off the heading lies on
    // a circle of radius d / (2 sin a). It never goes below the speed whose circle fits, with a margin
    // for the step's travel, within the distance that counts as reaching a waypoint: any orbit that
    // small passes close enough, and a crawling agent would dither between two ways round an obstacle.
    private float ReachableSpeed(PathService? paths, Vector3 position, Vector3 dir)
    {
        if (!(turnSpeed > 0) || !float.IsFinite(turnSpeed) || MathX.IsZero(_heading)) return maxSpeed;
        var target = _state is { HasWaypoint: true } ? _state.Waypoint : destination;
        var dx = target.X - position.X;
        var dz = target.Z - position.Z;
        var distance = MathF.Sqrt(dx * dx + dz * dz);
        var sin = MathF.Abs(_heading.X * dir.Z - _heading.Z * dir.X);
        // Facing away, the tightest circle is the one to turn on.
        if (_heading.X * dir.X + _heading.Z * dir.Z < 0) sin = 1;
        if (sin < 1e-4f) return maxSpeed;
        var turn = turnSpeed * MathX.Deg2Rad;
        var reach = paths is null ? 0.5f : MathF.Max(paths.ArriveDistance, paths.Graph.CellSize * 0.5f);
        var reachable = MathF.Max(turn * distance / (2 * sin), turn * reach * 0.8f);
        return MathF.Min(maxSpeed, reachable);
    }

    // The heading follows the steer direction at the turn speed; an agent at rest faces it at once.
    private Vector3 TurnHeading(Vector3 heading, Vector3 want, Vector3 velocity, float dt)
    {
        if (MathX.IsZero(want)) return heading;
        if (MathX.IsZero(heading) || velocity.LengthSquared() < 1e-6f) return want;
        if (!(turnSpeed > 0) || !float.IsFinite(turnSpeed)) return want;
        float angle = SignedYaw(heading, want);
        float maxTurn = turnSpeed * MathX.Deg2Rad * dt;
        if (MathF.Abs(angle) <= maxTurn) return want;
        // Positive yaw turns +z towards +x in this world.
        var turn = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.CopySign(maxTurn, angle));
        var h = Vector3.Transform(heading, turn);
        return Vector3.Normalize(new Vector3(h.X, 0, h.Z));
    }

    private static float SignedYaw(Vector3 from, Vector3 to) =>
        MathF.Atan2(from.Z * to.X - from.X * to.Z, from.X * to.X + from.Z * to.Z);
}
