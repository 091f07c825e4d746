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
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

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
                mask |= Implemented(type, listener, callbacks.FirstBit);
        return mask;
    }

    // One bit per method of the listener interface, in declaration order, set where the type implements it
    // itself rather than leaving it to the interface's empty default.
    private static CallbackMask Implemented(Type type, Type listener, int firstBit)
    {
        var map = type.GetInterfaceMap(listener);
        var methods = listener.GetMethods().OrderBy(m => m.MetadataToken).ToList();
        var mask = CallbackMask.None;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.TargetMethods[i].DeclaringType != listener)
                mask |= (CallbackMask)(1 << (firstBit + methods.IndexOf(map.InterfaceMethods[i])));
        return mask;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
