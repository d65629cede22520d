namespace Ludo.TestRouter;

/// <summary>
/// The router's time moved by hand (<see cref="RouterOptions.Clock"/>): a test puts requests and timers
/// in the order it wants, whatever the machine's load. It starts at 0 and only moves forward.
/// </summary>
public sealed class HandClock
{
    long ticks;
    Action? moved;

    /// <summary>Seconds moved so far.</summary>
    public double Now => TimeSpan.FromTicks(Interlocked.Read(ref ticks)).TotalSeconds;

    /// <summary>Moves the time on; the router's loop then runs whatever has come due.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Interlocked.Add(ref ticks, TimeSpan.FromSeconds(seconds).Ticks);
        moved?.Invoke();
    }

    internal void Attach(Action onMoved)
    {
        if (Interlocked.CompareExchange(ref moved, onMoved, null) is not null)
            throw new InvalidOperationException("A hand clock drives one router.");
    }
}
