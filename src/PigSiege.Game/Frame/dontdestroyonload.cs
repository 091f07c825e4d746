#pragma warning disable CS8981 // the game's content names these components in lower case
using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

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
