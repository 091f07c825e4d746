using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PigSiege.Engine.Core;

/// <summary>Which callbacks a component type overrides, so empty ones are never dispatched.</summary>
internal static class CallbackInfo
{
    // A pure memo of type metadata: it holds no game state and gives every game the same answer.
    private static readonly ConcurrentDictionary<Type, CallbackMask> Masks = new();

    /// <summary>What a component type keeps for <see cref="MaskOf"/> when the game is compiled natively.</summary>
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.Interfaces;

    public static CallbackMask MaskOf([DynamicallyAccessedMembers(Members)] Type type) =>
        Masks.TryGetValue(type, out var mask) ? mask : Masks.GetOrAdd(type, Compute(type));

    private static CallbackMask Compute([DynamicallyAccessedMembers(Members)] Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= CallbackMask.Frame;
        if (Overrides(type, nameof(Component.OnAfterFrame))) mask |= CallbackMask.AfterFrame;
        if (Overrides(type, nameof(Component.OnStep))) mask |= CallbackMask.Step;
        foreach (var listener in type.GetInterfaces())
            if (listener.GetCustomAttribute<ComponentCallbacksAttribute>() is { } callbacks)
                mask |= Implemented(type, listener, callbacks);
        return mask;
    }

    // One bit per method of the listener interface, in the order its attribute names them, set where the type
    // implements it itself rather than leaving it to the interface's empty default.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The listener interfaces' methods are all called by the engine's dispatch, so they are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The listener interfaces' methods are all called by the engine's dispatch, so they are kept.")]
    private static CallbackMask Implemented([DynamicallyAccessedMembers(Members)] Type type, Type listener, ComponentCallbacksAttribute callbacks)
    {
        var map = type.GetInterfaceMap(listener);
        var mask = CallbackMask.None;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == listener) continue;
            int place = IndexOf(callbacks.Methods, map.InterfaceMethods[i].Name);
            if (place < 0) throw new InvalidOperationException($"{listener.Name}.{map.InterfaceMethods[i].Name} has no bit: its attribute does not name it");
            mask |= (CallbackMask)(1 << (callbacks.FirstBit + place));
        }
        return mask;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
