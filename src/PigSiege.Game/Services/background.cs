#pragma warning disable CS8981 // the game's content names these components in lower case
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>
/// The menu's endless layered background, on its camera. At start each layer's one sprite becomes a row
/// of side-by-side copies wide enough to cover the view; each frame the camera eases to the right; after
/// the frame's work, the copy that has left one edge of the view moves to the other end of its row.
/// No object is made after start.
/// </summary>
public class background : Component
{
    public SceneObject?[] levels = [];
    [NotCopied] public Camera? mainCamera;
    public Vector2 screenBounds;
    /// <summary>Overlap of neighbouring copies, world units; smaller than every sprite's width.</summary>
    public float choke;
    public float scrollSpeed;

    public const float SmoothTime = 0.3f;

    protected override void OnStarted()
    {
        mainCamera = Need<Camera>();
        var s = Screen.Of(Game);
        // The screen's top-right corner: our screen y grows downwards, so that is (width, 0).
        var corner = mainCamera.ScreenToWorldPoint(new Vector3(s.Width, 0, Transform.Position.Z));
        screenBounds = new Vector2(corner.X, corner.Y);
        foreach (var layer in levels) BuildRow(layer ?? throw new MissingContentException($"not found: a layer of background on {Object}"));
    }

    private void BuildRow(SceneObject layer)
    {
        var sprite = layer.Need<SpriteRenderer>();
        float width = sprite.WorldBounds.Size.X;
        float step = width - choke;
        int count = (int)MathF.Ceiling(screenBounds.X * 2 / step);
        var template = Game.Instantiate(layer);
        if (count >= 0)
        {
            var p = layer.Transform.Position;
            for (int i = 0; i <= count; i++)
            {
                var copy = Game.Instantiate(template, new Vector3(step * i, p.Y, p.Z), template.Transform.Rotation, layer);
                copy.Name = layer.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        template.SetActive(false);
        Game.Destroy(template);
        Game.Destroy(sprite);
        // Gone at the end of the frame; hidden now, so the first picture shows only the row.
        sprite.Enabled = false;
    }

    protected override void OnFrame()
    {
        var pos = Transform.Position;
        var target = pos + new Vector3(scrollSpeed, 0, 0);
        Transform.Position = SmoothDampFromRest(pos, target, SmoothTime, Time.Delta);
    }

    /// <summary>Critically damped easing toward <paramref name="target"/> over one step, starting at rest.</summary>
    public static Vector3 SmoothDampFromRest(Vector3 current, Vector3 target, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = omega * change * dt;
        var output = target + (change + temp) * e;
        // No overshoot past the target.
        if (Vector3.Dot(target - current, output - target) > 0) output = target;
        return output;
    }

    protected override void OnAfterFrame()
    {
        float camX = Transform.Position.X;
        foreach (var layer in levels)
        {
            if (layer is null || layer.IsDestroyed) continue;
            Reposition(layer, camX);
        }
    }

    [NotCopied] private List<SceneObject>? _list;

    /// <summary>The tree in the order <see cref="SceneObject.SelfAndDescendants"/> walks it, without an iterator per object every frame.</summary>
    private static void AddSelfAndDescendants(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) AddSelfAndDescendants(o.Child(i), into);
    }

    private void Reposition(SceneObject layer, float camX)
    {
        var list = _list ??= new List<SceneObject>();
        list.Clear();
        AddSelfAndDescendants(layer, list);
        if (list.Count < 2) return;
        var first = list[1];
        var last = list[^1];
        float half = last.Need<SpriteRenderer>().WorldBounds.Extents.X - choke;
        var lp = last.Transform.Position;
        var fp = first.Transform.Position;
        if (camX + screenBounds.X > lp.X + half)
        {
            first.Transform.SetAsLastSibling();
            first.Transform.Position = new Vector3(lp.X + half * 2, lp.Y, lp.Z);
        }
        else if (camX - screenBounds.X < fp.X - half)
        {
            last.Transform.SetAsFirstSibling();
            last.Transform.Position = new Vector3(fp.X - half * 2, fp.Y, fp.Z);
        }
    }
}
