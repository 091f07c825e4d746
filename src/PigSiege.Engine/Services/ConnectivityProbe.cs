namespace PigSiege.Engine.Services;

/// <summary>One probe in flight: poll <see cref="IsDone"/> from a routine, then read the outcome on the main thread.</summary>
public sealed class ProbeRequest
{
    private readonly Task<(bool Ok, string? Error, TimeSpan Elapsed)> _task;

    internal ProbeRequest(Task<(bool, string?, TimeSpan)> task) => _task = task;

    /// <summary>True once the request has finished, well or badly; safe to read from any thread.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>The request completed without an error (a success status, the whole answer read).</summary>
    public bool Connected => IsDone && _task.IsCompletedSuccessfully && _task.GetAwaiter().GetResult().Ok;

    /// <summary>Why it failed, in a few words; null while running or after a success.</summary>
    public string? Error => IsDone && _task.IsCompletedSuccessfully ? _task.GetAwaiter().GetResult().Error : IsDone ? "probe failed" : null;

    /// <summary>Time from the start of the request to its end on the probe's clock, as measured off the main thread.</summary>
    public TimeSpan Elapsed => IsDone && _task.IsCompletedSuccessfully ? _task.GetAwaiter().GetResult().Elapsed : TimeSpan.Zero;
}

/// <summary>Checks that the network answers: one plain GET of a configured address.</summary>
public interface IConnectivityProbe
{
    /// <summary>Starts one attempt; it runs off the main thread and never waits past its time-out.</summary>
    ProbeRequest Start();
}

/// <summary>
/// The probe over <see cref="HttpClient"/>: one GET of <see cref="BuildSettings.ProbeAddress"/>, the
/// whole answer read, within <see cref="BuildSettings.ProbeTimeout"/> counted from the start (a server
/// that trickles its answer is cut off like one that never answers). One attempt, no retries.
/// </summary>
public sealed class HttpConnectivityProbe : IConnectivityProbe, IDisposable
{
    private readonly HttpClient _client;
    private readonly Uri? _address;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _time;

    /// <param name="time">Keeps the deadline and measures the request; the system clock unless a test stands it still.</param>
    public HttpConnectivityProbe(BuildSettings settings, TimeProvider? time = null)
    {
        _address = settings.ProbeUri;
        _timeout = settings.ProbeTimeout;
        _time = time ?? TimeProvider.System;
        // Each request's token is its one deadline: a second clock in the client would cut a request on
        // another time than the one it reports.
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = _timeout, AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public TimeSpan Timeout => _timeout;

    public ProbeRequest Start() => new(Task.Run(Run));

    private async Task<(bool, string?, TimeSpan)> Run()
    {
        long start = _time.GetTimestamp();
        TimeSpan Elapsed() => _time.GetElapsedTime(start);
        if (_address is null) return (false, "no probe address", Elapsed());
        using var cts = new CancellationTokenSource(_timeout, _time);
        try
        {
            using var response = await _client.GetAsync(_address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            // The body is read to its end under the same deadline.
            await using (var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false))
            {
                var buffer = new byte[4096];
                while (await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false) > 0) { }
            }
            return response.IsSuccessStatusCode
                ? (true, null, Elapsed())
                : (false, "status " + (int)response.StatusCode, Elapsed());
        }
        catch (OperationCanceledException)
        {
            return (false, "timed out", Elapsed());
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or System.Net.Sockets.SocketException)
        {
            return (false, ex.GetType().Name, Elapsed());
        }
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>A probe that touches no network: every attempt ends at once, not connected.</summary>
public sealed class OfflineConnectivityProbe : IConnectivityProbe
{
    public const string Reason = "offline: this host has no network";

    public ProbeRequest Start() => new(Task.FromResult((false, (string?)Reason, TimeSpan.Zero)));
}
