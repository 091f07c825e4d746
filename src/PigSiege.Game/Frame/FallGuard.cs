using PigSiege.Engine;
using PigSiege.Player;

namespace PigSiege.Frame;

/// <summary>
/// On the map's safety net: whatever falls past the net (off its edge, or pushed through it) would
/// fall for ever. The pig is put back on the map as the net does; anything else is removed. The
/// physics world logs each such body once. A pig that gets beyond the map's play area (pushed through a
/// wall) is put back as well: walking on, it falls too slowly to meet the net, and the horde, with no way
/// to it, would wait for it for good.
/// </summary>
public class FallGuard : Component
{
    /// <summary>How far below the net a body counts as lost.</summary>
    public float below = 40;
    /// <summary>Width and depth of the play area, centred over the net; zero leaves it unchecked.</summary>
    public System.Numerics.Vector2 playArea;
    /// <summary>How far beyond the play area's edge the pig may stray before it is put back.</summary>
    public float playMargin = 25;

    [NotCopied] private PhysicsWorld? _world;
    [NotCopied] private Action<RigidBody>? _handler;
    [NotCopied] private double _startedAt;

    protected override void OnStarted()
    {
        _world = Physics.Of(Game);
        _startedAt = Time.Now;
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

    protected override void OnStep()
    {
        // The pig is put on its map a moment after the level starts; until then it stands where the level made it.
        if (Time.Now - _startedAt < StartPositions.Delay + 0.5f) return;
        if (playArea.X <= 0 || playArea.Y <= 0 || FindWithTag(Tags.Character) is not { } pig
            || pig.Get<JoystickPlayerExample>() is not { } controller) return;
        var at = pig.Transform.Position;
        var c = Transform.Position;
        if (MathF.Abs(at.X - c.X) <= playArea.X / 2 + playMargin && MathF.Abs(at.Z - c.Z) <= playArea.Y / 2 + playMargin) return;
        Game.Log.Once(LogLevel.Warning, "fallguard-left-map", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"the pig left the map at ({at.X:0}, {at.Y:0}, {at.Z:0}); put it back"));
        pig.Transform.LocalPosition = controller.RespawnPosition();
        if (pig.Get<RigidBody>() is { } body) body.velocity = System.Numerics.Vector3.Zero;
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
