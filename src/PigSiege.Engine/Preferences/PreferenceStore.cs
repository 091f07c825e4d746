using System.Runtime.InteropServices;

namespace PigSiege.Engine;

/// <summary>
/// The game's persistent key -> int/float/string map.
/// Writes land in memory only (the game rewrites some keys every physics step); the file is written by
/// <see cref="Save"/>, by <see cref="Tick"/> once changes are <see cref="AutosaveSeconds"/> old, and by
/// <see cref="Dispose"/>. Each save goes to a temporary file that is flushed to disk and renamed over the
/// old one, so a crash leaves the old or the new file, never a mix. The file being replaced becomes the
/// backup, but only after it has been read back successfully; a damaged file is renamed aside, never
/// overwritten, and the store falls back to the backup.
/// All calls come from the game's main thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const double DefaultAutosaveSeconds = 5;

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private bool _dirty;
    private double _unsavedSeconds;
    private double _autosaveSeconds;

    /// <summary>A store that lives in memory only (tests, tools); saves are no-ops.</summary>
    public PreferenceStore(DebugLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _autosaveSeconds = DefaultAutosaveSeconds;
    }

    /// <summary>A store kept in <c>prefs.json</c> inside <paramref name="folder"/> (created if missing).</summary>
    public PreferenceStore(string folder, DebugLog log, double autosaveSeconds = DefaultAutosaveSeconds)
        : this(log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        AutosaveSeconds = autosaveSeconds;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>Null for an in-memory store.</summary>
    public string? Folder { get; }
    public string? FilePath { get; }
    /// <summary>The last good copy: the previous file, rotated in only after it loaded cleanly.</summary>
    public string? BackupPath { get; }
    public string? TempPath { get; }
    public bool IsInMemory => Folder is null;

    /// <summary>Whether some write has not reached disk yet.</summary>
    public bool IsDirty => _dirty;
    /// <summary>Completed file writes since this store was made.</summary>
    public int DiskWrites { get; private set; }
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>How long unsaved changes may wait for <see cref="Tick"/> to write them.</summary>
    public double AutosaveSeconds
    {
        get => _autosaveSeconds;
        set
        {
            if (!(value >= 0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value));
            _autosaveSeconds = value;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public bool TryGetType(string key, out PreferenceType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var found = _entries.TryGetValue(key, out var e);
        type = e.Type;
        return found;
    }

    /// <summary>The int under <paramref name="key"/>; 0 if absent or holding another type.</summary>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.Int ? e.Bits : 0;
    }

    /// <summary>The float under <paramref name="key"/>; 0 if absent or holding another type.</summary>
    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.Float ? e.Float : 0f;
    }

    /// <summary>The string under <paramref name="key"/>; "" if absent or holding another type.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.String ? e.Text ?? "" : "";
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && e.Type == PreferenceType.Int && e.Bits == value) return;
        e = PreferenceEntry.OfInt(value);
        _dirty = true;
    }

    /// <summary>Stores <paramref name="value"/>; NaN and infinities are refused (logged, not stored).</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            // Once per key: a broken slider writing NaN every frame must not flood the log.
            _log.Once(LogLevel.Warning, "prefs.nonfinite:" + key,
                $"Preference \"{key}\" not written: {value} is not a finite number");
            return;
        }
        var bits = BitConverter.SingleToInt32Bits(value);
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && e.Type == PreferenceType.Float && e.Bits == bits) return;
        e = PreferenceEntry.OfFloat(value);
        _dirty = true;
    }

    /// <summary>Stores <paramref name="value"/>; null is stored as "".</summary>
    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && e.Type == PreferenceType.String && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        e = PreferenceEntry.OfString(value);
        _dirty = true;
    }

    /// <summary>
    /// Called once per frame with the real (unscaled) seconds since the last call, so saving goes on
    /// while the game is paused. Saves once changes have waited <see cref="AutosaveSeconds"/>.
    /// </summary>
    public void Tick(double realDeltaSeconds)
    {
        if (!_dirty)
        {
            _unsavedSeconds = 0;
            return;
        }
        if (realDeltaSeconds > 0) _unsavedSeconds += realDeltaSeconds;
        if (_unsavedSeconds >= _autosaveSeconds) Save();
    }

    /// <summary>Writes the store to disk now if anything changed; does nothing otherwise.</summary>
    /// <returns>False if a write was needed and failed (already logged; the changes stay pending).</returns>
    public bool Save()
    {
        if (!_dirty) return true;
        _unsavedSeconds = 0;
        if (IsInMemory)
        {
            _dirty = false;
            return true;
        }
        try
        {
            WriteFile();
            _dirty = false;
            DiskWrites++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once(LogLevel.Error, "prefs.save:" + ex.GetType().Name + ex.Message,
                $"Saving preferences to {FilePath} failed: {ex.Message}");
            TryDelete(TempPath!);
            return false;
        }
    }

    /// <summary>Saves pending changes (the game's exit path).</summary>
    public void Dispose() => Save();

    /// <summary>
    /// The per-user data folder: $PIGSIEGE_DATA_DIR if set; on Linux $XDG_DATA_HOME/PigSiege or
    /// ~/.local/share/PigSiege; elsewhere the local application data folder + PigSiege.
    /// </summary>
    public static string DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string DefaultFolder(Func<string, string?> env, bool linux)
    {
        var overridden = env("PIGSIEGE_DATA_DIR");
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        if (linux)
        {
            // Relative XDG paths are invalid and must be ignored.
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "PigSiege");
            var home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "PigSiege");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "PigSiege");
    }

    private void Load()
    {
        Directory.CreateDirectory(Folder!);
        // A temp file means a save was cut short before its rename; the real file is still the truth.
        if (File.Exists(TempPath))
        {
            _log.Info($"Discarded unfinished preferences save {TempPath}");
            TryDelete(TempPath!);
        }

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath!, out var loaded, out var error))
            {
                ReplaceEntries(loaded);
                return;
            }
            var aside = MoveAside(FilePath!);
            _log.Error(aside is null
                ? $"Preferences file {FilePath} is unreadable ({error}) and could not be moved aside"
                : $"Preferences file {FilePath} is unreadable ({error}); moved it to {aside}");
        }
        else if (!File.Exists(BackupPath))
        {
            return; // first launch
        }

        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath!, out var backup, out var backupError))
            {
                ReplaceEntries(backup);
                // Write the recovered data back as the main file at the next save.
                _dirty = _entries.Count > 0;
                _log.Warn($"Preferences restored from last good copy {BackupPath} ({backup.Count} entries)");
                return;
            }
            var aside = MoveAside(BackupPath!);
            _log.Error($"Preferences backup {BackupPath} is unreadable too ({backupError})"
                + (aside is null ? "" : $"; moved it to {aside}"));
        }
        _log.Error("Preferences start empty: no good copy to restore");
    }

    private void ReplaceEntries(Dictionary<string, PreferenceEntry> loaded)
    {
        _entries.Clear();
        foreach (var (k, v) in loaded) _entries[k] = v;
    }

    private void WriteFile()
    {
        Directory.CreateDirectory(Folder!);
        using (var fs = new FileStream(TempPath!, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            PreferenceFile.Write(fs, _entries);
            fs.Flush(flushToDisk: true);
        }

        if (!File.Exists(FilePath))
        {
            File.Move(TempPath!, FilePath!, overwrite: true);
            return;
        }
        // The file about to be replaced becomes the last good copy only if it reads back cleanly.
        if (TryRead(FilePath!, out _, out var error))
        {
            File.Replace(TempPath!, FilePath!, BackupPath!, ignoreMetadataErrors: true);
            return;
        }
        var aside = MoveAside(FilePath!)
            ?? throw new IOException($"damaged {FilePath} ({error}) could not be moved aside");
        _log.Error($"Preferences file {FilePath} was damaged on disk ({error}); moved it to {aside}");
        File.Move(TempPath!, FilePath!, overwrite: false);
    }

    private static bool TryRead(string path, out Dictionary<string, PreferenceEntry> entries, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            entries = new Dictionary<string, PreferenceEntry>();
            error = "cannot be read: " + ex.Message;
            return false;
        }
        return PreferenceFile.TryParse(bytes, out entries, out error);
    }

    /// <summary>Renames a damaged file to the first free "NAME.corrupt-N"; returns the new path or null.</summary>
    private string? MoveAside(string path)
    {
        for (var n = 1; n < 10_000; n++)
        {
            var target = $"{path}.corrupt-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Could not move {path} aside: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Could not delete {path}: {ex.Message}");
        }
    }
}
