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
/// nothing. The state belongs to the running engine: a new engine (a new host) starts afresh.
/// Main thread only.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static Engine? engine;
    static bool applicationIsQuitting;
    static T? instance;

    /// <summary>The live instance of <typeparamref name="T"/>, created on first use; null while quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (!SyncWithEngine())
                return null;
            if (applicationIsQuitting)
                return null;
            if (instance is null || instance.IsDestroyed)
            {
                var holder = SceneObject.Create(typeof(T).Name);
                instance = holder.AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>The live instance if one exists, without creating one.</summary>
    public static T? Existing => SyncWithEngine() && !applicationIsQuitting && instance is { IsDestroyed: false } i ? i : null;

    /// <summary>Points the class-level state at the running engine; false when none runs.</summary>
    static bool SyncWithEngine()
    {
        var current = Engine.Current;
        if (current is null || current.IsShutDown && !ReferenceEquals(current, engine))
            return false;
        if (!ReferenceEquals(current, engine))
        {
            engine = current;
            instance = null;
            applicationIsQuitting = false;
        }
        return true;
    }

    /// <summary>The creation hook. A manager that overrides it calls this first.</summary>
    protected override void Awake()
    {
        SyncWithEngine();
        if (instance is not null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The destruction hook. A manager that overrides it calls this too.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            applicationIsQuitting = true;
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this))
            applicationIsQuitting = true;
    }

    /// <summary>True when this component is the registered instance of its type.</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this);
}
