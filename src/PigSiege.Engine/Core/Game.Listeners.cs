namespace PigSiege.Engine.Core;

/// <summary>
/// Callbacks and per-game state of the layers above Core. Core names none of them: a layer declares a
/// listener interface (the physics contacts, the UI's interface pass) and dispatches it through these.
/// </summary>
public sealed partial class Game
{
    // Each kind's components in the order they joined the game, like the frame and step lists.
    private readonly List<(Func<Component, bool> IsKind, List<Component> List)> _listenerLists = new();
    private readonly Dictionary<Type, List<Component>> _listenersByKind = new();
    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>
    /// Calls <paramref name="call"/> on every started, enabled, live component that is a
    /// <typeparamref name="T"/>, in the order the components joined the game. Components added during the
    /// pass wait for the next one; a failure ends only that component's call and is reported under
    /// <paramref name="callback"/>.
    /// </summary>
    public void CallEach<T, TArg>(Action<T, TArg> call, TArg arg, string callback) where T : class
    {
        var list = ListenersOf<T>();
        int count = list.Count;
        var perComponent = Profile is { PerComponent: true } p ? p : null;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.Enabled || c.IsDestroyed || !c.Object.IsLive) continue;
            var scope = ProfileScope.Start(perComponent);
            try { call((T)(object)c, arg); }
            catch (Exception ex) { ReportFailure(c, callback, ex); }
            if (perComponent is not null) scope.End(c.GetType(), callback);
        }
    }

    /// <summary>State a layer above Core keeps once per game (the interface pass's GUI, the contact dispatcher), made on first use.</summary>
    public T Part<T>(Func<Game, T> make) where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var part)) return (T)part;
        var made = make(this);
        _parts[typeof(T)] = made;
        return made;
    }

    private List<Component> ListenersOf<T>() where T : class
    {
        if (_listenersByKind.TryGetValue(typeof(T), out var list)) return list;
        // A kind first asked for late starts from the components already in the game, in their order.
        list = _allComponents.Where(static c => c is T && !c.IsDestroyed).ToList();
        _listenersByKind[typeof(T)] = list;
        _listenerLists.Add((static c => c is T, list));
        return list;
    }
}
