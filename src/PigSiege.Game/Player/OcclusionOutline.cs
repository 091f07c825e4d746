using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// Keeps the pig in sight: when something solid stands between the camera and the pig (a wall, a barn,
/// a zombie), its silhouette, drawn over everything, is switched on; with a clear view it is off.
/// Bullets and trigger zones do not hide the pig, nor does the pig's own body.
/// </summary>
public class OcclusionOutline : Component
{
    /// <summary>The pig's silhouette: meshes drawn on top of the scene.</summary>
    public SceneObject? silhouette;
    /// <summary>Points on the pig, above its origin, that the camera must see; one hidden is enough.</summary>
    public float[] sampleHeights = [2.5f, 6f];

    public bool Occluded { get; private set; }

    private const int MaxSkips = 4;

    protected override void OnAfterFrame()
    {
        var shape = this.Required(silhouette, nameof(silhouette));
        bool alive = Get<JoystickPlayerExample>() is not { } pig || pig.currentHealth > 0;
        Occluded = alive && FindWithTag(Tags.MainCamera) is { } cam && Hidden(cam.Transform.Position);
        if (shape.ActiveSelf != Occluded) shape.SetActive(Occluded);
    }

    /// <summary>Whether any sample point on the pig is cut off from <paramref name="eye"/> by a solid collider that is not the pig's.</summary>
    public bool Hidden(Vector3 eye)
    {
        foreach (float h in sampleHeights)
            if (Blocked(eye, Transform.Position + new Vector3(0, h, 0))) return true;
        return false;
    }

    private bool Blocked(Vector3 eye, Vector3 target)
    {
        var origin = eye;
        var toTarget = target - origin;
        for (int i = 0; i <= MaxSkips; i++)
        {
            float dist = toTarget.Length();
            if (dist < 1e-3f) return false;
            var dir = toTarget / dist;
            if (!Physics.Raycast(Game, origin, dir, dist, Physics.DefaultMask, out var hit, hitTriggers: false)) return false;
            var o = hit.Object;
            if (IsPig(o)) return false;
            if (o.Tag != Tags.Bullet && o.Tag != Tags.DevilAttack) return true;
            // A bullet passing through the view: look on past it.
            origin = hit.Point + dir * 0.05f;
            toTarget = target - origin;
        }
        return false;
    }

    private bool IsPig(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == Object) return true;
        return false;
    }
}
