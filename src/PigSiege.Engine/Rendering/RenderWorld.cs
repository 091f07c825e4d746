using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>
/// What the renderer draws in a frame: every live, enabled renderer, camera, light and particle effect
/// of the game, kept up to date as components are enabled, disabled and destroyed. Lists are in the
/// order the components were enabled.
/// </summary>
public sealed class RenderWorld
{
    private readonly SlotList<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly SlotList<ParticleEffect> _particles = new();
    private readonly List<SceneLighting> _lightings = new();

    public static RenderWorld Of(Game game) => game.NeedSystem<RenderWorld>();

    /// <summary>Used when no scene carries a <see cref="SceneLighting"/>.</summary>
    public static readonly Color DefaultAmbient = new(0.45f, 0.45f, 0.5f, 1f);

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>The ambient colour of the first live <see cref="SceneLighting"/>, else <see cref="DefaultAmbient"/>.</summary>
    public Color Ambient => _lightings.Count > 0 ? _lightings[0].ambient : DefaultAmbient;

    /// <summary>Enabled cameras from the lowest <see cref="Camera.depth"/> to the highest, the order to draw them in.</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        // Insertion keeps equal depths in the order they were enabled in.
        foreach (var cam in _cameras)
        {
            int i = into.Count;
            while (i > 0 && into[i - 1].depth > cam.depth) i--;
            into.Insert(i, cam);
        }
    }

    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: _meshes.Add(m); break;
            case SpriteRenderer s: AddOnce(_sprites, s); break;
            case Camera cam: AddOnce(_cameras, cam); break;
            case Light l: AddOnce(_lights, l); break;
            case ParticleEffect p: _particles.Add(p); break;
            case SceneLighting sl: AddOnce(_lightings, sl); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: _meshes.Remove(m); break;
            case SpriteRenderer s: _sprites.Remove(s); break;
            case Camera cam: _cameras.Remove(cam); break;
            case Light l: _lights.Remove(l); break;
            case ParticleEffect p: _particles.Remove(p); break;
            case SceneLighting sl: _lightings.Remove(sl); break;
        }
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
