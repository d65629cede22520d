namespace Ludo.Platform.Ui;

/// <summary>
/// A list of listeners a widget raises (a button's click, an input field's end of edit). Listeners run
/// in the order they were added; one that throws is reported to the engine and the others still run.
/// Adding the same listener twice makes it run twice, as with any event list.
/// </summary>
public class UiEvent
{
    readonly List<Action> _listeners = [];
    // The listeners as a raise sees them, copied again only after they changed: a listener added or
    // removed while they run counts from the next raise.
    Action[]? _raised;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _raised = null;
    }

    /// <summary>Removes the last registration of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
        _raised = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _raised = null;
    }

    public int listenerCount => _listeners.Count;

    public void Invoke()
    {
        // A lone listener (most buttons have one) is called as it is: no list is copied to stand still for it.
        if (_listeners.Count == 1)
        {
            var only = _listeners[0];
            try { only(); }
            catch (Exception e) { UiErrors.Report(e); }
            return;
        }
        foreach (var l in _raised ??= _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UiErrors.Report(e); }
        }
    }
}

/// <summary>A listener list that passes a value (a toggle's state, an input field's text).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> _listeners = [];
    Action<T>[]? _raised;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _raised = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
        _raised = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _raised = null;
    }

    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        if (_listeners.Count == 1)
        {
            var only = _listeners[0];
            try { only(value); }
            catch (Exception e) { UiErrors.Report(e); }
            return;
        }
        foreach (var l in _raised ??= _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UiErrors.Report(e); }
        }
    }
}

static class UiErrors
{
    public static void Report(Exception e)
    {
        if (Engine.Current is { } engine) engine.Report(e);
        else Debug.LogException(e);
    }
}
