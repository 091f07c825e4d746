using PigSiege.Engine;

namespace PigSiege.Content.Maps;

/// <summary>The maps, one template each; the level instances one when map selection has carried none in.</summary>
public sealed class MapTemplates
{
    public required SceneObject Map1 { get; init; }

    internal static MapTemplates Make(Game game, Templates t) => new()
    {
        Map1 = Maps.Map1.MakeTemplate(game, t.Zombies, t.Devils),
    };
}
