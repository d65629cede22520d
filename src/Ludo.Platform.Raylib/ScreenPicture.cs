using System.Runtime.InteropServices;
using Ludo.Platform.Media;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Writes what the window shows to a PNG file, as Raylib's screenshot does (the whole drawing area,
/// opaque), holding a band of the screen's rows at a time: each band is read back as the file's rows
/// reach it and written row by row into the file. Reading back and encoding through Raylib held three
/// copies of the screen for a moment, over 7 MiB for a 900 × 700 window; the whole screen read back
/// at once, 2.4 MiB.
/// </summary>
internal static unsafe class ScreenPicture
{
    const int GlRgba = 0x1908;
    const int GlUnsignedByte = 0x1401;
    // The rows read back at a time: about this many bytes of them.
    const int BandBytes = 1 << 17;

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
        var bandRows = Math.Clamp(BandBytes / stride, 1, height);
        var pixels = (byte*)NativeMemory.Alloc((nuint)stride * (nuint)bandRows);
        try
        {
            var at = (nint)pixels;
            // The window's rows held now: from its row `first` (counted from the bottom), `held` of them.
            int first = 0, held = 0;
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            // The window's rows come bottom first, the file's top first; alpha is made opaque.
            Png.Write(file, width, height, (y, row) =>
            {
                var windowRow = height - 1 - y;
                if (windowRow < first || windowRow >= first + held)
                {
                    // The file goes down the screen: the band ends at this row and reaches as far below as it holds.
                    first = Math.Max(0, windowRow - bandRows + 1);
                    held = windowRow - first + 1;
                    read(0, first, width, held, GlRgba, GlUnsignedByte, (void*)at);
                }
                new ReadOnlySpan<byte>((byte*)at + (nint)(windowRow - first) * stride, stride).CopyTo(row);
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
