using System.Diagnostics;

namespace PigSiege.Tests.Desktop;

/// <summary>The built executable run as a child process, as a player's shell would start it.</summary>
public static class GameProcess
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr)
    {
        public string All => Stdout + Stderr;

        /// <summary>What a .NET stack trace or an unhandled exception would print.</summary>
        public bool ShowsStackTrace =>
            All.Contains("Unhandled exception", StringComparison.Ordinal)
            || System.Text.RegularExpressions.Regex.IsMatch(All, @"^\s+at \S+\(", System.Text.RegularExpressions.RegexOptions.Multiline);
    }

    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        using var p = Start(args, environment);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"PigSiege {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Waits (up to a minute) until a started game has made <paramref name="path"/>.</summary>
    public static void WaitForFile(string path)
    {
        var watch = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException($"{path} never appeared");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Starts the game and returns at once; its output is discarded. With <paramref name="defaultHangUp"/>
    /// the game meets a hang-up as a terminal's session does, even when the tests were started with it
    /// ignored (under nohup the game rightly keeps running, as every child would).
    /// </summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool defaultHangUp = false)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PigSiege.dll");
        var start = new ProcessStartInfo(defaultHangUp ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (defaultHangUp)
        {
            start.ArgumentList.Add("--default-signal=HUP");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A child must not open a window on the machine running the tests unless asked to.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("PIGSIEGE_DATA_DIR");
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        var p = Process.Start(start)!;
        p.StandardInput.Close();
        return p;
    }
}
