namespace Ludo.Client.Events;

/// <summary>The joined leaderboard event's play window as the match screens read it; the event features serve it.</summary>
public interface IEventClock
{
    /// <summary>The remaining play time and the full length, in seconds; none without event data.</summary>
    (float PlayDuration, float MaxDuration)? PlayWindow { get; }
}

/// <summary>No event joined.</summary>
public sealed class NoEventClock : IEventClock
{
    public static readonly NoEventClock Instance = new();

    public (float PlayDuration, float MaxDuration)? PlayWindow => null;
}
