/*
 * Damages preference files in set ways and checks what a PreferenceStore recovers. Most tests
 * start from SaveTwoGenerations, which leaves money at 200 in the main file and 100 in the .bak
 * beside it, so the number read back tells which file was used. Loading happens in the
 * constructor, so each new store on the folder stands for a restart of the game. Unreadable files
 * are expected under .corrupt-N names with their content unchanged, and a good backup must not be
 * replaced by a damaged main file.
 */
using System.Text;

namespace PigSiege.Engine.Tests.Preferences;

/// <summary>Damaged files, crashes mid-save and the last good copy.</summary>
public class PreferenceRecoveryTests
{
    /// <summary>Leaves money=100 in the backup and money=200 in the main file.</summary>
    private static void SaveTwoGenerations(string folder)
    {
        using var store = new PreferenceStore(folder, new DebugLog());
        store.SetInt("money", 100);
        store.SetString("Items", "{\"coins\":1}");
        // This save writes the first main file. The second save below turns it into the backup,
        // which is where money=100 ends up.
        store.Save();
        store.SetInt("money", 200);
        store.Save();
    }

    /// <summary>
    /// Each row has a label and the main file's content. Several rows are valid JSON and fail on
    /// meaning: 3000000000 exceeds int.MaxValue (2147483647), 1e999 is too large for a float, and
    /// "200" in quotes is text, not a number. The row with trailing bytes opens with a complete
    /// object, so a reader that stopped at its closing brace would accept it. One bad entry
    /// condemns the whole file.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "garbage", "\u0001\u00ff not json at all" },
        { "truncated", "{\n  \"money\": {\n    \"type\": \"int\",\n    \"val" },
        { "stale trailing bytes", "{\"money\":{\"type\":\"int\",\"value\":200}}\n  \"value\": 999 }\n}" },
        { "empty", "" },
        { "array", "[1, 2, 3]" },
        { "unknown type", "{\"money\":{\"type\":\"long\",\"value\":200}}" },
        { "int out of range", "{\"money\":{\"type\":\"int\",\"value\":3000000000}}" },
        { "float overflow", "{\"v\":{\"type\":\"float\",\"value\":1e999}}" },
        { "value of the wrong kind", "{\"money\":{\"type\":\"int\",\"value\":\"200\"}}" },
        { "entry that is a bare number", "{\"money\":200}" },
        { "entry without a value", "{\"money\":{\"type\":\"int\"}}" },
        { "entry without a type", "{\"money\":{\"value\":200}}" },
        { "type that is not text", "{\"money\":{\"type\":1,\"value\":200}}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_the_last_good_copy_loads(string name, string content)
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        // Kept as bytes, so the file set aside can be compared exactly, without a decoding step
        // hiding a difference.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(main, bytes);

        var log = new DebugLog();
        var store = new PreferenceStore(folder.Path, log);

        // 100 comes from the backup. The 200 is lost with the main file, even in rows where it can
        // still be read by eye.
        Assert.Equal(100, store.GetInt("money"));
        Assert.Equal("{\"coins\":1}", store.GetString("Items"));
        Assert.Equal(bytes, File.ReadAllBytes(main + ".corrupt-1")); // kept as it was, for a person to look at
        // Loading moves the damaged file away but writes no replacement; the recovered values live
        // in memory until a save.
        Assert.False(File.Exists(main), name);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error
            && e.Message.Contains("is unreadable", StringComparison.Ordinal)
            && e.Message.Contains(main + ".corrupt-1", StringComparison.Ordinal));
        Assert.True(log.Contains("restored from last good copy"));

