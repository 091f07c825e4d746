/*
 * Derives thousands of damaged variants from one saved preference file and checks how
 * PreferenceStore loads and saves over them. Run takes the good bytes from RealSavedFile and walks
 * Variants; each variant goes through Check with a backup, Check without one, and MidRun, where it
 * replaces the file under a store that is already loaded. Both open the store through Load, which
 * limits the wait, and report through Fail, which raises one of the counters. A single failure
 * makes the exit code 1. The three checks share one work folder, so each begins with Reset.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using PigSiege.Desktop;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// Damaged preference files, at least ten thousand of them, each loaded with and without a good backup,
/// and each dropped in mid-run under a store that then saves. Built from a real saved file: a headless
/// autopilot run plus the keys the menu and the shop write. Every load must return (no hang), throw
/// nothing, set a damaged file aside, load the backup (or nothing) and never touch the backup.
/// Options: --keep (leave the work folder), --flips N (bit flips, default 4000).
/// </summary>
public sealed class PrefsFuzzBench : IBench
{
    public string Name => "prefs-fuzz";

    /// <summary>
    /// The limit for a load and for the save in MidRun. The save in Check runs on the calling
    /// thread without it.
    /// </summary>
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Fields rather than locals because Fail raises them by reference. _loads grows by three for
    /// each variant: two from Check and one from MidRun.
    /// </summary>
    private int _unhandled, _hangs, _backupOverwritten, _notSetAside, _notRecovered, _loads;
    private double _maxLoadMs;
    private string _worst = "";
    private readonly Dictionary<string, int> _families = new(StringComparer.Ordinal);
    private readonly List<string> _failures = new();

    /// <summary>
    /// Puts a variant at the given path. It is an action and not a byte array because some variants
    /// are folders, pipes or links. It runs three times per variant, so it must be repeatable, and
    /// it expects nothing at the path beforehand.
    /// </summary>
    private delegate void Setup(string mainPath);

    public int Run(string[] args)
    {
        var shm = "/dev/shm";
        // On Linux /dev/shm is kept in memory, which spares the disk many thousands of small
        // writes; elsewhere the temporary folder is used.
        var root = Path.Combine(Directory.Exists(shm) ? shm : Path.GetTempPath(), "pigsiege-prefs-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        int flips = 4000;
        var i = Array.IndexOf(args, "--flips");
        if (i >= 0 && i + 1 < args.Length) flips = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var good = RealSavedFile(Path.Combine(root, "source"));
            // The parsed entries are what a recovered store is compared with later, so without a
            // source that parses there is nothing to test against.
            if (!PreferenceFile.TryParse(good, out var goodEntries, out var why))
            {
                Console.Error.WriteLine("prefs-fuzz: the source file does not parse: " + why);
                return 1;
            }
            Console.WriteLine($"source: a real saved file of {good.Length} bytes and {goodEntries.Count} entries");
            int variants = 0;
            foreach (var (family, setup) in Variants(good, flips))
            {
                variants++;
                _families[family] = _families.GetValueOrDefault(family) + 1;
                var work = Path.Combine(root, "work");
                Check(family, work, good, goodEntries, setup, withBackup: true);
                Check(family, work, good, goodEntries, setup, withBackup: false);
                MidRun(family, work, good, setup);
            }
            foreach (var (family, n) in _families) Console.WriteLine($"  {family}: {n}");
            foreach (var f in _failures.Take(20)) Console.WriteLine("  failed: " + f);
            Console.WriteLine($"loads: {_loads}; slowest load: {_maxLoadMs:0.###} ms ({_worst})");
            Console.WriteLine(Program.Line("prefs-fuzz",
                ("variants", variants), ("unhandled", _unhandled), ("hangs", _hangs),
                ("backup_overwritten", _backupOverwritten), ("not_set_aside", _notSetAside),
                ("not_recovered", _notRecovered), ("max_load_ms", _maxLoadMs)));
            // A hung load keeps a thread blocked for good: leave without waiting on it.
            Console.Out.Flush();
            // The counters are summed, so one failure of any kind is enough for exit code 1. The
            // number of variants plays no part in the result.
            return _unhandled + _hangs + _backupOverwritten + _notSetAside + _notRecovered == 0 ? 0 : 1;
        }
        finally
        {
            if (Array.IndexOf(args, "--keep") < 0)
            {
                // A folder that cannot be removed is left behind, so that clean-up does not hide
                // the result of the run.
                try { Directory.Delete(root, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>What a player's folder holds after a run and a visit to the menu and the shop.</summary>
    private static byte[] RealSavedFile(string folder)
    {
        HeadlessRun.Run(new LaunchOptions { Headless = true, Bot = true, Seconds = 20, Seed = 3 }, folder, TextWriter.Null, TextWriter.Null);
        // Opens the folder the autopilot run has just used, so these keys join what that run
        // saved. Nothing in the block saves explicitly, and the file is read after the game has
        // been disposed.
        using (var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder }))
        {
            game.CheckedPrefs.SetInt("money", 1350);
            foreach (var (skin, price) in new[] { ("skaterpig", 600), ("firefighterpig", 1000), ("milkypig", 1100), ("waterpig", 2500), ("flashpig", 2900) })
            {
                game.CheckedPrefs.SetInt(skin + "price", price);
                game.CheckedPrefs.SetInt(skin, skin == "skaterpig" ? 1 : 0);
            }
            game.Prefs.SetInt("FirstPlay", -1);
            game.Prefs.SetFloat("BackgroundPref", 0.25f);
            game.Prefs.SetInt("Destroymap", 1);
            game.Prefs.SetInt("Coins", 115100);
            game.Prefs.SetInt("3bought", 1);
            // Text that itself holds JSON and escaped quotes, so the damage below also lands
            // inside escape sequences and nested-looking braces.
            game.Prefs.SetString("Items", "{\"items\":[{\"id\":3,\"name\":\"Hat \\\"red\\\"\",\"owned\":true},{\"id\":4,\"name\":\"Cape\",\"owned\":false}]}");
        }
        return File.ReadAllBytes(Path.Combine(folder, PreferenceStore.FileName));
    }

    /// <summary>
    /// An iterator, so variants are made one at a time as Run asks for them and need not be in
    /// memory together. The fixed seed makes the random families repeat for the same source file
    /// and number of flips.
    /// </summary>
    private static IEnumerable<(string Family, Setup Setup)> Variants(byte[] good, int flips)
    {
        var random = new Random(20261224);
        (string, Setup) Bytes(string family, byte[] content) => (family, path => File.WriteAllBytes(path, content));
        var text = Encoding.UTF8.GetString(good);

        // Every cut from an empty file to one that lacks its last byte.
        for (int n = 0; n < good.Length; n++) yield return Bytes("truncated", good[..n]);
        // Keeps the full length but zeroes everything from position n on, so a check of the file's
        // size alone would not notice. At n = 0 the whole file is zeros.
        for (int n = 0; n < good.Length; n++)
        {
            var v = (byte[])good.Clone();
            Array.Fill(v, (byte)0, n, v.Length - n);
            yield return Bytes("nul tail", v);
        }
        for (int n = 0; n < good.Length; n++)
        {
            var v = (byte[])good.Clone();
            // The byte 0xFF cannot occur in valid UTF-8, wherever it is placed.
            v[n] = 0xFF;
            yield return Bytes("0xff", v);
        }
        byte[] leads = [0xC3, 0xE2, 0xF0, 0xEF];
        for (int n = 0; n < good.Length; n++)
            yield return Bytes("lone lead byte", [.. good[..n], leads[n % leads.Length], .. good[n..]]);
        for (int n = 0; n < flips; n++)
        {
            var v = (byte[])good.Clone();
            int at = random.Next(v.Length);
            // Flips exactly one bit. The result can still be a valid file: flipping the lowest bit
            // of the digit 4 gives 5. Check therefore has to allow for variants that are rightly
            // accepted.
            v[at] ^= (byte)(1 << random.Next(8));
            yield return Bytes("bit flip", v);
        }
        for (int n = 0; n < 500; n++)
        {
            var v = new byte[random.Next(1, 4096)];
            random.NextBytes(v);
            yield return Bytes("random bytes", v);
        }
        // A shorter save over a longer file without truncation: the old file's end stays behind.
        for (int n = 1; n < good.Length; n += 3)
            yield return Bytes("stale tail", [.. good, .. good[n..]]);
        var entries = Entries(text);
        foreach (var (key, entry) in entries)
        {
            // The entry's text includes its key, so Replace changes that entry alone. Some results
            // stay valid, such as 7 in an int entry.
            foreach (var value in new[] { "[]", "{}", "\"7\"", "7", "true", "null", "1.5", "[1,2]", "{\"a\":1}" })
                yield return Bytes("wrong type", Encoding.UTF8.GetBytes(text.Replace(entry, Rewrap(entry, value), StringComparison.Ordinal)));
            foreach (var type in new[] { "5", "null", "\"long\"", "\"INT\"", "[]" })
                yield return Bytes("wrong type", Encoding.UTF8.GetBytes(text.Replace(entry, entry.Replace(TypeOf(entry), type, StringComparison.Ordinal), StringComparison.Ordinal)));
            // A mix of text that is not JSON, such as NaN and 0x10, and numbers that are JSON but
            // do not fit: 99999999999 is beyond an int and 3.5e39 is beyond a float.
            foreach (var value in new[] { "NaN", "Infinity", "-Infinity", "1e400", "-1e400", "99999999999", "-99999999999", "3.5e39", "1e-400", "0x10" })
                yield return Bytes("nan and huge", Encoding.UTF8.GetBytes(text.Replace(entry, Rewrap(entry, value), StringComparison.Ordinal)));
            yield return Bytes("duplicate key", Encoding.UTF8.GetBytes(text.Replace(entry, entry + ",\n" + entry, StringComparison.Ordinal)));
            _ = key;
        }
        // A parser that recurses without a limit would overflow the stack at the larger depths.
        // .NET cannot catch that, so it would end the whole process instead of raising a counter.
        foreach (var depth in new[] { 9, 64, 1000, 100_000 })
        {
            yield return Bytes("deep nesting", Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth)));
            // A depth of 2 gives {"a":{"a":1}}, which is well-formed JSON and is wrong just by its
            // shape and depth.
            var inner = new string('{', 0) + string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
            yield return Bytes("deep nesting", Encoding.UTF8.GetBytes("{\"money\":{\"type\":\"int\",\"value\":" + inner + "}}"));
        }
        yield return Bytes("byte-order mark", [0xEF, 0xBB, 0xBF, .. good]);
        yield return Bytes("byte-order mark", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. good]);
        yield return Bytes("byte-order mark", [0xFE, 0xFF, .. good]);
        yield return Bytes("utf-16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)]);
        yield return Bytes("utf-16", Encoding.Unicode.GetBytes(text));
        yield return Bytes("utf-16", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)]);
        yield return Bytes("utf-16", Encoding.UTF32.GetBytes(text));
        yield return ("directory", path =>
        {
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "inside.json"), good);
        }
        );
        yield return ("empty directory", path => Directory.CreateDirectory(path));
        // These need mkfifo or device paths, which Windows lacks. Opening a pipe to read waits for
        // a writer, and /dev/zero never ends, so a store that simply read the path would run into
        // the time limit.
        if (!OperatingSystem.IsWindows())
        {
            yield return ("fifo", path => MakeFifo(path));
            yield return ("symlink loop", path =>
            {
                // The two links point at each other, so following them never reaches a file.
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
            }
            );
            yield return ("symlink to a device", path => File.CreateSymbolicLink(path, "/dev/zero"));
            yield return ("symlink to a device", path => File.CreateSymbolicLink(path, "/dev/urandom"));
            yield return ("dangling symlink", path => File.CreateSymbolicLink(path, path + ".nowhere"));
            yield return ("symlink to a folder", path => File.CreateSymbolicLink(path, Path.GetDirectoryName(path)!));
        }
        // Comes to about 52 MB, since entries with six-digit numbers take 40 bytes and those with
        // seven digits take 42.
        yield return ("50 MB file", path => WriteValid(path, 1_300_000));
        // An entry with a five-digit number takes 38 bytes with its comma. Shorter entries save
        // 22,220 bytes in all, and the 1000 extra ones add at least 38,000, which keeps the file
        // over the limit.
        yield return ("just over the limit", path => WriteValid(path, (int)(PreferenceStore.DefaultMaxFileBytes / 38) + 1000));
    }

    /// <summary>Each entry's text in the indented file, with its key.</summary>
    private static List<(string Key, string Entry)> Entries(string text)
    {
        var list = new List<(string, string)>();
        int at = 0;
        // Finds keys by their indentation of exactly two spaces after a line feed; the members
        // inside an entry sit deeper and do not match. A file written with another layout would
        // yield no entries, and the families built from them would be empty.
        while ((at = text.IndexOf("\n  \"", at, StringComparison.Ordinal)) >= 0)
        {
            int keyEnd = text.IndexOf('"', at + 4);
            int end = text.IndexOf("\n  }", keyEnd, StringComparison.Ordinal);
            if (keyEnd < 0 || end < 0) break;
            // The match starts at the line feed, so at + 3 is the key's opening quote and at + 4
            // its first letter. The closing match is four characters long, so end + 4 takes in the
            // brace.
            list.Add((text[(at + 4)..keyEnd], text[(at + 3)..(end + 4)]));
            at = end;
        }
        return list;
    }

    private static string TypeOf(string entry)
    {
        // The 8 is the length of the searched text. The type is returned with its quotes, so a
        // caller replaces the whole JSON token, and it has to be followed by a comma, which means
        // type comes before value.
        int t = entry.IndexOf("\"type\": ", StringComparison.Ordinal) + 8;
        return entry[t..entry.IndexOf(',', t)];
    }

    private static string Rewrap(string entry, string value)
    {
        int v = entry.IndexOf("\"value\": ", StringComparison.Ordinal) + 9;
        // Drops everything after the value's label and closes the entry again, so value has to be
        // the last member. With [] as the value, the entry ends in "value": [] and its brace.
        return entry[..v] + value + "\n  }";
    }

    private static void WriteValid(string path, int entries)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        // Declared after the stream, so it is disposed first and its buffer reaches the file
        // before that is closed. Writing piece by piece avoids holding the whole text in memory.
        using var w = new StreamWriter(fs);
        w.Write('{');
        for (int n = 0; n < entries; n++)
        {
            if (n > 0) w.Write(',');
            w.Write("\"k");
            w.Write(n);
            w.Write("\":{\"type\":\"int\",\"value\":");
            w.Write(n);
            w.Write('}');
        }
        w.Write('}');
    }

    /// <summary>
    /// Loads a folder holding the variant and sorts the outcome in two: the file stayed in place
    /// unchanged, and must then be valid, or it was refused, and must then be set aside with the
    /// backup or an empty store in its place.
    /// </summary>
    private void Check(string family, string folder, byte[] good, Dictionary<string, PreferenceEntry> goodEntries, Setup setup, bool withBackup)
    {
        Reset(folder);
        var main = Path.Combine(folder, PreferenceStore.FileName);
        var backup = main + ".bak";
        if (withBackup) File.WriteAllBytes(backup, good);
        setup(main);
        // Read before the load, which may move the file. Only regular files below 64 MiB are read,
        // since reading a pipe or a device could block here; for the others variant stays null and
        // their bytes are not compared.
        byte[]? variant = SafeFile.Probe(main) == EntryKind.Regular && new FileInfo(main).Length < (64 << 20) ? File.ReadAllBytes(main) : null;

        // A null store means Load has already recorded the failure, so there is nothing more to
        // check.
        var store = Load(family, folder, out _);
        if (store is null) return;

        bool accepted = variant is not null && File.Exists(main) && SafeFile.Probe(main) == EntryKind.Regular
            && File.ReadAllBytes(main).AsSpan().SequenceEqual(variant);
        if (accepted)
        {
            // Kept in place: it must really be a document we could have written, with what the store holds.
            if (variant!.Length > PreferenceStore.DefaultMaxFileBytes || !PreferenceFile.TryParse(variant, out var parsed, out _) || parsed.Count != store.Count)
                Fail(ref _notSetAside, family, "a damaged file was kept in place");
        }
        else
        {
            // The number is 1 because Reset emptied the folder, so this is the first file set
            // aside in it.
            var aside = main + ".corrupt-1";
            if (SafeFile.Probe(aside) == EntryKind.Missing || (variant is not null && !File.ReadAllBytes(aside).AsSpan().SequenceEqual(variant)))
                Fail(ref _notSetAside, family, "a damaged file was not set aside whole");
            if (withBackup ? !Same(store, goodEntries) : store.Count != 0)
                Fail(ref _notRecovered, family, withBackup ? "the last good copy did not load" : "a store with no good copy did not start empty");
        }
        // Whatever the load made of the variant, the store must still be able to save in that
        // folder.
        try
        {
            store.SetInt("fuzz", 1);
            store.Save();
        }
        catch (Exception ex)
        {
            Fail(ref _unhandled, family, "save after load threw " + ex.GetType().Name + ": " + ex.Message);
        }
        // An accepted file is exempt: the backup has to keep its bytes only when the main file was
        // refused.
        if (withBackup && !accepted && !(File.Exists(backup) && File.ReadAllBytes(backup).AsSpan().SequenceEqual(good)))
            Fail(ref _backupOverwritten, family, "the backup changed");
    }

    /// <summary>A good file loaded, then replaced by the variant while the game runs, then a save and the exit.</summary>
    private void MidRun(string family, string folder, byte[] good, Setup setup)
    {
        Reset(folder);
        var main = Path.Combine(folder, PreferenceStore.FileName);
        var backup = main + ".bak";
        File.WriteAllBytes(backup, good);
        File.WriteAllBytes(main, good);
        var store = Load(family + " (mid-run)", folder, out _);
        if (store is null) return;
        // The path is cleared first because making a link or a pipe fails where something already
        // exists.
        File.Delete(main);
        setup(main);
        byte[]? variant = SafeFile.Probe(main) == EntryKind.Regular && new FileInfo(main).Length < (64 << 20) ? File.ReadAllBytes(main) : null;
        // Decides what is expected after the save. A variant that is a valid file within the size
        // limit need not be set aside, so the checks at the end are skipped for it.
        bool valid = variant is not null && variant.Length <= PreferenceStore.DefaultMaxFileBytes && PreferenceFile.TryParse(variant, out _, out _);
        var save = Task.Run(() =>
        {
            store.SetInt("fuzz", 2);
            store.Save();
            // Disposing inside the task puts the store's shutdown under the same time limit, and
            // the checks below start once it has finished.
            store.Dispose();
        });
        try
        {
            if (!save.Wait(HangAfter))
            {
                Fail(ref _hangs, family, "a save over the variant did not return");
                return;
            }
        }
        catch (AggregateException ex)
        {
            Fail(ref _unhandled, family, "a save over the variant threw " + ex.InnerException?.Message);
            return;
        }
        if (!valid)
        {
            if (SafeFile.Probe(main + ".corrupt-1") == EntryKind.Missing)
                Fail(ref _notSetAside, family, "a file damaged mid-run was not set aside at the save");
            if (!File.ReadAllBytes(backup).AsSpan().SequenceEqual(good))
                Fail(ref _backupOverwritten, family, "a file damaged mid-run became the backup");
            // A fresh read-only store shows what reached the disk, not what the first one held in
            // memory. The value 2 also differs from the 1 that Check writes.
            var reread = new PreferenceStore(folder, new DebugLog(), file: new PreferenceFileOptions { ReadOnly = true });
            if (reread.GetInt("fuzz") != 2) Fail(ref _notRecovered, family, "the save over a damaged file was lost");
        }
    }

    /// <summary>
    /// Opens a store on a pool thread and waits a limited time. It returns null after a hang or an
    /// exception, with the failure recorded and ms left at 0, so the slowest time covers completed
    /// loads alone.
    /// </summary>
    private PreferenceStore? Load(string family, string folder, out double ms)
    {
        _loads++;
        var watch = Stopwatch.StartNew();
        var load = Task.Run(() => new PreferenceStore(folder, new DebugLog()));
        ms = 0;
        try
        {
            if (!load.Wait(HangAfter))
            {
                Fail(ref _hangs, family, "a load did not return");
                return null;
            }
        }
        catch (AggregateException ex)
        {
            Fail(ref _unhandled, family, "a load threw " + ex.InnerException?.GetType().Name + ": " + ex.InnerException?.Message);
            return null;
        }
        ms = watch.Elapsed.TotalMilliseconds;
        if (ms > _maxLoadMs)
        {
            _maxLoadMs = ms;
            _worst = family;
        }
        return load.Result;
    }

    private static bool Same(PreferenceStore store, Dictionary<string, PreferenceEntry> expected)
    {
        // With equal counts, finding every expected key also rules out extra ones, so the store's
        // keys need not be listed.
        if (store.Count != expected.Count) return false;
        foreach (var (key, e) in expected)
        {
            if (!store.TryGetType(key, out var type) || type != e.Type) return false;
            // Floats are compared by their bits, so the value must come back exactly: a NaN equals
            // itself and -0 differs from 0.
            bool same = e.Type switch
            {
                PreferenceType.Int => store.GetInt(key) == e.Bits,
                PreferenceType.Float => BitConverter.SingleToInt32Bits(store.GetFloat(key)) == e.Bits,
                _ => store.GetString(key) == e.Text,
            };
            if (!same) return false;
        }
        return true;
    }

    private void Fail(ref int counter, string family, string what)
    {
        counter++;
        // The counter takes every failure, but the list stops at 200 so that a broken store cannot
        // fill memory with messages. Run prints the first 20.
        if (_failures.Count < 200) _failures.Add($"{family}: {what}");
    }

    private static void Reset(string folder)
    {
        if (Directory.Exists(folder))
        {
            foreach (var f in Directory.GetFileSystemEntries(folder))
            {
                var info = new FileInfo(f);
                // A link to a folder carries both attributes and is removed as a link by
                // File.Delete. One variant links to the work folder itself, so its target must not
                // be deleted through it.
                if ((info.Attributes & FileAttributes.Directory) != 0 && (info.Attributes & FileAttributes.ReparsePoint) == 0) Directory.Delete(f, recursive: true);
                else File.Delete(f);
            }
        }
        else Directory.CreateDirectory(folder);
    }

    private static void MakeFifo(string path)
    {
        // The bytes go to C as they are, so the terminating zero has to be added by hand. The mode
        // is octal 600, read and write for the owner.
        if (MkFifo(Encoding.UTF8.GetBytes(path + "\0"), 0b110_000_000) != 0)
            throw new IOException("mkfifo failed for " + path);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(byte[] path, int mode);
}
