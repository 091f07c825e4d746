using System.Numerics;

namespace PigSiege.Desktop.Backends;

/// <summary>
/// One button's presses and releases as they arrive between two polls, handed to the game one change
/// per poll: a click that began and ended between two frames shows as one frame down and then up, and
/// two clicks in one gap as two. Without recorded changes the polled level is the truth. Pure logic, no
/// raylib, so it can be tested without a window.
/// </summary>
public sealed class ButtonLatch
{
    /// <summary>Changes kept waiting; beyond it the oldest whole clicks are dropped, not half of one.</summary>
    public const int Capacity = 8;

    private readonly (bool Down, Vector2 At)[] _queue = new (bool, Vector2)[Capacity];
    private int _head, _count;
    private bool _last;
    private bool _reported;

    /// <summary>Changes still waiting for a poll.</summary>
    public int Waiting => _count;

    /// <summary>The button went down (true) or up (false) with the pointer at <paramref name="at"/>. A repeat of the state it is already in is ignored.</summary>
    public void Record(bool down, Vector2 at)
    {
        if (down == _last) return;
        _last = down;
        if (_count == Capacity)
        {
            // Keep the changes alternating: drop a down and its up together.
            _head = (_head + 2) % Capacity;
            _count -= 2;
        }
        _queue[(_head + _count) % Capacity] = (down, at);
        _count++;
    }

    /// <summary>
    /// The state to give the game for this frame; <paramref name="polled"/> is the level read now. A
    /// change handed over comes with where the pointer was when it happened (<paramref name="at"/>).
    /// </summary>
    public bool Next(bool polled, out Vector2? at)
    {
        at = null;
        if (_count == 0)
        {
            // Nothing recorded (no event source, or a change that was never reported): trust the level.
            _reported = _last = polled;
            return _reported;
        }
        (_reported, var where) = _queue[_head];
        at = where;
        _head = (_head + 1) % Capacity;
        _count--;
        return _reported;
    }

    /// <summary>Forgets waiting changes, e.g. when the window loses focus.</summary>
    public void Clear()
    {
        _head = _count = 0;
        _last = _reported = false;
    }
}
