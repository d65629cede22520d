/*
 * Checks that MainThreadQueue takes work from several threads and runs it on the thread that calls
 * Drain, in order, with errors and newly queued work left to defined points. The last test ties
 * the queue to the engine's frame.
 */
namespace Ludo.Platform.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_from_many_threads_all_runs_on_the_draining_thread()
    {
        var queue = new MainThreadQueue();
        var drainer = Environment.CurrentManagedThreadId;
        var ran = 0;
        var wrongThread = 0;
        // Parallel.For returns only when all 1000 actions are queued. The plain ran++ inside them
        // needs no lock, because they run one after another on the draining thread.
        Parallel.For(0, 1000, _ => queue.Enqueue(() =>
        {
            ran++;
            if (Environment.CurrentManagedThreadId != drainer) wrongThread++;
        }));
        Assert.Equal(1000, queue.Drain());
        Assert.Equal(1000, ran);
        Assert.Equal(0, wrongThread);
    }

    [Fact]
    public void A_throwing_action_stops_the_drain_and_leaves_the_rest_for_the_next()
    {
        var queue = new MainThreadQueue();
        var log = new List<string>();
        queue.Enqueue(() => log.Add("a"));
        queue.Enqueue(() => throw new InvalidOperationException("x"));
        queue.Enqueue(() => log.Add("c"));
        var errors = new List<Exception>();

        // The result counts "a" and the throwing action. The exception goes to the callback, and
        // "c" stays queued.
        Assert.Equal(2, queue.Drain(errors.Add));
        Assert.Equal(["a"], log);
        Assert.Single(errors);
        Assert.Equal(1, queue.Count);

        queue.Drain(errors.Add);
        Assert.Equal(["a", "c"], log);
    }

    [Fact]
    public void Work_queued_while_draining_waits_for_the_next_drain()
    {
        var queue = new MainThreadQueue();
        var log = new List<string>();
        // An action that queues more work therefore cannot keep a single drain going without end.
        queue.Enqueue(() => { log.Add("first"); queue.Enqueue(() => log.Add("second")); });
        queue.Drain();
        Assert.Equal(["first"], log);
        queue.Drain();
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void The_engine_drains_its_queue_after_late_update()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var rec = new Support.Recorder { Log = order, Tag = "r" };
        SceneObject.Spawn(new SceneObject("obj") { rec });
        host.Step();
        order.Clear();
        var worker = new Thread(() => host.Engine.MainThread.Enqueue(() => order.Add("queued")));
        worker.Start();
        // Joining makes sure the action is queued before the frame begins.
        worker.Join();
        host.Step();
        Assert.Equal(["r:Update", "r:LateUpdate", "queued"], order);
    }
}
