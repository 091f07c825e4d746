/*
 * Starts the game as a child process with a bad option, an unusable data folder, a missing
 * display, a held lock or a signal, then checks the exit code, the standard error text and what is
 * left on disk. Most tests go through GameProcess, which strips the display variables; those about
 * permissions go through AsNobody, since root would pass any permission check. The exit codes form
 * a scheme: 0 for a run that went on, 1 for one that could not start, 2 for refused arguments, and
 * 128 plus the signal number for a signal. Tests that need Linux return early elsewhere.
 */
using System.Diagnostics;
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
        // The good "--seconds 1" comes first, so in the --seconds cases the later, bad value must
        // still be refused. There is no display either, which would give exit code 1; code 2 shows
        // that the arguments are checked before that.
        var run = GameProcess.Run(["--level", "--seconds", "1", option, value, "--data", _dir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"\"{value}\"", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("usage: PigSiege", run.Stderr, StringComparison.Ordinal);
        Assert.False(run.ShowsStackTrace, run.All);
        Assert.False(File.Exists(Path.Combine(_dir, "x.jpg")));
    }

    /// <summary>
    /// These names select an arm of the switch in the test below. The environment case is the
    /// default arm, so a new name needs its own arm or it repeats that case.
    /// </summary>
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
        // Each arm gives the arguments, the environment and a path the warning must contain. The
        // default arm passes no --data, so the folder comes from the environment variable.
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
        // Exactly one line: the log and the preferences both live in this folder, but the player
        // is to be told once.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Contains("this run will not save", line, StringComparison.Ordinal);
        Assert.StartsWith("headless: frames=60 ", run.Stdout, StringComparison.Ordinal);
        // The file standing in the folder's way must keep its content.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_link_at_the_logs_name_to_a_device_is_removed_and_the_log_is_written_in_the_folder()
    {
        // Before, the log followed the link: onto /dev/full it was given up, onto a file it truncated it.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        // Writes to /dev/full fail with "no space left", so a log that followed the link could not
        // be written.
        File.CreateSymbolicLink(Path.Combine(_dir, LogFile.FileName), "/dev/full");

        var run = GameProcess.Run(["--headless", "--seconds", "1", "--data", _dir]);

        Assert.Equal(0, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is a link, not a file; removed it", line, StringComparison.Ordinal);
        Assert.StartsWith("headless: frames=60 ", run.Stdout, StringComparison.Ordinal);
        // The name must now be a regular file, and the length below shows that the log reached it.
        Assert.Equal(NodeKind.File, SafeOpen.Kind(Path.Combine(_dir, LogFile.FileName)));
        Assert.True(new FileInfo(Path.Combine(_dir, LogFile.FileName)).Length > 0);
    }

    [Fact]
    public async Task A_kill_or_a_hang_up_saves_the_last_changes_before_the_game_ends()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The codes follow the shell's rule of 128 plus the signal number: 128 + 15 for TERM, 128
        // + 1 for HUP.
        foreach (var (signal, code) in new[] { ("TERM", 143), ("HUP", 129) })
        {
            // A folder per signal, so the wait below cannot be met by the prefs.json of the
            // previous round.
            var data = Path.Combine(_dir, signal);
            var game = GameProcess.Start(["--headless", "--bot", "--level", "--seconds", "3000", "--data", data], defaultHangUp: true);
            GameProcess.WaitForFile(Path.Combine(data, "prefs.json"));
            // Some play after the first save, so the last changes are younger than the autosave.
            Thread.Sleep(1500);
            // Process.Kill would send SIGKILL, which a process cannot handle; the kill command
            // sends the signal the game has to answer by saving.
            Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();
            // Reading starts before the wait, so a full pipe cannot keep the game from ending.
            var stdout = game.StandardOutput.ReadToEndAsync();
            if (!game.WaitForExit(60_000))
            {
                game.Kill();
                Assert.Fail($"SIG{signal} did not end the game");
            }

            Assert.Equal(code, game.ExitCode);
            var summary = await stdout;
            var saved = System.Text.RegularExpressions.Regex.Match(summary, @"saved_score=(\d+)");
            Assert.True(saved.Success, $"no summary after SIGHUP/TERM: {summary}");
            var prefs = new PreferenceStore(data, new DebugLog());
            // The score in the final summary must equal the one read back from disk, which shows
            // that the changes since the last autosave were written too.
            Assert.Equal(int.Parse(saved.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), prefs.GetInt("score"));
            Assert.DoesNotContain("did not finish", File.ReadAllText(Path.Combine(data, LogFile.FileName)), StringComparison.Ordinal);
        }
    }

    /// <summary>Runs the game as the user nobody (the tests run as root, whom no permission stops).</summary>
    private static GameProcess.Outcome? AsNobody(string[] args)
    {
        // Null means the user cannot be switched here; callers then return without checking
        // anything.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) return null;
        return RunAsNobody(args);
    }

    /// <summary>
    /// Split from AsNobody so that the Unix-only calls sit in a method marked for Linux, reached
    /// after the platform check.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static GameProcess.Outcome RunAsNobody(string[] args)
    {
        var home = Directory.CreateTempSubdirectory("pigsiege-nobody-").FullName;
        // 0x1FF is octal 777. The temporary folder belongs to root with access for its owner
        // alone, and user 65534 must be able to write to its home.
        File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
        var start = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // setpriv drops root's user, group and extra groups, then env points both home variables
        // at the folder above before dotnet starts.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + home, "DOTNET_CLI_HOME=" + home, "dotnet", Path.Combine(AppContext.BaseDirectory, "PigSiege.dll") })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs; if one pipe filled up unread, the child
        // would block and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000));
        return new GameProcess.Outcome(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Theory]
    [InlineData("its own folder at mode 000")]
    [InlineData("a folder it may not read")]
    public void A_data_folder_that_cannot_be_read_gives_a_run_that_does_not_save_and_says_why(string fault)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // 0x1ED is octal 755. The test folder is created for its owner alone, so without this the
        // other user could not even reach the data folder and the case would test the wrong
        // obstacle.
        File.SetUnixFileMode(_dir, (UnixFileMode)0x1ED);
        // In the first case user 65534 owns the folder but its mode is 000; in the second root
        // keeps it at 700. Both must end in the same "permission denied" line.
        if (fault.StartsWith("its own", StringComparison.Ordinal)) Process.Start("chown", ["65534:65534", data])!.WaitForExit();
        File.SetUnixFileMode(data, fault.StartsWith("its own", StringComparison.Ordinal) ? UnixFileMode.None : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (AsNobody(["--headless", "--seconds", "1", "--data", data]) is not { } run) return;
        // Opened again before the asserts, so Dispose meets a readable folder even when one of
        // them fails.
        File.SetUnixFileMode(data, (UnixFileMode)0x1ED);

        Assert.Equal(0, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"Data folder {data} cannot be used (permission denied): this run will not save", line, StringComparison.Ordinal);
        Assert.StartsWith("headless: frames=60 ", run.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lock_its_owner_cannot_open_is_given_back_and_taken()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(_dir, (UnixFileMode)0x1ED);
        var lockFile = Path.Combine(data, SaveFolderLockName);
        File.WriteAllText(lockFile, "");
        // Nobody may open the lock at mode 000, but its owner may still change the mode, which is
        // what lets the game recover here rather than run without saving.
        File.SetUnixFileMode(lockFile, UnixFileMode.None);
        // Done after the lock is written, so that -R hands over both the folder and the file; a
        // lock left to root could not be given its mode back by user 65534.
        Process.Start("chown", ["-R", "65534:65534", data])!.WaitForExit();
        if (AsNobody(["--headless", "--seconds", "1", "--data", data]) is not { } run) return;

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("will not save", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("gave it back read and write and took the lock", run.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")) || File.Exists(Path.Combine(data, LogFile.FileName)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":99")]
    [InlineData("localhost:97.0")]
    [InlineData("no-such-display")]
    public void A_display_with_no_server_behind_it_gives_the_no_display_message_not_a_crash(string? display)
    {
        // A socket for display 99 would mean a real server may answer ":99", so the test does not
        // run there.
        if (!OperatingSystem.IsLinux() || File.Exists("/tmp/.X11-unix/X99")) return;

        // Start removes DISPLAY and then applies this entry: null leaves it unset, and the other
        // values name displays with nothing to connect to.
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
        // Sets up two of the obstacles: a file where the path needs a folder, and below it a
        // folder already holding the picture's name. Under /proc no file can be created at all.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        // Attribute arguments must be constants, so {dir} is filled in here.
        path = path.Replace("{dir}", _dir, StringComparison.Ordinal);

        // There is no display and no --headless, yet the one line expected is about the
        // screenshot, so that check has to come before the display is tried.
        var run = GameProcess.Run(["--level", "--seconds", "1", "--screenshot", path, "--data", _dir]);

        Assert.Equal(1, run.ExitCode);
        Assert.False(run.ShowsStackTrace, run.All);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("PigSiege: cannot write the screenshot \"" + path + "\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_runs_without_saving()
    {
        var first = GameProcess.Start(["--headless", "--seconds", "600", "--data", _dir]);
        try
        {
            // The lock file is the sign that the first copy has got as far as the folder; a second
            // copy started sooner might take the lock itself.
            GameProcess.WaitForFile(Path.Combine(_dir, SaveFolderLockName));
            var second = GameProcess.Run(["--headless", "--seconds", "1", "--data", _dir]);

            Assert.Equal(0, second.ExitCode);
            Assert.False(second.ShowsStackTrace, second.All);
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another copy of the game: this run will not save", line, StringComparison.Ordinal);
        }
        finally
        {
            // In the finally block so that a failed assert does not leave the first copy running.
            // The wait matters as well: the lock is held until the process is gone, and the run
            // below needs it.
            first.Kill();
            first.WaitForExit();
        }

        // The lock goes with the process, however it ends: the next game owns the folder again.
        var after = GameProcess.Run(["--headless", "--seconds", "1", "--data", _dir]);
        // Empty standard error means that the lock file left by a killed process does not count as
        // a folder in use.
        Assert.Equal("", after.Stderr);
        Assert.True(File.Exists(Path.Combine(_dir, LogFile.FileName)));
    }

    /// <summary>
    /// Taken from the engine's constant, so the tests follow if the lock is renamed.
    /// </summary>
    private const string SaveFolderLockName = PigSiege.Engine.Preferences.SaveFolder.LockFileName;

    public void Dispose()
    {
        // A folder that cannot be removed, for example because of its permissions, must not turn a
        // finished test into a failure.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
