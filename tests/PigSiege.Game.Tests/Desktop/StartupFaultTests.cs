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

    public static TheoryData<string> FolderFaults => new()
    {
        "the parent is a file", "the folder is a file", "a folder under /proc", "the environment names a folder under a file", "a folder that cannot be written",
    };

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void A_data_folder_that_cannot_be_used_gives_one_line_and_the_run_goes_on_without_saving(string fault)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        var (args, env, named) = fault switch
        {
            "the parent is a file" => (new[] { "--data", Path.Combine(file, "PigSiege") }, null, file),
            "the folder is a file" => (new[] { "--data", file }, null, file),
            "a folder under /proc" => (new[] { "--data", "/proc/pigsiege" }, null, "/proc/pigsiege"),
            "a folder that cannot be written" => (new[] { "--data", "/proc/self" }, null, "/proc/self"),
            _ => (Array.Empty<string>(), new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = Path.Combine(file, "x") }, file),
        };

        var run = GameProcess.Run(["--headless", "--seconds", "1", .. args], env);

        Assert.Equal(0, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Contains("this run will not save", line, StringComparison.Ordinal);
        Assert.StartsWith("headless: frames=60 ", run.Stdout, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_log_on_a_full_disk_is_given_up_with_one_line_and_the_run_goes_on()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        File.CreateSymbolicLink(Path.Combine(_dir, LogFile.FileName), "/dev/full");

        var run = GameProcess.Run(["--headless", "--seconds", "1", "--data", _dir]);

        Assert.Equal(0, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot write the log", line, StringComparison.Ordinal);
        Assert.Contains("No space left", line, StringComparison.Ordinal);
        Assert.StartsWith("headless: frames=60 ", run.Stdout, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":99")]
    [InlineData("localhost:97.0")]
    [InlineData("no-such-display")]
    public void A_display_with_no_server_behind_it_gives_the_no_display_message_not_a_crash(string? display)
    {
        if (!OperatingSystem.IsLinux() || File.Exists("/tmp/.X11-unix/X99")) return;

        var run = GameProcess.Run(["--level", "--seconds", "1", "--data", _dir], new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.Equal(1, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        Assert.StartsWith("PigSiege: no display (", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/proc/pigsiege-shot.png")]
    [InlineData("{dir}/a-file/shot.png")]
    [InlineData("{dir}/folder.png")]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run(string path)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        path = path.Replace("{dir}", _dir, StringComparison.Ordinal);

        var run = GameProcess.Run(["--level", "--seconds", "1", "--screenshot", path, "--data", _dir]);

        Assert.Equal(1, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("PigSiege: cannot write the screenshot " + path, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_runs_without_saving()
    {
        var first = GameProcess.Start(["--headless", "--seconds", "600", "--data", _dir]);
        try
        {
            GameProcess.WaitForFile(Path.Combine(_dir, SaveFolderLockName));
            var second = GameProcess.Run(["--headless", "--seconds", "1", "--data", _dir]);

            Assert.Equal(0, second.ExitCode);
            Assert.False(second.ShowsStackTrace, second.All);
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another copy of the game: this run will not save", line, StringComparison.Ordinal);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }

        // The lock goes with the process, however it ends: the next game owns the folder again.
        var after = GameProcess.Run(["--headless", "--seconds", "1", "--data", _dir]);
        Assert.Equal("", after.Stderr);
        Assert.True(File.Exists(Path.Combine(_dir, LogFile.FileName)));
    }

    private const string SaveFolderLockName = PigSiege.Engine.Preferences.SaveFolder.LockFileName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
