using System.Runtime.InteropServices;
using System.Text;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Preferences;

/// <summary>What sits at a path, judged without opening it (opening a pipe would wait for a writer).</summary>
internal enum EntryKind
{
    Missing,
    /// <summary>A regular file with at least one byte.</summary>
    Regular,
    Directory,
    /// <summary>A link, a pipe, a device, a socket or an empty file: nothing a save of ours leaves behind.</summary>
    Other,
}

/// <summary>How a read of a saved file ended.</summary>
internal enum ReadOutcome
{
    Ok,
    Missing,
    /// <summary>The bytes (or the thing at the path) are not what we write: set it aside.</summary>
    Damaged,
    /// <summary>It could not be read even after retries (locked, permissions, an I/O error): not proof of damage.</summary>
    Unreadable,
}

/// <summary>
/// The file handling shared by the preference store and the local leaderboard: reads that open only
/// regular files of a bounded size and retry transient failures, atomic writes with the folder synced
/// after the rename, and setting damaged files aside under a free "NAME.corrupt-N" name.
/// </summary>
internal static class SafeFile
{
    /// <summary>Tries of a read that fails for a reason other than absence; the waits between them double from 5 ms.</summary>
    public const int ReadTries = 7;

    public static EntryKind Probe(string path)
    {
        switch (SafeOpen.Kind(path))
        {
            case NodeKind.Missing:
            case NodeKind.Unknown:
                return EntryKind.Missing;
            case NodeKind.Directory:
                return EntryKind.Directory;
            case NodeKind.File:
                break;
            default:
                return EntryKind.Other;
        }
        try
        {
            // An empty file is no save of ours either.
            return new FileInfo(path).Length > 0 ? EntryKind.Regular : EntryKind.Other;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return EntryKind.Missing;
        }
    }

