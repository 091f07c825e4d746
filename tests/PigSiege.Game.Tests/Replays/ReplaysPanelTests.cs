/*
 * Drives the replays panel of the menu in a running headless game and checks which saved runs it
 * shows and which file a row asks to play. Each test writes its files first, gives the game a
 * ReplayRequests over that folder, and opens the panel by invoking its button. With fills the
 * files with one recorded run under different scores and times. The panel is read through
 * ReplaysList, and a clicked row leaves its path in requests.Watch.
 */
using PigSiege.Content.Menu;
using PigSiege.Replays;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Replays;

public sealed class ReplaysPanelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-panel-").FullName;

    [Fact]
    public void The_panel_lists_the_saved_runs_newest_first_and_a_row_asks_to_watch_it()
    {
        var run = ReplayRoundTripTests.Record(4, 2, new ScriptedPlayer(1).Drive);
        string folder = Path.Combine(_dir, ReplayLibrary.FolderName);
        Directory.CreateDirectory(folder);
        var older = Path.Combine(folder, "20270101-010000-001" + ReplayLibrary.Extension);
        var newer = Path.Combine(folder, "20270101-020000-001" + ReplayLibrary.Extension);
        // The times are 01:00 and 02:00 UTC on 1 January 2027, the same as in the file names.
        File.WriteAllBytes(older, With(run, score: 7, at: 1_798_765_200).ToBytes());
        File.WriteAllBytes(newer, With(run, score: 12, at: 1_798_768_800).ToBytes());
        var requests = new ReplayRequests(folder);

        using var menu = new MenuRun(before: g => g.AddService(requests));
        menu.PastTheHold();
        menu.Button(ReplaysPanel.ButtonName).onClick.Invoke();
        menu.Host.Frames(2);
        var panel = menu.Game.Find(ReplaysPanel.PanelName)!;
        Assert.True(panel.ActiveInHierarchy);
        var rows = panel.Need<ReplaysList>().rows;
        Assert.True(rows[0].Object.ActiveSelf);
        Assert.True(rows[1].Object.ActiveSelf);
        // Two runs fill two rows; a row left over is switched off.
        Assert.False(rows[2].Object.ActiveSelf);
        var first = rows[0].Object.GetInChildren<Label>()!.text;
        Assert.Contains("score 12", first, StringComparison.Ordinal);
        Assert.Contains("map 1", first, StringComparison.Ordinal);
        Assert.StartsWith("2027-01-01", first, StringComparison.Ordinal);

        rows[1].onClick.Invoke();
        Assert.Equal(older, requests.Watch);
    }

    [Fact]
    public void More_runs_than_rows_page_by_buttons_wheel_and_shoulders_and_a_row_plays_the_run_it_shows()
    {
        var run = ReplayRoundTripTests.Record(4, 2, new ScriptedPlayer(1).Drive);
        string folder = Path.Combine(_dir, ReplayLibrary.FolderName);
        Directory.CreateDirectory(folder);
        // 25 runs, an hour apart, scores 1 (oldest) to 25 (newest), and one damaged file left out of the list.
        var paths = new List<string>();
        // The number in the name goes up by one per run, so names, times and scores all rise
        // together and paths[i - 1] holds the run with score i.
        for (int i = 1; i <= 25; i++)
        {
            var path = Path.Combine(folder, $"20270101-{i:00}0000-001{ReplayLibrary.Extension}");
            File.WriteAllBytes(path, With(run, score: i, at: 1_798_761_600 + i * 3600L).ToBytes());
            paths.Add(path);
        }
        File.WriteAllBytes(Path.Combine(folder, "20270102-000000-001" + ReplayLibrary.Extension), [1, 2, 3]);
        var requests = new ReplayRequests(folder);

        using var menu = new MenuRun(before: g => g.AddService(requests));
        menu.PastTheHold();
        menu.Button(ReplaysPanel.ButtonName).onClick.Invoke();
        menu.Host.Frames(2);
        var panel = menu.Game.Find(ReplaysPanel.PanelName)!;
        var list = panel.Need<ReplaysList>();
        // Reads the label anew at each call, as paging puts other runs into the same rows.
        string Top() => list.rows[0].Object.GetInChildren<Label>()!.text;
        bool Shown(Button? b) => b is { Object.ActiveInHierarchy: true };

        Assert.Equal(25, list.Count);
        Assert.All(list.rows, r => Assert.True(r.Object.ActiveSelf));
        Assert.Contains("score 25", Top(), StringComparison.Ordinal);
        Assert.False(Shown(list.prev));
        Assert.True(Shown(list.next));
        Assert.Equal("1-10 of 25", list.pageLabel!.text);

        list.next!.onClick.Invoke();
        Assert.Contains("score 15", Top(), StringComparison.Ordinal);
        Assert.Equal("11-20 of 25", list.pageLabel.text);
        // The last page is a full one: runs 16-25 from the newest, down to the oldest.
        list.next!.onClick.Invoke();
        // A third step of ten would start at 20 and leave five rows empty; the start is held at 25
        // - 10 = 15 instead.
        Assert.Equal(15, list.First);
        // The space after the 1 keeps "score 10" from matching.
        Assert.Contains("score 1 ", list.rows[9].Object.GetInChildren<Label>()!.text, StringComparison.Ordinal);
        Assert.False(Shown(list.next));
        list.rows[9].onClick.Invoke();
        Assert.Equal(paths[0], requests.Watch);

        // The wheel: towards the user moves down the list, away moves up, a notch a row.
        var input = Input.Of(menu.Game);
        // Three notches away from the user: 15 - 3 = 12.
        input.AddScroll(3);
        menu.Host.Frame();
        Assert.Equal(12, list.First);
        // Part notches add up across frames: 1.5 and 0.5 make two whole rows, from 12 to 14.
        // Rounding each one down by itself would give 13.
        input.AddScroll(-1.5f);
        menu.Host.Frame();
        input.AddScroll(-0.5f);
        menu.Host.Frame();
        Assert.Equal(14, list.First);

        // The pad's shoulders page back and on.
        input.SetGamepadConnected(true);
        // Each press is held for one frame and released in the next, and must page once: 14 - 10 =
        // 4, where the top row shows score 25 - 4 = 21.
        input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        menu.Host.Frame();
        input.SetGamepadButton(GamepadButton.LeftShoulder, false);
        menu.Host.Frame();
        Assert.Equal(4, list.First);
        Assert.Contains("score 21", Top(), StringComparison.Ordinal);
        input.SetGamepadButton(GamepadButton.RightShoulder, true);
        menu.Host.Frame();
        input.SetGamepadButton(GamepadButton.RightShoulder, false);
        menu.Host.Frame();
        Assert.Equal(14, list.First);
        list.rows[0].onClick.Invoke();
        // Row 0 at start 14 is the fifteenth newest run, score 11, whose path sits at index 10.
        Assert.Equal(paths[10], requests.Watch);

        // Opened again, it starts from the newest.
        menu.Button("ReplaysBack").onClick.Invoke();
        menu.Button(ReplaysPanel.ButtonName).onClick.Invoke();
        // Checked without running a frame, so the clicks themselves have to reset the start.
        Assert.Equal(0, list.First);
    }

    [Theory]
    [InlineData(0, "no runs saved yet")]
    [InlineData(2, "no runs this build can play (2 older or damaged)")]
    public void An_empty_list_says_whether_the_folder_holds_runs_it_cannot_play(int unreadable, string expected)
    {
        string folder = Path.Combine(_dir, ReplayLibrary.FolderName);
        Directory.CreateDirectory(folder);
        // Three bytes are too few for a replay, so these files are counted as unreadable and get
        // no row.
        for (int i = 0; i < unreadable; i++)
            File.WriteAllBytes(Path.Combine(folder, $"20270101-0{i}0000-001{ReplayLibrary.Extension}"), [1, 2, 3]);
        var requests = new ReplayRequests(folder);

        using var menu = new MenuRun(before: g => g.AddService(requests));
        menu.PastTheHold();
        menu.Button(ReplaysPanel.ButtonName).onClick.Invoke();
        menu.Host.Frames(2);
        var list = menu.Game.Find(ReplaysPanel.PanelName)!.Need<ReplaysList>();
        Assert.Equal(0, list.Count);
        Assert.True(list.empty!.ActiveSelf);
        Assert.Equal(expected, list.empty.Get<Label>()!.text);
    }

    /// <summary>
    /// Keeps the build, content hash, seed and input of the recorded run, so the panel still takes
    /// the file as one this build can play. Only the score and time vary between files.
    /// </summary>
    private static Replay With(Replay r, int score, long at) => new()
    {
        BuildVersion = r.BuildVersion,
        ContentHash = r.ContentHash,
        Seed = r.Seed,
        FrameCount = r.FrameCount,
        Frames = r.Frames,
        FinalDigest = r.FinalDigest,
        Score = score,
        RecordedAt = at,
        GameSeconds = 61,
    };

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
