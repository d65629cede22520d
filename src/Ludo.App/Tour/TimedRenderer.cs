using System.Diagnostics;
using Ludo.Platform;
using Ludo.Platform.Raylib;
using Raylib_cs;

namespace Ludo.App.Tour;

/// <summary>
/// The window's renderer, timing each frame's drawing (background, scene and the flush of the
/// draw batch to the GPU; not the wait for the next frame) while <see cref="Measuring"/> is set.
/// </summary>
public sealed class TimedRenderer : RaylibRenderer
{
    readonly Stopwatch _watch = new();

    public bool Measuring { get; set; }

    public List<double> Milliseconds { get; } = [];

    public override void BeginFrame(Engine engine)
    {
        if (Measuring) _watch.Restart();
        base.BeginFrame(engine);
    }

    public override void DrawScene(Engine engine)
    {
        base.DrawScene(engine);
        if (!Measuring || !_watch.IsRunning) return;
        Rlgl.DrawRenderBatchActive();
        _watch.Stop();
        Milliseconds.Add(_watch.Elapsed.TotalMilliseconds);
    }
}
