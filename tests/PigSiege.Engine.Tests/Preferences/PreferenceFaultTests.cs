/*
 * Checks how PreferenceStore loads and saves when its main file holds invalid bytes, is not a
 * regular file, or cannot be read for a while. Most tests start from SaveTwoGenerations, so the
 * value of money tells which copy was loaded: 200 is the main file, 100 the backup. Damage leads
 * to a rename to ".corrupt-1" and a load from the backup. A read that merely fails is retried, and
 * if it keeps failing the file stays where it is.
 */
using System.Diagnostics;
using System.Text;

namespace PigSiege.Engine.Tests.Preferences;

/// <summary>Bad bytes, things that are not files, and reads that fail for a while: the store never throws and never loses the last good copy.</summary>
public class PreferenceFaultTests
{
    /// <summary>
    /// Valid content as plain UTF-8. The UTF-16 row encodes this same text, so the encoding is the
    /// only thing wrong with it.
    /// </summary>
    private const string Good = "{\"money\":{\"type\":\"int\",\"value\":200},\"name\":{\"type\":\"string\",\"value\":\"pig\"}}";

    /// <summary>Leaves money=100 in the backup and money=200 in the main file.</summary>
    private static void SaveTwoGenerations(string folder)
    {
        using var store = new PreferenceStore(folder, new DebugLog());
        store.SetInt("money", 100);
        store.SetString("name", "pig");
        store.Save();
        // The first save wrote 100 to the main file. Saving again moves that file to ".bak" and
        // puts 200 in its place.
        store.SetInt("money", 200);
        store.Save();
    }

