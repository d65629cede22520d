using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ludo.Platform;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the overridable methods:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the object is first active in a running scene;</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component becomes enabled and active
/// in the hierarchy, or stops being so (also before destruction);</item>
/// <item><see cref="Start"/> once, at the start of the first frame's update phase after the first enable;</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/> each frame while enabled and active;</item>
/// <item><see cref="OnDestroy"/> once, if it had woken;</item>
/// <item><see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>, <see cref="OnApplicationQuit"/> on
/// woken components of active objects.</item>
/// </list>
/// An exception thrown by any of them is logged and reported to the host; the frame goes on.
/// Routines (<see cref="StartCoroutine(IEnumerator)"/>) stop when the component is destroyed or its object
/// is deactivated. Delayed calls (<see cref="Invoke(string, float)"/>) stop only when it is destroyed.
/// Every component type keeps its methods for the calls by name (delayed calls, routines, animation
/// events) and the engine's look at which per-frame callbacks a type has, in a native build too.
/// </summary>
[DynamicallyAccessedMembers(CalledByName)]
public abstract class Component : EngineObject
{
    /// <summary>What the calls by name look up on a component type.</summary>
    internal const DynamicallyAccessedMemberTypes CalledByName = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    bool _enabled = true;

    internal SceneObject? Owner;
    internal bool awoken;
    internal bool enabledLive;
    internal bool started;
    internal int registration;
    internal ComponentTypeInfo? typeInfo;
    /// <summary>The routines started on this component (finished ones are dropped as new ones start).</summary>
    internal List<Coroutine>? routines;
    Dictionary<Type, object>? _resolved;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject gameObject => Owner ?? throw new InvalidOperationException($"The {GetType().Name} is not attached to an object.");

    public RectTransform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.transform;

    public override string name { get => Owner?.name ?? GetType().Name; set { if (Owner != null) Owner.name = value; } }

    /// <summary>An enabled component gets updates while its object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            UiChanges.StructureChanged(Owner);
            var engine = Owner?.engine;
            if (engine == null) return;
            if (value)
            {
                if (awoken && Owner!.activeInHierarchy) engine.EnableComponent(this);
            }
            else if (enabledLive) engine.DisableComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledLive;

    // ----- lifecycle -----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focus) => OnApplicationFocus(focus);
    internal void CallQuit() => OnApplicationQuit();

    // ----- components on the same object -----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    // ----- services -----

    /// <summary>
    /// The service of type <typeparamref name="T"/>: the nearest one provided by this object or an
    /// ancestor (<see cref="SceneObject.Provide{T}(T)"/>), else the engine's
    /// (<see cref="Engine.Services"/>); null when none serves it. What is found is kept for this
    /// component (a destroyed scene object or component is looked up again).
    /// </summary>
    public T? Resolve<T>() where T : class
    {
        if (_resolved != null && _resolved.TryGetValue(typeof(T), out var kept) && kept is not EngineObject { IsDestroyed: true })
            return (T)kept;
        object? found = null;
        for (var o = Owner; o != null && found == null; o = o.parent)
            found = o.Provided(typeof(T));
        found ??= (Owner?.engine ?? Engine.Current)?.Services.Get<T>();
        if (found == null) return null;
        (_resolved ??= [])[typeof(T)] = found;
        return (T)found;
    }

    // ----- routines -----

    Engine? LiveEngine(string what)
    {
        var engine = Owner?.engine;
        if (engine != null && !IsDestroyed && Owner!.activeInHierarchy) return engine;
        Debug.LogWarning($"{what} on {GetType().Name} \"{name}\" ignored: its object is not active in a running scene.");
        return null;
    }

