using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Rendering;

namespace PigSiege.Engine.UI;

/// <summary>An element that takes presses: the interface system routes pointer and touch to it.</summary>
public abstract class UiControl : Component
{
    public bool interactable = true;

    /// <summary>The area that catches presses, in screen pixels.</summary>
    internal virtual Rect HitRect => Get<UiRect>()?.ScreenRect ?? default;

    internal virtual void PressBegan(int contact, Vector2 position) { }
    internal virtual void PressMoved(int contact, Vector2 position) { }
    internal virtual void PressEnded(int contact, Vector2 position, bool inside) { }
}
