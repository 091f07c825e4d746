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
        if (Overrides(type, nameof(Component.OnInterface))) mask |= CallbackMask.Interface;
        if (Overrides(type, nameof(Component.OnContactBegin))) mask |= CallbackMask.ContactBegin;
        if (Overrides(type, nameof(Component.OnContactStay))) mask |= CallbackMask.ContactStay;
        if (Overrides(type, nameof(Component.OnContactEnd))) mask |= CallbackMask.ContactEnd;
        if (Overrides(type, nameof(Component.OnTriggerBegin))) mask |= CallbackMask.TriggerBegin;
        if (Overrides(type, nameof(Component.OnTriggerStay))) mask |= CallbackMask.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerEnd))) mask |= CallbackMask.TriggerEnd;
        return mask;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
