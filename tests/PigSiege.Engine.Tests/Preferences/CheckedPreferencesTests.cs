/*
 * Exercises CheckedPreferences, which stores an int in a PreferenceStore under its own key and an
 * HMAC-SHA256 digest of it as text under the key plus "_h". Some tests pass a fixed key, others a
 * settings folder in which the class creates or finds its key file. Expected digests come from
 * ExpectedDigest, computed here apart from the class. Reads return the plain int whatever has
 * happened to the digest entry, while writes keep value and digest in step.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace PigSiege.Engine.Tests.Preferences;

public class CheckedPreferencesTests
{
    /// <summary>
    /// Bytes 1 to 32, so digests repeat from run to run. The length matches the 32-byte key the
    /// class generates for itself.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The digest covers only the decimal text of the value, so -7 is hashed as the two bytes "-7".
    /// Invariant culture keeps the minus sign the same on each machine, and the result is 64
    /// lowercase hex digits.
    /// </summary>
    private static string ExpectedDigest(byte[] key, int value) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(value.ToString(CultureInfo.InvariantCulture))));

    [Theory]
    [InlineData(0)]
    [InlineData(1234)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_checked_write_stores_the_plain_int_and_one_digest_entry(int value)
    {
        var store = new PreferenceStore(new DebugLog());
        using var checkedPrefs = new CheckedPreferences(store, Key, new DebugLog());

        checkedPrefs.SetInt("money", value);

        Assert.Equal(["money", "money_h"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(value, store.GetInt("money"));
        Assert.Equal(value, checkedPrefs.GetInt("money"));
        Assert.True(store.TryGetType("money_h", out var type));
        Assert.Equal(PreferenceType.String, type);
        Assert.Equal(ExpectedDigest(Key, value), store.GetString("money_h"));
    }

    [Fact]
    public void Each_write_refreshes_the_digest_and_an_absent_key_reads_zero()
    {
        var store = new PreferenceStore(new DebugLog());
        using var checkedPrefs = new CheckedPreferences(store, Key, new DebugLog());
        Assert.Equal(0, checkedPrefs.GetInt("score"));

        // The first pass writes 0, which is also what an absent key reads as, yet it must still
        // create both entries.
        for (var score = 0; score < 30; score++)
        {
            checkedPrefs.SetInt("score", score);
            Assert.Equal(score, store.GetInt("score")); // same frame, plain read
            Assert.Equal(ExpectedDigest(Key, score), store.GetString("score_h"));
        }
        // Two entries, "score" and "score_h": neither the early read of the absent key nor the 30
        // rewrites added another.
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public void Tampering_with_the_digest_in_memory_changes_no_read()
    {
        var store = new PreferenceStore(new DebugLog());
        using var checkedPrefs = new CheckedPreferences(store, Key, new DebugLog());
        checkedPrefs.SetInt("money", 500);

        // First a wrong text, then an entry of the wrong type under the digest key; neither may
        // alter or block the read.
        store.SetString("money_h", "forged");
        Assert.Equal(500, checkedPrefs.GetInt("money"));
        store.SetInt("money_h", 3);
        Assert.Equal(500, checkedPrefs.GetInt("money"));

        // The int is already 500, but the digest entry is not what it should be. SetInt therefore
        // has to write the digest even when the value itself is unchanged.
        checkedPrefs.SetInt("money", 500);
        Assert.Equal(ExpectedDigest(Key, 500), store.GetString("money_h"));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("edited")]
    [InlineData("retyped")]
    public void Editing_or_deleting_the_digest_in_the_file_changes_no_read(string edit)
    {
        using var prefsFolder = new TempFolder();
        using var settings = new TempFolder();
        var log = new DebugLog();
        // The preferences are disposed before the store, and disposing the store saves, so the
        // file exists once this statement ends.
        using (var store = new PreferenceStore(prefsFolder.Path, log))
        using (var checkedPrefs = new CheckedPreferences(store, settings.Path, log))
            checkedPrefs.SetInt("money", 750);

        var path = prefsFolder.File(PreferenceStore.FileName);
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Each edit leaves a document the store accepts, so loading reports no error. "edited"
        // keeps the string type with another text, and the default case turns the entry into an
        // int.
        switch (edit)
        {
            case "deleted": doc.Remove("money_h"); break;
            case "edited": doc["money_h"]!["value"] = "0000"; break;
            default: doc["money_h"] = new JsonObject { ["type"] = "int", ["value"] = 1 }; break;
        }
        File.WriteAllText(path, doc.ToJsonString());

        var reloaded = new PreferenceStore(prefsFolder.Path, log);
        using var again = new CheckedPreferences(reloaded, settings.Path, log);
        Assert.Equal(750, reloaded.GetInt("money"));
        Assert.Equal(750, again.GetInt("money"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_hmac_key_is_made_once_in_the_settings_folder_and_reused()
    {
        using var prefsFolder = new TempFolder();
        using var settings = new TempFolder();
        var log = new DebugLog();
        var store = new PreferenceStore(prefsFolder.Path, log);

        string first;
        using (var checkedPrefs = new CheckedPreferences(store, settings.Path, log))
            first = checkedPrefs.ComputeDigest(42);
        var keyFile = settings.File(CheckedPreferences.KeyFileName);
        var keyText = File.ReadAllText(keyFile);
        Assert.Matches("^[0-9a-f]{64}$", keyText);
        Assert.Equal(["hmac.key"], settings.Names());
        // The key belongs to the settings folder alone and must not turn up beside the preferences
        // it covers.
        Assert.False(File.Exists(prefsFolder.File(CheckedPreferences.KeyFileName)));
        Assert.Equal(ExpectedDigest(Convert.FromHexString(keyText), 42), first);

        // A fresh in-memory store has nothing to pass on, so an equal digest can only come from
        // the key file.
        using (var second = new CheckedPreferences(new PreferenceStore(log), settings.Path, log))
            Assert.Equal(first, second.ComputeDigest(42));
        Assert.Equal(keyText, File.ReadAllText(keyFile));

        // Same store and same value, but an empty settings folder: a new key is made there and the
        // digest differs.
        using var otherSettings = new TempFolder();
        using var other = new CheckedPreferences(store, otherSettings.Path, log);
        Assert.NotEqual(first, other.ComputeDigest(42));
    }

    /// <summary>
    /// A usable key file is exactly 64 hex digits. "abcd" is valid hex but only 2 bytes, and the
    /// last row decodes to 33 bytes, one too many.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not hex")]
    [InlineData("abcd")]
    [InlineData("zz0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f")] // the right length, not hex
    [InlineData("0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f20ff")]
    public void A_damaged_key_file_is_moved_aside_and_replaced(string content)
    {
        using var settings = new TempFolder();
        var keyFile = settings.File(CheckedPreferences.KeyFileName);
        File.WriteAllText(keyFile, content);
        var log = new DebugLog();

        using var checkedPrefs = new CheckedPreferences(new PreferenceStore(log), settings.Path, log);

        Assert.Equal(content, File.ReadAllText(keyFile + ".corrupt-1"));
        var key = Convert.FromHexString(File.ReadAllText(keyFile));
        Assert.Equal(32, key.Length);
        // The digest must come from the key now on disk, or the next start would compute a
        // different one.
        Assert.Equal(ExpectedDigest(key, 9), checkedPrefs.ComputeDigest(9));
        Assert.True(log.Contains("is damaged"));
    }

    [Fact]
    public void Rewriting_an_unchanged_score_every_step_leaves_the_store_clean()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path, new DebugLog());
        using var checkedPrefs = new CheckedPreferences(store, Key, new DebugLog());
        checkedPrefs.SetInt("score", 12);
        store.Save();

        // The HMAC of 12 is the same each time, so both entries are rewritten with equal values
        // and the store stays clean. The single disk write is the explicit Save above.
        for (var step = 0; step < 500; step++)
        {
            checkedPrefs.SetInt("score", 12);
            store.Tick(0.02);
        }
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.DiskWrites);
    }
}
