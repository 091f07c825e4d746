using System.Collections;

namespace PigSiege.Engine.Core;

/// <summary>What a routine may yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time (frozen while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        // Routines wait the same few lengths over and over (a gun's delay, a stagger): each is made once.
        if (Waits.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        if (Waits.Count < MaxKeptWaits && float.IsFinite(seconds)) Waits.TryAdd(seconds, wait);
        return wait;
    }

    private const int MaxKeptWaits = 512;
    // Immutable values, shared by every game.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> Waits = new();

    /// <summary>Waits for the end of the next physics step.</summary>
    public static readonly object NextStep = new WaitNextStep();

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal sealed class WaitNextStep;

/// <summary>A running timed routine, owned by a component; it stops with its object.</summary>
public sealed class Routine
{
    internal enum Waiting { Frame, Seconds, Step, Until }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Life = owner.Life;
    }

    public Component Owner { get; private set; }
    internal IEnumerator Body { get; }
    private int Life { get; set; }
    /// <summary>A timer the scheduler made from its spares (<see cref="Component.After(float, Action)"/>); no one else holds it.</summary>
    internal bool Kept { get; }

    private Routine(TimerBody body)
    {
        Owner = null!;
        Body = body;
        Kept = true;
    }

    internal static Routine NewTimer() => new(new TimerBody());

    internal void Rearm(Component owner, float seconds, Action? then, Action<int>? thenWith = null, int value = 0)
    {
        Owner = owner;
        Life = owner.Life;
        IsDone = false;
        Kind = Waiting.Frame;
        WakeAt = 0;
        Until = null;
        ArmedFrame = ArmedStep = 0;
        ((TimerBody)Body).Arm(seconds, then, thenWith, value);
    }

    internal void Release()
    {
        ((TimerBody)Body).Arm(0, null, null, 0);
        Owner = null!;
    }

    /// <summary>What <c>yield return Wait.Seconds(s); then();</c> runs, as a kept object instead of a new iterator.</summary>
    private sealed class TimerBody : IEnumerator
    {
        private WaitSeconds? _wait;
        private Action? _then;
        private Action<int>? _thenWith;
        private int _value;
        private int _state;

        public void Arm(float seconds, Action? then, Action<int>? thenWith, int value)
        {
            _wait = then is null && thenWith is null ? null : Wait.Seconds(seconds);
            _then = then;
            _thenWith = thenWith;
            _value = value;
            _state = 0;
        }

        public object? Current => _wait;

        public bool MoveNext()
        {
            if (_state++ == 0) return true;
            if (_state == 2)
            {
                _then?.Invoke();
                _thenWith?.Invoke(_value);
            }
            return false;
        }

        public void Reset() => _state = 0;
    }
    internal bool OwnerAlive => !Owner.IsDestroyed && Owner.Life == Life && Owner.Object.IsLive;
    internal Waiting Kind;
    internal double WakeAt;
    internal Func<bool>? Until;
    internal long ArmedFrame;
    internal long ArmedStep;

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Only sets the mark: a body that stops itself still runs on to its next yield.
    /// </summary>
    public void Stop() => IsDone = true;
}

/// <summary>Runs every routine of one game on the main thread, in game time.</summary>
public sealed class RoutineScheduler
{
    private readonly Game _game;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(Game game) => _game = game;

    public int Count => _routines.Count(r => !r.IsDone);

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // The body never runs in this case, and the handle comes back done, so a parent waiting on
        // it can go on.
        if (!owner.Object.IsLive || owner.IsDestroyed)
        {
            _game.Log.Once(LogLevel.Warning, "routine-inactive:" + owner.GetType().Name,
                $"routine not started: {owner.GetType().Name} on {owner.Object} is not active");
            r.IsDone = true;
            return r;
        }
        // Listed before its first run, so a StopAll called from the body finds it.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    private readonly Stack<Routine> _spareTimers = new();

