using System.Runtime.InteropServices;

namespace Lowlight.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is started: on Linux its X11 backend
/// crashes the process (a segfault after a page of errors) when there is no display, instead of failing.
/// </summary>
/// <remarks>
/// A local display is first looked for by its server's socket; then a connection is opened through libxcb (which
/// Xlib sits on), so a server that refuses us (no authorisation) is caught too. That connection is kept open for the
/// life of the process: one closed just before the window library opened its own made that one crash about one
/// start in twenty under Xvfb.
/// </remarks>
public static unsafe class DisplayCheck
{
    const string SocketFolder = "/tmp/.X11-unix";
    static nint connection;

    /// <summary>Null when a window can be tried; otherwise why not, for a person to read.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? LinuxProblem() : null;

    static string? LinuxProblem()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland)) return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        // The window library draws through X11 only; on a Wayland desktop that is XWayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(x11)) return "the X display cannot be opened (DISPLAY is not set; the game needs X11 or XWayland)";
        if (LocalDisplayNumber(x11) is { } number && !LocalServerListens(number)) return $"the X display {x11} cannot be opened (no X server runs there)";
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb)) return "the X11 libraries (libxcb.so.1) are not installed";
        return Connect(xcb) ? null : $"the X display {x11} cannot be opened";
    }

    /// <summary>The number N of a local display (":N", ":N.S", "unix:N"); null for one on another host or one not understood.</summary>
    internal static string? LocalDisplayNumber(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        var number = display[(colon + 1)..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? number : null;
    }

    /// <summary>A server of display N listens on its socket file, or on the abstract socket of that name.</summary>
    static bool LocalServerListens(string number)
    {
        var socket = $"{SocketFolder}/X{number}";
        if (File.Exists(socket)) return true;
        try { return File.ReadLines("/proc/net/unix").Any(line => line.EndsWith(" @" + socket, StringComparison.Ordinal)); }
        catch (IOException) { return true; } // cannot tell: let the connection below try
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Connects to the display named by DISPLAY, as the window library is about to; true when it took us.</summary>
    static bool Connect(nint xcb)
    {
        if (connection != 0) return true;
        var connect = (delegate* unmanaged<nint, int*, nint>)NativeLibrary.GetExport(xcb, "xcb_connect");
        var hasError = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
        var disconnect = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
        int screen;
        var opened = connect(0, &screen);
        if (opened == 0) return false;
        if (hasError(opened) != 0)
        {
            disconnect(opened); // a refused connection is only an object in an error state, freed here
            return false;
        }
        connection = opened;
        return true;
    }
}
