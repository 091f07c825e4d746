using PigSiege.Engine;

namespace PigSiege.Content.Menu;

/// <summary>The main menu, "Scenes/Game Menu", as the ordered list of its features.</summary>
public static class MenuScene
{
    public static void Build(Game game)
    {
        var ctx = new BuildContext(game);
        Stage.Build(ctx);
        Title.Build(ctx);
        MenuButtons.Build(ctx);
        ShopPanel.Build(ctx);
        MenuFold.Apply(ctx);
    }
}
