using System.Diagnostics;
using PigSiege.Desktop;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Tests.Desktop;

/// <summary>The autopilot's seeded runs that the replay tests compare, shared by their classes.</summary>
internal static class ReplayRun
{
    /// <summary>The autopilot plays the level for <paramref name="seconds"/>; the digest of where it ended.</summary>
    public static string Play(int seed, float seconds)
    {
        var game = HeadlessHost.CreateGame(new GameOptions { Seed = seed });
        PigSiege.Content.GameContent.AddSystems(game);
        using var host = new HeadlessHost(game, HeadlessRun.FrameDelta);
        host.BeforeFrame = Autopilot.Create();
        PigSiege.Content.GameContent.Start(host.Game, 1);
        host.Seconds(seconds);
        Assert.Equal(0, host.Game.ExceptionCount);
        return RunDigest.Of(host.Game);
    }
}

/// <summary>A seed names a run: the same seeded headless run ends in the same state, to the bit.</summary>
public class SeedReplayTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    public void The_same_seed_twice_ends_with_the_same_digest_and_another_seed_does_not(int seed)
    {
        string first = ReplayRun.Play(seed, 120);
        Assert.Equal(first, ReplayRun.Play(seed, 120));
        Assert.NotEqual(first, ReplayRun.Play(seed + 1, 120));
    }
}

/// <summary>The executable's digest is the digest of the same run played in this process.</summary>
public sealed class DigestFlagTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-replay-").FullName;

    [Fact]
    public void The_digest_flag_prints_the_final_state_after_the_summary()
    {
        var output = new StringWriter();
        HeadlessRun.Run(new LaunchOptions { Headless = true, Bot = true, Seconds = 20, Seed = 7, Digest = true }, _dir, output, TextWriter.Null);
        var lines = output.ToString().Trim().Split('\n').Select(l => l.Trim()).ToArray();
        Assert.StartsWith("headless: ", lines[0], StringComparison.Ordinal);
        Assert.Matches("^digest=[0-9a-f]{64}$", lines[1]);
        Assert.Equal("digest=" + ReplayRun.Play(7, 20), lines[1]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>The same seed in separate processes ends in the same state.</summary>
public sealed class ProcessReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-replay-").FullName;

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
