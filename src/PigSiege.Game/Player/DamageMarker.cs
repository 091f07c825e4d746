using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// After each hit the pig takes, a red mark on a ring round the middle of the screen, and a red glow on
/// the screen edge on the same side, point to where the hit came from, fading out over
/// <see cref="showSeconds"/>. The direction is the hit's origin seen from the pig, turned into the view:
/// right on screen is the camera's right, up on screen is the camera's forward along the ground.
/// </summary>
public class DamageMarker : Component
{
    public JoystickPlayerExample? pig;
    /// <summary>The mark, placed on the ring (its anchored position is set from the middle).</summary>
    public UiRect? pip;
    public Image? pipImage;
    /// <summary>Edge glows: left, right, top, bottom.</summary>
    public Image[] edges = [];
    public float showSeconds = 1.2f;
    public float ringRadius = 220f;
    public Color colour = new(1f, 0.12f, 0.08f, 0.9f);

    /// <summary>Where the last hit came from on screen (x right, y up, unit length); zero before any hit or for a hit from the pig's own spot.</summary>
    public Vector2 Direction { get; private set; }
    /// <summary>1 just after a hit, fading to 0.</summary>
    public float Strength { get; private set; }

    /// <summary>The on-screen direction of <paramref name="from"/> as seen from <paramref name="at"/> under a camera with these axes.</summary>
    public static Vector2 ScreenDirection(Vector3 at, Vector3 from, Vector3 cameraForward, Vector3 cameraRight)
    {
        var d = new Vector3(from.X - at.X, 0, from.Z - at.Z);
        var up = new Vector3(cameraForward.X, 0, cameraForward.Z);
        var right = new Vector3(cameraRight.X, 0, cameraRight.Z);
        // Looking straight down, forward has no ground part: up the screen is then square to the right.
        if (up.LengthSquared() < 1e-6f) up = Vector3.Cross(right, Vector3.UnitY);
        if (d.LengthSquared() < 1e-6f || up.LengthSquared() < 1e-6f || right.LengthSquared() < 1e-6f) return Vector2.Zero;
        var v = new Vector2(Vector3.Dot(d, Vector3.Normalize(right)), Vector3.Dot(d, Vector3.Normalize(up)));
        return v.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(v);
    }

    protected override void OnAfterFrame()
    {
        var p = this.Required(pig, nameof(pig));
        Strength = 0;
        if (p.LastHit is { } hit && Time.Now - hit.At < showSeconds && FindWithTag(Tags.MainCamera) is { } cam)
        {
            Strength = 1f - (float)(Time.Now - hit.At) / showSeconds;
            Direction = ScreenDirection(p.Transform.Position, hit.From, cam.Transform.Forward, cam.Transform.Right);
        }
        bool show = Strength > 0 && Direction != Vector2.Zero;
        if (pip is not null) pip.anchoredPosition = Direction * ringRadius;
        if (pipImage is not null) pipImage.color = colour.WithAlpha(show ? colour.A * Strength : 0);
        for (int i = 0; i < edges.Length && i < 4; i++)
        {
            if (edges[i] is not { } e) continue;
            float side = i switch { 0 => -Direction.X, 1 => Direction.X, 2 => Direction.Y, _ => -Direction.Y };
            e.color = colour.WithAlpha(show ? 0.55f * Strength * MathF.Max(0, side) : 0);
        }
    }
}
