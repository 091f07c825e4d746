namespace PigSiege.Engine.Core;

/// <summary>The object registry: every object in a scene indexed by name and tag, and the lookups over it (active objects only, exact and case-sensitive).</summary>
public sealed partial class Game
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<Component> _allComponents = new();
    // The same components by their exact type, in the same order: a lookup of a sealed type (a turret
    // looking for its targets every step) walks only its own kind, not every component of a horde.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly HashSet<Type> _dirtyKinds = new();
    private long _nextId;

    internal long NextObjectId() => ++_nextId;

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
        foreach (var c in Candidates<T>())
            if (c is T t && !c.IsDestroyed && c.Object.IsLive) return t;
        return null;
    }

    public int FindAll<T>(List<T> into) where T : class
    {
        int n = 0;
        foreach (var c in Candidates<T>())
            if (c is T t && !c.IsDestroyed && c.Object.IsLive) { into.Add(t); n++; }
        return n;
    }

    /// <summary>Every component that can be a <typeparamref name="T"/>, in registration order.</summary>
    private List<Component> Candidates<T>() where T : class
    {
        if (!typeof(T).IsSealed) return _allComponents;
        return _byType.TryGetValue(typeof(T), out var list) ? list : NoComponents;
    }

    private static readonly List<Component> NoComponents = new();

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
}
