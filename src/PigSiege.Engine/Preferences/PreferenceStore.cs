using System.Runtime.InteropServices;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Preferences;

/// <summary>How a folder-backed <see cref="PreferenceStore"/> treats its file.</summary>
public sealed record PreferenceFileOptions
{
    /// <summary>A file larger than this is damaged on load, and a save that would be larger is refused.</summary>
    public long MaxFileBytes { get; init; } = PreferenceStore.DefaultMaxFileBytes;
    /// <summary>Saves return at once and a background thread writes the file (a running game); else saves write before returning.</summary>
    public bool WriteInBackground { get; init; }
    /// <summary>Load what is there and never write, move or delete anything (a folder owned by another copy of the game).</summary>
    public bool ReadOnly { get; init; }
}

/// <summary>
/// The game's persistent key -> int/float/string map.
/// Writes land in memory only (the game rewrites some keys every physics step); the file is written by
/// <see cref="Save"/>, by <see cref="Tick"/> once changes are <see cref="AutosaveSeconds"/> old, and by
/// <see cref="Dispose"/>. A save hands only the entries changed since the last one to a
/// <see cref="PreferenceWriter"/>, which keeps its own copy and writes the whole file to a temporary file
/// that is flushed to disk and renamed over the old one, so a crash leaves the old or the new file, never a
/// mix. The file being replaced becomes the backup, but only after it has been read back successfully; a
/// damaged file is renamed aside, never overwritten, and the store falls back to the backup. Only regular
/// files of at most <see cref="MaxFileBytes"/> are read; a read that fails for a passing reason is retried
/// and is never taken for damage.
/// All calls come from the game's main thread.
/// </summary>
public sealed class PreferenceStore : IDisposable, IFrameEndService
{
    public const string FileName = "prefs.json";
    public const double DefaultAutosaveSeconds = 5;
    /// <summary>The game writes a few dozen small entries; megabytes mean something else wrote the file.</summary>
    public const long DefaultMaxFileBytes = GameOptions.DefaultMaxPreferenceBytes;
    private static readonly TimeSpan ExitWriteTimeout = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    // Keys written since the last hand-off to the writer; only these cross to it at a save.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly PreferenceWriter? _writer;
    private bool _dirty;
    private bool _disposed;
    private double _unsavedSeconds;
    private double _autosaveSeconds;

    /// <summary>A store that lives in memory only (tests, tools); saves are no-ops.</summary>
    public PreferenceStore(DebugLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _autosaveSeconds = DefaultAutosaveSeconds;
    }

    /// <summary>A store kept in <c>prefs.json</c> inside <paramref name="folder"/> (created if missing, unless read-only).</summary>
    public PreferenceStore(string folder, DebugLog log, double autosaveSeconds = DefaultAutosaveSeconds, PreferenceFileOptions? file = null)
        : this(log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        file ??= new PreferenceFileOptions();
        if (file.MaxFileBytes <= 0) throw new ArgumentOutOfRangeException(nameof(file), "the file size limit must be positive");
        AutosaveSeconds = autosaveSeconds;
        MaxFileBytes = file.MaxFileBytes;
        IsReadOnly = file.ReadOnly;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
        if (!IsReadOnly) _writer = new PreferenceWriter(FilePath, BackupPath, MaxFileBytes, _entries, file.WriteInBackground);
    }

    /// <summary>Null for an in-memory store.</summary>
    public string? Folder { get; }
    public string? FilePath { get; }
    /// <summary>The last good copy: the previous file, rotated in only after it loaded cleanly.</summary>
    public string? BackupPath { get; }
    public string? TempPath { get; }
    public bool IsInMemory => Folder is null;
    /// <summary>Loaded from a folder but never writes to it.</summary>
    public bool IsReadOnly { get; }
    public long MaxFileBytes { get; } = DefaultMaxFileBytes;
    /// <summary>Saves return before the file is written; <see cref="WaitForWrites"/> waits for it.</summary>
    public bool WritesInBackground => _writer?.InBackground ?? false;

