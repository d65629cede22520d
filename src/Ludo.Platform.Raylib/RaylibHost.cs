using System.Numerics;
using System.Runtime.ExceptionServices;
using Ludo.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 823;
    public string Title { get; init; } = "Ludo";
    public bool Resizable { get; init; } = true;
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Stop after this many frames (none: run until the window closes or the game quits).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG file (needs <see cref="MaxFrames"/>).</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Why <see cref="RaylibHost.Run"/> stopped.</summary>
public enum HostExit
{
    Finished = 0,
    NoDisplay = 2,
    WindowFailed = 3,
    ScreenshotFailed = 4,
    NoSuchScene = 5,
}

/// <summary>
/// Runs the engine in a real window with the real clock. The frame order is the engine's
/// (<see cref="Engine.RunFrame"/>); Raylib polls input when a frame is presented, so the input phase
/// of the next frame sees it. Focus loss and regain reach the game as application pause and resume;
/// closing the window (or <see cref="Application.Quit"/>) quits. Escape is left to the game (it is the
/// back key), it does not close the window. Only one window per process. Creating the host makes
/// its engine current, so scenes and systems can be registered before <see cref="Run"/>.
/// </summary>
public sealed class RaylibHost
{
    readonly RaylibHostOptions _options;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        NativeHeap.Configure();
        Engine = new Engine
        {
            ScreenSize = new Vector2(_options.Width, _options.Height),
            TargetFrameRate = _options.TargetFrameRate,
        };
        Renderer = new RaylibRenderer();
        Engine.MakeCurrent(processWide: true);
    }

    public Engine Engine { get; }

    /// <summary>The renderer installed on the engine when the window opens; replace it before <see cref="Run"/>.</summary>
    public RaylibRenderer Renderer { get; set; }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>The message of the last failure, for the user.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window, loads <paramref name="firstScene"/> and runs frames until the end. Given
    /// <paramref name="prepare"/> (the game's services, its scenes' registration, its speaker), that runs
    /// on a thread of its own while the window opens, which takes the longest part of the start; then,
    /// still there, the fonts are found and the first scene is built and woken, so the first frame only
    /// waits for what is left of the window's opening. What runs there must not use the window library's
    /// window or drawing calls (the window isn't there yet). An exception thrown there ends the run once
    /// the window is closed again, and is thrown here.
    /// </summary>
    public HostExit Run(string firstScene, Action? prepare = null)
    {
        try { return RunWindow(firstScene, prepare); }
        finally { Engine.ReleaseCurrent(); }
    }

    HostExit RunWindow(string firstScene, Action? prepare)
    {
        if (prepare == null && !Engine.Scenes.IsRegistered(firstScene)) return NoSuchScene(firstScene);
        var preparing = prepare == null ? null : StartUp.Begin(this, firstScene, prepare);
        HostExit? failed;
        try { failed = OpenWindow(); }
        finally { preparing?.Wait(); }

        var opened = failed == null;
        HostExit exit;
        Engine.MakeCurrent(processWide: true);
        try
        {
            preparing?.ThrowIfFailed();
            if (failed is { } notOpened) return notOpened;
            if (!Engine.Scenes.IsRegistered(firstScene)) return NoSuchScene(firstScene);
            Engine.Renderer = Renderer;
            Renderer.Install(Engine);
            Engine.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
            if (preparing?.LoadedFirstScene != true) Engine.Scenes.LoadNow(firstScene);
            exit = Loop();
        }
        finally
        {
            if (opened || preparing != null) Engine.Shutdown();
            Engine.Renderer = null;
            if (opened)
            {
                Renderer.Release();
                RL.CloseWindow();
            }
        }
        return exit;
    }

    HostExit NoSuchScene(string firstScene)
    {
        Failure = $"No scene named \"{firstScene}\" is registered.";
        return HostExit.NoSuchScene;
    }

    /// <summary>The start-up work done on a thread of its own while the window opens on the calling one.</summary>
    sealed class StartUp
    {
        readonly Thread _thread;
        ExceptionDispatchInfo? _failure;

        StartUp(RaylibHost host, string firstScene, Action prepare)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    // Until this is done the window's thread only checks the display and opens the
                    // window, so this thread is the engine's own meanwhile.
                    host.Engine.MakeCurrent(processWide: true);
                    prepare();
                    host.MeasureTextsWithFonts();
                    if (host.Engine.Scenes.IsRegistered(firstScene))
                    {
                        host.Engine.Scenes.LoadNow(firstScene);
                        LoadedFirstScene = true;
                        host.LayOutFirstScene();
                    }
                }
                catch (Exception e)
                {
                    _failure = ExceptionDispatchInfo.Capture(e);
                }
            }, maxStackSize: 8 << 20)
            {
                Name = "Start-up",
                IsBackground = true,
            };
        }

        public bool LoadedFirstScene { get; private set; }

        public static StartUp Begin(RaylibHost host, string firstScene, Action prepare)
        {
            var startUp = new StartUp(host, firstScene, prepare);
            startUp._thread.Start();
            return startUp;
        }

        public void Wait() => _thread.Join();

        public void ThrowIfFailed() => _failure?.Throw();
    }

    /// <summary>
    /// Lays the scene out and walks it as a frame draws it, through a painter that draws nothing: what
    /// the scene's graphics keep between frames (text shaping, geometry) is made, so the first frame
    /// finds it made unless something changed.
    /// </summary>
    void LayOutFirstScene()
    {
        var ui = UiSystem.For(Engine);
        ui.UpdateLayout();
        ui.Draw(NoPainter.Instance);
    }

    sealed class NoPainter : IUiPainter
    {
        public static readonly NoPainter Instance = new();

        public void PushClip(Rect screenRect) { }

        public void PopClip() { }

        public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Ludo.Platform.Ui.Material? material) { }

        public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Ludo.Platform.Ui.Font font, float size, bool bold, Matrix3x2 textToScreen, Ludo.Platform.Color color) { }
    }

    /// <summary>Finds the installed fonts and measures the engine's texts with them (what the renderer's install does too, without the window).</summary>
    void MeasureTextsWithFonts() => UiSystem.For(Engine).textMeasurer = Renderer.Fonts.measurer;

    /// <summary>Checks the display, then opens the window; null when it is open, else why not (<see cref="Failure"/> says it).</summary>
    HostExit? OpenWindow()
    {
        if (DisplayProbe.Check() is { } noDisplay)
        {
            Failure = "No usable display: " + noDisplay;
            return HostExit.NoDisplay;
        }
        if (DisplayProbe.CheckGraphics() is { } noGraphics)
        {
            Failure = "The window couldn't be opened on this display: " + noGraphics;
            return HostExit.WindowFailed;
        }
        try
        {
            DisplayProbe.PinWindowLibraries();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.AlwaysRunWindow;
            if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Failure = $"The window library couldn't be loaded: {e.Message}";
            return HostExit.WindowFailed;
        }
        if (!RL.IsWindowReady())
        {
            Failure = "The window couldn't be opened on this display.";
            return HostExit.WindowFailed;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(Math.Max(1, _options.Width / 3), Math.Max(1, _options.Height / 3));
        return null;
    }

    /// <summary>Frames after a scene change before what the old scene held is given back (its objects' delayed destroys run first).</summary>
    const int ReleaseAfterSceneFrames = 2;

    /// <summary>
    /// Within a scene, screens and pop-ups come and go: every so many frames, once the managed heap and
    /// the sprite textures together grew this much since the last release, what they left is given back
    /// too (their sprites' textures with it: a screen of pictures weighs little on the managed heap).
    /// A little over the young generation's budget (2 MiB): what screens leave behind reaches the older
    /// generations, which the collector would otherwise take only once they had grown by several times
    /// what is live.
    /// </summary>
    const int ReleaseCheckFrames = 120;
    const long ReleaseAfterGrowth = 3 << 20;

    /// <summary>
    /// How much the managed heap and the sprite textures grew since <paramref name="since"/> (the managed heap, textures):
    /// a managed heap that shrank by collections of its own does not hide textures piling up.
    /// </summary>
    long GrownSince((long Managed, long Textures) since) =>
        Math.Max(0, GC.GetTotalMemory(false) - since.Managed) + Renderer.SpriteTextures.bytes - since.Textures;

    (long Managed, long Textures) Held() => (GC.GetTotalMemory(false), Renderer.SpriteTextures.bytes);

    HostExit Loop()
    {
        var fps = int.MinValue;
        FramesRun = 0;
        var scene = Engine.Scenes.ActiveScene;
        var releaseIn = 0;
        var heldAfterRelease = Held();
        while (!Engine.QuitRequested)
        {
            if (!ReferenceEquals(scene, Engine.Scenes.ActiveScene))
            {
                scene = Engine.Scenes.ActiveScene;
                releaseIn = ReleaseAfterSceneFrames;
            }
            else if ((releaseIn > 0 && --releaseIn == 0)
                || (FramesRun % ReleaseCheckFrames == ReleaseCheckFrames - 1 && GrownSince(heldAfterRelease) > ReleaseAfterGrowth))
            {
                releaseIn = 0;
                Renderer.ReleaseUnused();
                heldAfterRelease = Held();
            }
            if (RL.WindowShouldClose())
            {
                Engine.RequestQuit();
                break;
            }
            if (Engine.TargetFrameRate != fps)
            {
                fps = Engine.TargetFrameRate;
                RL.SetTargetFPS(Math.Max(0, fps));
            }
            var focused = RL.IsWindowFocused();
            if (focused != Engine.HasFocus) Engine.SetFocus(focused);
            Engine.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());

            var last = _options.MaxFrames is { } max && FramesRun + 1 >= max;
            if (last && _options.ScreenshotPath is { } shot) Renderer.CaptureNextFrame(shot);

            var delta = FramesRun == 0 ? 1.0 / Math.Max(1, fps) : RL.GetFrameTime();
            Engine.RunFrame(delta);
            FramesRun++;
            if (last) break;
        }
        if (_options.ScreenshotPath != null && _options.MaxFrames != null && !Renderer.LastScreenshotWritten)
        {
            Failure = $"The screenshot \"{_options.ScreenshotPath}\" couldn't be written.";
            return HostExit.ScreenshotFailed;
        }
        return HostExit.Finished;
    }
}
