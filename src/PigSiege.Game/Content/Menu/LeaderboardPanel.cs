/*
 * Builds the leaderboard card once, hidden, and hands its ten row labels, heading and footer line
 * to a LeaderboardView, which fills them. The period tabs and the map tabs only call that view, so
 * the choice shown is its state and not the buttons'. The caller opens the board by activating the
 * returned panel; both ways of closing deactivate it again, so the same objects serve each
 * opening.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Online;

namespace PigSiege.Content.Menu;

/// <summary>
/// "LeaderboardPanel" in the menu: the shared boards (today, this week, all time; map 1 or 2), the top
/// ten with the player's own entry highlighted, and BACK. Esc or the gamepad's east button close it.
/// </summary>
public static class LeaderboardPanel
{
    public const string ObjectName = "LeaderboardPanel";
    public const string BackName = "LeaderboardBack";

    /// <summary>
    /// Offsets from Top are negative downwards: -80 lies 80 units under the card's upper edge.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1);
    private static readonly Color Ink = new(0.25f, 0.15f, 0.12f), Tab = new(0.22f, 0.4f, 0.62f);

    public static SceneObject Build(Game game, SceneObject parent)
    {
        var panel = UiKit.Stretched(game, parent, ObjectName);
        panel.Add<Image>(i => i.color = new Color(0.02f, 0.03f, 0.06f, 0.6f));
        var card = UiKit.Image(game, panel, "LeaderboardCard", Centre, Vector2.Zero, new(680, 640), new Color(0.98f, 0.9f, 0.72f), "panel").Object;
        // Narrower than its tabs, the card closes them up.
        var scroll = UiKit.Scrolling(card);
        scroll.foldBelow = new Vector2(680, 0);
        scroll.foldedSize = new Vector2(500, 640);
        var heading = UiKit.Label(game, card, "LeaderboardTitle", Top, new(0, -16), new(620, 50), "LEADERBOARD", 40, Ink);

        var today = UiKit.Button(game, card, "TodayTab", Top, new(-210, -80), new(190, 44), "TODAY", Tab, 22);
        var week = UiKit.Button(game, card, "WeekTab", Top, new(0, -80), new(190, 44), "THIS WEEK", Tab, 22);
        var all = UiKit.Button(game, card, "AllTimeTab", Top, new(210, -80), new(190, 44), "ALL TIME", Tab, 22);
        // These two reach only 200 units either side of the middle (105 + 95), so they fit the
        // 500-wide folded card and need no folded place.
        var map1 = UiKit.Button(game, card, "Map1Tab", Top, new(-105, -132), new(190, 40), "MAP 1", new Color(0.3f, 0.3f, 0.4f), 20);
        var map2 = UiKit.Button(game, card, "Map2Tab", Top, new(105, -132), new(190, 40), "MAP 2", new Color(0.3f, 0.3f, 0.4f), 20);

        var list = UiKit.Image(game, card, "Rows", Top, new(0, -222), new(600, 300), new Color(0, 0, 0, 0.55f)).Object;
        list.Get<Image>()!.raycastTarget = false;
        var rows = new Label?[10];
        // Row i starts 8 + 28 * i under the list's top, so the tenth ends at 288, inside the
        // list's 300. More rows or a taller step need a taller list.
        for (int i = 0; i < rows.Length; i++)
            rows[i] = UiKit.Label(game, list, "Row " + (i + 1), UiKit.TopLeft, new(30, -8 - i * 28), new(540, 28), "", 22, Color.White, TextAlign.MiddleLeft);
        // 18, so the offline hint with its setting and file names fits the card.
        var mine = UiKit.Label(game, card, "Mine", Top, new(0, -528), new(620, 32), "", 18, Ink);
        // Unfolded, the period tabs span 610 units; at 156 wide and 162 apart they span 480,
        // inside the folded 500. The list and the footer line narrow to the same 480.
        UiKit.FoldTo(today.Object, 58, new(156, 44), -162);
        UiKit.FoldTo(week.Object, 58, new(156, 44));
        UiKit.FoldTo(all.Object, 58, new(156, 44), 162);
        UiKit.FoldTo(list, 202, new(480, 300));
        UiKit.FoldTo(mine.Object, 512, new(480, 32));
        var back = UiKit.Button(game, card, BackName, new(0.5f, 0), new(0, 20), new(240, 56), "BACK", new Color(0.3f, 0.3f, 0.4f), 26);

        var view = panel.Add<LeaderboardView>(v => { v.rows = rows; v.heading = heading; v.mine = mine; });
        today.onClick.AddListener(() => view.Show(LeaderboardView.Span.Today));
        week.onClick.AddListener(() => view.Show(LeaderboardView.Span.Week));
        all.onClick.AddListener(() => view.Show(LeaderboardView.Span.AllTime));
        map1.onClick.AddListener(() => view.ShowMap(1));
        map2.onClick.AddListener(() => view.ShowMap(2));
        // The scope's back action does what the BACK button does, so a change to closing belongs
        // in both.
        panel.Add<FocusScope>(s => { s.first = today; s.back = () => panel.SetActive(false); });
        back.onClick.AddListener(() => panel.SetActive(false));
        // Hidden only after all is wired; the panel stays closed until its caller activates it.
        panel.SetActive(false);
        return panel;
    }
}
