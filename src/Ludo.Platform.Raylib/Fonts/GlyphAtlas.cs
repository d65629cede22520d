using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// One texture of glyph coverage (white with the coverage as alpha, so a tint colours it), packed in shelves.
/// It starts small and doubles when full, up to a usual limit; a full atlas at that limit starts over empty
/// (<see cref="generation"/> tells the glyph cache), and only when it fills again soon after (the glyphs in use
/// do not fit) does it double further, up to its largest size. Pixels are kept on this side too, so the texture
/// can be made again at the new size: those of the rows the shelves reach so far (the rows below are empty); new
/// glyphs go up as the rows they changed. Its top-left corner holds a block of full coverage through every start,
/// so plain shapes drawn from its middle (<see cref="Solid"/>) take the same texture as the text: filtering there only
/// meets full coverage, which draws as exact white. Needs the window's graphics context.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    // Coverage only: the texture shows it as the alpha of white (see CoverageTexture).
    const int BytesPerPixel = 1;
    const long RefillMilliseconds = 3000;
    // The rows of pixels kept at first; more are kept as the shelves reach further down, twice as many each time.
    const int FirstRows = 32;
    // The side of the block of full coverage at the top-left corner.
    const int SolidSide = 4;

    readonly int _usualSize;
    readonly int _maxSize;
    long? _restartedAt;
    // A plain array of this file's own type: the code compiled ahead covers it, where a framework
    // list of tuples would be compiled at the first text drawn.
    readonly record struct Shelf(int y, int height, int x);

    Shelf[] _shelves = new Shelf[16];
    int _shelfCount;
    byte[] _pixels;
    int _nextShelf;
    int _dirtyFrom = int.MaxValue, _dirtyTo = -1;
    Texture2D _texture;
    bool _textureValid;
    // Whether a glyph was placed since the last start (the solid block alone leaves it empty).
    bool _holdsGlyphs;

    public GlyphAtlas(int startSize = 256, int usualSize = 1024, int maxSize = 2048)
    {
        width = height = startSize;
        _usualSize = Math.Max(startSize, usualSize);
        _maxSize = Math.Max(_usualSize, maxSize);
        _pixels = new byte[width * Math.Min(height, FirstRows) * BytesPerPixel];
        PlaceSolid();
    }

    /// <summary>The texture coordinates of the middle of the block of full coverage (for the texture as it is now).</summary>
    public System.Numerics.Vector2 Solid => new(SolidSide / 2f / width, SolidSide / 2f / height);

    void PlaceSolid()
    {
        Fit(SolidSide, SolidSide, out var x, out var y);
        var region = Region(x, y, SolidSide, out var stride, out _, out _);
        for (var row = 0; row < SolidSide; row++) region.Slice(row * stride, SolidSide * BytesPerPixel).Fill(255);
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Goes up each time the atlas starts over empty.</summary>
    public int generation { get; private set; }

    /// <summary>Times the texture was made again at a new size or after starting over.</summary>
    public int remakes { get; private set; }

    /// <summary>Bytes of the texture on the graphics side (none before it is made) and of the pixels kept here.</summary>
    public (long texture, long pixels) usage => (_textureValid ? (long)width * height * CoverageTexture.BytesPerTexel : 0, _pixels.LongLength);

    /// <summary>Finds room for a bitmap, growing or starting over as needed; false only when it can never fit.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > _maxSize || h > _maxSize) return false;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            if (Fit(w, h, out x, out y))
            {
                _holdsGlyphs = true;
                return true;
            }
            var refilled = _restartedAt is { } t && Environment.TickCount64 - t < RefillMilliseconds;
            var limit = refilled ? _maxSize : _usualSize;
            if (width < limit || height < limit) Grow(limit);
            else if (_holdsGlyphs) Restart();
            else return false;
        }
        return false;
    }

    bool Fit(int w, int h, out int x, out int y)
    {
        // The first shelf tall enough and not much taller, with room left on it.
        for (var i = 0; i < _shelfCount; i++)
        {
            var s = _shelves[i];
            if (s.height >= h && s.height <= h + h / 3 + 2 && s.x + w <= width)
            {
                x = s.x;
                y = s.y;
                _shelves[i] = s with { x = s.x + w };
                return true;
            }
        }
        if (_nextShelf + h <= height && w <= width)
        {
            x = 0;
            y = _nextShelf;
            if (_shelfCount == _shelves.Length)
            {
                var more = new Shelf[_shelves.Length * 2];
                Array.Copy(_shelves, more, _shelfCount);
                _shelves = more;
            }
            _shelves[_shelfCount++] = new Shelf(_nextShelf, h, w);
            _nextShelf += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    void Grow(int limit)
    {
        var w = width < limit ? width * 2 : width;
        var h = height < limit ? height * 2 : height;
        var pixels = new byte[w * KeptRows * BytesPerPixel];
        for (var row = 0; row < KeptRows; row++)
            Array.Copy(_pixels, row * width * BytesPerPixel, pixels, row * w * BytesPerPixel, width * BytesPerPixel);
        _pixels = pixels;
        width = w;
        height = h;
        DropTexture();
    }

    void Restart()
    {
        _pixels = new byte[width * Math.Min(height, FirstRows) * BytesPerPixel];
        _shelfCount = 0;
        _nextShelf = 0;
        _holdsGlyphs = false;
        PlaceSolid();
        generation++;
        _restartedAt = Environment.TickCount64;
        DropTexture();
    }

    // The rows of pixels kept here; those below are empty.
    int KeptRows => _pixels.Length / (width * BytesPerPixel);

    void KeepRows(int rows)
    {
        if (rows <= KeptRows) return;
        var pixels = new byte[width * Math.Min(height, Math.Max(rows, KeptRows * 2)) * BytesPerPixel];
        Array.Copy(_pixels, pixels, _pixels.Length);
        _pixels = pixels;
    }

    /// <summary>Where a glyph's coverage bytes go: stride, step and the offset of its first byte.</summary>
    public Span<byte> Region(int x, int y, int h, out int stride, out int step, out int offset)
    {
        KeepRows(y + h);
        stride = width * BytesPerPixel;
        step = BytesPerPixel;
        offset = 0;
        _dirtyFrom = Math.Min(_dirtyFrom, y);
        _dirtyTo = Math.Max(_dirtyTo, y + h);
        return _pixels.AsSpan(y * stride + x * BytesPerPixel);
    }

    /// <summary>The texture with every glyph written so far (uploads what changed).</summary>
    public Texture2D Texture()
    {
        if (!_textureValid)
        {
            _texture = CoverageTexture.Load(_pixels, width, height);
            RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _textureValid = true;
            remakes++;
        }
        else if (_dirtyTo > _dirtyFrom)
        {
            CoverageTexture.Update(_texture, _pixels, width, _dirtyFrom, _dirtyTo - _dirtyFrom);
        }
        _dirtyFrom = int.MaxValue;
        _dirtyTo = -1;
        return _texture;
    }

    void DropTexture()
    {
        if (_textureValid)
        {
            // Quads already batched still point at the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(_texture);
        }
        _textureValid = false;
        _dirtyFrom = int.MaxValue;
        _dirtyTo = -1;
    }

    public void Dispose() => DropTexture();
}
