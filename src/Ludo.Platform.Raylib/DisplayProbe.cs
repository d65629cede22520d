using System.Runtime.InteropServices;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Checks, without the window library, that a window could be opened: the window library ends the
/// process when it cannot reach the display, so the host asks here first.
/// </summary>
public static class DisplayProbe
{
    static readonly Lock Gate = new();
    static IntPtr s_x11;
    static bool s_glPinned;
    static IntPtr s_kept;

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

    /// <summary>
    /// Keeps the X11 and OpenGL client libraries loaded until the process ends. The window library
    /// loads and unloads them with each window; unloaded while the display connection or the driver
    /// still hold state in them, the next window in the same process can call into unmapped code.
    /// One reference of our own makes their unloading a no-op.
    /// </summary>
    internal static void PinWindowLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (Gate)
        {
            LoadX11();
            if (s_glPinned) return;
            s_glPinned = true;
            NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }

    /// <summary>
    /// Null when the display offers OpenGL through GLX (asked in-process, before the window library,
    /// which ends the process without it); otherwise why not. Call after <see cref="Check"/> passed.
    /// </summary>
    internal static unsafe string? CheckGraphics()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var x11 = LoadX11();
        if (string.IsNullOrEmpty(display) || x11 == IntPtr.Zero) return null;
        PinWindowLibraries();
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library (libGL.so.1) is not installed.";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return null;
        var connection = Open(x11, display, out var problem);
        if (connection == IntPtr.Zero) return problem;
        try
        {
            int error, evt;
            var glx = ((delegate* unmanaged<IntPtr, int*, int*, int>)query)(connection, &error, &evt);
            return glx != 0 ? null : $"the display \"{display}\" offers no OpenGL (GLX).";
        }
        finally
        {
            Close(x11, connection);
        }
    }

    /// <summary>libX11, loaded once for the process (never freed, for the reason above).</summary>
    static IntPtr LoadX11()
    {
        lock (Gate)
        {
            if (s_x11 == IntPtr.Zero && NativeLibrary.TryLoad("libX11.so.6", out var lib)) s_x11 = lib;
            return s_x11;
        }
    }

    static unsafe string? CheckX11(string display)
    {
        var lib = LoadX11();
        if (lib == IntPtr.Zero)
            return "the X11 client library (libX11.so.6) is not installed.";
        var connection = Open(lib, display, out var problem);
        if (connection == IntPtr.Zero) return problem;
        Close(lib, connection);
        return null;
    }

    /// <summary>
    /// A connection to the display, or zero with the reason. The first one that succeeds stays open
    /// until the process ends: an X server that resets when its last client leaves (Xvfb does) would
    /// otherwise reset between the check and the window, and the window would meet a server that
    /// refuses connections or has lost its OpenGL extension.
    /// </summary>
    static IntPtr Open(IntPtr lib, string display, out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out _))
        {
            problem = "the X11 client library (libX11.so.6) is unusable.";
            return IntPtr.Zero;
        }
        var connection = XOpen(open, display);
        lock (Gate)
        {
            if (connection != IntPtr.Zero && s_kept == IntPtr.Zero)
            {
                // The kept one is not handed out: the caller gets a connection of its own to close.
                s_kept = connection;
                connection = XOpen(open, display);
            }
        }
        if (connection == IntPtr.Zero) problem = $"the display \"{display}\" can't be reached (is the X server running?).";
        return connection;
    }

    static unsafe IntPtr XOpen(IntPtr open, string display)
    {
        var name = Marshal.StringToHGlobalAnsi(display);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name); }
        finally { Marshal.FreeHGlobal(name); }
    }

    static unsafe void Close(IntPtr lib, IntPtr connection)
    {
        if (NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
    }
}
