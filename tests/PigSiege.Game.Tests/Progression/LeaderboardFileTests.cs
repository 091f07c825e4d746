/*
 * Plays two runs in the real level against a board file on disk, starting from a file that can't
 * be parsed. Each test instance has its own temporary folder, removed in Dispose(), so no board
 * from elsewhere mixes in. OnDisk() waits for the board's pending writes before it reads the file,
 * so the assertions see what was really saved.
 */
using System.Text.Json;
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Progression;

/// <summary>The local board's file in the real level: damage set aside, one entry per run.</summary>
public sealed class LeaderboardFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-board-").FullName;

    // A game the executable did not name a board for keeps the local default board.
    private string BoardFile => Path.Combine(_dir, "leaderboard-highscore.json");

    private int[] OnDisk(Game game)
    {
        // Reading before the writes are finished could return old or partial content. The 30 s are
        // only an upper limit, and running into it fails the test.
        Assert.True(((LocalLeaderboard)game.NeedService<ILeaderboard>()).WaitForWrites(TimeSpan.FromSeconds(30)));
        return JsonSerializer.Deserialize<int[]>(File.ReadAllText(BoardFile))!;
    }

    [Fact]
    public void A_damaged_board_is_set_aside_and_a_run_that_scores_during_its_death_leaves_one_entry()
    {
        // The array is cut off in the middle of a word, so it isn't valid JSON, though it starts
        // with plausible scores.
        File.WriteAllText(BoardFile, "[500, 400, oops");
        using var host = new HeadlessHost(new GameOptions { Seed = 9, DataFolder = _dir });
        var game = host.Game;
        GameContent.Start(game, 1);
        host.Seconds(4);
        var scores = game.Need(Names.DropRateScores).Need<PigSiege.Progression.Scores>();

        scores.score = 42;
        game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(500);
        host.Seconds(1);
        Assert.Equal([42], OnDisk(game));
        scores.score = 43; // a kill lands while the pig is dying
        host.Seconds(2);

        Assert.Equal(0, game.Time.Scale);
        // The later score replaces the 42 of the same run; a second entry would give [43, 42].
        Assert.Equal([43], OnDisk(game));
        Assert.Equal("[500, 400, oops", File.ReadAllText(BoardFile + ".corrupt-1"));
        Assert.Contains(game.Log.Entries, e => e.Message.Contains(BoardFile + ".corrupt-1", StringComparison.Ordinal));

        game.Need("MenuPanel").FindChild("PlayAgain")!.Need<Button>().Click();
        host.Seconds(4);
        // Playing again builds the level anew, so the scores object and the pig are looked up
        // again and not reused from the first run.
        scores = game.Need(Names.DropRateScores).Need<PigSiege.Progression.Scores>();
        scores.score = 30;
        game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().TakeDamage(500);
        host.Seconds(3);

        // The second run adds its own entry below the higher one, and the file and the board in
        // memory must agree.
        Assert.Equal([43, 30], OnDisk(game));
        Assert.Equal([43, 30], game.NeedService<ILeaderboard>().Top);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
