using System.Reflection;

namespace Ludo.Platform.Motion;

/// <summary>
/// One state of an <see cref="Animator"/>: a length, named events at times, an optional timeline of
/// tweens made each time the state is entered, and whether it loops.
/// </summary>
public sealed class AnimatorState(string name, float length)
{
    readonly List<(float Time, string Name, Action<Animator>? Action)> _events = [];

    public string Name { get; } = name;
    public float Length { get; } = float.IsFinite(length) ? Math.Max(0, length) : 0;
    public bool Loop { get; set; }

    /// <summary>Makes the tweens played when the state is entered (killed when it is left).</summary>
    public Func<Animator, Tween?>? Timeline { get; set; }

    /// <summary>Entered by itself when this one ends (not for looping states).</summary>
    public string? Next { get; set; }

    /// <summary>Runs each time the state is entered.</summary>
    public Action<Animator>? Entered { get; set; }

    public IReadOnlyList<(float Time, string Name, Action<Animator>? Action)> Events => _events;

    /// <summary>At <paramref name="time"/> seconds, calls the method <paramref name="name"/> on the object's components (and <paramref name="action"/>).</summary>
    public AnimatorState Event(float time, string name, Action<Animator>? action = null)
    {
        _events.Add((Math.Clamp(time, 0, Length), name, action));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>What the animator reports about its current state.</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
{
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}

/// <summary>
/// A stand-in for a designer's animation controller, with states made in code. Parameters (bools,
/// triggers, floats, integers) drive transitions; <see cref="Play"/> enters a state by name. Each state
/// runs for its length: its events call the methods of that name on the object's components (a
/// parameterless method, or one taking the animator or a string), each once per pass; its timeline of
/// tweens plays meanwhile. <see cref="StateEntered"/> tells of each entry.
/// </summary>
public class Animator : Component
{
    sealed class Transition(string? from, string to, Func<Animator, bool> condition, bool atEnd, string[] triggers)
    {
        public readonly string? From = from;
        public readonly string To = to;
        public readonly Func<Animator, bool> Condition = condition;
        public readonly bool AtEnd = atEnd;
        public readonly string[] Triggers = triggers;
    }

    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly List<Transition> _transitions = [];
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), MethodInfo?> _methodCache = [];

    AnimatorState? _current;
    float _time;
    int _nextEvent;
    Tween? _timeline;

    /// <summary>The state entered when the animator first runs (none: it waits for <see cref="Play"/>).</summary>
    public string? DefaultState { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised with the event's name whenever a state event fires.</summary>
    public event Action<string>? EventFired;

    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public AnimatorState AddState(string name, float length, Func<Animator, Tween?>? timeline = null, bool loop = false)
    {
        var state = new AnimatorState(name, length) { Timeline = timeline, Loop = loop };
        _states[name] = state;
        return state;
    }

    /// <summary>A change from <paramref name="from"/> (null: from any state) to <paramref name="to"/> when the condition holds (checked each frame; with <paramref name="atEnd"/> only once the state played to its end).</summary>
    public Animator AddTransition(string? from, string to, Func<Animator, bool> condition, bool atEnd = false)
    {
        _transitions.Add(new Transition(from, to, condition, atEnd, []));
        return this;
    }

    /// <summary>A change taken when the trigger is set; the trigger is used up by it.</summary>
    public Animator AddTriggerTransition(string? from, string to, string trigger)
    {
        _transitions.Add(new Transition(from, to, a => a._triggers.Contains(trigger), false, [trigger]));
        return this;
    }

    /// <summary>A change taken while a bool parameter has the value.</summary>
    public Animator AddBoolTransition(string? from, string to, string parameter, bool value = true)
    {
        _transitions.Add(new Transition(from, to, a => a.GetBool(parameter) == value, false, []));
        return this;
    }

    // ----- parameters -----

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ----- states -----

    public string? CurrentStateName => _current?.Name;

    /// <summary>Seconds into the current state (counting loops).</summary>
    public float StateTime => _time;

    /// <summary>The length of the current state in seconds (0 when none).</summary>
    public float CurrentStateLength => _current?.Length ?? 0;

    /// <summary>Time in the state over its length: above 1 once it played to its end.</summary>
    public float normalizedTime => _current is { Length: > 0 } s ? _time / s.Length : _current != null ? 1 : 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        new(_current?.Name ?? "", CurrentStateLength, normalizedTime, _current?.Loop ?? false);

    /// <summary>Enters a state by name now, at a fraction of its length.</summary>
    public void Play(string stateName, float normalizedStart = 0)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Debug.LogWarning($"Animator on \"{name}\" has no state \"{stateName}\".");
            return;
        }
        Enter(state, Math.Clamp(normalizedStart, 0, 1) * state.Length);
    }

