namespace Ludo.Platform.Motion;

/// <summary>
/// Shows frames one after another at a fixed frame time (a flip-book). <see cref="Show"/> receives each
/// frame as it is due; <see cref="Play"/> starts again from the first frame.
/// </summary>
public class FlipBook<TFrame> : Component
{
    float _time;
    int _shown = -1;
    int _loopsDone;

    public IReadOnlyList<TFrame> Frames { get; set; } = [];

    /// <summary>Seconds each frame stays.</summary>
    public float FrameTime { get; set; } = 0.05f;

    /// <summary>How many times the frames run (-1: without end).</summary>
    public int Loops { get; set; } = -1;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Plays on unscaled time.</summary>
    public bool Unscaled { get; set; }

    /// <summary>Puts a frame on screen (for example: sets an image's sprite).</summary>
    public Action<TFrame>? Show { get; set; }

    public event Action? Finished;

    public bool IsPlaying { get; private set; }
    public int FrameIndex => Math.Max(0, _shown);

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        _time = 0;
        _loopsDone = 0;
        _shown = -1;
        IsPlaying = Frames.Count > 0;
        ShowFrame(0);
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying || Frames.Count == 0) return;
        _time += Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        var step = FrameTime > 0 ? FrameTime : 0.0001f;
        var index = (int)(_time / step);
        while (index >= Frames.Count)
        {
            _loopsDone++;
            if (Loops >= 0 && _loopsDone >= Loops)
            {
                ShowFrame(Frames.Count - 1);
                IsPlaying = false;
                try { Finished?.Invoke(); }
                catch (Exception e) { Engine.Current?.Report(e); }
                return;
            }
            _time -= Frames.Count * step;
            index = (int)(_time / step);
        }
        ShowFrame(index);
    }

    void ShowFrame(int index)
    {
        if (index == _shown || index < 0 || index >= Frames.Count) return;
        _shown = index;
        try { Show?.Invoke(Frames[index]); }
        catch (Exception e) { Engine.Current?.Report(e); }
    }
}
