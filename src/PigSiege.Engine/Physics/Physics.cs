using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Physics;

/// <summary>
/// Entry point to a game's physics world, and shorthands for its queries. Each game has its own
/// world, made on first use and stepped as an engine step system.
/// </summary>
public static class Physics
{
    /// <summary>
    /// The physics library's full assembly name (its version among it), for naming what shapes a run. Read
    /// from the library itself: a natively compiled game cannot list an assembly's references.
    /// </summary>
    public static string LibraryIdentity => typeof(Jitter2.World).Assembly.FullName ?? "Jitter2";

    /// <summary>The layer rays skip unless asked for it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultMask = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    /// <summary>The game's physics world, created and registered on first use.</summary>
    public static PhysicsWorld Of(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.NeedSystem<PhysicsWorld>();
    }

    public static bool Raycast(Game game, Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit, bool hitTriggers = true) =>
        Of(game).Raycast(origin, direction, maxDistance, mask, out hit, hitTriggers);

    public static bool Raycast(Game game, Vector3 origin, Vector3 direction, float maxDistance, int mask = DefaultMask, bool hitTriggers = true) =>
        Of(game).Raycast(origin, direction, maxDistance, mask, out _, hitTriggers);

    public static int OverlapBox(Game game, Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask, List<Collider> results, bool hitTriggers = true) =>
        Of(game).OverlapBox(center, halfExtents, rotation, mask, results, hitTriggers);

    public static int OverlapSphere(Game game, Vector3 center, float radius, int mask, List<Collider> results, bool hitTriggers = true) =>
        Of(game).OverlapSphere(center, radius, mask, results, hitTriggers);

    public static bool CheckBox(Game game, Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask) =>
        Of(game).CheckBox(center, halfExtents, rotation, mask);

    public static bool CheckSphere(Game game, Vector3 center, float radius, int mask) =>
        Of(game).CheckSphere(center, radius, mask);

    /// <summary>The fastest a body may be set moving, in units per second: far beyond any bullet, far short of what breaks the solver.</summary>
    public const float MaxSpeed = 1e5f;

    /// <summary>The strongest force a body may be pushed with for one step.</summary>
    public const float MaxForce = 1e8f;

    /// <summary>The strongest single impulse.</summary>
    public const float MaxImpulse = 1e7f;

    /// <summary>The largest collider size or centre offset, in units along any axis.</summary>
    public const float MaxSize = 1e5f;

    /// <summary>Finite and no component beyond <paramref name="limit"/>.</summary>
    internal static bool Within(Vector3 v, float limit) =>
        MathX.Finite(v) && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    /// <summary>Logs once per object and entry point that a bad value was ignored.</summary>
    internal static void RejectInput(Component c, string what)
    {
        var o = c.Object;
        o.Game.Log.Once(LogLevel.Warning, $"physics-input:{o.Id}:{what}", $"{c.GetType().Name}.{what} on {o}: ignored a value that is not a finite number or is out of bounds");
    }
}

/// <summary>A set of layers 0..31 as a bit mask; converts to and from the plain int masks the queries take.</summary>
/// <summary>Cheap geometric tests that let callers skip a query that cannot succeed.</summary>
public static class PhysicsBounds
{
    /// <summary>
    /// Whether the segment from <paramref name="origin"/> along the unit <paramref name="direction"/> for
    /// <paramref name="length"/> can touch any collider of <paramref name="target"/> or its children. False
    /// means a ray there cannot hit them; true means it may.
    /// </summary>
    public static bool SegmentMayTouch(SceneObject target, Vector3 origin, Vector3 direction, float length)
    {
        // Walked in place and left at the first collider the segment may touch: every zombie asks this
        // at every step, and collecting the pig's whole tree first cost more than the answer.
        if (!target.ActiveSelf) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider collider || collider.IsDestroyed) continue;
            var (c, r) = collider.WorldBoundingSphere();
            float along = Math.Clamp(Vector3.Dot(c - origin, direction), 0f, length);
            if (Vector3.DistanceSquared(origin + direction * along, c) <= (r + 0.01f) * (r + 0.01f)) return true;
        }
        var t = target.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (SegmentMayTouch(t.GetChild(i).Object, origin, direction, length)) return true;
        return false;
    }
}

public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);
    /// <summary>The mask rays use by default: all layers except "ignore raycast" (2).</summary>
    public static LayerMask DefaultRaycast => new(Physics.DefaultMask);

    public static LayerMask Of(int layer) => new(Bit(layer));

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int v = 0;
        foreach (var l in layers) v |= Bit(l);
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));

    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    private static int Bit(int layer) => (uint)layer < 32 ? 1 << layer : 0;
}

/// <summary>The first thing a ray met.</summary>
public readonly struct RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Object.Transform;
    /// <summary>The hit collider's body, null when it is static.</summary>
    public RigidBody? Body => Collider.attachedRigidbody;
    public Vector3 Point { get; } = point;
    /// <summary>Unit surface normal at the hit point, facing the ray's origin.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>Distance from the ray's origin along its direction.</summary>
    public float Distance { get; } = distance;
}
