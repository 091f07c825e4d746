using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

/// <summary>Start-up faults a player can meet, driven through the real executable: a clear line, an exit code, no stack trace.</summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-start-").FullName;

    [Theory]
    [InlineData("--seconds", "1e308")]
    [InlineData("--seconds", "99999")]
    [InlineData("--screenshot", "x.jpg")]
    public void Values_the_readme_does_not_promise_are_refused_with_the_usage_text(string option, string value)
    {
        var run = GameProcess.Run(["--level", "--seconds", "1", option, value, "--data", _dir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"\"{value}\"", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("usage: PigSiege", run.Stderr, StringComparison.Ordinal);
        Assert.False(run.ShowsStackTrace, run.All);
        Assert.False(File.Exists(Path.Combine(_dir, "x.jpg")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
