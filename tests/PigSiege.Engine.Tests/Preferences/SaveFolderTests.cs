/*
 * Checks how games share a data folder: one holds it and saves, later ones only read, and the
 * folder is free again once the holder is disposed. Most tests start whole games through
 * HeadlessHost, then inspect the folder's names and bytes or reopen it with a plain
 * PreferenceStore. Others call HmacKeyFile and SafeOpen directly to reach failures that a normal
 * start would not produce. Order matters throughout: snapshots are taken after pending writes end,
 * and results are read after the games that wrote them are disposed.
 */
using System.Security.Cryptography;
using System.Text;

namespace PigSiege.Engine.Tests.Preferences;

/// <summary>One game per data folder: the lock, the second copy, and the digest key made once.</summary>
public class SaveFolderTests
{
    [Fact]
    public void A_second_game_on_a_held_folder_reads_it_says_so_once_and_writes_nothing()
    {
        using var folder = new TempFolder();
        using var first = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
        first.CheckedPrefs.SetInt("money", 100);
        first.Prefs.Save();
        // Without this wait the first game's own write could land after the snapshots below and
        // look like a change made by the second.
        Assert.True(first.Prefs.WaitForWrites(TimeSpan.FromSeconds(30)));
        var names = folder.Names();
        var prefs = File.ReadAllBytes(folder.File(PreferenceStore.FileName));

        using (var second = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path }))
        {
            Assert.Equal(SaveFolderAccess.ReadOnly, second.SaveFolder!.Access);
            // Exactly one entry above Info: the warning must appear, appear once, and come with no
            // other complaint.
            var line = Assert.Single(second.Log.Entries, e => e.Level != LogLevel.Info);
            Assert.Contains("in use by another copy of the game: this run will not save", line.Message, StringComparison.Ordinal);
            Assert.Equal(100, second.Prefs.GetInt("money"));
            // Tries a checked preference, a leaderboard score and an explicit save; leaving the
            // block adds the save on exit. None may change the folder.
            second.CheckedPrefs.SetInt("money", 5);
            second.NeedService<ILeaderboard>().Submit(999);
            second.Prefs.Save();
        }

        Assert.Equal(names, folder.Names());
        Assert.Equal(prefs, File.ReadAllBytes(folder.File(PreferenceStore.FileName)));
        Assert.Equal(SaveFolderAccess.Full, first.SaveFolder!.Access);
        first.CheckedPrefs.SetInt("money", 150);
    }

    [Fact]
    public void The_folder_is_free_again_once_its_game_is_disposed()
    {
        using var folder = new TempFolder();
        using (var first = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path }))
            Assert.True(first.SaveFolder!.CanSave);
        using var next = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
        Assert.True(next.SaveFolder!.CanSave);
        Assert.Null(next.SaveFolder!.Problem);
    }

    [Fact]
    public void Games_started_at_once_on_a_new_folder_make_one_key_and_every_saved_digest_matches_it()
    {
        using var folder = new TempFolder();
        const int copies = 8;
        // Releases all eight threads together, so they compete for both the lock and the making of
        // the key.
        using var go = new Barrier(copies);
        using var allOpen = new Barrier(copies);
        var access = new SaveFolderAccess[copies];
        var threads = Enumerable.Range(0, copies).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
            // Each thread writes only its own slot, so the array needs no lock; it is read after
            // the joins.
            access[i] = game.SaveFolder!.Access;
            game.CheckedPrefs.SetInt("money", 1000 + i);
            // Every copy is running at once before any lets go of the folder.
            allOpen.SignalAndWait();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // The second barrier keeps the winner open until the other seven have tried, so a second
        // Full would mean the lock was really shared.
        Assert.Single(access, a => a == SaveFolderAccess.Full);
        var settings = Path.Combine(folder.Path, "settings");
        // The key must be alone in its folder, with no temporary file left by a copy that lost the
        // race.
        Assert.Equal([CheckedPreferences.KeyFileName], Directory.GetFiles(settings).Select(Path.GetFileName));
        var key = Convert.FromHexString(File.ReadAllText(Path.Combine(settings, CheckedPreferences.KeyFileName)));
        // Which thread won is unknown, so the digest is worked out from the value found. If copy 3
        // won, the value is 1003 and the digest is the HMAC-SHA256 of the text "1003" under the
        // key on disk, in lower-case hex. A copy that had used a key of its own would not match.
        var saved = new PreferenceStore(folder.Path, new DebugLog());
        var value = saved.GetInt("money");
        var expected = Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(value.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(expected, saved.GetString(CheckedPreferences.DigestKeyFor("money")));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    [InlineData("game-settings.json")]
    [InlineData("leaderboard-pigsiege-highscore.json")]
    [InlineData("settings/hmac.key")]
    public async Task A_pipe_in_place_of_any_file_of_the_folder_does_not_hang_the_start(string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.File(name);
        // Needed for the key's case, whose settings folder does not exist yet; mkfifo does not
        // create parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A plain open of a pipe for reading blocks until something opens it for writing, and
        // nothing here does.
        System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();

        var start = Task.Run(() =>
        {
            using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
            game.CheckedPrefs.SetInt("money", 3);
            game.NeedService<ILeaderboard>().Submit(3);
        });
        // Racing against a delay turns a hang into a failed assertion instead of a stalled test
        // run.
        var first = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(20)));

        Assert.True(first == start, $"a pipe at {name} held the start");
        // WhenAny does not rethrow, so this await is what surfaces an exception from the start
        // itself.
        await start;
        Assert.Equal(3, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_key_write_that_fails_before_its_rename_leaves_nothing_behind()
    {
        using var folder = new TempFolder();
        var key = folder.File(CheckedPreferences.KeyFileName);

        // The callback runs before the rename, so throwing from it stands in for a disk that fills
        // up while the temporary file exists.
        Assert.Throws<IOException>(() => HmacKeyFile.Write(key, RandomNumberGenerator.GetBytes(32), _ => throw new IOException("No space left on device")));

        Assert.Empty(folder.Names());
    }

    [Fact]
    public void A_link_at_the_keys_temporary_name_is_removed_and_what_it_points_at_is_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var decoy = outside.File("decoy");
        File.WriteAllText(decoy, "keep me");
        var key = folder.File(CheckedPreferences.KeyFileName);
        // Writing through this link would overwrite the decoy, so the link itself has to be
        // removed before the temporary file is made.
        File.CreateSymbolicLink(key + ".tmp", decoy);

        HmacKeyFile.Write(key, RandomNumberGenerator.GetBytes(32));

        Assert.Equal("keep me", File.ReadAllText(decoy));
        Assert.Equal([CheckedPreferences.KeyFileName], folder.Names());
        // 32 key bytes written as hex give 64 characters, with no line ending after them.
        Assert.Equal(64, File.ReadAllText(key).Length);
    }

    [Fact]
    public void An_empty_key_temp_left_by_a_full_disk_is_cleared_and_a_whole_key_made()
    {
        using var folder = new TempFolder();
        var settings = Path.Combine(folder.Path, "settings");
        Directory.CreateDirectory(settings);
        // The leftover must neither block the new key nor be taken for one: a whole key replaces
        // it and no error is logged.
        File.WriteAllBytes(Path.Combine(settings, CheckedPreferences.KeyFileName + ".tmp"), []);
        var log = new DebugLog();

        using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });

        Assert.Equal([CheckedPreferences.KeyFileName], Directory.GetFiles(settings).Select(Path.GetFileName));
        Assert.Equal(64, File.ReadAllText(Path.Combine(settings, CheckedPreferences.KeyFileName)).Length);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    /// <summary>
    /// A process being started on another thread holds a copy of every descriptor between its fork and its
    /// exec; a copy of the lock's descriptor stands in for it here.
    /// </summary>
    [Fact]
    public void A_lock_let_go_is_free_for_the_next_game_while_a_copy_of_its_descriptor_is_still_open()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var lockPath = folder.File(SaveFolder.LockFileName);
        int copy;
        using (var first = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path }))
        {
            Assert.True(first.SaveFolder!.CanSave);
            // Each entry here links to the file that descriptor has open, so this finds the lock's
            // descriptor without help from SaveFolder. Single also requires that the lock file is
            // open just once in this process.
            var held = Directory.GetFiles("/proc/self/fd")
                .Single(fd => new FileInfo(fd).LinkTarget == Path.GetFullPath(lockPath));
            // Both descriptors share one open file description, and a flock lock belongs to that
            // description. Closing the game's descriptor alone would leave the lock held through
            // the copy, so it has to be unlocked explicitly.
            copy = Dup(int.Parse(Path.GetFileName(held), System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(copy >= 0);
        }
        try
        {
            using var second = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
            Assert.Equal(SaveFolderAccess.Full, second.SaveFolder!.Access);
            second.CheckedPrefs.SetInt("money", 2);
        }
        finally
        {
            // Closed even when an assertion fails, or the descriptor would stay open for the rest
            // of the test process.
            _ = Close(copy);
        }
        Assert.Equal(2, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
    }

    [Fact]
    public void A_file_read_is_free_for_an_exclusive_open_while_a_copy_of_its_descriptor_is_still_open()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "{}");
        int copy;
        // .NET takes an advisory lock on Linux when it opens a file, and the copy could keep a
        // reader's lock alive after the stream is closed.
        using (var read = SafeOpen.OpenRead(path))
            copy = Dup((int)read.SafeFileHandle.DangerousGetHandle());
        Assert.True(copy >= 0);
        try
        {
            // FileShare.None asks for an exclusive lock, so this open throws if the reader's lock
            // is still held.
            using var alone = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            Assert.Equal(2, alone.Length);
        }
        finally
        {
            _ = Close(copy);
        }
    }

    /// <summary>
    /// Returns the new descriptor, or -1 on failure, which is why callers check for zero or more
    /// before going on.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
