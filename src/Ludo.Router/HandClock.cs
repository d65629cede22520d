namespace Ludo.TestRouter;

/// <summary>
/// The router's time _moved by hand (<see cref="RouterOptions.Clock"/>): a test puts requests and timers
/// in the order it wants, whatever the machine's load. It starts at 0 and only moves forward.
/// </summary>
public sealed class HandClock
{
    long _ticks;
    Action? _moved;

    /// <summary>Seconds moved so far.</summary>
    public double Now => TimeSpan.FromTicks(Interlocked.Read(ref _ticks)).TotalSeconds;

    /// <summary>Moves the time on; the router's loop then runs whatever has come due.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Interlocked.Add(ref _ticks, TimeSpan.FromSeconds(seconds).Ticks);
        _moved?.Invoke();
    }

    internal void Attach(Action onMoved)
    {
        if (Interlocked.CompareExchange(ref _moved, onMoved, null) is not null)
            throw new InvalidOperationException("A hand clock drives one router.");
    }
}
