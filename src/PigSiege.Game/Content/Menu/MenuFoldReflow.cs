using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content.Menu;

/// <summary>
/// The folded column's rows, laid again when the connection banner of MAP 2 comes or goes: folded, the
/// banner cannot stand left of the map buttons, so it takes a row of its own under them.
/// </summary>
public sealed class MenuFoldReflow : UiReflow
{
    private const float Margin = 12, Gap = 10, NoticeHeight = 104;
    private const float TitleFont = 72, TaglineFont = 20;

    private static readonly (float Height, (string Name, float X, float Width)[] Parts)[] Rows =
    [
        (84, [("Title", 0, 520)]),
        (30, [("Tagline", 0, 520)]),
        (80, [(MenuButtons.PlayName, 0, 410)]),
        (120, [(MenuButtons.Map1Name, -102.5f, 200), (MenuButtons.Map2Name, 102.5f, 200)]),
        (56, [(MenuButtons.LeaderboardName, -172, 164), (MenuButtons.DailyName, 0, 164), (MenuButtons.DifficultyName, 172, 164)]),
        (40, [(MenuButtons.HighscoreName, 0, 410)]),
        (34, [(MenuButtons.BestName, 0, 410)]),
        (64, [(MenuButtons.SettingsName, 0, 410)]),
        (56, [(MenuButtons.RotationName, 0, 410)]),
        (64, [(MenuButtons.QuitName, 0, 410)]),
        (56, [(ReplaysPanel.ButtonName, 0, 410)]),
        (90, [(MenuButtons.ShopSlotName, 0, 360)]),
    ];

    [NotCopied] private (Label Label, float Size)? _title, _tagline;
    [NotCopied] private (UiRect Rect, Vector2 Size)? _caption;
    [NotCopied] private (UiRect Rect, Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size)? _notice;
    [NotCopied] private bool? _laidFolded, _laidNotice;
    [NotCopied] private int _reveal;

    protected override void OnFrame()
    {
        if (_reveal <= 0) return;
        _reveal--;
        if (_notice is { } n && Object.Get<ScrollView>() is { } view) view.Reveal(n.Rect.Object);
    }

    protected override void Lay(Vector2 canvasSize)
    {
        bool folded = canvasSize.X < MenuFold.FoldBelow.X - 0.01f || canvasSize.Y < MenuFold.FoldBelow.Y - 0.01f;
        var map2 = Object.FindChild(MenuButtons.Map2Name);
        var notice = map2?.FindChild(MenuButtons.NoticeName);
        if (_notice is null && notice?.Get<UiRect>() is { } nr)
            _notice = (nr, nr.anchorMin, nr.pivot, nr.anchoredPosition, nr.sizeDelta);
        bool noticeRow = folded && notice is { ActiveSelf: true };
        // The caption's pixel font runs a little wider than its box at sizes other than the one it was set
        // for; the button has room for it.
        _caption ??= map2?.FindChild("Caption")?.Get<UiRect>() is { } c ? (c, c.sizeDelta) : null;
        if (_caption is { } caption)
            caption.Rect.sizeDelta = folded || UiSystem.Of(Game).UserScale != 1 ? new Vector2(198, caption.Size.Y) : caption.Size;
        if (_laidFolded == folded && _laidNotice == noticeRow) return;
        // A banner that comes up under the fold scrolls into sight once it is laid there.
        _reveal = noticeRow && _laidNotice != true ? 3 : 0;
        _laidFolded = folded;
        _laidNotice = noticeRow;

        _title ??= Object.FindChild("Title")?.Get<Label>() is { } t ? (t, t.fontSize) : null;
        _tagline ??= Object.FindChild("Tagline")?.Get<Label>() is { } g ? (g, g.fontSize) : null;
        if (_title is { } title) title.Label.fontSize = folded ? TitleFont : title.Size;
        if (_tagline is { } tagline) tagline.Label.fontSize = folded ? TaglineFont : tagline.Size;

        float y = Margin;
        foreach (var (height, parts) in Rows)
        {
            foreach (var (name, x, width) in parts)
                if (Object.FindChild(name) is { } o)
                    (o.Get<FoldedPlace>() ?? o.Add<FoldedPlace>()).Set(new Vector2(0.5f, 1), new Vector2(x, -y), new Vector2(width, height));
            y += height + Gap;
            if (noticeRow && parts[0].Name == MenuButtons.Map1Name) y += NoticeHeight + Gap;
        }
        if (_notice is { } n)
        {
            var r = n.Rect;
            if (noticeRow)
            {
                // Centred on the column (MAP 2 stands right of its middle), just under the map buttons.
                r.anchorMin = r.anchorMax = new Vector2(0.5f, 0);
                r.pivot = new Vector2(0.5f, 1);
                r.anchoredPosition = new Vector2(-102.5f, -Gap);
            }
            else
            {
                r.anchorMin = r.anchorMax = n.Anchor;
                r.pivot = n.Pivot;
                r.anchoredPosition = n.Position;
            }
            r.sizeDelta = n.Size;
        }
        if (Object.Get<ScrollView>() is { } view) view.foldedSize = new Vector2(0, y - Gap + Margin);
    }
}
