/*
 * Supplies the box arithmetic behind Collider: size and world scale become world edge lengths,
 * which then build, resize and measure the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector3 RawSize() => size;

    /// <summary>
    /// A zero or negative edge is raised to MinSize, so the box keeps some volume.
    /// </summary>
    internal override Vector3 Dimensions(Vector3 raw, Vector3 absScale) =>
        new(Positive(raw.X * absScale.X), Positive(raw.Y * absScale.Y), Positive(raw.Z * absScale.Z));

    internal override RigidBodyShape CreateInner(Vector3 dims) => new BoxProxy(this, dims);

    internal override void ApplyDims(RigidBodyShape inner, Vector3 dims) => ((BoxShape)inner).Size = dims;

    internal override float Thickness(Vector3 dims) => MathF.Min(dims.X, MathF.Min(dims.Y, dims.Z));

    /// <summary>
    /// Half the space diagonal, centre to corner: edges 2, 3, 6 give 7 * 0.5 = 3.5.
    /// </summary>
    internal override float HalfExtent(Vector3 dims) => dims.Length() * 0.5f;
}
