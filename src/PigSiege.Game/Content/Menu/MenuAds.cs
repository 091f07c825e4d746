using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Content.Menu;

/// <summary>The menu's own ad glue, and what the local stand-in ad says: it advertises the game itself.</summary>
public static class MenuAds
{
    public const string ObjectName = "AdManager";

    public static readonly AdCopy Copy = new("PIGSIEGE", [
        "Waves of zombies. Devils with guns.",
        "One pig, five guns, walls to build.",
        "Hold the farm as long as you can.",
    ]);

    public static admanager Build(Game game) => game.CreateObject(ObjectName).Add<admanager>();

    /// <summary>Gives the local ad service the game's own copy; a real service brings its own.</summary>
    public static void Install(Game game)
    {
        if (game.Service<IAdService>() is LocalAdService local) local.Copy = Copy;
    }
}
