using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

// Capsules against boxes and against each other: every enemy stands on the ground, leans on walls
// and presses against its neighbours, and the general convex test Jitter2 runs for these pairs costs
// several times what a closed-form test does (a capsule on a box many times more). For capsules on
// bodies that are not swept by Jitter2, these contacts are found here before the step and handed to
// the solver; Jitter2 is told to leave those pairs alone.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _capsuleCandidates = new(32);

    /// <summary>Whether a solid pair is handled here rather than by Jitter2's narrow phase.</summary>
    private static bool HandledHere(Collider a, Collider b, JBody bodyA, JBody bodyB)
    {
        if (a is CapsuleCollider)
        {
            if (b is BoxCollider) return Plain(bodyA);
            if (b is CapsuleCollider) return (a.AppliedCrowd && b.AppliedCrowd) || (!bodyA.EnableCcd && !bodyB.EnableCcd);
            return false;
        }
        return b is CapsuleCollider && a is BoxCollider && Plain(bodyB);
    }

    private static bool Plain(JBody capsuleBody) => capsuleBody.MotionType == MotionType.Dynamic && !capsuleBody.EnableCcd;

    private void CollideCapsules(float dt)
    {
        Reorder();
        BuildGrid();
        for (int i = 0; i < _capsules.Count; i++)
        {
            var capsule = _capsules[i];
            var body = capsule.Body!;
            bool plain = Plain(body);
            // A swept crowd body still meets its crowd here, as nothing else does.
            if (!plain && !(capsule.AppliedCrowd && body.MotionType == MotionType.Dynamic)) continue;
            bool awake = body.IsActive;
            Segment(capsule, body, out var a, out var b, out float radius);
            Vector3 velocity = body.Velocity;
            float reach = radius + 0.05f + velocity.Length() * dt;
            var box = new JBoundingBox(Vector3.Min(a, b) - new Vector3(reach), Vector3.Max(a, b) + new Vector3(reach));
            _capsuleCandidates.Clear();
            QueryGrid(in box, _capsuleCandidates);
            for (int k = 0; k < _capsuleCandidates.Count; k++)
            {
                var other = _capsuleCandidates[k];
                var otherBody = other.Body!;
                if (otherBody == body) continue;
                if (!awake && !(otherBody.MotionType != MotionType.Static && otherBody.IsActive)) continue;
                if (!LayersCollide(capsule.Object.Layer, other.Object.Layer)) continue;
                bool crowd = capsule.AppliedCrowd && other.AppliedCrowd;
                if (!plain && !crowd) continue;
                if (other is BoxCollider) Collide(capsule, body, a, b, radius, other, otherBody, dt);
                else if (otherBody.EnableCcd && !crowd) continue;
                // Two dynamic capsules meet once, from the lower id; a capsule on a body that cannot be pushed, from the other side.
                else if (otherBody.MotionType != MotionType.Dynamic || capsule.Id < other.Id) CollidePair(capsule, body, a, b, radius, other, otherBody, dt);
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
        Span<Vector3> cores = stackalloc Vector3[3];
        Span<Vector3> onBox = stackalloc Vector3[3];
        Span<float> depths = stackalloc float[3];
        int count = 0;
        Point(0f, ref count, cores, onBox, depths);
        if (tBest > 0.02f && tBest < 0.98f) Point(tBest, ref count, cores, onBox, depths);
        Point(1f, ref count, cores, onBox, depths);
        for (int i = 0; i < count; i++)
        {
            var p = cores[i];
            var q = onBox[i];
            Add(capsule, capsuleBody, solid, solidBody, center, rotation, p, q, Vector3.Normalize(p - q), radius, depths[i]);
        }

        void Point(float t, ref int count, Span<Vector3> cores, Span<Vector3> onBox, Span<float> depths)
        {
            var p = Vector3.Lerp(la, lb, t);
            var q = Vector3.Clamp(p, -half, half);
            float d = Vector3.Distance(p, q);
            if (d <= 1e-6f) return;
            float penetration = radius - d;
            if (penetration < -margin) return;
            // Core points above the same spot of the box (a short capsule standing upright) make one
            // contact, the nearest: Jitter2 keeps one of two contacts that close together, and were
            // it the farther one, the body would sink by the difference before the solver held it.
            float near = 0.1f * radius;
            for (int i = 0; i < count; i++)
            {
                if (Vector3.DistanceSquared(onBox[i], q) > near * near) continue;
                if (penetration > depths[i]) { cores[i] = p; onBox[i] = q; depths[i] = penetration; }
                return;
            }
            cores[count] = p;
            onBox[count] = q;
            depths[count] = penetration;
            count++;
        }
    }

    /// <summary>One capsule-box contact from box-local points: the capsule's core point, the box point, the normal out of the box.</summary>
    private void Add(Collider capsule, JBody capsuleBody, Collider solid, JBody solidBody, Vector3 center, Quaternion rotation,
        Vector3 localCore, Vector3 localOnBox, Vector3 localNormal, float radius, float penetration)
    {
        var n = Vector3.Transform(localNormal, rotation);
        var onBox = center + Vector3.Transform(localOnBox, rotation);
        var onCapsule = center + Vector3.Transform(localCore, rotation) - n * radius;
        AddPair(capsule, capsuleBody, solid, solidBody, onCapsule, onBox, -n, penetration);
    }

    private void CollidePair(Collider first, JBody firstBody, Vector3 a0, Vector3 a1, float ra, Collider second, JBody secondBody, float dt)
    {
        Segment(second, secondBody, out var b0, out var b1, out float rb);
        Vector3 relative = (Vector3)secondBody.Velocity - (Vector3)firstBody.Velocity;
        float margin = 0.02f + relative.Length() * dt;
        float reach = ra + rb + margin;
        // The closest points of the two cores, and those of each core's ends, which is where two
        // capsules standing side by side touch.
        ClosestOnSegments(a0, a1, b0, b1, out float s, out float t);
        var pa = Vector3.Lerp(a0, a1, s);
        var pb = Vector3.Lerp(b0, b1, t);
        // Two bodies that cannot tip over need only the nearest contact to keep apart; a second
        // one doubles the solver's work in a crowd and only holds against turning that cannot happen.
        int most = Upright(firstBody) && Upright(secondBody) ? 1 : 2;
        int added = 0;
        Vector3 last0 = default, last1 = default;
        Try(pa, pb);
        Try(a0, ClosestOnSegment(a0, b0, b1));
        Try(a1, ClosestOnSegment(a1, b0, b1));
        Try(ClosestOnSegment(b0, a0, a1), b0);
        Try(ClosestOnSegment(b1, a0, a1), b1);

        void Try(Vector3 onA, Vector3 onB)
        {
            if (added == most || Vector3.DistanceSquared(onA, onB) > reach * reach) return;
            float near = 0.1f * MathF.Min(ra, rb);
            if ((added > 0 && Vector3.DistanceSquared(onA, last0) < near * near) || (added > 1 && Vector3.DistanceSquared(onA, last1) < near * near)) return;
            if (added == 0) last0 = onA; else last1 = onA;
            added++;
            var d = onB - onA;
            float length = d.Length();
            Vector3 n;
            if (length > 1e-6f) n = d / length;
            else
            {
                // The cores cross: push apart across both of them.
                n = Vector3.Cross(a1 - a0, b1 - b0);
                if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(a1 - a0, Vector3.UnitX);
                if (n.LengthSquared() < 1e-12f) n = Vector3.UnitZ;
                n = Vector3.Normalize(n);
                if (Vector3.Dot(n, (b0 + b1) - (a0 + a1)) < 0) n = -n;
            }
            AddPair(first, firstBody, second, secondBody, onA + n * ra, onB - n * rb, n, ra + rb - length);
        }
    }

    private static bool Upright(JBody body) =>
        body.Tag is RigidBody rb && (rb.constraints & (Constraints.FreezeRotationX | Constraints.FreezeRotationZ)) == (Constraints.FreezeRotationX | Constraints.FreezeRotationZ);

    /// <summary>Hands one contact between two colliders to the solver and to the callback bookkeeping.</summary>
    private void AddPair(Collider first, JBody firstBody, Collider second, JBody secondBody, Vector3 onFirst, Vector3 onSecond, Vector3 normal, float penetration)
    {
        // The shape with the lower id first, always: the pair keeps one arbiter from step to step.
        var firstShape = first.Shape!;
        var secondShape = second.Shape!;
        if (firstShape.ShapeId < secondShape.ShapeId)
        {
            JVector p1 = onFirst, p2 = onSecond, n = normal;
            _world.RegisterContact(firstShape.ShapeId, secondShape.ShapeId, firstBody, secondBody, in p1, in p2, in n);
        }
        else
        {
            JVector p1 = onSecond, p2 = onFirst, n = -normal;
            _world.RegisterContact(secondShape.ShapeId, firstShape.ShapeId, secondBody, firstBody, in p1, in p2, in n);
        }
        if (penetration < -StayGap) return;
        Vector3 v1 = firstBody.Velocity, v2 = secondBody.Velocity;
        bool inOrder = first.Id < second.Id;
        _reports.Add(new Report
        {
            Key = inOrder ? KeyOf(first, second) : KeyOf(second, first),
            A = inOrder ? first : second,
            B = inOrder ? second : first,
            Point = (onFirst + onSecond) * 0.5f,
            Normal = inOrder ? normal : -normal,
            RelativeVelocity = inOrder ? v2 - v1 : v1 - v2,
            Penetration = penetration,
        });
    }

    /// <summary>Whether two capsules' surfaces are at most <paramref name="gap"/> apart.</summary>
    private static bool CapsulesWithin(Collider first, Collider second, float gap)
    {
        Segment(first, first.Body!, out var a0, out var a1, out float ra);
        Segment(second, second.Body!, out var b0, out var b1, out float rb);
        ClosestOnSegments(a0, a1, b0, b1, out float s, out float t);
        float reach = ra + rb + gap;
        return Vector3.DistanceSquared(Vector3.Lerp(a0, a1, s), Vector3.Lerp(b0, b1, t)) <= reach * reach;
    }

    /// <summary>Whether a capsule's surface is at most <paramref name="gap"/> from a box, or inside it.</summary>
    private static bool CapsuleBoxWithin(Collider capsule, Collider box, float gap)
    {
        Segment(capsule, capsule.Body!, out var a, out var b, out float radius);
        var boxBody = box.Body!;
        Vector3 boxPosition = boxBody.Position;
        Quaternion boxOrientation = boxBody.Orientation;
        var center = boxPosition + Vector3.Transform(box.AppliedTranslation, boxOrientation);
        var inverse = Quaternion.Conjugate(boxOrientation * box.AppliedRotation);
        float reach = radius + gap;
        return Closest(Vector3.Transform(a - center, inverse), Vector3.Transform(b - center, inverse), box.AppliedDims * 0.5f, out _) <= reach * reach;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        return len < 1e-12f ? a : a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0, 1);
    }

    /// <summary>Parameters of the closest points of segments a0-a1 and b0-b1.</summary>
    private static void ClosestOnSegments(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out float s, out float t)
    {
        var da = a1 - a0;
        var db = b1 - b0;
        var r = a0 - b0;
        float aa = Vector3.Dot(da, da), bb = Vector3.Dot(db, db), f = Vector3.Dot(db, r);
        const float eps = 1e-12f;
        if (aa <= eps && bb <= eps) { s = t = 0; return; }
        if (aa <= eps) { s = 0; t = Math.Clamp(f / bb, 0, 1); return; }
        float c = Vector3.Dot(da, r);
        if (bb <= eps) { t = 0; s = Math.Clamp(-c / aa, 0, 1); return; }
        float ab = Vector3.Dot(da, db);
        float denominator = aa * bb - ab * ab;
        s = denominator > eps ? Math.Clamp((ab * f - c * bb) / denominator, 0, 1) : 0;
        t = (ab * s + f) / bb;
        if (t < 0) { t = 0; s = Math.Clamp(-c / aa, 0, 1); }
        else if (t > 1) { t = 1; s = Math.Clamp((ab - c) / aa, 0, 1); }
    }

    /// <summary>Squared distance from the segment to the box, minimised over the segment (convex, so a ternary search finds it).</summary>
    private static float Closest(Vector3 a, Vector3 b, Vector3 half, out float t)
    {
        if (NearerEnd(a, b, half, out t, out float end)) return end;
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

    /// <summary>
    /// The answer without the search for a segment along one of the box's axes lying wholly beyond one
    /// of its faces (an upright capsule above level ground): the distance only grows away from the
    /// nearer end, where the search would end too. The search's own answer differs by less than what
    /// its callers look at (an end, or a point within 0.02 of it; a distance far above zero).
    /// </summary>
    private static bool NearerEnd(Vector3 a, Vector3 b, Vector3 half, out float t, out float distanceSquared)
    {
        t = 0;
        distanceSquared = 0;
        var d = b - a;
        int axis = d.X != 0 ? 0 : d.Y != 0 ? 1 : 2;
        for (int i = 0; i < 3; i++)
            if (i != axis && d[i] != 0) return false;
        float h = half[axis], ea = a[axis], eb = b[axis];
        if (!((ea > h && eb > h) || (ea < -h && eb < -h))) return false;
        float da = DistanceSquared(a, half), db = DistanceSquared(b, half);
        if (MathF.Min(da, db) <= 1e-10f || !float.IsFinite(da + db)) return false;
        if (MathF.Abs(ea) <= MathF.Abs(eb)) { t = 0; distanceSquared = da; }
        else { t = 1; distanceSquared = db; }
        return true;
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
