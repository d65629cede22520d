using System.Runtime.CompilerServices;
using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>
/// Base of the long-lived manager components: one live instance per type, created on first use on
/// a scene object named after the type, kept across scene changes.
/// </summary>
/// <remarks>
/// A second component of the same type destroys its own scene object when it is created; that
/// leaves the live instance and the accessor untouched. Once the registered instance has been
/// destroyed, or the application is quitting, <see cref="Instance"/> returns null and creates
/// nothing. The state belongs to the running engine, so each host (each test) has its own.
/// Main thread only.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    sealed class State
    {
        public bool applicationIsQuitting;
        public T? instance;
    }

    static readonly ConditionalWeakTable<Engine, State> states = new();

    static State? CurrentState => Engine.Current is { } engine ? states.GetOrCreateValue(engine) : null;

    /// <summary>The live instance of <typeparamref name="T"/>, created on first use; null while quitting or with no engine running.</summary>
    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
                return null;
            var state = states.GetOrCreateValue(engine);
            if (state.applicationIsQuitting || engine.IsShutDown)
                return null;
            if (state.instance is null || state.instance.IsDestroyed)
            {
                var holder = SceneObject.Create(typeof(T).Name);
                state.instance = holder.AddComponent<T>();
            }
            return state.instance;
        }
    }

    /// <summary>The live instance if one exists, without creating one.</summary>
    public static T? Existing =>
        CurrentState is { applicationIsQuitting: false, instance: { IsDestroyed: false } live } ? live : null;

    /// <summary>True when this component is the registered instance of its type.</summary>
    protected bool IsRegisteredInstance => CurrentState is { } state && ReferenceEquals(state.instance, this);

    /// <summary>The creation hook. A manager that overrides it calls this first.</summary>
    protected override void Awake()
    {
        var state = CurrentState;
        if (state is null)
            return;
        if (state.instance is { IsDestroyed: false } live && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        state.instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The destruction hook. A manager that overrides it calls this too.</summary>
    protected override void OnDestroy()
    {
        if (CurrentState is { } state && ReferenceEquals(state.instance, this))
            state.applicationIsQuitting = true;
    }

    protected override void OnApplicationQuit()
    {
        if (CurrentState is { } state)
            state.applicationIsQuitting = true;
    }
}
