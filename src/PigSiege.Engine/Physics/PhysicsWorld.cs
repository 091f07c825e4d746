using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PigSiege.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigSiege.Engine.Physics;

/// <summary>
/// One game's physics: a Jitter2 world with the game's bodies and colliders in it. Each physics step
/// it takes the transforms the game moved, applies forces, impulses and moves, steps the simulation,
/// writes the bodies' poses back to their transforms and then tells components about contacts and
/// trigger overlaps, so no callback sees a half-finished step. Everything runs on the main thread,
/// the simulation included: the physics library's worker pool is never used (it is one per process,
/// and was slower on the game's worlds).
/// </summary>
public sealed partial class PhysicsWorld : IStepSystem, IDisposable
{
    private readonly Game _game;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _rejoin = new();
    // The solid capsules under a body and the triggers, kept in the order of _colliders (by ListIndex)
    // so the contacts and overlaps they find come in the same order as when every collider was walked.
    private readonly List<Collider> _capsules = new();
    private readonly List<Collider> _triggers = new();
    private bool _reorder;
    private readonly uint[] _layerCollisions = new uint[32];
    private int _nextColliderId;
    private int _triggerCount;
    private float _stepLength = 0.02f;
    private bool _disposed;

    public PhysicsWorld(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _world = new World
        {
            // A sweep that stops a fast body closes the whole gap, so a bullet touches what it hit
            // in the step after the hit instead of creeping up on it over several steps.
            CcdRelaxationFactor = 1f,
            // Same seed and input, same run, in every process: Jitter2's regular solve order can
            // differ between processes running the very same steps, which splits runs apart.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = new ContactRecorder(this),
        };
        // Pairs Jitter2 would only ever throw away need not be kept in its list of overlapping bounds,
        // which every moving body updates at every step: a trigger's overlaps are found after the
        // step, and a trigger stays one for as long as its shape lives.
        _world.DynamicTree.Filter = TreeFilter;
        Array.Fill(_layerCollisions, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    private static bool TreeFilter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is IColliderShape sa && b is IColliderShape sb)
        {
            var ca = sa.Collider;
            var cb = sb.Collider;
            // Two capsules of a crowd meet only in the world's own pre-step, whatever they do.
            if (ca.AppliedTrigger || cb.AppliedTrigger || (ca.AppliedCrowd && cb.AppliedCrowd)) return false;
        }
        else if (a is IColliderShape { Collider.AppliedTrigger: true } || b is IColliderShape { Collider.AppliedTrigger: true }) return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>Runs before other step systems (agents read the poses it writes).</summary>
    public int Order => 0;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!MathX.Finite(value)) { Warn("gravity", "ignored a gravity that is not a finite vector"); return; }
            _world.Gravity = value;
        }
    }

    /// <summary>Contact solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    /// <summary>Solves in a repeatable order so a replay gives the same result, at some cost. On unless turned off.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public int BodyCount => _bodies.Count;

    /// <summary>Positions beyond this distance along any axis are outside the world: a body there is put back.</summary>
    public const float WorldLimit = 1e6f;

    /// <summary>
    /// The height below which a body has fallen out of the level (below its safety net) and would only
    /// keep falling. Each step such a body is handed to <see cref="Fell"/>, or without one removed;
    /// either way it is logged once. Minus infinity (the default) lets bodies fall for ever.
    /// </summary>
    public float FallLimit { get; set; } = float.NegativeInfinity;

    /// <summary>What to do with a body below <see cref="FallLimit"/>: put it back or remove it.</summary>
    public Action<RigidBody>? Fell { get; set; }

    private readonly List<RigidBody> _fallen = new();

    private void HandleFallen()
    {
        if (_fallen.Count == 0) return;
        for (int i = 0; i < _fallen.Count; i++)
        {
            var rb = _fallen[i];
            if (rb.Body is null || rb.Object.IsDestroyed) continue;
            var handler = Fell;
            Warn("fell:" + rb.Object.Id, $"body on {rb.Object} fell below {FallLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)}; " + (handler is null ? "removed" : "handed to the level"));
            if (handler is null) { _game.Destroy(rb.Object); continue; }
            try { handler(rb); }
            catch (Exception ex) { _game.ReportFailure(rb, "fell", ex); }
        }
        _fallen.Clear();
    }

    public int ColliderCount
    {
        get
        {
            FlushPending();
            return _colliders.Count;
        }
    }

    /// <summary>Contact and trigger pairs currently touching.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => _stepIndex;

    /// <summary>Makes colliders on the two layers pass through each other (and not trigger each other).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) return;
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerCollisions[layerA] & (1u << layerB)) != 0;

    /// <summary>
    /// Brings colliders that were added, moved, resized or switched since the last step into the
    /// world now, so queries see them; the step does this by itself.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        FlushPending();
        SyncColliders();
        for (int i = 0; i < _bodies.Count; i++) SyncPose(_bodies[i]);
    }

    // ---- the step ----

    public void Step(float stepLength)
    {
        if (_disposed || !(stepLength > 0) || !float.IsFinite(stepLength)) return;
        _stepLength = stepLength;
        long t0 = Profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        FlushPending();
        SyncColliders();
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], stepLength);
        _reports.Clear();
        CollideCapsules(stepLength);
        SweepSpheres(stepLength);
        long t1 = Mark(0, t0);

        _world.Step(stepLength, multiThread: false);
        _stepIndex++;
        long t2 = Mark(1, t1);

        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);
        HandleFallen();
        ReportSweepHits();
        long t3 = Mark(2, t2);
        DetectTriggers();
        UpdatePairs();
        long t4 = Mark(3, t3);
        Dispatch();
        Mark(4, t4);
    }

    /// <summary>When set, each step adds its time in ticks per phase: sync, simulate, write back, pairs, callbacks.</summary>
    internal long[]? Profile;

    internal World Simulation => _world;

    private long Mark(int phase, long since)
    {
        if (Profile is null) return 0;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile[phase] += now - since;
        return now;
    }

    private void BeforeStep(RigidBody rb, float dt)
    {
        var body = rb.Body!;
        SyncPose(rb);
        if (rb.MassDirty) UpdateMass(rb);
        bool dynamic = !rb.isKinematic;

        var force = rb.PendingForce;
        var impulse = rb.PendingImpulse;
        rb.PendingForce = default;
        rb.PendingImpulse = default;
        if (dynamic && (force != Vector3.Zero || impulse != Vector3.Zero))
            body.Velocity = (Vector3)body.Velocity + (force * dt + impulse) / rb.mass;

        if (rb.HasMove)
        {
            rb.HasMove = false;
            var move = Mask((rb.MoveTarget - (Vector3)body.Position) / dt, rb.constraints);
            var own = dynamic ? (Vector3)body.Velocity : Vector3.Zero;
            rb.MoveVelocity = move;
            rb.MoveBase = dynamic && rb.useGravity ? own + (Vector3)_world.Gravity * dt : own;
            rb.Moving = true;
            body.Velocity = own + move;
        }
        UpdateCcd(rb);
    }

    /// <summary>Teleports the body to its transform when the game moved the transform since the body last wrote it.</summary>
    private static void SyncPose(RigidBody rb)
    {
        var t = rb.Transform;
        if (t.Version == rb.SeenVersion) return;
        rb.SeenVersion = t.Version;
        var body = rb.Body!;
        var p = t.Position;
        var q = t.Rotation;
        if (Vector3.DistanceSquared(p, body.Position) > 1e-12f) body.Position = p;
        Quaternion now = body.Orientation;
        if (MathF.Abs(Quaternion.Dot(q, now)) >= 1 - 1e-7f) return;
        // An upright body that cannot rotate, with only round shapes on its vertical axis, turning about
        // that axis: its bounds and contacts stay as they are, so the turn is written straight into the
        // body. Enemies face the pig every frame; a full teleport would rebuild their bounds and throw
        // their contacts away at every step.
        if ((rb.constraints & Constraints.FreezeRotation) == Constraints.FreezeRotation && Upright(q) && Upright(now) && RoundOnAxis(rb))
            body.Data.Orientation = q;
        else body.Orientation = q;
    }

    private static bool Upright(Quaternion q) => Vector3.Transform(Vector3.UnitY, q).Y > 1 - 1e-6f;

    /// <summary>Every shape of the body is a sphere or an upright capsule centred on the body's vertical axis.</summary>
    private static bool RoundOnAxis(RigidBody rb)
    {
        var colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is not (SphereCollider or CapsuleCollider)) return false;
            if (MathF.Abs(c.AppliedTranslation.X) > 1e-6f || MathF.Abs(c.AppliedTranslation.Z) > 1e-6f) return false;
            if (c is CapsuleCollider && !Upright(c.AppliedRotation)) return false;
        }
        return true;
    }

    private void AfterStep(RigidBody rb)
    {
        var body = rb.Body!;
        if (rb.Moving)
        {
            rb.Moving = false;
            body.Velocity = rb.isKinematic ? Vector3.Zero : WithoutMove(body.Velocity, rb.MoveVelocity, rb.MoveBase);
        }
        if (!body.IsActive) return;

        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        var t = rb.Transform;
        if (!Physics.Within(p, WorldLimit) || !float.IsFinite(q.X + q.Y + q.Z + q.W) || !Physics.Within(body.Velocity, Physics.MaxSpeed * 10))
        {
            // A blown-up body, or one flung out of the world, goes back to where it last was inside, at rest.
            Warn("blowup:" + rb.Object.Id, $"body on {rb.Object} left the world; put back at rest where it last was inside it");
            body.Position = rb.LastInside;
            body.Orientation = rb.LastInsideRotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            t.Position = rb.LastInside;
            t.Rotation = rb.LastInsideRotation;
            rb.SeenVersion = t.Version;
            return;
        }
        rb.LastInside = p;
        rb.LastInsideRotation = q;
        if (p.Y < FallLimit) _fallen.Add(rb);
        if (t.Position != p) t.Position = p;
        if (t.Rotation != q) t.Rotation = q;
        rb.SeenVersion = t.Version;
        var colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++) colliders[i].SeenVersion = colliders[i].Transform.Version;
    }

    /// <summary>
    /// The velocity after a move step, less the move itself. Along each axis the move pushed, what the
    /// obstacles took from the move is not handed back as a pull the other way.
    /// </summary>
    internal static Vector3 WithoutMove(Vector3 after, Vector3 move, Vector3 own)
    {
        var r = after - move;
        return new Vector3(Axis(r.X, move.X, own.X), Axis(r.Y, move.Y, own.Y), Axis(r.Z, move.Z, own.Z));

        static float Axis(float r, float move, float own)
        {
            if (move > 0) return MathF.Max(r, MathF.Min(0, own));
            if (move < 0) return MathF.Min(r, MathF.Max(0, own));
            return r;
        }
    }

    private static Vector3 Mask(Vector3 v, Constraints c) => new(
        (c & Constraints.FreezePositionX) != 0 ? 0 : v.X,
        (c & Constraints.FreezePositionY) != 0 ? 0 : v.Y,
        (c & Constraints.FreezePositionZ) != 0 ? 0 : v.Z);

    internal void UpdateCcd(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // A lone sphere (a bullet) is swept here, cheaply, once a step carries it half its width.
        // Anything else is swept by Jitter2, which costs far more, so only once a step carries it
        // its full thickness: a shorter move cannot take it through anything as thick as itself,
        // and a capsule meeting a box is stopped in time by the contacts made for that pair anyway.
        float travel = ((Vector3)body.Velocity).Length() * _stepLength;
        bool sphere = rb.LoneSphere is not null;
        bool want = !rb.isKinematic && (rb.continuousCollision || (rb.Thickness > 0 && travel > (sphere ? 0.5f : 1f) * rb.Thickness));
        rb.SweepSphere = want && sphere;
        want &= !sphere;
        if (want == rb.CcdOn) return;
        rb.CcdOn = want;
        body.EnableCcd = want;
    }

    private static void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        float thickness = float.MaxValue;
        int solids = 0;
        SphereCollider? sphere = null;
        var colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AppliedTrigger) continue;
            solids++;
            sphere = c as SphereCollider;
            c.Shape!.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
            thickness = MathF.Min(thickness, c.Thickness(c.AppliedDims));
        }
        rb.Thickness = thickness == float.MaxValue ? 0 : thickness;
        rb.LoneSphere = solids == 1 ? sphere : null;
        if (rb.isKinematic) return;
        // Shapes set how mass spreads (inertia), the component sets how much there is.
        inertia = volume > 1e-9f ? inertia * (rb.mass / volume) : JSymmetricMatrix.Identity * rb.mass;
        if (!float.IsFinite(inertia.M11 + inertia.M22 + inertia.M33) || inertia.Determinant() <= 1e-20f)
            inertia = JSymmetricMatrix.Identity * rb.mass;
        body.SetMassInertia(in inertia, rb.mass);
    }

    // ---- bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.World = this;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.SeenVersion = t.Version;
        rb.LastInside = Physics.Within(t.Position, WorldLimit) ? t.Position : Vector3.Zero;
        rb.LastInsideRotation = t.Rotation;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = RigidBody.AllowedMotion(rb.constraints);
        // No air drag: a bullet keeps the speed one push gave it for its whole flight.
        body.Damping = (0f, 0.005f);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        rb.Colliders ??= new List<Collider>();
        rb.MassDirty = true;
        rb.CcdOn = false;
        rb.SweepSphere = false;
        rb.LoneSphere = null;
        rb.Moving = false;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        Adopt(rb.Object, rb);
    }

    /// <summary>Colliders already in the world below a new body become its shapes.</summary>
    private void Adopt(SceneObject o, RigidBody rb)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Id: not 0 } c && c.Owner != rb && FindOwner(c) == rb)
            {
                Leave(c);
                QueueJoin(c);
            }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Adopt(t.GetChild(i).Object, rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // Its colliders leave with it; live ones come back as static or under a body further up.
        var colliders = rb.Colliders!;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            Leave(c);
            QueueJoin(c);
        }
        rb.StoredVelocity = body.Velocity;
        rb.StoredAngularVelocity = body.AngularVelocity;
        rb.Body = null;
        rb.PendingForce = default;
        rb.PendingImpulse = default;
        rb.HasMove = false;
        rb.Moving = false;
        RemoveAt(_bodies, rb.ListIndex, static (b, i) => b.ListIndex = i);
        rb.ListIndex = -1;
        RemoveJitterBody(body);
    }

    /// <summary>
    /// The one place Jitter2 bodies leave the world: removing one twice throws, and reading one after
    /// removal throws, so every caller drops its reference in the same breath.
    /// </summary>
    private void RemoveJitterBody(JBody body)
    {
        if (!_disposed) _world.Remove(body);
    }

    /// <summary>Puts the capsule and trigger lists back in the order of the collider list, which removals shuffle.</summary>
    private void Reorder()
    {
        if (!_reorder) return;
        _reorder = false;
        SortByListIndex(_capsules);
        SortByListIndex(_triggers);
    }

    // Insertion sort: between steps only a few colliders come, go or trade places.
    private static void SortByListIndex(List<Collider> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].ListIndex > c.ListIndex) { span[j + 1] = span[j]; j--; }
            span[j + 1] = c;
        }
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Id != 0 || c.Pending) return;
        QueueJoin(c);
    }

    private void QueueJoin(Collider c)
    {
        c.World = this;
        c.Pending = true;
        _pending.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        c.Pending = false;
        Leave(c);
    }

    /// <summary>Puts colliders enabled since the last step into the world, under their body or as static.</summary>
    internal void FlushPending()
    {
        if (_pending.Count == 0 || _disposed) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c.Pending) continue;
            c.Pending = false;
            if (c.Id == 0 && c.WasLive && !c.IsDestroyed) Join(c);
        }
        _pending.Clear();
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Body: not null } rb) return rb;
        }
        return null;
    }

    private void Join(Collider c)
    {
        var owner = FindOwner(c);
        var t = c.Transform;
        var raw = ReadRaw(c);
        var center = ReadCenter(c);
        var (translation, rotation) = RelativePose(c, owner, center);
        var scale = Vector3.Abs(t.LossyScale);
        var dims = c.Dimensions(raw, scale);

        c.Owner = owner;
        c.AppliedTrigger = c.isTrigger;
        c.AppliedCrowd = Crowded(c, owner);
        c.AppliedRaw = raw;
        c.AppliedCenter = center;
        c.AppliedDims = dims;
        c.AppliedScale = scale;
        c.AppliedTranslation = translation;
        c.AppliedRotation = rotation;
        c.SeenVersion = t.Version;
        c.Id = ++_nextColliderId;
        c.PairCount = 0;
        BuildShape(c, dims, translation, rotation);

        if (owner is not null)
        {
            c.Body = owner.Body!;
            c.Body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            owner.Colliders!.Add(c);
            owner.MassDirty = true;
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.MotionType = MotionType.Static;
            body.Tag = c;
            c.StaticBody = body;
            c.Body = body;
        }
        if (c.AppliedTrigger) { _triggerCount++; _triggers.Add(c); }
        else if (c is CapsuleCollider && owner is not null) _capsules.Add(c);
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        _reorder = true;
    }

    private static void BuildShape(Collider c, Vector3 dims, Vector3 translation, Quaternion rotation)
    {
        c.Inner = c.CreateInner(dims);
        c.Offset = NeedsOffset(translation, rotation)
            ? new OffsetProxy(c, c.Inner, translation, JMatrix.CreateFromQuaternion(rotation))
            : null;
    }

    private static bool NeedsOffset(Vector3 translation, Quaternion rotation) =>
        translation.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 1 - 1e-7f;

    /// <summary>Takes a collider out of the world: its touching pairs end, its shape leaves its body.</summary>
    private void Leave(Collider c)
    {
        if (c.Id == 0) return;
        EndPairsOf(c);
        if (c.AppliedTrigger) { _triggerCount--; _triggers.Remove(c); }
        else if (c is CapsuleCollider && c.Owner is not null) _capsules.Remove(c);
        _reorder = true;
        if (c.StaticBody is not null)
        {
            var body = c.StaticBody;
            c.StaticBody = null;
            RemoveJitterBody(body);
        }
        else if (c.Owner is { Body: not null } owner)
        {
            owner.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            owner.Colliders!.Remove(c);
            owner.MassDirty = true;
        }
        c.Body = null;
        c.Owner = null;
        c.Inner = null;
        c.Offset = null;
        RemoveAt(_colliders, c.ListIndex, static (o, i) => o.ListIndex = i);
        c.ListIndex = -1;
        c.Id = 0;
    }

    /// <summary>Follows changes the game made to colliders: trigger switches, sizes, centres, moves and re-parenting.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Switching solid and trigger, or joining or leaving a crowd, takes a new shape: pair filters see a shape once.
            if (c.isTrigger != c.AppliedTrigger || Crowded(c, c.Owner) != c.AppliedCrowd) { _rejoin.Add(c); continue; }
            var t = c.Transform;
            var raw = c.RawSize();
            if (t.Version == c.SeenVersion && raw == c.AppliedRaw && c.center == c.AppliedCenter) continue;
            c.SeenVersion = t.Version;
            var owner = FindOwner(c);
            if (owner != c.Owner) { _rejoin.Add(c); continue; }
            // A collider on its body's own object moves and turns with the body, which follows the
            // transform by itself: only its size, centre or scale can change its shape. Enemies turn
            // every frame, so this keeps them from re-deriving their colliders at every step.
            if (owner is not null && ReferenceEquals(owner.Object, c.Object) && c.StaticBody is null
                && raw == c.AppliedRaw && c.center == c.AppliedCenter && Vector3.Abs(t.LossyScale) == c.AppliedScale) continue;
            UpdateShape(c, owner);
        }
        if (_rejoin.Count == 0) return;
        // Switching solid and trigger, or moving to another body, is leaving the world and coming back.
        foreach (var c in _rejoin)
        {
            Leave(c);
            if (c.WasLive && !c.IsDestroyed) Join(c);
        }
        _rejoin.Clear();
    }

    private void UpdateShape(Collider c, RigidBody? owner)
    {
        var t = c.Transform;
        var raw = ReadRaw(c);
        var center = ReadCenter(c);
        var (translation, rotation) = RelativePose(c, owner, center);
        var scale = Vector3.Abs(t.LossyScale);
        var dims = c.Dimensions(raw, scale);
        c.AppliedRaw = raw;
        c.AppliedCenter = center;
        var body = c.Body!;

        if (c.StaticBody is not null)
        {
            if (Vector3.DistanceSquared(t.Position, body.Position) > 1e-12f) body.Position = t.Position;
            if (MathF.Abs(Quaternion.Dot(t.Rotation, body.Orientation)) < 1 - 1e-7f) body.Orientation = t.Rotation;
        }

        c.AppliedScale = scale;
        bool dimsChanged = dims != c.AppliedDims;
        bool poseChanged = translation != c.AppliedTranslation || rotation != c.AppliedRotation;
        if (!dimsChanged && !poseChanged) return;
        c.AppliedDims = dims;
        c.AppliedScale = scale;
        c.AppliedTranslation = translation;
        c.AppliedRotation = rotation;

        if (NeedsOffset(translation, rotation) != (c.Offset is not null))
        {
            // Wrapped in an offset or unwrapped: a new shape in the same place in the pair table.
            body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            BuildShape(c, dims, translation, rotation);
            body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            if (dimsChanged) c.ApplyDims(c.Inner!, dims);
            if (c.Offset is not null && poseChanged)
            {
                c.Offset.Translation = translation;
                c.Offset.Transformation = JMatrix.CreateFromQuaternion(rotation);
            }
            var shape = c.Shape!;
            shape.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(shape);
        }
        if (owner is not null) owner.MassDirty = true;
    }

    private static bool Crowded(Collider c, RigidBody? owner) => c is CapsuleCollider && !c.isTrigger && owner is { crowd: true };

    /// <summary>The collider's offset and turn within its body's frame (the body's object for a compound).</summary>
    private static (Vector3 Translation, Quaternion Rotation) RelativePose(Collider c, RigidBody? owner, Vector3 center)
    {
        var t = c.Transform;
        var local = center * t.LossyScale;
        if (owner is null || owner.Object == c.Object) return (local, Quaternion.Identity);
        var bt = owner.Transform;
        var inverse = Quaternion.Conjugate(bt.Rotation);
        var rotation = t.Rotation;
        var worldCenter = t.Position + Vector3.Transform(local, rotation);
        return (Vector3.Transform(worldCenter - bt.Position, inverse), Quaternion.Normalize(inverse * rotation));
    }

    private static Vector3 ReadRaw(Collider c)
    {
        var raw = c.RawSize();
        if (Physics.Within(raw, Physics.MaxSize) && Physics.Within(raw * c.Transform.LossyScale, Physics.MaxSize)) return raw;
        Physics.RejectInput(c, "size");
        return c.AppliedRaw;
    }

    private static Vector3 ReadCenter(Collider c)
    {
        var center = c.center;
        if (Physics.Within(center, Physics.MaxSize)) return center;
        Physics.RejectInput(c, "center");
        return c.AppliedCenter;
    }

    private void Warn(string key, string message) => _game.Log.Once(LogLevel.Warning, "physics:" + key, "physics: " + message);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _bodies) rb.Body = null;
        foreach (var c in _colliders) { c.Body = null; c.StaticBody = null; c.Id = 0; }
        _bodies.Clear();
        _colliders.Clear();
        _capsules.Clear();
        _triggers.Clear();
        _pending.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
        _events.Clear();
        _world.Dispose();
    }
}
