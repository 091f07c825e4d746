using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine;

// Capsules against boxes: every enemy stands on the ground and leans on walls, and the general
// convex test Jitter2 runs for this pair costs several times a capsule-capsule test. For capsules on
// bodies that are not swept, contacts with boxes are found here, in closed form, before the step and
// handed to the solver; Jitter2 is told to leave those pairs alone.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _capsuleCandidates = new(32);

    /// <summary>Whether a solid capsule-box pair is handled here rather than by Jitter2's narrow phase.</summary>
    private static bool HandledHere(Collider a, Collider b, JBody bodyA, JBody bodyB) =>
        (a is CapsuleCollider && b is BoxCollider && Plain(bodyA)) ||
        (b is CapsuleCollider && a is BoxCollider && Plain(bodyB));

    private static bool Plain(JBody capsuleBody) => capsuleBody.MotionType == MotionType.Dynamic && !capsuleBody.EnableCcd;

    private void CollideCapsulesWithBoxes(float dt)
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not CapsuleCollider capsule || capsule.AppliedTrigger || capsule.Owner is null) continue;
            var body = capsule.Body!;
            if (!Plain(body)) continue;
            bool awake = body.IsActive;
            Segment(capsule, body, out var a, out var b, out float radius);
            Vector3 velocity = body.Velocity;
            float reach = radius + 0.05f + velocity.Length() * dt;
            var box = new JBoundingBox(Vector3.Min(a, b) - new Vector3(reach), Vector3.Max(a, b) + new Vector3(reach));
            _capsuleCandidates.Clear();
            tree.Query(_capsuleCandidates, in box);
            for (int k = 0; k < _capsuleCandidates.Count; k++)
            {
                if (_capsuleCandidates[k] is not IColliderShape { Collider: BoxCollider solid } || solid.Id == 0 || solid.AppliedTrigger) continue;
                var solidBody = solid.Body!;
                if (solidBody == body) continue;
                if (!awake && !(solidBody.MotionType != MotionType.Static && solidBody.IsActive)) continue;
                if (!LayersCollide(capsule.Object.Layer, solid.Object.Layer)) continue;
                Collide(capsule, body, a, b, radius, solid, solidBody, dt);
            }
        }
        _capsuleCandidates.Clear();
    }

    /// <summary>The capsule's core segment in world space.</summary>
    private static void Segment(Collider capsule, JBody body, out Vector3 a, out Vector3 b, out float radius)
    {
        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        var dims = capsule.AppliedDims;
        radius = dims.X;
        var axis = Vector3.Transform(Vector3.Transform(new Vector3(0, dims.Y * 0.5f, 0), capsule.AppliedRotation), orientation);
        var center = position + Vector3.Transform(capsule.AppliedTranslation, orientation);
        a = center - axis;
        b = center + axis;
    }

    private void Collide(Collider capsule, JBody capsuleBody, Vector3 a, Vector3 b, float radius, Collider solid, JBody solidBody, float dt)
    {
        Vector3 boxPosition = solidBody.Position;
        Quaternion boxOrientation = solidBody.Orientation;
        var center = boxPosition + Vector3.Transform(solid.AppliedTranslation, boxOrientation);
        var rotation = boxOrientation * solid.AppliedRotation;
        var inverse = Quaternion.Conjugate(rotation);
        var half = solid.AppliedDims * 0.5f;
        var la = Vector3.Transform(a - center, inverse);
        var lb = Vector3.Transform(b - center, inverse);

        Vector3 relative = (Vector3)capsuleBody.Velocity - (Vector3)solidBody.Velocity;
        // Contacts a little apart are kept for the solver to stop the approach in time.
        float margin = 0.02f + relative.Length() * dt;

        float best = Closest(la, lb, half, out float tBest);
        if (best <= 1e-12f)
        {
            Deep(la, lb, half, radius, out var normal, out var core, out float depth);
            Add(capsule, capsuleBody, solid, solidBody, center, rotation, core, core + normal * (depth - radius), normal, radius, depth);
            return;
        }
        // The closest point, and either end of the core lying about as close (a capsule flat on a face).
        Point(0f);
        if (tBest > 0.02f && tBest < 0.98f) Point(tBest);
        Point(1f);

        void Point(float t)
        {
            var p = Vector3.Lerp(la, lb, t);
            var q = Vector3.Clamp(p, -half, half);
            float d = Vector3.Distance(p, q);
            if (d <= 1e-6f) return;
            float penetration = radius - d;
            if (penetration < -margin) return;
            Add(capsule, capsuleBody, solid, solidBody, center, rotation, p, q, (p - q) / d, radius, penetration);
        }
    }

    /// <summary>Hands one contact to the solver and to the callback bookkeeping (box-local inputs).</summary>
    private void Add(Collider capsule, JBody capsuleBody, Collider solid, JBody solidBody, Vector3 center, Quaternion rotation,
        Vector3 localCore, Vector3 localOnBox, Vector3 localNormal, float radius, float penetration)
    {
        var n = Vector3.Transform(localNormal, rotation);
        var onBox = center + Vector3.Transform(localOnBox, rotation);
        var onCapsule = center + Vector3.Transform(localCore, rotation) - n * radius;
        // The box's shape first, always: the pair keeps one arbiter from step to step.
        JVector p1 = onBox, p2 = onCapsule, normal = n;
        _world.RegisterContact(solid.Shape!.ShapeId, capsule.Shape!.ShapeId, solidBody, capsuleBody, in p1, in p2, in normal);
        if (penetration < -StayGap) return;

        Vector3 vc = capsuleBody.Velocity;
        Vector3 vs = solidBody.Velocity;
        bool capsuleFirst = capsule.Id < solid.Id;
        var (first, second) = capsuleFirst ? (capsule, solid) : (solid, capsule);
        _reports.Add(new Report
        {
            Key = KeyOf(first, second),
            A = first,
            B = second,
            Point = (onBox + onCapsule) * 0.5f,
            Normal = capsuleFirst ? -n : n,
            RelativeVelocity = capsuleFirst ? vs - vc : vc - vs,
            Penetration = penetration,
        });
    }

    /// <summary>Squared distance from the segment to the box, minimised over the segment (convex, so a ternary search finds it).</summary>
    private static float Closest(Vector3 a, Vector3 b, Vector3 half, out float t)
    {
        float lo = 0, hi = 1;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) * (1f / 3f), m2 = hi - (hi - lo) * (1f / 3f);
            if (DistanceSquared(Vector3.Lerp(a, b, m1), half) <= DistanceSquared(Vector3.Lerp(a, b, m2), half)) hi = m2;
            else lo = m1;
        }
        t = (lo + hi) * 0.5f;
        float best = DistanceSquared(Vector3.Lerp(a, b, t), half);
        float da = DistanceSquared(a, half), db = DistanceSquared(b, half);
        if (da < best) { best = da; t = 0; }
        if (db < best) { best = db; t = 1; }
        return best;
    }

    private static float DistanceSquared(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>The core runs through the box: push out along the box face that needs the least.</summary>
    private static void Deep(Vector3 a, Vector3 b, Vector3 half, float radius, out Vector3 normal, out Vector3 core, out float depth)
    {
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        core = a;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = MathF.Min(a[axis], b[axis]), hi = MathF.Max(a[axis], b[axis]);
            float up = half[axis] - lo + radius, down = hi + half[axis] + radius;
            var e = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (up < depth) { depth = up; normal = e; core = a[axis] <= b[axis] ? a : b; }
            if (down < depth) { depth = down; normal = -e; core = a[axis] >= b[axis] ? a : b; }
        }
    }
}
