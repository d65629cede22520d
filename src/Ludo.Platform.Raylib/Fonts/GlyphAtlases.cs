using System.Numerics;
using Ludo.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// Glyph atlases for drawing: one per face and pixel size step, holding only the characters in use.
/// When a text brings characters an atlas lacks, the atlas is rebuilt (Raylib LoadFontEx with the
/// grown character list) once for that text. Needs the window's graphics context.
/// </summary>
public sealed class GlyphAtlases : IDisposable
{
    static readonly int[] Steps = [16, 24, 32, 48, 64, 96, 128];

    sealed class Atlas
    {
        public required string Path;
        public required int Size;
        public readonly SortedSet<int> Codepoints = [];
        public Raylib_cs.Font Font;
        public bool Loaded;
        public readonly HashSet<int> Present = [];
        public readonly Dictionary<int, (int offsetX, int offsetY, Rectangle rec)> Boxes = [];
    }

    readonly Dictionary<(string path, int size), Atlas> _atlases = [];
    readonly FontLibrary _library;
    bool _saidFallback;

    public GlyphAtlases(FontLibrary library) => _library = library;

    public FontLibrary library => _library;

    /// <summary>Rebuilds so far, for tests and diagnostics.</summary>
    public int rebuilds { get; private set; }

    static int StepFor(float pixels)
    {
        foreach (var s in Steps) if (s >= pixels) return s;
        return Steps[^1];
    }

    Atlas Get(FontFace face, int size)
    {
        if (!_atlases.TryGetValue((face.path, size), out var a))
        {
            a = new Atlas { Path = face.path, Size = size };
            for (var c = 32; c < 127; c++) if (face.Has(c)) a.Codepoints.Add(c);
            _atlases[(face.path, size)] = a;
        }
        return a;
    }

    void Ensure(Atlas a)
    {
        if (a.Loaded && a.Codepoints.All(a.Present.Contains)) return;
        if (a.Loaded)
        {
            // Quads already batched still point at the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(a.Font);
        }
        // Raylib packs glyphs in rows into an atlas it sizes from their widths; the last ones can miss
        // out when it guesses too small. Copies of a wide glyph at the end take that risk instead.
        var cps = a.Codepoints.ToArray();
        var wide = a.Codepoints.Contains('M') ? 'M' : cps.Length > 0 ? cps[^1] : 'M';
        var list = cps.Concat(Enumerable.Repeat(wide, Math.Max(8, cps.Length / 6))).ToArray();
        a.Font = RL.LoadFontEx(a.Path, a.Size, list, list.Length);
        RL.SetTextureFilter(a.Font.Texture, TextureFilter.Bilinear);
        a.Loaded = true;
        a.Present.Clear();
        a.Boxes.Clear();
        foreach (var c in cps)
        {
            a.Present.Add(c);
            var info = RL.GetGlyphInfo(a.Font, c);
            if (info.Value == c) a.Boxes[c] = (info.OffsetX, info.OffsetY, RL.GetGlyphAtlasRec(a.Font, c));
        }
        rebuilds++;
    }

    /// <summary>
    /// Draws glyphs placed by text layout. Text space (y down, design units) maps to the screen by
    /// <paramref name="textToScreen"/>; each glyph is drawn at its own pen position (so combining
    /// marks sit on their base instead of after a gap).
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
        var scale = MathF.Sqrt(MathF.Abs(textToScreen.M11 * textToScreen.M22 - textToScreen.M12 * textToScreen.M21));
        if (!(scale > 0) || !float.IsFinite(scale)) return;
        var pixels = size * scale;
        if (pixels < 1) return;

