using Ludo.Platform;

namespace Ludo.Client.Tests.Support;

/// <summary>Running a headless host while real sockets do their work on other threads.</summary>
public static class HostPump
{
    /// <summary>Clock seconds per frame while pumping: small, so waiting on the network moves game time little.</summary>
    public const float PumpStep = 0.0005f;

    /// <summary>
    /// Runs short frames until the condition holds or <paramref name="realSeconds"/> of real time have
    /// passed (at most 1 clock second per 2000 frames, or per 1 / <paramref name="step"/> frames).
    /// Returns whether it held.
    /// </summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, double realSeconds = 10, float step = PumpStep)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (true)
        {
            if (condition())
                return true;
            if (DateTime.UtcNow > until || host.HasQuit)
                return false;
            host.Step(step);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for <paramref name="realSeconds"/> of real time (to see that nothing more happens).</summary>
    public static void PumpFor(this HeadlessHost host, double realSeconds)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until && !host.HasQuit)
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
