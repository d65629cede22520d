using System.Buffers.Binary;
using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>
/// A picture an <see cref="Image"/> shows. It has a name, a size in pixels and one of four sources a
/// backend knows how to turn into a texture (once, then cached until <see cref="Invalidate"/>):
/// <list type="bullet">
/// <item><see cref="FromPixels"/>: straight RGBA bytes, 4 per pixel, rows from the top;</item>
/// <item><see cref="FromPainter"/>: a painter that draws the picture with simple shapes on an
/// <see cref="ISpriteCanvas"/> of the sprite's size (procedural pictures: board, tokens, dice, flags);</item>
/// <item><see cref="FromEncoded"/>: the bytes of a PNG (or JPEG) file, decoded by the backend.</item>
/// <item><see cref="WhenNeeded"/>: a picture made (read or painted) only once its size or its pixels
/// are asked for, so a sprite a screen holds but never shows costs nothing; let go to a texture, its
/// pixels are made again should a backend need them once more.</item>
/// </list>
/// The headless host never decodes or paints; sizes are known without it. A sprite with no usable
/// source (zero size, bad bytes) draws as a plain placeholder of the image's colour.
/// </summary>
public sealed class Sprite
{
    Sprite(string name, int width, int height)
    {
        this.name = name ?? "";
        _width = Math.Max(0, width);
        _height = Math.Max(0, height);
    }

    int _width;
    int _height;
    byte[]? _pixels;
    Func<Ludo.Platform.Media.PixelImage>? _make;
    bool _made;

    public string name { get; }

    /// <summary>Size in pixels; an <see cref="Image"/> with <c>SetNativeSize</c> takes it as its size in design units.</summary>
    public int width
    {
        get
        {
            MakeOnce();
            return _width;
        }
    }

    public int height
    {
        get
        {
            MakeOnce();
            return _height;
        }
    }

    public Vector2 size => new(width, height);

    /// <summary>
    /// RGBA bytes (4 per pixel, top row first), or null; null too while a backend holds them as its
    /// texture (<see cref="ReleasePixels"/>). A sprite made <see cref="WhenNeeded"/> makes them now
    /// if it has none.
    /// </summary>
    public byte[]? pixels
    {
        get
        {
            if (_pixels == null && _make != null) Make();
            return _pixels;
        }
        private set => _pixels = value;
    }

    /// <summary>Whether the sprite holds its pixels now (a sprite made when needed may not have made them yet, or have let them go).</summary>
    public bool holdsPixels => _pixels != null;

    /// <summary>Whether the sprite makes its pixels again when asked after letting them go (made <see cref="WhenNeeded"/>).</summary>
    public bool remakesPixels => _make != null;

    /// <summary>Whether the pixels were let go to a backend's texture (and come back with <see cref="RestorePixels"/>).</summary>
    public bool pixelsReleased { get; private set; }

    /// <summary>Draws the picture on a canvas of <see cref="width"/> by <see cref="height"/> pixels (y down), or null.</summary>
    public Action<ISpriteCanvas>? painter { get; private set; }

    /// <summary>An encoded image file's bytes, or null.</summary>
    public byte[]? encoded { get; private set; }

    /// <summary>Grows each time the source changes, so backends know to rebuild their texture.</summary>
    public int version { get; private set; }

    /// <summary>Whether a backend can draw the sprite.</summary>
    public bool isDrawable => _make != null || (_width > 0 && _height > 0 && (_pixels != null || pixelsReleased || painter != null || encoded != null));

