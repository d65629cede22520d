using Ludo.Platform.Raylib.Fonts;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>The glyph rasteriser's coverage and the atlas's packing, without a window.</summary>
public class GlyphAtlasTests
{
    /// <summary>
    /// Sizes the buffer from Bounds, margin included, with one coverage byte per pixel and rows of
    /// w bytes.
    /// </summary>
    static byte[] Fill(GlyphOutline o, out int w, out int h)
    {
        (w, h, _, _) = o.Bounds();
        var px = new byte[w * h];
        o.Fill(px, w, 1);
        return px;
    }

    [Fact]
    public void An_outline_covers_whole_pixels_fully_and_cut_ones_by_their_area_holes_left_empty()
    {
        var o = new GlyphOutline();
        o.Begin(2);   // two pixels per unit
        // An outer square 0..6 px, counter-clockwise (y up), with a clockwise hole 2..4 px; the right edge at 6.5 px cuts a column in half.
        o.MoveTo(0, 0); o.LineTo(3.25f, 0); o.LineTo(3.25f, 3); o.LineTo(0, 3); o.ClosePath();
        o.MoveTo(1, 1); o.LineTo(1, 2); o.LineTo(2, 2); o.LineTo(2, 1); o.ClosePath();
        // The shape is 6.5 px wide, rounded up to 7, and 6 px high. A margin pixel on each side
        // makes 9 by 8, starting at column -1 with the top at 7.
        var (w, h, left, top) = o.Bounds();
        Assert.Equal((9, 8, -1, 7), (w, h, left, top));   // a pixel of margin all round
        var px = Fill(o, out _, out _);
        // Rows run from the top down while y runs up, so y is flipped: pixel (0, 0) is row 7 - 1 -
        // 0 = 6, column 1, or index 6 × 9 + 1 = 55.
        byte At(int x, int y) => px[(top - 1 - y) * w + (x - left)];   // pixel (x, y) of the glyph, y up from the baseline

        Assert.Equal(0, At(-1, 0));
        Assert.Equal(255, At(0, 0));
        Assert.Equal(255, At(5, 5));
        // Half of 255 is about 127; the range leaves room for rounding.
        Assert.InRange(At(6, 3), 120, 135);            // half inside
        Assert.Equal(0, At(7, 3));
        Assert.Equal(0, At(3, 3));                     // the hole
        Assert.Equal(0, At(2, 2));
        Assert.Equal(255, At(1, 3));
        Assert.Equal(0, At(3, 6));                     // above the top edge
    }

    /// <summary>
    /// The second outline traces the same shape backwards, from another starting point, and closes
    /// with a line instead of ClosePath. Direction must not turn filled into empty; a difference of
    /// 2 is allowed because the curves are sampled the other way.
    /// </summary>
    [Fact]
    public void Either_winding_and_curves_fill_the_same()
    {
        var a = new GlyphOutline();
        a.Begin(1);
        a.MoveTo(0, 0); a.QuadraticTo(10, 0, 10, 10); a.CubicTo(10, 14, 4, 14, 0, 10); a.ClosePath();
        var b = new GlyphOutline();
        b.Begin(1);
        b.MoveTo(0, 10); b.CubicTo(4, 14, 10, 14, 10, 10); b.QuadraticTo(10, 0, 0, 0); b.LineTo(0, 10);
        var pa = Fill(a, out var w, out var h);
        var pb = Fill(b, out var w2, out var h2);
        Assert.Equal((w, h), (w2, h2));
        Assert.True(a.segmentCount > 10, "curves are flattened into several segments");
        for (var i = 0; i < pa.Length; i++) Assert.InRange(pa[i] - pb[i], -2, 2);
        Assert.Contains(pa, v => v == 255);
        // Partly covered pixels must exist as well, or a fill without smoothed edges would pass.
        Assert.Contains(pa, v => v is > 20 and < 235);
    }

