/*
 * Starts the leaderboard server inside the test process and gives tests short calls for its HTTP
 * API. ServerHost joins a TestStore, a replay engine and settings; the host is built when a test
 * first asks for a client or its services. The Api methods then register a player, submit a run
 * and poll it until it settles, and the records hold the JSON that comes back.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using PigSiege.Server.Verification;

namespace PigSiege.Server.Tests;

/// <summary>One leaderboard server in the test process, on a <see cref="TestStore"/>, with a replay engine of the test's choice.</summary>
public sealed class ServerHost : WebApplicationFactory<Program>
{
    private readonly TestStore _store;
    private readonly IReplayEngine _engine;
    private readonly Dictionary<string, string?> _settings;

    /// <summary>
    /// The caller's settings are laid over the defaults key by key: passing Workers as "0" replaces
    /// "2" and leaves the other three alone. The limits are set high so that ordinary tests do not
    /// run into them.
    /// </summary>
    public ServerHost(TestStore store, IReplayEngine engine, Dictionary<string, string?>? settings = null)
    {
        _store = store;
        _engine = engine;
        _settings = new Dictionary<string, string?>
        {
            ["Verification:Workers"] = "2",
            ["Verification:PollMilliseconds"] = "50",
            ["RateLimit:PlayerPerMinute"] = "1000",
            ["RateLimit:AddressPerMinute"] = "10000",
        };
        foreach (var (k, v) in settings ?? []) _settings[k] = v;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseEnvironment("Production");
        builder.UseSetting("data", _store.DataFolder);
        // Left unset on SQLite, where the store has no connection string and the data folder is
        // what counts.
        if (_store.ConnectionString is not null) builder.UseSetting("ConnectionStrings:Postgres", _store.ConnectionString);
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        // Test services are registered after the application's own, and the last registration wins
        // when one engine is resolved. As a ready-made instance it is not disposed with the host,
        // so two hosts can share it.
        builder.ConfigureTestServices(s => s.AddSingleton(_engine));
    }
}

public sealed record Player(string Id, string Name, string Token);
public sealed record Place(string Board, long? Rank, long Total);
/// <summary>
/// Score and Reason can be null, since a run still in the queue has no result yet.
/// </summary>
public sealed record Run(string Id, string State, int? Score, string? Reason, Place[] Boards);
public sealed record BoardEntry(long Rank, string PlayerId, string Name, int Score, int Wave, double Seconds);
public sealed record Page(string Board, long Total, long Offset, BoardEntry[] Entries);
/// <summary>
/// Rank is the requested player's own place; the entries carry theirs.
/// </summary>
public sealed record Around(string Board, long Total, long Rank, BoardEntry[] Entries);

/// <summary>The API as a client sees it.</summary>
public static class Api
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task<Player> NewPlayer(this HttpClient http, string name)
    {
        var r = await http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Player>(Json))!;
    }

    /// <summary>
    /// Returns the response unchecked, so that tests can look at refusals as well. A null token
    /// sends no Authorization header at all.
    /// </summary>
    public static Task<HttpResponseMessage> Submit(this HttpClient http, string? token, byte[] replay, int score, int wave, double seconds, string? board = null)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
        {
            Content = JsonContent.Create(new { board, score, wave, seconds, replay = Convert.ToBase64String(replay) }),
        };
        if (token is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(req);
    }

    /// <summary>
    /// The claim follows the replay's own score unless one is given, so a test has to ask for a
    /// mismatch.
    /// </summary>
    public static async Task<string> SubmitOk(this HttpClient http, Player p, FakeReplays.Doc d, string? board = null, int? claim = null)
    {
        var r = await http.Submit(p.Token, FakeReplays.Bytes(d), claim ?? d.Score, d.Wave, d.Seconds, board);
        Assert.Equal(HttpStatusCode.Accepted, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<JsonElement>(Json)).GetProperty("id").GetString()!;
    }

    /// <summary>The run once it is verified or rejected (a bound, not a timing assertion: a stuck queue fails here).</summary>
    public static async Task<Run> Settled(this HttpClient http, string runId, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var run = (await http.GetFromJsonAsync<Run>("/v1/runs/" + runId, Json))!;
            if (run.State is "verified" or "rejected") return run;
            // Checked after the fetch, so a run is asked for at least once and a result that
            // arrives late still counts.
            if (DateTime.UtcNow > until) throw new TimeoutException($"run {runId} still {run.State} after {seconds} s");
            await Task.Delay(25);
        }
    }

    /// <summary>
    /// Throws on an error status, so tests that expect one call GetAsync themselves.
    /// </summary>
    public static async Task<Page> Board(this HttpClient http, string board, int offset = 0, int limit = 20) =>
        (await http.GetFromJsonAsync<Page>($"/v1/boards/{board}?offset={offset}&limit={limit}", Json))!;
}
