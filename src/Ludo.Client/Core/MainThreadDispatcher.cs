using System.Collections;
using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>
/// The one way for other threads to reach the main thread, and the home of timed routines and
/// delayed actions that must outlive the component that asked for them.
/// </summary>
/// <remarks>
/// <see cref="Dispatch"/> is safe from any thread and needs no instance: the queue is drained once
/// a frame, after all updates, by the live dispatcher. Actions run in the order they were queued;
/// an action queued by another action during the drain runs in the same drain. An action that
/// throws is reported to the engine and the drain goes on with the next one.
/// </remarks>
public class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    // One queue per running engine (a service of its own), so parallel games (tests) never run each
    // other's work; work handed over where no engine is current waits in the shared queue for
    // whichever drains first.
    sealed class EngineQueue
    {
        public readonly Queue<Action> actions = new();
    }

    static readonly Queue<Action> unowned = new();

    IDisposable? drainSystem;
    Engine? drainEngine;

    /// <summary>Queues <paramref name="action"/> for the main thread; callable from any thread.</summary>
    public static void Dispatch(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var engine = Engine.Current;
        var dispatchQueue = QueueOf(engine);
        lock (dispatchQueue)
            dispatchQueue.Enqueue(action);
        // Make sure a dispatcher exists to drain the queue: at once on the main thread, through
        // the engine's own main-thread queue from any other.
        if (engine is null)
            return;
        if (engine.IsMainThread)
            _ = Instance;
        else if (Existing is null)
            engine.MainThread.Enqueue(EnsureInstance);
    }

    static readonly Action EnsureInstance = () => _ = Instance;

    /// <summary>Number of actions waiting for the current engine's next drain.</summary>
    public static int PendingCount
    {
        get
        {
            var dispatchQueue = QueueOf(Engine.Current);
            lock (dispatchQueue)
                return dispatchQueue.Count;
        }
    }

    static Queue<Action> QueueOf(Engine? engine) => engine is null ? unowned : engine.Services.GetOrAdd(static () => new EngineQueue()).actions;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
            return;
        drainEngine = Engine.Current;
        drainSystem = drainEngine?.AddSystem(FramePhase.Dispatcher, Drain, nameof(MainThreadDispatcher));
    }

    protected override void OnDestroy()
    {
        drainSystem?.Dispose();
        drainSystem = null;
        base.OnDestroy();
    }

    /// <summary>Runs every queued action; main thread, once a frame.</summary>
    internal void Drain()
    {
        if (drainEngine is null)
            return;
        DrainQueue(QueueOf(drainEngine));
        DrainQueue(unowned);
    }

    void DrainQueue(Queue<Action> dispatchQueue)
    {
        while (true)
        {
            Action action;
            lock (dispatchQueue)
            {
                if (!dispatchQueue.TryDequeue(out var next))
                    return;
                action = next;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                drainEngine!.Report(e);
            }
        }
    }

    /// <summary>Runs a timed routine on the dispatcher, so it keeps running across scene changes. Main thread only.</summary>
    public Coroutine Enqueue(IEnumerator routine) => StartCoroutine(routine);

    /// <summary>Runs <paramref name="action"/> at once, inside a routine that ends one frame later. Main thread only.</summary>
    public Coroutine Enqueue(Action action) => StartCoroutine(ActionWrapper(action));

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="duration"/> seconds of scaled game time
    /// from now. It runs even after the scene that asked for it has gone, so it must check that its
    /// objects still exist. Main thread only.
    /// </summary>
    public Coroutine RunAfterTime(float duration, Action action) => StartCoroutine(DelayedAction(duration, action));

    static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    static IEnumerator DelayedAction(float duration, Action action)
    {
        yield return new WaitForSeconds(duration);
        action();
        yield return null;
    }
}
