using PigSiege.Content.Level;
using PigSiege.Content.Menu;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content;

/// <summary>Installs the game's scenes and templates into a running game.</summary>
public static class GameContent
{
    /// <summary>The systems the game's scenes need, registered once when the game is set up.</summary>
    public static void AddSystems(Game game)
    {
        // The menu draws, sounds and takes input.
        EngineSystems.AddPresentation(game);
        // The level adds bodies and walking zombies.
        EngineSystems.AddWorld(game);
    }

    public static void Install(Game game)
    {
        AddSystems(game);
        Templates.Install(game);
        MenuAds.Install(game);
        game.Scenes.Register(SceneNames.MenuPath, g => { Controls.ShownSettings.Apply(g, sceneStart: true); MenuScene.Build(g); });
        game.Scenes.Register(SceneNames.LevelPath, g => { Controls.ShownSettings.Apply(g, sceneStart: true); LevelScene.Build(g); });
        game.Scenes.Register(SceneNames.SandboxPath, g => { Controls.ShownSettings.Apply(g, sceneStart: true); Sandbox.SandboxScene.Build(g); });
    }

    /// <summary>
    /// Installs the content and loads a scene: the menu unless told otherwise. A level opened this way
    /// is on map <paramref name="map"/> (1 or 2), as if it had been chosen last.
    /// </summary>
    public static void Start(Game game, int sceneIndex = 0, int map = 1)
    {
        Install(game);
        if (map != 1) MapChoice.Of(game).Last = Templates.Of(game).Maps.ByNumber(map)
            ?? throw new ArgumentOutOfRangeException(nameof(map), map, "there are maps 1 and 2");
        game.Scenes.Load(sceneIndex);
    }
}
