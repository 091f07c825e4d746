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

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    private int Life { get; }
    internal bool OwnerAlive => !Owner.IsDestroyed && Owner.Life == Life && Owner.Object.IsLive;
    internal Waiting Kind;
    internal double WakeAt;
    internal Func<bool>? Until;
    internal long ArmedFrame;
    internal long ArmedStep;

    public bool IsDone { get; internal set; }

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
        if (!owner.Object.IsLive || owner.IsDestroyed)
        {
            _game.Log.Once(LogLevel.Warning, "routine-inactive:" + owner.GetType().Name,
                $"routine not started: {owner.GetType().Name} on {owner.Object} is not active");
            r.IsDone = true;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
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
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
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
                r.Until = () => child.IsDone;
                r.ArmedFrame = _game.Time.FrameCount - 1;
                break;
            default:
                r.Kind = Routine.Waiting.Frame;
                r.ArmedFrame = _game.Time.FrameCount;
                break;
        }
    }

    private void Compact() => _routines.RemoveAll(static r => r.IsDone);

    internal void Clear() => _routines.Clear();
}
