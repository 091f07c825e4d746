using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace PigSiege.Engine.Tests.Services;

/// <summary>
/// The probe against a loopback server that misbehaves in each of the ways a network does. The probe's
/// clock stands still until a test moves it, so each case is judged on that clock however slowly the
/// machine runs: a server that answers is done with the clock unmoved, one that does not is still waited on
/// a moment before the time-out and given up on the moment it passes, while the game's frames go on.
/// </summary>
public class ConnectivityProbeTests
{
    private const double TimeoutSeconds = 1.5;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(TimeoutSeconds);
    // Only a hung probe comes near this; it bounds the test, not the probe.
    private static readonly TimeSpan Hung = TimeSpan.FromSeconds(30);

    public enum Server { Ok, ServerError, Refused, Unresolvable, NeverAnswers, OneByteASecond }

    [Theory]
    [InlineData(Server.Ok, true)]
    [InlineData(Server.ServerError, false)]
    [InlineData(Server.Refused, false)]
    [InlineData(Server.Unresolvable, false)]
    [InlineData(Server.NeverAnswers, false)]
    [InlineData(Server.OneByteASecond, false)]
    public async Task Each_server_gives_its_answer_within_the_time_out(Server kind, bool connected)
    {
        using var server = new LoopbackServer(kind);
        // Stands still until told to move; a deadline that falls due fires inside Advance.
        var clock = new FakeTimeProvider();
        using var probe = new HttpConnectivityProbe(new BuildSettings { ProbeAddress = server.Address, ProbeTimeoutSeconds = TimeoutSeconds }, clock);
        using var host = new HeadlessHost();

        var request = probe.Start();
        bool answers = kind is not (Server.NeverAnswers or Server.OneByteASecond);
        if (!answers)
        {
            // The server holds the request: frames go on, and just short of the time-out it is still waited on.
            await RunFrames(host, 20);
            clock.Advance(Timeout - TimeSpan.FromMilliseconds(1));
            await RunFrames(host, 20);
            Assert.False(request.IsDone, $"{kind}: ended before its time-out");
            clock.Advance(TimeSpan.FromMilliseconds(1));
        }
        await RunUntilDone(host, request);

        Assert.True(request.IsDone, $"{kind}: still running after {Hung.TotalSeconds:0} s");
        Assert.Equal(connected, request.Connected);
        // An answer comes with the clock unmoved; a silent server is cut off exactly at the time-out.
        Assert.Equal(answers ? TimeSpan.Zero : Timeout, request.Elapsed);
        if (!connected) Assert.False(string.IsNullOrEmpty(request.Error));
        if (!answers) Assert.Equal("timed out", request.Error);
    }

    [Fact]
    public async Task On_the_system_clock_a_server_that_never_answers_is_given_up_on()
    {
        using var server = new LoopbackServer(Server.NeverAnswers);
        // No clock is passed here, so the short 0.2 s limit runs in real time and the exact
        // elapsed time is not asserted.
        using var probe = new HttpConnectivityProbe(new BuildSettings { ProbeAddress = server.Address, ProbeTimeoutSeconds = 0.2 });
        using var host = new HeadlessHost();

        var request = probe.Start();
        await RunUntilDone(host, request);

        Assert.True(request.IsDone, $"still running after {Hung.TotalSeconds:0} s");
        Assert.False(request.Connected);
        Assert.Equal("timed out", request.Error);
    }

