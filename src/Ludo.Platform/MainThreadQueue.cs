using System.Collections.Concurrent;

namespace Ludo.Platform;

/// <summary>
/// Work that other threads hand to the main thread. <see cref="Enqueue"/> is safe from any thread;
/// <see cref="Drain"/> runs on the main thread (the engine drains its own queue once a frame, after
/// the late updates). An action that throws stops the drain: the error is reported and the rest of
/// the queue waits for the next drain.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions that were queued when the drain began (actions they queue wait for the next
    /// drain). Returns how many ran.
    /// </summary>
    public int Drain(Action<Exception>? onError = null)
    {
        var budget = _queue.Count;
        var ran = 0;
        while (ran < budget && _queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                if (onError != null) onError(e);
                else Debug.LogException(e);
                break;
            }
        }
        return ran;
    }

    public void Clear() => _queue.Clear();
}
