namespace PigSiege.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime);

/// <summary>
/// The debug log of one running game. Tests read <see cref="Entries"/>; the desktop adds a sink that
/// writes to a file and the console. Repeated failures are reported once (see <see cref="Once"/>), so a
/// callback that fails every frame cannot flood the log.
/// </summary>
public sealed class DebugLog
{
    private readonly List<LogEntry> _entries = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);
    private readonly List<Action<LogEntry>> _sinks = new();
    private const int MaxKept = 10_000;

    /// <summary>Supplies the game time stamped on each entry.</summary>
    public Func<double>? Clock { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>Errors suppressed because the same one was already logged.</summary>
    public int RepeatCount { get; private set; }

    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs under <paramref name="key"/> only the first time; returns whether it was written.</summary>
    public bool Once(LogLevel level, string key, string message)
    {
        if (!_onceKeys.Add(key))
        {
            RepeatCount++;
            return false;
        }
        Write(level, message);
        return true;
    }

    public bool Contains(string fragment) => _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        var entry = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
        _entries.Add(entry);
        foreach (var sink in _sinks) sink(entry);
    }
}
