using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace PigSiege.Engine.Core;

/// <summary>
/// Deep-copies an object tree with every component's field values. References to objects and
/// components inside the copied tree point to their copies; references outside it are kept. Arrays
/// and lists are copied element by element; delegates bound to copied components are rebound. Other
/// reference values (clips, meshes, gradients) are shared, so run-time caches belong in fields marked
/// <see cref="NotCopiedAttribute"/>, which are left at their defaults.
/// </summary>
internal static class Instancer
{
    /// <summary>What a component type keeps for its copier when the game is compiled natively.</summary>
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    // Pure memo of compiled per-type copiers, shared safely by every game.
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    /// <summary>
    /// How to make and fill a copy of one component type, compiled once: no boxing per field. Reset puts
    /// the fields instancing does not copy back to a new instance's values; it is null for a type whose
    /// constructor gives such a field an object of its own, which only a new instance can have.
    /// </summary>
    private sealed class Plan(Func<Component> create, Action<Component, Component, Dictionary<object, object>> copy, Action<Component>? reset)
    {
        public readonly Func<Component> Create = create;
        public readonly Action<Component, Component, Dictionary<object, object>> Copy = copy;
        public readonly Action<Component>? Reset = reset;
    }

    /// <summary>A new copy of the tree. <paramref name="map"/> is the caller's scratch map, left empty.</summary>
    public static SceneObject Copy(Game game, SceneObject source, Dictionary<object, object> map)
    {
        map.EnsureCapacity(EntriesFor(source));
        try
        {
            var copy = CopyTree(game, source, map);
            foreach (var (from, to) in map)
                if (from is Component src) CopyFields(src, (Component)to, map);
            return copy;
        }
        finally { map.Clear(); }
    }

