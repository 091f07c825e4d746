using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

/// <summary>Where a child of a <see cref="ScrollView"/> goes when its content folds: a point of the content (0..1 each way), the pivot there too.</summary>
public sealed class FoldedPlace : Component
{
    public Vector2 anchor = new(0.5f, 1);
    public Vector2 position;
    public Vector2 size = new(100, 100);

    public void Set(Vector2 anchor, Vector2 position, Vector2 size)
    {
        this.anchor = anchor;
        this.position = position;
        this.size = size;
    }

    internal Rect LayoutIn(Rect content, out Vector2 pivotPoint)
    {
        pivotPoint = content.Min + anchor * content.Size + position;
        var min = pivotPoint - size * anchor;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
