using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Menu;

/// <summary>PLAY opens the level, QUIT ends the game.</summary>
public static class MenuButtons
{
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var play = UiKit.Button(game, ctx.MenuCanvas, "PlayButton", UiKit.Bottom, new(-180, 70), new(320, 80), "PLAY", new Color(0.25f, 0.6f, 0.3f), 36);
        play.onClick.AddListener(() => game.Scenes.Load(SceneNames.LevelPath));
        var quit = UiKit.Button(game, ctx.MenuCanvas, "QuitButton", UiKit.Bottom, new(180, 70), new(320, 80), "QUIT", new Color(0.55f, 0.25f, 0.25f), 36);
        quit.onClick.AddListener(game.Quit);
    }
}