    /// <summary>Waits <paramref name="seconds"/> of game time, then calls <paramref name="then"/>, as a routine of <paramref name="owner"/> would.</summary>
    internal void StartTimer(Component owner, float seconds, Action? then, Action<int>? thenWith = null, int value = 0)
    {
        if (then is null && thenWith is null) throw new ArgumentNullException(nameof(then));
        if (!owner.Object.IsLive || owner.IsDestroyed)
        {
            _game.Log.Once(LogLevel.Warning, "routine-inactive:" + owner.GetType().Name,
                $"routine not started: {owner.GetType().Name} on {owner.Object} is not active");
            return;
        }
        var r = _spareTimers.Count > 0 ? _spareTimers.Pop() : Routine.NewTimer();
        r.Rearm(owner, seconds, then, thenWith, value);
        _routines.Add(r);
        Advance(r);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Object == obj) r.IsDone = true;
    }

    /// <summary>Resumes routines waiting for a frame, for time, or for a condition.</summary>
    internal void RunFrame()
    {
        // Bodies may start routines during the loop, so it goes by index over a fixed count;
        // newcomers have already run to their first yield in Start.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine ends for good once a pass finds its owner not live; reactivating the
            // object later does not resume it.
            if (r.IsDone || !Alive(r)) { r.IsDone = true; continue; }
            bool due = r.Kind switch
            {
                Routine.Waiting.Frame => r.ArmedFrame < _game.Time.FrameCount,
                Routine.Waiting.Seconds => _game.Time.Now >= r.WakeAt,
                Routine.Waiting.Until => r.ArmedFrame < _game.Time.FrameCount && Check(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines that wait for the end of a physics step.</summary>
    internal void RunStep()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !Alive(r)) { r.IsDone = true; continue; }
            if (r.Kind == Routine.Waiting.Step && r.ArmedStep < _game.Time.StepCount) Advance(r);
        }
    }

    private static bool Alive(Routine r) => r.OwnerAlive;

    private bool Check(Routine r)
    {
        try { return r.Until!(); }
        catch (Exception ex)
        {
            _game.ReportFailure(r.Owner, "routine condition", ex);
            r.IsDone = true;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            _game.ReportFailure(r.Owner, "routine", ex);
            r.IsDone = true;
            return;
        }
        if (!more) { r.IsDone = true; return; }
        switch (r.Body.Current)
        {
            case WaitSeconds s:
                r.Kind = Routine.Waiting.Seconds;
                // At 12.5 a wait of 2 gives 14.5, and the first frame at or past that resumes the
                // body; a negative wait counts as 0.
                r.WakeAt = _game.Time.Now + Math.Max(0, s.Seconds);
                break;
            case WaitNextStep:
                r.Kind = Routine.Waiting.Step;
                r.ArmedStep = _game.Time.StepCount;
                break;
            case WaitUntil u:
                r.Kind = Routine.Waiting.Until;
                r.Until = u.Condition;
                r.ArmedFrame = _game.Time.FrameCount;
                break;
            case IEnumerator nested:
                // A nested routine runs on its own; this one waits for it to finish.
                var child = Start(r.Owner, nested);
                r.Kind = Routine.Waiting.Until;
                // A child that fails or is stopped also counts as done, while stopping the parent
                // leaves the child running.
                r.Until = () => child.IsDone;
                // One frame back, so that only the child decides: armed in frame 10 this holds 9,
                // and 9 < 10 already passes. If the child ended inside Start, the parent can go on
                // in the same frame.
                r.ArmedFrame = _game.Time.FrameCount - 1;
                break;
            // Null lands here, as does any other object; a yielded Routine is thus waited on for
            // one frame, not to its end.
            default:
                r.Kind = Routine.Waiting.Frame;
                r.ArmedFrame = _game.Time.FrameCount;
                break;
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) { _routines[kept++] = r; continue; }
            if (r.Kept && _spareTimers.Count < MaxSpareTimers) { r.Release(); _spareTimers.Push(r); }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private const int MaxSpareTimers = 256;

    internal void Clear() => _routines.Clear();
}
