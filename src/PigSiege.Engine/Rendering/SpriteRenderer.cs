using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>
/// A flat picture in its object's x-y plane, centred on the object (the menu background layers).
/// <see cref="sprite"/> names the picture; the renderer decides where pictures come from.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public string? sprite;
    public Color color = Color.White;
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 size = Vector2.One;
    public bool flipX;
    /// <summary>Higher draws later, on top.</summary>
    public int sortingOrder;

    public bool Visible => IsActiveAndEnabled && color.A > 0;

    public Bounds WorldBounds
    {
        get
        {
            return MeshRenderer.BoundsOf(new Vector3(size.X, size.Y, 0), MeshRenderer.ObjectMatrix(Transform));
        }
    }

    protected internal override void OnEnabled() => RenderWorld.Of(Game).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Game).Remove(this);
}
