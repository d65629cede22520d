using System.Runtime.InteropServices;
using Ludo.Platform.Media;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Writes what the window shows to a PNG file, as Raylib's screenshot does (the whole drawing area,
/// opaque), holding one screen's pixels at a time: they are read back once and written row by row
/// into the file. Reading back and encoding through Raylib held three copies of the screen for a
/// moment, over 7 MiB for a 900 × 700 window.
/// </summary>
internal static unsafe class ScreenPicture
{
    const int GlRgba = 0x1908;
    const int GlUnsignedByte = 0x1401;

    static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    static bool _looked;

    /// <summary>Whether the pixels can be read back here (the system's GL library is found).</summary>
    public static bool CanRead => ReadPixels() != null;

    /// <summary>Writes the picture; false when the window has no drawing area or pixels can't be read back.</summary>
    public static bool Write(string path)
    {
        var scale = RL.GetWindowScaleDPI();
        int width = (int)(RL.GetScreenWidth() * scale.X), height = (int)(RL.GetScreenHeight() * scale.Y);
        var read = ReadPixels();
        if (width <= 0 || height <= 0 || read == null) return false;
        var stride = width * 4;
        var pixels = (byte*)NativeMemory.Alloc((nuint)stride * (nuint)height);
        try
        {
            read(0, 0, width, height, GlRgba, GlUnsignedByte, pixels);
            var at = (nint)pixels;
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            // The window's rows come bottom first, the file's top first; alpha is made opaque.
            Png.Write(file, width, height, (y, row) =>
            {
                new ReadOnlySpan<byte>((byte*)at + (nint)(height - 1 - y) * stride, stride).CopyTo(row);
                for (var i = 3; i < row.Length; i += 4) row[i] = 255;
            });
            return true;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    static delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels()
    {
        if (!_looked)
        {
            _looked = true;
            if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glReadPixels", out var f))
                _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)f;
        }
        return _readPixels;
    }
}
