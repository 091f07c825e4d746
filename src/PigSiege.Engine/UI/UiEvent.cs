using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>
/// The listeners of a control's event (a button's click). The list lives in a field of the control, so
/// instancing copies it and rebinds listeners that are methods of components inside the copied tree;
/// prefer method groups (<c>shop.Buy</c>) over lambdas for listeners set on templates. A listener that
/// throws is logged once and the others still run.
/// </summary>
public readonly struct UiEvent
{
    private readonly Component _owner;
    private readonly List<Action> _listeners;

    internal UiEvent(Component owner, List<Action> listeners)
    {
        _owner = owner;
        _listeners = listeners;
    }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener now, whatever the control's state.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { UiEvents.Report(_owner, l, ex); }
        }
    }
}

/// <summary>The listeners of a control's event that carries a value (a slider's new value).</summary>
public readonly struct UiEvent<T>
{
    private readonly Component _owner;
    private readonly List<Action<T>> _listeners;

    internal UiEvent(Component owner, List<Action<T>> listeners)
    {
        _owner = owner;
        _listeners = listeners;
    }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { UiEvents.Report(_owner, l, ex); }
        }
    }
}

internal static class UiEvents
{
    /// <summary>Names the handler's component and method when it has one, else the control.</summary>
    public static void Report(Component owner, Delegate listener, Exception ex)
    {
        var c = listener.Target as Component ?? owner;
        var name = listener.Target is Component ? listener.Method.Name : "listener";
        c.Game.ReportFailure(c, name, ex);
    }
}
