using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

// Contact and trigger bookkeeping: which collider pairs touch, and the begin/stay/end callbacks.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A solid pair begins to touch when its surfaces are at most this far apart. Jitter2 also reports
    /// pairs it only predicts will meet (sweeps of fast bodies); those are further apart and wait.
    /// </summary>
    internal const float BeginGap = 0.02f;

    /// <summary>A touching pair stays in contact while its surfaces are at most this far apart.</summary>
    internal const float StayGap = 0.05f;

    private struct Report
    {
        public long Key;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity;
        public float Penetration;
    }

    private struct Pair
    {
        public long Key;
        public Collider A, B;
        public bool Trigger;
        /// <summary>Its begin callback went out; only then does its end.</summary>
        public bool Announced;
        public long Seen, Began;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    private struct PhysicsEvent
    {
        public ContactPhase Phase;
        public long Key;
        public bool Trigger;
        public Collider A, B;
        public int AId, BId;
        public SceneObject AObject, BObject;
        public SceneObject? ABody, BBody;
        /// <summary>From A towards B.</summary>
        public Vector3 Normal;
        public Vector3 Point;
        /// <summary>B's velocity minus A's.</summary>
        public Vector3 RelativeVelocity;
    }

    private readonly List<Report> _reports = new(256);
    private readonly List<Pair> _pairs = new(256);
    private readonly Dictionary<long, int> _pairIndex = new(256);
    private readonly List<PhysicsEvent> _events = new(256);
    private ContactDispatch? _contactDispatch;
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new(64);
    private long _stepIndex;
    private bool _dispatching;

    private static long KeyOf(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>Keeps Jitter2 from making contacts that would not count: triggers, bodies that cannot be pushed, ignored layers.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.AppliedTrigger || cb.AppliedTrigger) return false;
            var ba = ((RigidBodyShape)proxyA).RigidBody;
            var bb = ((RigidBodyShape)proxyB).RigidBody;
            if (ba is null || bb is null) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (HandledHere(ca, cb, ba, bb)) return false;
            return owner.LayersCollide(ca.Object.Layer, cb.Object.Layer);
        }
    }

    /// <summary>Records every contact Jitter2 finds that is touching or nearly so; may run on worker threads.</summary>
    private sealed class ContactRecorder(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
            var a = sa.Collider;
            var b = sb.Collider;
            Vector3 n = normal;
            Vector3 va = shapeA.RigidBody.Velocity;
            Vector3 vb = shapeB.RigidBody.Velocity;
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
                (va, vb) = (vb, va);
                n = -n;
            }
            var report = new Report
            {
                Key = KeyOf(a, b),
                A = a,
                B = b,
                Point = ((Vector3)pointA + (Vector3)pointB) * 0.5f,
                Normal = n,
                RelativeVelocity = vb - va,
                Penetration = penetration,
            };
            owner._reports.Add(report);
            return true;
        }
    }

    /// <summary>
    /// By pair, deepest first, then by place: worker threads report in any order, and the order must
    /// be total, or two equally deep contacts of a pair would be told in either order.
    /// </summary>
    private static int ReportOrder(in Report x, in Report y)
    {
        int c = x.Key.CompareTo(y.Key);
        if (c == 0) c = y.Penetration.CompareTo(x.Penetration);
        if (c == 0) c = x.Point.X.CompareTo(y.Point.X);
        if (c == 0) c = x.Point.Y.CompareTo(y.Point.Y);
        if (c == 0) c = x.Point.Z.CompareTo(y.Point.Z);
        if (c == 0) c = x.Normal.X.CompareTo(y.Normal.X);
        if (c == 0) c = x.Normal.Y.CompareTo(y.Normal.Y);
        if (c == 0) c = x.Normal.Z.CompareTo(y.Normal.Z);
        return c;
    }

    /// <summary>Finds overlaps of trigger colliders at the poses the step just produced.</summary>
    private void DetectTriggers()
    {
        if (_triggerCount == 0) return;
        var tree = _world.DynamicTree;
        Reorder();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            var body = trigger.Body!;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            _triggerCandidates.Clear();
            tree.Query(_triggerCandidates, in box);
            for (int k = 0; k < _triggerCandidates.Count; k++)
            {
                if (_triggerCandidates[k] is not IColliderShape cs) continue;
                var other = cs.Collider;
                if (other == trigger || other.Id == 0 || other.Body == trigger.Body) continue;
                // Two triggers meet once, from the one with the lower id.
                if (other.AppliedTrigger && other.Id < trigger.Id) continue;
                // An overlap needs a body on at least one side.
                if (trigger.Owner is null && other.Owner is null) continue;
                if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) continue;
                var otherShape = other.Shape!;
                var otherBody = other.Body!;
                JQuaternion otherOrientation = otherBody.Orientation;
                JVector otherPosition = otherBody.Position;
                if (!NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition)) continue;
                var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
                Touch(KeyOf(a, b), a, b, trigger: true, fresh: true, default, default, default);
            }
        }
    }

    /// <summary>Marks a pair as touching in this step, adding it when new and <paramref name="fresh"/> allows a begin.</summary>
    private void Touch(long key, Collider a, Collider b, bool trigger, bool fresh, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (_pairIndex.TryGetValue(key, out int index))
        {
            ref var p = ref CollectionsMarshal.AsSpan(_pairs)[index];
            p.Seen = _stepIndex;
            p.Point = point;
            p.Normal = normal;
            p.RelativeVelocity = relativeVelocity;
            return;
        }
        if (!fresh) return;
        _pairIndex[key] = _pairs.Count;
        _pairs.Add(new Pair
        {
            Key = key,
            A = a,
            B = b,
            Trigger = trigger,
            Seen = _stepIndex,
            Began = _stepIndex,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });
        a.PairCount++;
        b.PairCount++;
    }

    /// <summary>Turns this step's reports and overlaps into begin, stay and end events.</summary>
    private void UpdatePairs()
    {
        var reports = CollectionsMarshal.AsSpan(_reports);
        int winners = PickPerPair(reports);
        var keys = CollectionsMarshal.AsSpan(_winnerKeys)[..winners];
        var picks = CollectionsMarshal.AsSpan(_winnerIndex)[..winners];
        for (int w = 0; w < winners; w++)
        {
            ref var r = ref reports[picks[w]];
            if (r.A.Id == 0 || r.B.Id == 0 || KeyOf(r.A, r.B) != r.Key) continue;
            if (r.Penetration < -BeginGap && !_pairIndex.ContainsKey(r.Key))
            {
                // Only predicted by a sweep: a pair that the step brought together begins now, since
                // Jitter2 reports nothing for the surfaces it then leaves exactly against each other.
                if (Touching(r.A, r.B, BeginGap))
                    Touch(r.Key, r.A, r.B, trigger: false, fresh: true, r.Point, r.Normal, r.RelativeVelocity);
                continue;
            }
            if (r.Penetration < -StayGap) continue;
            Touch(r.Key, r.A, r.B, trigger: false, fresh: r.Penetration >= -BeginGap, r.Point, r.Normal, r.RelativeVelocity);
        }
        _reports.Clear();

        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Seen == _stepIndex)
            {
                AddEvent(p.Began == _stepIndex ? ContactPhase.Begin : ContactPhase.Stay, p);
            }
            else if (!p.Trigger && ((!Awake(p.A) && !Awake(p.B)) || Touching(p.A, p.B, StayGap)))
            {
                // Jitter2 does not look at pairs that sleep, nor at surfaces that rest exactly
                // against each other: such a contact goes on touching.
                CollectionsMarshal.AsSpan(_pairs)[i].Seen = _stepIndex;
                AddEvent(ContactPhase.Stay, p);
            }
            else
            {
                AddEvent(ContactPhase.End, p);
                RemovePairAt(i);
                i--;
            }
        }
    }

    private readonly Dictionary<long, int> _winnerOf = new(256);
    private readonly List<long> _winnerKeys = new(256);
    private readonly List<int> _winnerIndex = new(256);

    /// <summary>
    /// The first report of each pair in <see cref="ReportOrder"/>, the pairs by key: what a full sort of
    /// the reports would put first, found with one pass and a sort of one key per pair.
    /// </summary>
    private int PickPerPair(Span<Report> reports)
    {
        _winnerOf.Clear();
        _winnerKeys.Clear();
        _winnerIndex.Clear();
        long lastKey = 0;
        int lastSlot = -1;
        for (int i = 0; i < reports.Length; i++)
        {
            long key = reports[i].Key;
            // A pair's reports mostly come one after another.
            int slot = key == lastKey && lastSlot >= 0 ? lastSlot : -1;
            if (slot < 0 && !_winnerOf.TryGetValue(key, out slot))
            {
                slot = _winnerKeys.Count;
                _winnerOf.Add(key, slot);
                _winnerKeys.Add(key);
                _winnerIndex.Add(i);
            }
            else if (ReportOrder(reports[i], reports[_winnerIndex[slot]]) < 0) _winnerIndex[slot] = i;
            lastKey = key;
            lastSlot = slot;
        }
        if (_winnerKeys.Count > 1) CollectionsMarshal.AsSpan(_winnerKeys).Sort(CollectionsMarshal.AsSpan(_winnerIndex));
        return _winnerKeys.Count;
    }

    private static bool Touching(Collider a, Collider b, float gap)
    {
        // A crowd's pairs drift apart every step: the closed forms answer for capsules and boxes
        // without running the general convex test.
        if (a is CapsuleCollider && b is CapsuleCollider) return CapsulesWithin(a, b, gap);
        if (a is CapsuleCollider && b is BoxCollider) return CapsuleBoxWithin(a, b, gap);
        if (a is BoxCollider && b is CapsuleCollider) return CapsuleBoxWithin(b, a, gap);
        RigidBodyShape shapeA = a.Shape!, shapeB = b.Shape!;
        var bodyA = a.Body!;
        var bodyB = b.Body!;
        JQuaternion orientationA = bodyA.Orientation, orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position, positionB = bodyB.Position;
        return NarrowPhase.Collision(in shapeA, in shapeB, in orientationA, in orientationB, in positionA, in positionB,
            out _, out _, out _, out float penetration) && penetration >= -gap;
    }

    private static bool Awake(Collider c) => c.Body is { MotionType: not MotionType.Static, IsActive: true };

    private void RemovePairAt(int index)
    {
        var p = _pairs[index];
        _pairIndex.Remove(p.Key);
        int last = _pairs.Count - 1;
        if (index < last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _pairIndex[moved.Key] = index;
        }
        _pairs.RemoveAt(last);
        p.A.PairCount--;
        p.B.PairCount--;
    }

    /// <summary>Ends every pair of a collider that leaves the world; the end callbacks go out with the next dispatch.</summary>
    private void EndPairsOf(Collider c)
    {
        if (c.PairCount <= 0) return;
        for (int i = 0; i < _pairs.Count && c.PairCount > 0; i++)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            AddEvent(ContactPhase.End, p);
            RemovePairAt(i);
            i--;
        }
    }

    private void AddEvent(ContactPhase phase, in Pair p)
    {
        // A pair whose begin was never sent (its collider left earlier in the same dispatch) ends unheard.
        if (phase == ContactPhase.End && !p.Announced) return;
        _events.Add(new PhysicsEvent
        {
            Phase = phase,
            Key = p.Key,
            Trigger = p.Trigger,
            A = p.A,
            B = p.B,
            AId = p.A.Id,
            BId = p.B.Id,
            AObject = p.A.Object,
            BObject = p.B.Object,
            ABody = p.A.Owner?.Object,
            BBody = p.B.Owner?.Object,
            Normal = p.Normal,
            Point = p.Point,
            RelativeVelocity = p.RelativeVelocity,
        });
    }

    /// <summary>
    /// Sends the events in order. A callback may destroy or deactivate anything: events of a collider
    /// that has left are dropped, and the end events its leaving makes are sent in the same pass.
    /// </summary>
    private void Dispatch()
    {
        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Phase != ContactPhase.End && (e.A.Id != e.AId || e.B.Id != e.BId)) continue;
                if (e.Phase == ContactPhase.Begin && _pairIndex.TryGetValue(e.Key, out int index))
                    CollectionsMarshal.AsSpan(_pairs)[index].Announced = true;
                Deliver(e.AObject, e.ABody, e, e.A, e.B, -e.Normal, e.RelativeVelocity);
                Deliver(e.BObject, e.BBody, e, e.B, e.A, e.Normal, -e.RelativeVelocity);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(SceneObject target, SceneObject? body, in PhysicsEvent e, Collider self, Collider other, Vector3 normal, Vector3 relativeVelocity)
    {
        var dispatch = _contactDispatch ??= ContactDispatch.Of(_game);
        if (e.Trigger)
        {
            if (target.IsLive) dispatch.SendTrigger(target, e.Phase, other, self);
            if (body is not null && body != target && body.IsLive) dispatch.SendTrigger(body, e.Phase, other, self);
            return;
        }
        var contact = new Contact(other, e.Point, normal, relativeVelocity);
        if (target.IsLive) dispatch.SendContact(target, e.Phase, contact);
        if (body is not null && body != target && body.IsLive) dispatch.SendContact(body, e.Phase, contact);
    }
}
