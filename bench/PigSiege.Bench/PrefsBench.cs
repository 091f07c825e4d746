using System.Diagnostics;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Preference writes at physics-step rate: cost and allocation per checked and plain int write, and
/// proof that the writes themselves never touch the disk. Options: --writes N (default 1,000,000).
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

            // Every write a new value: the digest is recomputed and a new digest string stored.
            var (checkedNs, checkedBytes) = Measure(writes, n => checkedPrefs.SetInt("score", n));
            // The common case between kills: the score written every step is unchanged.
            var (sameNs, sameBytes) = Measure(writes, _ => checkedPrefs.SetInt("score", 77));
            var (plainNs, plainBytes) = Measure(writes, n => store.SetInt("number", n));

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

            var (smallMax, smallMedian) = MainThreadSaves(Path.Combine(root, "small"), 20, 200);
            var (largeMax, largeMedian) = MainThreadSaves(Path.Combine(root, "large"), LargeEntries, 50);

            Console.WriteLine($"writes per loop: {writes}; checked writes of a new value, of an unchanged value, plain writes");
            Console.WriteLine($"main-thread save: a store of 20 entries, max {smallMax:0.###} ms, median {smallMedian:0.###} ms; "
                + $"of {LargeEntries} entries, max {largeMax:0.###} ms, median {largeMedian:0.###} ms");
            Console.WriteLine(Program.Line("prefs",
                ("checked_ns", checkedNs), ("checked_bytes", checkedBytes),
                ("plain_ns", plainNs), ("plain_bytes", plainBytes),
                ("checked_same_ns", sameNs), ("checked_same_bytes", sameBytes),
                ("autosaves_per_minute", autosaves),
                ("main_save_max_ms", Math.Max(smallMax, largeMax)), ("main_save_small_ms", smallMax), ("main_save_large_ms", largeMax),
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
    /// The time a frame spends in <see cref="PreferenceStore.Save"/> when one entry changed between saves, as
    /// the game's explicit flushes do: the longest and the median of <paramref name="saves"/> calls.
    /// </summary>
    private static (double MaxMs, double MedianMs) MainThreadSaves(string folder, int entries, int saves)
    {
        using var store = new PreferenceStore(folder, new DebugLog());
        for (var n = 0; n < entries; n++) store.SetInt("key" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), n);
        store.Save();
        var times = new double[saves];
        for (var n = 0; n < saves; n++)
        {
            store.SetInt("number", n);
            var t0 = Stopwatch.GetTimestamp();
            store.Save();
            times[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[^1], times[saves / 2]);
    }

    private static (double Ns, double Bytes) Measure(int writes, Action<int> write)
    {
        for (var n = 0; n < Math.Min(writes, 100_000); n++) write(n); // warm-up and tiering
        GC.Collect();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var n = 0; n < writes; n++) write(n);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (watch.Elapsed.TotalNanoseconds / writes, (double)bytes / writes);
    }
}
