using System.Runtime.InteropServices;
using PigSiege.Engine;

namespace PigSiege.Desktop.Rendering;

/// <summary>The player's anti-aliasing setting: 4x multisampling always, never, or when the GL renderer is a GPU.</summary>
public enum Antialiasing { Auto, On, Off }

/// <summary>
/// Multisampling costs a software rasterizer more than the rest of the frame (with 4x samples an empty
/// frame takes three times as long), while a GPU does it almost for free; so the automatic setting
/// follows the GL renderer. The sample count is fixed when the window opens, and the renderer is only
/// known once a window has a GL context: the renderer last seen is kept beside the setting, so the
/// window normally opens right at once and is opened a second time only when the machine's renderer
/// has changed kind (or on the very first start with a GPU).
/// </summary>
public static class AntialiasingSetting
{
    /// <summary>Preference holding the setting: "auto", "on" or "off"; absent or anything else reads as auto.</summary>
    public const string Key = PigSiege.Frame.PrefKeys.Antialiasing;
    /// <summary>Preference holding the GL renderer seen at the last start.</summary>
    public const string RendererKey = PigSiege.Frame.PrefKeys.GlRenderer;

    // Words that rasterizers running on the CPU put in their renderer string: Mesa's drivers by name, and
    // the generic fallbacks desktop systems report when no GPU driver is installed.
    private static readonly string[] SoftwareRenderers =
    [
        "llvmpipe", "softpipe", "swrast", "lavapipe", "software rasterizer", "software renderer",
        "basic render driver", "generic",
    ];

    public static Antialiasing? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => Antialiasing.Auto,
        "on" => Antialiasing.On,
        "off" => Antialiasing.Off,
        _ => null,
    };

    public static string Name(Antialiasing setting) => setting.ToString().ToLowerInvariant();

    public static Antialiasing Read(PreferenceStore prefs) => Parse(prefs.GetString(Key)) ?? Antialiasing.Auto;

    /// <summary>True for a CPU rasterizer. An unknown renderer (null or empty) counts as one: it is the cheap guess.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        foreach (var s in SoftwareRenderers)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether to multisample with this setting on this renderer.</summary>
    public static bool Wants(Antialiasing setting, string? renderer) => setting switch
    {
        Antialiasing.On => true,
        Antialiasing.Off => false,
        _ => !IsSoftware(renderer),
    };
}

/// <summary>Reads the current GL context's renderer string straight from the system's GL library.</summary>
internal static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>The renderer of the context current on this thread, or null when it cannot be read.</summary>
    public static string? Read()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GL_RENDERER);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
