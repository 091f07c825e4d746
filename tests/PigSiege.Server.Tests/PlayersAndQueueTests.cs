/*
 * Checks player names, token storage, board ranking, and how the run queue survives a restart and
 * is shared, through the HTTP API and, where that cannot show enough, straight in the database.
 * Each test makes a TestStore, starts one or two ServerHost instances on it and submits replays
 * made by FakeReplays. A submission is merely accepted at first and verified later by workers in
 * the server, so a test awaits Settled before it relies on a result or a board. The store is
 * created before its servers because it holds their data and must outlive them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using PigSiege.Server.Data;

namespace PigSiege.Server.Tests;

public sealed class PlayersAndQueueTests
{
    /// <summary>
    /// Each row holds the store, the name as sent, the expected status and the name expected back.
    /// A null in the last place means a refusal, and the test branches on it, so a Created row must
    /// give the stored form.
    /// </summary>
    public static TheoryData<StoreKind, string, HttpStatusCode, string?> Names()
    {
        var rows = new TheoryData<StoreKind, string, HttpStatusCode, string?>();
        foreach (var kind in Kinds())
        {
            rows.Add(kind, "Robert'); DROP TABLE players;--", HttpStatusCode.BadRequest, null);
            // At 12 characters this is shorter than the 15 accepted in the next row, so its
            // characters get it refused, not its length.
            rows.Add(kind, "x' OR '1'='1", HttpStatusCode.BadRequest, null);
            // Only safe characters are allowed, and what is allowed is stored as text, never run.
            rows.Add(kind, "drop table runs", HttpStatusCode.Created, "drop table runs");
            // The control characters sit inside the name, where trimming cannot take them off.
            rows.Add(kind, "bad\u0000name", HttpStatusCode.BadRequest, null);
            rows.Add(kind, "tab\tname", HttpStatusCode.BadRequest, null);
            rows.Add(kind, "ne\u001b[31mwline", HttpStatusCode.BadRequest, null);
            // Size gives two different answers: 10,240 characters is too large a request, while 17
            // is just a bad name.
            rows.Add(kind, new string('a', 10 * 1024), HttpStatusCode.RequestEntityTooLarge, null);
            rows.Add(kind, new string('a', 17), HttpStatusCode.BadRequest, null);
            // Five characters as sent but two once trimmed, so padding does not help a name reach
            // the minimum length.
            rows.Add(kind, "  zq ", HttpStatusCode.BadRequest, null);
            rows.Add(kind, " Pig-1_x. ", HttpStatusCode.Created, "Pig-1_x.");
        }
        return rows;
    }

    /// <summary>
    /// Member data has no skip of its own as OnPostgres has, so without a connection string the
    /// PostgreSQL rows are left out rather than reported as skipped.
    /// </summary>
    private static IEnumerable<StoreKind> Kinds() =>
        OnPostgresAttribute.ConnectionString is null ? [StoreKind.Sqlite] : [StoreKind.Sqlite, StoreKind.Postgres];

    [Theory, MemberData(nameof(Names))]
    public async Task Names_are_bounded_and_never_interpreted(StoreKind kind, string name, HttpStatusCode status, string? stored)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new FakeReplays());
        var http = server.CreateClient();
        var r = await http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(status, r.StatusCode);
        if (stored is null)
        {
            Assert.Equal("application/problem+json", r.Content.Headers.ContentType?.MediaType);
            // The refusal never echoes what was sent.
            Assert.DoesNotContain(name.Trim(), await r.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            return;
        }
        var p = (await r.Content.ReadFromJsonAsync<Player>(Api.Json))!;
        Assert.Equal(stored, p.Name);
        Assert.Equal(43, p.Token.Length);
        // The tables are all still there, and the name shows on the board as it was given.
        var run = await http.Settled(await http.SubmitOk(p, FakeReplays.Honest(5, 1, 1)));
        Assert.Equal("verified", run.State);
        Assert.Equal(stored, Assert.Single((await http.Board("map1-normal")).Entries).Name);
    }

    /// <summary>
    /// Reads the column itself, since the API cannot show what is stored. One player is registered
    /// on a fresh store, so the scalar query can only return that player's hash.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task The_token_is_kept_only_as_a_hash(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new FakeReplays());
        var http = server.CreateClient();
        var p = await http.NewPlayer("Hasher");
        var data = (LeaderboardData)server.Services.GetService(typeof(LeaderboardData))!;
        await using var c = await data.Store.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM players";
        var hash = (byte[])(await cmd.ExecuteScalarAsync())!;
        Assert.Equal(PigSiege.Server.Api.Tokens.Hash(p.Token), hash);
        Assert.DoesNotContain(p.Token, System.Text.Encoding.ASCII.GetString(hash), StringComparison.Ordinal);
    }

    /// <summary>
    /// Fourteen players and a latecomer build a board of 15 with known scores, which is then read
    /// whole, as a page and around single players. Every submission takes a new seed, which keeps
    /// the replays distinct; a repeated one would be answered with Conflict.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task One_entry_per_player_their_best_ties_to_the_earlier_run_and_around_at_both_ends(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var server = new ServerHost(store, new FakeReplays());
        var http = server.CreateClient();
        var players = new List<Player>();
        for (int i = 0; i < 14; i++) players.Add(await http.NewPlayer($"pig{i:D2}"));
        // Player i scores (i + 1) * 10, so pig13 leads and pig00 is last.
        int seed = 100;
        for (int i = 0; i < players.Count; i++)
            Assert.Equal("verified", (await http.Settled(await http.SubmitOk(players[i], FakeReplays.Honest(seed++, (i + 1) * 10)))).State);
        // A worse run later changes nothing; a better one replaces the entry.
        await http.Settled(await http.SubmitOk(players[13], FakeReplays.Honest(seed++, 1)));
        // The totals 1 and 5 are below the 140 and 10 these players already hold, so both entries
        // stay as they were.
        await http.Settled(await http.SubmitOk(players[0], FakeReplays.Honest(seed++, 5, 0)));
        // pig12 ties pig11's 120 later: pig11 keeps the higher place.
        await http.Settled(await http.SubmitOk(players[12], FakeReplays.Honest(seed++, 0)));
        // This makes the tie: pig11 holds (11 + 1) * 10 = 120 and the latecomer reaches 120
        // afterwards, so it must come directly below pig11.
        var late = await http.NewPlayer("latecomer");
        await http.Settled(await http.SubmitOk(late, FakeReplays.Honest(seed++, 120)));

        var page = await http.Board("map1-normal", 0, 100);
        Assert.Equal(15, page.Total);
        Assert.Equal(15, page.Entries.Length);
        Assert.Equal(page.Entries.Select(e => e.Score).OrderDescending(), page.Entries.Select(e => e.Score));
        Assert.Single(page.Entries, e => e.PlayerId == players[13].Id);
        Assert.Equal(140, page.Entries[0].Score);
        int pig11 = Array.FindIndex(page.Entries, e => e.PlayerId == players[11].Id);
        Assert.Equal(late.Id, page.Entries[pig11 + 1].PlayerId);
        Assert.Equal(10, page.Entries.Single(e => e.PlayerId == players[0].Id).Score);

        // Offset 2 skips ranks 1 and 2, and three entries follow. Ranks 3 and 4 are the tied pig11
        // and latecomer, so a tie still gets two separate ranks.
        var second = await http.Board("map1-normal", 2, 3);
        Assert.Equal([3L, 4L, 5L], second.Entries.Select(e => e.Rank));
        Assert.Equal(page.Entries[2..5].Select(e => e.PlayerId), second.Entries.Select(e => e.PlayerId));

        // The window is the player with up to five neighbours on each side. At rank 1 nobody is
        // above, so it is cut to ranks 1 to 6 and not filled up from below.
        var top = (await http.GetFromJsonAsync<Around>($"/v1/boards/map1-normal/around/{players[13].Id}", Api.Json))!;
        Assert.Equal(1, top.Rank);
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L], top.Entries.Select(e => e.Rank));
        Assert.Equal(players[13].Id, top.Entries[0].PlayerId);

        var last = (await http.GetFromJsonAsync<Around>($"/v1/boards/map1-normal/around/{players[0].Id}", Api.Json))!;
        Assert.Equal(15, last.Rank);
        Assert.Equal([10L, 11L, 12L, 13L, 14L, 15L], last.Entries.Select(e => e.Rank));
        Assert.Equal(players[0].Id, last.Entries[^1].PlayerId);

        // With the latecomer among the 15, pig06 and its 70 points are at rank 9. Ranks 4 to 14
        // make 11 entries, with the player at index 5.
        var middle = (await http.GetFromJsonAsync<Around>($"/v1/boards/map1-normal/around/{players[6].Id}", Api.Json))!;
        Assert.Equal(11, middle.Entries.Length);
        Assert.Equal(players[6].Id, middle.Entries[5].PlayerId);
    }

    /// <summary>
    /// The first server accepts six runs without verifying them, and a second one on the same store
    /// has to finish them. Both get the same engine object, so its counts cover both lifetimes.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Queued_runs_outlive_the_server(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        var engine = new FakeReplays();
        var ids = new List<string>();
        // With no workers the runs stay queued. This host is disposed by hand midway, not at the
        // end of the test, because the restart is what is tested.
        var first = new ServerHost(store, engine, new() { ["Verification:Workers"] = "0" });
        var http = first.CreateClient();
        var pig = await http.NewPlayer("Patient");
        for (int i = 0; i < 6; i++) ids.Add(await http.SubmitOk(pig, FakeReplays.Honest(i, i + 1)));
        // One run was in a worker's hands when the process died: that leaves it "verifying" under a lease
        // (one second long here) with nobody to finish it.
        var data = (LeaderboardData)first.Services.GetService(typeof(LeaderboardData))!;
        await using (var c = await data.Store.OpenAsync())
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "UPDATE runs SET state = 'verifying', worker = 'killed/0', lease_until = @until, attempts = 1 WHERE id = @id";
            var until = cmd.CreateParameter(); until.ParameterName = "@until"; until.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000; cmd.Parameters.Add(until);
            var id = cmd.CreateParameter(); id.ParameterName = "@id"; id.Value = ids[2]; cmd.Parameters.Add(id);
            // One changed row proves that the id matched; otherwise the abandoned run would never
            // have been set up.
            Assert.Equal(1, await cmd.ExecuteNonQueryAsync());
        }
        await first.DisposeAsync();

        await using var second = new ServerHost(store, engine, new() { ["Verification:Workers"] = "2" });
        var again = second.CreateClient();
        // The abandoned run can be taken again once its one-second lease has run out, well within
        // the 30 seconds Settled waits.
        foreach (var id in ids) Assert.Equal("verified", (await again.Settled(id)).State);
        Assert.Equal(6, engine.Played.Count);
        // The faked claim never reached the engine, so that run too is played exactly once.
        Assert.All(engine.Played.Values, n => Assert.Equal(1, n));
        var board = await again.Board("map1-normal");
        Assert.Equal(1, board.Total);
        Assert.Equal(6, board.Entries[0].Score);
    }

    /// <summary>
    /// Runs on PostgreSQL alone; the query below also uses its split_part function.
    /// </summary>
    [Theory, OnPostgres]
    public async Task Two_servers_share_one_queue_and_verify_each_run_once(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        // The delay keeps workers busy for a while, so that both servers get a share of the queue,
        // as the check on worker names needs.
        var engine = new FakeReplays { Delay = TimeSpan.FromMilliseconds(15) };
        await using var a = new ServerHost(store, engine, new() { ["Verification:Workers"] = "3", ["ServerId"] = "server-a" });
        await using var b = new ServerHost(store, engine, new() { ["Verification:Workers"] = "3", ["ServerId"] = "server-b" });
        var ha = a.CreateClient();
        var hb = b.CreateClient();
        var ids = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var http = i % 2 == 0 ? ha : hb;
            var pig = await http.NewPlayer($"sharer{i:D2}");
            ids.Add(await http.SubmitOk(pig, FakeReplays.Honest(1000 + i, i)));
        }
        // Half of these runs were submitted to the other server, so this also shows that either
        // one can report on a run.
        foreach (var id in ids) Assert.Equal("verified", (await ha.Settled(id)).State);
        Assert.Equal(40, engine.Played.Count);
        Assert.All(engine.Played.Values, n => Assert.Equal(1, n));

        var data = (LeaderboardData)a.Services.GetService(typeof(LeaderboardData))!;
        await using var c = await data.Store.OpenAsync();
        await using var cmd = c.CreateCommand();
        // A worker is stored as server id, slash, number, so the part before the slash of
        // "server-a/0" is "server-a".
        cmd.CommandText = "SELECT DISTINCT split_part(worker, '/', 1) FROM runs";
        var workers = new List<string>();
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) workers.Add(r.GetString(0));
        // DISTINCT promises no order, hence the sort before comparing.
        Assert.Equal(["server-a", "server-b"], workers.Order());
        Assert.Equal(40, (await hb.Board("map1-normal", 0, 100)).Total);
    }
}
