/*
 * Gives the level its ambient colour and one directional sun, and stores nothing in the build
 * context for later features to rely on.
 */
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Level;

/// <summary>The level's ambient light and its sun.</summary>
public static class Lights
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var env = game.CreateObject("Environment");
        env.Add<SceneLighting>(l => l.ambient = new Color(0.5f, 0.52f, 0.6f));
        var sun = game.CreateObject("Sun");
        // A directional light shines the same everywhere, so only this rotation matters and the
        // position is left alone.
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.Add<Light>(l => { l.kind = LightKind.Directional; l.color = new Color(1f, 0.96f, 0.88f); l.intensity = 1f; });
    }
}
