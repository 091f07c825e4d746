using PigSiege.Engine;

namespace PigSiege.Content.Maps;

/// <summary>The maps, one template each; the level instances one when map selection has carried none in.</summary>
public sealed class MapTemplates
{
    public required SceneObject Map1 { get; init; }
    /// <summary>The mission map.</summary>
    public required SceneObject Map2 { get; init; }

    /// <summary>The map numbered as the menu's buttons and the command line number them; null for none.</summary>
    public SceneObject? ByNumber(int number) => number switch
    {
        1 => Map1,
        2 => Map2,
        _ => null,
    };

    internal static MapTemplates Make(Game game, Templates t)
    {
        var map1 = Maps.Map1.MakeTemplate(game, t.Zombies, t.Devils);
        Level.BuildMode.Turret(game, map1, Tuning.BuildTuning.Map1Turret, t.Building);
        var map2 = Maps.Map2.MakeTemplate(game, t.Zombies, t.Devils);
        return new() { Map1 = map1, Map2 = map2 };
    }
}
