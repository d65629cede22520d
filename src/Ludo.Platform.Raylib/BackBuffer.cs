using System.Runtime.InteropServices;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Tells whether the window's back buffer still holds the frame just shown once the frame is swapped, so the next
/// frame need only be drawn where it differs: where the display says how old the back buffer is (buffer age), when it
/// says one frame; where the window's configuration swaps by copying, always; and under Mesa's software rasterisers
/// drawn through the X server, always too (their swap copies the back buffer to the window and leaves it as it was).
/// Asked with the window's context current.
/// </summary>
internal static unsafe class BackBuffer
{
    const int GlRenderer = 0x1F01;
    const int GlxScreen = 0x800C, GlxFbConfigId = 0x8013;
    const int GlxSwapMethod = 0x8060, GlxSwapCopy = 0x8062;
    const int GlxBackBufferAge = 0x20F4;

    enum Kind { Unknown, Never, Always, ByAge }

    static Kind s_kind;
    static delegate* unmanaged<nint> s_currentDisplay, s_currentDrawable;
    static delegate* unmanaged<nint, nint, int, uint*, void> s_queryDrawable;

    /// <summary>Whether the back buffer holds the last frame shown, pixel for pixel.</summary>
    public static bool HoldsLastFrame()
    {
        if (s_kind == Kind.Unknown) s_kind = Find();
        if (s_kind != Kind.ByAge) return s_kind == Kind.Always;
        var display = s_currentDisplay();
        var drawable = s_currentDrawable();
        if (display == 0 || drawable == 0) return false;
        uint age = 0;
        s_queryDrawable(display, drawable, GlxBackBufferAge, &age);
        return age == 1;
    }

    static Kind Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return Kind.Never;
        nint Get(string name) => NativeLibrary.TryGetExport(gl, name, out var f) ? f : 0;
        s_currentDisplay = (delegate* unmanaged<nint>)Get("glXGetCurrentDisplay");
        s_currentDrawable = (delegate* unmanaged<nint>)Get("glXGetCurrentDrawable");
        var currentContext = (delegate* unmanaged<nint>)Get("glXGetCurrentContext");
        var extensions = (delegate* unmanaged<nint, int, byte*>)Get("glXQueryExtensionsString");
        var queryContext = (delegate* unmanaged<nint, nint, int, int*, int>)Get("glXQueryContext");
        var configs = (delegate* unmanaged<nint, int, int*, nint*>)Get("glXGetFBConfigs");
        var attribute = (delegate* unmanaged<nint, nint, int, int*, int>)Get("glXGetFBConfigAttrib");
        var getString = (delegate* unmanaged<int, byte*>)Get("glGetString");
        s_queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)Get("glXQueryDrawable");
        if (s_currentDisplay == null || s_currentDrawable == null || currentContext == null || extensions == null
            || queryContext == null || configs == null || attribute == null || getString == null || s_queryDrawable == null)
            return Kind.Never;
        var display = s_currentDisplay();
        var context = currentContext();
        if (display == 0 || context == 0 || s_currentDrawable() == 0) return Kind.Never;
        int screen = 0, id = 0;
        queryContext(display, context, GlxScreen, &screen);
        queryContext(display, context, GlxFbConfigId, &id);
        var names = Marshal.PtrToStringAnsi((nint)extensions(display, screen)) ?? "";
        if (names.Split(' ').Contains("GLX_EXT_buffer_age")) return Kind.ByAge;
        if (SwapMethod(display, screen, id, configs, attribute) == GlxSwapCopy) return Kind.Always;
        var renderer = Marshal.PtrToStringAnsi((nint)getString(GlRenderer)) ?? "";
        return renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal)
            ? Kind.Always : Kind.Never;
    }

    /// <summary>How the window's configuration swaps (0 when it does not say).</summary>
    static int SwapMethod(nint display, int screen, int id, delegate* unmanaged<nint, int, int*, nint*> configs,
        delegate* unmanaged<nint, nint, int, int*, int> attribute)
    {
        int count = 0, method = 0;
        var list = configs(display, screen, &count);
        if (list == null) return 0;
        for (var i = 0; i < count; i++)
        {
            int configId = 0;
            if (attribute(display, list[i], GlxFbConfigId, &configId) != 0 || configId != id) continue;
            if (attribute(display, list[i], GlxSwapMethod, &method) != 0) method = 0;
            break;
        }
        if (NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XFree", out var free))
            ((delegate* unmanaged<void*, int>)free)(list);
        return method;
    }
}
