/*
 * Carries a sphere's size through the collider overrides as a vector whose X alone matters:
 * unscaled radius from RawSize, scaled radius after Dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector3 RawSize() => new(radius, 0, 0);

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) gives 1.5 before Positive.
    /// </summary>
    internal override Vector3 Dimensions(Vector3 raw, Vector3 absScale) =>
        new(Positive(raw.X * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z))), 0, 0);

    internal override RigidBodyShape CreateInner(Vector3 dims) => new SphereProxy(this, dims.X);

    /// <summary>
    /// Resizes the existing shape in place; the cast throws unless inner is a SphereShape.
    /// </summary>
    internal override void ApplyDims(RigidBodyShape inner, Vector3 dims) => ((SphereShape)inner).Radius = dims.X;

    internal override float Thickness(Vector3 dims) => 2 * dims.X;

    internal override float HalfExtent(Vector3 dims) => dims.X;
}
