using System.Numerics;
using Jitter2.Collision.Shapes;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

/// <summary>
/// A collision shape on a scene object; solid or a trigger. It belongs to the nearest
/// <see cref="RigidBody"/> on its object or above it (several colliders under one body make a
/// compound); with no body above it, it is static. Sizes are in the object's local units and follow
/// its world scale. Fields may be changed at any time; the change takes effect at the next physics
/// step (or the next query).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The body this collider moves with; null for a static collider (or one not in the world).</summary>
    public RigidBody? attachedRigidbody
    {
        get
        {
            if (Pending) World?.FlushPending();
            return Id != 0 ? Owner : null;
        }
    }

    /// <summary>Whether the collider currently takes part in physics (enabled, on a live object).</summary>
    public bool InWorld
    {
        get
        {
            if (Pending) World?.FlushPending();
            return Id != 0;
        }
    }

    // ---- run-time state, owned by PhysicsWorld ----

    [NotCopied] internal int Id;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal bool Pending;
    [NotCopied] internal RigidBody? Owner;
    [NotCopied] internal JBody? Body;
    [NotCopied] internal JBody? StaticBody;
    [NotCopied] internal RigidBodyShape? Inner;
    [NotCopied] internal OffsetProxy? Offset;
    [NotCopied] internal bool AppliedTrigger;
    /// <summary>A solid capsule of a crowd body as it joined: its pairs with the crowd never reach Jitter2.</summary>
    [NotCopied] internal bool AppliedCrowd;
    [NotCopied] internal int SeenVersion;
    [NotCopied] internal Vector3 AppliedRaw;
    [NotCopied] internal Vector3 AppliedCenter;
    [NotCopied] internal Vector3 AppliedDims;
    [NotCopied] internal Vector3 AppliedScale;
    [NotCopied] internal Vector3 AppliedTranslation;
    [NotCopied] internal Quaternion AppliedRotation;
    [NotCopied] internal int PairCount;
    [NotCopied] internal int ListIndex = -1;

    /// <summary>The shape that sits in the body and the broad phase.</summary>
    internal RigidBodyShape? Shape => Offset is not null ? Offset : Inner;

    protected internal sealed override void OnEnabled() => Physics.Of(Game).AddCollider(this);

    protected internal sealed override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>The fields that size the shape, packed for change detection.</summary>
    internal abstract Vector3 RawSize();

    /// <summary>World-unit dimensions for the packed fields and the object's absolute world scale.</summary>
    internal abstract Vector3 Dimensions(Vector3 raw, Vector3 absScale);

    internal abstract RigidBodyShape CreateInner(Vector3 dims);

    internal abstract void ApplyDims(RigidBodyShape inner, Vector3 dims);

    /// <summary>Smallest thickness of the shape, for deciding when a body is fast enough to need sweeping.</summary>
    internal abstract float Thickness(Vector3 dims);

    /// <summary>Distance from the shape's centre to its farthest point.</summary>
    internal abstract float HalfExtent(Vector3 dims);

    /// <summary>A sphere in world space that holds the whole shape.</summary>
    public (Vector3 Center, float Radius) WorldBoundingSphere()
    {
        var t = Object.Transform;
        var scale = t.LossyScale;
        var abs = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        return (t.TransformPoint(center), HalfExtent(Dimensions(RawSize(), abs)));
    }

    internal static float Positive(float v) => v > MinSize ? v : MinSize;

    internal const float MinSize = 1e-4f;
}

/// <summary>What a contact callback is told about the other side.</summary>
public readonly struct Contact(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; } = collider;
    public SceneObject Other => Collider.Object;
    public string Tag => Collider.Object.Tag;
    public string Name => Collider.Object.Name;
    public int Layer => Collider.Object.Layer;
    /// <summary>The other side's body, null when it is static.</summary>
    public RigidBody? Body => Collider.attachedRigidbody;
    /// <summary>World point between the two surfaces.</summary>
    public Vector3 Point { get; } = point;
    /// <summary>Unit normal pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>The other side's velocity minus this side's, when the contact was found.</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}
