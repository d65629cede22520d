namespace Ludo.Client.Core;

/// <summary>
/// The listeners of one event name, in the order they were added. A listener is a callable bound
/// to a receiver and one of its operations; removal matches by receiver and operation, not by the
/// identity of the callable object.
/// </summary>
public class AppEvent
{
    readonly List<Action<EventData?>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<EventData?> listener) => listeners.Add(listener);

    /// <summary>Removes the first listener with the same receiver and operation.</summary>
    public void RemoveListener(Action<EventData?> listener)
    {
        int index = listeners.FindIndex(l => ReferenceEquals(l.Target, listener.Target) && l.Method == listener.Method);
        if (index >= 0)
            listeners.RemoveAt(index);
    }

    /// <summary>
    /// Calls the listeners one after another with <paramref name="data"/>, skipping those whose
    /// receiver <paramref name="isGone"/> reports as destroyed. Listeners added or removed during
    /// the call take effect at the next one. An exception in a listener ends the call.
    /// </summary>
    public void Invoke(EventData? data, Func<object?, bool> isGone)
    {
        if (listeners.Count == 0)
            return;
        var snapshot = listeners.ToArray();
        bool anyGone = false;
        foreach (var listener in snapshot)
        {
            if (isGone(listener.Target))
            {
                anyGone = true;
                continue;
            }
            listener(data);
        }
        // A destroyed receiver never comes back: drop its listeners so they are not kept alive.
        if (anyGone)
            listeners.RemoveAll(l => isGone(l.Target));
    }
}