    /// <summary>
    /// Reads the whole of a regular file of at most <paramref name="maxBytes"/> bytes. Anything else at the
    /// path is <see cref="ReadOutcome.Damaged"/>; an I/O failure is retried and then reported as
    /// <see cref="ReadOutcome.Unreadable"/>, never as damage.
    /// </summary>
    public static ReadOutcome Read(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        for (int attempt = 1; ; attempt++)
        {
            switch (Probe(path))
            {
                case EntryKind.Missing:
                    problem = "is missing";
                    return ReadOutcome.Missing;
                case EntryKind.Directory:
                    problem = "is a folder, not a file";
                    return ReadOutcome.Damaged;
                case EntryKind.Other:
                    problem = "is empty or not a regular file";
                    return ReadOutcome.Damaged;
            }
            try
            {
                // Opened without following a link and refused unless it is a regular file, so what was
                // looked at above cannot be swapped for a link or a pipe in between.
                using var fs = SafeOpen.OpenRead(path);
                long length = fs.Length;
                if (length > maxBytes)
                {
                    problem = $"is {length} bytes, over the limit of {maxBytes}";
                    return ReadOutcome.Damaged;
                }
                var buffer = new byte[length];
                int read = 0;
                while (read < buffer.Length)
                {
                    int n = fs.Read(buffer, read, buffer.Length - read);
                    if (n == 0) break;
                    read += n;
                }
                bytes = read == buffer.Length ? buffer : buffer[..read];
                problem = "";
                return ReadOutcome.Ok;
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                problem = "is missing";
                return ReadOutcome.Missing;
            }
            catch (NotRegularFileException ex)
            {
                problem = ex.What;
                return ReadOutcome.Damaged;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (attempt >= ReadTries)
                {
                    problem = "cannot be read: " + ex.Message;
                    return ReadOutcome.Unreadable;
                }
                Pause(5 << (attempt - 1));
            }
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> so that a crash at any point leaves
    /// the old file or the new one: a temporary file flushed to disk, renamed over the old one, then the
    /// folder synced so the rename itself survives a power loss. The file being replaced becomes
    /// <paramref name="backupPath"/>, the last good copy, only if it reads back as valid
    /// (<paramref name="check"/> gives null); a damaged one is set aside instead, and one that cannot be read
    /// now fails the write, so nothing unread is ever overwritten.
    /// </summary>
    /// <returns>A line for the log when a damaged file was set aside; null otherwise.</returns>
    public static string? Replace(string path, string backupPath, ReadOnlySpan<byte> content, long maxBytes, Func<byte[], string?> check)
    {
        string temp = path + ".tmp";
        string? note = ClearForNew(temp);
        try
        {
            using (var fs = SafeOpen.CreateNew(temp, ownerOnly: true))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            var outcome = Read(path, maxBytes, out var old, out var problem);
            if (outcome == ReadOutcome.Ok && check(old) is { } bad)
            {
                outcome = ReadOutcome.Damaged;
                problem = bad;
            }
            switch (outcome)
            {
                case ReadOutcome.Ok:
                    // The last good copy's name must hold a file or nothing: a folder, a link or a pipe there
                    // would stop every save.
                    note = Join(note, ClearForNew(backupPath, keepFile: true));
                    // The old file becomes the backup, then the new one takes its name: each rename atomic,
                    // and neither follows a link.
                    SafeOpen.Rename(path, backupPath, replace: true);
                    SafeOpen.Rename(temp, path, replace: false);
                    break;
                case ReadOutcome.Missing:
                    SafeOpen.Rename(temp, path, replace: false);
                    break;
                case ReadOutcome.Damaged:
                    var aside = MoveAside(path, out var why)
                        ?? throw new IOException($"{path} is damaged ({problem}) and could not be moved aside: {why}");
                    note = Join(note, $"{path} was damaged on disk ({problem}); moved it to {aside}");
                    SafeOpen.Rename(temp, path, replace: false);
                    break;
                default:
                    throw new IOException($"{path} {problem}; left it as it is");
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return note;
    }

    /// <summary>
    /// Makes a file that did not exist, whole or not at all: a temporary file (owner-only on Unix when
    /// <paramref name="ownerOnly"/>) flushed to disk, then renamed to <paramref name="path"/>, then the folder
    /// synced. A failure (a full disk) leaves no temporary file behind.
    /// </summary>
    /// <param name="beforeRename">Called with the finished temporary file just before it takes the name (tests stage a crash there).</param>
    public static void Create(string path, ReadOnlySpan<byte> content, bool ownerOnly, Action<string>? beforeRename = null)
    {
        var temp = path + ".tmp";
        ClearForNew(temp);
        try
        {
            using (var fs = SafeOpen.CreateNew(temp, ownerOnly))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            SafeOpen.Rename(temp, path, replace: false);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Renames <paramref name="path"/> (a file, a link, a folder or anything else) to the first free "NAME.corrupt-N".</summary>
    /// <returns>The new path, or null when it could not be moved (the reason goes to <paramref name="problem"/>).</returns>
    public static string? MoveAside(string path, out string problem)
    {
        problem = "";
        for (var n = 1; n < 10_000; n++)
        {
            var target = $"{path}.corrupt-{n}";
            if (SafeOpen.Kind(target) != NodeKind.Missing) continue;
            try
            {
                // The entry itself moves, a link included, never what it points at.
                SafeOpen.Rename(path, target, replace: false);
                return target;
            }
            catch (IOException) when (SafeOpen.Kind(target) != NodeKind.Missing)
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                return null;
            }
        }
        problem = "no free name to move it to";
        return null;
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (SafeOpen.Kind(path) is NodeKind.Missing or NodeKind.Directory or NodeKind.Unknown) return;
            // Unlinks the entry: a link goes, what it points at stays.
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file costs nothing; the next save replaces it.
        }
    }

    /// <summary>
    /// Makes way for a new file at <paramref name="path"/> (a temporary file, a log): a stale file, a link or a
    /// pipe there is removed (a link itself, never what it points at), and a folder is moved aside as
    /// "NAME.corrupt-N". With <paramref name="keepFile"/> a regular file is left in place.
    /// </summary>
    /// <returns>A line for the log when something had to be moved aside; null otherwise.</returns>
    /// <exception cref="IOException">The way could not be cleared.</exception>
    public static string? ClearForNew(string path, bool keepFile = false)
    {
        var kind = SafeOpen.Kind(path);
        switch (kind)
        {
            case NodeKind.Missing:
            case NodeKind.Unknown:
                return null;
            case NodeKind.File when keepFile:
                return null;
            case NodeKind.Directory:
                var aside = MoveAside(path, out var why) ?? throw new IOException($"{path} {SafeOpen.Words(kind)} and could not be moved aside: {why}");
                return $"{path} {SafeOpen.Words(kind)}; moved it to {aside}";
            default:
                File.Delete(path);
                return kind == NodeKind.File ? null : $"{path} {SafeOpen.Words(kind)}; removed it";
        }
    }

    /// <summary>
    /// Makes sure <paramref name="path"/> is a folder of its own: a link (or a pipe) in its place is moved
    /// aside first, so nothing the game writes in it lands outside the data folder. A file in the way stays,
    /// and the folder cannot be made (an <see cref="IOException"/>).
    /// </summary>
    /// <returns>A line for the log when something had to be moved aside; null otherwise.</returns>
    public static string? OwnFolder(string path)
    {
        var kind = SafeOpen.Kind(path);
        string? note = null;
        if (kind is NodeKind.Link or NodeKind.Special)
        {
            var aside = MoveAside(path, out var why) ?? throw new IOException($"{path} {SafeOpen.Words(kind)} and could not be moved aside: {why}");
            note = $"{path} {SafeOpen.Words(kind).Replace("not a file", "not a folder", StringComparison.Ordinal)}; moved it to {aside}";
        }
        Directory.CreateDirectory(path);
        return note;
    }

    private static string? Join(string? a, string? b) => a is null ? b : b is null ? a : a + "; " + b;

    /// <summary>Makes a rename in <paramref name="folder"/> durable, where the platform allows it (on Windows the rename is).</summary>
    public static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Open(Encoding.UTF8.GetBytes(folder + "\0"), 0 /* O_RDONLY */);
            if (fd < 0) return;
            if (FSync(fd) == 0) Synced.AddOrUpdate(folder, 1, static (_, n) => n + 1);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename still happened, it is only less sure to survive a power cut.
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Synced = new(StringComparer.Ordinal);

    /// <summary>How many times <paramref name="folder"/> was synced to disk successfully (tests check the renames are made durable).</summary>
    internal static int SyncCount(string folder) => Synced.GetValueOrDefault(Path.GetFullPath(folder));

    /// <summary>A short wait between retries of a failed read, on whichever thread reads.</summary>
    private static void Pause(int milliseconds)
    {
        using var never = new ManualResetEventSlim(false);
        never.Wait(milliseconds);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}

/// <summary>The atomic file writes and bounded reads of the preferences, for the game's own saved files.</summary>
public static class SavedFiles
{
    /// <summary>Writes a file that does not exist yet, whole or not at all (temporary file, flush, rename, folder sync).</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> content) => SafeFile.Create(path, content, ownerOnly: false);

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; null with a reason for anything else.</summary>
    public static byte[]? Read(string path, long maxBytes, out string problem) =>
        SafeFile.Read(path, maxBytes, out var bytes, out problem) == ReadOutcome.Ok ? bytes : null;

    /// <summary>Deletes a file if it is there; a failure is left for the next try.</summary>
    public static void Delete(string path) => SafeFile.TryDelete(path);

    /// <summary>Makes <paramref name="path"/> a folder of its own (a link in its place is moved aside first).</summary>
    /// <returns>A line for the log when something was moved aside; null otherwise.</returns>
    public static string? OwnFolder(string path) => SafeFile.OwnFolder(path);
}
