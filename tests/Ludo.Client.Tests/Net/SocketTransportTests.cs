/*
 * Drives the client's NetworkManager over a plain TCP socket against a router that the test
 * scripts. The constructor selects the socket path through static flags on Network and points the
 * shared transport at the scripted router, so a test only has to connect. Nothing is awaited: a
 * test pumps the host until a condition on either end holds, then checks the frames the router
 * recorded or what the inherited delivered and reconnects lists collected.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;

namespace Ludo.Client.Tests.Net;

/// <summary>The socket transport (TCP, frames split on 0x60) against a real router on the loopback interface.</summary>
public sealed class SocketTransportTests : RouterTestBase
{
    readonly ScriptedRouter router = new(ScriptedRouter.Framing.Delimited);
    readonly NetworkManager transport;

    public SocketTransportTests()
    {
        Network.UseWebSocket = false;
        Network.UseDotNet = true;
        transport = NetworkManager.Instance!;
        transport.Settings = router.Settings;
    }

    public override void Dispose()
    {
        base.Dispose();
        router.Dispose();
    }

    /// <summary>
    /// Relies on the router acknowledging joins by itself, so it does not fit a test that has
    /// turned AutoAck off.
    /// </summary>
    void ConnectAndAck()
    {
        transport.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()), "the router did not acknowledge the join");
    }

    [Fact]
    public void The_join_goes_first_and_messages_after_the_ack_leave_in_order()
    {
        // With automatic acks off, the test holds open the gap between join and ack and can send
        // inside it.
        router.AutoAck = false;
        transport.Connect();
        Assert.True(host.PumpUntil(() => router.ReceivedOn(Routes.Join).Count == 1));
        Network.SendMessageToRouter(new AppMessage { RouterHeader = "us", PayloadURI = "EARLY" });
        router.Latest!.SendAck();
        Assert.True(host.PumpUntil(() => Network.IsConnected()));

        for (int i = 0; i < 100; i++)
            Network.SendMessageToRouter(new AppMessage { RouterHeader = "us", PayloadURI = "R" + i });
        Assert.True(host.PumpUntil(() => router.ReceivedOn("us").Count == 100));
        // Exact equality also covers EARLY: had it been held back and sent after the ack, it would
        // stand before R0 and shift the list.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "R" + i), router.ReceivedOn("us").Select(f => f.PayloadURI));
        Assert.Equal(Routes.Join, router.Received[0].RouterHeader);
        Assert.Equal(0, transport.QueuedSends);
    }

    [Fact]
    public void Heartbeats_are_answered_and_frames_split_or_joined_on_the_wire_are_dispatched()
    {
        ConnectAndAck();
        var conn = router.Latest!;
        conn.SendHeartbeat();
        Assert.True(host.PumpUntil(() => router.ReceivedOn(Routes.HeartbeatAnswer).Count == 1));

        byte[] Frame(string json) => FrameSplitter.Frame(json);
        var two = Frame("{\"RH\":\"us\",\"PU\":\"A\"}").Concat(Frame("{\"RH\":\"st\",\"PU\":\"B\"}")).ToArray();
        conn.SendBytes(two);
        var split = Frame("{\"RH\":\"ch\",\"PU\":\"C\"}");
        // The pause after the first five bytes lets the client read a partial frame, which it must
        // keep until the rest arrives.
        conn.SendBytes(split[..5]);
        host.PumpFor(0.05);
        conn.SendBytes(split[5..]);
        // The closing backtick is 0x60, so this is a complete frame, but its content is not valid
        // base64. It must be dropped without closing the connection or disturbing the frame behind
        // it.
        conn.SendBytes(Encoding.ASCII.GetBytes("not-base64!`"));
        conn.SendBytes(Frame("{\"RH\":\"ga\",\"PU\":\"TS\"}"));

        Assert.True(host.PumpUntil(() => delivered.Count == 4));
        Assert.Equal(["A", "B", "C", "TS"], delivered.Select(d => d.Code));
        Assert.All(delivered, d => Assert.Equal(mainThread, d.Thread));
        Assert.True(Network.IsConnected());
        Assert.Equal(1, router.ConnectionCount);
    }

    [Fact]
    public void A_lost_connection_is_retried_and_joined_again()
    {
        ConnectAndAck();
        router.Latest!.Drop();
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 2 && Network.IsConnected()));
        Assert.Equal((false, 1), reconnects[0]);
        Assert.Equal(2, router.ReceivedOn(Routes.Join).Count);
    }

    /// <summary>
    /// Both ports lead to the scripted router, so it is reached whichever one the transport tries.
    /// The name itself is resolved by the LookUpHost a test installs.
    /// </summary>
    RouterSettings NamedRouter() => new() { Host = "router.test", SocketPort = router.Port, SocketAltPort = router.Port };

    [Fact]
    public void A_host_name_that_did_not_resolve_is_looked_up_again_for_the_next_attempt()
    {
        int lookups = 0;
        transport.Settings = NamedRouter();
        // Lookup 1 fails with HostNotFound and later ones give loopback. The counter is
        // interlocked because the lookup may run off the test's thread.
        transport.LookUpHost = _ => Interlocked.Increment(ref lookups) == 1
            ? Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound))
            : Task.FromResult(new[] { IPAddress.Loopback });
        transport.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()), "the name was not looked up again");
        Assert.Equal(2, Volatile.Read(ref lookups));
        Assert.Equal((false, 1), reconnects[0]);
    }

    [Fact]
    public void A_connect_after_a_reload_while_the_look_up_runs_connects_when_it_completes()
    {
        // Continuations run asynchronously so that SetResult does not run the transport's connect
        // code inline on the test's thread.
        var lookup = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        transport.Settings = NamedRouter();
        transport.LookUpHost = _ => lookup.Task;
        transport.Connect();
        transport.Reload();
        transport.Connect();
        host.Step();
        lookup.SetResult([IPAddress.Loopback]);
        Assert.True(host.PumpUntil(() => Network.IsConnected()), "the pending attempt never started");
        // Two Connect calls waited on the same lookup, yet only one connection may come of it.
        Assert.Equal(1, router.ConnectionCount);
    }

    [Fact]
    public void After_a_replaced_login_the_link_stays_down()
    {
        ConnectAndAck();
        router.Latest!.Send("{\"RH\":\"cr\"}");
        Assert.True(host.PumpUntil(() => transport.Kicked));
        router.Latest.Drop();
        // Pumping and then moving the clock on by 30 gives a retry the chance to show itself
        // before its absence is asserted.
        host.PumpFor(0.2);
        host.Advance(30f);
        Assert.Equal(1, router.ConnectionCount);
        Assert.Empty(reconnects);
    }
}
