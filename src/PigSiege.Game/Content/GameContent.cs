using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>Installs the game's scenes and templates into a running game.</summary>
public static class GameContent
{
    public static void Install(Game game)
    {
        Templates.Install(game);
        game.Scenes.Register(SceneNames.MenuPath, MenuScene.Build);
        game.Scenes.Register(SceneNames.LevelPath, LevelScene.Build);
    }

    /// <summary>
    /// The scene a launch opens. The level, until the menu's play and map buttons exist to lead into it.
    /// </summary>
    public const int FirstScene = 1;

    /// <summary>Installs the content and loads the first scene.</summary>
    public static void Start(Game game, int sceneIndex = FirstScene)
    {
        Install(game);
        game.Scenes.Load(sceneIndex);
    }
}
