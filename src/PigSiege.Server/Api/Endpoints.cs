/*
 * Serves the game's leaderboard over HTTP: players register, send in finished runs with their
 * replays, and read run states and ranked boards. Map binds each route to a handler, which checks
 * its input in steps, returns a problem response at the first failure and touches LeaderboardData
 * only once the cheaper checks have passed. A submitted run is stored with its claimed figures and
 * answered as queued; VerificationService is then woken, and the client polls the run's address
 * for the outcome. Body caps what is read from a request, Ids filters path identifiers, and
 * PlayerNames decides which names are accepted. The handlers share no mutable state of their own.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using PigSiege.Online;
using PigSiege.Server.Data;
using PigSiege.Server.Verification;

namespace PigSiege.Server.Api;

public sealed record CreatePlayer(string? Name);
/// <summary>
/// Token is the plain bearer token. Only its hash goes to the store, so this response is the one
/// place a client can learn it.
/// </summary>
public sealed record PlayerCreated(string Id, string Name, string Token);
/// <summary>
/// Score, Wave and Seconds are the client's claims. A number missing from the JSON arrives as 0
/// rather than as an error, while a missing Replay arrives as null and is refused.
/// </summary>
public sealed record SubmitRun(string? Board, int Score, int Wave, double Seconds, string? Replay);
public sealed record RunAccepted(string Id, string State);
public sealed record BoardPlace(string Board, long? Rank, long Total);
/// <summary>
/// Score is the verified score, not the claimed one, and Boards stays empty until the state is
/// "verified".
/// </summary>
public sealed record RunState(string Id, string State, int? Score, string? Reason, IReadOnlyList<BoardPlace> Boards);
public sealed record Entry(long Rank, string PlayerId, string Name, int Score, int Wave, double Seconds, DateTimeOffset VerifiedAt);
public sealed record BoardPage(string Board, long Total, long Offset, IReadOnlyList<Entry> Entries);
public sealed record AroundPage(string Board, long Total, long Rank, IReadOnlyList<Entry> Entries);

[JsonSerializable(typeof(CreatePlayer))]
[JsonSerializable(typeof(SubmitRun))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, NumberHandling = JsonNumberHandling.Strict)]
internal sealed partial class RequestJson : JsonSerializerContext;

public static class Endpoints
{
    public const int MaxPlayerBodyBytes = 1024;
    /// <summary>
    /// The refusal text in GetBoardAsync spells out 100, so a new limit has to be changed there
    /// too.
    /// </summary>
    public const int MaxPageLimit = 100;
    public const int AroundSpan = 5;

    public static void Map(WebApplication app)
    {
        app.MapGet("/healthz", async (LeaderboardData data, CancellationToken ct) =>
        {
            try
            {
                // The queue count doubles as the database probe: if the query fails with one of
                // the exceptions below, the answer is 503 instead of 200.
                long depth = await data.QueueDepthAsync(ct).ConfigureAwait(false);
                return Results.Ok(new { status = "ok", queued = depth });
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                return Problems.Of(503, "Database unreachable");
            }
        });

        var v1 = app.MapGroup("/v1");
        v1.MapPost("/players", CreatePlayerAsync);
        v1.MapPost("/runs", SubmitRunAsync);
        v1.MapGet("/runs/{id}", GetRunAsync);
        v1.MapGet("/boards/{board}", GetBoardAsync);
        v1.MapGet("/boards/{board}/around/{playerId}", GetAroundAsync);
    }

    private static async Task<IResult> CreatePlayerAsync(HttpRequest request, LeaderboardData data, CancellationToken ct)
    {
        var (body, problem) = await Body.ReadAsync(request, MaxPlayerBodyBytes, ct).ConfigureAwait(false);
        if (problem is not null) return problem;
        CreatePlayer? input;
        try { input = JsonSerializer.Deserialize(body, RequestJson.Default.CreatePlayer); }
        catch (JsonException) { return Problems.Of(400, "Malformed request", "The body is not a JSON object with a name."); }
        // Check hands back the trimmed name, and that form is stored and returned. A body of plain
        // JSON null gives a null input, which ends here as a name that is too short.
        if (PlayerNames.Check(input?.Name, out var name) is { } why) return Problems.Of(400, "Name not allowed", why);
        var token = Tokens.NewToken();
        var id = Tokens.NewId("p");
        await data.CreatePlayerAsync(id, name, Tokens.Hash(token), ct).ConfigureAwait(false);
        return Results.Created("/v1/players/" + id, new PlayerCreated(id, name, token));
    }

    private static async Task<IResult> SubmitRunAsync(HttpRequest request, LeaderboardData data, IReplayEngine engine, ServerSettings settings,
        VerificationService workers, TimeProvider time, CancellationToken ct)
    {
        // The token is resolved before the body is read, so a caller without a known player costs
        // no upload of up to MaxRunBodyBytes.
        var token = Tokens.FromHeader(request.Headers.Authorization.ToString());
        var player = token is null ? null : await data.PlayerByTokenHashAsync(Tokens.Hash(token), ct).ConfigureAwait(false);
        if (player is null) return Problems.Of(401, "Unknown player", "Send the player's token as \"Authorization: Bearer TOKEN\".");

        var (body, problem) = await Body.ReadAsync(request, settings.MaxRunBodyBytes, ct).ConfigureAwait(false);
        if (problem is not null) return problem;
        SubmitRun? run;
        try { run = JsonSerializer.Deserialize(body, RequestJson.Default.SubmitRun); }
        catch (JsonException) { return Problems.Of(400, "Malformed request", "The body is not a run: board, score, wave, seconds and replay."); }
        if (run is null || run.Replay is null) return Problems.Of(400, "Malformed request", "The run has no replay.");
        // IsFinite is needed beside the range tests because NaN compares false with everything and
        // would slip past both of them. The message states the upper limit as text, so it must
        // follow MaxGameSeconds.
        if (run.Score < 0 || run.Wave < 0 || !double.IsFinite(run.Seconds) || run.Seconds < 0 || run.Seconds > ServerSettings.MaxGameSeconds)
            return Problems.Of(400, "Malformed claim", "Score and wave are whole numbers from 0; seconds from 0 to 86400.");

        var now = time.GetUtcNow();
        string? daily = null;
        if (run.Board is not null)
        {
            if (!Boards.TryParseDaily(run.Board, out var day)) return Problems.Of(400, "Unknown board", "A run names only a daily board, daily-YYYY-MM-DD.");
            // A run that started before midnight may end after it: yesterday's board stays open for it.
            var today = DateOnly.FromDateTime(now.UtcDateTime);
            // Days are counted in UTC from the server's clock. A run arriving on Tuesday may name
            // Tuesday's or Monday's board; Wednesday's and Sunday's are refused.
            if (day != today && day != today.AddDays(-1)) return Problems.Of(400, "Board closed", "That day's board no longer takes runs.");
            daily = run.Board;
        }

        // Four base64 characters carry three bytes, and the extra 3 makes up for the rounding
        // down: 8 characters decode to 6 bytes and get a buffer of 9. A buffer that is too small
        // would make the decoder return false, and a good replay would be reported as not base64.
        var replay = new byte[run.Replay.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(run.Replay, replay, out int length)) return Problems.Of(400, "Malformed replay", "The replay is not base64.");
        if (length > settings.ReplayBytes)
            return Problems.Of(413, "Replay too large", "A replay may be at most " + settings.ReplayBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
        // Cuts off the unused tail of the buffer, which would otherwise be parsed, hashed and
        // stored as part of the replay.
        replay = replay[..length];
        if (!engine.TryRead(replay, out var facts, out var error) || facts is null) return Problems.Of(400, "Damaged replay", error);
        // Both the build and the content must match this server's engine; a readable replay from
        // any other build gets 422 rather than 400.
        if (facts.BuildVersion != engine.BuildVersion || facts.ContentHash != engine.ContentHash)
            return Problems.Of(422, "Build unknown", "This server verifies runs of build " + engine.BuildVersion + " only.");

        var id = Tokens.NewId("r");
        // Map, difficulty and seed come from the replay itself, while score, wave and seconds are
        // still the client's claim. The hash covers the decoded bytes, so the same replay sent
        // with different base64 whitespace hashes alike.
        var outcome = await data.InsertRunAsync(new NewRun(id, player.Id, Convert.ToHexStringLower(SHA256.HashData(replay)), replay, daily,
            facts.Map, Boards.NormalizeDifficulty(facts.Difficulty), facts.Seed, run.Score, run.Wave, run.Seconds,
            now.ToUnixTimeMilliseconds()), ct).ConfigureAwait(false);
        if (outcome == InsertOutcome.Duplicate) return Problems.Of(409, "Replay already submitted", "Each run is submitted once.");
        // Comes after the insert so that a woken worker can find the new run, and is skipped for a
        // duplicate, which adds no work.
        workers.Wake();
        return Results.Accepted("/v1/runs/" + id, new RunAccepted(id, "queued"));
    }

    private static async Task<IResult> GetRunAsync(string id, LeaderboardData data, TimeProvider time, CancellationToken ct)
    {
        // A malformed id gets the same answer as an unknown one, without a database query.
        if (!Ids.IsRunId(id)) return Problems.Of(404, "No such run");
        var run = await data.RunAsync(id, ct).ConfigureAwait(false);
        if (run is null) return Problems.Of(404, "No such run");
        var places = new List<BoardPlace>();
        if (run.State == "verified")
        {
            // The weekly board follows from the UTC day of submission, not of verification, so a
            // run that waits in the queue past the week's end still counts for the week it was
            // sent in.
            var day = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(run.SubmittedAt).UtcDateTime);
            var boards = new List<string>();
            if (run.DailyBoard is not null) boards.Add(run.DailyBoard);
            boards.Add(Boards.Weekly(day, run.Map, run.Difficulty));
            boards.Add(Boards.AllTime(run.Map, run.Difficulty));
            foreach (var b in boards)
            {
                // The rank looked up is the player's on that board, so it may stem from another of
                // the player's runs.
                var (rank, total) = await data.RankAsync(b, run.PlayerId, ct).ConfigureAwait(false);
                places.Add(new BoardPlace(b, rank, total));
            }
        }
        return Results.Ok(new RunState(run.Id, run.State, run.VerifiedScore, run.Reason, places));
    }

    private static async Task<IResult> GetBoardAsync(string board, string? offset, string? limit, LeaderboardData data, CancellationToken ct)
    {
        if (!Boards.IsValid(board)) return Problems.Of(404, "No such board");
        if (!TryBounded(offset, 0, 0, 100_000_000, out long from)) return Problems.Of(400, "Bad offset", "offset is a whole number from 0.");
        if (!TryBounded(limit, 20, 1, MaxPageLimit, out long count)) return Problems.Of(400, "Bad limit", "limit is a whole number from 1 to 100.");
        // The cast to int loses nothing, since count is at most MaxPageLimit here.
        var (total, rows) = await data.PageAsync(board, from, (int)count, ct).ConfigureAwait(false);
        return Results.Ok(new BoardPage(board, total, from, rows.Select(ToEntry).ToList()));
    }

    private static async Task<IResult> GetAroundAsync(string board, string playerId, LeaderboardData data, CancellationToken ct)
    {
        if (!Boards.IsValid(board)) return Problems.Of(404, "No such board");
        if (!Ids.IsPlayerId(playerId)) return Problems.Of(404, "No entry for this player");
        var (rank, total, rows) = await data.AroundAsync(board, playerId, AroundSpan, ct).ConfigureAwait(false);
        if (rank is null) return Problems.Of(404, "No entry for this player");
        return Results.Ok(new AroundPage(board, total, rank.Value, rows.Select(ToEntry).ToList()));
    }

    private static Entry ToEntry(EntryRow r) =>
        new(r.Rank, r.PlayerId, r.Name, r.Score, r.Wave, r.Seconds, DateTimeOffset.FromUnixTimeMilliseconds(r.VerifiedAt));

    /// <summary>
    /// Missing or empty text succeeds with the fallback, which is not itself checked against the
    /// range. NumberStyles.None admits digits only, so "+5", "-1" and " 5" fail; with a range of 1
    /// to 100, "100" passes and "101" fails. After a false result, value must not be used.
    /// </summary>
    private static bool TryBounded(string? text, long fallback, long min, long max, out long value)
    {
        value = fallback;
        if (string.IsNullOrEmpty(text)) return true;
        return text.Length <= 12 && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}

internal static class Ids
{
    // "p" or "r" and 24 lower-case hex digits, as Tokens.NewId makes them.
    public static bool IsPlayerId(string s) => Is(s, 'p');
    public static bool IsRunId(string s) => Is(s, 'r');
    private static readonly System.Buffers.SearchValues<char> Hex = System.Buffers.SearchValues.Create("0123456789abcdef");
    /// <summary>
    /// The length test comes first, so an empty string never reaches s[0]. Upper-case hex digits
    /// are refused.
    /// </summary>
    private static bool Is(string s, char prefix) =>
        s.Length == 25 && s[0] == prefix && !s.AsSpan(1).ContainsAnyExcept(Hex);
}

/// <summary>Request bodies read with a hard cap, whatever Content-Length says.</summary>
internal static class Body
{
    /// <summary>
    /// Callers must check Problem before using Bytes, which is empty whenever Problem is set.
    /// </summary>
    public static async Task<(byte[] Bytes, IResult? Problem)> ReadAsync(HttpRequest request, int cap, CancellationToken ct)
    {
        static IResult TooLarge(int cap) => Problems.Of(413, "Request too large", "The body may be at most " + cap.ToString(CultureInfo.InvariantCulture) + " bytes.");
        // A declared length over the cap is refused before anything is read. Chunked requests
        // declare none, so the loop below counts what really arrives.
        if (request.ContentLength is { } declared && declared > cap) return ([], TooLarge(cap));
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await request.Body.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) break;
            // Tested before the write, so the buffer never grows past the cap. With a cap of 1024
            // and 1000 bytes held, 24 more are accepted and 25 are refused.
            if (buffer.Length + n > cap) return ([], TooLarge(cap));
            buffer.Write(chunk, 0, n);
        }
        if (buffer.Length == 0) return ([], Problems.Of(400, "Malformed request", "The body is empty."));
        return (buffer.ToArray(), null);
    }
}

public static class PlayerNames
{
    public const int Min = 3, Max = 16;

    /// <summary>Null when the trimmed name is allowed: 3 to 16 ASCII letters, digits, spaces, '-', '_' and '.'.</summary>
    public static string? Check(string? raw, out string name)
    {
        // Null becomes an empty name and fails the length test. The out value is set even when the
        // name is refused, so callers go by the returned reason; spaces inside the name are kept.
        name = (raw ?? "").Trim();
        if (name.Length < Min || name.Length > Max) return "A name has 3 to 16 characters.";
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is ' ' or '-' or '_' or '.'))
                return "A name holds only letters, digits, spaces, '-', '_' and '.'.";
        return null;
    }
}
