using PigSiege.Engine;
using PigSiege.Player;

namespace PigSiege.Frame;

/// <summary>
/// On the map's safety net: whatever falls past the net (off its edge, or pushed through it) would
/// fall for ever. The pig is put back on the map as the net does; anything else is removed. The
/// physics world logs each such body once.
/// </summary>
public class FallGuard : Component
{
    /// <summary>How far below the net a body counts as lost.</summary>
    public float below = 40;

    [NotCopied] private PhysicsWorld? _world;
    [NotCopied] private Action<RigidBody>? _handler;

    protected override void OnStarted()
    {
        _world = Physics.Of(Game);
        _handler ??= Fell;
        _world.FallLimit = Transform.Position.Y - below;
        _world.Fell = _handler;
    }

    protected override void OnDisabled()
    {
        if (_world is null || _world.Fell != _handler) return;
        _world.FallLimit = float.NegativeInfinity;
        _world.Fell = null;
        _world = null;
    }

    private void Fell(RigidBody body)
    {
        if (body.Object.Get<JoystickPlayerExample>() is not { } pig)
        {
            Destroy(body.Object);
            return;
        }
        body.Transform.LocalPosition = pig.RespawnPosition();
        body.velocity = System.Numerics.Vector3.Zero;
    }
}
