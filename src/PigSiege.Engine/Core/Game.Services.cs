namespace PigSiege.Engine.Core;

/// <summary>Services and systems. The host registers the services (preferences, leaderboard, ads, probe, ...) when it composes the game; the engine's systems are registered when the game is set up.</summary>
public sealed partial class Game
{
    private readonly List<IStepSystem> _stepSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    // Every service and system once, in the order it came: disposed last first.
    private readonly List<object> _owned = new();
    private readonly List<IFrameEndService> _frameEndServices = new();

    /// <summary>
    /// Registers a service under <typeparamref name="T"/> (a later one replaces it in lookups). The game
    /// disposes it with itself; one that ends frames (<see cref="IFrameEndService"/>) is told each frame.
    /// </summary>
    public void AddService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        if (_owned.Contains(service)) return;
        _owned.Add(service);
        if (service is IFrameEndService f) _frameEndServices.Add(f);
    }

    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T NeedService<T>() where T : class =>
        Service<T>() ?? throw new MissingContentException($"not found: service {typeof(T).Name}");

    /// <summary>
    /// Registers a system once, when the game is set up: found by its type, and run by the loop when
    /// it steps or frames. The engine's own are in <c>EngineSystems</c>.
    /// </summary>
    public T Register<T>(T system) where T : class
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_services.ContainsKey(typeof(T))) throw new InvalidOperationException($"{typeof(T).Name} is registered already");
        AddService(system);
        AddSystem(system);
        return system;
    }

    /// <summary>A registered system; one that was never registered is a set-up fault, named in the exception.</summary>
    public T NeedSystem<T>() where T : class =>
        Service<T>() ?? throw new InvalidOperationException(
            $"{typeof(T).Name} is not registered: register it when the game is set up (EngineSystems)");

    public void AddSystem(object system)
    {
        if (system is IStepSystem s) { _stepSystems.Add(s); _stepSystems.Sort((a, b) => a.Order.CompareTo(b.Order)); }
        if (system is IFrameSystem f) { _frameSystems.Add(f); _frameSystems.Sort((a, b) => a.Order.CompareTo(b.Order)); }
    }

    /// <summary>A service the host must have registered; its absence is a composition fault, named in the exception.</summary>
    public T NeedHostService<T>() where T : class =>
        Service<T>() ?? throw new InvalidOperationException(
            $"{typeof(T).Name} is not registered: the host registers the game's services when it composes the game");

    private void EndFrameServices(float realDelta)
    {
        foreach (var s in _frameEndServices) s.FrameEnded(realDelta);
    }
}
