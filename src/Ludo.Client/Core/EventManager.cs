using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>
/// The in-process event bus. Listeners register under an event name (compared exactly) and a
/// trigger calls them at once, in the order they were added, on the caller's thread, with an
/// optional payload. Main thread only.
/// </summary>
/// <remarks>
/// Components register in <c>OnEnable</c> and unregister in <c>OnDisable</c>, after checking that
/// <see cref="Singleton{T}.Instance"/> still returns the bus. A listener whose receiving component
/// or scene object has been destroyed is skipped; that holds for listeners given as a method of
/// the component (<c>StartListening("user-get", OnUserGet)</c>), not for lambdas, whose receiver
/// is a closure. An exception in a listener ends that delivery and reaches the trigger's caller.
/// </remarks>
public class EventManager : Singleton<EventManager>
{
    readonly Dictionary<string, AppEvent> eventDictionary = new(StringComparer.Ordinal);

    /// <summary>Names that have an event entry (entries are never removed).</summary>
    public IReadOnlyCollection<string> EventNamesInUse => eventDictionary.Keys;

    public void StartListening(string eventName, Action<EventData?> listener)
    {
        if (!eventDictionary.TryGetValue(eventName, out var appEvent))
        {
            appEvent = new AppEvent();
            eventDictionary[eventName] = appEvent;
        }
        appEvent.AddListener(listener);
    }

    public void StopListening(string eventName, Action<EventData?> listener)
    {
        if (eventDictionary.TryGetValue(eventName, out var appEvent))
            appEvent.RemoveListener(listener);
    }

    /// <summary>The event entry of a name, or null when nobody ever listened to it.</summary>
    public AppEvent? GetEvent(string eventName) => eventDictionary.GetValueOrDefault(eventName);

    public void TriggerEvent(string eventName, EventData? data) => InvokeEvent(eventName, data);

    public void TriggerEvent(string eventName) => InvokeEvent(eventName, null);

    public void TriggerEvent(string eventName, string somestring) =>
        InvokeEvent(eventName, new EventDataStr { value = somestring });

    public void TriggerEvent(string eventName, int someint) =>
        InvokeEvent(eventName, new EventDataInt { value = someint });

    public void TriggerEvent(string eventName, bool somebool) =>
        InvokeEvent(eventName, new EventDataBool { value = somebool });

    /// <summary>Listeners and their names survive a sign-out.</summary>
    public void Reload() { }

    void InvokeEvent(string eventName, EventData? data)
    {
        if (eventDictionary.TryGetValue(eventName, out var appEvent))
            appEvent.Invoke(data, IsGone);
    }

    // Destroying a scene object destroys its components too.
    static bool IsGone(object? receiver) => receiver is EngineObject { IsDestroyed: true };
}
