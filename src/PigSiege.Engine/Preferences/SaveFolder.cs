namespace PigSiege.Engine.Preferences;

/// <summary>What a game may do with its data folder.</summary>
public enum SaveFolderAccess
{
    /// <summary>The folder is this game's for its whole life: it reads and writes.</summary>
    Full,
    /// <summary>Another copy of the game holds the folder, or it cannot be written: read what is there, write nothing.</summary>
    ReadOnly,
    /// <summary>The folder cannot be made or opened: everything lives in memory.</summary>
    None,
}

/// <summary>
/// The data folder of one running game, held with an exclusive lock on <see cref="LockFileName"/> for the
/// game's life, so two copies of the game never write the same files. The lock is the operating system's
/// (released when the process ends, however it ends), so a crashed game never leaves the folder locked.
/// A second copy on the same folder gets <see cref="SaveFolderAccess.ReadOnly"/> and runs without saving.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public const string LockFileName = "pigsiege.lock";

    private FileStream? _lock;

    private SaveFolder(string path, SaveFolderAccess access, string? problem, FileStream? held, string? repaired = null)
    {
        Path = path;
        Access = access;
        Problem = problem;
        _lock = held;
        Repaired = repaired;
    }

    public string Path { get; }
    public SaveFolderAccess Access { get; }
    public bool CanSave => Access == SaveFolderAccess.Full;
    /// <summary>One line naming the folder, what is wrong and what the game does about it; null when all is well.</summary>
    public string? Problem { get; }
    /// <summary>One line saying what was set aside to take the lock (a damaged lock file); null when nothing was.</summary>
    public string? Repaired { get; }

    /// <summary>Makes the folder if needed and takes its lock; never throws.</summary>
    public static SaveFolder Open(string folder)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Unusable(folder, ex.Message);
        }
        if (BlockingFile(full) is { } file)
            return Unusable(full, file == full ? "it is a file, not a folder" : $"{file} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Unusable(full, Reason(ex));
        }

        // A folder that cannot be listed cannot be read either: the run keeps everything in memory.
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(full).GetEnumerator();
            _ = entries.MoveNext();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unusable(full, Reason(ex));
        }

        var lockPath = System.IO.Path.Combine(full, LockFileName);
        try
        {
            var (held, repaired) = TakeLock(lockPath);
            return new SaveFolder(full, SaveFolderAccess.Full, null, held, repaired);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return new SaveFolder(full, SaveFolderAccess.ReadOnly,
                $"Data folder {full} is in use by another copy of the game: this run will not save", null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new SaveFolder(full, SaveFolderAccess.ReadOnly,
                $"Data folder {full} cannot be written ({Reason(ex)}): this run will not save", null);
        }
    }

    /// <summary>Lets go of the folder; a later game (or a second copy started later) may take it.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>
    /// Takes the lock. A lock that is damaged (a folder, a link, a pipe) is set aside and a new one made; one
    /// its owner cannot open (mode 000) gets its owner's read and write back first. Only an entry no running
    /// copy can hold is ever set aside: a copy's lock is always a regular file it has open, and opening that
    /// again only meets its lock.
    /// </summary>
    private static (FileStream Held, string? Repaired) TakeLock(string lockPath)
    {
        string? repaired = null;
        var kind = SafeOpen.Kind(lockPath);
        if (kind is NodeKind.Directory or NodeKind.Link or NodeKind.Special)
        {
            var aside = SafeFile.MoveAside(lockPath, out var why) ?? throw new IOException($"the lock {SafeOpen.Words(kind)} and could not be set aside ({why})");
            repaired = $"Lock file {lockPath} {SafeOpen.Words(kind)}; moved it to {aside} and took a new lock";
        }
        try
        {
            return (SafeOpen.OpenLock(lockPath), repaired);
        }
        catch (UnauthorizedAccessException) when (!OperatingSystem.IsWindows() && SafeOpen.Kind(lockPath) == NodeKind.File)
        {
            // Fails for a file of another user's, which then stays as it is.
            File.SetUnixFileMode(lockPath, File.GetUnixFileMode(lockPath) | UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var held = SafeOpen.OpenLock(lockPath);
            return (held, $"Lock file {lockPath} could not be opened by its owner; gave it back read and write and took the lock");
        }
    }

    private static SaveFolder Unusable(string path, string reason) =>
        new(path, SaveFolderAccess.None, $"Data folder {path} cannot be used ({reason}): this run will not save", null);

    /// <summary>The path itself or the nearest existing folder above it, when that is not a folder.</summary>
    private static string? BlockingFile(string full)
    {
        for (var p = full; !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // The sharing violation a second exclusive open gets: EWOULDBLOCK on Linux (11) and the BSDs (35), or Windows' own codes.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The system's words for a failure, without the path it repeats.</summary>
    private static string Reason(Exception ex)
    {
        if (ex is UnauthorizedAccessException) return "permission denied";
        if (ex is FileNotFoundException or DirectoryNotFoundException) return "no folder can be made there";
        var message = ex.Message;
        int cut = message.IndexOf(" : '", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" '", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
