#pragma warning disable IDE1006 // the game's content names these private fields
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>
/// Lets the pointer drag its object sideways: pressed on the object it keeps the offset from the
/// pointer's world point, then follows the pointer's horizontal movement (no snapping).
/// </summary>
public class CustomGrid : Component
{
    private Vector3 mOffset;
    private float mZCoord;
    public Joystick? joystick;

    /// <summary>The pointer went down on this object.</summary>
    public void OnMouseDown()
    {
        var cam = NeedCamera();
        mZCoord = cam.WorldToScreenPoint(Transform.Position).Z;
        mOffset = Transform.Position - GetMouseAsWorldPoint();
    }

    /// <summary>The pointer drags this object.</summary>
    public void OnMouseDrag() => Transform.Position = GetMouseAsWorldPoint() + mOffset;

    private Vector3 GetMouseAsWorldPoint()
    {
        var pointer = Input.Of(Game).PointerPosition;
        return NeedCamera().ScreenToWorldPoint(new Vector3(pointer.X, 0, mZCoord));
    }

    private Engine.Rendering.Camera NeedCamera() => Engine.Rendering.Camera.NeedMain(Game);

    /// <summary>Pointer presses and drags over this object, from the pointer state, for the level content that carries one.</summary>
    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        if (input.GetPointerButtonDown(PointerButton.Left) && UnderPointer(input.PointerPosition)) _dragging = true;
        if (!input.GetPointerButton(PointerButton.Left)) _dragging = false;
        if (input.GetPointerButtonDown(PointerButton.Left) && _dragging) OnMouseDown();
        else if (_dragging) OnMouseDrag();
    }

    [NotCopied] private bool _dragging;

    private bool UnderPointer(Vector2 pointer)
    {
        var cam = NeedCamera();
        var ray = cam.ScreenPointToRay(pointer);
        if (!Physics.Raycast(Game, ray.Origin, ray.Direction, cam.farClip, Physics.AllLayers, out var hit)) return false;
        return hit.Object == Object || hit.Object.Transform.Parent?.Object == Object;
    }
}
