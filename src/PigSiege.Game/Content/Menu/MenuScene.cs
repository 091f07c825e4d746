using PigSiege.Engine;

namespace PigSiege.Content.Menu;

/// <summary>The main menu, "Scenes/Game Menu", as the ordered list of its features: for now a title with play and quit.</summary>
public static class MenuScene
{
    public static void Build(Game game)
    {
        game.Time.Scale = 1;
        var ctx = new BuildContext(game);
        Stage.Build(ctx);
        Title.Build(ctx);
        MenuButtons.Build(ctx);
    }
}
