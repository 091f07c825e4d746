using PigSiege.Content.Level;
using PigSiege.Content.Maps;
using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>
/// The game's templates, made once per running game and grouped by the feature that registers them;
/// the spawner, the guns and the level instance them.
/// </summary>
public sealed class Templates
{
    public GunTemplates Guns { get; private set; } = null!;
    public PigTemplates Pig { get; private set; } = null!;
    public ZombieTemplates Zombies { get; private set; } = null!;
    public BuildingTemplates Building { get; private set; } = null!;
    public DropTemplates Drops { get; private set; } = null!;
    public DevilTemplates Devils { get; private set; } = null!;
    public MapTemplates Maps { get; private set; } = null!;
    public SkinTemplates Skins { get; private set; } = null!;

    public static Templates Of(Game game) => game.NeedService<Templates>();

    internal static void Install(Game game)
    {
        var t = new Templates();
        t.Guns = Level.GunMount.MakeTemplates(game);
        t.Pig = Level.Pig.MakeTemplates(game);
        t.Zombies = Level.Zombies.MakeTemplates(game);
        t.Building = Level.BuildMode.MakeTemplates(game, t.Zombies);
        t.Drops = Level.Drops.MakeTemplates(game);
        t.Devils = Level.Devils.MakeTemplates(game, t.Drops.MoneyBox);
        t.Maps = MapTemplates.Make(game, t);
        t.Skins = Content.Skins.MakeTemplates(game);
        game.AddService(t);
    }
}
