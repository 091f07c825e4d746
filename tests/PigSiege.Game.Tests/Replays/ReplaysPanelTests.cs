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
        Assert.False(rows[2].Object.ActiveSelf);
        var first = rows[0].Object.GetInChildren<Label>()!.text;
        Assert.Contains("score 12", first, StringComparison.Ordinal);
        Assert.Contains("map 1", first, StringComparison.Ordinal);
        Assert.StartsWith("2027-01-01", first, StringComparison.Ordinal);

        rows[1].onClick.Invoke();
        Assert.Equal(older, requests.Watch);
    }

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