    /// <summary>Runs the routine's first step now; later steps run as its yields allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = LiveEngine("StartCoroutine");
        if (engine == null) return Coroutine.Finished();
        return engine.Routines.Start(routine, this, null);
    }

    /// <summary>Starts the parameterless method of that name that returns an <see cref="IEnumerator"/>.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = FindMethod(methodName);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Debug.LogError($"Coroutine \"{methodName}\" couldn't be started: {GetType().Name} has no such routine.");
            return Coroutine.Finished();
        }
        var engine = LiveEngine("StartCoroutine");
        if (engine == null) return Coroutine.Finished();
        var routine = (IEnumerator)method.Invoke(this, null)!;
        return engine.Routines.Start(routine, this, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine != null) StopRoutines(r => r.Root == routine);
    }

    /// <summary>Stops the routines started by method name.</summary>
    public void StopCoroutine(string methodName) =>
        StopRoutines(r => r.MethodName == methodName);

    public void StopAllCoroutines() => StopRoutines();

    /// <summary>Stops this component's routines that match (all with no match); the running list lets go of them after its next phase.</summary>
    internal void StopRoutines(Func<Coroutine, bool>? match = null)
    {
        if (routines is not { Count: > 0 } own) return;
        // Stopping closes a routine's enumerators, which may start others: they go to a list of their own meanwhile.
        routines = null;
        foreach (var co in own)
            if (!co.isDone && (match == null || match(co))) co.Stop();
        own.RemoveAll(static c => c.isDone);
        if (routines is { } started) own.AddRange(started);
        routines = own;
    }

    // ----- delayed and repeating calls -----

    /// <summary>Calls the parameterless method of that name after <paramref name="time"/> seconds of scaled time (next frame at the earliest).</summary>
    public void Invoke(string methodName, float time)
    {
        var action = BindMethod(methodName);
        if (action == null) return;
        Owner?.engine?.Invokes.Schedule(this, methodName, action, time, -1);
    }

    /// <summary>Calls the method after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds (once a frame when not positive).</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        var action = BindMethod(methodName);
        if (action == null) return;
        Owner?.engine?.Invokes.Schedule(this, methodName, action, time, Math.Max(0, repeatRate));
    }

    public void Invoke(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (CanSchedule()) Owner!.engine!.Invokes.Schedule(this, null, action, time, -1);
    }

    public void InvokeRepeating(Action action, float time, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (CanSchedule()) Owner!.engine!.Invokes.Schedule(this, null, action, time, Math.Max(0, repeatRate));
    }

    /// <summary>Cancels every delayed and repeating call of this component.</summary>
    public void CancelInvoke() => Owner?.engine?.Invokes.Cancel(this, null, null);

    public void CancelInvoke(string methodName) => Owner?.engine?.Invokes.Cancel(this, methodName ?? "", null);

    public void CancelInvoke(Action action) => Owner?.engine?.Invokes.Cancel(this, null, action);

    public bool IsInvoking() => Owner?.engine?.Invokes.Any(this, null, null) ?? false;

    public bool IsInvoking(string methodName) => Owner?.engine?.Invokes.Any(this, methodName ?? "", null) ?? false;

    public bool IsInvoking(Action action) => Owner?.engine?.Invokes.Any(this, null, action) ?? false;

    bool CanSchedule()
    {
        if (Owner?.engine != null && !IsDestroyed) return true;
        Debug.LogWarning($"Invoke on {GetType().Name} \"{name}\" ignored: it is not in a running scene.");
        return false;
    }

    Action? BindMethod(string methodName)
    {
        if (!CanSchedule()) return null;
        var method = FindMethod(methodName);
        if (method == null)
        {
            Debug.LogError($"Trying to invoke \"{methodName}\": {GetType().Name} has no parameterless method of that name.");
            return null;
        }
        return () => method.Invoke(this, null);
    }

    MethodInfo? FindMethod(string methodName) => ComponentMethods.Parameterless(ComponentMethods.TypeOf(this), methodName);

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.destroying) return;
        c.destroying = true;
        var owner = c.Owner;
        var engine = owner?.engine;
        if (engine != null)
        {
            if (c.enabledLive) engine.DisableComponent(c);
            engine.DestroyCallback(c);
            engine.ForgetComponent(c);
        }
        c.IsDestroyed = true;
        owner?.RemoveComponent(c);
    }
}

/// <summary>Which per-frame callbacks a component type overrides (so the engine skips the empty ones).</summary>
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> Cache = [];
    static readonly Lock Gate = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate;

    /// <summary>Hears the pointer come over it or leave (the UI looks for what is under a pointer that is not down only for these).</summary>
    public bool HearsHover;

    public static ComponentTypeInfo For([DynamicallyAccessedMembers(Component.CalledByName)] Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HearsHover = typeof(Ui.IPointerEnterHandler).IsAssignableFrom(type) || typeof(Ui.IPointerExitHandler).IsAssignableFrom(type),
            };
            Cache[type] = info;
            return info;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string method)
    {
        try
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
            return m == null || m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }
}

/// <summary>The look-ups of a component type's methods by name, which its annotation keeps; each type and name is looked up once.</summary>
internal static class ComponentMethods
{
    enum Form { Call, ClipEvent }

    static readonly Dictionary<(Type Type, string Name, Form Form), MethodInfo?> Found = [];
    static readonly Lock Gate = new();

    [return: DynamicallyAccessedMembers(Component.CalledByName)]
    public static Type TypeOf(Component component) => component.GetType();

    /// <summary>The base type of a component type, up to <see cref="Component"/> itself; null above it.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "A base type below Component derives from Component, whose annotation every derived type carries.")]
    [return: DynamicallyAccessedMembers(Component.CalledByName)]
    public static Type? BaseType([DynamicallyAccessedMembers(Component.CalledByName)] Type type) =>
        type == typeof(Component) ? null : type.BaseType;

    /// <summary>
    /// The parameterless instance method of that name that a delayed call or a routine started by name
    /// runs: declared on the type or a base type below <see cref="Component"/>, else a public one inherited from above.
    /// </summary>
    public static MethodInfo? Parameterless([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string methodName) =>
        string.IsNullOrEmpty(methodName) ? null : Cached(type, methodName, Form.Call);

    /// <summary>The parameterless instance method of that name a clip's event calls: the type's own or inherited, public or not.</summary>
    public static MethodInfo? ClipEventMethod([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string methodName) =>
        string.IsNullOrEmpty(methodName) ? null : Cached(type, methodName, Form.ClipEvent);

    static MethodInfo? Cached([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string methodName, Form form)
    {
        lock (Gate)
        {
            if (Found.TryGetValue((type, methodName, form), out var known)) return known;
        }
        var found = form == Form.Call
            ? CallMethod(type, methodName)
            : type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        lock (Gate) Found[(type, methodName, form)] = found;
        return found;
    }

    static MethodInfo? CallMethod([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string methodName)
    {
        for (Type? t = type; t != null; t = BaseType(t))
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        // Above Component only public methods are inherited.
        return type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
    }

    /// <summary>
    /// The method an animation event of that name calls on a component type: declared on the type or a
    /// base type below <see cref="Component"/>, with no parameter or one for the event's name or the animator.
    /// </summary>
    public static MethodInfo? EventMethod([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string methodName)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = BaseType(t))
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
                var p = m.GetParameters();
                if (p.Length == 0 || p.Length == 1 && (p[0].ParameterType == typeof(string) || p[0].ParameterType.IsAssignableFrom(typeof(Motion.Animator))))
                    return m;
            }
        }
        return null;
    }
}
