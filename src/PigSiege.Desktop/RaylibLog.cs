using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PigSiege.Desktop;

/// <summary>
/// Routes raylib's own messages into the game's debug log. raylib takes one process-wide callback, so the
/// target is process-wide too; it is set and cleared on the main thread around the window's life.
/// </summary>
public static unsafe class RaylibLog
{
    private static Action<TraceLogLevel, string>? _target;

    /// <summary>Messages raylib sends while <see cref="Quiet"/> is set go to the log file only.</summary>
    public static bool Quiet { get; set; }

    public static void Install(Action<TraceLogLevel, string> target)
    {
        _target = target;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Uninstall() => _target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var target = _target;
        if (target is null) return;
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            target((TraceLogLevel)level, message);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
