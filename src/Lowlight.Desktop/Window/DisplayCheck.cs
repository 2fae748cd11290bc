using System.Runtime.InteropServices;

namespace Lowlight.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is started: on Linux its X11 backend
/// crashes the process (a segfault after a page of errors) when there is no display, instead of failing.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not, for a person to read.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? LinuxProblem() : null;

    static string? LinuxProblem()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland)) return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        // The window library draws through X11 only; on a Wayland desktop that is XWayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(x11)) return "the X display cannot be opened (DISPLAY is not set; the game needs X11 or XWayland)";
        // The window library loads the same Xlib next, so it stays loaded.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return "the X11 library (libX11.so.6) is not installed";
        return CanOpenDisplay(xlib) ? null : $"the X display {x11} cannot be opened";
    }

    /// <summary>Opens and closes the display named by DISPLAY, as the window library is about to.</summary>
    static bool CanOpenDisplay(nint xlib)
    {
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(xlib, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
        var display = open(0);
        if (display == 0) return false;
        close(display);
        return true;
    }
}
