using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-run-").FullName;

    [Fact]
    public void TimedRunStopsAtItsGameSecondsAndSummarises()
    {
        var output = new StringWriter();
        int status = HeadlessRun.Run(new LaunchOptions { Headless = true, Seconds = 2 }, _dir, output, TextWriter.Null);
        Assert.Equal(0, status);
        string summary = output.ToString().Trim();
        Assert.StartsWith("headless: frames=120 game_seconds=2 ", summary, StringComparison.Ordinal);
        Assert.Contains(" exceptions=0 log_errors=0", summary, StringComparison.Ordinal);
        Assert.Matches(@"objects_alive=\d+", summary);
        Assert.True(File.Exists(Path.Combine(_dir, LogFile.FileName)));
    }

    [Fact]
    public void InterruptionEndsAnUntimedRun()
    {
        int frames = 0;
        int status = HeadlessRun.Run(new LaunchOptions { Headless = true }, _dir, TextWriter.Null, TextWriter.Null, () => ++frames > 30);
        Assert.Equal(0, status);
        Assert.Equal(31, frames);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