    void Enter(AnimatorState state, float at)
    {
        _timeline?.Kill();
        _timeline = null;
        _current = state;
        _time = at;
        _nextEvent = 0;
        while (_nextEvent < state.Events.Count && state.Events[_nextEvent].Time < at) _nextEvent++;
        if (state.Timeline != null && Owner is { isInScene: true })
        {
            try
            {
                _timeline = state.Timeline(this);
                if (_timeline != null && _timeline.Target == null) _timeline.SetTarget(gameObject);
            }
            catch (Exception e) { Report(e); }
        }
        try { state.Entered?.Invoke(this); }
        catch (Exception e) { Report(e); }
        try { StateEntered?.Invoke(state.Name); }
        catch (Exception e) { Report(e); }
        if (state.Length <= 0) FireDueEvents();
    }

    protected override void OnEnable()
    {
        if (_current == null && DefaultState != null) Play(DefaultState);
        _timeline?.Play();
    }

    protected override void OnDisable() => _timeline?.Pause();

    protected override void OnDestroy() => _timeline?.Kill();

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>Advances the current state by <paramref name="seconds"/>: events, loops, transitions.</summary>
    public void Step(float seconds)
    {
        if (TakeTransition(false)) return;
        if (_current == null) return;
        var state = _current;
        if (float.IsFinite(seconds) && seconds > 0) _time += seconds * Math.Max(0, speed);
        FireDueEvents();
        if (_current != state) return;
        if (state.Length > 0 && _time >= state.Length)
        {
            if (state.Loop)
            {
                while (_time >= state.Length && _current == state)
                {
                    _time -= state.Length;
                    _nextEvent = 0;
                    FireDueEvents();
                }
            }
            else if (TakeTransition(true)) return;
            else if (state.Next != null && _states.TryGetValue(state.Next, out var next)) Enter(next, 0);
        }
    }

    void FireDueEvents()
    {
        var state = _current;
        if (state == null) return;
        while (_nextEvent < state.Events.Count && state.Events[_nextEvent].Time <= _time + 1e-6f)
        {
            var (_, eventName, action) = state.Events[_nextEvent++];
            CallEvent(eventName);
            try { action?.Invoke(this); }
            catch (Exception e) { Report(e); }
            if (_current != state) return;
        }
    }

    bool TakeTransition(bool atEnd)
    {
        foreach (var t in _transitions)
        {
            if (t.From != null && t.From != _current?.Name) continue;
            if (t.From == null && t.To == _current?.Name) continue;
            if (t.AtEnd && !atEnd && !(normalizedTime >= 1)) continue;
            bool ok;
            try { ok = t.Condition(this); }
            catch (Exception e) { Report(e); ok = false; }
            if (!ok || !_states.TryGetValue(t.To, out var to)) continue;
            foreach (var trigger in t.Triggers) _triggers.Remove(trigger);
            Enter(to, 0);
            return true;
        }
        return false;
    }

    /// <summary>Calls the method of that name on every component of the object that has one.</summary>
    void CallEvent(string eventName)
    {
        try { EventFired?.Invoke(eventName); }
        catch (Exception e) { Report(e); }
        if (Owner == null || string.IsNullOrEmpty(eventName)) return;
        foreach (var c in Owner.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var method = FindEventMethod(c, eventName);
            if (method == null) continue;
            var p = method.GetParameters();
            object?[]? args = p.Length == 0 ? null : p[0].ParameterType == typeof(string) ? [eventName] : [this];
            try { method.Invoke(c, args); }
            catch (Exception e) { Report(e); }
        }
    }

    MethodInfo? FindEventMethod(Component component, string methodName)
    {
        var type = component.GetType();
        if (_methodCache.TryGetValue((type, methodName), out var cached)) return cached;
        var found = ComponentMethods.EventMethod(ComponentMethods.TypeOf(component), methodName);
        _methodCache[(type, methodName)] = found;
        return found;
    }

    static void Report(Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        if (Engine.Current is { } engine) engine.Report(e); else Debug.LogException(e);
    }
}
