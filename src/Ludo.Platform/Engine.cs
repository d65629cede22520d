using System.Numerics;

namespace Ludo.Platform;

/// <summary>
/// One running game: the live scene graph, the clock, scenes, routines, the main-thread queue and the
/// frame loop. A host creates it, makes it <see cref="Current"/> (which the static facades
/// <see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Application"/>, <see cref="Screen"/> and
/// <see cref="SceneObject.Find"/> read) and calls <see cref="RunFrame"/> once a frame.
/// <para>
/// <see cref="Current"/> follows the flow of execution: an engine made current in a test (its
/// constructor or body) stays current for that test, its awaits and the tasks it starts, so tests with
/// their own hosts may run in parallel. A flow that made no engine current sees none, unless a
/// windowed host made its engine the process's own (<see cref="MakeCurrent(bool)"/>): one host's
/// engine never answers for another's flow. Whatever calls into an engine (a frame, a scene load,
/// activation, focus, shutdown) runs its components with that engine current.
/// </para>
/// </summary>
public sealed class Engine
{
    static volatile Engine? s_process;
    static readonly AsyncLocal<Engine?> s_local = new();

    readonly List<SceneObject> _roots = [];
    readonly ReadOnlyItems<SceneObject> _rootItems;
    readonly List<(Component Component, int Registration)> _updaters = [];
    readonly List<(Component Component, int Registration)> _lateUpdaters = [];
    readonly List<(Component Component, int Registration)> _fixedUpdaters = [];
    readonly List<Component> _pendingStart = [];
    readonly List<(EngineObject Target, double Due)> _delayedDestroys = [];
    readonly List<EngineObject> _dueDestroys = [];
    readonly Dictionary<FramePhase, List<FrameSystem>> _systems = [];
    // What each phase runs, copied when its list changes, so a system added or removed while the phase runs waits for the next frame.
    readonly Dictionary<FramePhase, FrameSystem[]> _running = [];
    int _mainThreadId = Environment.CurrentManagedThreadId;
    Action<Exception>? _report;

