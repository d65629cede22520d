using Ludo.Platform.Input;
using Ludo.Platform.Raylib.Fonts;
using Ludo.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Draws frames into the Raylib window: <see cref="BeginFrame"/> clears it and paints the background
/// gradient, <see cref="DrawScene"/> draws the scene graph (the part a UI drawer overrides or plugs
/// into through <see cref="SceneDrawers"/>), <see cref="EndFrame"/> writes a requested screenshot and
/// presents. <see cref="Install"/> gives the engine the window's mouse and keyboard and the real fonts'
/// text measurement; the scene's UI is drawn by <see cref="DrawScene"/> before any <see cref="SceneDrawers"/>.
/// </summary>
public class RaylibRenderer : IRenderer, IScreenCapture
{
    string? _screenshotPath;
    FontLibrary? _fonts;
    GlyphAtlases? _atlases;
    RaylibUiPainter? _painter;

    /// <summary>The installed fonts (found when first needed).</summary>
    public FontLibrary Fonts => _fonts ??= new FontLibrary();

    // The window's input source; it holds a connection of its own to the display, closed on release.
    IInputSource? _input;

    /// <summary>The glyph atlases, once the first frame was drawn.</summary>
    public GlyphAtlases? Atlases => _atlases;

    /// <summary>Time (stopwatch ticks) and bytes the glyph drawing took so far.</summary>
    public (long ticks, long bytes) TextCost => _painter?.TextCost ?? default;

    /// <summary>The sprite textures alive now and their size in bytes.</summary>
    public (int count, long bytes) SpriteTextures => _painter?.TextureUsage ?? default;

    /// <summary>The sprite textures alive now: the sprite's name, the texture's size and the frames since it was last drawn.</summary>
    public IEnumerable<(string name, int width, int height, long idleFrames)> SpriteTextureList => _painter?.Textures() ?? [];

    /// <summary>The C library's allocator: bytes in use, free inside its heaps, and in blocks mapped on their own (textures live there under software GL).</summary>
    public static (long inUse, long free, long mapped) NativeHeapUsage => NativeHeap.Usage();