        // First pass: which atlas each glyph needs; grow the atlases once.
        var picks = new (Atlas? atlas, FontFace? face)[glyphs.Length];
        var touched = new HashSet<Atlas>();
        FontFace? previous = null;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cp = glyphs[i].codepoint;
            if (cp == ' ') continue;
            // A combining mark comes from its base's face when that face has it, so the two fit together.
            var face = previous != null && TextLayout.IsCombining(cp) && previous.Has(cp) ? previous : _library.FaceFor(font, cp, bold);
            previous = face;
            if (face == null)
            {
                if (!_saidFallback)
                {
                    _saidFallback = true;
                    Debug.LogWarning(_library.hasAnyFace
                        ? $"No installed font has some characters (first: U+{cp:X4}); they are drawn with the built-in font."
                        : "No usable font files were found (install fonts-noto-core or fonts-freefont-ttf); text is drawn with the built-in font.");
                }
                continue;
            }
            // Raylib sizes a font by its ascent-to-descent height, the layout by its em.
            var atlas = Get(face, StepFor(pixels * face.heightPerEm));
            if (atlas.Codepoints.Add(cp) || !atlas.Loaded) touched.Add(atlas);
            picks[i] = (atlas, face);
        }
        foreach (var a in touched) Ensure(a);

        // Each glyph box is placed through the matrix (scale and rotation included) at its own pen position.
        var sx = new Vector2(textToScreen.M11, textToScreen.M12).Length();
        var sy = new Vector2(textToScreen.M21, textToScreen.M22).Length();
        var rotation = MathF.Atan2(textToScreen.M12, textToScreen.M11) * 180f / MathF.PI;
        var defaultFont = RL.GetFontDefault();
        // Faces differ in ascent: every glyph sits on the first face's baseline.
        var primary = _library.PrimaryFace(font, bold);
        var baseline = primary?.Ascent(size) ?? size * 0.8f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (g.codepoint == ' ') continue;
            var (atlas, face) = picks[i];
            var f = atlas != null ? atlas.Font : defaultFont;
            var drawSize = atlas != null && face != null ? size * face.heightPerEm : size;
            var shift = face != null ? baseline - face.Ascent(size) : baseline - size * 0.8f;
            (int, int, Rectangle)? box = null;
            if (atlas != null)
            {
                if (!atlas.Boxes.TryGetValue(g.codepoint, out var b)) continue;
                box = b;
            }
            if (shade is { } sh) DrawShadedGlyph(f, g.codepoint, box, new Vector2(g.x, g.y + shift), drawSize, textToScreen, sh);
            else DrawGlyph(f, g.codepoint, box, new Vector2(g.x, g.y + shift), drawSize, textToScreen, sx, sy, rotation, tint);
        }
    }

    static void DrawGlyph(Raylib_cs.Font f, int cp, (int offsetX, int offsetY, Rectangle rec)? box, Vector2 pen, float size, in Matrix3x2 toScreen,
        float sx, float sy, float rotation, Raylib_cs.Color tint)
    {
        if (f.BaseSize <= 0) return;
        var (offsetX, offsetY, rec) = box ?? Lookup(f, cp);
        if (rec.Width <= 0 || rec.Height <= 0 || rec.X < 0 || rec.Y < 0 || rec.X + rec.Width > f.Texture.Width || rec.Y + rec.Height > f.Texture.Height) return;
        var k = size / f.BaseSize;
        var pad = f.GlyphPadding;
        var topLeft = new Vector2(pen.X + (offsetX - pad) * k, pen.Y + (offsetY - pad) * k);
        var at = Vector2.Transform(topLeft, toScreen);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(at.X, at.Y, src.Width * k * sx, src.Height * k * sy);
        RL.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, rotation, tint);
    }

    /// <summary>A glyph as a quad with its own corner colours: the shade runs down text space.</summary>
    static void DrawShadedGlyph(Raylib_cs.Font f, int cp, (int offsetX, int offsetY, Rectangle rec)? box, Vector2 pen, float size, in Matrix3x2 toScreen,
        (Ludo.Platform.Color top, Ludo.Platform.Color bottom, float fromY, float toY) shade)
    {
        if (f.BaseSize <= 0 || f.Texture.Width <= 0 || f.Texture.Height <= 0) return;
        var (offsetX, offsetY, rec) = box ?? Lookup(f, cp);
        if (rec.Width <= 0 || rec.Height <= 0 || rec.X < 0 || rec.Y < 0 || rec.X + rec.Width > f.Texture.Width || rec.Y + rec.Height > f.Texture.Height) return;
        var k = size / f.BaseSize;
        var pad = f.GlyphPadding;
        var x0 = pen.X + (offsetX - pad) * k;
        var y0 = pen.Y + (offsetY - pad) * k;
        var x1 = x0 + (rec.Width + 2 * pad) * k;
        var y1 = y0 + (rec.Height + 2 * pad) * k;
        float u0 = (rec.X - pad) / f.Texture.Width, v0 = (rec.Y - pad) / f.Texture.Height;
        float u1 = (rec.X + rec.Width + pad) / f.Texture.Width, v1 = (rec.Y + rec.Height + pad) / f.Texture.Height;
        var span = shade.toY - shade.fromY;
        Ludo.Platform.Color At(float y) => Ludo.Platform.Color.Lerp(shade.top, shade.bottom, span != 0 ? (y - shade.fromY) / span : 0);
        var ct = RaylibRenderer.ToRaylib(At(y0));
        var cb = RaylibRenderer.ToRaylib(At(y1));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(0x0007);
        Corner(new Vector2(x0, y0), u0, v0, ct, toScreen);
        Corner(new Vector2(x0, y1), u0, v1, cb, toScreen);
        Corner(new Vector2(x1, y1), u1, v1, cb, toScreen);
        Corner(new Vector2(x1, y0), u1, v0, ct, toScreen);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector2 p, float u, float v, Raylib_cs.Color c, in Matrix3x2 m)
        {
            var s = Vector2.Transform(p, m);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    static (int, int, Rectangle) Lookup(Raylib_cs.Font f, int cp)
    {
        var info = RL.GetGlyphInfo(f, cp);
        return (info.OffsetX, info.OffsetY, RL.GetGlyphAtlasRec(f, cp));
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            if (a.Loaded)
        {
            // Quads already batched still point at the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(a.Font);
        }
        _atlases.Clear();
    }
}

/// <summary>Measures text with the installed fonts' own advances and line heights; characters no font has use Raylib's built-in font's proportions.</summary>
public sealed class FontTextMeasurer(FontLibrary library) : ITextMeasurer
{
    public float Advance(Ludo.Platform.Ui.Font font, int codepoint, float size, bool bold)
    {
        if (TextLayout.IsZeroWidth(codepoint)) return 0;
        var face = library.FaceFor(font, codepoint, bold);
        if (face != null) return face.Advance(codepoint, size);
        return BuiltInAdvance(codepoint, size);
    }

    /// <summary>The built-in font's advance (it is drawn with one unit of spacing per 10 of size); without a window, its usual width.</summary>
    static float BuiltInAdvance(int codepoint, float size)
    {
        if (RL.IsWindowReady())
        {
            var f = RL.GetFontDefault();
            if (f.BaseSize > 0)
            {
                var info = RL.GetGlyphInfo(f, codepoint);
                var adv = info.AdvanceX != 0 ? info.AdvanceX : RL.GetGlyphAtlasRec(f, codepoint).Width;
                return (adv + 1) * size / f.BaseSize;
            }
        }
        return size * 0.6f;
    }

    public float LineHeight(Ludo.Platform.Ui.Font font, float size)
    {
        var face = library.PrimaryFace(font, false);
        return face != null ? face.LineHeight(size) : size * 1.2f;
    }
}
