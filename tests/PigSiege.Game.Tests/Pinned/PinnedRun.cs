using PigSiege.Desktop;

namespace PigSiege.Tests.Pinned;

/// <summary>
/// The one seeded bot run whose final state is pinned. A change that alters play, on purpose or not,
/// changes <see cref="Digest"/>: update it in the same commit as that change, and write the new value
/// in the commit message, so the change in play is visible in the history.
/// </summary>
public static class PinnedRun
{
    public const int Seed = 7;
    public const int Map = 1;
    public const double Seconds = 120;

    /// <summary>The digest the headless run of <see cref="Seed"/> on <see cref="Map"/> for <see cref="Seconds"/> ends with.</summary>
    public const string Digest = "91f2335c7c40aba1820caff53b71b1f6a1191cf3e27c1a037c5ee2e20cb7fcdc";
}

/// <summary>Play is what it was: the pinned run, played by the headless path in this process, ends where it did.</summary>
public sealed class PinnedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-pinned-").FullName;

    [Fact]
    public void The_pinned_seeded_run_ends_with_the_pinned_digest()
    {
        var output = new StringWriter();
        HeadlessRun.Run(new LaunchOptions { Headless = true, Bot = true, Seconds = PinnedRun.Seconds, Seed = PinnedRun.Seed, Map = PinnedRun.Map, Digest = true },
            _dir, output, TextWriter.Null);
        var lines = output.ToString().Split('\n').Select(l => l.Trim()).ToArray();
        string summary = lines.FirstOrDefault(l => l.StartsWith("headless: ", StringComparison.Ordinal)) ?? "";
        Assert.Contains(" exceptions=0 ", summary, StringComparison.Ordinal);
        string digest = lines.FirstOrDefault(l => l.StartsWith("digest=", StringComparison.Ordinal))?["digest=".Length..] ?? "no digest in: " + output;
        Assert.True(digest == PinnedRun.Digest,
            $"The pinned run (seed {PinnedRun.Seed}, map {PinnedRun.Map}, {PinnedRun.Seconds} s) ended with digest {digest}, " +
            $"not the pinned {PinnedRun.Digest}. If this change alters play on purpose, set PinnedRun.Digest in " +
            $"tests/PigSiege.Game.Tests/Pinned/PinnedRun.cs to the new digest in the same commit, and write the new digest " +
            $"in that commit's message. If it should not alter play, the change has a side effect on the run to find.\n{summary}");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
