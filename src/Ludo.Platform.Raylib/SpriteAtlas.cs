using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Small sprites packed on shelves into shared texture pages, each page with a white corner that plain
/// shapes draw from, so sprites and shapes in a row stay in one draw call of Raylib's batch (each change
/// of texture closes one). A sprite keeps a one-pixel border copied from its opposite edges: filtered at
/// its edges it blends what its own texture would, as textures repeat. Space is reused once every
/// sprite of a page is gone. Needs the window's graphics context.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageWidth = 1024, PageHeight = 512;

    /// <summary>Sprites up to this many pixels on each side are packed; larger ones keep a texture of their own.</summary>
    public const int MaxSide = 254;

    const int WhiteSide = 4;

    internal sealed class Page
    {
        public Texture2D Texture;
        public readonly List<(int y, int height, int x)> Shelves = [];
        public int NextY;
        public int Live;

        /// <summary>Texture coordinates inside the white corner, where any filtering sees white only.</summary>
        public static UvMap White => UvMap.Constant(WhiteSide / 2f / PageWidth, WhiteSide / 2f / PageHeight);
    }

    /// <summary>A sprite's place in a page, border left out.</summary>
    internal readonly record struct Slot(Page Page, int X, int Y, int Width, int Height)
    {
        /// <summary>The sprite's own texture coordinates (0 to 1) to the page's.</summary>
        public UvMap Map => new(Width / (float)PageWidth, (X + 1) / (float)PageWidth, Height / (float)PageHeight, (Y + 1) / (float)PageHeight);
    }

    readonly List<Page> _pages = [];

    /// <summary>The pages made so far.</summary>
    public IReadOnlyList<Page> Pages => _pages;

    /// <summary>The first page, made when needed; null when the graphics driver gave no texture.</summary>
    public Page? First => _pages.Count > 0 ? _pages[0] : NewPage();

    /// <summary>Copies RGBA pixels (rows from the top) into a free place, or says there is none.</summary>
    public unsafe bool TryAdd(ReadOnlySpan<byte> rgba, int width, int height, out Slot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length < width * height * 4) return false;
        if (!TryPlace(width + 2, height + 2, out var page, out var x, out var y)) return false;
        var w = width + 2;
        var h = height + 2;
        var bordered = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            for (var row = 0; row < h; row++)
            {
                var from = rgba.Slice((row + height - 1) % height * width * 4, width * 4);
                var to = bordered.AsSpan(row * w * 4, w * 4);
                from[^4..].CopyTo(to);
                from.CopyTo(to[4..]);
                from[..4].CopyTo(to[((width + 1) * 4)..]);
            }
            fixed (byte* p = bordered)
                Rlgl.UpdateTexture(page.Texture.Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(bordered);
        }
        page.Live++;
        slot = new Slot(page, x, y, width, height);
        return true;
    }

    /// <summary>Gives a sprite's place back; a page with no sprite left starts over.</summary>
    public static void Release(Slot slot)
    {
        var page = slot.Page;
        if (--page.Live > 0) return;
        page.Live = 0;
        page.Shelves.Clear();
        page.NextY = 0;
    }

    bool TryPlace(int w, int h, out Page page, out int x, out int y)
    {
        foreach (var p in _pages)
            if (TryPlaceIn(p, w, h, out x, out y))
            {
                page = p;
                return true;
            }
        page = NewPage()!;
        x = y = 0;
        return page != null && TryPlaceIn(page, w, h, out x, out y);
    }

    static bool TryPlaceIn(Page page, int w, int h, out int x, out int y)
    {
        var shelves = page.Shelves;
        for (var i = 0; i < shelves.Count; i++)
        {
            var (sy, sh, sx) = shelves[i];
            // A shelf takes what fits and is not much lower, so tall shelves are not filled with small sprites.
            if (h > sh || h * 2 < sh || sx + w > PageWidth) continue;
            shelves[i] = (sy, sh, sx + w);
            x = sx;
            y = sy;
            return true;
        }
        // The first shelf starts after the white corner.
        var start = page.NextY == 0 ? WhiteSide : 0;
        var height = page.NextY == 0 ? Math.Max(h, WhiteSide) : h;
        x = y = 0;
        if (page.NextY + height > PageHeight || start + w > PageWidth) return false;
        y = page.NextY;
        x = start;
        shelves.Add((y, height, start + w));
        page.NextY += height;
        return true;
    }

    unsafe Page? NewPage()
    {
        var id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var page = new Page
        {
            Texture = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        RL.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        Span<byte> white = stackalloc byte[WhiteSide * WhiteSide * 4];
        white.Fill(255);
        fixed (byte* p = white)
            Rlgl.UpdateTexture(id, 0, 0, WhiteSide, WhiteSide, PixelFormat.UncompressedR8G8B8A8, p);
        _pages.Add(page);
        return page;
    }

    /// <summary>The white corner's inner texels, for Raylib's own shapes (<c>SetShapesTexture</c>).</summary>
    public static Rectangle ShapesRectangle => new(1, 1, WhiteSide - 2, WhiteSide - 2);

    public void Dispose()
    {
        foreach (var page in _pages) RL.UnloadTexture(page.Texture);
        _pages.Clear();
    }
}

/// <summary>Maps a sprite's texture coordinates to those sent: <c>u * ScaleU + OffsetU</c>, likewise v; constant sends the offsets alone.</summary>
internal readonly record struct UvMap(float ScaleU, float OffsetU, float ScaleV, float OffsetV, bool IsConstant = false)
{
    public static UvMap Identity => new(1, 0, 1, 0);

    /// <summary>Rows from the bottom (a render texture).</summary>
    public static UvMap Flipped => new(1, 0, -1, 1);

    public static UvMap Constant(float u, float v) => new(0, u, 0, v, true);
}
