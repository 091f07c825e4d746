using PigSiege.Engine;

namespace PigSiege.Content.Maps;

/// <summary>
/// The level's map: the one map selection carried in (a persistent copy of a map template), or, when
/// none was (the level opened directly, the autopilot, tests), a fresh copy of map 1.
/// </summary>
public static class MapSlot
{
    public static void Build(BuildContext ctx)
    {
        if (Carried(ctx.Game) is null) ctx.Game.Instantiate(ctx.Templates.Maps.Map1);
    }

    /// <summary>A map kept across the scene load, found by its path graph.</summary>
    public static SceneObject? Carried(Game game)
    {
        foreach (var root in game.Scenes.Persistent.Roots)
            if (!root.IsDestroyed && root.Get<MapGraph>() is not null) return root;
        return null;
    }
}
