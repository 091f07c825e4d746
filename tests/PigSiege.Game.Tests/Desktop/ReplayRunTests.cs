using System.Diagnostics;
using PigSiege.Desktop;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Tests.Desktop;

/// <summary>
/// A seed names a run: the same seeded headless run ends in the same state, to the bit, in this
/// process or another, on one physics thread or several.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-replay-").FullName;

    /// <summary>The autopilot plays the level for <paramref name="seconds"/>; the digest of where it ended.</summary>
    private static string Play(int seed, float seconds, bool multiThreaded = false, int threads = 0)
    {
        var game = HeadlessHost.CreateGame(new GameOptions { Seed = seed });
        PigSiege.Content.GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        var physics = Physics.Of(host.Game);
        physics.MultiThreaded = multiThreaded;
        physics.WorkerThreads = threads;
        host.BeforeFrame = Autopilot.Create();
        PigSiege.Content.GameContent.Start(host.Game, 1);
        host.Seconds(seconds);
        Assert.Equal(0, host.Game.ExceptionCount);
        return RunDigest.Of(host.Game);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    public void The_same_seed_twice_ends_with_the_same_digest_and_another_seed_does_not(int seed)
    {
        string first = Play(seed, 120);
        Assert.Equal(first, Play(seed, 120));
        Assert.NotEqual(first, Play(seed + 1, 120));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Any_number_of_physics_threads_plays_the_same_run(int threads)
    {
        Assert.Equal(Play(3, 90), Play(3, 90, multiThreaded: true, threads: threads));
    }

    [Fact]
    public void The_digest_flag_prints_the_final_state_after_the_summary()
    {
        var output = new StringWriter();
        HeadlessRun.Run(new LaunchOptions { Headless = true, Bot = true, Seconds = 20, Seed = 7, Digest = true }, _dir, output, TextWriter.Null);
        var lines = output.ToString().Trim().Split('\n').Select(l => l.Trim()).ToArray();
        Assert.StartsWith("headless: ", lines[0], StringComparison.Ordinal);
        Assert.Matches("^digest=[0-9a-f]{64}$", lines[1]);
        Assert.Equal("digest=" + Play(7, 20), lines[1]);
    }

    /// <summary>
    /// Separate processes: whatever differs between two processes (hash seeds, addresses, thread
    /// timing) must not reach the run. Runs long and busy enough that they used to split apart.
    /// </summary>
    [Fact]
    public void Separate_processes_on_one_seed_print_one_digest()
    {
        int[] seeds = [4];
        const int processes = 3;
        // A few at a time, so the machine is not swamped while other tests run.
        using var slots = new SemaphoreSlim(3);
        var runs = seeds.SelectMany(seed => Enumerable.Range(0, processes).Select(i => (Seed: seed, Run: Task.Run(async () =>
        {
            await slots.WaitAsync();
            try { return Launch(Path.Combine(_dir, $"s{seed}p{i}"), "--headless", "--bot", "--seconds", "200", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--digest"); }
            finally { slots.Release(); }
        })))).ToArray();
        foreach (var group in runs.GroupBy(r => r.Seed))
        {
            var digests = group.Select(r => r.Run.GetAwaiter().GetResult()).ToArray();
            Assert.All(digests, d => Assert.Matches("^digest=[0-9a-f]{64}$", d));
            Assert.True(digests.Distinct().Count() == 1, $"seed {group.Key}: {string.Join(", ", digests)}");
        }
    }

    /// <summary>Runs the game's executable in its own process; its digest line.</summary>
    private static string Launch(string data, params string[] args)
    {
        Directory.CreateDirectory(data);
        string program = Path.Combine(AppContext.BaseDirectory, "PigSiege.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) { process.Kill(); Assert.Fail("the run did not end"); }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        return stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("digest=", StringComparison.Ordinal)) ?? "no digest in: " + stdout;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
