/*
 * Drives PreferenceStore through its save and load paths against temporary folders, then checks
 * that saves sync the folder they write to. The tests follow one path: setting a value makes the
 * store dirty, Save writes it or hands it to a background writer, and WaitForWrites or Dispose
 * brings that work to an end. What reached the disk is then judged by opening a fresh store on the
 * folder or by comparing raw bytes. Disk contents are checked only after the wait or Dispose,
 * because a background Save can return before its write is done.
 */
namespace PigSiege.Engine.Tests.Preferences;

/// <summary>The size limit and the background writer.</summary>
public class PreferenceWriteTests
{
    private static readonly PreferenceFileOptions Background = new() { WriteInBackground = true };

    [Fact]
    public void A_valid_file_over_the_size_limit_is_damaged_and_the_last_good_copy_loads()
    {
        using var folder = new TempFolder();
        var small = new PreferenceFileOptions { MaxFileBytes = 2000 };
        // Two saves are needed: the second leaves 200 in the main file and 100 in the backup. The
        // load below must therefore give 100, which shows that the value came from the backup.
        using (var store = new PreferenceStore(folder.Path, new DebugLog(), file: small))
        {
            store.SetInt("money", 100);
            store.Save();
            store.SetInt("money", 200);
            store.Save();
        }
        var main = folder.File(PreferenceStore.FileName);
        // Built under the default limit in a sibling folder, so the content is well formed and
        // only its size can be rejected. Copying it over the main file bypasses the store's own
        // save, so the backup holding 100 is untouched.
        using (var big = new PreferenceStore(folder.Path + "-big", new DebugLog()))
        {
            for (int i = 0; i < 200; i++) big.SetInt("k" + i, i);
            big.Save();
            File.Copy(big.FilePath!, main, overwrite: true);
        }
        // Taken before the load, which moves the oversized file aside; the set-aside copy must
        // match it byte for byte.
        var oversized = File.ReadAllBytes(main);
        var log = new DebugLog();

        var loaded = new PreferenceStore(folder.Path, log, file: small);

        Assert.Equal(100, loaded.GetInt("money"));
        Assert.Equal(oversized, File.ReadAllBytes(main + ".corrupt-1"));
        Assert.Contains(log.Entries, e => e.Message.Contains("over the limit of 2000", StringComparison.Ordinal));
        Directory.Delete(folder.Path + "-big", recursive: true);
    }

    [Fact]
    public void A_save_that_would_pass_the_size_limit_is_refused_and_the_file_before_it_stays()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        using var store = new PreferenceStore(folder.Path, log, file: new PreferenceFileOptions { MaxFileBytes = 2000 });
        store.SetInt("money", 5);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(store.FilePath!);

