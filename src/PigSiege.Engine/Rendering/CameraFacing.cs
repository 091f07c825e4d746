using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>
/// Keeps its object turned as the main camera is, so a flat thing on it (a floating bar, a label) lies in
/// the screen's plane and reads level wherever it is on screen.
/// </summary>
public sealed class CameraFacing : Component
{
    protected internal override void OnAfterFrame()
    {
        var cam = Camera.Main(Game);
        if (cam is not null) Transform.Rotation = cam.Transform.Rotation;
    }
}