    /// <summary>
    /// A lone point has no area, so Bounds is all zeros, without even the margin.
    /// </summary>
    [Fact]
    public void An_empty_outline_needs_no_bitmap()
    {
        var o = new GlyphOutline();
        o.Begin(1);
        o.MoveTo(3, 3);
        o.ClosePath();
        Assert.Equal((0, 0, 0, 0), o.Bounds());
    }

    [Fact]
    public void The_atlas_packs_without_overlap_grows_starts_over_when_full_and_grows_further_when_it_refills_at_once()
    {
        var atlas = new GlyphAtlas(startSize: 64, usualSize: 128, maxSize: 256);
        var random = new Random(5);
        var placed = new List<(int x, int y, int w, int h)>();
        var sizes = new List<(int generation, int size)>();
        while (atlas.generation < 2)
        {
            int w = random.Next(3, 30), h = random.Next(3, 30);
            var generation = atlas.generation;
            Assert.True(atlas.TryPlace(w, h, out var x, out var y));
            if (atlas.generation != generation)
            {
                Assert.True(placed.Sum(p => p.w * p.h) > atlas.width * atlas.height / 2, "the atlas was well filled before it started over");
                Assert.InRange(y, 0, 4);   // the first bitmap of the new start: at the top, beside or under the solid block
                placed.Clear();
                placed.Add(Solid(atlas));
            }
            if (placed.Count == 0) placed.Add(Solid(atlas));
            sizes.Add((atlas.generation, atlas.width));
            Assert.True(x >= 0 && y >= 0 && x + w <= atlas.width && y + h <= atlas.height, $"{w}x{h} at {x},{y} inside {atlas.width}x{atlas.height}");
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add((x, y, w, h));
        }
        Assert.Equal([(0, 64), (0, 128), (1, 128), (1, 256), (2, 256)], sizes.Distinct());
        AssertSolid(atlas);
        Assert.False(atlas.TryPlace(257, 4, out _, out _));
    }

    /// <summary>The block of full coverage shapes draw from: around the middle point <see cref="GlyphAtlas.Solid"/> gives.</summary>
    static (int x, int y, int w, int h) Solid(GlyphAtlas atlas)
    {
        var (cx, cy) = ((int)MathF.Round(atlas.Solid.X * atlas.width), (int)MathF.Round(atlas.Solid.Y * atlas.height));
        return (cx - 2, cy - 2, 4, 4);
    }

    /// <summary>Filtering around the solid point meets full coverage only (the texels either side of it, each way).</summary>
    static void AssertSolid(GlyphAtlas atlas)
    {
        var (x, y, w, h) = Solid(atlas);
        Assert.True(x >= 0 && y >= 0);
        var region = atlas.Region(x, y, h, out var stride, out _, out _);
        for (var row = 0; row < h; row++)
            Assert.True(region.Slice(row * stride, w).IndexOfAnyExcept((byte)255) < 0, $"row {row} of the solid block at {atlas.width}x{atlas.height}, generation {atlas.generation}");
    }

