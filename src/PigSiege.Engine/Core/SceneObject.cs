using System.Numerics;

namespace PigSiege.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.
/// Objects belong to one running <see cref="Game"/>; templates are trees outside any scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private string _name;
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(Game game, string name)
    {
        Game = game;
        _name = name;
        Transform = new Transform(this);
        Id = game.NextObjectId();
    }

    public Game Game { get; }
    public Transform Transform { get; }
    public long Id { get; private set; }

    /// <summary>The scene this object lives in; null for templates and objects not yet placed.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads.</summary>
    public bool Persistent { get; internal set; }

    /// <summary>True while in a scene, active in the hierarchy and not destroyed: the state in which it gets callbacks.</summary>
    public bool IsLive => Scene is not null && ActiveInHierarchy && !IsDestroyed;

    internal double DestroyAt = double.PositiveInfinity;
    internal bool WasEverActive;

    /// <summary>
    /// For a template: how many destroyed instances it keeps to make later ones from, instead of new
    /// object trees (bullets, hit effects). 0, the default, keeps none. An instance made from a kept one
    /// is what a new instance would be: new ids, the template's fields, no state of its last life. Only
    /// instances placed without a parent and still of the template's shape when destroyed are kept,
    /// so nothing may hold on to an instance of such a template after it is destroyed.
    /// </summary>
    public int ReuseInstances
    {
        get => _reuse;
        set => _reuse = Math.Max(0, value);
    }

    private int _reuse;
    /// <summary>A template's destroyed instances, ready to be made anew.</summary>
    internal Stack<SceneObject>? Spares;
    /// <summary>The template a reusable instance was made from.</summary>
    internal SceneObject? ReuseSource;
    private string? _copyName;

    /// <summary>The name an instance of this object gets, made once.</summary>
    internal string CopyName
    {
        get
        {
            var n = _copyName;
            if (n is null || !Game.IsCopyName(n, _name)) _copyName = n = _name + Game.CopySuffix;
            return n;
        }
    }

    /// <summary>Back to what a new copy of <paramref name="source"/>'s own object would be, before its components are.</summary>
    internal void ResetForReuse(SceneObject source)
    {
        Id = Game.NextObjectId();
        _name = source._name;
        _tag = source._tag;
        _layer = source._layer;
        _activeSelf = source._activeSelf;
        ActiveInHierarchy = true;
        Scene = null;
        IsTemplate = true;
        IsDestroyed = false;
        Persistent = false;
        DestroyAt = double.PositiveInfinity;
        WasEverActive = false;
        ReuseSource = null;
        Transform.CopyLocalFrom(source.Transform);
    }

    public string Name
    {
        get => _name;
        set
        {
            if (value == _name) return;
            var old = _name;
            _name = value ?? "";
            Game.OnRenamed(this, old);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            Game.OnRetagged(this, old);
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public SceneObject? Parent => Transform.Parent?.Object;

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.Object;
        }
    }

    public int ChildCount => Transform.ChildCount;
    public SceneObject Child(int index) => Transform.GetChild(index).Object;
    public SceneObject? FindChild(string name) => Transform.Find(name)?.Object;

    public ListView<Component> Components => new(_components);

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    // ---- components ----

    public T Add<T>() where T : Component, new() => Add<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before it is told it was created.</summary>
    public T Add<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        AttachRaw(c);
        init?.Invoke(c);
        Game.OnComponentAdded(c);
        return c;
    }

    internal void AttachRaw(Component c)
    {
        c.Object = this;
        _components.Add(c);
    }

    internal void DetachRaw(Component c) => _components.Remove(c);

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The component, or an exception that ends the current callback with a clear message.</summary>
    public T Need<T>() where T : class =>
        Get<T>() ?? throw new MissingContentException($"not found: {typeof(T).Name} on \"{Name}\"");

    public bool Has<T>() where T : class => Get<T>() is not null;

    public int GetAll<T>(List<T> into) where T : class
    {
        int n = 0;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) { into.Add(t); n++; }
        return n;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.ActiveSelf) continue;
            var found = child.Object.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetAll(into);
        foreach (var child in Transform.Children)
            child.Object.GetAllInChildren(into, includeInactive);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every object of this tree, this one first, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children)
            foreach (var d in child.Object.SelfAndDescendants())
                yield return d;
    }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => $"\"{Path}\"";

    // ---- activation ----

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// An object belongs to its parent's scene: parented below another scene's object it moves there (a
    /// persistent object below a menu object goes with the menu), and unparented it becomes a root of
    /// the scene it was in. Otherwise a scene's root list keeps objects that live in another tree.
    /// </summary>
    internal void AdoptParentScene(SceneObject? oldParent)
    {
        if (IsTemplate || Scene is null) return;
        var parent = Parent;
        if (parent is not null && (parent.IsTemplate || parent.Scene is null)) return;
        if (oldParent is null && parent is not null) Scene.RootList.Remove(this);
        var target = parent?.Scene ?? Scene;
        if (target != Scene)
            foreach (var o in SelfAndDescendants()) { o.Scene = target; o.Persistent = target == o.Game.Scenes.Persistent; }
        if (parent is null && oldParent is not null && !target.RootList.Contains(this)) target.RootList.Add(this);
    }

    internal void MoveRoot(bool first) => Scene?.MoveRoot(this, first);

    internal void RefreshActive()
    {
        bool now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            Game.OnActiveChanged(this, now);
        }
        foreach (var child in Transform.Children) child.Object.RefreshActive();
    }

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    internal void SetActiveInHierarchyRaw(bool active) => ActiveInHierarchy = active;
}
