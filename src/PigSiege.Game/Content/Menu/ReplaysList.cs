using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Content.Menu;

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
