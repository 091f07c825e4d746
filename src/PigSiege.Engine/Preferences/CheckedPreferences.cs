using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Preferences;

/// <summary>
/// Tamper-evident int writes on top of a <see cref="PreferenceStore"/>: each write stores the plain int,
/// then, under <c>key + "_h"</c>, the lowercase hex HMAC-SHA256 of the value's invariant decimal text.
/// Nothing reads the digest back; reads are plain reads. The game writes "score" through this every
/// physics step, so a write reuses one HMAC context and stack buffers, and computes and allocates a
/// digest only when the value differs from the last one written under that key.
/// </summary>
public sealed class CheckedPreferences : IDisposable
{
    public const string KeyFileName = "hmac.key";
    public const string DigestSuffix = "_h";
    private const int DigestHexLength = 64;

    private readonly IncrementalHash _hmac;
    private readonly Dictionary<string, DigestSlot> _slots = new(StringComparer.Ordinal);

    /// <summary>Uses the key in <c>hmac.key</c> under <paramref name="settingsFolder"/>, creating it on first use.</summary>
    public CheckedPreferences(PreferenceStore store, string settingsFolder, DebugLog log)
        : this(store, settingsFolder, SaveFolderAccess.Full, log)
    {
    }

    /// <summary>
    /// Uses the key in <c>hmac.key</c> under <paramref name="settingsFolder"/>. Only a game that holds its data
    /// folder (<see cref="SaveFolderAccess.Full"/>) creates or replaces the key; any other reads it if it can.
    /// </summary>
    public CheckedPreferences(PreferenceStore store, string settingsFolder, SaveFolderAccess access, DebugLog log)
        : this(store, HmacKeyFile.Load(settingsFolder, access, log))
    {
    }

    /// <summary>Uses <paramref name="key"/> as the HMAC key (tests, tools).</summary>
    public CheckedPreferences(PreferenceStore store, ReadOnlySpan<byte> key, DebugLog log)
        : this(store, key.ToArray())
    {
        ArgumentNullException.ThrowIfNull(log);
    }

    private CheckedPreferences(PreferenceStore store, byte[] key)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        if (key.Length == 0) throw new ArgumentException("HMAC key is empty", nameof(key));
        _hmac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key);
        CryptographicOperations.ZeroMemory(key);
    }

    public PreferenceStore Store { get; }

    /// <summary>The key of the digest entry that accompanies <paramref name="key"/>.</summary>
    public static string DigestKeyFor(string key) => key + DigestSuffix;

    public int GetInt(string key) => Store.GetInt(key);

    public void SetInt(string key, int value)
    {
        Store.SetInt(key, value);

        var slot = SlotOf(key);
        // The score is rewritten unchanged on most physics steps: reuse the last digest of this key.
        if (slot.Digest is null || slot.Value != value)
        {
            Span<char> hex = stackalloc char[DigestHexLength];
            WriteDigest(value, hex);
            slot.Digest = new string(hex);
            slot.Value = value;
        }
        // Equal text is no change to the store, so an unchanged value neither dirties nor allocates.
        Store.SetString(slot.DigestKey, slot.Digest);
    }

    /// <summary>The digest text a write of <paramref name="value"/> stores.</summary>
    public string ComputeDigest(int value)
    {
        Span<char> hex = stackalloc char[DigestHexLength];
        WriteDigest(value, hex);
        return new string(hex);
    }

    public void Dispose() => _hmac.Dispose();

    private void WriteDigest(int value, Span<char> hex)
    {
        Span<byte> text = stackalloc byte[16];
        value.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        Span<byte> mac = stackalloc byte[32];
        _hmac.AppendData(text[..length]);
        _hmac.GetHashAndReset(mac);
        Convert.TryToHexStringLower(mac, hex, out _);
    }

    private DigestSlot SlotOf(string key)
    {
        if (!_slots.TryGetValue(key, out var slot))
        {
            slot = new DigestSlot(DigestKeyFor(key));
            _slots.Add(key, slot);
        }
        return slot;
    }

    private sealed class DigestSlot(string digestKey)
    {
        public readonly string DigestKey = digestKey;
        public int Value;
        public string? Digest;
    }
}

/// <summary>
/// The checked store's secret: 32 random bytes as hex text in <c>hmac.key</c>, kept in the settings
/// folder rather than beside the preferences so copying the preference file does not carry it. It is made
/// once, by the game holding the data folder's lock, and appears whole or not at all (written to a
/// temporary file, flushed, then renamed into place).
/// </summary>
internal static class HmacKeyFile
{
    private const int KeyBytes = 32;
    private const long MaxBytes = 4096;

    /// <param name="beforeRename">Called with the finished temporary file just before it takes the key's name (tests stage a crash there).</param>
    public static byte[] LoadOrCreate(string settingsFolder, DebugLog log, Action<string>? beforeRename = null) =>
        Load(settingsFolder, SaveFolderAccess.Full, log, beforeRename);

    public static byte[] Load(string settingsFolder, SaveFolderAccess access, DebugLog log, Action<string>? beforeRename = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(Path.GetFullPath(settingsFolder), CheckedPreferences.KeyFileName);
        // Digests are never verified, so a session-only key costs nothing but consistency.
        if (access == SaveFolderAccess.None) return RandomNumberGenerator.GetBytes(KeyBytes);
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            if (access == SaveFolderAccess.Full)
            {
                // A link in the folder's place would put the key, and what is set aside, outside the data folder.
                if (SafeFile.OwnFolder(folder) is { } moved) log.Warn("Settings folder " + moved);
                SafeFile.TryDelete(path + ".tmp");
            }
            else if (SafeOpen.Kind(folder) is not (NodeKind.Directory or NodeKind.Missing))
                return RandomNumberGenerator.GetBytes(KeyBytes);
            switch (SafeFile.Read(path, MaxBytes, out var bytes, out var problem))
            {
                case ReadOutcome.Ok when TryParse(Encoding.UTF8.GetString(bytes), out var existing):
                    return existing;
                case ReadOutcome.Missing:
                    break;
                case ReadOutcome.Unreadable:
                    log.Error($"HMAC key file {path} {problem}; using a key for this session only");
                    return RandomNumberGenerator.GetBytes(KeyBytes);
                default:
                    if (access != SaveFolderAccess.Full) return RandomNumberGenerator.GetBytes(KeyBytes);
                    var aside = SafeFile.MoveAside(path, out var why)
                        ?? throw new IOException($"the damaged key could not be moved aside: {why}");
                    log.Error($"HMAC key file {path} is damaged; moved it to {aside} and made a new key");
                    break;
            }
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            if (access != SaveFolderAccess.Full) return key;
            Write(path, key, beforeRename);
            log.Info($"Created HMAC key file {path}");
            return key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"HMAC key file {path} unusable ({ex.Message}); using a key for this session only");
            return RandomNumberGenerator.GetBytes(KeyBytes);
        }
    }

    /// <summary>A full disk leaves no empty key file behind to be read as damaged next time.</summary>
    internal static void Write(string path, byte[] key, Action<string>? beforeRename = null) =>
        SafeFile.Create(path, Encoding.ASCII.GetBytes(Convert.ToHexStringLower(key)), ownerOnly: true, beforeRename);

    private static bool TryParse(string text, out byte[] key)
    {
        key = [];
        text = text.Trim();
        if (text.Length != KeyBytes * 2) return false;
        try
        {
            key = Convert.FromHexString(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
