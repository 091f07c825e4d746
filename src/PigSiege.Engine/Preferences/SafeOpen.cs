using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace PigSiege.Engine.Preferences;

/// <summary>What sits at a path itself, a link not followed.</summary>
public enum NodeKind
{
    Missing,
    File,
    Directory,
    Link,
    /// <summary>A pipe, a device or a socket.</summary>
    Special,
    /// <summary>The entry could not be looked at (no permission on the folder).</summary>
    Unknown,
}

/// <summary>Something other than a regular file stands at a path the game opens.</summary>
public sealed class NotRegularFileException(string path, string what) : IOException($"{path} {what}")
{
    public string What { get; } = what;
}

/// <summary>
/// The one place files are opened by the game's data-folder code: an entry is looked at without following
/// a link (lstat), opened without following one (O_NOFOLLOW) and without waiting on a pipe (O_NONBLOCK),
/// and kept only when the open handle is a regular file; new files are made with an exclusive create, which
/// refuses anything at the name, a dangling link included. On Linux through the C library; elsewhere the
/// runtime's own calls stand in (an exclusive create, and a look at the entry before the open).
/// </summary>
public static class SafeOpen
{
    private const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxType = 1, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000;
    private const int ELoop = 40, EExist = 17, ENxio = 6, EAcces = 13, ENoEnt = 2, EWouldBlock = 11, ENotDir = 20;

    // O_NOFOLLOW differs between the kernel's ports.
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private static readonly bool Native = OperatingSystem.IsLinux() && Probe();

    /// <summary>What is at <paramref name="path"/>, a link itself rather than what it points at.</summary>
    public static NodeKind Kind(string path)
    {
        if (Native)
        {
            var buffer = new byte[256];
            if (Statx(AtFdCwd, Z(path), AtSymlinkNoFollow, StatxType, buffer) != 0)
                return Marshal.GetLastPInvokeError() is ENoEnt or ENotDir ? NodeKind.Missing : NodeKind.Unknown;
            return KindOf(BitConverter.ToUInt16(buffer, 28));
        }
        try
        {
            var info = new FileInfo(path);
            var attributes = info.Attributes;
            if ((int)attributes == -1) return NodeKind.Missing;
            if ((attributes & FileAttributes.ReparsePoint) != 0) return NodeKind.Link;
            if ((attributes & FileAttributes.Directory) != 0) return NodeKind.Directory;
            return NodeKind.File;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return NodeKind.Unknown;
        }
    }

