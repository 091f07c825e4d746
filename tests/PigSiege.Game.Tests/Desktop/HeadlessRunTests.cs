/*
 * Runs the headless game inside the test process and checks what it leaves behind: the returned
 * status, the key=value summary written to a StringWriter, and the files in the data folder. Most
 * tests go through HeadlessRun.Run with different launch options, while the leaderboard test takes
 * the game from HeadlessRun.Compose and submits to its board directly. xUnit builds a new instance
 * for each test case, so _dir is a fresh folder per case and Dispose removes it.
 */
using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-run-").FullName;

    [Fact]
    public void TimedRunStopsAtItsGameSecondsAndSummarises()
    {
        var output = new StringWriter();
        // Two game seconds at 60 frames a second make the 120 frames expected below.
        int status = HeadlessRun.Run(new LaunchOptions { Headless = true, Seconds = 2 }, _dir, output, TextWriter.Null);
        Assert.Equal(0, status);
        string summary = output.ToString().Trim();
        Assert.StartsWith("headless: frames=120 game_seconds=2 ", summary, StringComparison.Ordinal);
        Assert.Contains(" exceptions=0 log_errors=0", summary, StringComparison.Ordinal);
        Assert.Matches(@"objects_alive=\d+", summary);
        Assert.Contains(" died_at=none ", summary, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_dir, LogFile.FileName)));
    }

    [Theory]
    [InlineData(300.0)]
    [InlineData(null)]
    public void A_run_whose_pig_dies_reports_when_and_ends_once_the_level_freezes(double? seconds)
    {
        // Nobody steers: the zombies reach the pig within the first wave.
        var output = new StringWriter();
        // With no time limit, only the pig's death can end the run; with 300 seconds, a death by
        // 290 still leaves room for the death sequence before the limit.
        HeadlessRun.Run(new LaunchOptions { Headless = true, Level = true, Seed = 3, Seconds = seconds }, _dir, output, TextWriter.Null);
        string summary = output.ToString().Trim();

        double diedAt = Number(summary, "died_at"), gameSeconds = Number(summary, "game_seconds");
        Assert.InRange(diedAt, 2, 290);
        // The death sequence's two seconds, then the run stops instead of counting frozen frames.
        Assert.InRange(gameSeconds - diedAt, 1.9, 2.2);
        Assert.Contains(" waves=1 ", summary, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dir, LogFile.FileName));
        Assert.Contains("wave 1 starts", log, StringComparison.Ordinal);
        // The log must give the same time as the summary, with at most three decimals and a point
        // whatever the machine's culture.
        Assert.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the pig died at {diedAt:0.###} s in wave 1"), log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bot_run_on_map_2_reports_the_mission_counters()
    {
        var output = new StringWriter();
        // Eight seconds are too few to finish the mission, so mission_complete stays 0 while the
        // two counters may hold any number.
        HeadlessRun.Run(new LaunchOptions { Headless = true, Bot = true, Map = 2, Seed = 4, Seconds = 8 }, _dir, output, TextWriter.Null);
        string summary = output.ToString().Trim();
        Assert.Matches(@" mission_fatzombies=\d+ mission_fatdevils=\d+ mission_complete=0", summary);
        Assert.Contains(" exceptions=0 log_errors=0", summary, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads one number out of the summary. A value such as "none" does not match, which leaves an
    /// empty group and makes Parse throw, so a run without a death fails the test here.
    /// </summary>
    private static double Number(string summary, string key) =>
        double.Parse(System.Text.RegularExpressions.Regex.Match(summary, $@"\b{key}=([0-9.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void InterruptionEndsAnUntimedRun()
    {
        int frames = 0;
        // The callback answers false 30 times and true on the 31st call. A count of exactly 31
        // shows that the run stops asking once told to end.
        int status = HeadlessRun.Run(new LaunchOptions { Headless = true }, _dir, TextWriter.Null, TextWriter.Null, () => ++frames > 30);
        Assert.Equal(0, status);
        Assert.Equal(31, frames);
    }

    [Fact]
    public void The_executable_names_the_board_its_games_submit_to()
    {
        var options = new LaunchOptions { Seed = 5 };
        using var game = HeadlessRun.Compose(options, _dir);
        var board = Assert.IsType<LocalLeaderboard>(game.NeedService<ILeaderboard>());
        Assert.Equal("pigsiege-highscore", board.BoardId);
        Assert.Equal(5, game.Options.Seed);
        Assert.Equal(_dir, game.Options.DataFolder);
        board.Submit(40);
        // The board writes off the main thread.
        Assert.True(board.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.True(File.Exists(Path.Combine(_dir, "leaderboard-pigsiege-highscore.json")));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
