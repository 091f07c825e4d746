/*
 * Creates the menu's canvas with its title and tagline, and stores it in ctx.MenuCanvas.
 * ShopPanel.Build hangs its panel on that canvas, so Title.Build has to run first.
 */
using PigSiege.Engine;

namespace PigSiege.Content.Menu;

/// <summary>"MenuCanvas" with the game's title and tagline.</summary>
public static class Title
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var canvas = UiKit.Canvas(game, "MenuCanvas");
        UiKit.Label(game, canvas, "Title", UiKit.Top, new(0, -40), new(900, 120), "PIG<color=#8C1F1A>SIEGE</color>", 96, new Color(0.3f, 0.15f, 0.2f));
        UiKit.Label(game, canvas, "Tagline", UiKit.Top, new(0, -150), new(900, 40), "hold the farm against the undead", 28, new Color(0.3f, 0.15f, 0.2f, 0.8f));
        ctx.MenuCanvas = canvas;
    }
}
