namespace PigSiege.Engine.Core;

/// <summary>Failure reporting: a failed callback is logged once and the loop goes on.</summary>
public sealed partial class Game
{
    // ---- failure isolation ----

    /// <summary>Logs a failed callback once per object, callback and message; the game goes on.</summary>
    public void ReportFailure(Component c, string callback, Exception ex)
    {
        ExceptionCount++;
        string what = ex is MissingContentException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
        string key = $"{c.Object.Id}|{c.GetType().Name}|{callback}|{what}";
        string where = ex is MissingContentException ? "" : " at " + FirstFrame(ex);
        Log.Once(LogLevel.Error, key, $"{c.GetType().Name}.{callback} on {c.Object}: {what}{where}");
    }

    /// <summary>Every exception caught from game code, repeats included.</summary>
    public long ExceptionCount { get; private set; }

    private static string FirstFrame(Exception ex)
    {
        var trace = ex.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "?";
        int nl = trace.IndexOf('\n');
        return (nl > 0 ? trace[..nl] : trace).Trim();
    }
}
