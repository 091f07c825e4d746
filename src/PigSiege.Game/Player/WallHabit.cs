using System.Numerics;
using PigSiege.Building;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// The autopilot's walls: when enough enemies close in and the stock holds a wall, it presses build
/// (the gamepad's north face button), turns the pig towards the crowd with the aim stick for a moment,
/// and presses again to place the wall between them; a blocked spot, or one the route preview says would shut
/// the pig in, is given up with the cancel (east).
/// </summary>
public sealed class WallHabit
{
    /// <summary>Enemies within <see cref="PressRadius"/> that count as being pressed.</summary>
    public int PressCount { get; set; } = 6;
    public float PressRadius { get; set; } = 80f;
    /// <summary>Seconds between two walls.</summary>
    public float Cooldown { get; set; } = 12f;
    /// <summary>Frames the pig turns towards the crowd before it places.</summary>
    public int TurnFrames { get; set; } = 12;

    private enum Phase { Idle, Turning, Placed }

    private Phase _phase;
    private int _frames;
    private double _nextAt = 3;
    private Vector3 _towards;

    /// <summary>Presses the buttons for this frame and returns the aim to use (towards the crowd while turning).</summary>
    public Vector3 Drive(Game game, Input input, SceneObject pig, Vector3 at, List<SceneObject> enemies, Vector3 aim)
    {
        input.SetGamepadButton(GamepadButton.North, false);
        input.SetGamepadButton(GamepadButton.East, false);
        var builder = pig.Get<building>();
        var stock = game.Find(Names.SlotWalls)?.Get<wall>();
        if (builder is null || stock is null) return aim;
        switch (_phase)
        {
            case Phase.Idle:
                if (game.Time.Now < _nextAt || stock.wallscount < 1 || builder.buildmode) return aim;
                if (!Pressed(at, enemies, out _towards)) return aim;
                input.SetGamepadButton(GamepadButton.North, true);
                _phase = Phase.Turning;
                _frames = 0;
                return _towards;
            case Phase.Turning:
                if (++_frames < TurnFrames) return _towards;
                // A good player heeds "THIS WALL SHUTS YOU IN": it lets that wall go.
                if (game.FindObjectOfType<RoutePreview>() is { Sealed: true })
                {
                    input.SetGamepadButton(GamepadButton.East, true);
                    _phase = Phase.Idle;
                    _nextAt = game.Time.Now + Cooldown;
                    return aim;
                }
                input.SetGamepadButton(GamepadButton.North, true);
                _phase = Phase.Placed;
                return _towards;
            default:
                // Still in build mode after the press: the spot was blocked, so let it go.
                if (builder.buildmode) input.SetGamepadButton(GamepadButton.East, true);
                _phase = Phase.Idle;
                _nextAt = game.Time.Now + Cooldown;
                return aim;
        }
    }

    private bool Pressed(Vector3 at, List<SceneObject> enemies, out Vector3 towards)
    {
        towards = Vector3.Zero;
        int near = 0;
        foreach (var e in enemies)
        {
            var d = e.Transform.Position - at;
            d.Y = 0;
            // Too close and the wall would land behind them.
            float dist = d.Length();
            if (dist > PressRadius || dist < 30f) continue;
            near++;
            towards += d / dist;
        }
        return near >= PressCount && towards.LengthSquared() > 1e-4f;
    }
}
