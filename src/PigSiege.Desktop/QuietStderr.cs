using System.Runtime.InteropServices;

namespace PigSiege.Desktop;

/// <summary>
/// Silences the process's standard error around a native call. The sound library probes every ALSA device
/// on a machine without one, and ALSA prints a screenful of errors straight to file descriptor 2; the game
/// logs one line of its own instead.
/// </summary>
internal static partial class QuietStderr
{
    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        Console.Error.Flush();
        int saved = Dup(2);
        int devNull = saved < 0 ? -1 : Open("/dev/null", 1 /* O_WRONLY */);
        if (devNull < 0)
        {
            if (saved >= 0) _ = Close(saved);
            action();
            return;
        }
        _ = Dup2(devNull, 2);
        _ = Close(devNull);
        try { action(); }
        finally
        {
            _ = Dup2(saved, 2);
            _ = Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
