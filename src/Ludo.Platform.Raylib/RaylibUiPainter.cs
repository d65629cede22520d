using System.Numerics;
using System.Runtime.InteropServices;
using Ludo.Platform.Raylib.Fonts;
using Ludo.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Draws the UI's triangles and glyphs with Raylib: nested clips as an intersected scissor, sprite
/// textures made once per sprite version (pixels, decoded files, or painters rendered into a texture),
/// the grayscale look through a small shader, and text through <see cref="GlyphAtlases"/>; plain shapes draw from the
/// glyph atlas too (its solid block), so a run of shapes and text needs no change of texture.
/// Needs the window's graphics context.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    const int GlQuads = 0x0007;
    const int BatchChunk = 3000;

    const string GrayscaleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    sealed class SpriteTexture
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool Failed;
        public int Version;
        public required WeakReference<Sprite> Owner;

        /// <summary>Made smaller than the sprite, at the size it was drawn: made again larger when drawn larger.</summary>
        public bool Reduced;

        /// <summary>The bytes told to the collector as held for the sprite, given back when the texture goes.</summary>
        public long Pressure;

        /// <summary>The last frame whose draws had the sprite.</summary>
        public long LastShown;
    }

    /// <summary>
    /// A texture whose sprite was not in a frame's draws for this many frames (two seconds at 60 a second) is freed
    /// when its picture can be made again (painted, decoded or made when needed), and made again when next drawn:
    /// the screens and pop-ups that are not showing hold none.
    /// </summary>
    internal const int IdleFrames = 120;

    /// <summary>Bytes of a texture (128 by 128 pixels) that is made at the sprite's own size however small it is drawn.</summary>
    const long SmallTexture = 128 * 128 * 4;

    readonly Stack<Rect> _clips = new();
    readonly List<SpriteTexture> _textures = [];
    readonly HashSet<string> _reported = [];
    Shader _gray;
    bool _grayTried;
    bool _grayOk;
    long _frames;

    public RaylibUiPainter(GlyphAtlases glyphs) => this.glyphs = glyphs;

    public GlyphAtlases glyphs { get; }

    /// <summary>The screen pixel at the drawing target's top-left corner (a picture of part of the screen), for clips.</summary>
    internal Vector2 ClipOrigin { get; set; }

    /// <summary>The sprite textures alive now and their size in bytes (four per pixel).</summary>
    public (int count, long bytes) TextureUsage
    {
        get
        {
            long bytes = 0;
            var count = 0;
            foreach (var t in _textures)
            {
                if (t.Failed) continue;
                var tex = t.IsTarget ? t.Target.Texture : t.Texture;
                bytes += (long)tex.Width * tex.Height * 4;
                count++;
            }
            return (count, bytes);
        }
    }

    /// <summary>The sprite textures alive now: the sprite's name (empty once it went), the texture's size and the frames since it was last drawn.</summary>
    public IEnumerable<(string name, int width, int height, long idleFrames)> Textures()
    {
        foreach (var t in _textures)
        {
            if (t.Failed) continue;
            var tex = t.IsTarget ? t.Target.Texture : t.Texture;
            yield return (t.Owner.TryGetTarget(out var s) ? s.name : "", tex.Width, tex.Height, _frames - t.LastShown);
        }
    }

    /// <summary>Starts a frame of UI drawing.</summary>
    public void Begin()
    {
        _clips.Clear();
        Rlgl.DisableBackfaceCulling();
        if (++_frames % 600 == 0) Sweep();
        else if (_frames % IdleFrames == 0) FreeIdle();
    }

    /// <summary>Notes the sprites of a frame's draws as shown (those the kept pictures copy instead of drawing too).</summary>
    internal void MarkShown(PaintRecording frame)
    {
        for (var i = 0; i < frame.Count; i++)
            if (frame.SpriteAt(i)?.backendCache is SpriteTexture t) t.LastShown = _frames;
    }

    /// <summary>Ends the frame's UI drawing (an unbalanced clip is closed).</summary>
    public void End()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void PushClip(Rect screenRect)
    {
        var r = _clips.Count > 0 ? UiSystem.Intersect(_clips.Peek(), screenRect) : screenRect;
        _clips.Push(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            RL.EndScissorMode();
            return;
        }
        var r = _clips.Peek();
        r = new Rect(r.x - ClipOrigin.X, r.y - ClipOrigin.Y, r.width, r.height);
        var x0 = (int)MathF.Floor(Finite(r.xMin));
        var y0 = (int)MathF.Floor(Finite(r.yMin));
        var x1 = (int)MathF.Ceiling(Finite(r.xMax));
        var y1 = (int)MathF.Ceiling(Finite(r.yMax));
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));

        static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -100_000, 100_000) : 0;
    }

    public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Ludo.Platform.Ui.Material? material)
    {
        if (vertices.Length < 3) return;
        var tex = sprite != null ? TextureOf(sprite, vertices) : null;
        var gray = material == Ludo.Platform.Ui.Material.Grayscale;
        var shader = gray && EnsureGray();
        // Plain shapes take the glyph atlas's solid block, so they and the text around them draw from one texture.
        var textureId = tex != null ? (tex.IsTarget ? tex.Target.Texture.Id : tex.Texture.Id) : glyphs.atlas.Texture().Id;
        var flip = tex is { IsTarget: true };
        Vector2? solid = tex == null ? glyphs.atlas.Solid : null;
        if (shader) RL.BeginShaderMode(_gray);
        try
        {
            // Triangles go as quads whose last corner repeats (Raylib keeps a texture only across quad batches).
            var desaturate = gray && !shader;
            for (var start = 0; start + 2 < vertices.Length; start += BatchChunk)
            {
                var count = Math.Min(BatchChunk, vertices.Length - start) / 3 * 3;
                Rlgl.CheckRenderBatchLimit(count / 3 * 4);
                Rlgl.SetTexture(textureId);
                Rlgl.Begin(GlQuads);
                VertexSink.Emit(vertices.Slice(start, count), desaturate, flip, solid);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        finally
        {
            if (shader) RL.EndShaderMode();
        }
    }

    public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, float size, bool bold, Matrix3x2 textToScreen, Ludo.Platform.Color color)
    {
        if (glyphs.Length == 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        this.glyphs.Draw(glyphs, font, size, bold, textToScreen, RaylibRenderer.ToRaylib(color));
        Count(started, bytes);
    }

    /// <summary>Time (stopwatch ticks) and bytes the text drawing took so far, for the benchmark's share of the font layer.</summary>
    public (long ticks, long bytes) TextCost { get; private set; }

    void Count(long started, long bytes) =>
        TextCost = (TextCost.ticks + System.Diagnostics.Stopwatch.GetTimestamp() - started, TextCost.bytes + GC.GetAllocatedBytesForCurrentThread() - bytes);

    public void GlyphsShaded(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, float size, bool bold, Matrix3x2 textToScreen,
        Ludo.Platform.Color top, Ludo.Platform.Color bottom, float fromY, float toY)
    {
        if (glyphs.Length == 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        this.glyphs.Draw(glyphs, font, size, bold, textToScreen, top, bottom, fromY, toY);
        Count(started, bytes);
    }

    bool EnsureGray()
    {
        if (_grayTried) return _grayOk;
        _grayTried = true;
        try
        {
            _gray = RL.LoadShaderFromMemory(null, GrayscaleShader);
            _grayOk = RL.IsShaderValid(_gray) && _gray.Id != Rlgl.GetShaderIdDefault();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _grayOk = false;
        }
        if (!_grayOk) Debug.LogWarning("The grayscale shader couldn't be built; grey graphics are drawn with grey colours only.");
        return _grayOk;
    }

    /// <summary>
    /// Makes the sprite's texture now, if it is not made yet (painted sprites draw into a texture of their own); one that
    /// may be made at the size it is drawn is left to its first draw.
    /// </summary>
    public void Prepare(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!Reducible(sprite)) TextureOf(sprite, default);
    }

    /// <summary>
    /// Whether the sprite's texture may be made at the size it is drawn rather than its own: its pixels are made again
    /// should it be drawn larger later (a sprite of given pixels would only have them back from a texture, so its own size).
    /// </summary>
    static bool Reducible(Sprite sprite) => sprite.remakesPixels && sprite.painter == null && sprite.encoded == null;

    SpriteTexture? TextureOf(Sprite sprite, ReadOnlySpan<UiVertex> drawn)
    {
        if (!sprite.isDrawable || sprite.width > 8192 || sprite.height > 8192) return null;
        int width = sprite.width, height = sprite.height;
        var reducible = Reducible(sprite);
        if (sprite.backendCache is SpriteTexture cached && cached.Version == sprite.version)
        {
            cached.LastShown = _frames;
            if (cached.Failed) return null;
            if (!cached.Reduced) return cached;
            var (w, h) = SizeToDraw(drawn, width, height);
            if (w <= cached.Texture.Width && h <= cached.Texture.Height) return cached;
            // Drawn larger than it was made: made again, with room to grow (a sprite scaling up is not made at every step).
            (width, height) = (Math.Min(width, Math.Max(w, cached.Texture.Width * 2)), Math.Min(height, Math.Max(h, cached.Texture.Height * 2)));
            Rlgl.DrawRenderBatchActive();
        }
        else if (reducible)
        {
            // At least a quarter of each side, so a sprite growing into place (a pop-up's entry) is made again twice at most.
            var (w, h) = SizeToDraw(drawn, width, height);
            (width, height) = (Math.Max(w, (width + 3) / 4), Math.Max(h, (height + 3) / 4));
        }
        // Made smaller only where that saves a good part of a picture that weighs: small ones, on the board, stay as they are.
        if (!reducible || (long)sprite.width * sprite.height * 4 <= SmallTexture || (long)width * height * 4 > (long)sprite.width * sprite.height * 3)
            (width, height) = (sprite.width, sprite.height);
        if (sprite.backendCache is SpriteTexture old) Unload(old);
        var t = Kept(sprite);
        sprite.backendCache = t;
        _textures.Add(t);
        try
        {
            if (width != sprite.width || height != sprite.height)
            {
                if (sprite.pixels is { } full) t.Texture = FromPixels(PixelReduction.Reduce(full, sprite.width, sprite.height, width, height), width, height);
                t.Reduced = true;
            }
            else if (sprite.pixels is { } px) t.Texture = FromPixels(px, sprite.width, sprite.height);
            else if (sprite.encoded is { } bytes) t.Texture = FromEncoded(bytes);
            else if (sprite.painter is { } paint) Paint(t, sprite, paint);
            t.Failed = t.IsTarget ? t.Target.Id == 0 : t.Texture.Id == 0;
        }
        catch (Exception e)
        {
            t.Failed = true;
            UiReport(e);
        }
        if (t.Failed && _reported.Add(sprite.name)) Debug.LogWarning($"Sprite \"{sprite.name}\" couldn't be made into a texture; its image shows as a plain colour.");
        if (!t.Failed)
        {
            var tex = t.IsTarget ? t.Target.Texture : t.Texture;
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            // The texture lives outside the managed heap: told to the collector, a screen's sprites that
            // nobody holds any more are collected (and their textures swept) as textures pile up.
            t.Pressure = (long)tex.Width * tex.Height * 4;
            if (t.Pressure > 0) GC.AddMemoryPressure(t.Pressure);
            // The texture is the picture now; its pixels come back from it before it goes (Unload).
            if (!t.IsTarget) sprite.ReleasePixels();
        }
        return t.Failed ? null : t;
    }

    /// <summary>
    /// The size, in texture pixels, the sprite's whole picture takes where <paramref name="drawn"/> draws it (the largest of its
    /// triangles' scales, at least one pixel), at most its own size; its own size when the triangles don't tell.
    /// </summary>
    internal static (int width, int height) SizeToDraw(ReadOnlySpan<UiVertex> drawn, int width, int height)
    {
        float across = 0, down = 0;
        for (var i = 0; i + 2 < drawn.Length; i += 3)
        {
            var (p0, t0) = (drawn[i].position, drawn[i].uv);
            Vector2 e1 = drawn[i + 1].position - p0, e2 = drawn[i + 2].position - p0;
            Vector2 f1 = drawn[i + 1].uv - t0, f2 = drawn[i + 2].uv - t0;
            var det = f1.X * f2.Y - f2.X * f1.Y;
            if (!(MathF.Abs(det) > 1e-9f)) continue;
            // The screen's change along the texture's u and v: the drawn width and height of the whole picture.
            var u = ((e1 * f2.Y) - (e2 * f1.Y)) / det;
            var v = ((e2 * f1.X) - (e1 * f2.X)) / det;
            if (float.IsFinite(u.X + u.Y)) across = Math.Max(across, u.Length());
            if (float.IsFinite(v.X + v.Y)) down = Math.Max(down, v.Length());
        }
        if (!(across > 0) || !(down > 0)) return (width, height);
        return ((int)Math.Clamp(MathF.Ceiling(across), 1, width), (int)Math.Clamp(MathF.Ceiling(down), 1, height));
    }

    static unsafe Texture2D FromPixels(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(image);
        }
    }

    static Texture2D FromEncoded(byte[] bytes)
    {
        var kind = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
        var image = RL.LoadImageFromMemory(kind, bytes);
        if (!RL.IsImageValid(image)) return default;
        try { return RL.LoadTextureFromImage(image); }
        finally { RL.UnloadImage(image); }
    }

    void Paint(SpriteTexture t, Sprite sprite, Action<ISpriteCanvas> paint)
    {
        Rlgl.DrawRenderBatchActive();
        // Without a depth buffer: the UI draws none, and under software GL it would take as many bytes again as the picture.
        t.Target = KeptPictures.ColourTarget(sprite.width, sprite.height);
        t.IsTarget = true;
        if (t.Target.Id == 0) return;
        var clipped = _clips.Count > 0;
        if (clipped) RL.EndScissorMode();
        RL.BeginTextureMode(t.Target);
        BeginClearPicture();
        try
        {
            paint(new RaylibSpriteCanvas(sprite.width, sprite.height, glyphs));
        }
        catch (Exception e)
        {
            UiReport(e);
        }
        finally
        {
            RL.EndBlendMode();
            RL.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            if (clipped) ApplyClip();
        }
    }

    /// <summary>
    /// Clears the bound render target to transparent and blends what follows so it keeps its coverage: colour blends as
    /// usual and alpha adds up (the picture holds colour times coverage). Ended by <c>EndBlendMode</c>.
    /// </summary>
    internal static void BeginClearPicture()
    {
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    static void UiReport(Exception e)
    {
        if (Engine.Current is { } engine) engine.Report(e);
        else Debug.LogException(e);
    }

    // Textures gone from the list, kept to stand for the next sprites made into textures: a frame that shows a
    // sprite for the first time makes no object for it once others have gone.
    readonly Stack<SpriteTexture> _spareTextures = new(SpareTextures);

    // Records kept ready by each sweep.
    const int SpareTextures = 16;

    SpriteTexture Kept(Sprite sprite)
    {
        if (!_spareTextures.TryPop(out var t))
            return new SpriteTexture { Owner = new WeakReference<Sprite>(sprite), Version = sprite.version, LastShown = _frames };
        t.Owner.SetTarget(sprite);
        t.Texture = default;
        t.Target = default;
        t.IsTarget = t.Failed = t.Reduced = false;
        t.Pressure = 0;
        t.Version = sprite.version;
        t.LastShown = _frames;
        return t;
    }

    /// <summary>
    /// Keeps records ready for <see cref="SpareTextures"/> sprites made into textures: a scene that came in shows
    /// sprites for the first time as it goes on. Called between frames, once a scene has come in.
    /// </summary>
    internal void KeepSpares()
    {
        while (_spareTextures.Count < SpareTextures)
            _spareTextures.Push(new SpriteTexture { Owner = new WeakReference<Sprite>(null!) });
    }

    /// <summary>A texture that left the list (unloaded, and no sprite's any more) waits for the next sprite.</summary>
    void Spare(SpriteTexture t)
    {
        t.Owner.SetTarget(null!);
        _spareTextures.Push(t);
    }

    static void Unload(SpriteTexture t)
    {
        if (t.Failed) return;
        if (!t.IsTarget && t.Owner.TryGetTarget(out var owner) && owner.pixelsReleased) GiveBackPixels(owner, t.Texture);
        if (t.IsTarget) RL.UnloadRenderTexture(t.Target);
        else RL.UnloadTexture(t.Texture);
        t.Failed = true;
        if (t.Pressure > 0) GC.RemoveMemoryPressure(t.Pressure);
        t.Pressure = 0;
    }

    /// <summary>Reads a sprite's released pixels back from its texture (as uploaded: RGBA, top row first).</summary>
    static unsafe void GiveBackPixels(Sprite sprite, Texture2D texture)
    {
        var image = RL.LoadImageFromTexture(texture);
        try
        {
            var length = (long)sprite.width * sprite.height * 4;
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || (long)image.Width * image.Height * 4 != length) return;
            sprite.RestorePixels(new ReadOnlySpan<byte>(image.Data, (int)length).ToArray());
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Frees the textures of sprites nobody holds any more, and gives the C library's free pages back:
    /// the software rasteriser's shader builds and decoded pictures leave them behind as well.
    /// </summary>
    internal void Sweep()
    {
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (t.Owner.TryGetTarget(out var s) && s.backendCache == t) continue;
            Unload(t);
            _textures.RemoveAt(i);
            Spare(t);
        }
        NativeHeap.Trim();
    }

    /// <summary>
    /// Frees the textures not shown for <see cref="IdleFrames"/> frames whose sprites can make their picture again
    /// (a sprite that lent its pixels would only have them back from the texture, in the managed heap instead).
    /// </summary>
    void FreeIdle()
    {
        var freed = false;
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (t.Failed || _frames - t.LastShown < IdleFrames) continue;
            // A sprite gone (or made a new texture) takes its texture with it.
            var owned = t.Owner.TryGetTarget(out var s) && s.backendCache == t;
            if (owned && !t.IsTarget && s!.pixelsReleased) continue;
            Unload(t);
            if (owned) s!.backendCache = null;
            _textures.RemoveAt(i);
            Spare(t);
            freed = true;
        }
        if (freed) NativeHeap.Trim();
    }

    public void Dispose()
    {
        foreach (var t in _textures) Unload(t);
        _textures.Clear();
        if (_grayOk) RL.UnloadShader(_gray);
        _grayOk = false;
    }
}