    /// <summary>
    /// Steps frames with a real 5 ms pause after each, so 20 frames give the network at least about
    /// 100 ms to deliver an answer that should not come.
    /// </summary>
    private static async Task RunFrames(HeadlessHost host, int count)
    {
        for (int frame = 0; frame < count; frame++)
        {
            host.Frame();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Steps frames until the request is done or the Hung limit passes. It returns quietly in both
    /// cases, so callers must assert IsDone themselves. The limit uses a Stopwatch because the
    /// manual clock would never reach it.
    /// </summary>
    private static async Task RunUntilDone(HeadlessHost host, ProbeRequest request)
    {
        var wait = Stopwatch.StartNew();
        while (!request.IsDone && wait.Elapsed < Hung)
        {
            host.Frame();
            await Task.Delay(5);
        }
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("")]
    public void An_unusable_address_is_replaced_by_the_default(string address)
    {
        var log = new DebugLog();
        var s = new BuildSettings { ProbeAddress = address }.Checked(log);
        Assert.Equal(BuildSettings.DefaultProbeAddress, s.ProbeAddress);
        // The rejected address must not be repeated in the log. The length check is needed because
        // every string contains the empty string, so the empty case would match any entry.
        Assert.DoesNotContain(log.Entries, e => address.Length > 0 && e.Message.Contains(address, StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_file_is_written_with_defaults_and_read_back()
    {
        // The random name keeps runs apart and gives LoadOrCreate a folder that does not exist
        // yet.
        var folder = Path.Combine(Path.GetTempPath(), "pigsiege-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new DebugLog();
            var first = BuildSettings.LoadOrCreate(folder, log);
            Assert.Equal(5, first.ProbeTimeoutSeconds);
            var path = Path.Combine(folder, BuildSettings.FileName);
            Assert.True(File.Exists(path));
            // Only the settings themselves are written, not what is worked out from them.
            Assert.DoesNotContain("ProbeUri", File.ReadAllText(path), StringComparison.Ordinal);
            // The replacement depends on the exact spacing the file is written with. If that
            // changed, nothing would be replaced and the next check would read 5 instead of 2.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"ProbeTimeoutSeconds\": 5", "\"ProbeTimeoutSeconds\": 2", StringComparison.Ordinal));
            Assert.Equal(2, BuildSettings.LoadOrCreate(folder, log).ProbeTimeoutSeconds);

            File.WriteAllText(path, "{ damaged");
            // A file that cannot be parsed yields settings equal to the defaults, and its text
            // stays as it was, so a user's damaged edits are not overwritten.
            Assert.Equal(new BuildSettings(), BuildSettings.LoadOrCreate(folder, log));
            Assert.Equal("{ damaged", File.ReadAllText(path));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>A loopback HTTP server answering as <see cref="Server"/> says, or no server at all.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Null for the Refused and Unresolvable kinds, which never listen.
        /// </summary>
        private readonly HttpListener? _listener;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Requests accepted but left unanswered; keeping them here holds their connections open
        /// until Dispose aborts them.
        /// </summary>
        private readonly List<HttpListenerContext> _held = new();

        public LoopbackServer(Server kind)
        {
            Address = kind switch
            {
                Server.Unresolvable => "http://pigsiege-probe.invalid/",
                _ => $"http://127.0.0.1:{FreePort()}/",
            };
            if (kind is Server.Refused or Server.Unresolvable) return;
            // A free port can be taken by another test process before the listener binds it: try another.
            for (int attempt = 1; ; attempt++)
            {
                var listener = new HttpListener();
                listener.Prefixes.Add(Address);
                try
                {
                    listener.Start();
                    _listener = listener;
                    break;
                }
                catch (HttpListenerException) when (attempt < 20)
                {
                    listener.Close();
                    Address = $"http://127.0.0.1:{FreePort()}/";
                }
            }
            _ = Serve(kind);
        }

        public string Address { get; private set; }

        private async Task Serve(Server kind)
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending wait throw, which is the normal way out
                // of this loop.
                try { ctx = await _listener!.GetContextAsync(); }
                catch (Exception) { return; }
                // Not awaited, so a slow answer does not keep the next request from being
                // accepted.
                _ = Answer(kind, ctx);
            }
        }

        private async Task Answer(Server kind, HttpListenerContext ctx)
        {
            try
            {
                switch (kind)
                {
                    case Server.Ok:
                        Write(ctx, 200, "ok");
                        break;
                    case Server.ServerError:
                        Write(ctx, 500, "broken");
                        break;
                    case Server.NeverAnswers:
                        lock (_held) _held.Add(ctx);
                        break;
                    case Server.OneByteASecond:
                        ctx.Response.StatusCode = 200;
                        // Promises 60 bytes and sends one a second, so the status arrives at once
                        // but the body takes about 59 s. A probe that timed only the headers, or
                        // restarted its limit with each byte, would outlast the 30 s test bound.
                        ctx.Response.ContentLength64 = 60;
                        var output = ctx.Response.OutputStream;
                        for (int i = 0; i < 60 && !_stop.IsCancellationRequested; i++)
                        {
                            await output.WriteAsync("x"u8.ToArray(), _stop.Token);
                            // Pushes each byte out on its own instead of letting it wait in a
                            // buffer.
                            await output.FlushAsync(_stop.Token);
                            await Task.Delay(1000, _stop.Token);
                        }
                        break;
                }
            }
            catch (Exception) { }
        }

        private static void Write(HttpListenerContext ctx, int status, string body)
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            // The declared length tells the client where the body ends; it counts bytes, not
            // characters.
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }

        /// <summary>
        /// Binding to port 0 makes the system pick an unused port. The number is read while the
        /// listener is up, then the port is released for the server to take.
        /// </summary>
        private static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        /// <summary>
        /// Cancelling first ends the slow byte loop, aborting releases the held requests, and
        /// stopping the listener last ends Serve. Errors from connections the client has already
        /// dropped are ignored, so cleanup cannot fail a test.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            lock (_held) foreach (var c in _held) { try { c.Response.Abort(); } catch (Exception) { } }
            if (_listener is not null) { try { _listener.Stop(); _listener.Close(); } catch (Exception) { } }
        }
    }
}
