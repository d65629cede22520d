using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// A texture of coverage bytes that draws as the alpha of white. Where the graphics library can show
/// a texture's red channel as alpha (texture swizzle, OpenGL 3.3), it holds one byte a texel, as the
/// coverage is kept; elsewhere two (grey and alpha), widened from the coverage as it is uploaded.
/// </summary>
internal static unsafe class CoverageTexture
{
    const int GlTexture2D = 0x0DE1;
    const int GlTextureSwizzleRgba = 0x8E46;
    const int GlOne = 1;
    const int GlRed = 0x1903;

    static delegate* unmanaged<int, int, int*, void> _texParameteriv;
    static bool _looked;

    static bool Swizzles
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 &&
                    (NativeLibrary.TryLoad("libGL.so.1", out var gl) || NativeLibrary.TryLoad("opengl32.dll", out gl)) &&
                    NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var f))
                    _texParameteriv = (delegate* unmanaged<int, int, int*, void>)f;
            }
            return _texParameteriv != null;
        }
    }

    /// <summary>Bytes a texel takes on the graphics side.</summary>
    public static int BytesPerTexel => Swizzles ? 1 : 2;

    /// <summary>
    /// A texture of <paramref name="width"/> × <paramref name="height"/> texels: the first rows from the coverage (as
    /// many whole rows as it holds), the rows past them empty.
    /// </summary>
    public static Texture2D Load(byte[] coverage, int width, int height)
    {
        // Made empty, then filled as the rows are updated.
        var texture = RL.LoadTextureFromImage(new Image { Data = null, Width = width, Height = height, Mipmaps = 1, Format = Swizzles ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha });
        if (Swizzles)
        {
            // White, with the coverage (the red channel) as alpha.
            var mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(texture.Id);
            _texParameteriv(GlTexture2D, GlTextureSwizzleRgba, mask);
            Rlgl.DisableTexture();
        }
        var held = Math.Min(height, coverage.Length / width);
        if (held > 0) Update(texture, coverage, width, 0, held);
        if (held < height)
        {
            var rows = Math.Min(height - held, Math.Max(1, BlankBytes / width));
            var blank = new byte[rows * width];
            for (var row = held; row < height; row += rows)
                Upload(texture, blank, 0, width, row, Math.Min(rows, height - row));
        }
        return texture;
    }

    // The empty rows go up this many bytes of coverage at a time.
    const int BlankBytes = 1 << 16;

    /// <summary>Uploads rows <paramref name="fromRow"/> to <paramref name="fromRow"/> + <paramref name="rows"/> of the coverage.</summary>
    public static void Update(Texture2D texture, byte[] coverage, int width, int fromRow, int rows) =>
        Upload(texture, coverage, fromRow, width, fromRow, rows);

    /// <summary>Uploads <paramref name="rows"/> rows of the source from its row <paramref name="sourceRow"/> to the texture's row <paramref name="toRow"/> on.</summary>
    static void Upload(Texture2D texture, byte[] source, int sourceRow, int width, int toRow, int rows)
    {
        var area = new Rectangle(0, toRow, width, rows);
        if (Swizzles)
        {
            fixed (byte* p = source)
                RL.UpdateTextureRec(texture, area, p + sourceRow * width);
            return;
        }
        var wide = Widen(source, sourceRow * width, rows * width);
        try
        {
            RL.UpdateTextureRec(texture, area, wide);
        }
        finally
        {
            NativeMemory.Free(wide);
        }
    }

    /// <summary>Grey-and-alpha texels of white with the coverage as alpha, in memory the caller frees.</summary>
    static byte* Widen(byte[] coverage, int from, int count)
    {
        var wide = (byte*)NativeMemory.Alloc((nuint)count * 2);
        for (var i = 0; i < count; i++)
        {
            wide[2 * i] = 255;
            wide[2 * i + 1] = coverage[from + i];
        }
        return wide;
    }
}
