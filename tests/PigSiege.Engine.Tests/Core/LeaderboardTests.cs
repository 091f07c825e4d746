/*
 * Tests the leaderboard service through headless games, both in memory and in the JSON file it
 * leaves in the data folder. The file tests share a pattern: submit scores, call WaitForWrites so
 * that pending saves are finished, then inspect or damage the file, or open a second game on the
 * same folder to see what loads.
 */
namespace PigSiege.Engine.Tests.Core;

public class LeaderboardTests
{
    [Fact]
    public void Initialisation_completes_at_the_end_of_the_frame_not_inside_the_call()
    {
        using var host = new HeadlessHost();
        var board = host.Game.NeedService<ILeaderboard>();
        int told = 0;
        // Subscribed before Initialize, so an event raised inside the call would be counted and
        // fail the first assertion.
        board.InitializeComplete += () => told++;
        board.Initialize(false, true, true);
        Assert.Equal(0, told);
        host.Frame();
        Assert.Equal(1, told);
        Assert.True(board.IsInitialized);
    }

    [Fact]
    public void Board_keeps_the_best_scores_once_each_across_games_in_the_same_folder()
    {
        var dir = Directory.CreateTempSubdirectory("pigsiege-board").FullName;
        try
        {
            using (var g = HeadlessHost.CreateGame(new GameOptions { DataFolder = dir }))
            {
                var board = g.NeedService<ILeaderboard>();
                // Initialize is not called here, so the scores do not merge into one run: 5, 12
                // and 30 each keep an entry, and the repeated 30 is held once.
                foreach (var s in new[] { 5, 30, 12, 30, 30, 30 }) board.Submit(s);
            }
            // The first game is disposed by now, so these scores can only come from the folder.
            // This game in turn is disposed before the finally block deletes it.
            using var again = HeadlessHost.CreateGame(new GameOptions { DataFolder = dir });
            Assert.Equal([30, 12, 5], again.NeedService<ILeaderboard>().Top);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public sealed class LeaderboardFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each InlineData row also starts with an
    /// empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-board").FullName;

    // A game the executable did not name a board for keeps the local default board.
    private string BoardFile => Path.Combine(_dir, "leaderboard-highscore.json");

    /// <summary>
    /// Covers text that is not JSON as well as valid JSON of the wrong shape: an object, a fraction
    /// and a null.
    /// </summary>
    [Theory]
    [InlineData("[500, 400, oops")]
    [InlineData("{\"scores\": [1]}")]
    [InlineData("[1.5]")]
    [InlineData("null")]
    [InlineData("")]
    public void A_damaged_board_is_set_aside_and_the_last_good_copy_loads(string damaged)
    {
        using (var g = HeadlessHost.CreateGame(new GameOptions { DataFolder = _dir }))
        {
            var board = g.NeedService<ILeaderboard>();
            board.Submit(500);
            // Makes sure [500] is on disk by itself before 400 arrives; otherwise one save could
            // hold both and the copy would not be [500].
            Assert.True(((LocalLeaderboard)board).WaitForWrites(TimeSpan.FromSeconds(30)));
            board.Submit(400); // the file of [500] becomes the last good copy
        }
        File.WriteAllText(BoardFile, damaged);

        using var again = HeadlessHost.CreateGame(new GameOptions { DataFolder = _dir });

        // 400 is gone because the copy dates from before it was submitted.
        Assert.Equal([500], again.NeedService<ILeaderboard>().Top);
        Assert.Equal(damaged, File.ReadAllText(BoardFile + ".corrupt-1"));
        again.NeedService<ILeaderboard>().Submit(7);
        Assert.True(((LocalLeaderboard)again.NeedService<ILeaderboard>()).WaitForWrites(TimeSpan.FromSeconds(30)));
        // The board goes on from the recovered scores, and the next save replaces the damaged
        // file.
        Assert.Equal("[500,7]", File.ReadAllText(BoardFile));
    }

    [Fact]
    public void A_run_holds_one_entry_that_follows_its_best_and_leaves_other_runs_alone()
    {
        using var g = HeadlessHost.CreateGame(new GameOptions { DataFolder = _dir });
        var board = g.NeedService<ILeaderboard>();
        board.Initialize(false, true, true);
        // Each Initialize starts a new run. The first climbs from 20 to 30 and ignores 29; the
        // second ties at 30 and then moves to 40 without taking the first run's 30 along; the
        // third adds 10.
        foreach (var s in new[] { 20, 20, 25, 30, 29 }) board.Submit(s);
        board.Initialize(false, true, true);
        foreach (var s in new[] { 30, 40 }) board.Submit(s);
        board.Initialize(false, true, true);
        board.Submit(10);

        Assert.Equal([40, 30, 10], board.Top);
        Assert.True(((LocalLeaderboard)board).WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal("[40,30,10]", File.ReadAllText(BoardFile));
    }

    [Fact]
    public void A_board_write_that_fails_is_logged_on_the_main_thread_at_the_end_of_a_frame()
    {
        using var host = new HeadlessHost(new GameOptions { DataFolder = _dir });
        var board = (LocalLeaderboard)host.Game.NeedService<ILeaderboard>();
        // The board held by another open for itself alone cannot be read back, so it is not replaced.
        board.Submit(1);
        // The file must exist before it is opened below, as FileMode.Open throws when it is
        // missing.
        Assert.True(board.WaitForWrites(TimeSpan.FromSeconds(30)));
        var held = new FileStream(BoardFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Added after the first save, so the list covers only what is logged from here on.
        host.Game.Log.AddSink(_ => threads.Add(Environment.CurrentManagedThreadId));

        board.Submit(2);
        // True means that no write is pending, not that the write succeeded: this one fails on the
        // held file.
        Assert.True(board.WaitForWrites(TimeSpan.FromSeconds(30)));
        host.Frame();

        Assert.Contains(host.Game.Log.Entries, e => e.Message.StartsWith("leaderboard not saved", StringComparison.Ordinal));
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        // Released first, because the exclusive hold would also block the read below. The failed
        // save must have left the old content whole.
        held.Dispose();
        Assert.Equal("[1]", File.ReadAllText(BoardFile));
    }

    /// <summary>
    /// xUnit calls this after the test method returns, when its games are already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
