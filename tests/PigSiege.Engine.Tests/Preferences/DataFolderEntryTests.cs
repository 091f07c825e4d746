/*
 * Starts whole headless games on a data folder in which a link, folder or pipe stands at a name
 * the saves use. Play runs one game that sets money and submits a score, and the tests then read
 * the files back with a new store and SafeOpen. A second temporary folder holds the decoy, so a
 * write that followed a link would show there. Entries that are set aside get a numbered .corrupt
 * suffix, which the tests look for by name. The tests return early on Windows.
 */
namespace PigSiege.Engine.Tests.Preferences;

/// <summary>
/// Odd entries in the data folder, each seen on a decoy outside it: nothing the game writes leaves the
/// folder, and a folder, a pipe or a link at a temporary or backup name stops no save.
/// </summary>
public class DataFolderEntryTests
{
    private const string Board = "leaderboard-highscore.json";

    /// <summary>Two saves of the preferences and the board, so each file is replaced once (its backup made).</summary>
    private static void PlayTwice(string folder)
    {
        for (int i = 1; i <= 2; i++) Play(folder, i);
    }

    /// <summary>
    /// One game session: the value i serves as both the money and the score, so the files show
    /// which session wrote last. No save is called here; the tests read the files only after the
    /// game is disposed.
    /// </summary>
    private static void Play(string folder, int i)
    {
        using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder });
        game.CheckedPrefs.SetInt("money", i);
        game.NeedService<ILeaderboard>().Submit(i);
    }

    /// <summary>
    /// Waits for the mkfifo command to end, so the pipe exists before the test goes on.
    /// </summary>
    private static void MakeFifo(string path) => System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();

    /// <summary>
    /// Covers the temporary names of the board, the preferences, the build settings and the key,
    /// plus the lock file, which is opened under its own name.
    /// </summary>
    [Theory]
    [InlineData(Board + ".tmp")]
    [InlineData(PreferenceStore.FileName + ".tmp")]
    [InlineData(BuildSettings.FileName + ".tmp")]
    [InlineData(SaveFolder.LockFileName)]
    [InlineData("settings/hmac.key.tmp")]
    public void A_link_in_the_folder_never_leads_a_write_out_of_it(string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var decoy = outside.File("decoy");
        File.WriteAllText(decoy, "keep me");
        var link = folder.File(name);
        // Needed for settings/hmac.key.tmp, whose parent does not exist yet. For the other names
        // the folder is already there and the call changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, decoy);
        // The lock's link dangles: its target must not be made.
        if (name == SaveFolder.LockFileName) File.Delete(decoy);

        PlayTwice(folder.Path);

        if (name == SaveFolder.LockFileName) Assert.Empty(outside.Names());
        else
        {
            Assert.Equal("keep me", File.ReadAllText(decoy));
            Assert.Equal(["decoy"], outside.Names());
        }
        // The value from the second session proves that saving went on despite the link, not just
        // that the decoy was spared.
        Assert.Equal(2, new PreferenceStore(folder.Path, new DebugLog()).GetInt("money"));
        // The board lists the higher score first: 1 is submitted, then 2, giving [2,1].
        Assert.Equal("[2,1]", File.ReadAllText(folder.File(Board)));
        // The board must be a regular file; a link that reads back the same text would fail here.
        Assert.Equal(NodeKind.File, SafeOpen.Kind(folder.File(Board)));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    public void A_damaged_lock_is_set_aside_and_a_new_one_taken_but_a_held_one_never(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var lockPath = folder.File(SaveFolder.LockFileName);
        if (kind == "folder") Directory.CreateDirectory(lockPath);
        else if (kind == "pipe") MakeFifo(lockPath);
        else File.CreateSymbolicLink(lockPath, folder.File("nowhere"));

        using (var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path }))
        {
            Assert.True(game.SaveFolder!.CanSave);
            Assert.Contains(game.Log.Entries, e => e.Message.Contains("took a new lock", StringComparison.Ordinal));
            Assert.Equal(NodeKind.File, SafeOpen.Kind(lockPath));
            // The damaged entry still exists under the new name. Only Missing is ruled out,
            // because its kind differs with each case.
            Assert.NotEqual(NodeKind.Missing, SafeOpen.Kind(lockPath + ".corrupt-1"));
            // A second copy meets the lock the first one holds, and leaves it alone.
            using var second = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
            // The first game is still open at this point, so the second start finds the lock in
            // use and gets read-only access instead of setting it aside.
            Assert.Equal(SaveFolderAccess.ReadOnly, second.SaveFolder!.Access);
            Assert.Equal(NodeKind.Missing, SafeOpen.Kind(lockPath + ".corrupt-2"));
        }
        // Both earlier games are disposed by now, so the lock is free. A null Repaired shows that
        // the lock file left behind counts as sound.
        using var later = HeadlessHost.CreateGame(new GameOptions { DataFolder = folder.Path });
        Assert.True(later.SaveFolder!.CanSave);
        Assert.Null(later.SaveFolder!.Repaired);
    }

    [Fact]
    public void A_settings_folder_that_is_a_link_is_set_aside_and_the_key_made_inside_the_data_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        // A file already waits under the key's name in the linked folder, so following the link
        // would either read it as the key or overwrite it.
        File.WriteAllText(outside.File(CheckedPreferences.KeyFileName), "someone else's file");
        File.CreateSymbolicLink(folder.File("settings"), outside.Path);
        var log = new DebugLog();

        var key = HmacKeyFile.Load(folder.File("settings"), SaveFolderAccess.Full, log);

        Assert.Equal(32, key.Length);
        Assert.Equal([CheckedPreferences.KeyFileName], outside.Names());
        Assert.Equal("someone else's file", File.ReadAllText(outside.File(CheckedPreferences.KeyFileName)));
        Assert.Equal(NodeKind.Directory, SafeOpen.Kind(folder.File("settings")));
        Assert.True(File.Exists(Path.Combine(folder.Path, "settings", CheckedPreferences.KeyFileName)));
        // The link itself was renamed and not resolved, so its target folder keeps its place and
        // content.
        Assert.Equal(NodeKind.Link, SafeOpen.Kind(folder.File("settings.corrupt-1")));
        Assert.Contains(log.Entries, e => e.Message.Contains("is a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs four names with three kinds, which makes twelve cases.
    /// </summary>
    public static TheoryData<string, string> OddEntries()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { PreferenceStore.FileName + ".bak", PreferenceStore.FileName + ".tmp", Board + ".bak", Board + ".tmp" })
            foreach (var kind in new[] { "folder", "pipe", "link" })
                data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddEntries))]
    public async Task An_odd_entry_at_a_backup_or_temporary_name_is_set_aside_and_the_saves_go_on(string name, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        // The first session leaves real files, so the second one has something to replace and must
        // go through the temporary and backup names.
        Play(folder.Path, 1);
        var path = folder.File(name);
        // A regular file at the name would stand in the way of creating the odd entry.
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                // With a file inside, the folder cannot be removed by a plain non-recursive
                // delete.
                File.WriteAllText(Path.Combine(path, "x"), "x");
                break;
            case "pipe":
                MakeFifo(path);
                break;
            default:
                File.WriteAllText(outside.File("decoy"), "keep me");
                File.CreateSymbolicLink(path, outside.File("decoy"));
                break;
        }
        // Opening a pipe with nobody at the other end can block for good, so the session runs on
        // another thread and the test fails after 30 seconds instead of hanging.
        var play = Task.Run(() => Play(folder.Path, 2));
        Assert.True(await Task.WhenAny(play, Task.Delay(TimeSpan.FromSeconds(30))) == play, $"a {kind} at {name} held the game");
        // WhenAny does not throw when the session failed; awaiting the task itself brings its
        // exception out.
        await play;

        var log = new DebugLog();
        Assert.Equal(2, new PreferenceStore(folder.Path, log).GetInt("money"));
        Assert.Equal("[2,1]", File.ReadAllText(folder.File(Board)));
        Assert.Equal(0, log.ErrorCount);
        if (kind == "link") Assert.Equal("keep me", File.ReadAllText(outside.File("decoy")));
        // What stood there is gone or set aside, never left to block the next save.
        var now = SafeOpen.Kind(path);
        // The name may be empty or hold a regular file from the save; a directory, pipe or link
        // there fails the case.
        Assert.True(now is NodeKind.Missing or NodeKind.File, $"{name} is still a {now}");
    }
}