    /// <summary>
    /// Whether a destroyed copy of <paramref name="source"/> still has the template's shape (the same
    /// objects and component types in the same places) and only components that can be reset, so that
    /// <see cref="Reuse"/> can make it what a new copy would be.
    /// </summary>
    public static bool CanReuse(SceneObject source, SceneObject spare)
    {
        var sc = source.Components;
        var dc = spare.Components;
        int j = 0;
        for (int i = 0; i < sc.Count; i++)
        {
            var c = sc[i];
            if (c.IsDestroyed) continue;
            if (j >= dc.Count || dc[j].GetType() != c.GetType()) return false;
            if (PlanOf(c.GetType()).Reset is null) return false;
            j++;
        }
        if (j != dc.Count) return false;
        var st = source.Transform;
        var dt = spare.Transform;
        j = 0;
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).Object;
            if (child.IsDestroyed) continue;
            if (j >= dt.ChildCount || !CanReuse(child, dt.GetChild(j).Object)) return false;
            j++;
        }
        return j == dt.ChildCount;
    }

    /// <summary>
    /// Makes a destroyed copy that <see cref="CanReuse"/> accepted into what <see cref="Copy"/> would
    /// make now: new ids in the same order, the template's names, tags, poses and field values, and
    /// every run-time field back at a new instance's value.
    /// </summary>
    public static SceneObject Reuse(Game game, SceneObject source, SceneObject spare, Dictionary<object, object> map)
    {
        try
        {
            ResetTree(game, source, spare, map);
            foreach (var (from, to) in map)
                if (from is Component src) CopyFields(src, (Component)to, map);
            return spare;
        }
        finally { map.Clear(); }
    }

    private static void ResetTree(Game game, SceneObject src, SceneObject dst, Dictionary<object, object> map)
    {
        dst.ResetForReuse(src);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var sc = src.Components;
        var dc = dst.Components;
        int j = 0;
        for (int i = 0; i < sc.Count; i++)
        {
            var c = sc[i];
            if (c.IsDestroyed) continue;
            var d = dc[j++];
            d.ResetForReuse();
            PlanOf(c.GetType()).Reset!(d);
            map[c] = d;
        }
        var st = src.Transform;
        j = 0;
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).Object;
            if (child.IsDestroyed) continue;
            ResetTree(game, child, dst.Transform.GetChild(j++).Object, map);
        }
    }

    /// <summary>Objects, transforms and components of the tree: the copy map's size, so it never grows.</summary>
    private static int EntriesFor(SceneObject o)
    {
        // The 2 stands for the object and its transform. A root with three components and one
        // child with one component gives 5 + 3 = 8. Destroyed entries are counted although
        // CopyTree skips them, so this is an upper bound.
        int n = 2 + o.Components.Count;
        foreach (var child in o.Transform.Children) n += EntriesFor(child.Object);
        return n;
    }

    private static SceneObject CopyTree(Game game, SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(game, src.Name) { IsTemplate = true };
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var nc = PlanOf(c.GetType()).Create();
            dst.AttachRaw(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.Object.IsDestroyed) continue;
            var cc = CopyTree(game, child.Object, map);
            dst.Transform.InsertChildRaw(cc.Transform);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        PlanOf(src.GetType()).Copy(src, dst, map);
        dst.Enabled = src.Enabled;
    }

    private static Plan PlanOf([DynamicallyAccessedMembers(Members)] Type type) =>
        Plans.TryGetValue(type, out var plan) ? plan : Plans.GetOrAdd(type, BuildPlan(type));

    // The base types walked are components too, and the annotation on Component keeps their fields as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type between a component type and Component derives from Component, whose annotation keeps its fields.")]
    private static Plan BuildPlan([DynamicallyAccessedMembers(Members)] Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor without parameters to be instanced");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        var remap = typeof(Instancer).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
        var copyList = typeof(Instancer).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
        var readOnly = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null) continue;
                // Read-only fields cannot be assigned in a compiled copier; reflection still can.
                if (f.IsInitOnly) { readOnly.Add(f); continue; }
                Expression value = Expression.Field(s, f);
                if (IsList(f.FieldType))
                    value = Expression.Convert(Expression.Call(copyList, Expression.Convert(value, typeof(object)), Expression.Convert(Expression.Field(d, f), typeof(object)), map), f.FieldType);
                else if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    value = Expression.Convert(Expression.Call(remap, Expression.Convert(value, typeof(object)), map), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(d, f), value));
            }
        }
        body.Add(Expression.Empty());
        var fast = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            Expression.Block([s, d], body), src, dst, map).Compile();
        var reset = BuildReset(type, create);
        if (readOnly.Count == 0) return new Plan(create, fast, reset);
        var slow = readOnly.ToArray();
        return new Plan(create, (a, b, m) =>
        {
            fast(a, b, m);
            foreach (var f in slow) f.SetValue(b, IsList(f.FieldType) ? CopyList(f.GetValue(a), f.GetValue(b), m) : Remap(f.GetValue(a), m));
        }, reset);
    }

    /// <summary>
    /// Sets every field instancing leaves alone to the value a new instance starts with, read from one
    /// made for the purpose. Copied fields need nothing: the copy that follows overwrites them all.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type between a component type and Component derives from Component, whose annotation keeps its fields.")]
    private static Action<Component>? BuildReset([DynamicallyAccessedMembers(Members)] Type type, Func<Component> create)
    {
        var fresh = create();
        var target = Expression.Parameter(typeof(Component), "target");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(target, type)) };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is null) continue;
                var value = f.GetValue(fresh);
                // A constructor's own list or cache cannot be had again without making a new one.
                if (value is not null && !f.FieldType.IsValueType && value is not string) return null;
                // A read-only field keeps its constructor's value for life.
                if (f.IsInitOnly) continue;
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Constant(value, f.FieldType)));
            }
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component>>(Expression.Block([d], body), target).Compile();
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// A list field's copy, made in the list the new component's constructor gave it when there is one: a
    /// natively compiled game cannot make a list of any element type by reflection.
    /// </summary>
    private static object? CopyList(object? value, object? fresh, Dictionary<object, object> map)
    {
        if (value is not IList list || fresh is not IList into || ReferenceEquals(into, value) || into.GetType() != value.GetType())
            return Remap(value, map);
        into.Clear();
        foreach (var item in list) into.Add(Remap(item, map));
        return into;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list copied is a List<T> a component holds, so its type and public constructors exist.")]
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
                {
                    var elem = array.GetType().GetElementType()!;
                    var copy = (Array)array.Clone();
                    // Clone is shallow, which is enough for value elements; reference elements are
                    // remapped one by one, so nested arrays and lists are copied too.
                    if (!elem.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                    return copy;
                }
            // Matches exactly List<T>; a class derived from it, or another collection, falls to
            // the default case and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            default:
                return value;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        // A combined delegate can mix targets, so each part is rebound separately and recombined
        // in the same order. Static methods and targets outside the map keep their original part.
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var bound = target is not null && map.TryGetValue(target, out var nt)
                ? Delegate.CreateDelegate(part.GetType(), nt, part.Method)
                : part;
            result = Delegate.Combine(result, bound);
        }
        return result;
    }
}
