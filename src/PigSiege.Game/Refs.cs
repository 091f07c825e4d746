using PigSiege.Engine;

namespace PigSiege;

/// <summary>References set in the scene: a missing or destroyed one ends the callback like a failed lookup.</summary>
internal static class Refs
{
    public static T Required<T>(this Component owner, T? value, string field) where T : class => value switch
    {
        null => throw new MissingContentException($"not found: {owner.GetType().Name}.{field} on {owner.Object}"),
        Component c when IsGone(c) => throw new MissingContentException($"not found: {owner.GetType().Name}.{field} on {owner.Object} (destroyed)"),
        SceneObject { IsDestroyed: true } =>
            throw new MissingContentException($"not found: {owner.GetType().Name}.{field} on {owner.Object} (destroyed)"),
        _ => value,
    };

    /// <summary>A destroyed component has left its object, or its object was destroyed.</summary>
    public static bool IsGone(Component c) => c.Object.IsDestroyed || !c.Object.Components.Contains(c);
}
