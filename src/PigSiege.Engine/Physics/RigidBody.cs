using System.Numerics;
using Jitter2.Dynamics;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum Constraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a simulated body: gravity, forces, impulses and contacts move it, and the physics
/// step writes its pose back to the transform. Colliders on the object and on children without their
/// own body are its shapes. A kinematic body is moved only by its transform and by
/// <see cref="MovePosition"/>, and pushes other bodies without being pushed. Setting the transform
/// teleports the body at the next step. Disabling or removing the component takes the body out of
/// the world; its colliders stay, as static ones or under a body further up.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private Constraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ---- run-time state, owned by PhysicsWorld ----

    [NotCopied] internal JBody? Body;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal int ListIndex = -1;
    [NotCopied] internal int SeenVersion;
    [NotCopied] internal List<Collider>? Colliders;
    [NotCopied] internal Vector3 PendingForce;
    [NotCopied] internal Vector3 PendingImpulse;
    [NotCopied] internal bool HasMove;
    [NotCopied] internal Vector3 MoveTarget;
    [NotCopied] internal bool Moving;
    [NotCopied] internal Vector3 MoveVelocity;
    [NotCopied] internal Vector3 MoveBase;
    [NotCopied] internal bool MassDirty;
    [NotCopied] internal float Thickness;
    [NotCopied] internal bool CcdOn;
    /// <summary>Its only solid shape is one sphere (a bullet): swept by the world itself, not by Jitter2.</summary>
    [NotCopied] internal SphereCollider? LoneSphere;
    [NotCopied] internal bool SweepSphere;
    /// <summary>The last pose the body had inside the world, where it goes back to if it leaves.</summary>
    [NotCopied] internal Vector3 LastInside;
    [NotCopied] internal Quaternion LastInsideRotation = Quaternion.Identity;

    /// <summary>Whether this step sweeps the body's motion against what lies ahead.</summary>
    internal bool Swept => CcdOn || SweepSphere;

    /// <summary>Mass in game units; must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Physics.RejectInput(this, "mass"); return; }
            if (value == _mass) return;
            _mass = value;
            MassDirty = true;
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body stops where it is and from then on moves only when moved.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (value == _isKinematic) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = default;
            Body.AngularVelocity = default;
            MassDirty = true;
        }
    }

    public Constraints constraints
    {
        get => _constraints;
        set
        {
            value &= Constraints.FreezeAll;
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Always sweep this body's motion so it cannot pass through thin things. Fast small bodies are swept anyway.</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            World?.UpdateCcd(this);
        }
    }

    /// <summary>
    /// One of a crowd: the capsules of two crowd bodies always meet in the world's own closed-form
    /// test, even when one of them is swept, so Jitter2's broad phase never keeps their pairs. Hundreds
    /// of enemies pressing together would otherwise fill its pair list, to be thrown away at every step.
    /// </summary>
    public bool crowd { get; set; }

    /// <summary>World velocity in units per second. Frozen axes read and stay zero; a kinematic body ignores writes.</summary>
    public Vector3 velocity
    {
        get => Body is not null ? Body.Velocity : _velocity;
        set
        {
            if (!Physics.Within(value, Physics.MaxSpeed)) { Physics.RejectInput(this, "velocity"); return; }
            if (Body is null) { _velocity = value; return; }
            if (_isKinematic) return;
            Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Body is not null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Physics.Within(value, Physics.MaxSpeed)) { Physics.RejectInput(this, "angularVelocity"); return; }
            if (Body is null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position; a transform moved since the last step wins, as the step will teleport there.</summary>
    public Vector3 position =>
        Body is null || Transform.Version != SeenVersion ? Transform.Position : Body.Position;

    public Quaternion rotation =>
        Body is null || Transform.Version != SeenVersion ? Transform.Rotation : Body.Orientation;

    public bool IsSleeping => Body is { IsActive: false };

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// A force acting through the next physics step: the velocity changes by force / mass × step
    /// length. Forces added before one step add up; kinematic bodies ignore them.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (!Physics.Within(force, Physics.MaxForce)) { Physics.RejectInput(this, "AddForce"); return; }
        PendingForce += force;
    }

    /// <summary>An instant push applied at the next physics step: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Physics.Within(impulse, Physics.MaxImpulse)) { Physics.RejectInput(this, "AddImpulse"); return; }
        PendingImpulse += impulse;
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics step as if it travelled
    /// there: walls and other bodies stop it instead of being passed through. The body's own velocity
    /// is left as it was, less what the obstacles took. The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!Physics.Within(target, PhysicsWorld.WorldLimit)) { Physics.RejectInput(this, "MovePosition"); return; }
        MoveTarget = target;
        HasMove = true;
    }

    protected internal override void OnEnabled() => Physics.Of(Game).AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    // ---- used by PhysicsWorld ----

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    internal static MotionAxes AllowedMotion(Constraints c)
    {
        var m = MotionAxes.All;
        if ((c & Constraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & Constraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & Constraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & Constraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & Constraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & Constraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