    /// <summary>Whether some write has not reached disk yet.</summary>
    public bool IsDirty => _dirty || (_writer?.Pending ?? false);
    /// <summary>Why the last write of the file failed (it is retried at the next save); null while saves succeed.</summary>
    public string? SaveProblem => _writer?.Failure;
    /// <summary>Completed file writes since this store was made.</summary>
    public int DiskWrites => _writer?.DiskWrites ?? 0;
    /// <summary>Saves handed to the writer so far; save number N is on disk once <see cref="SavesWritten"/> reaches N.</summary>
    public long SavesHandedOff => _writer?.Submitted ?? 0;
    /// <summary>The number of the last save whose contents are on disk.</summary>
    public long SavesWritten => _writer?.Written ?? 0;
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
        Changed(key);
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
        Changed(key);
    }

    /// <summary>Stores <paramref name="value"/>; null is stored as "".</summary>
    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && e.Type == PreferenceType.String && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        e = PreferenceEntry.OfString(value);
        Changed(key);
    }

    /// <summary>
    /// Called once per frame with the real (unscaled) seconds since the last call, so saving goes on
    /// while the game is paused. Saves once changes have waited <see cref="AutosaveSeconds"/>.
    /// </summary>
    void IFrameEndService.FrameEnded(float realDelta) => Tick(realDelta);

    public void Tick(double realDeltaSeconds)
    {
        _writer?.DrainMessages(_log);
        if (!IsDirty)
        {
            _unsavedSeconds = 0;
            return;
        }
        if (realDeltaSeconds > 0) _unsavedSeconds += realDeltaSeconds;
        if (_unsavedSeconds >= _autosaveSeconds) Save();
    }

    /// <summary>
    /// Sends the changes to disk now if anything changed; does nothing otherwise. With
    /// <see cref="WritesInBackground"/> this only hands the changed entries over and returns at once.
    /// </summary>
    /// <returns>False if a write was needed and failed (already logged; the changes stay pending and the next save tries again).</returns>
    public bool Save()
    {
        _writer?.DrainMessages(_log);
        if (!IsDirty) return true;
        _unsavedSeconds = 0;
        _dirty = false;
        if (_writer is null)
        {
            // In memory, or a folder owned by another copy: the changes live as long as this game.
            _changed.Clear();
            return true;
        }
        _writer.Begin();
        foreach (var key in _changed) _writer.Add(key, _entries[key]);
        _changed.Clear();
        long number = _writer.Submit();
        if (_writer.InBackground) return true;
        _writer.WriteNow();
        _writer.DrainMessages(_log);
        return _writer.Written >= number;
    }

    /// <summary>The longest an explicit flush waits for the disk before it gives up (logged).</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// An explicit save: when something changed, it is on disk when this returns (written by the writer
    /// thread, which the main thread waits for; the periodic saves still return at once). With nothing
    /// changed it returns at once, so a caller may flush every frame.
    /// </summary>
    /// <returns>False if a write was needed and did not reach the disk (logged; the changes stay pending).</returns>
    public bool Flush()
    {
        if (!_dirty) return true;
        if (!Save()) return false;
        if (_writer is not { InBackground: true } writer) return true;
        long number = writer.Submitted;
        bool written = writer.WaitFor(number, FlushTimeout);
        writer.DrainMessages(_log);
        if (!written && writer.Attempted < number)
            _log.Once(LogLevel.Warning, "prefs.flush-slow", $"Preferences flush to {FilePath} took over {FlushTimeout.TotalSeconds:0} s; it goes on in the background");
        return written;
    }

    /// <summary>Waits until every save handed off so far has been written or has failed.</summary>
    /// <returns>True when they are all on disk.</returns>
    public bool WaitForWrites(TimeSpan timeout)
    {
        if (_writer is null) return true;
        bool written = _writer.WaitFor(_writer.Submitted, timeout);
        _writer.DrainMessages(_log);
        return written;
    }

    /// <summary>Saves pending changes and waits for them to reach disk (the game's exit path).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Save();
        if (_writer is not null)
        {
            if (!WaitForWrites(ExitWriteTimeout) && _writer.Pending)
                _log.Error(_writer.Attempted < _writer.Submitted
                    ? $"Preferences may not all be saved: the last write to {FilePath} did not finish in {ExitWriteTimeout.TotalSeconds:0} s"
                    : $"Preferences not saved at exit: the last write to {FilePath} failed");
            _writer.Dispose();
            _writer.DrainMessages(_log);
        }
        _disposed = true;
    }

    private void Changed(string key)
    {
        _dirty = true;
        if (_writer is not null) _changed.Add(key);
    }

    private void Load()
    {
        if (!IsReadOnly)
        {
            Directory.CreateDirectory(Folder!);
            // A temp file means a save was cut short before its rename; the real file is still the truth.
            if (SafeFile.Probe(TempPath!) != EntryKind.Missing)
            {
                _log.Info($"Discarded unfinished preferences save {TempPath}");
                SafeFile.TryDelete(TempPath!);
            }
        }

        var main = ReadDocument(FilePath!, out var loaded, out var error);
        if (main == ReadOutcome.Ok)
        {
            ReplaceEntries(loaded);
            return;
        }
        if (main == ReadOutcome.Missing && SafeFile.Probe(BackupPath!) == EntryKind.Missing) return; // first launch

        // One line says what happened to the file and what the store holds now.
        string line = main switch
        {
            ReadOutcome.Missing => $"Preferences file {FilePath} is missing",
            ReadOutcome.Unreadable => $"Preferences file {FilePath} {error}; left it in place",
            _ when IsReadOnly => $"Preferences file {FilePath} is unreadable ({error}); left it to the copy of the game that owns the folder",
            _ => SafeFile.MoveAside(FilePath!, out var why) is { } aside
                ? $"Preferences file {FilePath} is unreadable ({error}); moved it to {aside}"
                : $"Preferences file {FilePath} is unreadable ({error}) and could not be moved aside ({why})",
        };

        var backup = ReadDocument(BackupPath!, out var good, out var backupError);
        if (backup == ReadOutcome.Ok)
        {
            ReplaceEntries(good);
            // Write the recovered data back as the main file at the next save.
            _dirty = _entries.Count > 0 && !IsReadOnly;
            Report(main, $"{line}; restored from last good copy {BackupPath} ({good.Count} entries)");
            return;
        }
        if (backup == ReadOutcome.Damaged && !IsReadOnly)
            line += SafeFile.MoveAside(BackupPath!, out _) is { } aside
                ? $"; the backup {BackupPath} is unreadable too ({backupError}), moved it to {aside}"
                : $"; the backup {BackupPath} is unreadable too ({backupError})";
        else if (backup != ReadOutcome.Missing)
            line += $"; the backup {BackupPath} is unreadable too ({backupError})";
        _log.Error(line + "; preferences start empty: no good copy to restore");
    }

    private void Report(ReadOutcome main, string line)
    {
        if (main == ReadOutcome.Missing) _log.Warn(line);
        else _log.Error(line);
    }

    private ReadOutcome ReadDocument(string path, out Dictionary<string, PreferenceEntry> entries, out string error)
    {
        entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var outcome = SafeFile.Read(path, MaxFileBytes, out var bytes, out error);
        if (outcome != ReadOutcome.Ok) return outcome;
        return PreferenceFile.TryParse(bytes, out entries, out error) ? ReadOutcome.Ok : ReadOutcome.Damaged;
    }

    private void ReplaceEntries(Dictionary<string, PreferenceEntry> loaded)
    {
        _entries.Clear();
        foreach (var (k, v) in loaded) _entries[k] = v;
    }
}
