using System.Numerics;

namespace PigSiege.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order: GetChild, SiblingIndex and Find all depend on it.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public ListView<Transform> Children => new(_children);

    /// <summary>Bumped by every change of this transform or an ancestor's, so caches (physics, rendering) can tell.</summary>
    // Its own count plus its parent's: a change costs one increment however many objects hang below
    // (an enemy carries a couple of dozen), and the sum only ever grows, so no value comes back.
    public int Version => unchecked((int)FullVersion);

    private long _ownVersion;

    private long FullVersion => Parent is null ? _ownVersion : _ownVersion + Parent.FullVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // A NaN or infinite value is dropped whole, leaving the old position and Version as they
        // were.
        set { if (MathX.Finite(value)) { _localPosition = value; Touch(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // An unusable quaternion keeps the current rotation, yet Version still rises.
        set { _localRotation = SafeNormalize(value, _localRotation); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (MathX.Finite(value)) { _localScale = value; Touch(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set
        {
            if (!MathX.Finite(value)) return;
            // With an unrotated parent at x = 10 and scale 2, world x = 14 is stored as local (14
            // - 10) / 2 = 2.
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first: local rotation, then the parent's. The setter
        // undoes the parent by multiplying with its inverse on the left.
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set
        {
            var q = SafeNormalize(value, Rotation);
            LocalRotation = Parent is null ? q : Quaternion.Inverse(Parent.Rotation) * q;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring the shear that rotated non-uniform parents would give.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    /// <summary>
    /// Scales, then rotates, then moves; InverseTransformPoint must undo these in reverse order.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points along <paramref name="direction"/>, world up as up. A zero direction changes nothing.</summary>
    public void LookAlong(Vector3 direction)
    {
        if (MathX.IsZero(direction)) return;
        Rotation = MathX.LookRotation(direction, MathX.Up);
    }

    public void LookAt(Vector3 worldPoint) => LookAlong(worldPoint - Position);

    /// <summary>Rotates about its own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Rotates about an axis in its own space.</summary>
    public void RotateAround(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathX.Deg2Rad);

    public Transform? Find(string name) => Find(name.AsSpan());

    internal Transform? Find(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (name.SequenceEqual(c.Object.Name) && !c.Object.IsDestroyed) return c;
        return null;
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{Object.Name}\" below itself");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = Parent;
        long version = FullVersion;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Under another parent the sum would start anywhere: it carries on from where it was.
        _ownVersion = version - (parent?.FullVersion ?? 0);
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        Object.AdoptParentScene(oldParent?.Object);
        Object.OnParentChanged();
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) { Object.MoveRoot(first: true); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    public void SetAsLastSibling()
    {
        if (Parent is null) { Object.MoveRoot(first: false); return; }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Puts this object just before <paramref name="sibling"/> among their parent's children (drawn under it).</summary>
    public void SetBefore(Transform sibling)
    {
        ArgumentNullException.ThrowIfNull(sibling);
        if (Parent is null || sibling.Parent != Parent || sibling == this) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Parent._children.IndexOf(sibling), this);
    }

    /// <summary>
    /// Only the list entry goes; the child's own Parent stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal void InsertChildRaw(Transform child)
    {
        long version = child.FullVersion;
        child.Parent = this;
        _children.Add(child);
        child._ownVersion = version - FullVersion;
    }

    /// <summary>
    /// Writes the fields directly so that Version rises once, not three times.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }

    private void Touch() => _ownVersion++;

    /// <summary>
    /// A near-zero scale has no inverse, so that axis gives 0; an infinity would make the setters
    /// reject the other axes too.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0 : a / b;

    private static Quaternion SafeNormalize(Quaternion q, Quaternion fallback)
    {
        float len = q.LengthSquared();
        // The limit is on squared length, so quaternions shorter than about 1e-6 count as zero;
        // normalizing a zero one would give NaN.
        if (!float.IsFinite(len) || len < 1e-12f) return fallback;
        return Quaternion.Normalize(q);
    }
}