    /// <summary>Makes the window the engine's input and measures its texts with the installed fonts. Call once the window is open.</summary>
    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        (_input as IDisposable)?.Dispose();
        InputState.For(engine).source = _input = new RaylibInput();
        UiSystem.For(engine).textMeasurer = Fonts.measurer;
    }

    /// <summary>
    /// Gives back what a scene that went held: a full collection that also returns the collector's free
    /// regions to the system, the textures of the sprites it took with it, and the C library's free pages; and
    /// keeps records ready for the sprites the scene that came in shows first.
    /// </summary>
    public void ReleaseUnused()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        if (_painter != null)
        {
            _painter.Sweep();
            _painter.KeepSpares();
        }
        else NativeHeap.Trim();
    }

    /// <summary>Frees textures and font atlases (the window must still be open).</summary>
    public void Release()
    {
        (_input as IDisposable)?.Dispose();
        _input = null;
        _kept.Reset();
        _painter?.Dispose();
        _atlases?.Dispose();
        _painter = null;
        _atlases = null;
    }

    public Ludo.Platform.Color BackgroundTop { get; set; } = Ludo.Platform.Color.FromHex("#3B1F6B");
    public Ludo.Platform.Color BackgroundBottom { get; set; } = Ludo.Platform.Color.FromHex("#1E2A6E");

    /// <summary>Called in order inside <see cref="DrawScene"/>, between the background and the present.</summary>
    public List<Action<Engine>> SceneDrawers { get; } = [];

    /// <summary>Where the last screenshot went, and whether it was written.</summary>
    public string? LastScreenshot { get; private set; }
    public bool LastScreenshotWritten { get; private set; }

    /// <summary>Writes the next frame, as drawn, to a PNG file.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    /// <summary>
    /// Whether each frame starts with the background gradient; off, the window is only cleared to
    /// <see cref="BackgroundBottom"/> (for scenes that paint their own full-screen background, where
    /// the gradient would be drawn over at once).
    /// </summary>
    public bool DrawBackgroundGradient { get; set; } = true;

    /// <summary>
    /// Whether runs of draws that stayed the same over the last frames are kept as pictures and copied instead of drawn
    /// again (the same pixels as drawing them, but for a step of rounding in a few of them).
    /// </summary>
    public bool ReuseUnchangedStart { get; set; } = true;

    /// <summary>
    /// Whether a frame drawn through the kept pictures, while the window still shows the last one (<see cref="BackBuffer"/>)
    /// and no <see cref="SceneDrawers"/> draw, is drawn only where it differs from it (the same pixels as drawing it whole
    /// from the same pictures).
    /// </summary>
    public bool RedrawChangesOnly { get; set; } = true;

    /// <summary>How many of the last frame's draws came from kept pictures (0: all were drawn).</summary>
    public int DrawsReused => _kept.DrawsReused;

    /// <summary>How many draws the last frame had (counted while pictures are kept).</summary>
    public int DrawsInFrame => _kept.DrawsInFrame;

    /// <summary>How often, so far, the screen's opaque picture was drawn whole and mended in part, and see-through pictures drawn.</summary>
    public (long whole, long mended, long layers) KeptPicturesDrawn => _kept.PicturesDrawn;

    /// <summary>How many pixels of the screen's opaque picture were drawn again where it was mended, so far.</summary>
    public long KeptPixelsMended => _kept.PixelsMended;

    /// <summary>How many screen pixels the kept pictures' frames drew so far (whole frames, or where they differed), and in how many frames only the differences.</summary>
    public (long pixels, long changesOnly) ScreenDrawn => _kept.ScreenDrawn;

    /// <summary>The kept pictures and their size in bytes.</summary>
    public (int count, long bytes) KeptPictureUsage => _kept.Usage;

    /// <summary>How many render targets the kept pictures made and freed so far.</summary>
    public (long made, long freed) KeptPictureTargets => _kept.Targets;

    /// <summary>The kept pictures now, the opaque one first: whether opaque, their place and size on the screen.</summary>
    public IEnumerable<(bool opaque, int x, int y, int width, int height)> KeptPictureList => _kept.Kept();

    readonly KeptPictures _kept = new();
    bool _backgroundPending;
    // Whether this frame, and the frame shown last, is what the kept pictures drew and nothing else.
    bool _composed, _shownComposed;

    public virtual void BeginFrame(Engine engine)
    {
        Raylib_cs.Raylib.BeginDrawing();
        _backgroundPending = true;
    }

    /// <summary>Clears the frame and paints the background (once a frame; the scene's drawing does it when needed).</summary>
    public void DrawBackground()
    {
        _backgroundPending = false;
        _composed = false;
        PaintBackground();
    }

    void PaintBackground()
    {
        Raylib_cs.Raylib.ClearBackground(ToRaylib(BackgroundBottom));
        if (DrawBackgroundGradient)
            Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
                ToRaylib(BackgroundTop), ToRaylib(BackgroundBottom));
    }

    public virtual void DrawScene(Engine engine)
    {
        _atlases ??= new GlyphAtlases(Fonts);
        _painter ??= new RaylibUiPainter(_atlases);
        var painter = PainterFor(_painter);
        if (ReuseUnchangedStart && ReferenceEquals(painter, _painter)
            && Raylib_cs.Raylib.GetRenderWidth() == Raylib_cs.Raylib.GetScreenWidth()
            && Raylib_cs.Raylib.GetRenderHeight() == Raylib_cs.Raylib.GetScreenHeight())
        {
            Compose(engine, _painter);
        }
        else
        {
            _kept.Reset();
            if (_backgroundPending) DrawBackground();
            _painter.Begin();
            try { UiSystem.For(engine).Draw(painter); }
            finally { _painter.End(); }
        }
        foreach (var draw in SceneDrawers) draw(engine);
        if (SceneDrawers.Count > 0) _composed = false;
    }

    /// <summary>Records the frame's UI, then draws it through the kept pictures.</summary>
    void Compose(Engine engine, RaylibUiPainter painter)
    {
        UiSystem.For(engine).Draw(_kept.Frame);
        painter.MarkShown(_kept.Frame);
        var background = new KeptPictures.Background(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
            BackgroundTop, BackgroundBottom, DrawBackgroundGradient);
        var holdsLast = _shownComposed && SceneDrawers.Count == 0 && BackBuffer.HoldsLastFrame();
        painter.Begin();
        try { _kept.Draw(painter, background, _paintBackground ??= PaintBackground, holdsLast, RedrawChangesOnly); }
        finally { painter.End(); }
        _backgroundPending = false;
        _composed = true;
    }

    Action? _paintBackground;

    /// <summary>The painter the scene draws through; a measuring renderer may hand out one that watches the window's.</summary>
    protected virtual IUiPainter PainterFor(RaylibUiPainter painter) => painter;

    public virtual void EndFrame(Engine engine)
    {
        if (_backgroundPending) DrawBackground();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            LastScreenshot = path;
            LastScreenshotWritten = WriteScreenshot(path);
        }
        _shownComposed = _composed;
        _composed = false;
        Raylib_cs.Raylib.EndDrawing();
    }

    static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            if (ScreenPicture.CanRead) return ScreenPicture.Write(full);
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                return Raylib_cs.Raylib.ExportImage(image, full);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot \"{path}\" couldn't be written: {e.Message}");
            return false;
        }
    }

    static unsafe delegate* unmanaged<void> s_finish;
    static bool s_finishLooked;

    /// <summary>Waits until the GPU (or the software rasteriser) has drawn everything sent so far (<c>glFinish</c>); for timing.</summary>
    public static unsafe void FinishDrawing()
    {
        if (!s_finishLooked)
        {
            s_finishLooked = true;
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glFinish", out var f))
                s_finish = (delegate* unmanaged<void>)f;
        }
        if (s_finish != null) s_finish();
    }

    public static RColor ToRaylib(Ludo.Platform.Color c) =>
        new((byte)Math.Clamp(MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255), 0, 255),
            (byte)Math.Clamp(MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255), 0, 255));
}
