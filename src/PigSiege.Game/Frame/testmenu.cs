#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

/// <summary>A plain way back to the menu.</summary>
public class testmenu : Component
{
    /// <summary>Set in the scene; nothing reads it.</summary>
    public SceneObject? Menu;

    public void GoToMainMenu() => Game.Scenes.Load(SceneNames.MenuPath);
}
