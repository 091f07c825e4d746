using System.Runtime.InteropServices;
using Raylib_cs;

namespace PigSiege.Desktop.Backends;

/// <summary>
/// Sees every mouse press and release as it arrives. raylib keeps only each button's level at the
/// moment it polls, so a click that goes down and up within one poll (a touchpad tap, any click at a
/// low frame rate) leaves no trace in its API. The GLFW copy inside raylib keeps a window's callbacks as
/// a row of function pointers in its window record; we put ours in front of raylib's mouse-button
/// callback, note the change, and pass it on unchanged. The row is only touched where it looks exactly
/// as the raylib build we ship leaves it (Linux, where raylib's window handle is that record);
/// anywhere else nothing is changed and the buttons are polled as before.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    /// <summary>The callbacks of a GLFW 3.4 window in order; raylib fills these (true) and leaves the rest empty.</summary>
    internal static readonly bool[] RaylibCallbacks =
    [
        true, true, false, false, // position, size, close, refresh
        true, true, true,         // focus, iconify, maximize
        false, false,             // framebuffer size, content scale
        true, true, true, true,   // mouse button, cursor position, cursor enter, scroll
        true, true, false, true,  // key, character, character with modifiers, drop
    ];

    internal const int MouseButtonSlot = 9;
    /// <summary>How far into the window record the row is looked for, in pointers.</summary>
    internal const int SearchWords = 160;
    private const int Buttons = 3;

    private static delegate* unmanaged<nint, int, int, int, void> _next;
    private static ButtonLatch[]? _latches;

    /// <summary>
    /// Where the callback row starts in <paramref name="words"/>: the one place whose filled and empty
    /// slots match <see cref="RaylibCallbacks"/>, every filled one pointing into raylib's code; -1 if
    /// there is none or more than one.
    /// </summary>
    internal static int FindCallbackRow(ReadOnlySpan<nint> words, Func<nint, bool> isRaylibCode)
    {
        int found = -1;
        for (int start = 0; start + RaylibCallbacks.Length <= words.Length; start++)
        {
            bool match = true;
            for (int i = 0; i < RaylibCallbacks.Length && match; i++)
            {
                nint w = words[start + i];
                match = RaylibCallbacks[i] ? isRaylibCode(w) : w == 0;
            }
            if (!match) continue;
            if (found >= 0) return -1;
            found = start;
        }
        return found;
    }

    /// <summary>Routes the window's button changes into <paramref name="latches"/> (left, right, middle); false when it cannot.</summary>
    public static bool TryInstall(ButtonLatch[] latches, out string why)
    {
        if (!OperatingSystem.IsLinux()) { why = "not on this platform"; return false; }
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) { why = "no window"; return false; }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor))
        {
            why = "raylib's library not found";
            return false;
        }

        var words = new ReadOnlySpan<nint>((void*)window, SearchWords);
        // raylib's own callbacks sit in its library image, near its exported functions.
        int row = FindCallbackRow(words, w => w != 0 && Math.Abs((long)w - anchor) < 32L << 20);
        if (row < 0) { why = "the window record is not laid out as expected"; return false; }

        var slot = (nint*)window + row + MouseButtonSlot;
        _latches = latches;
        _next = (delegate* unmanaged<nint, int, int, int, void>)*slot;
        *slot = (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton;
        why = "";
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW's actions: 0 release, 1 press.
        if (_latches is { } l && (uint)button < Buttons && action is 0 or 1)
            l[button].Record(action == 1, Raylib.GetMousePosition());
        if (_next != null) _next(window, button, action, mods);
    }
}
