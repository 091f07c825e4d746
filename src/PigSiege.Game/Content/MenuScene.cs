using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>The main menu, "Scenes/Game Menu".</summary>
public static class MenuScene
{
    public static void Build(Game game)
    {
        // Placeholder until the menu flow lands: a few objects for the window to draw.
        var pig = game.CreateObject("maincharacter");
        pig.Transform.Position = new Vector3(0, 1, 0);
        var ground = game.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(20, 0.2f, 20);
    }
}
