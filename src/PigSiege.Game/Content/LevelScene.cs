using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>The level, "Scenes/test".</summary>
public static class LevelScene
{
    public static void Build(Game game)
    {
        game.CreateObject("Spawners");
    }
}
