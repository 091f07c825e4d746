/*
 * Sends runs recorded from the real game through a server that plays them again with
 * GameReplayEngine. An honest player submits two sound runs and a cheat submits three altered
 * ones, after which the states, reasons and boards are compared. The recordings come from
 * RealReplays, which makes each of them once per process, so both stores are tested with the same
 * runs.
 */
using System.Net;
using PigSiege.Online;
using PigSiege.Replays;
using PigSiege.Server.Verification;

namespace PigSiege.Server.Tests;

/// <summary>The server re-playing real recorded runs with the game's own engine.</summary>
public sealed class RealReplayTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Real_runs_are_verified_and_ranked_and_doctored_ones_rejected(StoreKind kind)
    {
        var seven = RealReplays.OnSeven;
        // The day comes with the recording, so the board name always fits the seed that was
        // played, even if midnight passes in between.
        var (day, daily) = RealReplays.Today;
        Assert.True(seven.Score > 0, "the autopilot scored nothing in its run: nothing to rank");

        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new GameReplayEngine());
        var http = server.CreateClient();
        var honest = await http.NewPlayer("Honest");
        var cheat = await http.NewPlayer("Cheat");

        // Wave and time are taken from the replay itself, so the score and the board are the only
        // things a caller can misstate.
        async Task<string> Send(Player p, Replay r, int score, string? board = null)
        {
            var answer = await http.Submit(p.Token, r.ToBytes(), score, r.Wave, r.GameSeconds, board);
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
            return (await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<RunAcceptedDoc>(answer.Content, Api.Json))!.Id;
        }

        var good = await Send(honest, seven, seven.Score);
        var dailyGood = await Send(honest, daily, daily.Score, Boards.Daily(day));
        var forged = await Send(cheat, RealReplays.WithOneInputChanged(seven), seven.Score);
        // The new stamp changes the bytes; the honest player's daily run has been sent already and
        // an exact copy would get Conflict instead of 202.
        var inflated = await Send(cheat, RealReplays.Restamped(daily), daily.Score + 1000);
        var wrongSeed = await Send(cheat, RealReplays.Restamped(seven), seven.Score, Boards.Daily(day));

        // The engine has to play 40 seconds of game again for each run, so the wait is longer than
        // the default.
        var run = await http.Settled(good, 120);
        Assert.Equal(("verified", (int?)seven.Score), (run.State, run.Score));
        Assert.Contains(run.Boards, b => b.Board == "map1-normal" && b.Rank == 1);
        var dailyRun = await http.Settled(dailyGood, 120);
        Assert.Equal("verified", dailyRun.State);
        Assert.Contains(dailyRun.Boards, b => b.Board == Boards.Daily(day) && b.Rank == 1 && b.Total == 1);

        var edited = await http.Settled(forged, 120);
        Assert.Equal("rejected", edited.State);
        Assert.StartsWith("digest differs", edited.Reason, StringComparison.Ordinal);
        Assert.Equal(("rejected", "score differs"), ((await http.Settled(inflated, 120)).State, (await http.Settled(inflated)).Reason));
        Assert.Equal(("rejected", "wrong seed for the board"), ((await http.Settled(wrongSeed, 120)).State, (await http.Settled(wrongSeed)).Reason));

        var board = await http.Board("map1-normal");
        var entry = Assert.Single(board.Entries);
        // The daily run counts on the lasting board too, where a player has one entry. With scores
        // of 300 and 450, for example, it would show 450.
        Assert.Equal((honest.Id, Math.Max(seven.Score, daily.Score)), (entry.PlayerId, entry.Score));
        Assert.Single((await http.Board(Boards.Daily(day))).Entries);
    }

    private sealed record RunAcceptedDoc(string Id, string State);
}
