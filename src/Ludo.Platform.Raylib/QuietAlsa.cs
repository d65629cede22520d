using System.Runtime.InteropServices;

namespace Ludo.Platform.Raylib;

/// <summary>
/// The ALSA library writes a line to standard error for every step that fails while it looks for a
/// sound card (about thirty on a machine without one). Its error handler is replaced by one that
/// writes nothing, before the sound device is opened; the outcome is reported once by the caller.
/// Where the library is not installed nothing happens.
/// </summary>
internal static unsafe class QuietAlsa
{
    static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; one that reads none of the extra arguments is safe to call so.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Silent);
    }

    [UnmanagedCallersOnly]
    static void Silent(nint file, int line, nint function, int error, nint format) { }
}
