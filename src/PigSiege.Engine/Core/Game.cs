using System.Numerics;

namespace PigSiege.Engine;

public sealed class GameOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Where preferences and settings live; null keeps them in memory only (tests).</summary>
    public string? DataFolder { get; init; }
    /// <summary>Identifier of the high-score board the run score is submitted to; the executable names it.</summary>
    public string? LeaderboardId { get; init; }
    /// <summary>A preference file larger than this is taken as damaged, and a save larger than this is refused.</summary>
    public long MaxPreferenceBytes { get; init; } = PreferenceStore.DefaultMaxFileBytes;
    /// <summary>The build's settings; null reads them from the data folder, or takes the defaults without one.</summary>
    public BuildSettings? Settings { get; init; }
}

/// <summary>
/// One running game: its objects, time, random numbers, log, scenes and services. Nothing in the
/// engine is static, so several games can run side by side (tests run in parallel). The frame order
/// lives in Loop.cs.
/// </summary>
public sealed partial class Game : IDisposable
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<Component> _allComponents = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _afterFrameList = new();
    private readonly List<Component> _stepList = new();
    private readonly List<Component> _interfaceList = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IStepSystem> _stepSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneObject> _templates = new();
    private int _building;
    private readonly List<SceneObject> _builtObjects = new();
    private long _nextId;
    private bool _listsDirty;

    public Game(GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        Random = new RandomSource(Options.Seed);
        Log = new DebugLog { Clock = () => Time.Now };
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Gui = new ImmediateGui(this);
        SaveFolder = Options.DataFolder is null ? null : SaveFolder.Open(Options.DataFolder);
        if (SaveFolder?.Problem is { } problem) Log.Warn(problem);
        Prefs = SaveFolder is null or { Access: SaveFolderAccess.None }
            ? new PreferenceStore(Log)
            : new PreferenceStore(SaveFolder.Path, Log, file: new PreferenceFileOptions
            {
                WriteInBackground = true,
                ReadOnly = !SaveFolder.CanSave,
                MaxFileBytes = Options.MaxPreferenceBytes,
            });
        CheckedPrefs = SaveFolder is null
            ? new CheckedPreferences(Prefs, InMemoryDigestKey(Options.Seed), Log)
            : new CheckedPreferences(Prefs, Path.Combine(SaveFolder.Path, "settings"), SaveFolder.Access, Log);
        AddService<ILeaderboard>(new LocalLeaderboard(this, Options.LeaderboardId,
            SaveFolder is null or { Access: SaveFolderAccess.None } ? null : SaveFolder.Path, readOnly: SaveFolder is { CanSave: false }));
        Settings = Options.Settings ?? LoadSettings(SaveFolder, Log);
        AddService<IAdService>(new LocalAdService(this, Settings));
        AddService<IConnectivityProbe>(new HttpConnectivityProbe(Settings));
    }

    // Only the folder's owner writes the defaults; a copy that cannot save reads an existing (regular) file or takes the defaults.
    private static BuildSettings LoadSettings(SaveFolder? folder, DebugLog log) =>
        folder is { CanSave: true }
        || (folder is { Access: SaveFolderAccess.ReadOnly } && SafeFile.Probe(Path.Combine(folder.Path, BuildSettings.FileName)) == EntryKind.Regular)
            ? BuildSettings.LoadOrCreate(folder.Path, log)
            : new BuildSettings();

    // Games without a data folder (tests) still produce digests, with a key that lives as long as they do.
    private static byte[] InMemoryDigestKey(int seed)
    {
        var key = new byte[32];
        var random = new RandomSource(seed);
        for (int i = 0; i < key.Length; i += 4) BitConverter.TryWriteBytes(key.AsSpan(i), random.NextUInt());
        return key;
    }

    public GameOptions Options { get; }
    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public DebugLog Log { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public ImmediateGui Gui { get; }
    /// <summary>The plain preference store; it reaches disk on Save, on autosave and when the game is disposed.</summary>
    public PreferenceStore Prefs { get; }
    /// <summary>The tamper-evident layer on <see cref="Prefs"/>: integer writes also store a keyed digest.</summary>
    public CheckedPreferences CheckedPrefs { get; }
    /// <summary>The data folder, locked for this game's life; null for a game without one. <see cref="SaveFolder.Problem"/> says why a run does not save.</summary>
    public SaveFolder? SaveFolder { get; }
    public bool QuitRequested { get; private set; }
    /// <summary>Settings of the build: the probe's address and time-out, the advertising identifiers.</summary>
    public BuildSettings Settings { get; }

    public void Quit() => QuitRequested = true;

    internal long NextObjectId() => ++_nextId;

    // ---- services and systems ----

    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T NeedService<T>() where T : class =>
        Service<T>() ?? throw new MissingContentException($"not found: service {typeof(T).Name}");

    /// <summary>
    /// Registers a system once, when the game is set up: found by its type, and run by the loop when
    /// it steps or frames. See <see cref="EngineSystems"/> for the engine's own.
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

    // ---- creating objects ----

    /// <summary>A new object in the active scene, or below <paramref name="parent"/> (a template's child stays a template).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent is not null)
        {
            parent.Transform.InsertChildRaw(o.Transform);
            o.SetActiveInHierarchyRaw(parent.ActiveInHierarchy);
            if (parent.IsTemplate) { o.IsTemplate = true; return o; }
            Place(o, parent.Scene ?? Scenes.Active);
        }
        else Place(o, Scenes.Active);
        return o;
    }

    /// <summary>A template: an object tree outside any scene, to be instanced. Changes to it are seen by later instances.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name) { IsTemplate = true };
        _templates.Add(o);
        return o;
    }

    public IReadOnlyList<SceneObject> Templates => _templates;

    public SceneObject? FindTemplate(string name) => _templates.Find(t => t.Name == name);

    public SceneObject Instantiate(SceneObject source) =>
        Instantiate(source, source.Transform.Position, source.Transform.Rotation, null);

    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation) =>
        Instantiate(source, position, rotation, null);

    /// <summary>What an instance's name adds to its source's.</summary>
    public const string CopySuffix = "(Clone)";

    /// <summary>Whether <paramref name="name"/> is the name an instance of <paramref name="source"/> gets, without making that name.</summary>
    public static bool IsCopyName(string name, string source) =>
        name.Length == source.Length + CopySuffix.Length
        && name.StartsWith(source, StringComparison.Ordinal) && name.EndsWith(CopySuffix, StringComparison.Ordinal);

    /// <summary>Deep-copies <paramref name="source"/>'s tree into the active scene (or below <paramref name="parent"/>), named with "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed) throw new MissingContentException($"not found: {source.Name} (destroyed)");
        var copy = Instancer.Copy(this, source);
        copy.Name = source.Name + CopySuffix;
        if (parent is not null && !parent.IsDestroyed)
        {
            parent.Transform.InsertChildRaw(copy.Transform);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            Place(copy, parent.IsTemplate ? null : parent.Scene ?? Scenes.Active);
        }
        else
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            Place(copy, Scenes.Active);
        }
        return copy;
    }

    /// <summary>Puts a tree into a scene: indexes it and, when active, creates and enables its components.</summary>
    private void Place(SceneObject root, Scene? scene)
    {
        if (scene is null) { foreach (var o in root.SelfAndDescendants()) o.IsTemplate = true; return; }
        if (root.Parent is null) scene.RootList.Add(root);
        bool live = root.Parent?.ActiveInHierarchy ?? true;
        PlaceTree(root, scene, live);
    }

    private void PlaceTree(SceneObject o, Scene scene, bool parentActive)
    {
        o.Scene = scene;
        o.IsTemplate = false;
        o.Persistent = scene == Scenes.Persistent;
        o.SetActiveInHierarchyRaw(parentActive && o.ActiveSelf);
        Index(_byName, o.Name, o);
        Index(_byTag, o.Tag, o);
        foreach (var c in o.Components) Register(c);
        if (_building > 0) _builtObjects.Add(o);
        else if (o.ActiveInHierarchy) Activate(o);
        foreach (var child in o.Transform.Children) PlaceTree(child.Object, scene, o.ActiveInHierarchy);
    }

    internal void BeginBuild() => _building++;

    internal void EndBuild()
    {
        if (--_building > 0) return;
        var built = _builtObjects.ToArray();
        _builtObjects.Clear();
        // Every component of the scene is created before any of them starts.
        foreach (var o in built)
            if (!o.IsDestroyed && o.IsLive) Activate(o);
    }

    /// <summary>Builds a set of objects as one scene would: all created first, then started together.</summary>
    public void Build(Action build)
    {
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    // ---- component lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.Scene is null) return;
        Register(c);
        if (_building > 0) return;
        if (c.Object.IsLive) ActivateComponent(c);
    }

    private void Register(Component c)
    {
        c.Mask = CallbackInfo.MaskOf(c.GetType());
        _allComponents.Add(c);
        if ((c.Mask & CallbackMask.Frame) != 0) _frameList.Add(c);
        if ((c.Mask & CallbackMask.AfterFrame) != 0) _afterFrameList.Add(c);
        if ((c.Mask & CallbackMask.Step) != 0) _stepList.Add(c);
        if ((c.Mask & CallbackMask.Interface) != 0) _interfaceList.Add(c);
    }

    private void Activate(SceneObject o)
    {
        o.WasEverActive = true;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) ActivateComponent(list[i]);
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Call(c, Callback.Created);
        }
        if (c.IsDestroyed || !c.Enabled || !c.Object.IsLive || c.WasLive) return;
        c.WasLive = true;
        Call(c, Callback.Enabled);
        QueueStart(c);
    }

    private void Deactivate(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.WasLive) continue;
            c.WasLive = false;
            Call(c, Callback.Disabled);
        }
        Routines.StopAllOf(o);
    }

    private void QueueStart(Component c)
    {
        if (c.IsStarted || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.Object.Scene is null || !c.Object.IsLive || _building > 0) return;
        if (c.Enabled) ActivateComponent(c);
        else if (c.WasLive) { c.WasLive = false; Call(c, Callback.Disabled); }
    }

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        if (o.Scene is null || o.IsDestroyed) return;
        // Switched on while a scene is built: it starts with the scene's own objects.
        if (_building > 0)
        {
            if (active && !_builtObjects.Contains(o)) _builtObjects.Add(o);
            return;
        }
        if (active) Activate(o); else Deactivate(o);
    }

    /// <summary>Starts every queued component that is ready; ones started meanwhile are started too.</summary>
    internal void RunStarts()
    {
        for (int guard = 0; _startQueue.Count > 0 && guard < 16; guard++)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsStarted || c.IsDestroyed || !c.Enabled || !c.Object.IsLive) continue;
                c.IsStarted = true;
                Call(c, Callback.Started);
            }
        }
    }

    // ---- renaming and tags ----

    internal void OnRenamed(SceneObject o, string old)
    {
        if (o.Scene is null) return;
        Unindex(_byName, old, o);
        Index(_byName, o.Name, o);
    }

    internal void OnRetagged(SceneObject o, string old)
    {
        if (o.Scene is null) return;
        Unindex(_byTag, old, o);
        Index(_byTag, o.Tag, o);
    }

    private static void Index(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        list.Add(o);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (index.TryGetValue(key, out var list)) list.Remove(o);
    }

    // ---- lookups: active objects only, exact and case-sensitive ----

    /// <summary>An active object by name, or by path "Top/Child" from a top-level object; null when none.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            if (!_byName.TryGetValue(nameOrPath, out var list)) return null;
            foreach (var o in list) if (o.IsLive) return o;
            return null;
        }
        // Walked segment by segment over the text: paths are looked up every frame, and splitting
        // them would allocate each time.
        var path = nameOrPath.AsSpan();
        if (!_byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(path[..slash], out var roots)) return null;
        var rest = path[(slash + 1)..];
        foreach (var root in roots)
        {
            if (root.Parent is not null || !root.IsLive) continue;
            var cur = root;
            var left = rest;
            while (cur is not null)
            {
                int next = left.IndexOf('/');
                var name = next < 0 ? left : left[..next];
                var child = cur.Transform.Find(name)?.Object;
                cur = child is not null && child.IsLive ? child : null;
                if (next < 0) break;
                left = left[(next + 1)..];
            }
            if (cur is not null) return cur;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but a miss ends the current callback with "not found: NAME".</summary>
    public SceneObject Need(string nameOrPath) =>
        Find(nameOrPath) ?? throw new MissingContentException($"not found: {nameOrPath}");

    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.IsLive) return o;
        return null;
    }

    public SceneObject NeedWithTag(string tag) =>
        FindWithTag(tag) ?? throw new MissingContentException($"not found: object tagged {tag}");

    /// <summary>Adds every active object carrying the tag to <paramref name="into"/>; returns how many.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.IsLive) { into.Add(o); n++; }
        return n;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var l = new List<SceneObject>();
        FindAllWithTag(tag, l);
        return l;
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.IsLive) n++;
        return n;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _allComponents)
            if (c is T t && !c.IsDestroyed && c.Object.IsLive) return t;
        return null;
    }

    public int FindAll<T>(List<T> into) where T : class
    {
        int n = 0;
        foreach (var c in _allComponents)
            if (c is T t && !c.IsDestroyed && c.Object.IsLive) { into.Add(t); n++; }
        return n;
    }

    public List<T> FindAll<T>() where T : class
    {
        var l = new List<T>();
        FindAll(l);
        return l;
    }

    /// <summary>Objects in scenes that are not destroyed (active or not).</summary>
    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var list in _byName.Values) n += list.Count;
            return n;
        }
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var list in _byName.Values)
            foreach (var o in list) yield return o;
    }

    // ---- destruction ----

    /// <summary>Destroys at the end of this frame's work, or after <paramref name="delay"/> game seconds; the earliest request wins.</summary>
    public void Destroy(SceneObject target, float delay = 0)
    {
        if (target is null || target.IsDestroyed) return;
        if (target.IsTemplate)
        {
            Log.Once(LogLevel.Warning, "destroy-template:" + target.Name, $"refused to destroy template \"{target.Name}\"");
            return;
        }
        double at = Time.Now + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        if (at >= target.DestroyAt) return;
        if (double.IsPositiveInfinity(target.DestroyAt)) _destroyQueue.Add(target);
        target.DestroyAt = at;
    }

    /// <summary>Removes a component at the end of this frame's work.</summary>
    public void Destroy(Component component)
    {
        if (component is null || component.IsDestroyed) return;
        _componentDestroyQueue.Add(component);
    }

    internal void ProcessDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var list = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in list) DestroyComponentNow(c);
        }
        if (_destroyQueue.Count == 0) return;
        double now = Time.Now;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed) { _destroyQueue.RemoveAt(i--); continue; }
            if (o.DestroyAt > now) continue;
            _destroyQueue.RemoveAt(i--);
            DestroyNow(o);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.WasLive) { c.WasLive = false; Call(c, Callback.Disabled); }
        if (c.IsCreated) Call(c, Callback.Destroyed);
        c.IsDestroyed = true;
        c.Object.DetachRaw(c);
        Routines.StopAll(c);
        _listsDirty = true;
    }

    /// <summary>Destroys a tree at once: its components are told, it leaves every lookup.</summary>
    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // A destroyed callback may destroy another tree: each nesting level takes its own list.
        var all = _destroyLists.Count > 0 ? _destroyLists.Pop() : new List<SceneObject>();
        try { DestroyTree(root, all); }
        finally
        {
            all.Clear();
            _destroyLists.Push(all);
        }
    }

    private readonly Stack<List<SceneObject>> _destroyLists = new();

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).Object, into);
    }

    private void DestroyTree(SceneObject root, List<SceneObject> all)
    {
        Collect(root, all);
        foreach (var o in all)
        {
            foreach (var c in o.Components)
                if (c.WasLive) { c.WasLive = false; Call(c, Callback.Disabled); }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                if (c.IsCreated && !c.IsDestroyed) Call(c, Callback.Destroyed);
                c.IsDestroyed = true;
            }
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            if (o.Scene is not null)
            {
                Unindex(_byName, o.Name, o);
                Unindex(_byTag, o.Tag, o);
            }
        }
        if (root.Parent is not null) root.Parent.Transform.DetachChildForDestroy(root.Transform);
        else root.Scene?.RootList.Remove(root);
        if (root.IsTemplate) _templates.Remove(root);
        _listsDirty = true;
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _allComponents.RemoveAll(static c => c.IsDestroyed);
        _frameList.RemoveAll(static c => c.IsDestroyed);
        _afterFrameList.RemoveAll(static c => c.IsDestroyed);
        _stepList.RemoveAll(static c => c.IsDestroyed);
        _interfaceList.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- failure isolation ----

    /// <summary>Logs a failed callback once per object, callback and message; the game goes on.</summary>
    public void ReportFailure(Component c, string callback, Exception ex)
    {
        ExceptionCount++;
        string what = ex is MissingContentException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
        string key = $"{c.Object.Id}|{c.GetType().Name}|{callback}|{what}";
        string where = ex is MissingContentException ? "" : " at " + FirstFrame(ex);
        Log.Once(LogLevel.Error, key, $"{c.GetType().Name}.{callback} on {c.Object}: {what}{where}");
    }

    /// <summary>Every exception caught from game code, repeats included.</summary>
    public long ExceptionCount { get; private set; }

    private static string FirstFrame(Exception ex)
    {
        var trace = ex.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "?";
        int nl = trace.IndexOf('\n');
        return (nl > 0 ? trace[..nl] : trace).Trim();
    }

    public void Dispose()
    {
        foreach (var s in _services.Values)
            if (s is IDisposable d) { try { d.Dispose(); } catch (Exception ex) { Log.Error($"dispose failed: {ex.Message}"); } }
        _services.Clear();
        CheckedPrefs.Dispose();
        Prefs.Dispose();
        SaveFolder?.Dispose();
    }
}
