using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Menu;

/// <summary>
/// The menu on a canvas too small for its two sides (a large UI scale on a small or square window): one
/// column, top down, that scrolls, with the shop's card over it cut to the window and scrolling too.
/// </summary>
public static class MenuFold
{
    /// <summary>Below this canvas the title and the right-hand column no longer stand apart.</summary>
    public static readonly Vector2 FoldBelow = new(1024, 720);

    private const float Margin = 12, Gap = 10;

    public static void Apply(BuildContext ctx)
    {
        var canvas = ctx.MenuCanvas;
        float y = Margin;
        void Row(float height, params (string Name, float X, float Width)[] parts)
        {
            foreach (var (name, x, width) in parts)
                if (canvas.FindChild(name) is { } o)
                    o.Add<FoldedPlace>(f => { f.anchor = new Vector2(0.5f, 1); f.position = new Vector2(x, -y); f.size = new Vector2(width, height); });
            y += height + Gap;
        }
        Row(56, (MenuButtons.LeaderboardName, -172, 164), (MenuButtons.DailyName, 0, 164), (MenuButtons.DifficultyName, 172, 164));
        Row(40, (MenuButtons.HighscoreName, 0, 410));
        Row(34, (MenuButtons.BestName, 0, 410));
        Row(120, ("Title", 0, 520));
        Row(80, ("Tagline", 0, 520));
        Row(80, (MenuButtons.PlayName, 0, 410));
        Row(120, (MenuButtons.Map1Name, -102.5f, 200), (MenuButtons.Map2Name, 102.5f, 200));
        Row(64, (MenuButtons.SettingsName, 0, 410));
        Row(56, (MenuButtons.RotationName, 0, 410));
        Row(64, (MenuButtons.QuitName, 0, 410));
        Row(56, (ReplaysPanel.ButtonName, 0, 410));
        Row(90, (MenuButtons.ShopSlotName, 0, 360));
        // Folded, the tagline may take two lines; in its box as built it always has room for one.
        if (canvas.FindChild("Tagline")?.Get<Label>() is { } tagline) tagline.wrap = true;
        canvas.Add<ScrollView>(s => { s.foldBelow = FoldBelow; s.foldedSize = new Vector2(0, y - Gap + Margin); });
        if (canvas.FindChild(ShopPanel.PanelName) is { } shop)
        {
            shop.Add<ScrollPinned>();
            UiKit.Scrolling(shop);
        }
    }
}
