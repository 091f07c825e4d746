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

    /// <summary>How to make and fill a copy of one component type, compiled once: no boxing per field.</summary>
    private sealed class Plan(Func<Component> create, Action<Component, Component, Dictionary<object, object>> copy)
    {
        public readonly Func<Component> Create = create;
        public readonly Action<Component, Component, Dictionary<object, object>> Copy = copy;
    }

    public static SceneObject Copy(Game game, SceneObject source)
    {
        var map = new Dictionary<object, object>(EntriesFor(source), ReferenceEqualityComparer.Instance);
        var copy = CopyTree(game, source, map);
        foreach (var (from, to) in map)
            if (from is Component src) CopyFields(src, (Component)to, map);
        return copy;
    }

    /// <summary>Objects, transforms and components of the tree: the copy map's size, so it never grows.</summary>
    private static int EntriesFor(SceneObject o)
    {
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
        if (readOnly.Count == 0) return new Plan(create, fast);
        var slow = readOnly.ToArray();
        return new Plan(create, (a, b, m) =>
        {
            fast(a, b, m);
            foreach (var f in slow) f.SetValue(b, IsList(f.FieldType) ? CopyList(f.GetValue(a), f.GetValue(b), m) : Remap(f.GetValue(a), m));
        });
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
                    if (!elem.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                    return copy;
                }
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
