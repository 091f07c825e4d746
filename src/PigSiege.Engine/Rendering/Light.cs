using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. A directional light shines along its object's forward direction; a point light shines
/// from its object's position out to <see cref="range"/>. Turn it on and off with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Light : Component
{
    public LightKind kind = LightKind.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;

    protected internal override void OnEnabled() => RenderWorld.Of(Game).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Game).Remove(this);
}
