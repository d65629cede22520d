using System.Diagnostics;
using Ludo.Platform;
using Ludo.Platform.Raylib;
using Ludo.Platform.Ui;
using Raylib_cs;

namespace Ludo.Tour;

/// <summary>
/// One measured frame: the update before the draw, the draw (flushed, then finished by the rasteriser), what each
/// allocated, the collections of the youngest generation that ran during the update, and what the frame drew into
/// the kept pictures.
/// </summary>
public readonly record struct FrameSample(string Scene, double UpdateMs, double DrawMs, double FinishedMs, long UpdateBytes, long DrawBytes, double TextMs, long TextBytes, double DriverMs, double[] PhaseMs, int Draws = 0, int DrawsReused = 0, int UpdateCollections = 0, PictureWork Pictures = default, long[]? PhaseBytes = null, bool Walking = false);

/// <summary>
/// What a frame drew into the kept pictures: the screen's opaque picture whole or mended, see-through pictures; and the
/// share of the screen drawn (1 for a whole frame, less where only what changed since the last frame was drawn).
/// </summary>
public readonly record struct PictureWork(bool Whole, bool Mended, bool Layers, double ScreenShare = 1);

/// <summary>
/// The window's renderer, timing each frame while <see cref="Measuring"/> is set: the frame's work
/// before the draw (input to layout), the drawing (background, scene and the flush of the draw batch
/// to the GPU; not the wait for the next frame), the same once the rasteriser has finished
/// (<c>glFinish</c>), and the bytes the main thread allocated in each part.
/// </summary>
public sealed class TimedRenderer : RaylibRenderer
{
    long _drawStart, _drawStartBytes, _frameStartBytes;
    int _drawStartCollections;
    (long ticks, long bytes) _textBefore;
    long _presented;
    int _frameStartCollections;

    public bool Measuring { get; set; }

    /// <summary>Time the tour's own driver spent in this frame (stopwatch ticks), left out of the update figure.</summary>
    public long DriverTicks { get; set; }

    /// <summary>Bytes the tour's own driver allocated in this frame, left out of the update's allocation figure.</summary>
    public long DriverBytes { get; set; }

    /// <summary>Whether tokens walk in this frame (the road tells), so the figures can take those frames apart.</summary>
    public Func<bool>? WalkingNow { get; set; }

    /// <summary>Draws the background only (the floor every frame pays), while set.</summary>
    public bool BackgroundOnly { get; set; }

    // Room for a measured stop's frames (the offline board's play is ~530) without holding a megabyte of samples for good;
    // more frames grow it outside the measured part of the frame.
    public List<FrameSample> Samples { get; } = new(capacity: 1024);

    /// <summary>Set: every draw waits for the rasteriser and is timed on its own, frames are not sampled.</summary>
    public SectionPainter? Sections { get; set; }

    protected override IUiPainter PainterFor(RaylibUiPainter painter)
    {
        if (Sections is not { } sections) return painter;
        sections.Inner = painter;
        sections.BeginFrame();
        return sections;
    }

    public override void BeginFrame(Engine engine)
    {
        if (Measuring)
        {
            engine.PhaseTicks ??= new long[(int)FramePhase.EndOfFrame + 1];
            engine.PhaseBytes ??= new long[(int)FramePhase.EndOfFrame + 1];
            _textBefore = TextCost;
            _drawStartBytes = GC.GetAllocatedBytesForCurrentThread();
            _drawStartCollections = GC.CollectionCount(0);
            _drawStart = Stopwatch.GetTimestamp();
        }
        base.BeginFrame(engine);
    }

