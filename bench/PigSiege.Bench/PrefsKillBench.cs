using System.Diagnostics;
using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Bench;

/// <summary>
/// A writer process saving as the game does (a game on a data folder: its lock, its key, its background
/// writer, a save handed off every frame), killed with SIGKILL at a random moment, again and again. After
/// each kill the folder must load cleanly and hold at least the last save the writer had seen completed.
/// Options: --kills N (default 300), --max-delay-ms N (default 400, counted from the writer's start).
/// </summary>
public sealed class PrefsKillBench : IBench
{
    public string Name => "prefs-kill";

    private const string Counter = "counter";

    public int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--writer") return Writer(args[1]);
        int kills = Option(args, "--kills", 300);
        int maxDelay = Option(args, "--max-delay-ms", 400);
        var dir = Path.Combine(Path.GetTempPath(), "pigsiege-prefs-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var random = new Random(7);
        int unreadable = 0, older = 0, flushedSeen = 0, lockedOut = 0;
        long highest = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                long lastFlushed = -1;
                bool saving = true;
                using var p = StartWriter(dir);
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null) return;
                    if (e.Data.StartsWith("flushed ", StringComparison.Ordinal))
                        Interlocked.Exchange(ref lastFlushed, long.Parse(e.Data[8..], CultureInfo.InvariantCulture));
                    else if (e.Data == "read-only") saving = false;
                };
                p.BeginOutputReadLine();
                var delay = TimeSpan.FromMilliseconds(random.Next(0, maxDelay + 1));
                using (var wait = new ManualResetEventSlim()) wait.Wait(delay);
                try { p.Kill(); }
                catch (InvalidOperationException) { }
                p.WaitForExit();
                if (!saving) lockedOut++;

                var log = new DebugLog();
                var store = new PreferenceStore(dir, log);
                long flushed = Interlocked.Read(ref lastFlushed);
                if (flushed >= 0) flushedSeen++;
                bool damaged = log.Entries.Any(e => e.Level == LogLevel.Error);
                if (damaged)
                {
                    unreadable++;
                    Console.WriteLine($"kill {k}: {string.Join(" | ", log.Entries.Select(e => e.Message))}");
                }
                long onDisk = store.GetInt(Counter);
                if (onDisk < flushed)
                {
                    older++;
                    Console.WriteLine($"kill {k}: the file holds {onDisk}, the writer had seen {flushed} on disk");
                }
                highest = Math.Max(highest, onDisk);
            }
            Console.WriteLine($"kills with a completed save seen before the kill: {flushedSeen}; writers that found the folder locked: {lockedOut}; counter reached {highest}");
            Console.WriteLine(Program.Line("prefs-kill", ("kills", kills), ("unreadable", unreadable), ("older_than_flush", older)));
            return unreadable + older == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Process StartWriter(string dir)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run through the host when this benchmark was itself started as "dotnet PigSiege.Bench.dll".
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(PrefsKillBench).Assembly.Location);
        foreach (var a in new[] { "prefs-kill", "--writer", dir }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>The child: counts up as fast as it can, saving each value, and says which value reached disk.</summary>
    private static int Writer(string dir)
    {
        using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = dir });
        if (!game.SaveFolder!.CanSave)
        {
            Console.WriteLine("read-only");
            return 1;
        }
        var prefs = game.Prefs;
        long n = prefs.GetInt(Counter);
        var handedOff = new Queue<(long Save, long Value)>();
        long reported = -1;
        var padding = new string('p', 2000);
        while (true)
        {
            n++;
            game.CheckedPrefs.SetInt(Counter, (int)n);
            prefs.SetString("blob", n.ToString(CultureInfo.InvariantCulture) + padding);
            prefs.Save();
            handedOff.Enqueue((prefs.SavesHandedOff, n));
            long written = prefs.SavesWritten;
            long value = -1;
            while (handedOff.Count > 0 && handedOff.Peek().Save <= written) value = handedOff.Dequeue().Value;
            if (value > reported)
            {
                reported = value;
                Console.WriteLine("flushed " + value.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
            // About a frame's pace, so the writer thread has frames to coalesce as in the game.
            using var frame = new ManualResetEventSlim();
            frame.Wait(1);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
