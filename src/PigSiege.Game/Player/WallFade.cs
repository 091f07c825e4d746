using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// On a boundary wall: while it stands between the camera and the pig, or the ground just around the pig,
/// it is drawn see-through, so the pig and what attacks it in a near corner stay in sight. Only the look
/// changes; the wall blocks as before.
/// </summary>
public class WallFade : Component
{
    /// <summary>Opacity while in the way.</summary>
    public float fadedAlpha = 0.22f;
    /// <summary>How fast the opacity follows (per second), so the wall does not flicker as the pig moves along it.</summary>
    public float rate = 5f;

    /// <summary>Points around the pig, on the ground and at its back, whose view from the camera counts.</summary>
    private static readonly Vector3[] Around =
    [
        new(0, 4, 0), new(30, 4, 0), new(0, 4, 40), new(0, 4, -40), new(30, 4, 40), new(30, 4, -40),
    ];

    [NotCopied] private readonly List<MeshRenderer> _renderers = new();
    [NotCopied] private float _alpha = 1f;

    public bool InTheWay { get; private set; }

    protected override void OnAfterFrame()
    {
        _renderers.Clear();
        Object.GetAll(_renderers);
        if (_renderers.Count == 0) return;
        var cam = FindWithTag(Tags.MainCamera);
        var pig = FindWithTag(Tags.Character);
        InTheWay = cam is not null && pig is not null && Blocks(_renderers[0].WorldBounds, cam.Transform.Position, pig.Transform.Position);
        float goal = InTheWay ? fadedAlpha : 1f;
        float step = rate * Time.UnscaledDelta;
        _alpha = goal < _alpha ? MathF.Max(goal, _alpha - step) : MathF.Min(goal, _alpha + step);
        foreach (var r in _renderers)
            if (MathF.Abs(r.color.A - _alpha) > 1e-4f) r.color = r.color with { A = _alpha };
    }

    private static bool Blocks(Bounds box, Vector3 from, Vector3 pig)
    {
        foreach (var offset in Around)
            if (SegmentHits(box, from, pig + offset)) return true;
        return false;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool SegmentHits(Bounds box, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
