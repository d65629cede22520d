using Ludo.Platform;

namespace Ludo.Client.Tests.Support;

/// <summary>Running a headless host while real sockets do their work on other threads.</summary>
public static class HostPump
{
    /// <summary>Clock seconds per frame while pumping: small, so waiting on the network moves game time little.</summary>
    public const float PumpStep = 0.0005f;

    /// <summary>
    /// The frames a pump runs at least per real second of its budget: a loaded machine runs fewer
    /// frames in a real second, and the game's side of a wait (animations, its own timers) must not
    /// get less game time for it.
    /// </summary>
    public const int MinFramesPerSecond = 500;

    /// <summary>
    /// Runs short frames until the condition holds, or both <paramref name="realSeconds"/> of real time
    /// (for the sockets) and <see cref="MinFramesPerSecond"/> frames per such second (for the game)
    /// have passed: at most 1 clock second per 2000 frames, or per 1 / <paramref name="step"/> frames.
    /// Returns whether it held.
    /// </summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, double realSeconds = 10, float step = PumpStep)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        var frames = (long)(realSeconds * MinFramesPerSecond);
        for (long frame = 0; ; frame++)
        {
            if (condition())
                return true;
            if (host.HasQuit || (frame >= frames && DateTime.UtcNow > until))
                return false;
            host.Step(step);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs frames for <paramref name="realSeconds"/> of real time (to see that nothing more happens),
    /// and at least <see cref="MinFramesPerSecond"/> frames per such second however loaded the machine.
    /// </summary>
    public static void PumpFor(this HeadlessHost host, double realSeconds)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        var frames = (long)(realSeconds * MinFramesPerSecond);
        for (long frame = 0; (frame < frames || DateTime.UtcNow < until) && !host.HasQuit; frame++)
        {
            host.Step(PumpStep);
            Thread.Sleep(1);
        }
    }

    /// <summary>Advances game time by <paramref name="seconds"/> in frames of at most 1/4 s.</summary>
    public static void Advance(this HeadlessHost host, float seconds)
    {
        while (seconds > 1e-6f)
        {
            float step = Math.Min(0.25f, seconds);
            host.Step(step);
            seconds -= step;
        }
    }
}
