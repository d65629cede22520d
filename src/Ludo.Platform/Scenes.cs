namespace Ludo.Platform;

/// <summary>A loaded scene, known by its name.</summary>
public sealed class Scene
{
    readonly Func<IEnumerable<SceneObject>>? _roots;

    internal Scene(string name, int handle, Func<IEnumerable<SceneObject>>? roots = null)
    {
        this.name = name;
        this.handle = handle;
        _roots = roots;
    }

    /// <summary>The scene's live root objects, in order (none once it is unloaded).</summary>
    public SceneObject[] GetRootGameObjects() => isLoaded && _roots != null ? _roots().ToArray() : [];

    public int rootCount => GetRootGameObjects().Length;

    public string name { get; }
    public int handle { get; }

    /// <summary>True while this is the active scene.</summary>
    public bool isLoaded { get; internal set; }

    public override string ToString() => name;
}

/// <summary>
/// A scene load in progress. With <see cref="allowSceneActivation"/> false the scene is loaded as
/// far as 0.9 progress and waits; setting it true activates the scene at the start of the next frame.
/// Routines can yield it to wait until it is done.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    Action<AsyncOperation>? _completed;

    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; private set; }

    /// <summary>0 when asked, 0.9 when loaded and waiting for activation, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>True when the scene name was unknown; the operation is then done at once.</summary>
    public bool failed { get; private set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Raised once when done; a handler added after that is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(bool hasFailed, Action<Exception> report)
    {
        if (isDone) return;
        failed = hasFailed;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { report(e); }
    }
}

/// <summary>
/// The scenes of one engine: builders registered by name, the active scene, and loads. Loading a
/// scene destroys every root object that is not kept with <see cref="EngineObject.DontDestroyOnLoad"/>,
/// then builds and wakes the new scene's roots.
/// </summary>
public sealed class SceneDirector
{
    readonly Engine _engine;
    readonly Dictionary<string, Func<IEnumerable<SceneObject>>> _builders = new(StringComparer.Ordinal);
    readonly List<AsyncOperation> _pending = [];
    int _handles;

    internal SceneDirector(Engine engine)
    {
        _engine = engine;
        ActiveScene = NewScene("");
        Surviving = new Scene("DontDestroyOnLoad", -1, () => _engine.Roots.Where(r => r.dontDestroyOnLoad)) { isLoaded = true };
    }

    Scene NewScene(string name)
    {
        Scene? scene = null;
        scene = new Scene(name, _handles++, () => scene == ActiveScene ? _engine.Roots.Where(r => !r.dontDestroyOnLoad) : []) { isLoaded = true };
        return scene;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where the objects kept across loads live.</summary>
    public Scene Surviving { get; }

    /// <summary>Raised after a scene became active: (previous, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene was built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Forgets the builder of a scene; false when none was registered under the name.</summary>
    public bool Unregister(string name) => name is not null && _builders.Remove(name);

    /// <summary>Registers (or replaces) the builder of a scene; it returns the scene's root objects.</summary>
    public void Register(string name, Func<IEnumerable<SceneObject>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public void Register(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Register(name, () => new[] { build() });
    }

    /// <summary>Loads the scene at the start of the next frame.</summary>
    public void Load(string name) => LoadAsync(name);

    /// <summary>Starts loading the scene; see <see cref="AsyncOperation"/>. Loads run one after another.</summary>
    public AsyncOperation LoadAsync(string name)
    {
        var op = new AsyncOperation(name ?? "");
        if (name == null || !_builders.ContainsKey(name))
        {
            Debug.LogError($"Scene \"{name}\" couldn't be loaded: no scene of that name is registered.");
            op.Complete(true, _engine.Report);
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads and activates the scene now (hosts at boot, tests).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        using var current = _engine.Enter();
        Activate(name);
    }

    /// <summary>At the start of a frame: the first pending load progresses or activates; a held one blocks the rest.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        if (op.progress < 0.9f) op.progress = 0.9f;
        if (!op.allowSceneActivation) return;
        _pending.RemoveAt(0);
        Activate(op.sceneName);
        op.Complete(false, _engine.Report);
    }

    void Activate(string name)
    {
        var previous = ActiveScene;
        foreach (var root in _engine.Roots.ToArray())
        {
            if (root.dontDestroyOnLoad) continue;
            try { EngineObject.Destroy(root); }
            catch (Exception e) { _engine.Report(e); }
        }
        previous.isLoaded = false;
        var scene = NewScene(name);
        ActiveScene = scene;
        try
        {
            var roots = _builders[name]().Where(r => r != null).ToArray();
            _engine.AdoptRoots(roots);
        }
        catch (Exception e)
        {
            _engine.Report(e);
        }
        try { ActiveSceneChanged?.Invoke(previous, scene); }
        catch (Exception e) { _engine.Report(e); }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _engine.Report(e); }
    }
}
