using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Laid out at the reference resolution and scaled to the window.</summary>
    ScaleWithScreenSize,
}

public enum CanvasMode
{
    /// <summary>Drawn over the view, filling the window.</summary>
    ScreenOverlay,
    /// <summary>A flat panel in the world, in its object's x-y plane (health bars over heads).</summary>
    World,
}

/// <summary>
/// The root of a tree of interface elements. Elements are the objects below it with a <see cref="UiRect"/>;
/// they are drawn in hierarchy order, later ones on top. Canvas units have y up; the canvas spans
/// (0, 0) to <see cref="Size"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode mode = CanvasMode.ScreenOverlay;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public float referenceWidth = 1280;
    public float referenceHeight = 720;
    /// <summary>0 follows the window's width, 1 its height, between them a blend.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;
    /// <summary>Canvases draw from the lowest order to the highest.</summary>
    public int sortingOrder;
    /// <summary>World canvases: world units per canvas unit, before the object's scale.</summary>
    public float worldUnitsPerUnit = 0.01f;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            if (mode == CanvasMode.World) return 1f;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
            var s = Screen.Of(Game);
            float lw = MathF.Log(s.Width / MathF.Max(1, referenceWidth));
            float lh = MathF.Log(s.Height / MathF.Max(1, referenceHeight));
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            float k = MathF.Exp(lw + (lh - lw) * m);
            return Game.Service<UiSystem>() is { } ui ? ui.ScaledByPlayer(k) : k;
        }
    }

    /// <summary>How many times larger than at 100% the player's UI scale draws this canvas now.</summary>
    public float PlayerGrowth
    {
        get
        {
            if (mode == CanvasMode.World || scaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var s = Screen.Of(Game);
            float lw = MathF.Log(s.Width / MathF.Max(1, referenceWidth));
            float lh = MathF.Log(s.Height / MathF.Max(1, referenceHeight));
            float k = MathF.Exp(lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
            return k > 0 ? Scale / k : 1f;
        }
    }

    /// <summary>Size in canvas units: the window divided by <see cref="Scale"/>, or the reference size of a world canvas.</summary>
    public Vector2 Size
    {
        get
        {
            if (mode == CanvasMode.World) return new Vector2(referenceWidth, referenceHeight);
            var s = Screen.Of(Game);
            float k = Scale;
            return new Vector2(s.Width / k, s.Height / k);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units; a world canvas is centred on its object.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return mode == CanvasMode.World ? new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y) : new Rect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>Canvas units (y up) to screen pixels (top-left origin, y down).</summary>
    public Rect ToScreen(Rect canvasRect)
    {
        float k = Scale;
        float h = Screen.Of(Game).Height;
        return new Rect(canvasRect.X * k, h - (canvasRect.Y + canvasRect.Height) * k, canvasRect.Width * k, canvasRect.Height * k);
    }

    public Vector2 ToScreen(Vector2 canvasPoint)
    {
        float k = Scale;
        return new Vector2(canvasPoint.X * k, Screen.Of(Game).Height - canvasPoint.Y * k);
    }

    /// <summary>A world canvas point (canvas units) in the world.</summary>
    public Vector3 ToWorld(Vector2 canvasPoint) =>
        Transform.TransformPoint(new Vector3(canvasPoint.X * worldUnitsPerUnit, canvasPoint.Y * worldUnitsPerUnit, 0));

    /// <summary>True when no canvas above this one holds it: a root canvas draws its own tree.</summary>
    public bool IsRoot => Object.Parent?.GetInParent<Canvas>() is null;

    protected internal override void OnEnabled() => UiSystem.Of(Game).Add(this);
    protected internal override void OnDisabled() => UiSystem.Of(Game).Remove(this);
}