    public override void DrawScene(Engine engine)
    {
        var drawnBefore = KeptPicturesDrawn;
        var screenBefore = ScreenDrawn.pixels;
        if (!BackgroundOnly) base.DrawScene(engine);
        else DrawBackground();
        if (!Measuring || _drawStart == 0) return;
        Rlgl.DrawRenderBatchActive();
        var flushed = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _drawStartBytes;
        FinishDrawing();
        var finished = Stopwatch.GetTimestamp();
        var frameStart = engine.FrameStartTimestamp;
        var driverMs = DriverTicks * 1000.0 / Stopwatch.Frequency;
        var driverBytes = DriverBytes;
        DriverTicks = 0;
        DriverBytes = 0;
        // The phases before the draw, this frame's; the routines' share holds the tour's driver, left out.
        var phases = new double[(int)FramePhase.Draw];
        if (engine.PhaseTicks is { } ticks)
        {
            for (var i = 0; i < phases.Length; i++) phases[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
            phases[(int)FramePhase.Routines] = Math.Max(0, phases[(int)FramePhase.Routines] - driverMs);
            Array.Clear(ticks);
        }
        var phaseBytes = new long[(int)FramePhase.Draw];
        if (engine.PhaseBytes is { } allocated)
        {
            Array.Copy(allocated, phaseBytes, phaseBytes.Length);
            phaseBytes[(int)FramePhase.Routines] = Math.Max(0, phaseBytes[(int)FramePhase.Routines] - driverBytes);
            Array.Clear(allocated);
        }
        Samples.Add(new FrameSample(engine.Scenes.ActiveScene.name,
            Stopwatch.GetElapsedTime(frameStart, _drawStart).TotalMilliseconds - driverMs,
            Stopwatch.GetElapsedTime(_drawStart, flushed).TotalMilliseconds,
            Stopwatch.GetElapsedTime(_drawStart, finished).TotalMilliseconds,
            _frameStartBytes == 0 ? 0 : _drawStartBytes - _frameStartBytes - driverBytes,
            bytes,
            (TextCost.ticks - _textBefore.ticks) * 1000.0 / Stopwatch.Frequency,
            TextCost.bytes - _textBefore.bytes,
            driverMs,
            phases,
            DrawsInFrame,
            DrawsReused,
            _frameStartBytes == 0 ? 0 : _drawStartCollections - _frameStartCollections,
            new PictureWork(KeptPicturesDrawn.whole > drawnBefore.whole, KeptPicturesDrawn.mended > drawnBefore.mended, KeptPicturesDrawn.layers > drawnBefore.layers,
                (ScreenDrawn.pixels - screenBefore) / Math.Max(1.0, engine.ScreenSize.X * engine.ScreenSize.Y)), phaseBytes, WalkingNow?.Invoke() ?? false));
        _drawStart = 0;
    }

    /// <summary>
    /// Whether the frames run as fast as the machine draws them: the window asks for no frame rate of its
    /// own between the tour's measured frames, so its waits and the games it plays take less time. The
    /// game's frame rate holds while frames are measured and while <see cref="HoldFrameRate"/> is set.
    /// </summary>
    public bool Unpaced { get; set; }

    /// <summary>Keeps the game's own frame rate for a while (a finger's drag, whose speed counts in frames).</summary>
    public bool HoldFrameRate { get; set; }

    // The frame rate the game asked for last, kept while the window runs unpaced.
    int _gameFrameRate = -1;

    void PaceFrames(Engine engine)
    {
        if (engine.TargetFrameRate != 0) _gameFrameRate = engine.TargetFrameRate;
        engine.TargetFrameRate = Unpaced && !Measuring && !HoldFrameRate ? 0 : _gameFrameRate;
    }

    public override void EndFrame(Engine engine)
    {
        PaceFrames(engine);
        base.EndFrame(engine);
        if (_presented++ == 0)
        {
            Console.WriteLine(FormattableString.Invariant($"tour: first frame {TourDriver.MillisecondsSinceProcessStart():0} ms after process start"));
            Console.WriteLine("tour: " + MemoryReport.FirstFrameLine());
        }
        // The next frame's update starts counting here: the wait for the display is the host's, not the game's.
        _frameStartBytes = Measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
        _frameStartCollections = GC.CollectionCount(0);
        if (!Measuring)
        {
            DriverTicks = 0;
            DriverBytes = 0;
            engine.PhaseTicks = null;
            engine.PhaseBytes = null;
        }
        else
        {
            if (engine.PhaseTicks is { } ticks) Array.Clear(ticks);
            if (engine.PhaseBytes is { } allocated) Array.Clear(allocated);
        }
    }
}
