using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Desktop;

/// <summary>
/// The desktop's log sink: every entry goes to <c>pigsiege.log</c> in the data folder (truncated when the game
/// starts), warnings and errors also to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "pigsiege.log";

    private readonly StreamWriter? _file;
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"PigSiege: cannot write the log in {folder}: {ex.Message}");
            Path = null;
        }
    }

    /// <summary>The log file, or null when there is none.</summary>
    public string? Path { get; }

    /// <summary>Sends <paramref name="log"/>'s entries here, those written before now included.</summary>
    public void Attach(DebugLog log)
    {
        foreach (var e in log.Entries) Write(e);
        log.AddSink(Write);
    }

    public void Write(LogEntry e)
    {
        string level = e.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };
        _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{e.GameTime,9:0.000}] {level,-5} {e.Message}"));
        if (e.Level != LogLevel.Info) _console.WriteLine($"PigSiege {level}: {e.Message}");
    }

    public void Dispose() => _file?.Dispose();
}
