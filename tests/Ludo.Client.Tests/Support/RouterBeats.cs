using System.Diagnostics;
using Ludo.Client.Net;
using Ludo.Platform;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// Keeps a headless client and the local router's heartbeats in step. The client gives a connection
/// up after 15 s of its game clock without a heartbeat, and a test's frames may run that much game
/// time in a fraction of a real second, faster than a loaded machine carries a beat over the socket.
/// So the router beats on the client's clock too (<see cref="LocalRouter.BeatOn"/>), and a frame
/// that finds the client unheard for <see cref="HeardWithin"/> seconds of game clock while the
/// router still beats waits (in real time) for the next beat's answer, handling what the socket
/// brought meanwhile. A hung, stalled or dropped link is not waited for: its check runs as before.
/// </summary>
static class RouterBeats
{
    /// <summary>Game seconds since the router last heard the client after which a frame waits for a beat: well inside the client's 15 s.</summary>
    public const double HeardWithin = 8;

    /// <summary>Real seconds a frame waits for a beat at most.</summary>
    public const double Patience = 10;

    /// <summary>Makes <paramref name="router"/> beat on the host's clock and the host's frames wait for the beats they need.</summary>
    public static void BeatWith(this LocalRouter router, HeadlessHost host)
    {
        var engine = host.Engine;
        router.BeatOn(() => engine.Clock.Realtime);
        engine.AddSystem(FramePhase.Input, () => AwaitBeat(router, engine), "router beats");
    }

    static void AwaitBeat(LocalRouter router, Engine engine)
    {
        double heard = router.HeardOnClient;
        if (engine.Clock.Realtime - heard < HeardWithin || !Network.IsConnected() || !router.Beats())
            return;
        var waited = Stopwatch.StartNew();
        for (int turn = 1; router.HeardOnClient == heard && Network.IsConnected() && waited.Elapsed.TotalSeconds < Patience; turn++)
        {
            // The beat may already wait on the main-thread queue: answering it is what the router waits for.
            engine.MainThread.Drain(engine.Report);
            Thread.Sleep(1);
            if (turn % 50 == 0 && !router.Beats())
                return;
        }
    }
}
