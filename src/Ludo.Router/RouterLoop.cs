using System.Diagnostics;

namespace Ludo.TestRouter;

/// <summary>
/// The router's one thread: every frame, timer and test query runs here, one at a time, in the order
/// it was posted (timed work by its due time, ties in posting order). The servers' state needs no lock.
/// </summary>
public sealed class RouterLoop : IDisposable
{
    readonly Thread thread;
    readonly object gate = new();
    readonly PriorityQueue<Action, (double Due, long Order)> work = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly HandClock? hand;
    long order;
    bool stopped;

    /// <param name="onError">Receives what an action threw; the loop goes on.</param>
    /// <param name="hand">A clock the test moves, in place of real time: timed work waits until the test moves it past the due time.</param>
    public RouterLoop(Action<Exception> onError, HandClock? hand = null)
    {
        OnError = onError;
        this.hand = hand;
        hand?.Attach(Wake);
        thread = new Thread(Run) { IsBackground = true, Name = "test router" };
        thread.Start();
    }

    Action<Exception> OnError { get; }

    /// <summary>Seconds since the loop started (on the hand clock, as far as the test moved it).</summary>
    public double Now => hand?.Now ?? clock.Elapsed.TotalSeconds;

    void Wake()
    {
        lock (gate)
            Monitor.Pulse(gate);
    }

    public bool IsLoopThread => Thread.CurrentThread == thread;

    /// <summary>Runs the action on the loop after everything posted before it.</summary>
    public void Post(Action action) => After(0, action);

    /// <summary>Runs the action on the loop once <paramref name="seconds"/> have passed.</summary>
    public void After(double seconds, Action action)
    {
        lock (gate)
        {
            if (stopped)
                return;
            work.Enqueue(action, (Now + Math.Max(0, seconds), order++));
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Runs the function on the loop and waits for its result (at once when called on the loop).</summary>
    public T Invoke<T>(Func<T> function, double timeoutSeconds = 10)
    {
        if (IsLoopThread)
            return function();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try { done.SetResult(function()); }
            catch (Exception e) { done.SetException(e); }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(timeoutSeconds)))
            throw new TimeoutException("The router's loop did not answer in time.");
        return done.Task.Result;
    }

    public void Invoke(Action action, double timeoutSeconds = 10) => Invoke(() => { action(); return true; }, timeoutSeconds);

    void Run()
    {
        while (true)
        {
            Action action;
            lock (gate)
            {
                while (true)
                {
                    if (stopped)
                        return;
                    if (work.TryPeek(out _, out var key))
                    {
                        double wait = key.Due - Now;
                        if (wait <= 0)
                            break;
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(wait, 1)));
                    }
                    else
                    {
                        Monitor.Wait(gate);
                    }
                }
                action = work.Dequeue();
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                OnError(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            work.Clear();
            Monitor.PulseAll(gate);
        }
        if (!IsLoopThread)
            thread.Join(TimeSpan.FromSeconds(5));
    }
}
