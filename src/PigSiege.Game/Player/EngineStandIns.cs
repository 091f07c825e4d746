using System.Numerics;

namespace PigSiege.Engine;

// Stand-ins for the physics components that are not in the engine yet; they carry
// only what the player, gun and score code touch. This file goes away when the engine's own land.

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
}

public sealed class RigidBody : Component
{
    public float mass = 1;
    public Vector3 velocity;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    [NotCopied] internal Vector3 PendingForce;
    [NotCopied] internal Vector3 ImpulseTotal;

    public Vector3 position => Transform.Position;

    public void AddForce(Vector3 force) => PendingForce += force;

    public void AddImpulse(Vector3 impulse)
    {
        ImpulseTotal += impulse;
        velocity += impulse / MathF.Max(mass, 1e-6f);
    }

    public void MovePosition(Vector3 target) => Transform.Position = target;
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

public static class Physics
{
    public const int DefaultMask = ~(1 << 2);

    /// <summary>Ray against axis-aligned boxes of live box colliders on the layers in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Game game, Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        Raycast(game, origin, direction, maxDistance, layerMask, out _);

    public static bool Raycast(Game game, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (MathX.IsZero(direction)) return false;
        var d = Vector3.Normalize(direction);
        float best = float.MaxValue;
        foreach (var box in game.FindAll<BoxCollider>())
        {
            if (!box.Enabled || box.isTrigger || (layerMask & (1 << box.Object.Layer)) == 0) continue;
            var c = box.Transform.Position + box.center;
            var h = box.size * box.Transform.LossyScale * 0.5f;
            if (RayBox(origin, d, c - h, c + h, out var t) && t <= maxDistance && t < best)
            {
                best = t;
                hit = new RaycastHit(box, origin + d * t, t);
            }
        }
        return best < float.MaxValue;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tMin = 0, tMax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < min[i] || oi > max[i]) { t = 0; return false; }
                continue;
            }
            float t1 = (min[i] - oi) / di, t2 = (max[i] - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0; return false; }
        }
        t = tMin;
        return true;
    }
}