    /// <summary>Opens an existing regular file to read. A link, a folder, a pipe or anything else is refused with <see cref="NotRegularFileException"/>.</summary>
    public static FileStream OpenRead(string path, int bufferSize = 1)
    {
        if (Native)
        {
            var stream = Wrap(path, OpenNative(path, ORdOnly | ONonBlock, 0), FileAccess.Read, bufferSize, locked: true);
            // The runtime's own opens share files through these locks: a file another open holds for
            // itself alone is busy for now, not damaged.
            if (Flock((int)stream.SafeFileHandle.DangerousGetHandle(), 1 | 4 /* LOCK_SH | LOCK_NB */) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                stream.Dispose();
                throw new IOException($"{path} is in use by another open", errno);
            }
            return stream;
        }
        Refuse(path, Kind(path), allowMissing: false);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize);
    }

    /// <summary>
    /// Opens a file a user named outside the data folder (a picture to check, a screenshot to write): a link
    /// the user made is followed, but only a regular file is opened, and a pipe never makes the game wait.
    /// </summary>
    public static FileStream OpenUserFile(string path, bool write, int bufferSize = 4096)
    {
        if (Native)
        {
            int flags = (write ? OWrOnly | OCreat : ORdOnly) | ONonBlock | OCloExec;
            int fd = Open(Z(path), flags, 0x1B6 /* 0666, less the umask */);
            if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError(), followLinks: true);
            return Wrap(path, fd, write ? FileAccess.Write : FileAccess.Read, bufferSize);
        }
        if (File.Exists(path) || Directory.Exists(path))
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.Directory) != 0) throw new NotRegularFileException(path, "is a folder, not a file");
        }
        return new FileStream(path, write ? FileMode.OpenOrCreate : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite, bufferSize);
    }

    /// <summary>Makes a new file that no entry held the name of (exclusive create: a link, even a dangling one, is refused).</summary>
    public static FileStream CreateNew(string path, bool ownerOnly, int bufferSize = 4096)
    {
        if (Native) return Wrap(path, OpenNative(path, OWrOnly | OCreat | OExcl, ownerOnly ? 0x180 : 0x1B6), FileAccess.Write, bufferSize);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = bufferSize };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Opens the data folder's lock file, making it if missing, and takes the operating system's exclusive
    /// lock on it. Only a regular file is opened; one held by another process gives an <see cref="IOException"/>
    /// whose <see cref="Exception.HResult"/> is EWOULDBLOCK (11), as the runtime's own lock does.
    /// </summary>
    public static FileStream OpenLock(string path)
    {
        if (!Native)
        {
            Refuse(path, Kind(path), allowMissing: true);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        int fd = OpenNative(path, ORdWr | OCreat | ONonBlock, 0x180);
        if (Flock(fd, 2 | 4 /* LOCK_EX | LOCK_NB */) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            _ = Close(fd);
            throw new IOException($"{path} is locked by another process", errno == EWouldBlock ? EWouldBlock : errno);
        }
        return Wrap(path, fd, FileAccess.ReadWrite, 1, locked: true);
    }

    /// <summary>
    /// Renames the entry at <paramref name="from"/> itself (a link is moved, never what it points at). With
    /// <paramref name="replace"/> false an entry at <paramref name="to"/>, a dangling link included, fails it.
    /// </summary>
    public static void Rename(string from, string to, bool replace)
    {
        if (Native)
        {
            if (RenameAt2(AtFdCwd, Z(from), AtFdCwd, Z(to), replace ? 0u : 1u /* RENAME_NOREPLACE */) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                EExist => new IOException($"{to} already exists", EExist),
                ENoEnt => new FileNotFoundException($"{from} is missing", from),
                EAcces => new UnauthorizedAccessException($"{from}: permission denied"),
                _ => new IOException($"{from} could not be renamed: {Marshal.GetPInvokeErrorMessage(errno)}", errno),
            };
        }
        if (Kind(from) == NodeKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, replace);
    }

    /// <summary>
    /// Makes way for a new file at <paramref name="path"/>: a stale file, a link or a pipe there is removed (a
    /// link itself, never what it points at), a folder moved aside as "NAME.corrupt-N".
    /// </summary>
    /// <returns>A line for the log when something other than a file was there; null otherwise.</returns>
    public static string? MakeWay(string path) => SafeFile.ClearForNew(path);

    /// <summary>Throws unless <paramref name="kind"/> is a regular file (or nothing, when allowed).</summary>
    public static void Refuse(string path, NodeKind kind, bool allowMissing)
    {
        switch (kind)
        {
            case NodeKind.File:
            case NodeKind.Missing when allowMissing:
                return;
            case NodeKind.Missing:
                throw new FileNotFoundException($"{path} is missing", path);
            case NodeKind.Unknown:
                throw new UnauthorizedAccessException($"{path} cannot be looked at: permission denied");
            default:
                throw new NotRegularFileException(path, Words(kind));
        }
    }

    /// <summary>How a log line names what stands at a path instead of a file.</summary>
    public static string Words(NodeKind kind) => kind switch
    {
        NodeKind.Directory => "is a folder, not a file",
        NodeKind.Link => "is a link, not a file",
        NodeKind.Special => "is a pipe, a device or a socket, not a file",
        _ => "is not a regular file",
    };

    private static int OpenNative(string path, int flags, int mode)
    {
        int fd = Open(Z(path), flags | ONoFollow | OCloExec, mode);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError(), followLinks: false);
        return fd;
    }

    // Keeps the handle only when it is a regular file; a pipe opened without waiting, or a folder, is closed.
    private static FileStream Wrap(string path, int fd, FileAccess access, int bufferSize, bool locked = false)
    {
        var buffer = new byte[256];
        if (Statx(fd, Z(""), AtEmptyPath, StatxType | StatxSize, buffer) != 0 || (BitConverter.ToUInt16(buffer, 28) & SIfMt) != SIfReg)
        {
            var kind = KindOf(BitConverter.ToUInt16(buffer, 28));
            _ = Close(fd);
            throw new NotRegularFileException(path, Words(kind));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        return locked ? new LockedStream(handle, access, Math.Max(1, bufferSize)) : new FileStream(handle, access, Math.Max(1, bufferSize));
    }

    /// <summary>
    /// A file this code took a lock on, which it lets go of before closing. Closing alone is not enough: the
    /// lock belongs to the open file, and a process being started on another thread holds a copy of every
    /// descriptor from its fork until its exec, so the lock would outlive the close for that moment (the
    /// data folder's lock with it, and the next game on the folder would run without saving).
    /// </summary>
    private sealed class LockedStream(SafeFileHandle handle, FileAccess access, int bufferSize) : FileStream(handle, access, bufferSize)
    {
        protected override void Dispose(bool disposing)
        {
            if (disposing && !SafeFileHandle.IsClosed) _ = Flock((int)SafeFileHandle.DangerousGetHandle(), 8 /* LOCK_UN */);
            base.Dispose(disposing);
        }
    }

    private static Exception Failure(string path, int errno, bool followLinks) => errno switch
    {
        ELoop when !followLinks => new NotRegularFileException(path, Words(NodeKind.Link)),
        ENxio => new NotRegularFileException(path, Words(NodeKind.Special)),
        EExist => new IOException($"{path} already exists", EExist),
        EAcces => new UnauthorizedAccessException($"{path}: permission denied"),
        ENoEnt or ENotDir => new FileNotFoundException($"{path} is missing", path),
        21 => new NotRegularFileException(path, Words(NodeKind.Directory)),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno),
    };

    private static NodeKind KindOf(ushort mode) => (mode & SIfMt) switch
    {
        SIfReg => NodeKind.File,
        SIfDir => NodeKind.Directory,
        SIfLnk => NodeKind.Link,
        _ => NodeKind.Special,
    };

    private static byte[] Z(string s) => Encoding.UTF8.GetBytes(s + "\0");

    // The C library may be missing (or too old for statx): then the runtime's calls stand in.
    private static bool Probe()
    {
        try
        {
            return Statx(AtFdCwd, Z("/"), AtSymlinkNoFollow, StatxType, new byte[256]) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int RenameAt2(int olddirfd, byte[] oldpath, int newdirfd, byte[] newpath, uint flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, int mask, byte[] buffer);
}
