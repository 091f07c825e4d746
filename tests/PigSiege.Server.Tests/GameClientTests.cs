/*
 * Runs the game's online board against a real server on loopback, with FakeReplays in place of the
 * game's simulation. One test follows a run from an unreachable server, through a closed game, to
 * a verified result; the other checks the text shown for refused runs. Until polls the board's
 * result, as sending happens in the background. FreePort and the Loopback helpers are internal
 * because other tests in this namespace start servers too.
 */
using System.Net;
using System.Net.Sockets;
using PigSiege.Engine;
using PigSiege.Online;

namespace PigSiege.Server.Tests;

/// <summary>The game's side: its online board sending to a real server on loopback.</summary>
public sealed class GameClientTests
{
    /// <summary>
    /// Port 0 lets the system choose. The listener is stopped before the return, so the port is
    /// free at that moment but not reserved.
    /// </summary>
    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Has no retry, because a caller that passes a port has already given that address to a
    /// client.
    /// </summary>
    internal static ServerHost Loopback(TestStore store, FakeReplays engine, int port)
    {
        var host = new ServerHost(store, engine);
        host.UseKestrel(port);
        host.StartServer();
        return host;
    }

    /// <summary>A loopback server on a free port; another process may take the port between the look and the bind, so it tries again.</summary>
    internal static (ServerHost Host, int Port) Loopback(TestStore store, FakeReplays engine)
    {
        // Each try takes a new port and a new host. Attempts 0 to 4 swallow an IOException and go
        // round again; on attempt 5, the sixth, the filter no longer matches and the caller gets
        // the error.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var host = new ServerHost(store, engine);
            try
            {
                host.UseKestrel(port);
                host.StartServer();
                return (host, port);
            }
            catch (IOException) when (attempt < 5)
            {
                host.Dispose();
            }
        }
    }

    /// <summary>
    /// Looks every 20 ms and tests the condition before the deadline, so a result that is already
    /// there returns at once. A timeout reports the last result seen.
    /// </summary>
    internal static async Task<OnlineResult> Until(OnlineLeaderboard board, Func<OnlineResult, bool> done, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done(board.Result))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"still {board.Result} after {seconds} s");
            await Task.Delay(20);
        }
        return board.Result;
    }

    [Fact]
    public async Task A_run_made_while_the_server_is_down_waits_in_the_queue_and_goes_through_when_it_is_back()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        var gameData = Directory.CreateTempSubdirectory("pigsiege-client-").FullName;
        int port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        // The inputs 10 and 20 make an honest run with score 30, wave 2 and 3 seconds.
        var run = FakeReplays.Honest(77, 10, 20);
        var bytes = FakeReplays.Bytes(run);

        // Board and game are disposed at the end of this block, so the second board can know of
        // the run only from the data folder.
        using (var game = HostServices.Compose(new Game()))
        using (var board = new OnlineLeaderboard(game, game.NeedService<ILeaderboard>(), gameData, address, delay: Instant))
        {
            board.Enqueue(new OnlineRun(() => bytes, run.Score, run.Wave, run.Seconds, null));
            Assert.Equal("offline: will send later", (await Until(board, r => r.State == OnlineState.Offline)).Text);
            // It keeps trying, backing off, while nothing answers.
            while (board.FailedTries < 3) await Task.Delay(10);
            Assert.Equal(OnlineState.Offline, board.Result.State);
        }
        // The game was closed in between: the run is still in the data folder.
        Assert.Single(Directory.GetFiles(Path.Combine(gameData, OnlineLeaderboard.QueueFolderName), "run-*.json"));

        var engine = new FakeReplays();
        // The server must come up on the port chosen at the start, since the client's address was
        // built from it.
        await using var server = Loopback(store, engine, port);
        using (var game = HostServices.Compose(new Game()))
        using (var board = new OnlineLeaderboard(game, game.NeedService<ILeaderboard>(), gameData, address, delay: Instant))
        {
            // Waiting for a rejection as well makes a refused run fail on the text below, with its
            // reason, instead of running into the timeout.
            var result = await Until(board, r => r.State is OnlineState.Verified or OnlineState.Rejected);
            Assert.Equal("verified: #1 of 1 all time", result.Text);
            Assert.Equal(0, board.Waiting);
            Assert.NotNull(board.PlayerId);
        }
        // Several tries to send must still lead to a single re-simulation of seed 77.
        Assert.Equal(1, engine.Played[77]);
        Assert.Empty(Directory.GetFiles(Path.Combine(gameData, OnlineLeaderboard.QueueFolderName), "run-*.json"));
        // The token is kept beside the saves, readable by its owner only.
        var playerFile = Path.Combine(gameData, OnlineLeaderboard.PlayerFileName);
        Assert.True(File.Exists(playerFile));
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(playerFile));
        Directory.Delete(gameData, recursive: true);
    }

    [Fact]
    public async Task A_refused_run_says_why_in_plain_words()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        var gameData = Directory.CreateTempSubdirectory("pigsiege-client-").FullName;
        var (server, port) = Loopback(store, new FakeReplays());
        await using var _ = server;
        using var game = HostServices.Compose(new Game());
        using var board = new OnlineLeaderboard(game, game.NeedService<ILeaderboard>(), gameData, new Uri($"http://127.0.0.1:{port}/"), delay: Instant);
        // Only the inputs change; the digest still covers 1, 2, 3. The server's replay hashes 1,
        // 2, 4 and gets another digest.
        var forged = FakeReplays.Honest(5, 1, 2, 3) with { Inputs = [1, 2, 4] };
        board.Enqueue(new OnlineRun(() => FakeReplays.Bytes(forged), forged.Score, forged.Wave, forged.Seconds, null));
        Assert.Equal("rejected: digest differs", (await Until(board, r => r.State is OnlineState.Verified or OnlineState.Rejected)).Text);
        // The digest is right here, and only the build differs from the one the engine reports.
        var old = FakeReplays.Honest(6, 1) with { Build = "0.0.1" };
        board.Enqueue(new OnlineRun(() => FakeReplays.Bytes(old), old.Score, old.Wave, old.Seconds, null));
        // The board may still show the first rejection when polling starts, so the condition
        // leaves that text out and waits for the next one.
        Assert.Equal("rejected: build unknown", (await Until(board, r => r.State is OnlineState.Rejected && r.Text != "rejected: digest differs")).Text);
        Directory.Delete(gameData, recursive: true);
    }

    // Back-off waits are cut short so the test sees several tries at once; the order of events is what is tested.
    private static Task Instant(TimeSpan t, CancellationToken ct) => Task.Delay(TimeSpan.FromMilliseconds(Math.Min(t.TotalMilliseconds, 20)), ct);
}
