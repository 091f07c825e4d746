using System.Diagnostics;
using System.Globalization;
using PigSiege.Desktop;

namespace PigSiege.Bench;

/// <summary>
/// Start-up: the game started as a fresh process, as a player starts it, from exec to its first drawn
/// menu frame (needs a display) and to its first headless physics step, each read from the log line the
/// game writes at that moment. Median of --runs N (default 5) after one untimed start that warms the
/// disk cache; --exe PATH times another build of the game (a published archive's, say) instead of the
/// one built beside this benchmark.
/// </summary>
public sealed class StartupBench : IBench
{
    public string Name => "startup";

    public int Run(string[] args)
    {
        int runs = Option(args, "--runs") is { } r ? int.Parse(r, CultureInfo.InvariantCulture) : 5;
        string exe = Option(args, "--exe") ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PigSiege.exe" : "PigSiege");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"startup: no game at {exe}"); return 2; }
        bool display = DisplayCheck.Problem(Environment.GetEnvironmentVariable) is null;

        var headless = Measure(exe, ["--headless", "--seconds", "0.1"], StartupClock.FirstStep, runs);
        var window = display ? Measure(exe, ["--seconds", "0.1"], StartupClock.FirstFrame, runs) : null;
        Console.WriteLine($"game: {exe}");
        Console.WriteLine($"headless first step ms: {string.Join(' ', headless.Select(F))} (process exit {F(headless.Exit)} ms median)");
        Console.WriteLine(window is null ? "window: no display, not measured" :
            $"window first menu frame ms: {string.Join(' ', window.Select(F))} (process exit {F(window.Exit)} ms median)");
        Console.WriteLine(Program.Line(Name, ("startup_window_ms", window is null ? "none" : window.Median), ("startup_headless_ms", headless.Median)));
        return 0;
    }

    private sealed class Runs : List<double>
    {
        public double Exit;
        public double Median => this.Order().ElementAt(Count / 2);
    }

    private static Runs Measure(string exe, string[] args, string words, int runs)
    {
        var result = new Runs();
        var exits = new List<double>();
        for (int i = -1; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "pigsiege-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in args) start.ArgumentList.Add(a);
                start.ArgumentList.Add("--data");
                start.ArgumentList.Add(data);
                var watch = Stopwatch.StartNew();
                using var p = Process.Start(start)!;
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                watch.Stop();
                if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} ended with {p.ExitCode}");
                if (i < 0) continue;
                exits.Add(watch.Elapsed.TotalMilliseconds);
                result.Add(Read(Path.Combine(data, LogFile.FileName), words));
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        exits.Sort();
        result.Exit = exits[exits.Count / 2];
        return result;
    }

    private static double Read(string log, string words)
    {
        foreach (var line in File.ReadLines(log))
        {
            int at = line.IndexOf(words, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + words.Length)..].Split(' ')[0];
            return double.Parse(rest, CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"{log} has no line \"{words}...\"");
    }

    private static string F(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
