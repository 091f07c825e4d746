using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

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
    /// <summary>Set again when a spare sphere is handed to another collider.</summary>
    public Collider Collider { get; set; } = collider;
}

internal sealed class CapsuleProxy(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    // Closed form instead of the general iterative ray test: zombies cast their forward probe every
    // step into crowds of capsules. Same convention: a ray starting inside hits at 0 with no normal.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        CapsuleRay.Cast(origin, direction, Radius, Length * 0.5f, out normal, out lambda);
}

/// <summary>A ray against a capsule along y: the segment from (0, -half, 0) to (0, half, 0), swept by a radius.</summary>
internal static class CapsuleRay
{
    public static bool Cast(JVector o, JVector d, float radius, float half, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        float r2 = radius * radius;
        float cy = Math.Clamp(o.Y, -half, half);
        if (o.X * o.X + (o.Y - cy) * (o.Y - cy) + o.Z * o.Z <= r2) return true;

        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        // The side: an infinite cylinder, kept where it lies between the caps.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = 2 * (o.X * d.X + o.Z * d.Z);
            float c = o.X * o.X + o.Z * o.Z - r2;
            float disc = b * b - 4 * a * c;
            if (disc >= 0)
            {
                float t = (-b - MathF.Sqrt(disc)) / (2 * a);
                float y = o.Y + t * d.Y;
                if (t >= 0 && y >= -half && y <= half)
                {
                    best = t;
                    bestNormal = new JVector((o.X + t * d.X) / radius, 0, (o.Z + t * d.Z) / radius);
                }
            }
        }
        // The two end caps.
        for (int side = -1; side <= 1; side += 2)
        {
            var oc = new JVector(o.X, o.Y - side * half, o.Z);
            float a2 = JVector.Dot(d, d);
            float b2 = 2 * JVector.Dot(oc, d);
            float c2 = JVector.Dot(oc, oc) - r2;
            float disc = b2 * b2 - 4 * a2 * c2;
            if (disc < 0 || a2 < 1e-12f) continue;
            float t = (-b2 - MathF.Sqrt(disc)) / (2 * a2);
            if (t < 0 || t >= best) continue;
            var hit = oc + t * d;
            if (side * hit.Y < 0) continue;
            best = t;
            bestNormal = hit * (1f / radius);
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }
}

/// <summary>A collider placed off its body's origin (a centre offset, or a child object of a compound).</summary>
internal sealed class OffsetProxy(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;

    // The ray moves into the placed shape's own frame, so that shape's own (closed-form) test answers.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rot = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, rot);
        var d = JVector.TransposedTransform(direction, rot);
        bool hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = JVector.Transform(n, rot);
        return hit;
    }
}
