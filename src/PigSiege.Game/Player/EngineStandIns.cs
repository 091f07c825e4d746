using System.Numerics;

namespace PigSiege.Engine;

// Stand-ins for the physics components that are not in the engine yet; they carry
// only what the player, gun and score code touch. This file goes away when the engine's own land.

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

public static class Physics
{
    public const int DefaultMask = ~(1 << 2);

    /// <summary>Ray against axis-aligned boxes of live box colliders on the layers in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Game game, Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        Physics.Raycast(game, origin, direction, maxDistance, layerMask, out _);
}
