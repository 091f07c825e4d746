/*
 * Plays real bot runs through the game's command line and sends them to a server on loopback that
 * replays them with the real engine. The first run finds no server and stays in the queue folder;
 * the second is played with the server up and carries the first along. Play performs one such run
 * and returns its text, while Verified counts the accepted runs in the database.
 */
using System.Text.Json;
using PigSiege.Desktop;
using PigSiege.Online;
using PigSiege.Server.Verification;

namespace PigSiege.Server.Tests;

/// <summary>The game's command line playing real runs for the online board, the server on loopback.</summary>
public sealed class HeadlessSubmitTests
{
    [Fact]
    public async Task A_bot_run_made_offline_waits_and_goes_through_with_the_next_one_once_the_server_is_back()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        var gameData = Directory.CreateTempSubdirectory("pigsiege-headless-").FullName;
        // The port is settled before any server exists, because the game reads the address from
        // the settings file written next.
        int port = GameClientTests.FreePort();
        File.WriteAllText(Path.Combine(gameData, "game-settings.json"),
            JsonSerializer.Serialize(new { LeaderboardAddress = $"http://127.0.0.1:{port}/" }));
        var queue = Path.Combine(gameData, OnlineLeaderboard.QueueFolderName);

        // Nothing listens yet: the run is kept.
        var first = Play(gameData, seed: 3, seconds: 12);
        Assert.Contains("online: offline: will send later", first, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(queue, "run-*.json"));

        var server = new ServerHost(store, new GameReplayEngine());
        server.UseKestrel(port);
        server.StartServer();
        await using (server)
        {
            // This one call has to deliver both runs: its own and the one left in the queue, which
            // must be empty afterwards.
            var second = Play(gameData, seed: 4, seconds: 6);
            Assert.Contains("online: verified: #1 of 1 all time", second, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(queue, "run-*.json"));

            var http = server.CreateClient();
            var board = await http.Board("map1-normal");
            var entry = Assert.Single(board.Entries);
            // One player made both runs; the board holds its best.
            var player = JsonSerializer.Deserialize<JsonElement>(File.ReadAllBytes(Path.Combine(gameData, OnlineLeaderboard.PlayerFileName)));
            Assert.Equal(player.GetProperty("id").GetString(), entry.PlayerId);
            // The board shows one entry for the player, so only the database can tell that both
            // runs were verified.
            Assert.Equal(2, await Verified(server));
        }
        // The token never reaches the log.
        var token = JsonSerializer.Deserialize<JsonElement>(File.ReadAllBytes(Path.Combine(gameData, OnlineLeaderboard.PlayerFileName))).GetProperty("token").GetString()!;
        foreach (var log in Directory.GetFiles(gameData, "*.log"))
            Assert.DoesNotContain(token, File.ReadAllText(log), StringComparison.Ordinal);
        Directory.Delete(gameData, recursive: true);
    }

    private static string Play(string data, int seed, double seconds)
    {
        // Numbers are written in the invariant culture so that the arguments do not vary with the
        // machine's settings, where 1.5 could become "1,5".
        var parsed = CommandLine.Parse(["--headless", "--bot", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", data]);
        Assert.True(parsed.Ok, parsed.Error);
        var output = new StringWriter();
        var console = new StringWriter();
        // Exit code 0 is expected offline too: a run that could not be sent is no failure of the
        // game.
        Assert.Equal(0, HeadlessRun.Run(parsed.Options!, data, output, console));
        return console + "\n" + output;
    }

    /// <summary>
    /// Goes to the server's own store and counts rows, whichever player made them. The scalar comes
    /// back as an object, hence the conversion.
    /// </summary>
    private static async Task<long> Verified(ServerHost server)
    {
        var data = (PigSiege.Server.Data.LeaderboardData)server.Services.GetService(typeof(PigSiege.Server.Data.LeaderboardData))!;
        await using var c = await data.Store.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM runs WHERE state = 'verified'";
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
