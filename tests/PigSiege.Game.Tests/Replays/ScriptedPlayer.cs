using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Tests.Replays;

/// <summary>
/// A player made of dice: from its own seed it walks the left stick and the WASD keys about, aims and
/// fires with the right stick, moves and clicks the pointer, switches guns with the digit keys, presses
/// B to build and X to cancel, and now and then pauses with P and resumes a little later.
/// <paramref name="changeAt"/> flips the left stick in that one frame, for a run with one input changed.
/// </summary>
internal sealed class ScriptedPlayer(int seed, int changeAt = -1)
{
    private readonly RandomSource _dice = new(seed);
    private int _frame;
    private Vector2 _move, _aim, _pointer = new(640, 360);
    private Key _held = Key.None;
    private int _pausedUntil = -1;

    public void Drive(Game game)
    {
        var input = Input.Of(game);
        _frame++;
        input.SetGamepadConnected(true);
        if (_held != Key.None) input.SetKey(_held, false);
        _held = Key.None;

        if (_pausedUntil >= 0)
        {
            // Paused: the sticks rest, and P resumes when the pause is up.
            input.SetGamepadStick(GamepadStick.Left, Vector2.Zero);
            input.SetGamepadStick(GamepadStick.Right, Vector2.Zero);
            if (_frame >= _pausedUntil) { Press(input, Key.P); _pausedUntil = -1; }
            return;
        }

        _move = Vector2.Clamp(_move + new Vector2(Die(0.2f), Die(0.2f)), -Vector2.One, Vector2.One);
        if (_frame % 90 == 0) _aim = new Vector2(Die(1), Die(1));
        var move = _frame == changeAt ? -_move : _move;
        input.SetGamepadStick(GamepadStick.Left, move);
        input.SetGamepadStick(GamepadStick.Right, _frame % 300 < 200 ? _aim : Vector2.Zero);
        input.SetKey(Key.W, _dice.Value() < 0.1f);
        input.SetKey(Key.D, _dice.Value() < 0.1f);
        _pointer = Vector2.Clamp(_pointer + new Vector2(Die(6), Die(6)), Vector2.Zero, new Vector2(1279, 719));
        input.SetPointerPosition(_pointer);
        input.SetPointerButton(PointerButton.Left, _dice.Value() < 0.02f);

        float roll = _dice.Value();
        if (roll < 0.004f) Press(input, Key.Digit1 + _dice.Range(0, 4));
        else if (roll < 0.006f) Press(input, Key.B);
        else if (roll < 0.007f) Press(input, Key.X);
        else if (roll < 0.0085f)
        {
            Press(input, Key.P);
            _pausedUntil = _frame + 30 + _dice.Range(0, 60);
        }
    }

    private float Die(float size) => (_dice.Value() * 2f - 1f) * size;

    private void Press(Input input, Key key)
    {
        input.SetKey(key, true);
        _held = key;
    }
}
