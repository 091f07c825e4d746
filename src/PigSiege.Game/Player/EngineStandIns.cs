using System.Numerics;

namespace PigSiege.Engine;

// Stand-ins for the physics and UI components that are not in the engine yet; they carry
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

public sealed class Label : Component
{
    public string text = "";
    public Color color = Color.White;
}

public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1;
    private float _value;

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, minValue, MathF.Max(minValue, maxValue));
    }

    public float normalizedValue => maxValue - minValue is var span && span > 0 ? (_value - minValue) / span : 0;
}

public sealed class Image : Component
{
    public Color color = Color.White;
    public float fillAmount = 1;
}

public sealed class UiRect : Component
{
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta;
}

public sealed class Joystick : Component
{
    public float Horizontal;
    public float Vertical;
}

/// <summary>Colour by a fraction from 0 to 1, blended between keys.</summary>
public sealed class Gradient
{
    public List<(float At, Color Color)> keys = [(0, Color.Red), (1, Color.Green)];

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].At) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
            if (t <= keys[i].At)
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, (t - keys[i - 1].At) / MathF.Max(keys[i].At - keys[i - 1].At, 1e-6f));
        return keys[^1].Color;
    }
}
