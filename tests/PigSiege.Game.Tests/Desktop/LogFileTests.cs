/*
 * Checks how LogFile splits a DebugLog between a file and the console: the file gets a version
 * header and all the messages, the console just warnings and errors. Each test attaches a LogFile
 * to a new log, writes through the log, and reads the file back after the LogFile is disposed.
 */
using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Named but not created, so LogFile has to make the folder itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pigsiege-log-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void EverythingToTheFileOnlyProblemsToTheConsole()
    {
        var console = new StringWriter();
        var log = new DebugLog();
        // Logged before Attach, yet expected in the file: attaching must pass on the entries the
        // log already holds.
        log.Info("written before the sink");
        using (var file = new LogFile(_dir, console))
        {
            file.Attach(log);
            log.Warn("low on walls");
            log.Error("not found: DropRate/Scores");
            log.Info("wave 2");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        // The header, the early message and the three written while attached.
        Assert.Equal(5, lines.Length);
        Assert.Equal($"PigSiege {PigSiege.Frame.BuildIdentity.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})", lines[0]);
        Assert.Contains("written before the sink", lines[1], StringComparison.Ordinal);
        Assert.Contains("warn  low on walls", lines[2], StringComparison.Ordinal);
        Assert.Contains("error not found: DropRate/Scores", lines[3], StringComparison.Ordinal);
        var shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["PigSiege warn: low on walls", "PigSiege error: not found: DropRate/Scores"], shown.Select(s => s.TrimEnd('\r')));
    }

    [Fact]
    public void EachStartTruncatesTheFile()
    {
        for (int run = 0; run < 2; run++)
        {
            var log = new DebugLog();
            // Disposed at the end of each pass, so the second run opens a file that the first has
            // closed. Appending would leave four lines instead of two.
            using var file = new LogFile(_dir, TextWriter.Null);
            file.Attach(log);
            log.Info($"run {run}");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("PigSiege ", lines[0], StringComparison.Ordinal);
        Assert.Contains("run 1", lines[1], StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
