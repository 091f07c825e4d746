#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

/// <summary>The level's return-to-menu button: the rewarded ad (when one is loaded), the menu, and "Destroymap" := 1.</summary>
public class gotomainmenu : Component
{
    public admanager? rewad;

    public void Gotomainmenu()
    {
        this.Required(rewad, nameof(rewad)).ShowRewardedAd();
        Game.Scenes.Load(SceneNames.MenuPath);
        Game.Prefs.SetInt(PrefKeys.DestroyMap, 1);
    }
}

/// <summary>A plain way back to the menu.</summary>
public class testmenu : Component
{
    /// <summary>Set in the scene; nothing reads it.</summary>
    public SceneObject? Menu;

    public void GoToMainMenu() => Game.Scenes.Load(SceneNames.MenuPath);
}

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

/// <summary>Removes its object after the object's first frame.</summary>
public class destroyonload : Component
{
    protected override void OnFrame() => Destroy(Object);
}

/// <summary>Keeps its object across scene loads, until 2 s after the level has opened.</summary>
public class dontdestroyonload : Component
{
    public const float LevelDelay = 2f;

    protected override void OnStarted() => Game.Scenes.KeepAcrossLoads(Object);

    protected override void OnFrame()
    {
        if (Game.Scenes.Active.Name == SceneNames.Level) Destroy(Object, LevelDelay);
    }
}
