/*
 * Gives the enemies' code collider shapes, constraint flags and a ray test. Raycast turns each
 * eligible box collider into world-axis-aligned min and max corners, has RayBox find where the ray
 * enters, and keeps the nearest entry; capsules and spheres only hold dimensions and are not
 * tested.
 */
using System.Numerics;

namespace PigSiege.Engine;

// Stand-ins for the engine's colliders and ray hits until its physics lands; they
// carry only what the enemies touch. This file goes away when the engine's own arrive.

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

public static class PhysicsRayStandIn
{
    extension(Physics)
    {
        /// <summary>The nearest live solid box collider the ray meets within <paramref name="maxDistance"/>.</summary>
        public static bool Raycast(Game game, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
        {
            hit = default;
            if (MathX.IsZero(direction)) return false;
            // With unit length, t is a world distance that can be compared with maxDistance.
            var d = Vector3.Normalize(direction);
            float best = float.PositiveInfinity;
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
            return hit.Collider is not null;
        }
    }

    /// <summary>
    /// Intersects the ray's intervals between each axis's two planes. From x = 0 towards +x, a box
    /// in line spanning 2 to 4 gives t = 2. As tMin starts at 0, an origin inside gives 0 and a box
    /// behind misses.
    /// </summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tMin = 0, tMax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            // Nearly parallel to these planes: the origin must already lie between them, and no
            // division by a near-zero di happens.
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
