/*
 * Pins down the everyday behaviour of PreferenceStore: typed reads and writes, when data reaches
 * the disk, and the file's format. A store built with only a log stays in memory, while one given
 * a folder loads from it and writes on Save, on Dispose or when Tick passes the autosave delay.
 * Tests about disk content open a second store on the same folder, so values come from the file
 * and not from memory. DiskWrites and IsDirty show whether a call caused a write or left one
 * pending.
 */
using System.Text.Json;

namespace PigSiege.Engine.Tests.Preferences;

public class PreferenceStoreTests
{
    [Theory]
    [InlineData("money")]
    [InlineData("BackgroundPref")]
    [InlineData("Items")]
    [InlineData("7bought")]
    [InlineData("")]
    public void Absent_keys_read_as_their_type_default(string key)
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        // Both kinds of store must agree, so the same checks run on one in memory and one on an
        // empty folder.
        foreach (var store in new[] { new PreferenceStore(log), new PreferenceStore(folder.Path, log) })
        {
            Assert.False(store.HasKey(key));
            Assert.Equal(0, store.GetInt(key));
            Assert.Equal(0f, store.GetFloat(key));
            Assert.Equal("", store.GetString(key));
            // Repeated after the three reads, because a getter that stored its default would only
            // show up now.
            Assert.False(store.HasKey(key), "a read must not create the entry");
        }
    }

    [Fact]
    public void Keys_are_case_sensitive_and_writes_are_visible_at_once()
    {
        var store = new PreferenceStore(new DebugLog());
        store.SetInt("money", 120);
        Assert.Equal(120, store.GetInt("money"));
        Assert.Equal(0, store.GetInt("Money"));
        Assert.False(store.HasKey("MONEY"));
        store.SetInt("money", 135);
        Assert.Equal(135, store.GetInt("money"));
    }

    /// <summary>
    /// These are the six ordered pairs of two different types among int, float and string.
    /// </summary>
    [Theory]
    [InlineData(PreferenceType.Int, PreferenceType.Float)]
    [InlineData(PreferenceType.Int, PreferenceType.String)]
    [InlineData(PreferenceType.Float, PreferenceType.Int)]
    [InlineData(PreferenceType.Float, PreferenceType.String)]
    [InlineData(PreferenceType.String, PreferenceType.Int)]
    [InlineData(PreferenceType.String, PreferenceType.Float)]
    public void Writing_another_type_replaces_the_entry_on_disk_too(PreferenceType first, PreferenceType second)
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        // Leaving this block disposes the store, which writes the file that the last line of the
        // test reads.
        using (var store = new PreferenceStore(folder.Path, log))
        {
            Write(store, "k", first);
            Write(store, "k", second);
            AssertHoldsOnly(store, "k", second);
            Assert.Equal(1, store.Count);
        }
        AssertHoldsOnly(new PreferenceStore(folder.Path, log), "k", second);
    }

    /// <summary>
    /// The values 7, 0.25 and "seven" all differ from the type defaults, so a leftover entry of the
    /// first type could not pass for an absent one.
    /// </summary>
    private static void Write(PreferenceStore store, string key, PreferenceType type)
    {
        switch (type)
        {
            case PreferenceType.Int: store.SetInt(key, 7); break;
            case PreferenceType.Float: store.SetFloat(key, 0.25f); break;
            default: store.SetString(key, "seven"); break;
        }
    }

    /// <summary>
    /// Reads the key through all three getters: the matching one gives the value from Write, the
    /// other two their defaults. Nothing is converted, so a stored 7 reads as 0f through GetFloat.
    /// </summary>
    private static void AssertHoldsOnly(PreferenceStore store, string key, PreferenceType type)
    {
        Assert.True(store.TryGetType(key, out var actual));
        Assert.Equal(type, actual);
        Assert.Equal(type == PreferenceType.Int ? 7 : 0, store.GetInt(key));
        Assert.Equal(type == PreferenceType.Float ? 0.25f : 0f, store.GetFloat(key));
        Assert.Equal(type == PreferenceType.String ? "seven" : "", store.GetString(key));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_with_a_log_line(float bad)
    {
        var log = new DebugLog();
        var store = new PreferenceStore(log);
        store.SetFloat("BackgroundPref", 0.25f);
        // Clears the dirty flag, so IsDirty below speaks only for the two refused writes that
        // follow.
        store.Save();

        store.SetFloat("BackgroundPref", bad);
        store.SetFloat("fresh", bad);

        // A refused write keeps the earlier value and does not reset it to zero; for a new key it
        // creates no entry.
        Assert.Equal(0.25f, store.GetFloat("BackgroundPref"));
        Assert.False(store.HasKey("fresh"));
        Assert.False(store.IsDirty);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning
            && e.Message.Contains("\"BackgroundPref\" not written", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.Contains("\"fresh\" not written", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_reaches_disk_before_save_or_autosave()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog(), autosaveSeconds: 5);
        // 245 steps of 0.02 s make 4.9 s, just under the 5 s delay. The score changes on each
        // step, so this also shows that new changes do not cause earlier writes.
        for (var step = 0; step < 245; step++) // 4.9 s of physics steps
        {
            store.SetInt("score", step);
            store.Tick(0.02);
        }
        Assert.False(File.Exists(store.FilePath));
        // The folder is still empty, so no temporary or lock file appears ahead of the save
        // either.
        Assert.Empty(folder.Names());
        Assert.Equal(0, store.DiskWrites);

        // Six more ticks add 0.12 s and bring the total to about 5.02 s, past the delay. Exactly
        // one write must follow.
        for (var step = 0; step < 6; step++) store.Tick(0.02);
        Assert.True(File.Exists(store.FilePath));
        Assert.Equal(1, store.DiskWrites);
        // The last step of the first loop was 244, so the autosave wrote the newest value and not
        // the one that started the wait.
        Assert.Equal(244, new PreferenceStore(folder.Path, new DebugLog()).GetInt("score"));
    }

    [Fact]
    public void Autosave_waits_from_the_first_unsaved_change_not_from_the_last_save()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog(), autosaveSeconds: 5);
        store.Tick(60); // a long clean stretch must not count
        store.SetInt("money", 1);
        store.Tick(0.02);
        Assert.Equal(0, store.DiskWrites);
        // 0.02 + 4.99 = 5.01 s since the change, which passes the delay. Had the 60 clean seconds
        // counted, the tick before would already have written.
        store.Tick(4.99);
        Assert.Equal(1, store.DiskWrites);
        // The autosave left the store clean, so even 100 more seconds cause no write.
        store.Tick(100);
        Assert.Equal(1, store.DiskWrites);
    }

    [Fact]
    public void Save_without_changes_and_rewrites_of_equal_values_do_no_io()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog());
        store.SetInt("number", 1);
        store.SetFloat("BackgroundPref", 0.25f);
        store.SetString("Items", "{}");
        Assert.True(store.Save());
        var stamp = File.GetLastWriteTimeUtc(store.FilePath!);
        // Moving the time stamp back an hour makes any rewrite visible, even one that falls within
        // the clock's resolution of the first save.
        File.SetLastWriteTimeUtc(store.FilePath!, stamp.AddHours(-1));

        // The gun writes "number" and flushes every frame; an unchanged value must cost no disk write.
        for (var frame = 0; frame < 100; frame++)
        {
            store.SetInt("number", 1);
            store.SetFloat("BackgroundPref", 0.25f);
            // A separate string object with the same characters, so the store must compare content
            // and not references.
            store.SetString("Items", new string("{}"));
            // Save returns true when there is nothing to write; false is kept for a save that
            // failed.
            Assert.True(store.Save());
        }
        Assert.Equal(1, store.DiskWrites);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(store.FilePath!));
        // A backup appears when a save replaces an existing file, and so far there has been only
        // one save.
        Assert.False(File.Exists(store.BackupPath));

        // A real change still gets through, so the checks above do not pass merely because saving
        // has stopped working.
        store.SetInt("number", 0);
        store.Save();
        Assert.Equal(2, store.DiskWrites);
    }

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        // Mixes nested quotes, escaped backslashes, a line break and characters outside ASCII,
        // which the JSON writer has to escape or encode and the reader restore exactly.
        const string items = "{\"items\":[{\"name\":\"hat \\\"red\\\"\",\"price\":5}]}\nline two ü 猪";
        using (var store = new PreferenceStore(folder.Path, log))
        {
            store.SetInt("money", 120);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("BackgroundPref", 0.1f);
            // The smallest positive float, which becomes zero if the number is written with too
            // little precision.
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("neg", -3.5e30f);
            store.SetString("Items", items);
            store.SetString("empty", "");
        } // Dispose is the exit path and saves

        var again = new PreferenceStore(folder.Path, log);
        Assert.Equal(8, again.Count);
        Assert.Equal(120, again.GetInt("money"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        // Exact comparison: 0.1 has no exact binary form, so the text in the file must lead back
        // to the very same float.
        Assert.Equal(0.1f, again.GetFloat("BackgroundPref"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(-3.5e30f, again.GetFloat("neg"));
        Assert.Equal(items, again.GetString("Items"));
        // GetString gives "" for an absent key too, so only HasKey can tell that the empty string
        // was stored.
        Assert.True(again.HasKey("empty"));
        // Loading fills the store without marking it as changed, so opening and closing a game
        // does not rewrite the file.
        Assert.False(again.IsDirty);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_file_is_one_json_object_of_typed_entries()
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path, new DebugLog()))
        {
            store.SetInt("money", 120);
            store.SetFloat("BackgroundPref", 0.25f);
            store.SetString("Items", "{}");
        }
        var text = File.ReadAllText(folder.File(PreferenceStore.FileName));
        Assert.Contains('\n', text); // indented for people
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // The keys come out in ordinal order, capitals before small letters, although money was
        // set first.
        Assert.Equal(["BackgroundPref", "Items", "money"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("int", root.GetProperty("money").GetProperty("type").GetString());
        Assert.Equal(120, root.GetProperty("money").GetProperty("value").GetInt32());
        Assert.Equal("float", root.GetProperty("BackgroundPref").GetProperty("type").GetString());
        // 0.25 is a power of two and has an exact binary form, so this comparison needs no
        // tolerance.
        Assert.Equal(0.25f, root.GetProperty("BackgroundPref").GetProperty("value").GetSingle());
        Assert.Equal("string", root.GetProperty("Items").GetProperty("type").GetString());
        Assert.Equal("{}", root.GetProperty("Items").GetProperty("value").GetString());
    }

    [Fact]
    public void An_in_memory_store_never_touches_disk()
    {
        var store = new PreferenceStore(new DebugLog());
        store.SetInt("score", 3);
        Assert.True(store.IsDirty);
        // Time passes with a change pending, which is what triggers an autosave in a store that
        // has a folder.
        store.Tick(10);
        // Saving in memory reports success although nothing is written, so callers need no special
        // case for such a store.
        Assert.True(store.Save());
        store.Dispose();
        Assert.True(store.IsInMemory);
        Assert.Null(store.FilePath);
        Assert.Equal(0, store.DiskWrites);
        // The value is still readable after Save and Dispose.
        Assert.Equal(3, store.GetInt("score"));
    }
}
