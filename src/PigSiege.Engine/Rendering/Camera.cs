using System.Numerics;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>
/// A view into the world along its object's forward (+z) direction, up along the object's up.
/// Viewport points run 0..1 across (left to right) and 0..1 up (bottom to top); screen points are
/// pixels from the top-left corner, y down, matching pointer positions. The z of both is the depth:
/// the distance in front of the camera along its forward direction.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    /// <summary>
    /// A shake the renderer adds to the view, in the camera's own axes: presentation only, so it moves
    /// no object and changes nothing the game computes from the camera.
    /// </summary>
    public Vector3 viewOffset;
    /// <summary>Roll in degrees the renderer adds to the view with <see cref="viewOffset"/>.</summary>
    public float viewRoll;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public bool orthographic;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color background = new(0.35f, 0.55f, 0.8f, 1f);
    /// <summary>Cameras draw from the lowest depth to the highest; later ones draw over earlier ones.</summary>
    public int depth;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main(Game game)
    {
        var cams = RenderWorld.Of(game).Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].Object.CompareTag(MainCameraTag)) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    public static Camera NeedMain(Game game) =>
        Main(game) ?? throw new MissingContentException("not found: main camera");

    public float Aspect => Screen.Of(Game).Aspect;

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;
    public Vector3 Up => Transform.Up;

    /// <summary>Half-extents of the view at depth 1 (perspective) or at any depth (orthographic).</summary>
    private Vector2 HalfExtents(float depthForPerspective)
    {
        if (orthographic) return new Vector2(orthographicSize * Aspect, orthographicSize);
        float t = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * 0.5f * MathX.Deg2Rad) * depthForPerspective;
        return new Vector2(t * Aspect, t);
    }

    /// <summary>World point to (across 0..1, up 0..1, depth). A point behind the camera has a negative depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = local.Z;
        Vector2 half;
        if (orthographic) half = HalfExtents(1);
        else
        {
            // A point in the camera's plane has no projection; keep it finite and far off-screen.
            float d = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
            half = HalfExtents(d);
        }
        return new Vector3(0.5f + 0.5f * local.X / half.X, 0.5f + 0.5f * local.Y / half.Y, z);
    }

    /// <summary>(across 0..1, up 0..1, depth) to the world point at that depth in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = orthographic ? HalfExtents(1) : HalfExtents(viewport.Z);
        var local = new Vector3((viewport.X * 2 - 1) * half.X, (viewport.Y * 2 - 1) * half.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = Screen.Of(Game);
        return new Vector3(viewport.X * s.Width, (1 - viewport.Y) * s.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Screen.Of(Game);
        return new Vector3(screen.X / s.Width, 1 - screen.Y / s.Height, screen.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRayOf(ScreenToViewportPoint(new Vector3(screen, 0)));

    private Ray ViewportPointToRayOf(Vector3 v) => ViewportPointToRay(new Vector2(v.X, v.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, nearClip));
        if (orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, nearClip + 1));
        return new Ray(near, far - near);
    }

    /// <summary>Whether a world point is inside the view between the clip planes (what a player on this screen can see).</summary>
    public bool IsVisible(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z >= nearClip && v.Z <= farClip && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    protected internal override void OnEnabled() => RenderWorld.Of(Game).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Game).Remove(this);
}
