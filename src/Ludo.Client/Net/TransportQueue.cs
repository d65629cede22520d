using Ludo.Platform;

namespace Ludo.Client.Net;

/// <summary>
/// What a transport's worker threads hand to the main thread. <see cref="Enqueue"/> and
/// <see cref="Clear"/> are safe from any thread; <see cref="RunAll"/> runs on the main thread,
/// including the actions queued while it runs, and reports an action that throws without stopping.
/// </summary>
sealed class TransportQueue
{
    readonly Queue<Action> actions = new();

    public void Enqueue(Action action)
    {
        lock (actions)
            actions.Enqueue(action);
    }

    public void Clear()
    {
        lock (actions)
            actions.Clear();
    }

    public void RunAll()
    {
        while (true)
        {
            Action action;
            lock (actions)
            {
                if (!actions.TryDequeue(out var next))
                    break;
                action = next;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                Engine.Current?.Report(e);
            }
        }
    }
}
