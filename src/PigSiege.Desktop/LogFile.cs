using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Desktop;

/// <summary>
/// The desktop's log sink: every entry goes to <c>pigsiege.log</c> in the data folder (made afresh when the game
/// starts), warnings and errors also to the console. The file is bounded: at <see cref="MaxBytes"/> it becomes
/// <see cref="OldFileName"/> (one old file is kept) and a new one starts, and a line repeated back to back is
/// written once, followed by how many times it came again. The file is made new, never opened through a link
/// or on a pipe that stands at its name (that entry is removed first). A log that cannot be written (a full
/// disk, a folder that went away) is given up with one console line; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "pigsiege.log";
    public const string OldFileName = "pigsiege.log.1";
    public const long DefaultMaxBytes = 4L << 20;

    private StreamWriter? _file;
    private readonly TextWriter _console;
    private readonly string? _folder;
    private long _bytes;
    private LogEntry? _last;
    private int _repeats;

    public LogFile(string? folder, TextWriter console, long maxBytes = DefaultMaxBytes)
    {
        _console = console;
        MaxBytes = Math.Max(1024, maxBytes);
        if (folder is null) return;
        _folder = folder;
        try
        {
            Directory.CreateDirectory(folder);
            Path = System.IO.Path.Combine(folder, FileName);
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"PigSiege: cannot write the log in {folder}: {ex.Message}");
            Path = null;
            // Opened but not writable (a full disk): given up here, once.
            var file = _file;
            _file = null;
            try { file?.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>The size at which the file is set aside as <see cref="OldFileName"/>.</summary>
    public long MaxBytes { get; }

    private void Open()
    {
        if (SafeOpen.MakeWay(Path!) is { } note) _console.WriteLine("PigSiege: log file " + note);
        _file = new StreamWriter(SafeOpen.CreateNew(Path!, ownerOnly: false)) { AutoFlush = true };
        // Which build wrote the log comes first, so a log sent with a report names it (a rotated one too).
        _file.WriteLine(Header);
        _bytes = Header.Length + 1;
    }

    // The full file becomes the old one (replacing the one before) and a new file starts.
    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        var old = System.IO.Path.Combine(_folder!, OldFileName);
        if (SafeOpen.Kind(old) is NodeKind.Directory) SafeOpen.MakeWay(old);
        SafeOpen.Rename(Path!, old, replace: true);
        Open();
    }

    /// <summary>
    /// The log of <paramref name="game"/>, attached: in its data folder when the game holds it, else on the
    /// console only (the folder may be another running copy's, whose log must not be cut short).
    /// </summary>
    public static LogFile For(Game game, TextWriter console)
    {
        var log = new LogFile(game.SaveFolder is { CanSave: true } folder ? folder.Path : null, console);
        log.Attach(game.Log);
        return log;
    }

    /// <summary>The log file's first line: the game, its version and the system it runs on.</summary>
    public static string Header =>
        $"PigSiege {PigSiege.Frame.BuildIdentity.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})";

    /// <summary>The log file, or null when there is none.</summary>
    public string? Path { get; private set; }

    /// <summary>Sends <paramref name="log"/>'s entries here, those written before now included.</summary>
    public void Attach(DebugLog log)
    {
        foreach (var e in log.Entries) Write(e);
        log.AddSink(Write);
    }

    public void Write(LogEntry e)
    {
        // The same line again (a rule that logs every step): counted, and told once another line comes.
        if (_last is { } last && last.Level == e.Level && string.Equals(last.Message, e.Message, StringComparison.Ordinal))
        {
            _repeats++;
            return;
        }
        TellRepeats(e.GameTime);
        _last = e;
        string level = Level(e.Level);
        WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{e.GameTime,9:0.000}] {level,-5} {e.Message}"));
        if (e.Level != LogLevel.Info) _console.WriteLine($"PigSiege {level}: {e.Message}");
    }

    private static string Level(LogLevel l) => l switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };

    private void TellRepeats(double now)
    {
        if (_repeats == 0) return;
        int n = _repeats;
        _repeats = 0;
        WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{now,9:0.000}] {Level(_last!.Value.Level),-5} (the line above came {n} more times, up to here)"));
    }

    private void WriteLine(string line)
    {
        if (_file is null) return;
        try
        {
            if (_bytes + line.Length + 1 > MaxBytes && _bytes > 0) Rotate();
            _file!.WriteLine(line);
            _bytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _console.WriteLine($"PigSiege: cannot write the log {Path}: {ex.Message}; from now on only warnings and errors are shown, here");
            Close();
        }
    }

    public void Dispose()
    {
        TellRepeats(_last?.GameTime ?? 0);
        Close();
    }

    private void Close()
    {
        var file = _file;
        _file = null;
        Path = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The bytes it could not flush are the ones the disk had no room for.
        }
    }
}
