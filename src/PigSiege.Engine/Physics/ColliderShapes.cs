using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PigSiege.Engine;

/// <summary>A Jitter2 shape that knows which collider it stands for, so filters and queries need no lookup table.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class BoxProxy(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SphereProxy(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CapsuleProxy(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A collider placed off its body's origin (a centre offset, or a child object of a compound).</summary>
internal sealed class OffsetProxy(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
