using System.Numerics;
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
    ])
    {
        // Watching to the end pays coins; the badge wears the pig's face.
        Reward = new AdReward(1, "coins"),
        DrawBadge = PigBadge,
    };

    /// <summary>Paints the ad's round badge pink and gives it two eyes and a snout.</summary>
    public static void PigBadge(Game game, Image badge)
    {
        badge.color = new Color(0.95f, 0.6f, 0.65f);
        foreach (var (name, at, size, color) in new (string, Vector2, Vector2, Color)[]
        {
            ("Ad Eye L", new(-24, 18), new(16, 16), new Color(0.15f, 0.1f, 0.1f)),
            ("Ad Eye R", new(24, 18), new(16, 16), new Color(0.15f, 0.1f, 0.1f)),
            ("Ad Snout", new(0, -18), new(52, 36), new Color(0.85f, 0.45f, 0.5f)),
        })
        {
            var part = game.CreateObject(name, badge.Object);
            part.Add<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), at, size));
            part.Add<Image>(i => { i.color = color; i.sprite = "circle"; i.raycastTarget = false; });
        }
    }

    public static admanager Build(Game game) => game.CreateObject(ObjectName).Add<admanager>();

    /// <summary>Gives the local ad service the game's own copy; a real service brings its own.</summary>
    public static void Install(Game game)
    {
        if (game.Service<IAdService>() is LocalAdService local) local.Copy = Copy;
    }
}
