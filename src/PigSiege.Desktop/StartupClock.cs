using System.Diagnostics;

namespace PigSiege.Desktop;

/// <summary>How long the process has run, for the log's start-up lines (the `startup` benchmark reads them).</summary>
public static class StartupClock
{
    /// <summary>The log line's opening words; the milliseconds follow.</summary>
    public const string FirstFrame = "start-up: first frame drawn after ", FirstStep = "start-up: first step run after ";

    /// <summary>Milliseconds since the system started this process, or NaN where the system does not say.</summary>
    public static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    public static string Line(string words) =>
        words + SinceProcessStart().ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms";
}
