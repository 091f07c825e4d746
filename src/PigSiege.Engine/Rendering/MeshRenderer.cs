using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>
/// The primitive shapes models are built from. Unit sizes, centred on the origin: a box 1 x 1 x 1; a
/// sphere 1 across; a capsule and a cylinder 1 across and 2 tall along y; a plane 1 x 1 in x and z,
/// facing +y.
/// </summary>
public enum Shape { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>
/// Draws one primitive shape in a flat material colour. Models are trees of objects with a renderer
/// each; the colour belongs to this renderer, so changing it recolours only this instance.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Shape shape = Shape.Box;
    /// <summary>The material's tint, which game code recolours at run time (a red hit flash, white to restore).</summary>
    public Color color = Color.White;
    /// <summary>The surface's own colour under the tint, as a texture would give it; white shows the tint as it is.</summary>
    public Color albedo = Color.White;
    /// <summary>Where the primitive sits in its object's space.</summary>
    public Vector3 offset;
    /// <summary>Size of the primitive in its object's space, before the object's own scale.</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>Turn of the primitive in its object's space, Euler angles in degrees.</summary>
    public Vector3 rotation;
    /// <summary>Drawn without light (glows, muzzle flashes).</summary>
    public bool unlit;
    /// <summary>Drawn after everything else and through it, whatever stands in front (a silhouette seen through a wall).</summary>
    public bool onTop;

    public bool Visible => IsActiveAndEnabled && color.A > 0 && albedo.A > 0;

    /// <summary>The colour drawn: the tint times the surface colour.</summary>
    public Color DrawColor => new(color.R * albedo.R, color.G * albedo.G, color.B * albedo.B, color.A * albedo.A);

    /// <summary>Size of the unit primitive in its own space.</summary>
    public static Vector3 UnitSize(Shape shape) => shape switch
    {
        Shape.Capsule or Shape.Cylinder => new Vector3(1, 2, 1),
        Shape.Plane => new Vector3(1, 0, 1),
        _ => Vector3.One,
    };

    /// <summary>From the unit primitive's space to world space (row vectors: point * matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(scale)
                * Matrix4x4.CreateFromQuaternion(MathX.Euler(rotation))
                * Matrix4x4.CreateTranslation(offset);
            return local * ObjectMatrix(Transform);
        }
    }

    /// <summary>The world box around the drawn primitive.</summary>
    public Bounds WorldBounds => BoundsOf(UnitSize(shape), WorldMatrix);

    /// <summary>From an object's space to world space, matching <see cref="Transform.TransformPoint"/>.</summary>
    public static Matrix4x4 ObjectMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    internal static Bounds BoundsOf(Vector3 size, Matrix4x4 m)
    {
        var h = size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    protected internal override void OnEnabled() => RenderWorld.Of(Game).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Game).Remove(this);
}
