using PigSiege.Engine;

namespace PigSiege.Content.Maps;

/// <summary>
/// The level's map: the one map selection carried in (a persistent copy of a map template), which the
/// level takes over so it leaves with the level; or, when none was (play, play again, the level opened
/// directly, the autopilot, tests), a fresh copy of the map chosen last, else of map 1.
/// </summary>
public static class MapSlot
{
    public static void Build(BuildContext ctx)
    {
        var carried = Carried(ctx.Game);
        if (carried is not null)
        {
            ctx.Game.Scenes.MoveToActiveScene(carried);
            carried.SetActive(true);
        }
        else ctx.Game.Instantiate(Frame.MapChoice.Of(ctx.Game).Last ?? ctx.Templates.Maps.Map1);
    }

    /// <summary>A map kept across the scene load, found by its path graph.</summary>
    public static SceneObject? Carried(Game game)
    {
        foreach (var root in game.Scenes.Persistent.Roots)
            if (!root.IsDestroyed && root.Get<MapGraph>() is not null) return root;
        return null;
    }
}
