using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Shop;

/// <summary>
/// On "maincharacter": a skin that comes onto the display (the copy back from a run, or one the shop
/// made) is turned to face the camera and can be dragged round. The copy back from a run arrives in its
/// pose on the pig, facing away, with its collider and its drag switched off for the level.
/// </summary>
public class DisplayFacing : Component
{
    /// <summary>The world yaw a skin on display stands at.</summary>
    public float yaw;

    [NotCopied] private SceneObject? _seen;

    protected override void OnFrame()
    {
        if (Object.ChildCount == 0) return;
        var shown = Object.Child(0);
        if (shown == _seen) return;
        _seen = shown;
        // The menu's own pig keeps the display's own pose.
        if (!shown.Name.Contains(Names.Clone, StringComparison.Ordinal)) return;
        shown.Transform.Rotation = MathX.Euler(0, yaw, 0);
        if (shown.Get<BoxCollider>() is { } box) box.Enabled = true;
        if (shown.Get<RotateCharacter>() is { } turn) turn.Enabled = true;
    }
}
