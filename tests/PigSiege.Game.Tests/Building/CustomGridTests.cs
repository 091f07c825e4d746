/*
 * Presses, drags and releases a crate in a bare scene with one camera, running a frame after each
 * input change so that the crate can react. After each stage the crate's position is compared with
 * the one before.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Frame;

namespace PigSiege.Tests.Building;

/// <summary>Dragging an object with the pointer: it keeps its grab offset and follows sideways movement only.</summary>
public sealed class CustomGridTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pressed_object_follows_the_pointer_sideways_and_ignores_up_and_down()
    {
        var g = _host.Game;
        var cam = g.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, -30);
        var camera = cam.Add<Engine.Rendering.Camera>();
        var box = g.CreateObject("crate");
        box.Add<BoxCollider>(c => c.size = new Vector3(4, 4, 4));
        box.Add<CustomGrid>();
        _host.Frames(1);
        var input = Input.Of(g);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // Grabs the crate 5 pixels off its centre. If the grab offset were lost, the crate would
        // jump to the pointer on the press and no longer be at zero.
        var press = new Vector2(centre.X + 5, centre.Y);
        input.SetPointerPosition(press);
        _host.Frames(1);
        input.SetPointerButton(PointerButton.Left, true);
        _host.Frames(1);
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        input.SetPointerPosition(press + new Vector2(120, 0));
        _host.Frames(1);
        var moved = box.Transform.Position;
        Assert.True(moved.X > 1, $"moved to {moved}");
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(0f, moved.Z, 3);

        // Keeps the same x and changes only y, so any movement now would come from the vertical
        // part.
        input.SetPointerPosition(press + new Vector2(120, -150));
        _host.Frames(1);
        Assert.True(Vector3.Distance(moved, box.Transform.Position) < 1e-3f, "up and down do not move it");

        input.SetPointerButton(PointerButton.Left, false);
        // The release gets its own frame before the pointer goes back; the crate would otherwise
        // still be held during that move.
        _host.Frames(1);
        input.SetPointerPosition(press);
        _host.Frames(1);
        Assert.True(Vector3.Distance(moved, box.Transform.Position) < 1e-3f, "released, it stays");
    }
}