        // The string alone is 3000 characters against a limit of 2000 bytes, so the save is too
        // big whatever the rest of the format adds.
        store.SetString("Items", new string('x', 3000));
        Assert.False(store.Save());
        // Refused a second time to show that repeated attempts add no further log line; the count
        // of one is checked below.
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(store.FilePath!));
        // The refused value is still waiting in memory, so the store must not count itself as
        // saved.
        Assert.True(store.IsDirty);
        Assert.Single(log.Entries, e => e.Message.Contains("over the limit", StringComparison.Ordinal));
    }

    [Fact]
    public void Background_saves_coalesce_and_the_file_ends_with_the_last_value()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog(), file: Background);
        Assert.True(store.WritesInBackground);
        for (int i = 0; i < 500; i++)
        {
            store.SetInt("score", i);
            // In the background, true means the save was accepted, not that it is on disk yet.
            Assert.True(store.Save());
        }

        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30)));

        Assert.False(store.IsDirty);
        Assert.Equal(store.SavesHandedOff, store.SavesWritten);
        // How many saves merge depends on thread timing, so only the bounds are fixed: at least
        // one write, and no more than one for each of the 500 saves.
        Assert.InRange(store.DiskWrites, 1, 500);
        Assert.Equal(499, new PreferenceStore(folder.Path, new DebugLog()).GetInt("score"));
        store.Dispose();
    }

    [Fact]
    public void Leaving_waits_for_the_background_writer_so_nothing_handed_off_is_lost()
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path, new DebugLog(), file: Background))
        {
            // Only 1 is passed to Save. The 2 can reach the disk only through Dispose, which has
            // to save what is dirty and wait for the writer.
            store.SetInt("money", 1);
            store.Save();
            store.SetInt("money", 2); // never saved before the exit path
        }
        Assert.Equal(2, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_failed_background_write_is_logged_on_the_main_thread_and_tried_again()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        var threads = new List<int>();
        // Records the thread of each log entry as it is made, to be compared with the test's own
        // thread further down.
        log.AddSink(_ => threads.Add(Environment.CurrentManagedThreadId));
        using var store = new PreferenceStore(folder.Path, log, autosaveSeconds: 0.1, file: Background);
        store.SetInt("money", 1);
        store.Save();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30)));
        // The file held by another open for itself alone cannot be read back, so it is not replaced.
        var held = new FileStream(store.FilePath!, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        store.SetInt("money", 2);
        store.Save();
        // The wait reports false because the pending write could not replace the held file.
        Assert.False(store.WaitForWrites(TimeSpan.FromSeconds(30)));
        // This step is shorter than the 0.1 second autosave interval, so it gives the store a turn
        // on this thread without making a retry due.
        store.Tick(0.01);

        Assert.True(store.IsDirty);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Saving preferences", StringComparison.Ordinal));
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        // What the window's banner says while saves fail.
        Assert.Contains("left it as it is", store.SaveProblem, StringComparison.Ordinal);

        held.Dispose();
        // The file is free now and 0.2 passes the 0.1 second interval, so this tick starts the
        // retry with no new call to Save.
        store.Tick(0.2);
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_read_only_store_loads_what_is_there_and_touches_nothing()
    {
        using var folder = new TempFolder();
        using (var owner = new PreferenceStore(folder.Path, new DebugLog()))
        {
            owner.SetInt("money", 100);
            owner.Save();
        }
        // Planted before the names are listed, so a read-only store that tidied up temporary files
        // would be caught by the comparison.
        File.WriteAllText(folder.File(PreferenceStore.FileName + ".tmp"), "another copy's save in progress");
        var names = folder.Names();

        using (var second = new PreferenceStore(folder.Path, new DebugLog(), file: new PreferenceFileOptions { ReadOnly = true }))
        {
            Assert.Equal(100, second.GetInt("money"));
            second.SetInt("money", 999);
            // Save still reports success in read-only mode, so callers need no special case; the
            // zero disk writes show that nothing was done.
            Assert.True(second.Save());
            Assert.Equal(0, second.DiskWrites);
        }

        Assert.Equal(names, folder.Names());
        Assert.Equal(100, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }
}

public class FolderSyncTests
{
    /// <summary>
    /// Each name picks a case in the switch below; "leaderboard" is the one handled by the default
    /// branch.
    /// </summary>
    public static TheoryData<string> Writes => new() { "preferences", "preferences in the background", "digest key", "leaderboard" };

    /// <summary>A rename is durable only once its folder is synced: every kind of save must do it, and the system call must work here.</summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_save_syncs_its_folder_after_the_rename(string what)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        using var folder = new TempFolder();
        string synced = folder.Path;
        switch (what)
        {
            case "preferences":
                {
                    using var store = new PreferenceStore(folder.Path, new DebugLog());
                    store.SetInt("money", 1);
                    Assert.True(store.Save());
                    break;
                }
            case "preferences in the background":
                {
                    using var store = new PreferenceStore(folder.Path, new DebugLog(), file: new PreferenceFileOptions { WriteInBackground = true });
                    store.SetInt("money", 1);
                    store.Save();
                    Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30)));
                    break;
                }
            case "digest key":
                // The key goes straight into the temporary folder here, so that is the folder
                // whose sync is counted.
                HmacKeyFile.LoadOrCreate(folder.Path, new DebugLog());
                break;
            default:
                {
                    using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
                    var board = (LocalLeaderboard)game.NeedService<ILeaderboard>();
                    // Starting the game may already have synced this folder, so the leaderboard is
                    // judged by the rise in the count, and the shared check after the switch is
                    // skipped.
                    int before = SafeFile.SyncCount(synced);
                    board.Submit(5);
                    Assert.True(board.WaitForWrites(TimeSpan.FromSeconds(30)));
                    Assert.True(SafeFile.SyncCount(synced) > before);
                    return;
                }
        }
        Assert.True(SafeFile.SyncCount(synced) >= 1, $"the folder of the {what} was never synced");
    }
}
