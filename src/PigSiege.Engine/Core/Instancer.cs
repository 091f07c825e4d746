using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace PigSiege.Engine;

/// <summary>
/// Deep-copies an object tree with every component's field values. References to objects and
/// components inside the copied tree point to their copies; references outside it are kept. Arrays
/// and lists are copied element by element; delegates bound to copied components are rebound. Other
/// reference values (clips, meshes, gradients) are shared, so run-time caches belong in fields marked
/// <see cref="NotCopiedAttribute"/>, which are left at their defaults.
/// </summary>
internal static class Instancer
{
    // Pure memo of type metadata, shared safely by every game.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    public static SceneObject Copy(Game game, SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(game, source, map);
        foreach (var (from, to) in map)
            if (from is Component src) CopyFields(src, (Component)to, map);
        return copy;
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
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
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
        foreach (var f in Plans.GetOrAdd(src.GetType(), BuildPlan))
            f.SetValue(dst, Remap(f.GetValue(src), map));
        dst.Enabled = src.Enabled;
    }

    private static FieldInfo[] BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is null) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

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
