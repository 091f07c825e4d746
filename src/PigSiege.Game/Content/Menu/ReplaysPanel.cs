using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Content.Menu;

/// <summary>
/// The menu's REPLAYS panel: the saved runs, newest first (date, map, wave, score, length), each a button
/// that asks the window to play it (<see cref="ReplayRequests"/>); BACK closes it.
/// </summary>
public static class ReplaysPanel
{
    public const string ButtonName = "ReplaysButton", PanelName = "ReplaysPanel";
    public const int Rows = 10;

    public static void Build(Game game, SceneObject canvas, Action<Button> wireClick)
    {
        // Under QUIT, at the foot of the right-hand column.
        var open = UiKit.Button(game, canvas, ButtonName, new(1, 0.5f), new(-60, -308), new(410, 56), "REPLAYS", new Color(0.35f, 0.3f, 0.5f), 28);
        var panel = UiKit.Stretched(game, canvas, PanelName);
        panel.Add<Image>(i => i.color = new Color(0.02f, 0.03f, 0.06f, 0.7f));
        var card = UiKit.Image(game, panel, "ReplaysCard", UiKit.Centre, Vector2.Zero, new(760, 640), new Color(0.98f, 0.9f, 0.72f), "panel").Object;
        UiKit.Label(game, card, "ReplaysTitle", UiKit.Top, new(0, -16), new(700, 56), "REPLAYS", 44, new Color(0.25f, 0.15f, 0.12f));
        var rows = new Button[Rows];
        for (int i = 0; i < Rows; i++)
        {
            rows[i] = UiKit.Button(game, card, "Replay" + i.ToString(CultureInfo.InvariantCulture), UiKit.Top, new(0, -88 - i * 44), new(700, 40), "", new Color(0.3f, 0.32f, 0.45f), 20);
            wireClick(rows[i]);
        }
        var empty = UiKit.Label(game, card, "NoReplays", UiKit.Top, new(0, -100), new(700, 40), "no runs saved yet", 24, new Color(0.25f, 0.15f, 0.12f));
        var back = UiKit.Button(game, card, "ReplaysBack", UiKit.Bottom, new(0, 20), new(260, 60), "BACK", new Color(0.3f, 0.3f, 0.4f), 28);
        var list = panel.Add<ReplaysList>(l => { l.rows = rows; l.empty = empty.Object; });
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            rows[i].onClick.AddListener(() => list.Choose(row));
        }
        panel.Add<FocusScope>(s => { s.first = back; s.back = () => panel.SetActive(false); });
        back.onClick.AddListener(() => panel.SetActive(false));
        wireClick(back);
        wireClick(open);
        open.onClick.AddListener(() => { panel.Transform.SetAsLastSibling(); panel.SetActive(true); list.Fill(); });
        panel.SetActive(false);
    }
}

/// <summary>Fills the REPLAYS rows from the saved files each time the panel opens.</summary>
public sealed class ReplaysList : Component
{
    public Button[] rows = [];
    public SceneObject? empty;
    [NotCopied] private List<ReplayEntry> _entries = new();

    public void Fill()
    {
        var requests = Game.Service<ReplayRequests>();
        _entries = requests?.List() ?? [];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool shown = i < _entries.Count && _entries[i].Score != int.MinValue;
            row.Object.SetActive(shown);
            if (!shown) continue;
            var e = _entries[i];
            if (row.Object.GetInChildren<Label>() is { } label) label.text = Line(e);
        }
        empty?.SetActive(_entries.Count == 0);
    }

    /// <summary>Row <paramref name="row"/> was pressed: the window plays that replay.</summary>
    public void Choose(int row)
    {
        if (row < _entries.Count) Game.Service<ReplayRequests>()?.Ask(_entries[row].Path);
    }

    public static string Line(ReplayEntry e)
    {
        string when = e.RecordedAt > 0 ? DateTimeOffset.FromUnixTimeSeconds(e.RecordedAt).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "----";
        int s = (int)e.Seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{when}   map {e.Map}   wave {e.Wave}   score {e.Score}   {s / 60}:{s % 60:00}{(e.Died ? "" : "  (alive)")}");
    }
}
