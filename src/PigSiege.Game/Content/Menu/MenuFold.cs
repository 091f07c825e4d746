using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Menu;

/// <summary>
/// The menu on a canvas too small for its two sides (a large UI scale on a small or square window): one
/// column, top down, that scrolls, with the shop's card over it cut to the window and scrolling too.
/// The title, a smaller one, and PLAY come first, so the first view already holds what starts a run.
/// </summary>
public static class MenuFold
{
    /// <summary>Below this canvas the title and the right-hand column no longer stand apart.</summary>
    public static readonly Vector2 FoldBelow = new(1024, 720);

    public static void Apply(BuildContext ctx)
    {
        var canvas = ctx.MenuCanvas;
        canvas.Add<MenuFoldReflow>();
        canvas.Add<ScrollView>(s => s.foldBelow = FoldBelow);
        if (canvas.FindChild(ShopPanel.PanelName) is { } shop)
        {
            shop.Add<ScrollPinned>();
            UiKit.Scrolling(shop);
        }
    }
}
