using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Preference writes at physics-step rate: cost and allocation per checked and plain int write
/// (BenchmarkDotNet's figures: mean, and the 99.9 % error as *_err), and proof that the writes
/// themselves never touch the disk. Options: --writes N, the writes of the disk check (default 1,000,000).
/// </summary>
public sealed class PrefsBench : IBench
{
    public string Name => "prefs";

    public int Run(string[] args)
    {
        var writes = 1_000_000;
        var i = Array.IndexOf(args, "--writes");
        if (i >= 0 && i + 1 < args.Length) writes = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);

        var root = Path.Combine(Path.GetTempPath(), "pigsiege-prefs-bench-" + Guid.NewGuid().ToString("N"));
        var prefsFolder = Path.Combine(root, "data");
        var settingsFolder = Path.Combine(root, "settings");
        try
        {
            var log = new DebugLog();
            using var store = new PreferenceStore(prefsFolder, log);
            using var checkedPrefs = new CheckedPreferences(store, settingsFolder, log);
            checkedPrefs.SetInt("score", -1);
            store.SetInt("number", -1);
            store.Save();
            var file = new FileInfo(store.FilePath!);
            var (size, stamp) = (file.Length, file.LastWriteTimeUtc);
            var diskWritesBefore = store.DiskWrites;

            for (var n = 0; n < writes; n++)
            {
                checkedPrefs.SetInt("score", n);
                checkedPrefs.SetInt("score", 77);
                store.SetInt("number", n);
            }

            file.Refresh();
            var diskWrites = store.DiskWrites - diskWritesBefore;
            if (file.Length != size || file.LastWriteTimeUtc != stamp || diskWrites != 0)
            {
                Console.Error.WriteLine("prefs: the file changed during the write loops");
                return 1;
            }

            // One simulated minute of play at 50 steps/s with the frame loop's autosave tick.
            var before = store.DiskWrites;
            for (var step = 0; step < 60 * 50; step++)
            {
                checkedPrefs.SetInt("score", step / 100);
                store.Tick(0.02);
            }
            var autosaves = store.DiskWrites - before;

            var (smallMax, smallMedian, _) = MainThreadSaves(Path.Combine(root, "small"), 20, 200, background: true);
            var (largeMax, largeMedian, largeWrites) = MainThreadSaves(Path.Combine(root, "large"), LargeEntries, 50, background: true);
            var (syncMax, _, _) = MainThreadSaves(Path.Combine(root, "sync"), LargeEntries, 20, background: false);
            var (flushMax, flushMedian, flushWrites) = MainThreadSaves(Path.Combine(root, "flush"), 20, 50, background: true, flush: true);

            var costs = Micro.Run<PrefWrites>(Micro.Job);
            var (newValue, sameValue, plain) = (costs[nameof(PrefWrites.CheckedNewValue)], costs[nameof(PrefWrites.CheckedSameValue)], costs[nameof(PrefWrites.Plain)]);
            Console.WriteLine($"disk check: {writes} writes of each kind; checked writes of a new value, of an unchanged value, plain writes");
            Console.WriteLine($"main-thread save: a store of 20 entries, max {smallMax:0.###} ms, median {smallMedian:0.###} ms; "
                + $"of {LargeEntries} entries, max {largeMax:0.###} ms, median {largeMedian:0.###} ms, {largeWrites} file writes for 50 saves; "
                + $"the large store saving on the calling thread instead: max {syncMax:0.###} ms; "
                + $"an explicit flush of the small store (on disk when it returns): median {flushMedian:0.###} ms, max {flushMax:0.###} ms, {flushWrites} file writes for 50 flushes");
            Console.WriteLine(Program.Line("prefs",
                ("checked_ns", newValue.MeanNs), ("checked_ns_err", newValue.ErrorNs), ("checked_bytes", newValue.Bytes),
                ("plain_ns", plain.MeanNs), ("plain_ns_err", plain.ErrorNs), ("plain_bytes", plain.Bytes),
                ("checked_same_ns", sameValue.MeanNs), ("checked_same_ns_err", sameValue.ErrorNs), ("checked_same_bytes", sameValue.Bytes),
                ("autosaves_per_minute", autosaves),
                ("main_save_max_ms", Math.Max(smallMax, largeMax)), ("main_save_small_ms", smallMax), ("main_save_large_ms", largeMax), ("sync_save_large_ms", syncMax),
                ("flush_ms", flushMedian), ("flush_max_ms", flushMax),
                ("disk_writes", diskWrites)));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Entries of the large store: a few MB on disk, under the load limit.</summary>
    private const int LargeEntries = 40_000;

    /// <summary>
    /// The time a frame spends in <see cref="PreferenceStore.Save"/> (or, with <paramref name="flush"/>, in
    /// <see cref="PreferenceStore.Flush"/>, which returns once the file is on disk) when one entry changed
    /// between calls: the longest and the median of <paramref name="saves"/> calls, and how many file writes
    /// they took. <paramref name="background"/> is the running game's way.
    /// </summary>
    private static (double MaxMs, double MedianMs, int Writes) MainThreadSaves(string folder, int entries, int saves, bool background, bool flush = false)
    {
        using var store = new PreferenceStore(folder, new DebugLog(), file: new PreferenceFileOptions { WriteInBackground = background });
        for (var n = 0; n < entries; n++) store.SetInt("key" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), n);
        store.Save();
        store.WaitForWrites(TimeSpan.FromMinutes(1));
        int writesBefore = store.DiskWrites;
        var times = new double[saves];
        for (var n = 0; n < saves; n++)
        {
            store.SetInt("number", n);
            var t0 = Stopwatch.GetTimestamp();
            if (flush) store.Flush();
            else store.Save();
            times[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        store.WaitForWrites(TimeSpan.FromMinutes(1));
        Array.Sort(times);
        return (times[^1], times[saves / 2], store.DiskWrites - writesBefore);
    }
}

/// <summary>The three writes the game makes at step rate, for BenchmarkDotNet.</summary>
public class PrefWrites : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pigsiege-prefs-micro-" + Guid.NewGuid().ToString("N"));
    private PreferenceStore _store = null!;
    private CheckedPreferences _checked = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        var log = new DebugLog();
        _store = new PreferenceStore(Path.Combine(_root, "data"), log);
        _checked = new CheckedPreferences(_store, Path.Combine(_root, "settings"), log);
    }

    /// <summary>A new value every write: the digest is recomputed and a new digest string stored.</summary>
    [Benchmark]
    public void CheckedNewValue() => _checked.SetInt("score", ++_n);

    /// <summary>The common case between kills: the score written every step is unchanged.</summary>
    [Benchmark]
    public void CheckedSameValue() => _checked.SetInt("score", 77);

    [Benchmark]
    public void Plain() => _store.SetInt("number", ++_n);

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _checked.Dispose();
        _store.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