    /// <summary>
    /// Joins text, encoded as UTF-8, with raw byte arrays, so that a row can hold bytes no C#
    /// string would encode to. A part of another type fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var all = new List<byte>();
        foreach (var p in parts) all.AddRange(p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p);
        return all.ToArray();
    }

    /// <summary>
    /// Several rows are well-formed JSON and must still be refused: the repeated key, the extra
    /// "note" field and the escaped lone surrogates. In the raw-byte rows the high byte is not
    /// followed by the continuation bytes it needs; 0xE2, for example, is followed by a quote.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes => new()
    {
        { "a lone 0xFF in a text value", Bytes("{\"name\":{\"type\":\"string\",\"value\":\"p", new byte[] { 0xFF }, "g\"}}") },
        { "a Latin-1 i-diaeresis in a key", Bytes("{\"na", new byte[] { 0xEF }, "ve\":{\"type\":\"int\",\"value\":1}}") },
        { "a lone UTF-8 lead byte at the end of a key", Bytes("{\"name", new byte[] { 0xE2 }, "\":{\"type\":\"int\",\"value\":1}}") },
        { "an escaped lone surrogate in a value", Bytes("{\"name\":{\"type\":\"string\",\"value\":\"\\ud800\"}}") },
        { "an escaped lone surrogate in a key", Bytes("{\"\\udc00\":{\"type\":\"int\",\"value\":1}}") },
        { "a key twice", Bytes("{\"money\":{\"type\":\"int\",\"value\":1},\"money\":{\"type\":\"int\",\"value\":2}}") },
        { "a field we never write", Bytes("{\"money\":{\"type\":\"int\",\"value\":1,\"note\":\"x\"}}") },
        { "UTF-16 text", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Good)).ToArray() },
        { "nesting deeper than we write", Bytes(new string('[', 5000)) },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_file_that_is_no_valid_document_is_set_aside_and_the_last_good_copy_loads_with_one_log_line(string name, byte[] content)
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(main, content);
        var log = new DebugLog();

        var store = new PreferenceStore(folder.Path, log);

        Assert.Equal(100, store.GetInt("money"));
        Assert.Equal("pig", store.GetString("name"));
        Assert.Equal(content, File.ReadAllBytes(main + ".corrupt-1"));
        // One line above Info level has to carry both facts, where the damaged file went and that
        // the backup was used. Two separate warnings would fail here.
        var line = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(main + ".corrupt-1", line.Message, StringComparison.Ordinal);
        Assert.Contains("last good copy", line.Message, StringComparison.Ordinal);
        // The main file was moved away during loading, so this save has to work without one. The
        // row's name is the failure message, to show which case broke.
        Assert.True(store.Save(), name);
        Assert.Equal(100, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_file_replaced_by_bad_bytes_mid_run_is_set_aside_at_the_next_save_and_the_save_goes_through()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        var goodBackup = File.ReadAllBytes(main + ".bak");
        var log = new DebugLog();
        var store = new PreferenceStore(folder.Path, log);

        // Rows come as object arrays, the name first and the bytes second; this picks the lone
        // 0xFF row.
        var bad = (byte[])BadBytes.First(row => ((string)row[0]).Contains("0xFF", StringComparison.Ordinal))[1];
        File.WriteAllBytes(main, bad);
        store.SetInt("money", 300);
        Assert.True(store.Save());
        // The bad main file must not be rotated into the backup, which would destroy the copy
        // holding 100.
        Assert.Equal(goodBackup, File.ReadAllBytes(main + ".bak"));
        // A second change, saved by Dispose, shows that the store goes on working normally after
        // it has set a file aside.
        store.SetInt("money", 301);
        store.Dispose();

        Assert.Equal(bad, File.ReadAllBytes(main + ".corrupt-1"));
        Assert.Equal(301, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
        Assert.Equal(0, log.Entries.Count(e => e.Message.Contains("failed", StringComparison.Ordinal)));
    }

    public static TheoryData<string> NotFiles => new() { "fifo", "folder", "link loop", "link to a device", "link to a folder", "empty file" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_regular_file_is_damaged_and_never_opened(string kind)
    {
        // Pipes, /dev/zero and mkfifo are Unix matters, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        // The path must be free first, because mkfifo and the symbolic link calls fail on an
        // existing name.
        File.Delete(main);
        switch (kind)
        {
            case "fifo":
                Process.Start("mkfifo", main).WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(main);
                File.WriteAllText(Path.Combine(main, "inside"), "x");
                break;
            // The two links point at each other, so the path never resolves to a file.
            case "link loop":
                File.CreateSymbolicLink(main, main + ".other");
                File.CreateSymbolicLink(main + ".other", main);
                break;
            // Reading /dev/zero never reaches an end, so a store that opened it and read to the
            // end would not finish.
            case "link to a device":
                File.CreateSymbolicLink(main, "/dev/zero");
                break;
            // The link leads to the store's own folder. Setting it aside must move the link and
            // not its target, which the last assertion checks.
            case "link to a folder":
                File.CreateSymbolicLink(main, folder.Path);
                break;
            // A regular file of zero bytes can be opened, but it holds no document and so counts
            // as damaged as well.
            default:
                File.WriteAllBytes(main, []);
                break;
        }

        // A store that waits on a pipe would never come back: give it a generous bound, then fail.
        var load = Task.Run(() => new PreferenceStore(folder.Path, new DebugLog()));
        var first = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(first == load, $"loading over a {kind} did not return");
        // The task has finished by now; awaiting it hands over the store, or rethrows whatever the
        // constructor threw.
        var store = await load;

        Assert.Equal(100, store.GetInt("money"));
        // What was moved aside may be a folder, for which File.Exists returns false, hence
        // Path.Exists.
        Assert.True(Path.Exists(main + ".corrupt-1") || File.Exists(main + ".corrupt-1"));
        Assert.True(store.Save());
        Assert.Equal(100, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
        Assert.True(Directory.Exists(folder.Path));
    }

    [Fact]
    public void A_read_that_fails_for_a_moment_is_retried_and_not_taken_for_damage()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        // Another process's exclusive hold on the file, as a second writer or a scanner takes it, let go soon after.
        var holder = new FileStream(main, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        using var released = new ManualResetEventSlim();
        // A thread of its own: a busy thread pool could start a queued release only after every retry had run.
        var letGo = new Thread(() =>
        {
            // Nothing sets the event, so this wait lasts its full 30 ms and then the hold is
            // dropped.
            released.Wait(TimeSpan.FromMilliseconds(30));
            holder.Dispose();
        });
        letGo.Start();
        var log = new DebugLog();

        var store = new PreferenceStore(folder.Path, log);
        letGo.Join();

        // 200 shows that the main file itself was read in the end; falling back to the backup
        // would give 100.
        Assert.Equal(200, store.GetInt("money"));
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal([PreferenceStore.FileName, PreferenceStore.FileName + ".bak"], folder.Names());
    }

    [Fact]
    public void A_file_that_stays_unreadable_is_left_in_place_and_the_backup_loads()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        var before = File.ReadAllBytes(main);
        var log = new DebugLog();

        // Declared outside the using so that it outlives the hold. The hold spans the whole
        // constructor, so each retry inside it fails.
        PreferenceStore store;
        using (new FileStream(main, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = new PreferenceStore(folder.Path, log);

        Assert.Equal(100, store.GetInt("money"));
        Assert.Equal(before, File.ReadAllBytes(main));
        // A failed read says nothing about the content, so the file must not be renamed as if it
        // were damaged.
        Assert.DoesNotContain(folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("left it in place", line.Message, StringComparison.Ordinal);
    }
}
