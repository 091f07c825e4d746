using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>The templates of devils, drops and money boxes, made once per running game.</summary>
public sealed class ArsenalTemplates
{
    public Devils.Set Devils = null!;
    public Drops.Set Drops = null!;

    public static ArsenalTemplates Of(Game game) => game.NeedService<ArsenalTemplates>();

    internal static void Install(Game game)
    {
        var drops = Content.Drops.Build(game);
        game.AddService(new ArsenalTemplates { Drops = drops, Devils = Content.Devils.Build(game, drops.MoneyBox) });
    }
}

/// <summary>The level's slot row, drop table, money label and the layers devils, their bullets and pickups keep to.</summary>
public static class ArsenalLevel
{
    public static void Build(Game game, Hud hud, GunSet guns)
    {
        var a = ArsenalTemplates.Of(game);
        Layers(Physics.Of(game));
        WeaponSlots.Build(game, game.Need(LevelScene.CanvasName), guns);

        var dropRate = game.Need(Names.DropRate);
        var table = a.Drops.Table;
        var drops = dropRate.Add<DropRate>(d =>
        {
            d.items = [.. table.Select(e => e.Item)];
            d.table2 = [.. table.Select(e => e.Weight)];
        });
        dropRate.Add<dropratehelper>(h => h.dr = drops);
        hud.Money.Object.Add<Moneythings>(m => m.moneytxt = hud.Money);
    }

    private static void Layers(PhysicsWorld physics)
    {
        int devil = Devils.DevilLayer, shot = Devils.DevilBulletLayer, pickup = Drops.PickupLayer, box = ContentLayers.Pickup;
        // Devil bullets fly through devils, the ground, other bullets and effects, and stop at the pig and at cover.
        foreach (var other in new[] { devil, shot, ContentLayers.Ground, ContentLayers.Bullet, ContentLayers.Effect, pickup, box })
            physics.IgnoreLayerCollision(shot, other);
        physics.IgnoreLayerCollision(ContentLayers.Effect, devil);
        // Pickups and money boxes are for the pig: enemies, bullets and effects pass by them.
        foreach (var layer in new[] { pickup, box })
            foreach (var other in new[] { ContentLayers.Enemy, devil, ContentLayers.Bullet, ContentLayers.Effect, box })
                physics.IgnoreLayerCollision(layer, other);
    }
}
