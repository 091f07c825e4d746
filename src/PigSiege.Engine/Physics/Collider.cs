using System.Numerics;

namespace PigSiege.Engine;

/// <summary>A collision shape on a scene object; solid or a trigger.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public SceneObject OtherObject => Object;
}

/// <summary>What a contact callback is told about the other side.</summary>
public readonly struct Contact(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    public Collider Collider { get; } = collider;
    public SceneObject Other => Collider.Object;
    public string Tag => Collider.Object.Tag;
    public string Name => Collider.Object.Name;
    public int Layer => Collider.Object.Layer;
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}
