using System.Numerics;
using Jitter2.Collision.Shapes;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

/// <summary>
/// A capsule along the object's y axis: <see cref="height"/> is the full height, end caps included;
/// the radius scales with the larger of the x and z scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    internal override Vector3 RawSize() => new(radius, height, 0);

    internal override Vector3 Dimensions(Vector3 raw, Vector3 absScale)
    {
        float r = Positive(raw.X * MathF.Max(absScale.X, absScale.Z));
        float h = raw.Y * absScale.Y;
        // A capsule shorter than its two caps is a sphere.
        return new Vector3(r, MathF.Max(0, h - 2 * r), 0);
    }

    internal override RigidBodyShape CreateInner(Vector3 dims) => new CapsuleProxy(this, dims.X, dims.Y);

    internal override float HalfExtent(Vector3 dims) => dims.X + dims.Y * 0.5f;

    internal override void ApplyDims(RigidBodyShape inner, Vector3 dims)
    {
        var c = (CapsuleShape)inner;
        c.Radius = dims.X;
        c.Length = dims.Y;
    }

    internal override float Thickness(Vector3 dims) => 2 * dims.X;

}
