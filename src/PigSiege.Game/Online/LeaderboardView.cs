/*
 * Turns a choice of period and map into a board id, starts two requests for it, and writes the
 * answers into a fixed set of labels. Show, ShowMap and enabling the component all go through
 * Refresh, which blanks the rows and gives the requests a new generation number. Fetch parks each
 * answer in a field, possibly on another thread, and OnFrame takes it out and hands it to ShowPage
 * or ShowMine. Labels are therefore written only by Refresh and the frame, not by a fetch.
 */
using System.Globalization;
using System.Text.Json;
using PigSiege.Engine;

namespace PigSiege.Online;

/// <summary>
/// The menu's LEADERBOARD panel: today's board, this week's or all time's, on map 1 or 2, the top ten
/// with the player's own entry highlighted and their rank below. Pages come from the online board off
/// the frame; while one is on its way the panel keeps what it shows. Without a server it says so.
/// </summary>
public class LeaderboardView : Component
{
    public enum Span { Today, Week, AllTime }

    /// <summary>
    /// The array's length is also the page size requested; a null slot is allowed and is skipped
    /// when drawing.
    /// </summary>
    public Label?[] rows = [];
    public Label? heading;
    public Label? mine;
    public Color rowColor = Color.White;
    public Color mineColor = new(1f, 0.78f, 0.2f, 1f);

    [NotCopied] private Span _span = Span.Today;
    [NotCopied] private int _map = 1;
    // Answers land here from the fetch's continuation; the frame picks them up. The generation drops answers
    // to a board the player has already left.
    private sealed record Answer(int Generation, JsonElement? Doc);
    [NotCopied] private Answer? _page, _around;
    /// <summary>
    /// Starting at -1 keeps _pageShown unequal to _generation until a page has been shown: the
    /// first Refresh makes the generation 1, and its page then sets both to 1.
    /// </summary>
    [NotCopied] private int _generation, _pageShown = -1;
    [NotCopied] private string _board = "";

    public const string OfflineText = "offline: set LeaderboardAddress in game-settings.json";

    public void Show(Span span)
    {
        _span = span;
        Refresh();
    }

    /// <summary>
    /// The map counts for the week and all-time boards only; while Today is chosen this reloads the
    /// same daily board.
    /// </summary>
    public void ShowMap(int map)
    {
        _map = map;
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    private void Refresh()
    {
        var online = Game.Service<OnlineLeaderboard>();
        foreach (var row in rows) if (row is not null) { row.text = ""; row.color = rowColor; }
        if (online is null)
        {
            if (heading is not null) heading.text = "LEADERBOARD";
            if (mine is not null) mine.text = OfflineText;
            return;
        }
        var today = OnlineLeaderboard.Today;
        // The daily run is map 1 on normal; the week and all time follow the chosen map.
        _board = _span switch
        {
            Span.Today => Boards.Daily(today),
            Span.Week => Boards.Weekly(today, _map, online.Difficulty),
            _ => Boards.AllTime(_map, online.Difficulty),
        };
        if (heading is not null)
            heading.text = _span switch
            {
                Span.Today => "TODAY - MAP 1",
                Span.Week => $"THIS WEEK - MAP {_map}",
                _ => $"ALL TIME - MAP {_map}",
            };
        if (mine is not null) mine.text = "loading...";
        int generation = ++_generation;
        _page = _around = null;
        _ = Fetch(online.ReadBoard(_board, 0, rows.Length), a => Volatile.Write(ref _page, a), generation);
        _ = Fetch(online.ReadAround(_board), a => Volatile.Write(ref _around, a), generation);
    }

    /// <summary>
    /// A listed failure lands as an answer with a null document, so the frame still hears of it.
    /// The continuation may run off the main thread, so land must do no more than store the answer.
    /// </summary>
    private static async Task Fetch(Task<JsonElement?> request, Action<Answer> land, int generation)
    {
        JsonElement? doc = null;
        try { doc = await request.ConfigureAwait(false); }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or ObjectDisposedException) { }
        land(new Answer(generation, doc));
    }

    protected override void OnFrame()
    {
        if (Volatile.Read(ref _page) is { } page && page.Generation == _generation)
        {
            Volatile.Write(ref _page, null);
            _pageShown = _generation;
            ShowPage(page.Doc);
        }
        // The player's rank waits for the page because ShowPage ends by writing the same label. An
        // early answer stays in its field until then.
        if (_pageShown == _generation && Volatile.Read(ref _around) is { } around && around.Generation == _generation)
        {
            Volatile.Write(ref _around, null);
            ShowMine(around.Doc);
        }
    }

    private void ShowPage(JsonElement? page)
    {
        if (page is not { } doc || !doc.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            if (mine is not null) mine.text = "offline: the server does not answer";
            return;
        }
        var me = Game.Service<OnlineLeaderboard>()?.PlayerId;
        int i = 0;
        foreach (var e in entries.EnumerateArray())
        {
            if (i >= rows.Length) break;
            // A null slot uses up its entry, so entry i always belongs to row i.
            if (rows[i] is not { } row) { i++; continue; }
            string name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            long rank = e.TryGetProperty("rank", out var r) ? r.GetInt64() : i + 1;
            int score = e.TryGetProperty("score", out var s) ? s.GetInt32() : 0;
            bool isMine = me is not null && e.TryGetProperty("playerId", out var p) && p.GetString() == me;
            row.text = string.Create(CultureInfo.InvariantCulture, $"{rank,2}.  {name,-16}  {score}");
            row.color = isMine ? mineColor : rowColor;
            i++;
        }
        // With ten rows and four entries, the rest read 5 to 10 with a dash.
        for (; i < rows.Length; i++) if (rows[i] is { } row) row.text = string.Create(CultureInfo.InvariantCulture, $"{i + 1,2}.  -");
        if (mine is not null) mine.text = "no run of yours on this board yet";
    }

    private void ShowMine(JsonElement? around)
    {
        // Without a rank, the line ShowPage wrote stays.
        if (mine is null || around is not { } doc || !doc.TryGetProperty("rank", out var rank)) return;
        long total = doc.TryGetProperty("total", out var t) ? t.GetInt64() : 0;
        mine.text = string.Create(CultureInfo.InvariantCulture, $"you: #{rank.GetInt64()} of {total}");
    }
}
