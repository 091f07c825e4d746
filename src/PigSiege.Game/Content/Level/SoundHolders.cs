using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>The objects whose sounds the code plays by name: hits, pickups, money, an empty gun, deaths, walls and the growl.</summary>
public static class SoundHolders
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        Holder(game, Names.Pig, Sounds.Hit, 0.9f);
        Holder(game, Names.Pickup, Sounds.Pickup, 0.8f);
        Holder(game, Names.Moneybox, Sounds.Money, 0.8f);
        Holder(game, Names.NoAmmo, Sounds.EmptyClick, 0.9f).Get<SoundSource>()!.mute = true;
        Holder(game, Names.DevilDeath, Sounds.DevilDeath, 0.8f);
        Holder(game, Names.PlaceWall, Sounds.WallPlace, 0.8f);
        Holder(game, Names.ZombieGrowl, Sounds.Growl, 0.7f).Add<zombiegrowl>();
    }

    private static SceneObject Holder(Game game, string name, AudioClip clip, float volume)
    {
        var o = game.CreateObject(name);
        o.Add<SoundSource>(s => { s.clip = clip; s.volume = volume; });
        return o;
    }
}
