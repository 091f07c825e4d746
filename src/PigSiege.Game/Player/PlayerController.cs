using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>A desktop test controller: W and S move its object along z, D and A along x.</summary>
public class PlayerController : Component
{
    public float speed = 6;
    public float jumpSpeed = 8;
    public float gravity = 20;
#pragma warning disable IDE0052, CS0414 // kept as the content's field; no behaviour reads it
    private Vector3 _moveDirection = Vector3.Zero;
#pragma warning restore IDE0052, CS0414
    public float panSpeed = 20;

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        var p = Transform.Position;
        float step = speed * Time.Delta;
        if (input.GetKey(Key.W)) p.Z += step;
        if (input.GetKey(Key.S)) p.Z -= step;
        if (input.GetKey(Key.D)) p.X += step;
        if (input.GetKey(Key.A)) p.X -= step;
        Transform.Position = p;
    }
}
