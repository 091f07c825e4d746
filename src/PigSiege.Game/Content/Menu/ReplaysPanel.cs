/*
 * Builds the REPLAYS button and a hidden panel with a fixed set of row buttons, which serve
 * whichever page of runs is showing. Build makes the widgets, hands them to a ReplaysList
 * component on the panel, and turns clicks into calls to its Page, Choose and Fill. The class
 * itself keeps no state between calls.
 */
using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Content.Menu;

/// <summary>
/// The menu's REPLAYS panel: the saved runs, newest first (date, map, wave, score, length), each a button
/// that asks the window to play it (<see cref="ReplayRequests"/>), ten at a time: PREV and NEXT, the
/// wheel or the pad's shoulders page through the rest; BACK closes it.
/// </summary>
public static class ReplaysPanel
{
    public const string ButtonName = "ReplaysButton", PanelName = "ReplaysPanel";
    /// <summary>
    /// Rows are 44 apart, so the tenth sits at -88 - 9 * 44 = -484 in a card 640 high; more rows
    /// would run into the page label and the buttons at the foot.
    /// </summary>
    public const int Rows = 10;
    public const string PrevName = "ReplaysPrev", NextName = "ReplaysNext";

    public static void Build(Game game, SceneObject canvas, Action<Button> wireClick)
    {
        // Under QUIT, at the foot of the right-hand column.
        var open = UiKit.Button(game, canvas, ButtonName, new(1, 0.5f), new(-60, -308), new(410, 56), "REPLAYS", new Color(0.35f, 0.3f, 0.5f), 28);
        var panel = UiKit.Stretched(game, canvas, PanelName);
        panel.Add<Image>(i => i.color = new Color(0.02f, 0.03f, 0.06f, 0.7f));
        var card = UiKit.Image(game, panel, "ReplaysCard", UiKit.Centre, Vector2.Zero, new(760, 640), new Color(0.98f, 0.9f, 0.72f), "panel").Object;
        UiKit.Scrolling(card);
        UiKit.Label(game, card, "ReplaysTitle", UiKit.Top, new(0, -16), new(700, 56), "REPLAYS", 44, new Color(0.25f, 0.15f, 0.12f));
        var rows = new Button[Rows];
        for (int i = 0; i < Rows; i++)
        {
            rows[i] = UiKit.Button(game, card, "Replay" + i.ToString(CultureInfo.InvariantCulture), UiKit.Top, new(0, -88 - i * 44), new(700, 40), "", new Color(0.3f, 0.32f, 0.45f), 20);
            wireClick(rows[i]);
        }
        var empty = UiKit.Label(game, card, "NoReplays", UiKit.Top, new(0, -100), new(700, 40), ReplaysList.NoneText, 24, new Color(0.25f, 0.15f, 0.12f));
        var back = UiKit.Button(game, card, "ReplaysBack", UiKit.Bottom, new(0, 20), new(260, 60), "BACK", new Color(0.3f, 0.3f, 0.4f), 28);
        var prev = UiKit.Button(game, card, PrevName, UiKit.Bottom, new(-250, 20), new(160, 60), "PREV", new Color(0.3f, 0.32f, 0.45f), 24);
        var next = UiKit.Button(game, card, NextName, UiKit.Bottom, new(250, 20), new(160, 60), "NEXT", new Color(0.3f, 0.32f, 0.45f), 24);
        var page = UiKit.Label(game, card, "ReplaysPage", UiKit.Bottom, new(0, 86), new(700, 30), "", 20, new Color(0.25f, 0.15f, 0.12f));
        var list = panel.Add<ReplaysList>(l => { l.rows = rows; l.empty = empty.Object; l.prev = prev; l.next = next; l.pageLabel = page; });
        prev.onClick.AddListener(() => list.Page(-1));
        next.onClick.AddListener(() => list.Page(1));
        wireClick(prev);
        wireClick(next);
        for (int i = 0; i < Rows; i++)
        {
            // The for loop has one i for all its lambdas, and it is 10 by the time of a click; the
            // copy gives each button its own row, 0 to 9.
            int row = i;
            rows[i].onClick.AddListener(() => list.Choose(row));
        }
        // BACK can take the first focus however few runs are listed.
        panel.Add<FocusScope>(s => { s.first = back; s.back = () => panel.SetActive(false); });
        back.onClick.AddListener(() => panel.SetActive(false));
        wireClick(back);
        wireClick(open);
        // As the last sibling the panel is drawn over the rest of the canvas. The list is filled
        // at each opening, not at build time.
        open.onClick.AddListener(() => { panel.Transform.SetAsLastSibling(); panel.SetActive(true); list.Fill(); });
        panel.SetActive(false);
    }
}
