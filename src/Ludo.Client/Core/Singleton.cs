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
/// nothing. The instance is the running engine's service of type <typeparamref name="T"/>, so each host
/// (each test) has its own, and a registration there (a test's stand-in) is the instance.
/// Main thread only.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Whether the engine is quitting, as this type's instances know it.</summary>
    sealed class State
    {
        public bool applicationIsQuitting;
    }

    static State? CurrentState => Engine.Current is { } engine ? engine.Services.GetOrAdd(static () => new State()) : null;

    /// <summary>The live instance of <typeparamref name="T"/>, created on first use; null while quitting or with no engine running.</summary>
    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
                return null;
            var state = engine.Services.GetOrAdd(static () => new State());
            if (state.applicationIsQuitting || engine.IsShutDown)
                return null;
            if (engine.Services.Get<T>() is { IsDestroyed: false } live)
                return live;
            var made = SceneObject.Create(typeof(T).Name).AddComponent<T>();
            if (engine.Services.Get<T>() is not { IsDestroyed: false })
                engine.Services.Register(made);
            return made;
        }
    }

    /// <summary>The live instance if one exists, without creating one.</summary>
    public static T? Existing =>
        CurrentState is { applicationIsQuitting: false } && Engine.Current!.Services.Get<T>() is { IsDestroyed: false } live ? live : null;

    /// <summary>True when this component is the registered instance of its type.</summary>
    protected bool IsRegisteredInstance => Engine.Current is { } engine && ReferenceEquals(engine.Services.Get<T>(), this);

    /// <summary>The creation hook. A manager that overrides it calls this first.</summary>
    protected override void Awake()
    {
        if (Engine.Current is not { } engine)
            return;
        if (engine.Services.Get<T>() is { IsDestroyed: false } live && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        engine.Services.Register((T)this);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The destruction hook. A manager that overrides it calls this too.</summary>
    protected override void OnDestroy()
    {
        if (IsRegisteredInstance && CurrentState is { } state)
            state.applicationIsQuitting = true;
    }

    protected override void OnApplicationQuit()
    {
        if (CurrentState is { } state)
            state.applicationIsQuitting = true;
    }
}
