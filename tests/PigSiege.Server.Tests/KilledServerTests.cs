/*
 * Shows that queued runs survive the sudden death of the server. A separate process accepts three
 * runs without working on them and is killed; a second server, hosted inside the test, then opens
 * the same store and must verify each one. Start launches the process with no verification
 * workers, and WaitHealthy holds the test back until it answers.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using PigSiege.Replays;
using PigSiege.Server.Verification;

namespace PigSiege.Server.Tests;

/// <summary>A real server process killed outright with runs in its queue, then started again.</summary>
public sealed class KilledServerTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_killed_server_loses_none_of_its_queued_runs(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        int port = GameClientTests.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var http = new HttpClient { BaseAddress = address };
        var ids = new List<string>();
        using (var process = Start(store, port))
        {
            try
            {
                await WaitHealthy(http, process);
                var pig = await http.NewPlayer("Survivor");
                var seven = RealReplays.OnSeven;
                foreach (var replay in new[] { seven, RealReplays.Restamped(seven), RealReplays.Restamped(RealReplays.Restamped(seven)) })
                {
                    var answer = await http.Submit(pig.Token, replay.ToBytes(), replay.Score, replay.Wave, replay.GameSeconds);
                    Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
                    ids.Add((await answer.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("id").GetString()!);
                }
                // Proves that nothing was judged before the kill, so the verdicts below can only
                // come from the second server.
                Assert.All(ids, id => Assert.Equal("queued", http.GetFromJsonAsync<Run>("/v1/runs/" + id, Api.Json).GetAwaiter().GetResult()!.State));
            }
            finally
            {
                // Killing in the finally block also clears the process away when an assertion
                // fails. The wait makes sure it is gone before the store is opened again.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }

        await using var again = new ServerHost(store, new GameReplayEngine());
        var client = again.CreateClient();
        foreach (var id in ids) Assert.Equal("verified", (await client.Settled(id, 120)).State);
        // Three verified runs by one player make one entry on the board.
        Assert.Single((await client.Board("map1-normal")).Entries);
    }

    private static Process Start(TestStore store, int port)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PigSiege.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        // Zero workers keep the accepted runs in the queue until the kill.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data", store.DataFolder!, "--Verification:Workers=0" }) psi.ArgumentList.Add(a);
        // In an environment variable, the double underscore stands for the colon of a nested
        // configuration key.
        if (store.ConnectionString is not null) psi.Environment["ConnectionStrings__Postgres"] = store.ConnectionString;
        var p = Process.Start(psi)!;
        // The redirected output has to be read even though it is thrown away: once a pipe is full,
        // the server would block on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static async Task WaitHealthy(HttpClient http, Process process)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // A server that died at start-up fails the test at once instead of after 60 seconds; a
            // refused connection only means that it is not listening yet.
            Assert.False(process.HasExited, "the server process ended at start-up");
            try
            {
                using var r = await http.GetAsync("/healthz");
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not answer /healthz");
    }
}
