namespace Ludo.Platform;

/// <summary>The time state of one engine; <see cref="Time"/> reads the running engine's clock.</summary>
public sealed class Clock
{
    internal const double Epsilon = 1e-6;
    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start, advanced once a frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since start of the host's clock (the manual clock in the headless host).</summary>
    public double Realtime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public double FixedTime { get; internal set; }
    public long FixedSteps { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public long FrameCount { get; private set; }

    /// <summary>The longest scaled step one frame may take (a long stall does not jump the game ahead).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0, value) : 1f;
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : 0.02f;
    }

    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        Realtime += realDelta;
        UnscaledTime += realDelta;
        UnscaledDeltaTime = (float)realDelta;
        var scaled = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
    }
}
