using System.Globalization;
using System.Net.Sockets;

namespace PigSiege.Desktop;

/// <summary>
/// Whether a window can open, asked before raylib is: raylib goes on to set up OpenGL after the windowing
/// library failed to start, and that crashes the process. So a display variable that names no running
/// server must be caught here, by connecting to the server's socket the way the windowing library would.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display server answers; else why no window can open.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        if (!string.IsNullOrEmpty(x))
            return XServerAnswers(x) ? null : $"DISPLAY is \"{x}\" but no X server answers there";
        var runtime = environment("XDG_RUNTIME_DIR");
        var socket = Path.IsPathRooted(wayland!) ? wayland! : Path.Combine(runtime ?? "", wayland!);
        return Connects(new UnixDomainSocketEndPoint(socket)) ? null : $"WAYLAND_DISPLAY is \"{wayland}\" but no compositor answers there";
    }

    /// <summary>DISPLAY is [host]:number[.screen]; an empty host (or "unix") means the local socket.</summary>
    private static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 59_535) return false;
        int slash = host.IndexOf('/');
        if (slash >= 0) host = host[(slash + 1)..];
        if (host.Length == 0 || host == "unix")
        {
            var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            // Linux servers also listen on an abstract socket of the same name.
            return (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)))
                || (File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path)));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            return false;
        }
    }
}
