/*
 * Pins the rules of the daily board: how a date becomes a seed and a board id, which ids are
 * accepted, and what the command line makes of the daily option. The last test covers how a
 * request for a daily run reaches a host through the game's services.
 */
using System.Security.Cryptography;
using System.Text;
using PigSiege.Desktop;
using PigSiege.Engine;
using PigSiege.Online;

namespace PigSiege.Server.Tests;

public sealed class DailyTests
{
    [Theory]
    [InlineData(2027, 1, 1)]
    [InlineData(2031, 12, 31)]
    public void The_daily_seed_is_the_documented_hash_of_the_date(int y, int m, int d)
    {
        var day = new DateOnly(y, m, d);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"pigsiege-daily-{y:D4}-{m:D2}-{d:D2}"));
        // The mask clears the top bit, so the seed is never negative: 0xFFFFFFFF would become
        // 2147483647.
        int expected = (int)(BitConverter.ToUInt32(hash, 0) & 0x7FFF_FFFF);
        Assert.Equal(expected, Boards.DailySeed(day));
        Assert.NotEqual(Boards.DailySeed(day), Boards.DailySeed(day.AddDays(1)));
        Assert.Equal($"daily-{y:D4}-{m:D2}-{d:D2}", Boards.Daily(day));
        Assert.True(Boards.TryParseDaily(Boards.Daily(day), out var back) && back == day);
    }

    /// <summary>
    /// February 30 has the right shape but is no date, and a valid id followed by other text is
    /// refused, so the whole string has to match.
    /// </summary>
    [Theory]
    [InlineData("map1-normal", true)]
    [InlineData("map2-hard", true)]
    [InlineData("weekly-2027-W01-map1-easy", true)]
    [InlineData("daily-2027-02-30", false)]
    [InlineData("map1-nightmare", false)]
    [InlineData("map1-normal'; --", false)]
    [InlineData("", false)]
    public void Board_ids_have_one_form_each(string board, bool valid) => Assert.Equal(valid, Boards.IsValid(board));

    [Fact]
    public void The_daily_option_plays_map_1_on_the_day_s_seed_for_the_day_s_board()
    {
        var parsed = CommandLine.Parse(["--daily"]);
        Assert.True(parsed.Ok, parsed.Error);
        var o = parsed.Options!;
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Around midnight the parse may have seen the day before this line did.
        Assert.True(o.Day == today || o.Day == today.AddDays(-1));
        Assert.Equal(Boards.DailySeed(o.Day!.Value), o.GameOptions("unused").Seed);
        Assert.Equal(Boards.Daily(o.Day.Value), o.DailyBoard);
        Assert.Equal((1, 1), (o.FirstScene, o.Map));
        // The daily run fixes the map, so asking for another one is an error.
        Assert.False(CommandLine.Parse(["--daily", "--map", "2"]).Ok);
        Assert.Null(CommandLine.Parse(["--level"]).Options!.DailyBoard);
    }

    [Fact]
    public void Daily_run_asks_the_host_that_can_start_it_and_no_other()
    {
        // The first request finds no DailyRun service and must leave the game running; the second
        // finds one.
        using var game = new Game();
        DailyRun.Request(game);
        Assert.False(game.QuitRequested);
        var host = new DailyRun();
        game.AddService(host);
        DailyRun.Request(game);
        Assert.True(host.Requested);
        Assert.True(game.QuitRequested);
    }
}