        // The recovered data becomes the main file again at the next save.
        store.Save();
        Assert.Equal(100, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_gives_an_empty_store()
    {
        using var folder = new TempFolder();
        var main = folder.File(PreferenceStore.FileName);
        // JSON cut off after the colon, with no .bak beside it, so there is nothing to fall back
        // on.
        File.WriteAllText(main, "{ \"money\": ");
        var log = new DebugLog();

        var store = new PreferenceStore(folder.Path, log);

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("money"));
        Assert.Equal("{ \"money\": ", File.ReadAllText(main + ".corrupt-1"));
        Assert.True(log.Contains("start empty"));
        store.SetInt("money", 5);
        // Starting empty does not block saving: the first save creates a new main file.
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void Damaged_main_and_backup_are_both_kept_and_the_store_starts_empty()
    {
        using var folder = new TempFolder();
        var main = folder.File(PreferenceStore.FileName);
        File.WriteAllText(main, "main junk");
        // The backup is checked like the main file. It gets its own numbered name built on .bak,
        // so the two kept files cannot collide.
        File.WriteAllText(main + ".bak", "backup junk");

        var store = new PreferenceStore(folder.Path, new DebugLog());

        Assert.Equal(0, store.Count);
        Assert.Equal("main junk", File.ReadAllText(main + ".corrupt-1"));
        Assert.Equal("backup junk", File.ReadAllText(main + ".bak.corrupt-1"));
    }

    [Fact]
    public void Earlier_damaged_files_are_never_overwritten()
    {
        using var folder = new TempFolder();
        var main = folder.File(PreferenceStore.FileName);
        File.WriteAllText(main, "first");
        // Constructing the store is the whole action: it finds the damaged file and moves it to
        // .corrupt-1. The second round meets that name in use and takes .corrupt-2.
        _ = new PreferenceStore(folder.Path, new DebugLog());
        File.WriteAllText(main, "second");
        _ = new PreferenceStore(folder.Path, new DebugLog());

        Assert.Equal("first", File.ReadAllText(main + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(main + ".corrupt-2"));
    }

    [Fact]
    public void The_backup_is_never_rotated_from_a_file_that_failed_to_load()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        var backup = main + ".bak";
        var goodBackup = File.ReadAllBytes(backup);
        File.WriteAllText(main, "{\"money\":{\"type\":\"int\",\"value\":20");

        var store = new PreferenceStore(folder.Path, new DebugLog());
        // The store now holds money=100 from the backup plus this new score, and the save writes
        // both to a new main file.
        store.SetInt("score", 42);
        Assert.True(store.Save());

        // Byte equality shows that the save left the backup alone. Had the cut-off file been
        // rotated in, the last good copy would be gone.
        Assert.Equal(goodBackup, File.ReadAllBytes(backup));
        var reloaded = new PreferenceStore(folder.Path, new DebugLog());
        Assert.Equal(100, reloaded.GetInt("money"));
        Assert.Equal(42, reloaded.GetInt("score"));

        // The file this session wrote reads back cleanly, so the next save may rotate it in.
        store.SetInt("score", 43);
        Assert.True(store.Save());
        // Without a main file the next store must read the backup, which reveals what the second
        // save rotated in.
        File.Delete(main);
        var fromBackup = new PreferenceStore(folder.Path, new DebugLog());
        Assert.Equal(100, fromBackup.GetInt("money"));
        // 42 and not 43: the backup holds the state of the save before the last one.
        Assert.Equal(42, fromBackup.GetInt("score"));
    }

    [Fact]
    public void A_file_damaged_while_the_game_runs_is_moved_aside_at_save_instead_of_becoming_the_backup()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        var goodBackup = File.ReadAllBytes(main + ".bak");
        var log = new DebugLog();
        // The store loads the sound file with money=200 first; the damage comes afterwards, so
        // only a check at save time can notice it.
        var store = new PreferenceStore(folder.Path, log);

        File.WriteAllText(main, "\0\0\0\0"); // e.g. a disk fault after the file was loaded
        store.SetInt("money", 300);
        Assert.True(store.Save());

        // The zeroed file went to .corrupt-1 and not over the backup, which still holds money=100.
        Assert.Equal(goodBackup, File.ReadAllBytes(main + ".bak"));
        Assert.Equal("\0\0\0\0", File.ReadAllText(main + ".corrupt-1"));
        Assert.Equal(300, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
        Assert.True(log.Contains("damaged on disk"));
    }

    /// <summary>
    /// The rows differ in how far the write of the temporary file got: cut short, complete, or not
    /// begun.
    /// </summary>
    [Theory]
    [InlineData("half-written temp", "{\n  \"money\": {\n    \"type\": \"int\",\n    \"value\": 9")]
    [InlineData("complete temp never renamed", "{\"money\":{\"type\":\"int\",\"value\":999}}")]
    [InlineData("empty temp", "")]
    public void A_crash_between_temp_write_and_rename_loses_nothing(string name, string temp)
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        var mainBefore = File.ReadAllBytes(main);
        File.WriteAllText(main + ".tmp", temp);

        var log = new DebugLog();
        var store = new PreferenceStore(folder.Path, log);

        // The main file wins even over a complete temporary file: 200 is read, not 999, because a
        // save counts only once it has been renamed.
        Assert.Equal(200, store.GetInt("money"));
        Assert.False(File.Exists(main + ".tmp"), name);
        Assert.Equal(mainBefore, File.ReadAllBytes(main));
        // A leftover temporary file is reported in the log but is no error, since no saved data
        // was lost.
        Assert.Equal(0, log.ErrorCount);
        Assert.True(log.Contains("unfinished preferences save"));
    }

    [Fact]
    public void A_save_that_fails_before_the_rename_leaves_the_old_file_and_keeps_the_changes()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        var main = folder.File(PreferenceStore.FileName);
        var mainBefore = File.ReadAllBytes(main);
        var log = new DebugLog();
        var store = new PreferenceStore(folder.Path, log);
        // The file held by another open for itself alone cannot be read back after the temp file is written.
        var held = new FileStream(main, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        store.SetInt("money", 500);
        Assert.False(store.Save());

        // The exclusive hold must end before the test can read the main file itself.
        held.Dispose();
        Assert.Equal(mainBefore, File.ReadAllBytes(main));
        Assert.False(File.Exists(main + ".tmp"));
        // The change to 500 stays pending after the failure, so the later Save writes it without
        // another SetInt.
        Assert.True(store.IsDirty);
        // The counter starts at zero with this store, and a failed attempt does not add to it.
        Assert.Equal(0, store.DiskWrites);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Saving preferences", StringComparison.Ordinal));

        Assert.True(store.Save());
        Assert.Equal(500, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder.Path);
        File.Delete(folder.File(PreferenceStore.FileName));

        var store = new PreferenceStore(folder.Path, new DebugLog());

        Assert.Equal(100, store.GetInt("money"));
        // Dirty from the start although nothing was set, so the next save writes the main file
        // again.
        Assert.True(store.IsDirty);
    }
}