    public Engine()
    {
        _rootItems = new ReadOnlyItems<SceneObject>(_roots);
        Clock = new Clock();
        Scenes = new SceneDirector(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
    }

    /// <summary>The engine the static facades use: the one made current in this flow, else the process's own; null when none.</summary>
    public static Engine? Current => s_local.Value ?? s_process;

    internal static Engine Require() =>
        Current ?? throw new InvalidOperationException("No engine is running: create a HeadlessHost or start the Raylib host first.");

    /// <summary>
    /// Makes this engine current in the calling flow (and the tasks it starts). With
    /// <paramref name="processWide"/> it is also the engine of flows that have none, such as threads
    /// the platform starts: for the one engine of a windowed game, never for hosts side by side.
    /// </summary>
    public void MakeCurrent(bool processWide = false)
    {
        if (processWide) s_process = this;
        if (s_local.Value != this) s_local.Value = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Clears <see cref="Current"/> if it is this engine.</summary>
    public void ReleaseCurrent()
    {
        if (s_process == this) s_process = null;
        if (s_local.Value == this) s_local.Value = null;
    }

    /// <summary>Makes this engine current in the calling flow until the scope ends, then the one before is back.</summary>
    internal CurrentScope Enter()
    {
        var before = s_local.Value;
        if (ReferenceEquals(before, this)) return default;
        s_local.Value = this;
        return new CurrentScope(before, true);
    }

    internal readonly struct CurrentScope(Engine? before, bool entered) : IDisposable
    {
        public void Dispose()
        {
            if (entered) s_local.Value = before;
        }
    }

    /// <summary>Whether <see cref="Debug"/> messages also go to the console (when no <see cref="Debug.Sink"/> is set).</summary>
    public bool EchoLogs { get; set; } = true;

    /// <summary>Every <see cref="Debug"/> message written while this engine is current.</summary>
    public event Action<LogLevel, string>? Logged;

    internal void RaiseLogged(LogLevel level, string text)
    {
        try { Logged?.Invoke(level, text); }
        catch (Exception e) { Console.Error.WriteLine(e); }
    }

    public Clock Clock { get; }
    public SceneDirector Scenes { get; }

    /// <summary>The game's services: type to instance, registered at start-up (tests register fakes here).</summary>
    public ServiceMap Services { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Plays this engine's tweens; made with the first tween.</summary>
    internal Motion.TweenRunner? tweenRunner;

    /// <summary>Work handed over by other threads, drained once a frame after the late updates.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Draws each frame; null draws nothing (headless).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The window's size in pixels (the headless host's is set by hand).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (_screenSize == value) return;
            _screenSize = value;
            UiChanges.StructureChanged();
        }
    }

    Vector2 _screenSize = new(450, 823);
    Vector2 _rootSize = new(700, 1280);

    /// <summary>The parent rect of root objects, centred on the world origin.</summary>
    public Vector2 RootSize
    {
        get => _rootSize;
        set
        {
            if (_rootSize == value) return;
            _rootSize = value;
            UiChanges.StructureChanged();
        }
    }

    /// <summary>Frames per second the host aims at; not positive means the host's default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public FramePhase Phase { get; private set; } = FramePhase.EndOfFrame;

    /// <summary>When the current (or last) frame began, in <see cref="System.Diagnostics.Stopwatch"/> ticks: hosts and benchmarks time the phases from it.</summary>
    public long FrameStartTimestamp { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsShutDown { get; private set; }

    /// <summary>Raised for every exception a component, routine, system or queued action threw.</summary>
    public event Action<Exception>? ErrorRaised;

    /// <summary>Raised when the application is about to quit, before components hear of it.</summary>
    public event Action? Quitting;

    public event Action<bool>? FocusChanged;

    /// <summary>The live root objects, in order.</summary>
    public ReadOnlyItems<SceneObject> Roots => _rootItems;

    internal List<SceneObject> RootList => _roots;

    public int RoutineCount => Routines.Count;

    /// <summary>Starts a routine that belongs to no component: it runs until it ends, is stopped or the engine shuts down.</summary>
    public Coroutine StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(routine, null, null);
    }

    /// <summary>Logs an error and tells <see cref="ErrorRaised"/>.</summary>
    public void Report(Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Debug.Write(this, LogLevel.Error, e.ToString());
        try { ErrorRaised?.Invoke(e); }
        catch (Exception again) { Debug.Write(this, LogLevel.Error, again.ToString()); }
    }

    // ----- frame systems -----

    sealed class FrameSystem(string name, Action run)
    {
        public string Name { get; } = name;
        public Action Run { get; } = run;
        public bool Removed;
    }

    /// <summary>
    /// Runs <paramref name="run"/> every frame in <paramref name="phase"/>, after the engine's own work
    /// of that phase, in the order systems were added. Dispose the result to remove it.
    /// </summary>
    public IDisposable AddSystem(FramePhase phase, Action run, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = [];
        var system = new FrameSystem(name ?? phase.ToString(), run);
        list.Add(system);
        _running.Remove(phase);
        return new Removal(() =>
        {
            system.Removed = true;
            list.Remove(system);
            _running.Remove(phase);
        });
    }

    sealed class Removal(Action remove) : IDisposable
    {
        Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }

    void RunSystems(FramePhase phase)
    {
        if (!_running.TryGetValue(phase, out var systems))
        {
            if (!_systems.TryGetValue(phase, out var list) || list.Count == 0) return;
            _running[phase] = systems = [.. list];
        }
        foreach (var s in systems)
        {
            if (s.Removed) continue;
            try { s.Run(); }
            catch (Exception e) { Report(e); }
        }
    }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame that took <paramref name="realDelta"/> seconds of real (host) time. The order:
    /// <list type="number">
    /// <item>Input: scene loads and activations asked for earlier; then input systems.</item>
    /// <item>FixedUpdate: Start for components enabled since the last frame; then as many fixed steps as scaled time allows; each runs FixedUpdate, fixed systems
    /// and routines waiting for a fixed step.</item>
    /// <item>Update: Start for components enabled during the fixed steps, then Update, then update systems.</item>
    /// <item>Routines: delayed destroys, delayed and repeating calls, then routines.</item>
    /// <item>LateUpdate: LateUpdate, then late systems.</item>
    /// <item>Dispatcher: the main-thread queue.</item>
    /// <item>Tweens, Layout: their systems.</item>
    /// <item>Draw: the renderer (begin, scene), draw systems, the renderer's end.</item>
    /// <item>EndOfFrame: routines waiting for the end of the frame, then end systems.</item>
    /// </list>
    /// </summary>
    public void RunFrame(double realDelta)
    {
        if (IsShutDown) return;
        using var current = Enter();
        FrameStartTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        _phaseStart = FrameStartTimestamp;
        _mainThreadId = Environment.CurrentManagedThreadId;
        Clock.BeginFrame(realDelta);

        EnterPhase(FramePhase.Input);
        Scenes.ProcessPending();
        RunSystems(FramePhase.Input);

        EnterPhase(FramePhase.FixedUpdate);
        RunStarts();
        RunFixedSteps();

        EnterPhase(FramePhase.Update);
        RunStarts();
        RunList(_updaters, static c => c.CallUpdate());
        RunSystems(FramePhase.Update);

        EnterPhase(FramePhase.Routines);
        RunDelayedDestroys();
        Invokes.Run();
        Routines.RunPhase(FramePhase.Routines);
        RunSystems(FramePhase.Routines);

        EnterPhase(FramePhase.LateUpdate);
        RunList(_lateUpdaters, static c => c.CallLateUpdate());
        RunSystems(FramePhase.LateUpdate);

        EnterPhase(FramePhase.Dispatcher);
        MainThread.Drain(_report ??= Report);
        RunSystems(FramePhase.Dispatcher);

        EnterPhase(FramePhase.Tweens);
        RunSystems(FramePhase.Tweens);

        EnterPhase(FramePhase.Layout);
        RunSystems(FramePhase.Layout);

        EnterPhase(FramePhase.Draw);
        var renderer = Renderer;
        if (renderer != null)
        {
            try
            {
                renderer.BeginFrame(this);
                renderer.DrawScene(this);
            }
            catch (Exception e) { Report(e); }
        }
        RunSystems(FramePhase.Draw);
        if (renderer != null)
        {
            try { renderer.EndFrame(this); }
            catch (Exception e) { Report(e); }
        }

        EnterPhase(FramePhase.EndOfFrame);
        Routines.RunPhase(FramePhase.EndOfFrame);
        RunSystems(FramePhase.EndOfFrame);

        EnterPhase(FramePhase.EndOfFrame);
        if (_disabledSinceCompact)
        {
            // Only a disabled component leaves stale entries behind.
            _disabledSinceCompact = false;
            Compact(_updaters);
            Compact(_lateUpdaters);
            Compact(_fixedUpdaters);
        }
    }

    bool _disabledSinceCompact;

    long _phaseStart;

    /// <summary>
    /// While set (one slot per <see cref="FramePhase"/>), each frame adds the stopwatch ticks every phase
    /// took to its slot; measuring tools read and clear it.
    /// </summary>
    public long[]? PhaseTicks { get; set; }

    /// <summary>As <see cref="PhaseTicks"/>, the bytes each phase allocated on the engine's thread.</summary>
    public long[]? PhaseBytes { get; set; }

    long _phaseStartBytes;

    void EnterPhase(FramePhase next)
    {
        if (PhaseTicks is { } ticks)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (next != FramePhase.Input && (uint)Phase < (uint)ticks.Length) ticks[(int)Phase] += now - _phaseStart;
            _phaseStart = now;
        }
        if (PhaseBytes is { } bytes)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (next != FramePhase.Input && (uint)Phase < (uint)bytes.Length) bytes[(int)Phase] += now - _phaseStartBytes;
            _phaseStartBytes = now;
        }
        Phase = next;
    }

    void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        var steps = 0;
        while (Clock.FixedTime + step <= Clock.Time + Clock.Epsilon)
        {
            if (++steps > 50)
            {
                Clock.FixedTime = Clock.Time;
                break;
            }
            Clock.FixedTime += step;
            Clock.FixedSteps++;
            Clock.InFixedStep = true;
            try
            {
                RunList(_fixedUpdaters, static c => c.CallFixedUpdate());
                RunSystems(FramePhase.FixedUpdate);
                Routines.RunPhase(FramePhase.FixedUpdate);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    void RunStarts()
    {
        // Start may enable more components; they start in this same pass.
        for (var guard = 0; _pendingStart.Count > 0 && guard < 100; guard++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed || c.started) continue;
                if (!c.enabledLive)
                {
                    // Starts when it is next enabled.
                    continue;
                }
                c.started = true;
                try { c.CallStart(); }
                catch (Exception e) { Report(e); }
            }
        }
    }

    void RunList(List<(Component Component, int Registration)> list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var (c, reg) = list[i];
            if (!c.enabledLive || c.registration != reg || !c.started || c.IsDestroyed) continue;
            try { call(c); }
            catch (Exception e) { Report(e); }
        }
    }

    static void Compact(List<(Component Component, int Registration)> list) =>
        list.RemoveAll(e => !e.Component.enabledLive || e.Component.registration != e.Registration);

    void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        var now = Clock.Time + Clock.Epsilon;
        // The due ones leave the list in their order, the others stay: no allocation while some wait.
        var due = _dueDestroys;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var d = _delayedDestroys[i];
            if (d.Due <= now) due.Add(d.Target);
            else _delayedDestroys[kept++] = d;
        }
        if (due.Count == 0) return;
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
        foreach (var target in due.ToArray())
        {
            try { EngineObject.Destroy(target); }
            catch (Exception e) { Report(e); }
        }
        due.Clear();
    }

    internal void DestroyLater(EngineObject target, float delay) =>
        _delayedDestroys.Add((target, Clock.Time + delay));

    // ----- lifecycle plumbing -----

    /// <summary>Places declared objects as roots of the running scene and wakes them.</summary>
    public void AdoptRoots(IReadOnlyList<SceneObject> roots)
    {
        using var current = Enter();
        foreach (var r in roots)
        {
            if (r.engine != null || r.parent != null || r.IsDestroyed)
                throw new InvalidOperationException($"\"{r.name}\" is already placed or destroyed.");
        }
        foreach (var r in roots)
        {
            _roots.Add(r);
            r.SetEngine(this);
            r.ShapeChanged();
        }
        UiChanges.StructureChanged();
        ActivateObjects(roots.Where(r => r.activeSelf).ToArray());
    }

    internal void ActivateObjects(IReadOnlyList<SceneObject> tops)
    {
        using var current = Enter();
        var comps = RentComponents();
        foreach (var top in tops)
            CollectActive(top, comps);
        ActivateComponents(comps);
        ReturnComponents(comps);
    }

    /// <summary>The subtree at <paramref name="top"/> became active: wake and enable its components.</summary>
    internal void ActivateObject(SceneObject top)
    {
        using var current = Enter();
        var comps = RentComponents();
        CollectActive(top, comps);
        ActivateComponents(comps);
        ReturnComponents(comps);
    }

    /// <summary>The components of the object and of its active descendants, depth-first (nothing for an inactive object).</summary>
    static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.activeSelf) return;
        into.AddRange(obj.ComponentList);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i], into);
    }

    // Lists for the components of a subtree that turns on or off; a handler may turn another one on or off meanwhile.
    readonly Stack<List<Component>> _componentLists = new();

    List<Component> RentComponents() => _componentLists.TryPop(out var list) ? list : [];

    void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    /// <summary>Wakes the components that never woke, then enables the enabled ones (two passes, so every component of a new tree is awake before any is enabled).</summary>
    internal void ActivateComponents(IReadOnlyList<Component> comps)
    {
        using var current = Enter();
        // By index: a foreach through the interface would box the list's enumerator at every activation.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken || !IsLiveAndActive(c)) continue;
            c.awoken = true;
            c.typeInfo ??= ComponentTypeInfo.For(c.GetType());
            try { c.CallAwake(); }
            catch (Exception e) { Report(e); }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.awoken || c.enabledLive || !c.enabled || !IsLiveAndActive(c)) continue;
            EnableComponent(c);
        }
    }

    bool IsLiveAndActive(Component c) =>
        !c.IsDestroyed && !c.destroying && c.Owner is { } o && o.engine == this && !o.IsDestroyed && o.activeInHierarchy;

    internal void EnableComponent(Component c)
    {
        if (c.enabledLive) return;
        c.enabledLive = true;
        c.registration++;
        // Layout groups and fitters take part by their own enabled flag, not by this: that flag stays known.
        c.Owner?.ShapeChanged(SceneObject.Held.LayoutControllers);
        UiChanges.StructureChanged();
        var info = c.typeInfo ??= ComponentTypeInfo.For(c.GetType());
        if (info.HasUpdate) _updaters.Add((c, c.registration));
        if (info.HasLateUpdate) _lateUpdaters.Add((c, c.registration));
        if (info.HasFixedUpdate) _fixedUpdaters.Add((c, c.registration));
        if (info.HearsHover) HoverListeners++;
        if (!c.started) _pendingStart.Add(c);
        try { c.CallOnEnable(); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>Enabled components that hear the pointer come over them or leave.</summary>
    internal int HoverListeners { get; private set; }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledLive) return;
        c.enabledLive = false;
        c.registration++;
        _disabledSinceCompact = true;
        c.Owner?.ShapeChanged(SceneObject.Held.LayoutControllers);
        UiChanges.StructureChanged();
        if (c.typeInfo is { HearsHover: true }) HoverListeners--;
        try { c.CallOnDisable(); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>The subtree at <paramref name="top"/> stopped being active: disable its components and stop their routines.</summary>
    internal void Deactivate(SceneObject top)
    {
        using var current = Enter();
        var comps = RentComponents();
        comps.AddRange(top.ComponentList);
        var children = top.ChildList;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i], comps);
        foreach (var c in comps)
            if (c.enabledLive) DisableComponent(c);
        foreach (var c in comps)
            c.StopRoutines();
        ReturnComponents(comps);
    }

    internal void DestroyCallback(Component c)
    {
        if (!c.awoken) return;
        using var current = Enter();
        try { c.CallOnDestroy(); }
        catch (Exception e) { Report(e); }
    }

    internal void ForgetComponent(Component c)
    {
        c.StopRoutines();
        Invokes.CancelOwner(c);
    }

    List<Component> AwakeActiveComponents()
    {
        var comps = new List<Component>();
        foreach (var r in _roots.ToArray())
            r.Walk(o => comps.AddRange(o.components.Where(c => c.awoken && !c.IsDestroyed)), activeOnly: true);
        return comps;
    }

    // ----- application events -----

    /// <summary>Focus lost or regained: components hear OnApplicationFocus, then OnApplicationPause (paused when focus is lost).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (IsShutDown || HasFocus == hasFocus) return;
        using var current = Enter();
        HasFocus = hasFocus;
        try { FocusChanged?.Invoke(hasFocus); }
        catch (Exception e) { Report(e); }
        foreach (var c in AwakeActiveComponents())
        {
            try { c.CallFocus(hasFocus); }
            catch (Exception e) { Report(e); }
        }
        SetPaused(!hasFocus);
    }

    public void SetPaused(bool paused)
    {
        if (IsShutDown || IsPaused == paused) return;
        using var current = Enter();
        IsPaused = paused;
        foreach (var c in AwakeActiveComponents())
        {
            try { c.CallPause(paused); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the game: Quitting, OnApplicationQuit, then every object is destroyed.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        using var current = Enter();
        QuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Report(e); }
        foreach (var c in AwakeActiveComponents())
        {
            try { c.CallQuit(); }
            catch (Exception e) { Report(e); }
        }
        foreach (var r in _roots.ToArray())
        {
            try { EngineObject.Destroy(r); }
            catch (Exception e) { Report(e); }
        }
        Routines.StopAll();
        _delayedDestroys.Clear();
        IsShutDown = true;
        Services.DisposeOwned();
    }
}
