/*
 * Follows runs from submission to a ranked entry or a rejection, and checks the answers given to
 * bad requests. The tests talk to a ServerHost over HTTP, with FakeReplays standing in for the
 * game engine, so a run's score is simply the sum of the numbers passed to Honest. Two kinds of
 * failure are kept apart: a request refused at once gets an error status, while a run that was
 * accepted can still be rejected later by a worker, with a reason that Settled brings back.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using PigSiege.Online;
using PigSiege.Server.Data;

namespace PigSiege.Server.Tests;

/// <summary>The queue, the boards and the errors, on both stores, with the stand-in replay format.</summary>
public sealed class QueueAndBoardTests
{
    /// <summary>
    /// Uses the UTC date, as the seeds given to daily runs below do, so that board and seed belong
    /// to the same day.
    /// </summary>
    private static string Today => Boards.Daily(DateOnly.FromDateTime(DateTime.UtcNow));

    /// <summary>
    /// One run of 10, 20 and 30 should come back as score 60 and wave 3, placed first on both the
    /// lasting board and a weekly one, without a board being named in the submission.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_verified_run_is_ranked_on_its_boards(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new FakeReplays());
        var http = server.CreateClient();
        var pig = await http.NewPlayer("  Porky  ");
        Assert.Equal("Porky", pig.Name);

        var run = await http.Settled(await http.SubmitOk(pig, FakeReplays.Honest(7, 10, 20, 30)));
        Assert.Equal("verified", run.State);
        Assert.Equal(60, run.Score);
        var allTime = Assert.Single(run.Boards, b => b.Board == "map1-normal");
        Assert.Equal(1, allTime.Rank);
        Assert.Equal(1, allTime.Total);
        Assert.Contains(run.Boards, b => b.Board.StartsWith("weekly-", StringComparison.Ordinal) && b.Rank == 1);

        var page = await http.Board("map1-normal");
        var entry = Assert.Single(page.Entries);
        Assert.Equal((1L, pig.Id, "Porky", 60, 3), (entry.Rank, entry.PlayerId, entry.Name, entry.Score, entry.Wave));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
    }

    /// <summary>
    /// Each forged run is accepted with 202 and fails only when a worker checks it. The cases
    /// differ in which of claim, header, inputs and seed disagree, and so in the reason given.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Runs_whose_claim_or_replay_do_not_hold_are_rejected_with_the_reason(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new FakeReplays());
        var http = server.CreateClient();
        var pig = await http.NewPlayer("Forger");

        // The claim says more than the replay's own header.
        var forgedClaim = await http.SubmitOk(pig, FakeReplays.Honest(1, 5, 5), claim: 9999);
        // Header and claim agree, but the inputs have been edited since the run was recorded.
        var honest = FakeReplays.Honest(2, 5, 5, 5);
        // The claim defaults to the header's score of 15, so those two agree and the inputs alone
        // are off. They now add up to 16, yet the reason expected is the digest, not the score.
        var edited = await http.SubmitOk(pig, honest with { Inputs = [5, 6, 5] });
        // A higher score written into the header and claim: playing the inputs gives the real one.
        var forgedHeader = await http.SubmitOk(pig, FakeReplays.Honest(3, 5, 5) with { Score = 500 });
        // A daily run must be played on that day's seed.
        var daily = await http.SubmitOk(pig, FakeReplays.Honest(Boards.DailySeed(DateOnly.FromDateTime(DateTime.UtcNow)) + 1, 5), board: Today);

        // The first and third cases share a reason: 9999 is claimed against a header of 10, and a
        // header of 500 against inputs that give 10.
        Assert.Equal(("rejected", "score differs"), await Outcome(http, forgedClaim));
        Assert.Equal(("rejected", "digest differs"), await Outcome(http, edited));
        Assert.Equal(("rejected", "score differs"), await Outcome(http, forgedHeader));
        Assert.Equal(("rejected", "wrong seed for the board"), await Outcome(http, daily));
        // A rejected run must leave no trace on the board, not even with its real score.
        Assert.Empty((await http.Board("map1-normal")).Entries);

        // The right seed on the same board goes through.
        var seed = Boards.DailySeed(DateOnly.FromDateTime(DateTime.UtcNow));
        var good = await http.Settled(await http.SubmitOk(pig, FakeReplays.Honest(seed, 4, 4), board: Today));
        Assert.Equal("verified", good.State);
        Assert.Equal(8, Assert.Single((await http.Board(Today)).Entries).Score);
    }

    /// <summary>
    /// Waits for the run to settle and pairs state with reason, so that one assertion covers both.
    /// </summary>
    private static async Task<(string, string?)> Outcome(HttpClient http, string id)
    {
        var r = await http.Settled(id);
        return (r.State, r.Reason);
    }

    /// <summary>
    /// The budget is 0.05 seconds plus nothing for the length of the run, and the engine takes 5
    /// seconds, so the limit is passed by a wide margin even on a slow machine.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_run_over_its_budget_is_rejected(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        var engine = new FakeReplays { Delay = TimeSpan.FromSeconds(5) };
        await using var server = new ServerHost(store, engine, new()
        {
            ["Verification:BudgetBaseSeconds"] = "0.05",
            ["Verification:BudgetPerGameSecond"] = "0",
        });
        var http = server.CreateClient();
        var pig = await http.NewPlayer("Slowpoke");
        var run = await http.Settled(await http.SubmitOk(pig, FakeReplays.Honest(1, 1, 2)));
        Assert.Equal("rejected", run.State);
        Assert.Equal("took longer than its verification budget", run.Reason);
    }

    /// <summary>
    /// The order of the requests matters: the limit of four a minute counts refused submissions
    /// too, so adding or moving one changes which request gets 429.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Errors_are_problem_details_with_the_right_status(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new FakeReplays(), new() { ["RateLimit:PlayerPerMinute"] = "4" });
        var http = server.CreateClient();
        var pig = await http.NewPlayer("Tester");
        var good = FakeReplays.Honest(11, 3);
        var bytes = FakeReplays.Bytes(good);

        // The task is already running when it is passed in. Awaiting each call before the next
        // keeps the requests in order. The status must appear both on the response and in its JSON
        // body.
        async Task Expect(HttpStatusCode status, Task<HttpResponseMessage> send)
        {
            var r = await send;
            Assert.Equal(status, r.StatusCode);
            Assert.Equal("application/problem+json", r.Content.Headers.ContentType?.MediaType);
            var problem = await r.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal((int)status, problem.GetProperty("status").GetInt32());
            Assert.False(string.IsNullOrEmpty(problem.GetProperty("title").GetString()));
        }

        await Expect(HttpStatusCode.Unauthorized, http.Submit(null, bytes, 3, 1, 1.5));
        // This token has the length of a real one but belongs to nobody, so it is refused for
        // being unknown, not for its shape.
        await Expect(HttpStatusCode.Unauthorized, http.Submit(new string('A', 43), bytes, 3, 1, 1.5));
        var raw = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new StringContent("{not json", Encoding.UTF8, "application/json") };
        raw.Headers.Authorization = new("Bearer", pig.Token);
        await Expect(HttpStatusCode.BadRequest, http.SendAsync(raw));                                    // 1st of the player's 4
        await Expect(HttpStatusCode.BadRequest, http.Submit(pig.Token, Encoding.UTF8.GetBytes("garbage"), 3, 1, 1.5));   // 2nd
        // These 532,480 bytes become about 710,000 characters of base64, small enough to get past
        // the limit on the body and be stopped by the one on the replay.
        await Expect(HttpStatusCode.RequestEntityTooLarge, http.Submit(pig.Token, new byte[520 * 1024], 3, 1, 1.5));  // 3rd: the replay's cap
        Assert.Equal(HttpStatusCode.Accepted, (await http.Submit(pig.Token, bytes, 3, 1, 1.5)).StatusCode);            // 4th
        // A new seed makes this a replay not seen before, so the spent allowance is what refuses
        // it, not a duplicate.
        await Expect(HttpStatusCode.TooManyRequests, http.Submit(pig.Token, FakeReplays.Bytes(FakeReplays.Honest(12, 3)), 3, 1, 1.5));

        // The first player has no requests left, so a second one is needed. Its four submissions
        // just fit the same limit.
        var pig2 = await http.NewPlayer("Tester2");
        // The same bytes were accepted from the first player, so duplicates are found across
        // players.
        await Expect(HttpStatusCode.Conflict, http.Submit(pig2.Token, bytes, 3, 1, 1.5));
        // The changed build also changes the bytes, which keeps this from being answered as a
        // duplicate.
        await Expect(HttpStatusCode.UnprocessableEntity, http.Submit(pig2.Token, FakeReplays.Bytes(good with { Build = "0.0.1-old" }), 3, 1, 1.5));
        await Expect(HttpStatusCode.RequestEntityTooLarge, http.Submit(pig2.Token, new byte[2 * 1024 * 1024], 3, 1, 1.5)); // the body's cap
        // These bytes are a duplicate as well, so the answer shows that the negative score is
        // checked first.
        await Expect(HttpStatusCode.BadRequest, http.Submit(pig2.Token, bytes, -1, 1, 1.5));
        await Expect(HttpStatusCode.NotFound, http.GetAsync("/v1/boards/map1-normal/around/p000000000000000000000000"));
        await Expect(HttpStatusCode.NotFound, http.GetAsync("/v1/boards/drop%20table"));
        // One above the 100 that other tests ask for and get.
        await Expect(HttpStatusCode.BadRequest, http.GetAsync("/v1/boards/map1-normal?limit=101"));
        await Expect(HttpStatusCode.BadRequest, http.GetAsync("/v1/boards/map1-normal?offset=-1"));
    }
}
