using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Controls;

/// <summary>
/// Bends the aim towards the nearest enemy the pig can see within a cone round it (12 degrees light,
/// 25 strong), and, for one-hand play, finds the nearest threat in sight in any direction. Seen means
/// the first thing a ray from the muzzle meets is that enemy: never through a wall, a crate or a fence.
/// </summary>
public static class AimAssist
{
    public const float LightCone = 12f, StrongCone = 25f;
    /// <summary>Enemies further than this are not helped towards (about the width of the view).</summary>
    public const float Range = 260f;

    public static float Cone(AimAssistLevel level) => level switch
    {
        AimAssistLevel.Light => LightCone,
        AimAssistLevel.Strong => StrongCone,
        _ => 0,
    };

    [ThreadStatic] private static List<SceneObject>? _scratch;

    /// <summary>
    /// The aim <paramref name="aim"/> (a flat world direction) bent to the nearest visible enemy within
    /// <paramref name="coneDegrees"/> of it, or unchanged; a cone of 360 takes any direction.
    /// </summary>
    public static Vector3 Bend(Game game, Vector3 from, Vector3 aim, float coneDegrees)
    {
        if (coneDegrees <= 0) return aim;
        var target = Nearest(game, from, aim, coneDegrees);
        return target is { } t ? t : aim;
    }

    /// <summary>The flat direction from <paramref name="from"/> to the nearest visible enemy within the cone, or null.</summary>
    public static Vector3? Nearest(Game game, Vector3 from, Vector3 aim, float coneDegrees)
    {
        bool any = coneDegrees >= 360;
        var flatAim = new Vector3(aim.X, 0, aim.Z);
        if (!any && flatAim.LengthSquared() < 1e-8f) return null;
        if (!any) flatAim = Vector3.Normalize(flatAim);
        float cosCone = MathF.Cos(coneDegrees * MathX.Deg2Rad);
        Vector3? best = null;
        float bestDist = Range;
        var found = _scratch ??= new List<SceneObject>();
        found.Clear();
        game.FindAllWithTag(Tags.Enemy, found);
        game.FindAllWithTag(Tags.Devil, found);
        {
            foreach (var e in found)
            {
                var d = e.Transform.Position - from;
                d.Y = 0;
                float dist = d.Length();
                if (dist < 1e-3f || dist >= bestDist) continue;
                var dir = d / dist;
                if (!any && Vector3.Dot(dir, flatAim) < cosCone) continue;
                if (!InSight(game, from, dir, dist, e)) continue;
                best = dir;
                bestDist = dist;
            }
            found.Clear();
        }
        return best;
    }

    /// <summary>Whether the first solid thing along the flat line from <paramref name="from"/> is <paramref name="enemy"/>.</summary>
    public static bool InSight(Game game, Vector3 from, Vector3 dir, float dist, SceneObject enemy)
    {
        if (!Physics.Raycast(game, from, dir, dist + 20f, Physics.AllLayers, out var hit, hitTriggers: false)) return false;
        for (var t = hit.Object.Transform; t is not null; t = t.Parent)
            if (t.Object == enemy) return true;
        return false;
    }
}
