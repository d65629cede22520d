/*
 * Pins the threading and timing rules of MainThreadDispatcher on a headless host whose frames the
 * tests step by hand. Dispatch only queues work, from any thread, and a later host.Step drains it
 * on the main thread; Enqueue and RunAfterTime are called on the instance and deal with immediate
 * actions, routines and delays. The pending queue is static, so one test also checks that it does
 * not carry over from one host to the next.
 */
using System.Collections.Concurrent;
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

public sealed class MainThreadDispatcherTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly MainThreadDispatcher dispatcher;
    /// <summary>
    /// The thread that builds the test class also steps the host, so its id is the one that drained
    /// actions must report.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public MainThreadDispatcherTests()
    {
        host.Register("SceneA", () => new SceneObject("a_root"));
        host.Register("SceneB", () => new SceneObject("b_root"));
        host.LoadScene("SceneA");
        dispatcher = MainThreadDispatcher.Instance!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Work_from_worker_threads_runs_on_the_main_thread_at_the_next_drain_in_each_senders_order()
    {
        const int threads = 4, perThread = 250;
        var ran = new ConcurrentQueue<(int Sender, int Seq, int Thread)>();
        var workers = Enumerable.Range(0, threads).Select(sender => new Thread(() =>
        {
            for (int seq = 0; seq < perThread; seq++)
            {
                // A for loop has one variable shared by all its closures. Without this copy,
                // actions that run after the loop would all record 250 instead of their own
                // number.
                int s = seq;
                MainThreadDispatcher.Dispatch(() => ran.Enqueue((sender, s, Environment.CurrentManagedThreadId)));
            }
        })).ToList();

        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // All 1000 actions (4 × 250) have been sent by now, yet none may have run, because no
        // frame has been stepped.
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is promised only within one sender; how the four senders interleave is left open.
        foreach (var group in ran.GroupBy(r => r.Sender))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => r.Seq));
    }

    [Fact]
    public void Work_dispatched_while_frames_run_is_done_in_that_frame_or_the_next()
    {
        // A plain int with no lock is enough only because the actions all run on the main thread.
        // Running them on several threads could lose increments and miss 2000.
        int done = 0;
        var ranOn = new ConcurrentBag<int>();
        using var started = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            started.Set();
            for (int i = 0; i < 2000; i++)
                MainThreadDispatcher.Dispatch(() => { ranOn.Add(Environment.CurrentManagedThreadId); done++; });
        });
        worker.Start();
        started.Wait();
        for (int i = 0; i < 5; i++)
            host.Step();
        worker.Join();

        // The worker may still have been sending after the fifth frame. Once it has been joined,
        // one more frame must empty the queue.
        host.Step();

        Assert.Equal(2000, done);
        Assert.All(ranOn, t => Assert.Equal(mainThread, t));
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void An_action_that_dispatches_another_has_it_run_in_the_same_drain()
    {
        var order = new List<string>();
        MainThreadDispatcher.Dispatch(() =>
        {
            order.Add("first");
            MainThreadDispatcher.Dispatch(() => order.Add("queued by first"));
        });
        MainThreadDispatcher.Dispatch(() => order.Add("second"));

        host.Step();

        // The nested action goes to the back of the queue, behind "second", but the drain
        // continues until the queue is empty, so one step runs all three.
        Assert.Equal(new[] { "first", "second", "queued by first" }, order);
    }

    [Fact]
    public void An_action_that_throws_is_reported_and_the_rest_of_the_drain_still_runs()
    {
        var order = new List<int>();
        MainThreadDispatcher.Dispatch(() => order.Add(1));
        MainThreadDispatcher.Dispatch(() => throw new InvalidOperationException("broken action"));
        MainThreadDispatcher.Dispatch(() => order.Add(3));

        host.Step();

        Assert.Equal(new[] { 1, 3 }, order);
        Assert.Equal("broken action", Assert.Single(host.Errors).Message);
        // A second frame shows that neither the failed action nor its neighbours were left in the
        // queue to run again.
        host.Step();
        Assert.Equal(new[] { 1, 3 }, order);
    }

    [Fact]
    public void RunAfterTime_runs_once_after_the_delay_in_game_time_even_when_the_scene_changes()
    {
        int runs = 0;
        dispatcher.RunAfterTime(0.5f, () => runs++);

        // 0.4 s of the 0.5 s delay pass in the first scene and 0.2 s in the second. The timer must
        // therefore survive the scene load and count on to 0.6 s.
        host.RunFor(0.4f, 0.1f);
        Assert.Equal(0, runs);

        host.LoadScene("SceneB");
        host.RunFor(0.2f, 0.1f);
        Assert.Equal(1, runs);

        host.RunFor(2f, 0.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RunAfterTime_follows_scaled_time()
    {
        int runs = 0;
        Time.timeScale = 0.5f;
        dispatcher.RunAfterTime(0.5f, () => runs++);

        // At half speed 0.8 s of running is 0.4 s of game time, still short of 0.5 s. Another 0.4
        // s brings it to 0.6 s, and the action runs.
        host.RunFor(0.8f, 0.1f);
        Assert.Equal(0, runs);
        host.RunFor(0.4f, 0.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Enqueue_runs_an_action_at_once_and_a_routine_across_scene_changes()
    {
        int now = 0;
        dispatcher.Enqueue(() => now++);
        // Unlike Dispatch, Enqueue has run the action before it returns; no frame is stepped in
        // between.
        Assert.Equal(1, now);

        var steps = new List<int>();
        dispatcher.Enqueue(Routine(steps));
        host.LoadScene("SceneB");
        host.RunFrames(5);

        Assert.Equal(new[] { 0, 1, 2 }, steps);

        static System.Collections.IEnumerator Routine(List<int> steps)
        {
            for (int i = 0; i < 3; i++)
            {
                steps.Add(i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Work_queued_for_an_engine_that_has_ended_never_runs_in_the_next_one()
    {
        int ran = 0;
        MainThreadDispatcher.Dispatch(() => ran++);
        // Quitting before any step leaves the action queued, so the next host starts with old work
        // that must be dropped.
        host.Quit();

        using var next = new HeadlessHost();
        _ = MainThreadDispatcher.Instance;
        next.Step();

        Assert.Equal(0, ran);
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }
}
