using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// Mouse aiming: the shot flies from the muzzle to the point under the cursor. The cursor's ray is
/// met at the muzzle's height, and the direction from the muzzle to there becomes the aim stick's
/// axes, so the gun turns exactly as a stick pushed that way would turn it.
/// </summary>
public static class MouseAim
{
    /// <summary>The aim stick's axes that point the gun from the muzzle at the cursor; null when there is no camera, muzzle or ground point.</summary>
    public static Vector2? FromMuzzle(Game game, Vector2 pointer)
    {
        var cam = Camera.Main(game);
        var muzzle = game.FindWithTag(Tags.ShootPos);
        if (cam is null || muzzle is null) return null;
        var from = muzzle.Transform.Position;
        var ray = cam.ScreenPointToRay(pointer);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        float t = (from.Y - ray.Origin.Y) / ray.Direction.Y;
        if (!(t > 0)) return null;
        var at = ray.Origin + ray.Direction * t;
        var d = new Vector3(at.X - from.X, 0, at.Z - from.Z);
        // A cursor over the muzzle itself gives no direction: fall back to aiming from the pig.
        if (d.LengthSquared() < 1f) return null;
        return ToStick(d);
    }

    /// <summary>The stick deflection that turns the gun along world direction <paramref name="d"/>: the gun reads a = (-V, 0, H).</summary>
    public static Vector2 ToStick(Vector3 d)
    {
        var n = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
        return new Vector2(n.Z, -n.X);
    }
}
