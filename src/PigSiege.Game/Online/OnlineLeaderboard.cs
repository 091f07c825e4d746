using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using PigSiege.Engine;

namespace PigSiege.Online;

/// <summary>One finished run, as it goes to the server: its replay (packed when the queue's worker writes it) and what it claims.</summary>
public sealed record OnlineRun(Func<byte[]> Replay, int Score, int Wave, double Seconds, string? Board);

public enum OnlineState { None, Queued, Offline, Sending, Verified, Rejected }

/// <summary>What became of the latest run sent, in words the end panel shows as they are.</summary>
public sealed record OnlineResult(OnlineState State, string Text);

/// <summary>
/// The leaderboard the players share, behind the game's board interface: the local top ten goes on as
/// it is, and each finished run is queued in the data folder and sent to the server in the background,
/// with retries that back off while the server cannot be reached. Nothing here runs on the frame: a
/// run handed over is written and sent by a worker task, and the end panel reads the latest result.
/// The player's token is made on the first submission, kept beside the saves (owner-only) and never
/// written to the log.
/// </summary>
public sealed class OnlineLeaderboard : ILeaderboard, IDisposable
{
    public const string QueueFolderName = "online-queue";
    public const string PlayerFileName = "online-player.json";
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2), LastRetry = TimeSpan.FromMinutes(5);
    private const long MaxQueuedFileBytes = 2 << 20;
    private const int MaxQueued = 50;

    private readonly Game _game;
    private readonly ILeaderboard _local;
    private readonly string _queueFolder;
    private readonly string _playerFile;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<OnlineRun> _handedOver = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private OnlineResult _result = new(OnlineState.None, "");
    private long _sequence;

    private static readonly OnlineJson Json = OnlineJson.Default;

    /// <param name="delay">How the worker waits between tries; a test can make it instant.</param>
    public OnlineLeaderboard(Game game, ILeaderboard local, string dataFolder, Uri server,
        HttpMessageHandler? handler = null, Func<TimeSpan, CancellationToken, Task>? delay = null)
    {
        _game = game;
        _local = local;
        Server = server;
        _queueFolder = Path.Combine(dataFolder, QueueFolderName);
        _playerFile = Path.Combine(dataFolder, PlayerFileName);
        _delay = delay ?? ((t, ct) => Task.Delay(t, ct));
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(30),
        };
        // The player's id (never the token) is known from the start, so the menu's panel can mark their entry.
        if (QueueFiles.Read(_playerFile, 4096, out var saved, out _))
        {
            try { PlayerId = JsonSerializer.Deserialize(saved, Json.PlayerFile)?.Id; }
            catch (JsonException) { }
        }
        game.FrameEnded += DrainMessages;
        _worker = Task.Run(() => Work(_stop.Token));
    }

    public Uri Server { get; }
    /// <summary>The current UTC day, for the daily and weekly boards' names.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
    /// <summary>The difficulty the boards of the menu's panel follow: the player's setting, normal without one.</summary>
    public string Difficulty => Boards.NormalizeDifficulty(
        _game.Prefs.HasKey(PigSiege.Replays.ReplayedPreferences.DifficultyKey) ? _game.Prefs.GetString(PigSiege.Replays.ReplayedPreferences.DifficultyKey) : null);
    /// <summary>The daily board this launch plays for, or null (the end panel and the menu name it).</summary>
    public string? DailyBoard { get; init; }

    /// <summary>The latest run's fate; read on the main thread at any time.</summary>
    public OnlineResult Result => Volatile.Read(ref _result);
    /// <summary>Runs waiting in the data folder, as of the worker's last look.</summary>
    public int Waiting => Volatile.Read(ref _waiting);
    private int _waiting;
    /// <summary>Finished tries to reach the server that failed (for tests and the log).</summary>
    public int FailedTries => Volatile.Read(ref _failedTries);
    private int _failedTries;
    /// <summary>The player's id once the server has given one.</summary>
    public string? PlayerId { get; private set; }

    // ---- the game's board interface: the local board answers ----
    public event Action? InitializeComplete
    {
        add => _local.InitializeComplete += value;
        remove => _local.InitializeComplete -= value;
    }
    public bool IsInitialized => _local.IsInitialized;
    public void Initialize(bool cloudSave, bool autoSignIn, bool autoLoadCloudData) => _local.Initialize(cloudSave, autoSignIn, autoLoadCloudData);
    public void Submit(int score) => _local.Submit(score);
    public IReadOnlyList<int> Top => _local.Top;

    /// <summary>Queues a finished run for the server; returns at once (the worker writes and sends it).</summary>
    public void Enqueue(OnlineRun run)
    {
        _handedOver.Enqueue(run);
        Volatile.Write(ref _result, new OnlineResult(OnlineState.Queued, "online: sending..."));
        _wake.Release();
    }

    /// <summary>
    /// Waits, without blocking, until every run handed over has been sent and answered, the server has
    /// turned out unreachable, or <paramref name="timeout"/> has passed. A command-line run ends with it;
    /// the window never waits.
    /// </summary>
    /// <returns>True when nothing is left to send.</returns>
    public async Task<bool> DrainAsync(TimeSpan timeout)
    {
        var deadline = TimeProvider.System.GetUtcNow() + timeout;
        _wake.Release();
        while (!_handedOver.IsEmpty || Waiting > 0 || Result.State is OnlineState.Queued or OnlineState.Sending)
        {
            if (TimeProvider.System.GetUtcNow() >= deadline || _worker.IsCompleted) return false;
            // Unreachable: the runs are on disk and wait for a later start, no use waiting here.
            if (_handedOver.IsEmpty && Result.State == OnlineState.Offline) return false;
            await Task.Delay(20).ConfigureAwait(false);
        }
        return true;
    }

    /// <summary>Wakes the worker now instead of at the end of its back-off (the menu's panel asks, a test does).</summary>
    public void RetryNow() => _wake.Release();

    // ---- the worker ----

    internal sealed record QueuedRun(string? Board, int Score, int Wave, double Seconds, string Replay, string? RunId);
    internal sealed record PlayerFile(string Id, string Name, string Token);
    internal sealed record Created(string Id, string Name, string Token);
    internal sealed record Accepted(string Id, string State);
    internal sealed record Place(string Board, long? Rank, long Total);
    internal sealed record RunState(string Id, string State, int? Score, string? Reason, Place[]? Boards);
    /// <summary>What a run's submission sends.</summary>
    internal sealed record Submission(string? Board, int Score, int Wave, double Seconds, string Replay);
    /// <summary>What joining as a new player sends.</summary>
    internal sealed record Joining(string Name);

    private async Task Work(CancellationToken ct)
    {
        TimeSpan backoff = FirstRetry;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                WriteHandedOver();
                var files = QueuedFiles();
                Volatile.Write(ref _waiting, files.Length);
                if (files.Length == 0)
                {
                    await _wake.WaitAsync(ct).ConfigureAwait(false);
                    continue;
                }
                bool reached = await Send(files[0], ct).ConfigureAwait(false);
                if (reached)
                {
                    backoff = FirstRetry;
                    continue;
                }
                Interlocked.Increment(ref _failedTries);
                if (Result.State is OnlineState.Queued or OnlineState.Sending or OnlineState.None)
                    Volatile.Write(ref _result, new OnlineResult(OnlineState.Offline, "offline: will send later"));
                // Waits the back-off out, or less when a new run arrives or a retry is asked for.
                using var either = CancellationTokenSource.CreateLinkedTokenSource(ct);
                var woken = _wake.WaitAsync(either.Token);
                var slept = _delay(backoff, either.Token);
                await Task.WhenAny(woken, slept).ConfigureAwait(false);
                await either.CancelAsync().ConfigureAwait(false);
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, LastRetry.Ticks));
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (ObjectDisposedException) { return; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                _messages.Enqueue((LogLevel.Warning, "online leaderboard: " + ex.Message));
                try { await _delay(backoff, ct).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
            }
        }
    }

    private void WriteHandedOver()
    {
        while (_handedOver.TryDequeue(out var run))
        {
            Directory.CreateDirectory(_queueFolder);
            if (QueuedFiles().Length >= MaxQueued)
            {
                _messages.Enqueue((LogLevel.Warning, $"online leaderboard: {MaxQueued} runs wait to be sent already; this one is not kept"));
                continue;
            }
            var doc = new QueuedRun(run.Board, run.Score, run.Wave, run.Seconds, Convert.ToBase64String(run.Replay()), null);
            var name = string.Create(CultureInfo.InvariantCulture, $"run-{TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds():D15}-{Interlocked.Increment(ref _sequence):D4}.json");
            QueueFiles.Create(Path.Combine(_queueFolder, name), JsonSerializer.SerializeToUtf8Bytes(doc, Json.QueuedRun), ownerOnly: true);
        }
    }

    private string[] QueuedFiles()
    {
        if (!Directory.Exists(_queueFolder)) return [];
        var files = Directory.GetFiles(_queueFolder, "run-*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>One step for the oldest queued run. False when the server could not be reached (try again later).</summary>
    private async Task<bool> Send(string file, CancellationToken ct)
    {
        if (!QueueFiles.Read(file, MaxQueuedFileBytes, out var bytes, out var problem)
            || JsonSerializer.Deserialize(bytes, Json.QueuedRun) is not { } run)
        {
            _messages.Enqueue((LogLevel.Warning, $"online leaderboard: a queued run could not be read ({problem}); set aside"));
            QueueFiles.SetAside(file);
            return true;
        }
        try
        {
            // While the server stays out of reach the line keeps saying so, rather than flickering at each retry.
            if (Result.State != OnlineState.Offline)
                Volatile.Write(ref _result, new OnlineResult(OnlineState.Sending, "online: sending..."));
            if (run.RunId is null)
            {
                var player = await EnsurePlayer(ct).ConfigureAwait(false);
                if (player is null) return false;
                using var req = new HttpRequestMessage(HttpMethod.Post, "v1/runs")
                {
                    Content = JsonContent.Create(new Submission(run.Board, run.Score, run.Wave, run.Seconds, run.Replay), Json.Submission),
                };
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
                using var answer = await _http.SendAsync(req, ct).ConfigureAwait(false);
                if (answer.StatusCode == HttpStatusCode.Accepted)
                {
                    var accepted = await answer.Content.ReadFromJsonAsync(Json.Accepted, ct).ConfigureAwait(false);
                    run = run with { RunId = accepted!.Id };
                    QueueFiles.Replace(file, JsonSerializer.SerializeToUtf8Bytes(run, Json.QueuedRun));
                }
                else if (answer.StatusCode == HttpStatusCode.Unauthorized)
                {
                    // The server no longer knows this player (a new database): a new one is made next try.
                    QueueFiles.Delete(_playerFile);
                    return false;
                }
                else if (IsRetryable(answer.StatusCode)) return false;
                else
                {
                    Finish(file, new OnlineResult(OnlineState.Rejected, "rejected: " + await ProblemTitle(answer, ct).ConfigureAwait(false)));
                    return true;
                }
            }
            return await Poll(file, run.RunId!, run.Board, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException) { return false; }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested) { return false; }
        catch (JsonException) { return false; }
    }

    private async Task<bool> Poll(string file, string runId, string? board, CancellationToken ct)
    {
        // The server re-plays the run; a few seconds for a few minutes of play.
        for (int i = 0; i < 120; i++)
        {
            using var answer = await _http.GetAsync("v1/runs/" + Uri.EscapeDataString(runId), ct).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                Finish(file, new OnlineResult(OnlineState.Rejected, "rejected: the server lost this run"));
                return true;
            }
            if (!answer.IsSuccessStatusCode) return false;
            var state = await answer.Content.ReadFromJsonAsync(Json.RunState, ct).ConfigureAwait(false);
            if (state?.State == "verified")
            {
                Finish(file, new OnlineResult(OnlineState.Verified, VerifiedLine(state, board)));
                return true;
            }
            if (state?.State == "rejected")
            {
                Finish(file, new OnlineResult(OnlineState.Rejected, "rejected: " + (state.Reason ?? "no reason given")));
                return true;
            }
            await _delay(TimeSpan.FromMilliseconds(Math.Min(250 * (i + 1), 5000)), ct).ConfigureAwait(false);
        }
        return false;
    }

    private static string VerifiedLine(RunState state, string? daily)
    {
        var places = state.Boards ?? [];
        var place = daily is not null ? places.FirstOrDefault(p => p.Board == daily) : places.FirstOrDefault(p => !p.Board.StartsWith("weekly-", StringComparison.Ordinal) && !p.Board.StartsWith("daily-", StringComparison.Ordinal));
        if (place?.Rank is not { } rank) return "verified";
        return string.Create(CultureInfo.InvariantCulture, $"verified: #{rank} of {place.Total} {(daily is not null ? "today" : "all time")}");
    }

    private void Finish(string file, OnlineResult result)
    {
        QueueFiles.Delete(file);
        Volatile.Write(ref _result, result);
        _messages.Enqueue((LogLevel.Info, "online leaderboard: " + result.Text));
    }

    private static bool IsRetryable(HttpStatusCode status) =>
        status is HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout || (int)status >= 500;

    private static async Task<string> ProblemTitle(HttpResponseMessage answer, CancellationToken ct)
    {
        try
        {
            var doc = await answer.Content.ReadFromJsonAsync(Json.JsonElement, ct).ConfigureAwait(false);
            if (doc.TryGetProperty("title", out var title) && title.GetString() is { Length: > 0 and < 120 } t) return t.ToLowerInvariant();
        }
        catch (JsonException) { }
        return "refused by the server (" + ((int)answer.StatusCode).ToString(CultureInfo.InvariantCulture) + ")";
    }

    private async Task<PlayerFile?> EnsurePlayer(CancellationToken ct)
    {
        if (QueueFiles.Read(_playerFile, 4096, out var bytes, out _))
        {
            try
            {
                if (JsonSerializer.Deserialize(bytes, Json.PlayerFile) is { Token.Length: > 0 } saved)
                {
                    PlayerId = saved.Id;
                    return saved;
                }
            }
            catch (JsonException) { }
            QueueFiles.SetAside(_playerFile);
        }
        var name = "Pig " + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
        using var answer = await _http.PostAsJsonAsync("v1/players", new Joining(name), Json.Joining, ct).ConfigureAwait(false);
        if (answer.StatusCode != HttpStatusCode.Created) return null;
        var created = await answer.Content.ReadFromJsonAsync(Json.Created, ct).ConfigureAwait(false);
        if (created is null) return null;
        var player = new PlayerFile(created.Id, created.Name, created.Token);
        QueueFiles.Create(_playerFile, JsonSerializer.SerializeToUtf8Bytes(player, Json.PlayerFile), ownerOnly: true);
        PlayerId = player.Id;
        _messages.Enqueue((LogLevel.Info, "online leaderboard: joined as " + created.Name));
        return player;
    }

    private void DrainMessages()
    {
        while (_messages.TryDequeue(out var m)) _game.Log.Write(m.Level, m.Message);
    }

    /// <summary>Reads one board page for the menu's panel, off the main thread.</summary>
    public Task<JsonElement?> ReadBoard(string board, int offset, int limit) => ReadJson(
        string.Create(CultureInfo.InvariantCulture, $"v1/boards/{Uri.EscapeDataString(board)}?offset={offset}&limit={limit}"));

    /// <summary>The player's place on a board and the entries around it; null without an entry.</summary>
    public Task<JsonElement?> ReadAround(string board) => PlayerId is { } id
        ? ReadJson($"v1/boards/{Uri.EscapeDataString(board)}/around/{Uri.EscapeDataString(id)}")
        : Task.FromResult<JsonElement?>(null);

    private async Task<JsonElement?> ReadJson(string path)
    {
        try
        {
            using var answer = await _http.GetAsync(path, _stop.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return null;
            return await answer.Content.ReadFromJsonAsync(Json.JsonElement, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException) { return null; }
    }

    /// <summary>Stops the worker: a run handed over is on disk before this returns (it is sent at the next start).</summary>
    public void Dispose()
    {
        _stop.Cancel();
        // The worker ends on its own once its request is cancelled; what it had not written yet is written here.
        try { WriteHandedOver(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _game.Log.Warn("online leaderboard: a finished run could not be queued: " + ex.Message);
        }
        _game.FrameEnded -= DrainMessages;
        DrainMessages();
        _http.Dispose();
    }
}

/// <summary>The queue's small files: written whole (temporary file, then rename) and owner-only, read with a size cap.</summary>
internal static class QueueFiles
{
    public static void Create(string path, byte[] content, bool ownerOnly)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: false);
    }

    public static void Replace(string path, byte[] content)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static bool Read(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "missing"; return false; }
            if (info.Attributes.HasFlag(FileAttributes.ReparsePoint) || info.Length > maxBytes) { problem = "not a queue file"; return false; }
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    public static void SetAside(string path)
    {
        try { File.Move(path, path + ".unreadable-" + Path.GetRandomFileName(), overwrite: false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Delete(path); }
    }

    public static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The online board's messages and queue files, in the web's member names (camel case), with type
/// information made at build time: a natively compiled game has no reflection to serialize with.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(OnlineLeaderboard.QueuedRun))]
[JsonSerializable(typeof(OnlineLeaderboard.PlayerFile))]
[JsonSerializable(typeof(OnlineLeaderboard.Created))]
[JsonSerializable(typeof(OnlineLeaderboard.Accepted))]
[JsonSerializable(typeof(OnlineLeaderboard.RunState))]
[JsonSerializable(typeof(OnlineLeaderboard.Submission))]
[JsonSerializable(typeof(OnlineLeaderboard.Joining))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class OnlineJson : JsonSerializerContext;
