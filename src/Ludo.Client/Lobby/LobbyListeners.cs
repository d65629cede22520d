using Ludo.Client.Core;

namespace Ludo.Client.Lobby;

/// <summary>The event-bus listeners a lobby component holds while it is enabled, removed together.</summary>
public sealed class LobbyListeners
{
    readonly List<(string Name, Action<EventData?> Listener)> _held = [];
    EventManager? _events;

    /// <summary>Listens on <paramref name="events"/> (nothing without a bus) and remembers it.</summary>
    public LobbyListeners On(EventManager? events, string name, Action<EventData?> listener)
    {
        if (events is null)
            return this;
        _events = events;
        events.StartListening(name, listener);
        _held.Add((name, listener));
        return this;
    }

    /// <summary>Listens to each of <paramref name="listeners"/> once: those held before are stopped first.</summary>
    public void Listen(EventManager? events, IEnumerable<(string Name, Action<EventData?> Listener)> listeners)
    {
        StopAll(events);
        foreach (var (name, listener) in listeners)
            On(events, name, listener);
    }

    /// <summary>Stops every listener held, when the bus still exists.</summary>
    public void StopAll(EventManager? events)
    {
        if ((events ?? _events) is { IsDestroyed: false } bus)
            foreach (var (name, listener) in _held)
                bus.StopListening(name, listener);
        _held.Clear();
    }
}