/// <summary>A sprite painter's canvas: Raylib shapes drawn into the sprite's texture (pixel space, y down).</summary>
internal sealed class RaylibSpriteCanvas(int width, int height, GlyphAtlases glyphs) : ISpriteCanvas
{
    public int width { get; } = width;
    public int height { get; } = height;

    static Raylib_cs.Color C(Ludo.Platform.Color c) => RaylibRenderer.ToRaylib(c);
    static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);
    static bool Ok(Rect r) => UiGeometry.IsFinite(r) && r.width > 0 && r.height > 0;

    public void Clear(Ludo.Platform.Color color)
    {
        RL.ClearBackground(C(color));
    }

    public void FillRect(Rect rect, Ludo.Platform.Color color)
    {
        if (Ok(rect)) RL.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Ludo.Platform.Color color)
    {
        if (!Ok(rect)) return;
        var roundness = Roundness(rect, radius);
        if (roundness <= 0) RL.DrawRectangleRec(R(rect), C(color));
        else RL.DrawRectangleRounded(R(rect), roundness, Segments(radius), C(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Ludo.Platform.Color color)
    {
        if (!Ok(rect) || !(thickness > 0)) return;
        RL.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, radius), Segments(radius), thickness, C(color));
    }

    static float Roundness(Rect rect, float radius) =>
        float.IsFinite(radius) && radius > 0 ? Math.Clamp(2 * radius / Math.Min(rect.width, rect.height), 0, 1) : 0;

    static int Segments(float radius) => UiGeometry.SegmentsFor(radius) * 2;

    public void FillGradient(Rect rect, Ludo.Platform.Color top, Ludo.Platform.Color bottom)
    {
        if (!Ok(rect)) return;
        RL.DrawRectangleGradientEx(R(rect), C(top), C(bottom), C(bottom), C(top));
    }

    public void FillCircle(Vector2 centre, float radius, Ludo.Platform.Color color)
    {
        if (float.IsFinite(centre.X) && float.IsFinite(centre.Y) && radius > 0 && float.IsFinite(radius)) RL.DrawCircleV(centre, radius, C(color));
    }

    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, Ludo.Platform.Color color)
    {
        if (!(outerRadius > 0) || !float.IsFinite(outerRadius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return;
        RL.DrawRing(centre, Math.Clamp(innerRadius, 0, outerRadius), outerRadius, 0, 360, Math.Clamp((int)outerRadius, 24, 128), C(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Ludo.Platform.Color color) => FillPolygon([a, b, c], color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Ludo.Platform.Color color)
    {
        if (points.Length < 3) return;
        foreach (var p in points) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var rc = C(color);
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(0x0007);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            foreach (var p in (ReadOnlySpan<Vector2>)[points[0], points[i], points[i + 1], points[i + 1]])
            {
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Ludo.Platform.Color color)
    {
        if (!(thickness > 0) || !float.IsFinite(from.X + from.Y + to.X + to.Y)) return;
        RL.DrawLineEx(from, to, thickness, C(color));
    }

    public void Text(string text, Rect box, float size, Ludo.Platform.Color color, bool bold = false, string? font = null)
    {
        if (string.IsNullOrEmpty(text) || !Ok(box) || !(size > 0)) return;
        var f = font != null ? Ludo.Platform.Ui.Font.Get(font) : Ludo.Platform.Ui.Font.Default;
        var settings = new TextSettings(f, size, bold, TextAnchor.MiddleCenter, false, TextOverflow.Overflow, 1, false);
        var layout = TextLayout.Layout(text, box.size, settings, glyphs.library.measurer);
        var placed = layout.glyphs.ToArray();
        glyphs.Draw(placed, f, size, bold, Matrix3x2.CreateTranslation(box.x, box.y), C(color));
    }
}
