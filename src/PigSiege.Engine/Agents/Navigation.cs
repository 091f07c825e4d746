using System.Collections;
using System.Numerics;
using PigSiege.Engine.Core;
using PigSiege.Engine.Paths;

namespace PigSiege.Engine.Agents;

/// <summary>
/// The path finding of one running game: the level's grid graph and path service, and the step system
/// that moves every enabled <see cref="PathAgent"/>. It outlives scene loads; the level content calls
/// <see cref="Configure(Vector3, Vector3, float, IObstacleQuery, float)"/> when it builds, then scans.
/// Until a graph is configured agents head straight for their destination.
/// <code>
/// var nav = Navigation.Of(game);
/// nav.Configure(levelCenter, new Vector3(600, 10, 600), cellSize: 5, obstacleMask: LayerMask.Of(wallLayer));
/// nav.Scan();                                   // at level build
/// component.StartRoutine(nav.ScanGraphs());     // after a wall is placed or broken
/// </code>
/// </summary>
public sealed class Navigation : IStepSystem
{
    private readonly Game _game;
    private readonly List<PathAgent> _agents = new();
    private readonly List<PathAgent> _stepping = new();

    internal Navigation(Game game) => _game = game;

    /// <summary>The game's navigation, created and registered on first use.</summary>
    public static Navigation Of(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.NeedSystem<Navigation>();
    }

    /// <summary>Before the physics world integrates, so the velocities agents set move their bodies in the same step.</summary>
    public int Order => -100;

    /// <summary>The configured path service; null until <see cref="Configure(Vector3, Vector3, float, IObstacleQuery, float)"/>.</summary>
    public PathService? Paths { get; private set; }
    public GridGraph? Graph => Paths?.Graph;
    public bool IsConfigured => Paths is not null;

    /// <summary>
    /// Lays a grid of <paramref name="cellSize"/> cells over the x-z rectangle of <paramref name="size"/>
    /// around <paramref name="center"/> (its y is the ground height; <paramref name="size"/>.Y is the
    /// height scanned for obstacles) and makes it the game's graph. The graph starts all walkable: call
    /// <see cref="Scan"/> or <see cref="BeginScan"/> to read the obstacles.
    /// </summary>
    public PathService Configure(Vector3 center, Vector3 size, float cellSize, IObstacleQuery obstacles, float agentRadius = 0)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        var graph = new GridGraph(center, size.X, size.Z, cellSize);
        if (size.Y > 0 && float.IsFinite(size.Y)) graph.ScanHeight = size.Y;
        if (agentRadius > 0 && float.IsFinite(agentRadius)) graph.AgentRadius = agentRadius;
        Paths = new PathService(graph, obstacles);
        return Paths;
    }

    /// <summary>
    /// As <see cref="Configure(Vector3, Vector3, float, IObstacleQuery, float)"/>, with the solid colliders on
    /// the <paramref name="obstacleMask"/> layers as obstacles. Leave the layers of the agents and of
    /// what they chase out of the mask, or they block their own cells.
    /// </summary>
    public PathService Configure(Vector3 center, Vector3 size, float cellSize, int obstacleMask, float agentRadius = 0) =>
        Configure(center, size, cellSize, new PhysicsObstacles(_game, obstacleMask), agentRadius);

    /// <summary>Forgets the graph; agents go back to heading straight for their destination.</summary>
    public void Clear() => Paths = null;

    /// <summary>Scans the whole graph now.</summary>
    public void Scan()
    {
        var paths = NeedPaths();
        SyncObstacles(paths);
        paths.Scan();
    }

    /// <summary>
    /// Starts a scan in slices: the graph in use stays as it is until the last slice, so agents keep
    /// their routes meanwhile. The caller advances it once per frame (see <see cref="ScanGraphs"/>).
    /// </summary>
    public GridScan BeginScan()
    {
        var paths = NeedPaths();
        SyncObstacles(paths);
        return paths.BeginScan();
    }

    // A wall placed this frame must count although no physics step has seen it yet.
    private static void SyncObstacles(PathService paths)
    {
        if (paths.Obstacles is PhysicsObstacles physics) physics.Sync();
    }

    /// <summary>A routine body that runs one asynchronous scan to its end, one slice per frame.</summary>
    public IEnumerator ScanGraphs()
    {
        var scan = BeginScan();
        while (!scan.Advance()) yield return null;
    }

    private PathService NeedPaths() =>
        Paths ?? throw new MissingContentException("not found: path graph (Navigation.Configure was not called)");

    internal void Register(PathAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(PathAgent agent) => _agents.Remove(agent);

    void IStepSystem.Step(float stepLength)
    {
        // Agents are only read and moved here, but one may be disabled by a failure report meanwhile.
        _stepping.Clear();
        _stepping.AddRange(_agents);
        foreach (var agent in _stepping)
        {
            if (!agent.IsActiveAndEnabled) continue;
            try { agent.StepAgent(Paths, stepLength); }
            catch (Exception ex) { _game.ReportFailure(agent, "agent step", ex); }
        }
    }
}