    [Fact]
    public void Written_bitmaps_keep_their_pixels_through_growth_and_only_the_rows_the_shelves_reach_are_kept()
    {
        var atlas = new GlyphAtlas(startSize: 64, usualSize: 256, maxSize: 256);
        var random = new Random(3);
        var placed = new List<(int x, int y, int w, int h, byte value)>();
        void Write(int x, int y, int w, int h, byte value)
        {
            var region = atlas.Region(x, y, h, out var stride, out _, out _);
            for (var row = 0; row < h; row++) region.Slice(row * stride, w).Fill(value);
        }
        void Check()
        {
            foreach (var (x, y, w, h, value) in placed)
            {
                var region = atlas.Region(x, y, h, out var stride, out _, out _);
                for (var row = 0; row < h; row++)
                    Assert.True(region.Slice(row * stride, w).IndexOfAnyExcept(value) < 0, $"the {w}x{h} bitmap at {x},{y} lost its pixels at {atlas.width}x{atlas.height}");
            }
        }
        // Small bitmaps first: the atlas is still 64 wide and keeps only the rows they reach.
        for (var i = 0; i < 6; i++)
        {
            Assert.True(atlas.TryPlace(20, 8, out var x, out var y));
            Write(x, y, 20, 8, (byte)(i + 1));
            placed.Add((x, y, 20, 8, (byte)(i + 1)));
        }
        Assert.True(atlas.usage.pixels < atlas.width * atlas.height);
        // Then until it has grown to its usual size, still in its first generation.
        while (atlas.width < 256 && atlas.generation == 0)
        {
            int w = random.Next(4, 24), h = random.Next(4, 24);
            Assert.True(atlas.TryPlace(w, h, out var x, out var y));
            var value = (byte)random.Next(1, 256);
            Write(x, y, w, h, value);
            placed.Add((x, y, w, h, value));
            Check();
        }
        Assert.Equal(0, atlas.generation);
        AssertSolid(atlas);
        var reached = placed.Max(p => p.y + p.h);
        Assert.InRange(atlas.usage.pixels, atlas.width * reached, atlas.width * Math.Min(atlas.height, 2 * reached));
        Check();
        // Empty places read empty, and a start over keeps no rows of the glyphs before it.
        while (atlas.generation == 0) Assert.True(atlas.TryPlace(30, 30, out _, out _));
        Assert.True(atlas.usage.pixels <= atlas.width * 32);
        AssertSolid(atlas);
    }

    [Fact]
    public void The_glyph_table_finds_every_glyph_by_face_glyph_and_size_through_growth_overwrites_and_clearing()
    {
        var map = new GlyphAtlases.EntryMap();
        int[] steps = [12, 16, 192];
        // The values are worked out from the key, so an entry returned for the wrong key differs
        // from the expected one.
        GlyphAtlases.Entry EntryFor(int face, int glyph, int step) => new(face, glyph, step, glyph % 7, -face, step / 2);

        // Keys that share two of their three parts must not meet; thousands of them make the table grow several times.
        for (var face = 0; face < 3; face++)
            for (var glyph = 0; glyph < 700; glyph++)
                foreach (var step in steps)
                    map.Set(GlyphAtlases.EntryMap.Key(face, glyph, step), EntryFor(face, glyph, step));
        map.Set(GlyphAtlases.EntryMap.Key(1, 65_535, 40), EntryFor(9, 9, 9));
        // Sets a key the loop has already set. The later value must win, which the check below
        // allows for with its special case.
        map.Set(GlyphAtlases.EntryMap.Key(2, 5, 16), EntryFor(7, 7, 7));

        for (var face = 0; face < 3; face++)
            for (var glyph = 0; glyph < 700; glyph++)
                foreach (var step in steps)
                {
                    Assert.True(map.TryGetValue(GlyphAtlases.EntryMap.Key(face, glyph, step), out var found));
                    Assert.Equal(face == 2 && glyph == 5 && step == 16 ? EntryFor(7, 7, 7) : EntryFor(face, glyph, step), found);
                }
        Assert.True(map.TryGetValue(GlyphAtlases.EntryMap.Key(1, 65_535, 40), out var last));
        Assert.Equal(EntryFor(9, 9, 9), last);
        // Neither key was set, though face 3 and step 20 each come with other parts that are in
        // use.
        Assert.False(map.TryGetValue(GlyphAtlases.EntryMap.Key(3, 0, 12), out _));
        Assert.False(map.TryGetValue(GlyphAtlases.EntryMap.Key(0, 0, 20), out _));

        // Clearing must forget the old entries yet leave the table usable: the same key is set
        // again and gives the new value.
        map.Clear();
        Assert.False(map.TryGetValue(GlyphAtlases.EntryMap.Key(0, 0, 12), out _));
        map.Set(GlyphAtlases.EntryMap.Key(0, 0, 12), EntryFor(1, 2, 3));
        Assert.True(map.TryGetValue(GlyphAtlases.EntryMap.Key(0, 0, 12), out var again));
        Assert.Equal(EntryFor(1, 2, 3), again);
    }
}
