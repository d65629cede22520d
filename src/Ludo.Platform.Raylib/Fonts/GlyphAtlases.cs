using System.Numerics;
using Ludo.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// Draws laid-out glyphs by glyph index: each (face, glyph, pixel size step) is filled from its outline once,
/// into one growing <see cref="GlyphAtlas"/>, and drawn as a textured quad through the text's matrix. Glyphs
/// that come without a face (text laid out by a measurer that does not shape) are looked up by character;
/// characters no installed face has are drawn with Raylib's built-in font. Needs the window's graphics context.
/// </summary>
public sealed class GlyphAtlases : IDisposable
{
    static readonly int[] Steps = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192];
    const int GlQuads = 0x0007;
    const int QuadsPerBatch = 1024;

    internal readonly record struct Entry(int x, int y, int width, int height, int left, int top);

    enum Kind : byte { Skip, Atlas, BuiltIn }

    struct Resolved
    {
        public Kind kind;
        public Entry entry;
    }

    readonly FontLibrary _library;
    readonly GlyphAtlas _atlas = new();
    readonly GlyphOutline _outline = new();
    readonly EntryMap _entries = new();
    Resolved[] _resolved = new Resolved[64];
    int _generation;
    bool _saidFallback;

    public GlyphAtlases(FontLibrary library) => _library = library;

    public FontLibrary library => _library;

    /// <summary>Glyph bitmaps filled so far, for tests and diagnostics.</summary>
    public int filled { get; private set; }

    internal GlyphAtlas atlas => _atlas;

    /// <summary>The atlas's bytes: its texture's and the pixels kept to update it.</summary>
    public (long texture, long pixels) usage => _atlas.usage;

    static int StepFor(float pixels)
    {
        foreach (var s in Steps) if (s >= pixels) return s;
        return Steps[^1];
    }

    /// <summary>
    /// Draws glyphs placed by text layout. Text space (y down, design units) maps to the screen by
    /// <paramref name="textToScreen"/>; each glyph sits at its own pen position on the first face's baseline.
    /// </summary>
    public void Draw(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, float size, bool bold, Matrix3x2 textToScreen, Raylib_cs.Color tint) =>
        Draw(glyphs, font, size, bold, textToScreen, tint, null);

    /// <summary>Glyphs shaded from one colour at text-space y <c>fromY</c> to another at <c>toY</c>.</summary>
    public void Draw(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, float size, bool bold, Matrix3x2 textToScreen,
        Ludo.Platform.Color top, Ludo.Platform.Color bottom, float fromY, float toY) =>
        Draw(glyphs, font, size, bold, textToScreen, RaylibRenderer.ToRaylib(top), (top, bottom, fromY, toY));

    void Draw(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, float size, bool bold, Matrix3x2 textToScreen, Raylib_cs.Color tint,
        (Ludo.Platform.Color top, Ludo.Platform.Color bottom, float fromY, float toY)? shade)
    {
        if (glyphs.Length == 0 || !(size > 0) || !float.IsFinite(size)) return;
        var scale = MathF.Sqrt(MathF.Abs(textToScreen.M11 * textToScreen.M22 - textToScreen.M12 * textToScreen.M21));
        if (!(scale > 0) || !float.IsFinite(scale)) return;
        var pixels = size * scale;
        if (pixels < 1) return;
        var step = StepFor(pixels);

        if (_resolved.Length < glyphs.Length) _resolved = new Resolved[Math.Max(glyphs.Length, _resolved.Length * 2)];
        // Filling may start the atlas over, which loses what was resolved before: then once more.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var generation = _atlas.generation;
            Resolve(glyphs, font, bold, step);
            if (_atlas.generation == generation) break;
        }

        var primary = _library.PrimaryFace(font, bold);
        var ascent = primary?.Ascent(size) ?? size * 0.8f;
        var texture = _atlas.Texture();
        var k = size / step;
        float tw = texture.Width, th = texture.Height;
        var span = shade is { } sh0 ? sh0.toY - sh0.fromY : 0;
        var i = 0;
        while (i < glyphs.Length)
        {
            var end = Math.Min(glyphs.Length, i + QuadsPerBatch);
            Rlgl.CheckRenderBatchLimit((end - i) * 4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(GlQuads);
            for (; i < end; i++)
            {
                ref readonly var r = ref _resolved[i];
                if (r.kind != Kind.Atlas) continue;
                var g = glyphs[i];
                var e = r.entry;
                var x0 = g.x + e.left * k;
                var y0 = g.y + ascent + g.offsetY - e.top * k;
                var x1 = x0 + e.width * k;
                var y1 = y0 + e.height * k;
                float u0 = e.x / tw, v0 = e.y / th, u1 = (e.x + e.width) / tw, v1 = (e.y + e.height) / th;
                Raylib_cs.Color ct = tint, cb = tint;
                if (shade is { } sh)
                {
                    ct = RaylibRenderer.ToRaylib(Ludo.Platform.Color.Lerp(sh.top, sh.bottom, span != 0 ? (y0 - sh.fromY) / span : 0));
                    cb = RaylibRenderer.ToRaylib(Ludo.Platform.Color.Lerp(sh.top, sh.bottom, span != 0 ? (y1 - sh.fromY) / span : 0));
                }
                Corner(new Vector2(x0, y0), u0, v0, ct, textToScreen);
                Corner(new Vector2(x0, y1), u0, v1, cb, textToScreen);
                Corner(new Vector2(x1, y1), u1, v1, cb, textToScreen);
                Corner(new Vector2(x1, y0), u1, v0, ct, textToScreen);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        for (i = 0; i < glyphs.Length; i++)
        {
            if (_resolved[i].kind != Kind.BuiltIn) continue;
            var g = glyphs[i];
            var c = shade is { } sh ? RaylibRenderer.ToRaylib(Ludo.Platform.Color.Lerp(sh.top, sh.bottom, 0.5f)) : tint;
            DrawBuiltIn(g.codepoint, new Vector2(g.x, g.y + ascent - size * 0.8f), size, textToScreen, c);
        }

        static void Corner(Vector2 p, float u, float v, Raylib_cs.Color c, in Matrix3x2 m)
        {
            var s = Vector2.Transform(p, m);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    void Resolve(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, bool bold, int step)
    {
        FontFace? previous = null;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            ref var r = ref _resolved[i];
            r.kind = Kind.Skip;
            FontFace? face;
            int glyph;
            if (g.face >= 0 && g.glyph >= 0)
            {
                face = _library.FaceById(g.face);
                glyph = g.glyph;
            }
            else
            {
                var cp = g.codepoint;
                if (cp == ' ') continue;
                // A combining mark comes from its base's face when that face has it, so the two fit together.
                face = previous != null && TextLayout.IsCombining(cp) && previous.Has(cp) ? previous : _library.FaceFor(font, cp, bold);
                previous = face;
                glyph = face?.GlyphIndex(cp) ?? 0;
                if (face == null)
                {
                    SayFallback(cp);
                    r.kind = Kind.BuiltIn;
                    continue;
                }
            }
            if (face == null) continue;
            var key = EntryMap.Key(face.id, glyph, step);
            if (!_entries.TryGetValue(key, out var entry))
            {
                entry = Fill(face, glyph, step);
                _entries.Set(key, entry);
            }
            if (entry.width == 0) continue;
            r.kind = Kind.Atlas;
            r.entry = entry;
        }
    }

    Entry Fill(FontFace face, int glyph, int step)
    {
        _outline.Begin(step / (float)face.unitsPerEm);
        face.DrawGlyph(glyph, _outline);
        var (w, h, left, top) = _outline.Bounds();
        if (w == 0 || !_atlas.TryPlace(w, h, out var x, out var y)) return default;
        if (_atlas.generation != _generation)
        {
            // The atlas started over: every glyph in it before is gone.
            _entries.Clear();
            _generation = _atlas.generation;
        }
        var region = _atlas.Region(x, y, h, out var stride, out var pixelStep, out var offset);
        _outline.Fill(region, stride, pixelStep, offset);
        filled++;
        return new Entry(x, y, w, h, left, top);
    }

    void SayFallback(int cp)
    {
        if (_saidFallback) return;
        _saidFallback = true;
        Debug.LogWarning(_library.hasAnyFace
            ? $"No installed font has some characters (first: U+{cp:X4}); they are drawn with the built-in font."
            : "No usable font files were found (install fonts-noto-core or fonts-freefont-ttf); text is drawn with the built-in font.");
    }

    /// <summary>A character of Raylib's built-in font, its box at the pen (the font's top at <paramref name="top"/>'s y).</summary>
    static void DrawBuiltIn(int cp, Vector2 top, float size, in Matrix3x2 toScreen, Raylib_cs.Color tint)
    {
        var f = RL.GetFontDefault();
        if (f.BaseSize <= 0) return;
        var info = RL.GetGlyphInfo(f, cp);
        var rec = RL.GetGlyphAtlasRec(f, cp);
        if (rec.Width <= 0 || rec.Height <= 0 || rec.X < 0 || rec.Y < 0 || rec.X + rec.Width > f.Texture.Width || rec.Y + rec.Height > f.Texture.Height) return;
        var k = size / f.BaseSize;
        var at = Vector2.Transform(new Vector2(top.X + info.OffsetX * k, top.Y + info.OffsetY * k), toScreen);
        var sx = new Vector2(toScreen.M11, toScreen.M12).Length();
        var sy = new Vector2(toScreen.M21, toScreen.M22).Length();
        var rotation = MathF.Atan2(toScreen.M12, toScreen.M11) * 180f / MathF.PI;
        RL.DrawTexturePro(f.Texture, rec, new Rectangle(at.X, at.Y, rec.Width * k * sx, rec.Height * k * sy), Vector2.Zero, rotation, tint);
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _entries.Clear();
    }

    /// <summary>
    /// The filled glyphs by (face, glyph, size step) packed in one number, in an open-addressed table of
    /// this file's own types: the code compiled ahead covers it, where a framework dictionary over these
    /// value types would be compiled during the first frame that draws text.
    /// </summary>
    internal sealed class EntryMap
    {
        long[] _keys = new long[256];
        Entry[] _values = new Entry[256];
        int _count;

        /// <summary>Never 0 (the size step is at least 1), which marks an empty slot.</summary>
        public static long Key(int face, int glyph, int step) => ((long)face << 40) | ((long)(uint)glyph << 8) | (byte)step;

        public bool TryGetValue(long key, out Entry entry)
        {
            var mask = _keys.Length - 1;
            for (var i = Slot(key, mask); _keys[i] != 0; i = (i + 1) & mask)
            {
                if (_keys[i] != key) continue;
                entry = _values[i];
                return true;
            }
            entry = default;
            return false;
        }

        public void Set(long key, Entry entry)
        {
            if ((_count + 1) * 4 > _keys.Length * 3) Grow();
            var mask = _keys.Length - 1;
            var i = Slot(key, mask);
            while (_keys[i] != 0 && _keys[i] != key) i = (i + 1) & mask;
            if (_keys[i] == 0) _count++;
            _keys[i] = key;
            _values[i] = entry;
        }

        public void Clear()
        {
            Array.Clear(_keys);
            _count = 0;
        }

        static int Slot(long key, int mask) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40) & mask;

        void Grow()
        {
            var keys = _keys;
            var values = _values;
            _keys = new long[keys.Length * 2];
            _values = new Entry[keys.Length * 2];
            _count = 0;
            for (var i = 0; i < keys.Length; i++)
                if (keys[i] != 0) Set(keys[i], values[i]);
        }
    }
}
