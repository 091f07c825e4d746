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

/// <summary>Fills the REPLAYS rows from the saved files each time the panel opens, a page of them at a time.</summary>
public sealed class ReplaysList : Component
{
    public Button[] rows = [];
    public SceneObject? empty;
    public Button? prev, next;
    public Label? pageLabel;
    [NotCopied] private List<ReplayEntry> _entries = new();
    [NotCopied] private float _wheel;

    /// <summary>The index of the run in the top row.</summary>
    public int First { get; private set; }
    /// <summary>The runs listed (a file that cannot be read is left out).</summary>
    public int Count => _entries.Count;

    public const string NoneText = "no runs saved yet";

    public static string UnreadableText(int count) => string.Create(CultureInfo.InvariantCulture,
        $"no runs this build can play ({count} older or damaged)");

    public void Fill()
    {
        var requests = Game.Service<ReplayRequests>();
        var all = requests?.List() ?? [];
        _entries = all.Where(e => e.Score != int.MinValue).ToList();
        // Runs an older build recorded stay in the folder but cannot be watched here: say so, rather than
        // telling a player with a folder of replays that none were saved.
        int unreadable = all.Count - _entries.Count;
        if (empty?.Get<Label>() is { } note)
            note.text = unreadable == 0 ? NoneText : UnreadableText(unreadable);
        First = 0;
        _wheel = 0;
        Show();
    }

    /// <summary>Moves a page of rows on (<paramref name="pages"/> 1) or back (-1).</summary>
    public void Page(int pages) => ScrollTo(First + pages * rows.Length);

    /// <summary>Puts run <paramref name="first"/> in the top row, kept so the last page is full when there is one.</summary>
    public void ScrollTo(int first)
    {
        int last = Math.Max(0, _entries.Count - rows.Length);
        First = Math.Clamp(first, 0, last);
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool shown = First + i < _entries.Count;
            row.Object.SetActive(shown);
            if (shown && row.Object.GetInChildren<Label>() is { } label) label.text = Line(_entries[First + i]);
        }
        empty?.SetActive(_entries.Count == 0);
        prev?.Object.SetActive(First > 0);
        next?.Object.SetActive(First + rows.Length < _entries.Count);
        if (pageLabel is not null)
            pageLabel.text = _entries.Count <= rows.Length ? "" : string.Create(CultureInfo.InvariantCulture,
                $"{First + 1}-{Math.Min(First + rows.Length, _entries.Count)} of {_entries.Count}");
    }

    protected override void OnFrame()
    {
        if (_entries.Count <= rows.Length) return;
        var input = Input.Of(Game);
        if (input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) Page(-1);
        if (input.GetGamepadButtonDown(GamepadButton.RightShoulder)) Page(1);
        // The wheel moves a row a notch, away from the user towards the newest; part notches add up.
        _wheel += input.Scroll;
        int rowsMoved = (int)MathF.Truncate(_wheel);
        if (rowsMoved != 0)
        {
            _wheel -= rowsMoved;
            ScrollTo(First - rowsMoved);
        }
    }

    /// <summary>Row <paramref name="row"/> was pressed: the window plays that replay.</summary>
    public void Choose(int row)
    {
        if (First + row < _entries.Count) Game.Service<ReplayRequests>()?.Ask(_entries[First + row].Path);
    }

    public static string Line(ReplayEntry e)
    {
        string when = e.RecordedAt > 0 ? DateTimeOffset.FromUnixTimeSeconds(e.RecordedAt).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "----";
        int s = (int)e.Seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{when}   map {e.Map}   wave {e.Wave}   score {e.Score}   {s / 60}:{s % 60:00}{(e.Died ? "" : "  (alive)")}");
    }
}
