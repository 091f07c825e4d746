using System.Numerics;

namespace PigSiege.Engine.Core;

/// <summary>Lifecycle: creating objects and templates, instancing, placing trees into scenes, the component callbacks that follow, and destruction at the end of a frame's work.</summary>
public sealed partial class Game
{
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _afterFrameList = new();
    private readonly List<Component> _stepList = new();
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _templates = new();
    private int _building;
    private readonly List<SceneObject> _builtObjects = new();
    private bool _listsDirty;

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
        var copy = MakeCopy(source);
        copy.Name = source.CopyName;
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

    // Instancing's scratch map; copying calls no game code, so one map serves every copy.
    private readonly Dictionary<object, object> _copyMap = new(ReferenceEqualityComparer.Instance);
    // Instances destroyed this frame, kept for reuse once the frame's lists have let them go.
    private readonly List<SceneObject> _returning = new();

    private SceneObject MakeCopy(SceneObject source)
    {
        if (!source.IsTemplate || source.ReuseInstances == 0) return Instancer.Copy(this, source, _copyMap);
        SceneObject? copy = null;
        var spares = source.Spares;
        while (copy is null && spares is { Count: > 0 })
        {
            var spare = spares.Pop();
            if (Instancer.CanReuse(source, spare)) copy = Instancer.Reuse(this, source, spare, _copyMap);
        }
        copy ??= Instancer.Copy(this, source, _copyMap);
        copy.ReuseSource = source;
        return copy;
    }

    /// <summary>Keeps a destroyed instance of a reusing template; it can be made anew from the next frame on.</summary>
    private void KeepForReuse(SceneObject root)
    {
        if (root.ReuseSource is not { IsDestroyed: false, IsTemplate: true } source || root.Parent is not null) return;
        source.Spares ??= new Stack<SceneObject>();
        if (source.Spares.Count + CountReturning(source) >= source.ReuseInstances) return;
        _returning.Add(root);
    }

    private int CountReturning(SceneObject source)
    {
        int n = 0;
        foreach (var o in _returning) if (o.ReuseSource == source) n++;
        return n;
    }

    /// <summary>Hands this frame's destroyed instances to their templates: every list of the game has dropped them by now.</summary>
    private void ReleaseReturning()
    {
        foreach (var o in _returning)
        {
            var source = o.ReuseSource!;
            o.ReuseSource = null;
            if (!source.IsDestroyed && source.Spares!.Count < source.ReuseInstances) source.Spares.Push(o);
        }
        _returning.Clear();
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
        if (!_byType.TryGetValue(c.GetType(), out var kind)) _byType[c.GetType()] = kind = new();
        kind.Add(c);
        if ((c.Mask & CallbackMask.Frame) != 0) _frameList.Add(c);
        if ((c.Mask & CallbackMask.AfterFrame) != 0) _afterFrameList.Add(c);
        if ((c.Mask & CallbackMask.Step) != 0) _stepList.Add(c);
        foreach (var (isKind, list) in _listenerLists) if (isKind(c)) list.Add(c);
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
            // Two lists trade places: a start may queue more, which wait for the next round.
            var batch = _startQueue;
            _startQueue = _startBatch;
            _startBatch = batch;
            try
            {
                foreach (var c in batch)
                {
                    c.StartQueued = false;
                    if (c.IsStarted || c.IsDestroyed || c.DestroyRequested || !c.Enabled || !c.Object.IsLive) continue;
                    c.IsStarted = true;
                    Call(c, Callback.Started);
                }
            }
            finally { batch.Clear(); }
        }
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
        if (component is null || component.IsDestroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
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
        _dirtyKinds.Add(c.GetType());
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
                _dirtyKinds.Add(c.GetType());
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
        KeepForReuse(root);
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        if (_returning.Count > 0) ReleaseReturning();
        _listsDirty = false;
        _allComponents.RemoveAll(static c => c.IsDestroyed);
        foreach (var type in _dirtyKinds)
            if (_byType.TryGetValue(type, out var kind)) kind.RemoveAll(static c => c.IsDestroyed);
        _dirtyKinds.Clear();
        _frameList.RemoveAll(static c => c.IsDestroyed);
        _afterFrameList.RemoveAll(static c => c.IsDestroyed);
        _stepList.RemoveAll(static c => c.IsDestroyed);
        foreach (var (_, list) in _listenerLists) list.RemoveAll(static c => c.IsDestroyed);
    }
}
