using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

// Ray casts and overlap tests against the colliders as the last step left them.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(64);
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>
    /// The first collider on a layer in <paramref name="mask"/> that the ray meets within
    /// <paramref name="maxDistance"/> (which may be infinite). A collider the ray starts inside is not
    /// hit. Triggers are hit unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (_disposed) return false;
        if (!MathX.Finite(origin) || !MathX.Finite(direction) || float.IsNaN(maxDistance))
        {
            Warn("ray-input", "a ray with a coordinate that is not a finite number was ignored");
            return false;
        }
        if (maxDistance <= 0 || direction.LengthSquared() < 1e-20f) return false;
        FlushPending();
        var dir = Vector3.Normalize(direction);
        _rayMask = mask;
        _rayTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RayHit(shape.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask = Physics.DefaultMask, bool hitTriggers = true) =>
        Raycast(origin, direction, maxDistance, mask, out _, hitTriggers);

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && Accepts(c, _rayMask, _rayTriggers);

    // Jitter2 reports a ray that starts inside a shape as a hit at distance 0 with no normal.
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        !(result.Lambda == 0 && result.Normal.LengthSquared() == 0);

    private static bool Accepts(Collider c, int mask, bool triggers) =>
        c.Id != 0 && (mask & (1 << c.Object.Layer)) != 0 && (triggers || !c.AppliedTrigger);

    /// <summary>Adds to <paramref name="results"/> every collider on the mask overlapping the box; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask, List<Collider> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BoxQuery(center, halfExtents, ref rotation, out var support, out var box)) return 0;
        JQuaternion q = rotation;
        JVector p = center;
        return Overlap(ref support, q, p, box, mask, hitTriggers, results);
    }

    /// <summary>Adds to <paramref name="results"/> every collider on the mask overlapping the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, List<Collider> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!SphereQuery(center, radius, out var support, out var box)) return 0;
        return Overlap(ref support, JQuaternion.Identity, center, box, mask, hitTriggers, results);
    }

    /// <summary>Whether any solid collider on the mask overlaps the box (triggers do not count).</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask)
    {
        if (!BoxQuery(center, halfExtents, ref rotation, out var support, out var box)) return false;
        JQuaternion q = rotation;
        JVector p = center;
        return Overlap(ref support, q, p, box, mask, false, null) > 0;
    }

    /// <summary>Whether any solid collider on the mask overlaps the sphere (triggers do not count).</summary>
    public bool CheckSphere(Vector3 center, float radius, int mask)
    {
        if (!SphereQuery(center, radius, out var support, out var box)) return false;
        return Overlap(ref support, JQuaternion.Identity, center, box, mask, false, null) > 0;
    }

    private bool BoxQuery(Vector3 center, Vector3 halfExtents, ref Quaternion rotation, out SupportPrimitives.Box support, out JBoundingBox box)
    {
        support = default;
        box = default;
        if (_disposed) return false;
        if (!MathX.Finite(center) || !MathX.Finite(halfExtents) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Warn("overlap-input", "an overlap test with a value that is not a finite number was ignored");
            return false;
        }
        float len = rotation.LengthSquared();
        rotation = len > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var half = new Vector3(Collider.Positive(MathF.Abs(halfExtents.X)), Collider.Positive(MathF.Abs(halfExtents.Y)), Collider.Positive(MathF.Abs(halfExtents.Z)));
        support = SupportPrimitives.CreateBox(half);
        // World bounds of the turned box: each axis gathers the projections of the three half edges.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        box = new JBoundingBox(center - extent, center + extent);
        FlushPending();
        return true;
    }

    private bool SphereQuery(Vector3 center, float radius, out SupportPrimitives.Sphere support, out JBoundingBox box)
    {
        support = default;
        box = default;
        if (_disposed) return false;
        if (!MathX.Finite(center) || !float.IsFinite(radius))
        {
            Warn("overlap-input", "an overlap test with a value that is not a finite number was ignored");
            return false;
        }
        float r = Collider.Positive(MathF.Abs(radius));
        support = SupportPrimitives.CreateSphere(r);
        box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        FlushPending();
        return true;
    }

    private int Overlap<TSupport>(ref TSupport support, JQuaternion orientation, JVector position, JBoundingBox box, int mask, bool triggers, List<Collider>? results)
        where TSupport : ISupportMappable
    {
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, in box);
        int found = 0;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not IColliderShape cs) continue;
            var c = cs.Collider;
            if (!Accepts(c, mask, triggers)) continue;
            RigidBodyShape shape = c.Shape!;
            var body = c.Body!;
            JQuaternion bodyOrientation = body.Orientation;
            JVector bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in orientation, in bodyOrientation, in position, in bodyPosition)) continue;
            found++;
            if (results is null) break;
            results.Add(c);
        }
        _queryCandidates.Clear();
        return found;
    }
}
