/*
 * Checks the form in which preference entries and the key file are stored, and which autosave
 * intervals are accepted. The entry tests write through one store and read the type back from the
 * file's text and from a second store. The key tests go through CheckedPreferences or call
 * HmacKeyFile directly, whose callback lets a test step in between writing the temporary file and
 * giving it the key's name.
 */
namespace PigSiege.Engine.Tests.Preferences;

/// <summary>How entries, the key file and the autosave interval are kept.</summary>
public class SavedDataTests
{
    /// <summary>A first write of a type's zero must still make an entry of that type.</summary>
    [Theory]
    [InlineData(PreferenceType.Int, "int")]
    [InlineData(PreferenceType.Float, "float")]
    [InlineData(PreferenceType.String, "string")]
    public void A_first_write_of_zero_keeps_its_type(PreferenceType type, string onDisk)
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog());
        switch (type)
        {
            case PreferenceType.Int: store.SetInt("BackgroundPref", 0); break;
            case PreferenceType.Float: store.SetFloat("BackgroundPref", 0f); break;
            default: store.SetString("BackgroundPref", ""); break;
        }
        // A zero or empty value is where a shortcut that skips unchanged values could drop the
        // write, so the type and the dirty flag are checked before anything is saved.
        Assert.True(store.TryGetType("BackgroundPref", out var actual));
        Assert.Equal(type, actual);
        Assert.True(store.IsDirty);
        store.Save();
        // The match includes the single space after the colon, so a change in how the JSON is
        // indented or spaced breaks it.
        Assert.Contains($"\"type\": \"{onDisk}\"", File.ReadAllText(store.FilePath!));
        Assert.True(new PreferenceStore(folder.Path, new DebugLog()).TryGetType("BackgroundPref", out var loaded));
        Assert.Equal(type, loaded);
    }

    [Fact]
    public void The_key_file_is_readable_by_its_owner_only_and_no_temporary_file_is_left()
    {
        if (OperatingSystem.IsWindows()) return; // no mode bits there
        using var settings = new TempFolder();
        var log = new DebugLog();
        // The store has no folder and lives in memory, so the key is the only thing written.
        // Constructing the object is enough to make it.
        using (new CheckedPreferences(new PreferenceStore(log), settings.Path, log)) { }
        var keyFile = settings.File(CheckedPreferences.KeyFileName);
        // Tests run as root, where access checks always pass: the mode bits are what counts.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Equal([CheckedPreferences.KeyFileName], settings.Names());
    }

    [Fact]
    public void A_crash_while_the_key_is_written_leaves_no_key_file_and_the_next_start_makes_a_whole_one()
    {
        using var settings = new TempFolder();
        var keyFile = settings.File(CheckedPreferences.KeyFileName);
        var log = new DebugLog();
        string? written = null;
        // The callback runs when the temporary file is complete but not yet renamed. Its exception
        // does not come out of LoadOrCreate, which carries on with a key that lasts for this
        // session.
        HmacKeyFile.LoadOrCreate(settings.Path, log, temp =>
        {
            Assert.False(File.Exists(keyFile), "the key's name is taken only once the key is whole");
            written = File.ReadAllText(temp);
            throw new IOException("power lost");
        });
        // The temporary file already held a full key of 32 bytes as hex, so a rename could never
        // expose half of one.
        Assert.Matches("^[0-9a-f]{64}$", written);
        Assert.False(File.Exists(keyFile));
        Assert.True(log.Contains("for this session only"));

        var key = HmacKeyFile.LoadOrCreate(settings.Path, log);
        // The key handed to the caller must be the one on disk, or digests made now would not
        // match after a restart.
        Assert.Equal(key, Convert.FromHexString(File.ReadAllText(keyFile)));
    }

    [Theory]
    [InlineData(double.NaN, false)]
    [InlineData(-1.0, false)]
    [InlineData(double.PositiveInfinity, false)]
    [InlineData(double.NegativeInfinity, false)]
    [InlineData(0.0, true)]
    [InlineData(5.0, true)]
    public void The_autosave_interval_is_a_finite_length_of_time(double seconds, bool accepted)
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog());
        // Zero is a valid interval. NaN is listed among the refused ones because it answers false
        // to every ordering comparison, so a bare test for less than zero would let it through.
        if (accepted)
        {
            store.AutosaveSeconds = seconds;
            Assert.Equal(seconds, store.AutosaveSeconds);
            Assert.Equal(seconds, new PreferenceStore(folder.Path, new DebugLog(), seconds).AutosaveSeconds);
            return;
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => store.AutosaveSeconds = seconds);
        // A refused value must leave the earlier interval in place.
        Assert.Equal(PreferenceStore.DefaultAutosaveSeconds, store.AutosaveSeconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PreferenceStore(folder.Path, new DebugLog(), seconds));
    }
}
