/*
 * Checks that work sent from a worker thread before any dispatcher exists is kept and later run on
 * the main thread. The constructor loads a scene but must not touch MainThreadDispatcher.Instance,
 * or the first assertion would fail.
 */
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

public sealed class MainThreadDispatcherStartTests : IDisposable
{
    readonly HeadlessHost host = new();

    public MainThreadDispatcherStartTests()
    {
        host.Register("Scene", () => new SceneObject("root"));
        host.LoadScene("Scene");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Work_from_a_worker_before_any_dispatcher_exists_still_runs_on_the_main_thread()
    {
        Assert.Null(MainThreadDispatcher.Existing);
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => MainThreadDispatcher.Dispatch(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();

        // The join above guarantees the work was sent before these frames; two are allowed for the
        // dispatcher to appear and drain.
        host.Step();
        host.Step();

        Assert.NotNull(MainThreadDispatcher.Existing);
        Assert.Equal(mainThread, ranOn);
    }
}
