using System.Runtime.InteropServices;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Checks, without the window library, that a window could be opened: the window library ends the
/// process when it cannot reach the display, so the host asks here first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when the display answers; otherwise why not, as the end of a sentence for the user.</summary>
    public static string? Check()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "neither DISPLAY nor WAYLAND_DISPLAY is set; run it in a desktop session or under xvfb-run.";
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(display))
            return "the window needs an X11 display and DISPLAY is not set (Wayland sessions provide one through XWayland).";
        return CheckX11(display);
    }

    static unsafe string? CheckX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 client library (libX11.so.6) is not installed.";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "the X11 client library (libX11.so.6) is unusable.";
            var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var name = Marshal.StringToHGlobalAnsi(display);
            IntPtr connection;
            try { connection = xOpen(name); }
            finally { Marshal.FreeHGlobal(name); }
            if (connection == IntPtr.Zero)
                return $"the display \"{display}\" can't be reached (is the X server running?).";
            xClose(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
