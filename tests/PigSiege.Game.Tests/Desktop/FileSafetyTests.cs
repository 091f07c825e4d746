/*
 * Puts awkward things where the desktop reads or writes files, such as a symbolic link, a named
 * pipe or a picture declaring a huge size, and checks that they are replaced or refused without a
 * hang. Each test gets a temporary folder of its own, as xUnit builds a new instance per test and
 * Dispose deletes the folder afterwards. Work that could block on a pipe goes through Within,
 * which turns a hang into a failed assertion. Other tests cover the log's size limit, its counting
 * of repeats, and bad values echoed in errors.
 */
using System.Diagnostics;
using System.Text;
using PigSiege.Desktop;

namespace PigSiege.Tests.Desktop;

/// <summary>The desktop's own files: the log, the picture check, the screenshot and the command line's echoes.</summary>
public sealed class FileSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-files-").FullName;

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Opening a named pipe normally waits until something opens its other end, which is how a
    /// plain open could hang the game. This needs the Unix mkfifo command, so callers return first
    /// on Windows.
    /// </summary>
    private static void MakeFifo(string path) => Process.Start("mkfifo", path).WaitForExit();

    /// <summary>
    /// Runs the work on another thread and waits 30 seconds at most. A timeout fails the test but
    /// does not stop the blocked thread; an exception in the work comes out of Wait wrapped in an
    /// AggregateException.
    /// </summary>
    private static T Within<T>(Func<T> work, string what)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), what + " never returned");
        return task.Result;
    }

    [Fact]
    public void A_link_at_the_logs_name_is_replaced_by_a_file_and_what_it_points_at_is_untouched()
    {
        if (OperatingSystem.IsWindows()) return;
        // The decoy sits in a second temporary folder, which Dispose does not know about, so the
        // test deletes it itself.
        var decoy = Path.Combine(Directory.CreateTempSubdirectory("pigsiege-out-").FullName, "f");
        File.WriteAllText(decoy, "keep me");
        var folder = In("data");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(folder, LogFile.FileName), decoy);
        var console = new StringWriter();

        // The log is closed before the files are read, so the assertions see its finished
        // contents.
        using (var file = new LogFile(folder, console))
        {
            var log = new DebugLog();
            file.Attach(log);
            log.Info("wave 1 starts");
        }

        Assert.Equal("keep me", File.ReadAllText(decoy));
        Assert.Contains("wave 1 starts", File.ReadAllText(Path.Combine(folder, LogFile.FileName)), StringComparison.Ordinal);
        Assert.Contains("is a link", console.ToString(), StringComparison.Ordinal);
        Directory.Delete(Path.GetDirectoryName(decoy)!, recursive: true);
    }

    [Fact]
    public void A_pipe_at_the_logs_name_does_not_hold_the_game()
    {
        if (OperatingSystem.IsWindows()) return;
        MakeFifo(In(LogFile.FileName));
        Within(() =>
        {
            // Disposed inside the lambda, so closing the log falls under the time limit as well.
            using var file = new LogFile(_dir, TextWriter.Null);
            file.Write(new LogEntry(LogLevel.Info, "hello", 0));
            return 0;
        }, "the log on a pipe");
        Assert.Equal(NodeKind.File, SafeOpen.Kind(In(LogFile.FileName)));
    }

    [Fact]
    public void The_log_turns_over_at_its_size_and_keeps_one_old_file()
    {
        // With at least one newline byte each, the 1000 lines come to 8,890 bytes or more, over
        // twice 4096, so the file turns over at least twice and an earlier old file has to give
        // way.
        using (var file = new LogFile(_dir, TextWriter.Null, maxBytes: 4096))
            for (int i = 0; i < 1000; i++) file.Write(new LogEntry(LogLevel.Info, $"line {i}", i));

        var now = new FileInfo(In(LogFile.FileName));
        var old = new FileInfo(In(LogFile.OldFileName));
        Assert.InRange(now.Length, 1, 4096);
        Assert.InRange(old.Length, 3000, 4096);
        Assert.EndsWith("line 999", File.ReadAllLines(now.FullName)[^1], StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_line_repeated_back_to_back_is_written_once_with_its_count()
    {
        using (var file = new LogFile(_dir, TextWriter.Null))
        {
            // The entries differ in their third argument and still count as repeats, so 5000 of
            // them leave one line and a note of 4999.
            for (int i = 0; i < 5000; i++) file.Write(new LogEntry(LogLevel.Info, "Mission Complete", i * 0.02));
            file.Write(new LogEntry(LogLevel.Info, "wave 9 starts", 100));
            file.Write(new LogEntry(LogLevel.Info, "Mission Complete", 101));
            file.Write(new LogEntry(LogLevel.Info, "Mission Complete", 102));
        }
        // The first line names the build.
        var lines = File.ReadAllLines(In(LogFile.FileName)).Skip(1).ToArray();
        Assert.Equal(5, lines.Length);
        Assert.EndsWith("Mission Complete", lines[0], StringComparison.Ordinal);
        Assert.Contains("(the line above came 4999 more times", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("wave 9 starts", lines[2], StringComparison.Ordinal);
        // No other line follows the last repeat, so its count has to be out by the time the log is
        // closed.
        Assert.Contains("(the line above came 1 more times", lines[4], StringComparison.Ordinal);
    }

    [Fact]
    public void A_pipe_given_to_the_picture_check_or_the_screenshot_is_refused_at_once()
    {
        if (OperatingSystem.IsWindows()) return;
        var pipe = In("shot.png");
        MakeFifo(pipe);
        var output = new StringWriter();

        Assert.Equal(1, Within(() => ImageCheck.Run(pipe, 8, output), "--check-image on a pipe"));
        Assert.Contains("pipe", output.ToString(), StringComparison.Ordinal);
        var line = Within(() => Screenshot.CannotWrite(pipe), "--screenshot on a pipe");
        Assert.NotNull(line);
        Assert.Contains("pipe", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_declaring_more_pixels_than_the_cap_is_refused_before_it_is_decoded()
    {
        var path = In("huge.png");
        // The file is 33 bytes of header without image data. 16000 x 16000 is 256 million pixels,
        // and the refusal has to come from the declared size alone.
        File.WriteAllBytes(path, PngHeader(16000, 16000));
        var output = new StringWriter();

        var r = ImageCheck.Inspect(path);
        Assert.Equal(1, ImageCheck.Run(path, 8, output));

        Assert.False(r.Loaded);
        Assert.Contains("16000x16000", r.Problem, StringComparison.Ordinal);
        Assert.Equal((16000, 16000), ImageCheck.DeclaredSize(File.ReadAllBytes(path)));
        Assert.Contains("16000x16000", output.ToString(), StringComparison.Ordinal);
    }

    // A PNG's signature and header chunk; the CRC is not checked before the size is.
    private static byte[] PngHeader(int width, int height)
    {
        var b = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        b.AddRange("IHDR"u8.ToArray());
        b.AddRange([(byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width]);
        b.AddRange([(byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height]);
        b.AddRange([8, 6, 0, 0, 0, 0, 0, 0, 0]);
        return b.ToArray();
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--map")]
    [InlineData("--unknown")]
    public void A_value_echoed_in_an_error_stays_on_one_short_line(string option)
    {
        // The first value holds line breaks and a quote, the second is 100,000 characters long:
        // the error must escape the one and shorten the other.
        foreach (var value in new[] { "a\nb\r\u2028c\"d", new string('x', 100_000) })
        {
            var args = option == "--unknown" ? new[] { "--" + value } : new[] { option, value };
            var r = CommandLine.Parse(args);
            Assert.False(r.Ok);
            Assert.DoesNotContain('\n', r.Error!);
            Assert.DoesNotContain('\r', r.Error!);
            Assert.DoesNotContain('\u2028', r.Error!);
            Assert.InRange(r.Error!.Length, 1, 300);
        }
        // The newline is echoed as a backslash and an n. For an unknown option the echo starts
        // with two dashes, which Replace drops so that one expected text serves every row.
        Assert.Contains("\"a\\nb", CommandLine.Parse([option == "--unknown" ? "--a\nb" : option, "a\nb"]).Error!.Replace("\"--a", "\"a", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // An IOException here leaves the folder behind instead of failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
