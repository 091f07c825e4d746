using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>Particle-burst templates that remove themselves after their lifetime.</summary>
public static class EffectKit
{
    public static SceneObject Template(Game game, string name, EffectLook look)
    {
        var e = game.CreateTemplate(name);
        e.Tag = Tags.Particle;
        e.Layer = ContentLayers.Effect;
        // Bursts come and go with every shot and hit: their trees go round instead of to the collector.
        e.ReuseInstances = 32;
        e.Add<ParticleEffect>(p =>
        {
            p.color = look.Color;
            p.endColor = look.EndColor;
            p.count = look.Count;
            p.speed = look.Speed;
            p.size = look.Size;
            p.endSize = look.Size * 0.4f;
            p.lifetime = look.Lifetime;
            p.spread = look.Spread;
            p.gravity = look.Gravity;
        });
        e.Add<Enemies.Particle>();
        return e;
    }
}
