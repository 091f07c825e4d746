/*
 * Runs the leaderboard server inside this process and times it over real HTTP requests. Run
 * records one replay, times its re-simulation, then hands the same replay to Measure for SQLite
 * and, when a database can be had, for PostgreSQL. Measure starts the app, fills its tables
 * directly through the store's own connection, and only then times page reads, reads around a
 * player, and submissions, in that order. The player ids returned by the loader are what the
 * around reads ask for. Teardown runs inside out: the app stops first, then a cluster started
 * here, and the temporary folder goes last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using PigSiege.Content;
using PigSiege.Engine;
using PigSiege.Replays;
using PigSiege.Server;

namespace PigSiege.Bench;

/// <summary>
/// The leaderboard server on loopback: board reads with a million entries on SQLite and on PostgreSQL
/// (a page of 20 among the top 10,000, and a player's place with the entries around it), submissions
/// accepted per second from 32 clients, and re-simulation speed in game seconds per worker-second.
/// PostgreSQL comes from PIGSIEGE_BENCH_POSTGRES (a connection string), or a throwaway cluster when the
/// server is installed; without either the benchmark says so and reports pg_read_p99_ms=none.
/// Options: --entries N (default 1000000), --reads N (default 2000), --submissions N (default 3000).
/// </summary>
public sealed class ServerBench : IBench
{
    public string Name => "server";
    private const string Board = "map1-normal";

    public int Run(string[] args)
    {
        int entries = Arg(args, "--entries", 1_000_000);
        int reads = Arg(args, "--reads", 2000);
        int submissions = Arg(args, "--submissions", 3000);
        var root = Directory.CreateTempSubdirectory("pigsiege-server-bench-").FullName;
        // The throwaway cluster runs as the postgres user, who must reach its folder.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
        try
        {
            Console.WriteLine($"recording a run and measuring re-simulation...");
            var replay = Record(11, 60);
            double rtf = VerifyRate(replay);
            Console.WriteLine($"verify: {rtf:0.#} game seconds per worker-second ({replay.GameSeconds:0.#} s of play)");

            // SQLite runs first and needs nothing installed, so its figures exist even when
            // PostgreSQL is missing. Each store gets its own data folder under root.
            var sqlite = Measure("sqlite", ["--data", Path.Combine(root, "sqlite")], entries, reads, submissions, replay, true);
            (double Page, double Around, double Submit)? pg = null;
            // Stays null unless this run started the cluster, so a server named by the environment
            // variable is used but never stopped here.
            string? cluster = null;
            var cs = Environment.GetEnvironmentVariable("PIGSIEGE_BENCH_POSTGRES");
            if (string.IsNullOrEmpty(cs)) (cs, cluster) = StartCluster(Path.Combine(root, "pg"));
            if (cs is null) Console.WriteLine("PostgreSQL is not here (no PIGSIEGE_BENCH_POSTGRES, and no cluster could be started): its reads are not measured");
            else
            {
                try { pg = Measure("postgresql", ["--data", Path.Combine(root, "pgdata"), "--ConnectionStrings:Postgres=" + cs], entries, reads, submissions, replay, false); }
                finally { if (cluster is not null) StopCluster(cluster); }
            }
            // A null pg turns into the word none for its three values, so the line keeps the same
            // keys with or without PostgreSQL. The plain submissions_per_s is SQLite's rate.
            Console.WriteLine(Program.Line(Name,
                ("sqlite_read_p99_ms", sqlite.Page),
                ("pg_read_p99_ms", pg is { } p ? p.Page : (object)"none"),
                ("submissions_per_s", sqlite.Submit),
                ("verify_rtf", rtf),
                ("sqlite_around_p99_ms", sqlite.Around),
                ("pg_around_p99_ms", pg is { } q ? q.Around : (object)"none"),
                ("pg_submissions_per_s", pg is { } r ? r.Submit : (object)"none"),
                ("entries", entries)));
            // Slow figures do not change the exit code, and neither does a missing PostgreSQL. A
            // failed read or a run that does not verify leaves by exception instead.
            return 0;
        }
        finally
        {
            // Pooled SQLite connections can hold the database file open after the app has stopped,
            // which on Windows would block the delete below. If the delete still fails, the
            // results stand and the folder is left behind.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Falls back when the option is absent, has no value after it, does not parse, or is not above
    /// zero: "--reads 0" and "--reads 1,000" both give 2000. Later code relies on counts of at
    /// least 1.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Plays map 1 with the autopilot and returns the finished replay. The recorder is attached
    /// before the map starts, and Finish has to come before Last is read.
    /// </summary>
    private static Replay Record(int seed, float seconds)
    {
        var game = new Game(new GameOptions { Seed = seed });
        GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, 1f / 60f);
        var recorder = ReplayRecorder.Attach(game, 1, 1);
        host.BeforeFrame = PigSiege.Player.Autopilot.Create();
        GameContent.Start(game, 1);
        host.Seconds(seconds);
        recorder.Finish();
        return recorder.Last!;
    }

    /// <summary>
    /// Re-simulates the same replay three times and returns the middle rate, so one slow pass, such
    /// as a first one that includes JIT work, does not decide the figure. Rates of 80, 102 and 100
    /// give 100.
    /// </summary>
    private static double VerifyRate(Replay replay)
    {
        var rates = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            var o = ReplayVerifier.Resimulate(replay, TimeSpan.FromMinutes(10), CancellationToken.None);
            sw.Stop();
            // A run that does not verify would make the speed meaningless, so the benchmark stops
            // here.
            if (!o.Ok) throw new InvalidOperationException("the recorded run did not verify: " + o.Error);
            rates.Add(o.GameSeconds / sw.Elapsed.TotalSeconds);
            Console.WriteLine($"  re-simulated {o.GameSeconds:0.#} game s in {sw.Elapsed.TotalSeconds:0.###} s");
        }
        rates.Sort();
        return rates[1];
    }

    /// <summary>
    /// The sqlite flag must agree with storeArgs: it picks the loader, and each loader casts the
    /// store's connection to its own provider's type, so a mismatch throws. Page and Around in the
    /// result are 99th percentiles in milliseconds, Submit is accepted runs per second.
    /// </summary>
    private static (double Page, double Around, double Submit) Measure(string label, string[] storeArgs, int entries, int reads, int submissions,
        Replay replay, bool sqlite)
    {
        int port = FreePort();
        // The rate limits are raised because the load is far from normal play: the 32 clients
        // share the loopback address, and with 3000 submissions each player sends about 94 within
        // the run.
        var app = ServerApp.Build([.. storeArgs, "--urls", $"http://127.0.0.1:{port}", "--Verification:Workers=0",
            "--RateLimit:PlayerPerMinute=100000000", "--RateLimit:AddressPerMinute=100000000", "--Logging:LogLevel:Default=Warning"]);
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            // Taken from the running app, so the rows are loaded into the same database that the
            // HTTP reads query.
            var store = app.Services.GetService(typeof(PigSiege.Server.Data.Store)) as PigSiege.Server.Data.Store ?? throw new InvalidOperationException("no store");
            var sw = Stopwatch.StartNew();
            var ids = sqlite ? LoadSqlite(store, entries) : LoadPostgres(store, entries);
            Console.WriteLine($"{label}: {entries} entries loaded in {sw.Elapsed.TotalSeconds:0.#} s");
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            // The fixed seed gives both stores the same sequence of offsets and players, as long
            // as the counts are equal. Sharing one Random is fine because the reads run one after
            // another.
            var random = new Random(5);
            // The load's garbage is collected first, so its collection does not land among the timed reads.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // Warm the pools and the page cache first.
            for (int i = 0; i < 100; i++) http.GetAsync($"v1/boards/{Board}?offset={random.Next(10_000)}&limit=20").GetAwaiter().GetResult().Dispose();
            // Offsets run from 0 to 9,999, so even the deepest page starts among the top 10,000.
            var page = Latencies(reads, () => http.GetAsync($"v1/boards/{Board}?offset={random.Next(10_000)}&limit=20"));
            // Takes a tenth as many samples as the page reads, but at least 50: 2000 reads give
            // 200, and 100 reads give 50. The player is drawn from the whole board, not only its
            // top.
            var around = Latencies(Math.Max(50, reads / 10), () => http.GetAsync($"v1/boards/{Board}/around/{ids[random.Next(ids.Length)]}"));
            Console.WriteLine($"{label}: page p50 {Percentile(page, 0.5):0.##} ms p99 {Percentile(page, 0.99):0.##} ms; around p50 {Percentile(around, 0.5):0.##} ms p99 {Percentile(around, 0.99):0.##} ms");
            // Comes after the reads, so the players and runs it adds cannot affect their timings.
            double rate = Submit(http, replay, submissions);
            Console.WriteLine($"{label}: {rate:0} submissions accepted per second from 32 clients");
            return (Percentile(page, 0.99), Percentile(around, 0.99), rate);
        }
        finally
        {
            // Runs on failure too. The app must let go of its database before Run stops the
            // cluster or deletes the folder.
            app.StopAsync().GetAwaiter().GetResult();
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Sends one request at a time, so each figure is the latency of a lone request, not throughput
    /// under load. The list comes back in ascending order, as Percentile needs.
    /// </summary>
    private static List<double> Latencies(int count, Func<Task<HttpResponseMessage>> send)
    {
        var list = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            long t = Stopwatch.GetTimestamp();
            using var r = send().GetAwaiter().GetResult();
            r.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
            // The clock is read after the body has arrived, so the transfer counts as well as the
            // query.
            list.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            // Error replies can be quick and would flatter the percentiles, so a single one ends
            // the benchmark.
            if (!r.IsSuccessStatusCode) throw new InvalidOperationException("a read failed: " + (int)r.StatusCode);
        }
        list.Sort();
        return list;
    }

    /// <summary>
    /// Nearest rank on an ascending, non-empty list: for 2000 values and p = 0.99 the rank is 1980,
    /// which is index 1979. The result is a measured value, never an interpolated one.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>
    /// Registers 32 players, then lets 32 tasks draw bodies from one shared counter until they run
    /// out or a minute has passed. Registration and packing stay outside the timed part.
    /// </summary>
    private static double Submit(HttpClient http, Replay replay, int count)
    {
        const int clients = 32;
        var tokens = new string[clients];
        for (int i = 0; i < clients; i++)
        {
            using var r = http.PostAsJsonAsync("v1/players", new { name = $"bench{i:D2}" }).GetAwaiter().GetResult();
            tokens[i] = r.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>().GetAwaiter().GetResult().GetProperty("token").GetString()!;
        }
        // Distinct replays (the same run stamped apart), packed before the clock starts.
        var bodies = new string[count];
        for (int i = 0; i < count; i++)
            bodies[i] = Convert.ToBase64String((replay with { RecordedAt = replay.RecordedAt + 1 + i }).ToBytes());
        // Starts at -1 because Increment returns the new value, so the first client to draw gets
        // body 0 and no two clients get the same one.
        int next = -1, accepted = 0;
        var sw = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                // The time limit is checked only between requests, so one already sent is still
                // awaited and counted.
                if (i >= count || sw.Elapsed > TimeSpan.FromSeconds(60)) return;
                using var req = new HttpRequestMessage(HttpMethod.Post, "v1/runs")
                {
                    Content = JsonContent.Create(new { score = replay.Score, wave = replay.Wave, seconds = replay.GameSeconds, replay = bodies[i] }),
                };
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[c]);
                using var r = await http.SendAsync(req).ConfigureAwait(false);
                // Only a 202 reply counts, so this measures how fast runs are taken in, not how
                // fast they are verified. A request that throws ends its task and surfaces from
                // WaitAll.
                if (r.StatusCode == HttpStatusCode.Accepted) Interlocked.Increment(ref accepted);
            }
        })).ToArray();
        Task.WaitAll(tasks);
        sw.Stop();
        // When the bodies run out, each client has drawn one index too many: with 3000 bodies next
        // ends at 3031, and Min brings it back to 3000.
        if (accepted < Math.Min(count, next)) Console.WriteLine($"  {Math.Min(count, next) - accepted} submissions were not accepted");
        // Divides by the time really spent, so a run cut short by the limit still yields a rate.
        return accepted / sw.Elapsed.TotalSeconds;
    }


    /// <summary>
    /// Pads the number to 24 hex digits, so ids have equal length and are unique per prefix: player
    /// 255 is p, then 22 zeros, then ff.
    /// </summary>
    private static string Id(char prefix, int i) => prefix + i.ToString("x24", CultureInfo.InvariantCulture);

    /// <summary>
    /// Inserts n players with one entry each and returns the player ids by index. It draws from the
    /// same seed and in the same order as LoadPostgres, so both stores hold the same scores, waves
    /// and times; keep the two in step.
    /// </summary>
    private static string[] LoadSqlite(PigSiege.Server.Data.Store store, int n)
    {
        using var c = (SqliteConnection)store.OpenAsync().GetAwaiter().GetResult();
        // One transaction covers all the inserts; committing each row by itself would make a
        // million of them very slow. Both commands are built once and only their parameter values
        // change per row.
        using var tx = c.BeginTransaction();
        using var players = c.CreateCommand();
        players.Transaction = tx;
        players.CommandText = "INSERT INTO players (id, name, token_hash, created_at) VALUES ($id, $name, $hash, 0)";
        var pid = players.Parameters.Add("$id", SqliteType.Text);
        var pname = players.Parameters.Add("$name", SqliteType.Text);
        var phash = players.Parameters.Add("$hash", SqliteType.Blob);
        using var entries = c.CreateCommand();
        entries.Transaction = tx;
        entries.CommandText = "INSERT INTO entries (board, player_id, run_id, score, wave, seconds, verified_at) VALUES ($b, $p, $r, $s, $w, $sec, $t)";
        entries.Parameters.AddWithValue("$b", Board);
        var ep = entries.Parameters.Add("$p", SqliteType.Text);
        var er = entries.Parameters.Add("$r", SqliteType.Text);
        var es = entries.Parameters.Add("$s", SqliteType.Integer);
        var ew = entries.Parameters.Add("$w", SqliteType.Integer);
        var esec = entries.Parameters.Add("$sec", SqliteType.Real);
        var et = entries.Parameters.Add("$t", SqliteType.Integer);
        var random = new Random(1);
        var ids = new string[n];
        var hash = new byte[32];
        for (int i = 0; i < n; i++)
        {
            ids[i] = Id('p', i);
            pid.Value = ids[i];
            pname.Value = "pig" + i.ToString(CultureInfo.InvariantCulture);
            // Puts i in the first four bytes, so each player has a different hash. The buffer can
            // be reused because the value is bound when the insert executes.
            BitConverter.TryWriteBytes(hash, i);
            phash.Value = hash;
            players.ExecuteNonQuery();
            ep.Value = ids[i];
            er.Value = Id('r', i);
            // A million entries over 200,000 possible scores means about five players per score,
            // so the reads also meet ties.
            es.Value = random.Next(0, 200_000);
            ew.Value = random.Next(1, 40);
            esec.Value = random.NextDouble() * 1800;
            et.Value = 1_700_000_000_000L + i;
            entries.ExecuteNonQuery();
        }
        // Rows inserted here bypass the HTTP API, so the board's total is written by hand and has
        // to equal the number of entries.
        using var count = c.CreateCommand();
        count.Transaction = tx;
        count.CommandText = "INSERT INTO board_counts (board, entries) VALUES ($b, $n)";
        count.Parameters.AddWithValue("$b", Board);
        count.Parameters.AddWithValue("$n", n);
        count.ExecuteNonQuery();
        tx.Commit();
        // Gathers index statistics for the query planner now that the table is full.
        using var analyze = c.CreateCommand();
        analyze.CommandText = "ANALYZE";
        analyze.ExecuteNonQuery();
        return ids;
    }

    /// <summary>
    /// Loads the same rows as LoadSqlite through binary COPY, which is much faster than single
    /// inserts. Values must be written in the order of the column list and with the column's exact
    /// type, since binary COPY does not convert them.
    /// </summary>
    private static string[] LoadPostgres(PigSiege.Server.Data.Store store, int n)
    {
        using var c = (NpgsqlConnection)store.OpenAsync().GetAwaiter().GetResult();
        var random = new Random(1);
        var ids = new string[n];
        using (var w = c.BeginBinaryImport("COPY players (id, name, token_hash, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            var hash = new byte[32];
            for (int i = 0; i < n; i++)
            {
                ids[i] = Id('p', i);
                BitConverter.TryWriteBytes(hash, i);
                w.StartRow();
                w.Write(ids[i], NpgsqlDbType.Text);
                w.Write("pig" + i.ToString(CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                w.Write(hash, NpgsqlDbType.Bytea);
                w.Write(0L, NpgsqlDbType.Bigint);
            }
            // Without Complete, disposing the importer cancels the COPY and none of its rows are
            // kept. The importer must also be disposed before the connection can take another
            // command.
            w.Complete();
        }
        using (var w = c.BeginBinaryImport("COPY entries (board, player_id, run_id, score, wave, seconds, verified_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < n; i++)
            {
                w.StartRow();
                w.Write(Board, NpgsqlDbType.Text);
                w.Write(ids[i], NpgsqlDbType.Text);
                w.Write(Id('r', i), NpgsqlDbType.Text);
                w.Write(random.Next(0, 200_000), NpgsqlDbType.Integer);
                w.Write(random.Next(1, 40), NpgsqlDbType.Integer);
                w.Write(random.NextDouble() * 1800, NpgsqlDbType.Double);
                w.Write(1_700_000_000_000L + i, NpgsqlDbType.Bigint);
            }
            w.Complete();
        }
        using (var cmd = new NpgsqlCommand("INSERT INTO board_counts (board, entries) VALUES (@b, @n)", c))
        {
            cmd.Parameters.AddWithValue("b", Board);
            cmd.Parameters.AddWithValue("n", (long)n);
            cmd.ExecuteNonQuery();
        }
        // VACUUM cannot run inside a transaction block, so each statement is sent by itself with
        // none open. It updates the planner's statistics and the visibility map, which index-only
        // scans depend on.
        foreach (var sql in new[] { "VACUUM ANALYZE entries", "VACUUM ANALYZE players" })
        {
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
        }
        return ids;
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The number is read while the listener
    /// is open, and the listener is closed so the server can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A throwaway cluster through .ci/postgres when PostgreSQL is installed; (null, null) otherwise.</summary>
    private static (string?, string?) StartCluster(string dir)
    {
        var script = FindScript();
        // The folder test comes before the search because EnumerateFiles throws on a missing
        // folder. Finding initdb shows that the server programs are installed, not just a client.
        if (script is null || OperatingSystem.IsWindows() || !Directory.Exists("/usr/lib/postgresql") || !Directory.EnumerateFiles("/usr/lib/postgresql", "initdb", SearchOption.AllDirectories).Any())
            return (null, null);
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        var cluster = Path.Combine(dir, "cluster");
        var (status, output) = Shell(script, "start", cluster);
        if (status != 0) { Console.WriteLine("PostgreSQL did not start: " + output.Trim()); return (null, null); }
        // The script's last line of output is taken as the connection string and earlier lines are
        // ignored. The folder is returned with it because StopCluster needs the same path.
        return (output.Trim().Split('\n')[^1], cluster);
    }

    private static void StopCluster(string cluster)
    {
        if (FindScript() is { } script) Shell(script, "stop", cluster);
    }

    /// <summary>
    /// Climbs from the folder of the running binaries to the file system root, so it works from a
    /// build output folder at any depth inside the repository. Null means no parent holds the
    /// script.
    /// </summary>
    private static string? FindScript()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var s = Path.Combine(d.FullName, ".ci", "postgres");
            if (File.Exists(s)) return s;
        }
        return null;
    }

    /// <summary>
    /// Runs the script through bash, so it needs no execute permission, and waits for it to exit.
    /// Arguments go in as a list, which keeps a path with spaces whole. The text returned is
    /// standard output followed by standard error.
    /// </summary>
    private static (int, string) Shell(string script, string verb, string dir)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(verb);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
