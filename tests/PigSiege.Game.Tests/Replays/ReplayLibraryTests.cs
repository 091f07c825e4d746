/*
 * Checks what ReplayLibrary keeps on disk, and what it does when its folder cannot be used as it
 * stands. Scored stamps one short recorded run with any score and time, so the tests can save many
 * runs without playing them. Each test saves, waits for the writes to end, and only then looks at
 * the folder, the counter or the log.
 */
using PigSiege.Engine;
using PigSiege.Replays;

namespace PigSiege.Tests.Replays;

public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-library-").FullName;
    private static readonly Lazy<Replay> Run = new(() => ReplayRoundTripTests.Record(4, 2, new ScriptedPlayer(1).Drive));

    private static Replay Scored(int score, long at) => new()
    {
        BuildVersion = Run.Value.BuildVersion,
        ContentHash = Run.Value.ContentHash,
        Seed = Run.Value.Seed,
        FrameCount = Run.Value.FrameCount,
        Frames = Run.Value.Frames,
        FinalDigest = Run.Value.FinalDigest,
        Score = score,
        RecordedAt = at,
    };

    [Fact]
    public void The_folder_keeps_the_last_20_runs_and_the_best_5_of_the_older_ones()
    {
        // Declared with using, so the library is closed before Dispose removes the folder under
        // it.
        using var library = new ReplayLibrary(_dir);
        // 40 runs a minute apart; the scores of the first 20 make runs 3, 7, 11, 15 and 19 their best.
        var scores = Enumerable.Range(0, 40).Select(i => i < 20 ? (i % 4 == 3 ? 1000 + i : i) : 50 + i).ToArray();
        // Runs 20 to 39 score 70 to 89: more than the plain old runs, less than the five from 1003
        // to 1019, so a score tells which group a kept run came from.
        for (int i = 0; i < scores.Length; i++) library.Save(Scored(scores[i], 1_800_000_000 + 60L * i));
        Assert.True(library.WaitForWrites(TimeSpan.FromSeconds(30)));

        var kept = library.List();
        Assert.Equal(25, kept.Count);
        Assert.Equal(Enumerable.Range(20, 20).Select(i => scores[i]).Reverse(), kept.Take(20).Select(e => e.Score));
        // Sorted here, so the order in which the list gives the older runs does not matter.
        Assert.Equal([1019, 1015, 1011, 1007, 1003], kept.Skip(20).Select(e => e.Score).OrderDescending());
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, ReplayLibrary.FolderName), "*.tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_log_line_and_nothing_else()
    {
        // A file where the folder should be: no replay can be written there.
        File.WriteAllText(Path.Combine(_dir, ReplayLibrary.FolderName), "in the way");
        using var library = new ReplayLibrary(_dir);
        library.Save(Scored(1, 1_800_000_000));
        library.Save(Scored(2, 1_800_000_060));
        Assert.True(library.WaitForWrites(TimeSpan.FromSeconds(30)));
        var log = new DebugLog();
        // Failures wait inside the library until DrainMessages hands them to a log; two failed
        // saves must give one warning.
        library.DrainMessages(log);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("replay: not saved in", line.Message, StringComparison.Ordinal);
        Assert.Equal(0, library.Written);
    }

    [Fact]
    public void A_link_in_place_of_the_replays_folder_never_carries_a_replay_out_of_the_data_folder()
    {
        // On Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var outside = Directory.CreateTempSubdirectory("pigsiege-outside-").FullName;
        try
        {
            File.CreateSymbolicLink(Path.Combine(_dir, ReplayLibrary.FolderName), outside);
            using var library = new ReplayLibrary(_dir);
            library.Save(Scored(1, 1_800_000_000));
            Assert.True(library.WaitForWrites(TimeSpan.FromSeconds(30)));

            Assert.Empty(Directory.GetFileSystemEntries(outside));
            Assert.Equal(1, library.Written);
            // The same path now holds the file while the link's target is empty, so the save did
            // not go through the link.
            Assert.Single(Directory.GetFiles(Path.Combine(_dir, ReplayLibrary.FolderName)));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
