using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>The ambient light of the scene it is placed in.</summary>
public sealed class SceneLighting : Component
{
    public Color ambient = RenderWorld.DefaultAmbient;

    protected internal override void OnEnabled() => RenderWorld.Of(Game).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Game).Remove(this);
}
