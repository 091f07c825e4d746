using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

/// <summary>Scene loads by build index. Both loads open the menu (index 0).</summary>
public class Scenes : Component
{
    public void LoadMenu() => Game.Scenes.Load(0);

    public void LoadGame() => Game.Scenes.Load(0);

    /// <summary>Unloads and reloads the scene "Play", neither awaited; a build without that scene only logs.</summary>
    public void Restart()
    {
        Game.Scenes.UnloadAsync(SceneNames.Play);
        Game.Scenes.LoadAsync(SceneNames.Play);
    }
}
