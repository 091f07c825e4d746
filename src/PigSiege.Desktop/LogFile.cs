using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Desktop;

/// <summary>
/// The desktop's log sink: every entry goes to <c>pigsiege.log</c> in the data folder (truncated when the game
/// starts), warnings and errors also to the console. A log that cannot be written (a full disk, a folder
/// that went away) is given up with one console line; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "pigsiege.log";

    private StreamWriter? _file;
    private readonly TextWriter _console;

    public LogFile(string? folder, TextWriter console)
    {
        _console = console;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            Path = System.IO.Path.Combine(folder, FileName);
            _file = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            // Which build wrote the log comes first, so a log sent with a report names it.
            _file.WriteLine(Header);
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
        string level = e.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };
        if (_file is not null)
        {
            try
            {
                _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{e.GameTime,9:0.000}] {level,-5} {e.Message}"));
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                _console.WriteLine($"PigSiege: cannot write the log {Path}: {ex.Message}; from now on only warnings and errors are shown, here");
                Close();
            }
        }
        if (e.Level != LogLevel.Info) _console.WriteLine($"PigSiege {level}: {e.Message}");
    }

    public void Dispose() => Close();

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
