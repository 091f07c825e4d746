using PigSiege.Engine;

namespace PigSiege.Content.Maps;

/// <summary>The maps, one template each; the level instances one when map selection has carried none in.</summary>
public sealed class MapTemplates
{
    public required SceneObject Map1 { get; init; }

    internal static MapTemplates Make(Game game, Templates t)
    {
        var map1 = Maps.Map1.MakeTemplate(game, t.Zombies, t.Devils);
        Level.Building.Turret(game, map1, Tuning.BuildTuning.Map1Turret, t.Building);
        return new() { Map1 = map1 };
    }
}
