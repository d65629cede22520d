namespace Ludo.Platform;

/// <summary>
/// The services of one engine: each type maps to the one instance that serves it. A host's game
/// registers its services once at start-up; tests register fakes in their own host's map, so hosts
/// running side by side share nothing.
/// <code>
/// engine.Services.Register&lt;IClock&gt;(new SystemClock());          // this instance
/// engine.Services.Register&lt;Store&gt;(s =&gt; new Store(s.Require&lt;IClock&gt;()));  // built on first use, then kept
/// var store = engine.Services.Require&lt;Store&gt;();
/// </code>
/// A component asks with <see cref="Component.Resolve{T}"/>, which looks at what its own object
/// and its ancestors provide (<see cref="SceneObject.Provide{T}(T)"/>) before asking here. The map
/// may be read from any thread; services built from a factory and disposable are disposed when the
/// engine shuts down.
/// </summary>
public sealed class ServiceMap
{
    readonly Dictionary<Type, object> _instances = [];
    readonly Dictionary<Type, Func<ServiceMap, object>> _factories = [];
    readonly List<IDisposable> _owned = [];
    readonly HashSet<Type> _building = [];
    readonly Lock _gate = new();

    /// <summary>Serves <typeparamref name="T"/> with <paramref name="instance"/> from now on, replacing what served it.</summary>
    public ServiceMap Register<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        lock (_gate)
        {
            _factories.Remove(typeof(T));
            _instances[typeof(T)] = instance;
        }
        return this;
    }

    /// <summary>
    /// Serves <typeparamref name="T"/> with what <paramref name="factory"/> builds the first time it is
    /// asked for, replacing what served it; the built instance is kept.
    /// </summary>
    public ServiceMap Register<T>(Func<ServiceMap, T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (_gate)
        {
            _instances.Remove(typeof(T));
            _factories[typeof(T)] = factory;
        }
        return this;
    }

    /// <summary>Registers the factory only when nothing serves <typeparamref name="T"/> yet; true when it did.</summary>
    public bool TryRegister<T>(Func<ServiceMap, T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (_gate)
        {
            if (_instances.ContainsKey(typeof(T)) || _factories.ContainsKey(typeof(T))) return false;
            _factories[typeof(T)] = factory;
            return true;
        }
    }

    /// <summary>Whether something serves <typeparamref name="T"/> (built or not).</summary>
    public bool Contains<T>() where T : class
    {
        lock (_gate) return _instances.ContainsKey(typeof(T)) || _factories.ContainsKey(typeof(T));
    }

    /// <summary>Stops serving <typeparamref name="T"/>; true when something served it.</summary>
    public bool Remove<T>() where T : class
    {
        lock (_gate) return _instances.Remove(typeof(T)) | _factories.Remove(typeof(T));
    }

    /// <summary>What serves <typeparamref name="T"/>, built now if it was registered as a factory; null when nothing does.</summary>
    public T? Get<T>() where T : class => (T?)Get(typeof(T));

    /// <summary>What serves <typeparamref name="T"/>; throws when nothing does.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered in the engine's services.");

    /// <summary>What serves <typeparamref name="T"/>, registering what <paramref name="create"/> makes when nothing does.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Get<T>() is { } found) return found;
        var made = create() ?? throw new InvalidOperationException($"The {typeof(T).Name} factory made nothing.");
        lock (_gate)
        {
            if (_instances.TryGetValue(typeof(T), out var raced)) return (T)raced;
            _instances[typeof(T)] = made;
            return made;
        }
    }

    object? Get(Type type)
    {
        Func<ServiceMap, object> factory;
        lock (_gate)
        {
            if (_instances.TryGetValue(type, out var found)) return found;
            if (!_factories.TryGetValue(type, out factory!)) return null;
            if (!_building.Add(type)) throw new InvalidOperationException($"Building the {type.Name} service needs the {type.Name} service itself.");
        }
        object made;
        try
        {
            made = factory(this) ?? throw new InvalidOperationException($"The {type.Name} factory made nothing.");
        }
        finally
        {
            lock (_gate) _building.Remove(type);
        }
        lock (_gate)
        {
            // Replaced while it was being built: the replacement serves.
            if (_instances.TryGetValue(type, out var replaced)) return replaced;
            if (!_factories.TryGetValue(type, out var current) || current != factory) return Get(type);
            _factories.Remove(type);
            _instances[type] = made;
            if (made is IDisposable disposable) _owned.Add(disposable);
            return made;
        }
    }

    /// <summary>Disposes the services built from factories; called when the engine shuts down.</summary>
    internal void DisposeOwned()
    {
        IDisposable[] owned;
        lock (_gate)
        {
            owned = _owned.ToArray();
            _owned.Clear();
        }
        foreach (var d in owned)
        {
            try { d.Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