    /// <summary>Backends keep their texture here; nobody else should touch it.</summary>
    public object? backendCache { get; set; }

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var s = new Sprite(name, width, height);
        s.pixels = (long)width * height * 4 == rgba.Length ? rgba : null;
        return s;
    }

    public static Sprite FromPainter(string name, int width, int height, Action<ISpriteCanvas> painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        return new Sprite(name, width, height) { painter = painter };
    }

    /// <summary>A sprite from a PNG file's bytes (its size read from the header) or another format the backend decodes, of the given size.</summary>
    public static Sprite FromEncoded(string name, byte[] fileBytes, int width = 0, int height = 0)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        if ((width <= 0 || height <= 0) && TryReadPngSize(fileBytes, out var w, out var h))
        {
            width = w;
            height = h;
        }
        return new Sprite(name, width, height) { encoded = fileBytes };
    }

    /// <summary>
    /// A sprite whose picture <paramref name="make"/> gives (always one, of a positive size) the first
    /// time its size or its pixels are asked for, and again whenever its pixels are asked for after
    /// they were let go (<see cref="ReleasePixels"/>): it must give the same picture each time.
    /// </summary>
    public static Sprite WhenNeeded(string name, Func<Ludo.Platform.Media.PixelImage> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new Sprite(name, 0, 0) { _make = make };
    }

    void MakeOnce()
    {
        if (!_made && _make != null) Make();
    }

    void Make()
    {
        var image = _make!();
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Pixels;
        _made = true;
    }

    /// <summary>
    /// Whether every pixel of the picture is known to be fully opaque: its pixels were held since its source last
    /// changed, and each has full alpha. False while that is not known.
    /// </summary>
    public bool opaque
    {
        get
        {
            if (_opaqueVersion != version && _pixels != null)
            {
                _opaque = AllOpaque(_pixels);
                _opaqueVersion = version;
            }
            return _opaqueVersion == version && _opaque;
        }
    }

    bool _opaque;
    int _opaqueVersion = -1;

    static bool AllOpaque(byte[] rgba)
    {
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, rgba.Length & ~3));
        // Alpha is the fourth byte of each texel: the top byte read as a little-endian number.
        var alpha = BitConverter.IsLittleEndian ? 0xFF00_0000u : 0xFFu;
        var all = alpha;
        foreach (var t in texels) all &= t | ~alpha;
        return texels.Length > 0 && all == alpha;
    }

    /// <summary>Tells backends the painter would now draw something else.</summary>
    public void Invalidate() => version++;

    /// <summary>
    /// Lets the pixels go once a backend has made its texture of them, so the picture is not held
    /// twice; the backend hands them back (<see cref="RestorePixels"/>) before that texture goes.
    /// </summary>
    public void ReleasePixels()
    {
        if (_pixels == null) return;
        // Known before they go: a backend holding the picture can't tell.
        _ = opaque;
        _pixels = null;
        // A sprite made when needed makes them again instead of having them handed back.
        if (_make == null) pixelsReleased = true;
    }

    /// <summary>Takes back released pixels (read from the texture); ignored unless they were released and have the sprite's size.</summary>
    public void RestorePixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (!pixelsReleased || (long)width * height * 4 != rgba.Length) return;
        pixels = rgba;
        pixelsReleased = false;
    }

    public override string ToString() => $"{name} ({width}x{height})";

    static bool TryReadPngSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(signature)) return false;
        if (b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(20, 4));
        if (w == 0 || h == 0 || w > 16384 || h > 16384) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}

/// <summary>
/// What a sprite painter draws on: pixel space of the sprite, origin at the top left, y down. Shapes
/// are blended over what is there. Text uses the backend's fonts (the family name as for <see cref="Font"/>).
/// </summary>
public interface ISpriteCanvas
{
    int width { get; }
    int height { get; }
    void Clear(Color color);
    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    /// <summary>A vertical gradient over the rect.</summary>
    void FillGradient(Rect rect, Color top, Color bottom);
    void FillCircle(Vector2 centre, float radius, Color color);
    void FillRing(Vector2 centre, float innerRadius, float outerRadius, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>Text centred in the box, on one line.</summary>
    void Text(string text, Rect box, float size, Color color, bool bold = false, string? font = null);
}

/// <summary>How a graphic is shaded. <see cref="Grayscale"/> is the shared grey look of locked or disabled items.</summary>
public sealed class Material
{
    Material(string name) => this.name = name;

    public string name { get; }

    public static Material Grayscale { get; } = new("grayscale");

    public override string ToString() => name;
}
