namespace PigSiege.Engine.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string path, int buildIndex)
    {
        Path = path;
        BuildIndex = buildIndex;
        int slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>The path in the build, e.g. "Scenes/test".</summary>
    public string Path { get; }
    /// <summary>The file name without folder: "test", "Game Menu".</summary>
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => RootList;
    public bool IsLoaded { get; internal set; }

    internal void MoveRoot(SceneObject obj, bool first)
    {
        if (!RootList.Remove(obj)) return;
        if (first) RootList.Insert(0, obj); else RootList.Add(obj);
    }

    public override string ToString() => Path;
}

/// <summary>A scene load or unload that completes at the end of the frame in which it was asked for.</summary>
public sealed class SceneOperation
{
    public bool IsDone { get; internal set; }
    public event Action<SceneOperation>? Completed;
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>
/// The scenes of the build, by path and index, and the requests to change scene. Loads happen after
/// the current callback, at the end of the frame; objects marked persistent survive them.
/// </summary>
public sealed class SceneManager
{
    private readonly Game _game;
    private readonly List<(string Path, Action<Game> Build)> _registry = new();
    private readonly List<(int Index, SceneOperation Op)> _pendingLoads = new();
    private readonly List<(string Name, SceneOperation Op)> _pendingUnloads = new();

    internal SceneManager(Game game)
    {
        _game = game;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        Active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    /// <summary>The scene that new objects go into.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holder of objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Told after a scene has been built, with the new scene's build index.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Told before a load clears the active scene, with the build index about to load; objects can still be kept.</summary>
    public event Action<int>? Leaving;

    public int Count => _registry.Count;

    /// <summary>Registers a scene under its build path; the order of registration gives the build index.</summary>
    public void Register(string path, Action<Game> build)
    {
        if (IndexOf(path) >= 0) throw new InvalidOperationException($"scene registered twice: {path}");
        _registry.Add((path, build));
    }

    /// <summary>Index of a scene by its path ("Scenes/test") or its name ("test"); -1 when unknown.</summary>
    public int IndexOf(string pathOrName)
    {
        for (int i = 0; i < _registry.Count; i++)
        {
            var p = _registry[i].Path;
            if (p == pathOrName) return i;
            int slash = p.LastIndexOf('/');
            if (slash >= 0 && p[(slash + 1)..] == pathOrName) return i;
        }
        return -1;
    }

    public SceneOperation Load(string pathOrName)
    {
        int index = IndexOf(pathOrName);
        if (index < 0) throw new MissingContentException($"not found: scene {pathOrName}");
        return Load(index);
    }

    public SceneOperation Load(int index)
    {
        if (index < 0 || index >= _registry.Count) throw new MissingContentException($"not found: scene index {index}");
        var op = new SceneOperation();
        _pendingLoads.Add((index, op));
        return op;
    }

    public SceneOperation LoadAsync(string pathOrName) => Load(pathOrName);

    /// <summary>Unloads the active scene when its name matches; otherwise completes with nothing to do.</summary>
    public SceneOperation UnloadAsync(string pathOrName)
    {
        var op = new SceneOperation();
        _pendingUnloads.Add((pathOrName, op));
        return op;
    }

    /// <summary>Moves a persistent root object back into the active scene, so the next load removes it.</summary>
    public void MoveToActiveScene(SceneObject obj)
    {
        obj = obj.Root;
        if (obj.Scene == Active) return;
        obj.Scene?.RootList.Remove(obj);
        foreach (var o in obj.SelfAndDescendants()) { o.Scene = Active; o.Persistent = false; }
        Active.RootList.Add(obj);
    }

    /// <summary>Keeps a root object (and its tree) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        obj = obj.Root;
        if (obj.Scene is null || obj.Scene == Persistent) return;
        obj.Scene.RootList.Remove(obj);
        foreach (var o in obj.SelfAndDescendants()) { o.Scene = Persistent; o.Persistent = true; }
        Persistent.RootList.Add(obj);
    }

    /// <summary>Carries out the requests made during the frame; the last load asked for wins.</summary>
    internal void ApplyPending()
    {
        if (_pendingUnloads.Count > 0)
        {
            var unloads = _pendingUnloads.ToArray();
            _pendingUnloads.Clear();
            foreach (var (name, op) in unloads)
            {
                if (Active.Name == name || Active.Path == name) ClearActive();
                op.Complete();
            }
        }
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        var (index, _) = loads[^1];
        BuildScene(index);
        foreach (var (_, op) in loads) op.Complete();
    }

    internal void BuildScene(int index)
    {
        try { Leaving?.Invoke(index); }
        catch (Exception ex) { _game.Log.Error($"scene-leaving handler failed: {ex.Message}"); }
        ClearActive();
        var (path, build) = _registry[index];
        Active = new Scene(path, index);
        _game.BeginBuild();
        try { build(_game); }
        catch (Exception ex) { _game.Log.Error($"scene {path} failed to build: {ex}"); }
        finally { _game.EndBuild(); }
        Active.IsLoaded = true;
        try { Loaded?.Invoke(Active); }
        catch (Exception ex) { _game.Log.Error($"scene-loaded handler failed: {ex.Message}"); }
    }

    private void ClearActive()
    {
        foreach (var root in Active.RootList.ToArray()) _game.DestroyNow(root);
        Active.RootList.Clear();
        Active.IsLoaded = false;
    }
}
