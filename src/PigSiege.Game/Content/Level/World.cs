/*
 * Sets gravity on the game's physics and lets bullets pass through each other, the player and
 * effects, and effects through the player and enemies; bullets against enemies are not among the
 * ignored pairs, so that contact is left unchanged.
 */
using PigSiege.Content.Tuning;
using PigSiege.Engine;

namespace PigSiege.Content.Level;

/// <summary>The level's physics: gravity, and which layers pass through each other.</summary>
public static class World
{
    public static void Build(BuildContext ctx)
    {
        var physics = Physics.Of(ctx.Game);
        physics.Gravity = WorldTuning.Gravity;
        physics.IgnoreLayerCollision(ContentLayers.Bullet, ContentLayers.Bullet);
        physics.IgnoreLayerCollision(ContentLayers.Bullet, ContentLayers.Player);
        physics.IgnoreLayerCollision(ContentLayers.Bullet, ContentLayers.Effect);
        physics.IgnoreLayerCollision(ContentLayers.Effect, ContentLayers.Player);
        physics.IgnoreLayerCollision(ContentLayers.Effect, ContentLayers.Enemy);
    }
}
