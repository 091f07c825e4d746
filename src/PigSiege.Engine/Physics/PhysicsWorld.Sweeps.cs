using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

// Bullets: a fast sphere is swept along this step's motion before the step, and the first thing in
// its way becomes a contact the solver sees in advance, so the sphere stops at its surface instead of
// passing through. One sweep per bullet costs a fraction of Jitter2's own sweeps of every pair.
// A sweep that finds the sphere meeting the other within this step is a touch, whatever the solver
// then does with it: on a curved or edged surface the sphere is turned aside and has slid off again
// by the end of the step, and it must still hear that it hit.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private Collider? _sweeping;
    private struct SweepHit
    {
        public Collider Sphere, Other;
        /// <summary>The other side's velocity relative to the sphere before the hit.</summary>
        public Vector3 Relative;
        /// <summary>Both moving as they were, they meet within this step; then these are where and along what.</summary>
        public bool Meets;
        public Vector3 Point, Normal;
    }

    /// <summary>Spheres that may hit something in this step.</summary>
    private readonly List<SweepHit> _sweepHits = new(16);

    private void SweepSpheres(float dt)
    {
        var tree = _world.DynamicTree;
        _sweepHits.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.SweepSphere) continue;
            var sphere = rb.LoneSphere!;
            if (sphere.Id == 0) continue;
            var body = rb.Body!;
            Vector3 velocity = body.Velocity;
            float speed = velocity.Length();
            if (speed < 1e-3f) continue;
            // The sweep starts a little behind the sphere, so a sphere that ended the last step
            // touching something it still flies into finds it again instead of slipping through.
            float radius = sphere.AppliedDims.X;
            var back = velocity * (radius / speed);
            Vector3 position = body.Position;
            JVector origin = position + Vector3.Transform(sphere.AppliedTranslation, body.Orientation) - back;
            JVector sweep = velocity;
            _sweeping = sphere;
            bool hit = tree.SweepCastSphere(radius, in origin, in sweep, dt + radius / speed, _sweepPre, _sweepPost,
                out var proxy, out var onSphere, out var onOther, out var normal, out _);
            _sweeping = null;
            if (!hit || proxy is not RigidBodyShape { RigidBody: { } otherBody } otherShape) continue;
            onSphere += (JVector)back;
            if (otherShape is IColliderShape { Collider: var other })
                _sweepHits.Add(Meeting(sphere, radius, position + Vector3.Transform(sphere.AppliedTranslation, body.Orientation), velocity, other, otherShape, otherBody, dt));
            // Normal from the sphere towards what it hits; the contact's points are where both are now.
            var sphereShape = sphere.Shape!;
            if (otherShape.ShapeId < sphereShape.ShapeId)
            {
                var n = -normal;
                _world.RegisterContact(otherShape.ShapeId, sphereShape.ShapeId, otherBody, body, in onOther, in onSphere, in n);
            }
            else _world.RegisterContact(sphereShape.ShapeId, otherShape.ShapeId, body, otherBody, in onSphere, in onOther, in normal);
        }
    }

    /// <summary>
    /// Whether the sphere and the other, each moving on as it moves now, meet within the step. The
    /// sweep through the tree holds everything else still; this one lets the other move too, so a
    /// target stepping out of the way is not hit.
    /// </summary>
    private static SweepHit Meeting(Collider sphere, float radius, Vector3 center, Vector3 velocity, Collider other, RigidBodyShape otherShape, JBody otherBody, float dt)
    {
        var hit = new SweepHit { Sphere = sphere, Other = other, Relative = (Vector3)otherBody.Velocity - velocity };
        var support = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JQuaternion otherOrientation = otherBody.Orientation;
        JVector c = center, otherPosition = otherBody.Position, v = velocity, otherVelocity = otherBody.Velocity;
        if (!NarrowPhase.Sweep(in support, in otherShape, in identity, in otherOrientation, in c, in otherPosition, in v, in otherVelocity,
                out var onSphere, out var onOther, out var normal, out float lambda) || !(lambda <= dt * 1.001f)) return hit;
        hit.Meets = true;
        hit.Point = ((Vector3)onSphere + (Vector3)onOther) * 0.5f + ((Vector3)v + (Vector3)otherVelocity) * (0.5f * lambda);
        hit.Normal = normal.LengthSquared() > 0.5f ? (Vector3)normal : (velocity.LengthSquared() > 0 ? Vector3.Normalize(velocity) : Vector3.UnitY);
        return hit;
    }

    /// <summary>
    /// A swept sphere ends the step resting against what stopped it, neither apart nor overlapping,
    /// where Jitter2 reports nothing; it is told of the touch in this very step.
    /// </summary>
    private void ReportSweepHits()
    {
        for (int i = 0; i < _sweepHits.Count; i++)
        {
            var (sphere, other, relative) = (_sweepHits[i].Sphere, _sweepHits[i].Other, _sweepHits[i].Relative);
            if (sphere.Id == 0 || other.Id == 0) continue;
            var sphereBody = sphere.Body!;
            var otherBody = other.Body!;
            var support = SupportPrimitives.CreateSphere(sphere.AppliedDims.X);
            var otherShape = other.Shape!;
            JVector center = (Vector3)sphereBody.Position + Vector3.Transform(sphere.AppliedTranslation, sphereBody.Orientation);
            JQuaternion identity = JQuaternion.Identity;
            JQuaternion otherOrientation = otherBody.Orientation;
            JVector otherPosition = otherBody.Position;
            Vector3 n, point;
            if (NarrowPhase.Collision(in support, in otherShape, in identity, in otherOrientation, in center, in otherPosition,
                    out var onSphere, out var onOther, out var normal, out float penetration) && penetration >= -BeginGap)
            {
                n = normal;
                point = ((Vector3)onSphere + (Vector3)onOther) * 0.5f;
            }
            else if (_sweepHits[i].Meets)
            {
                // Turned aside by the touch and clear again: it still touched.
                n = _sweepHits[i].Normal;
                point = _sweepHits[i].Point;
                penetration = 0;
            }
            else continue;
            // Normal from the sphere towards the other; the report runs from the lower id to the higher.
            bool sphereFirst = sphere.Id < other.Id;
            _reports.Add(new Report
            {
                Key = sphereFirst ? KeyOf(sphere, other) : KeyOf(other, sphere),
                A = sphereFirst ? sphere : other,
                B = sphereFirst ? other : sphere,
                Point = point,
                Normal = sphereFirst ? n : -n,
                RelativeVelocity = sphereFirst ? relative : -relative,
                Penetration = penetration,
            });
        }
        _sweepHits.Clear();
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var other } || _sweeping is not { } self) return false;
        return other.Id != 0 && !other.AppliedTrigger && other.Body != self.Body && LayersCollide(self.Object.Layer, other.Object.Layer);
    }

    // Already touching: the ordinary contact takes care of it.
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0 && result.Normal.LengthSquared() > 0.5f;
}
