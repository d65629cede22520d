/*
 * Drives the native transport through joins, heartbeats, losses and late-opening clients, with a
 * scripted router at the other end of a real socket. Tests start the transport directly, pump the
 * host until an awaited frame or state arrives, then compare the router's record of frames with
 * what the base class recorded on the client side. PumpUntil waits for network traffic, while
 * Advance moves the game clock that times heartbeat checks and retry delays. The last class checks
 * how an address string becomes a URI.
 */
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;

namespace Ludo.Client.Tests.Net;

/// <summary>The native plug-in transport over the managed "websockets" library, against a real router.</summary>
public sealed class NativeTransportTests : RouterTestBase
{
    readonly ScriptedRouter router = new();
    readonly NetworkManagerNative transport;

    public NativeTransportTests()
    {
        // Both flags are off before Instance is read, so the Network facade that the tests query
        // is served by this transport. The router's settings are registered before a test
        // connects, because they hold the address to dial.
        Network.UseWebSocket = false;
        Network.UseDotNet = false;
        host.Engine.Services.Register(router.Settings);
        transport = NetworkManagerNative.Instance!;
    }

    public override void Dispose()
    {
        // The client goes first: base.Dispose reloads the network and disposes the host while the
        // router is still up, so the router's end is not seen as a lost connection.
        base.Dispose();
        router.Dispose();
    }

    [Fact]
    public void Joins_answers_heartbeats_and_dispatches_on_the_main_thread()
    {
        transport.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        Assert.Equal(Routes.Join, router.Received[0].RouterHeader);
        router.Latest!.SendHeartbeat();
        router.Latest.Send("{\"RH\":\"us\",\"PU\":\"UG\"}");
        // Waits for both results, since the answer travels to the router while the user frame
        // travels to the client, and neither arrival implies the other.
        Assert.True(host.PumpUntil(() => router.ReceivedOn(Routes.HeartbeatAnswer).Count == 1 && delivered.Count == 1));
        Assert.Equal(mainThread, delivered[0].Thread);
        Assert.Equal(1, routerJoinAcks);
    }

    [Fact]
    public void A_given_up_client_that_still_delivers_while_the_next_attempt_is_pending_takes_over_as_acknowledged()
    {
        int fetches = 0;
        Link.On<RouterJoinAck>(_ => fetches++);
        transport.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        var first = router.Latest!;
        router.HoldOpens = true;
        // Heartbeat checks run every 5 s and an acknowledged connection is given up at the fourth,
        // at 20 s. The first retry has no delay, so the second connection reaches the router but
        // is held before it opens.
        host.Advance(20.5f);
        Assert.Equal([(true, 1)], reconnects);
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 2));
        Assert.Equal(State.Connecting, transport.CurrentState);

        // A frame from the given-up client is enough to bring it back. It had already joined, so
        // the state goes straight from Connecting to Acked without a second join.
        first.Send("{\"RH\":\"us\",\"PU\":\"UG\"}");
        Assert.True(host.PumpUntil(() => delivered.Count == 1));
        Assert.Equal(State.Acked, transport.CurrentState);
        Assert.Equal(2, routerJoinAcks);
        // Only the router-join receivers hear of the revival; the login is not fetched again.
        Assert.Equal(1, fetches);
        Network.SendMessageToRouter(new AppMessage { RouterHeader = "us", PayloadURI = "LE" });
        Assert.True(host.PumpUntil(() => first.Received.Any(f => f.PayloadURI == "LE")));

        // The attempt that was pending opens after all: it is closed without a join.
        router.HoldOpens = false;
        var pending = router.Connections[1];
        // IsOpen is false before the opening as well as after the close, so WasOpened is needed to
        // tell the two apart.
        Assert.True(host.PumpUntil(() => pending.WasOpened && !pending.IsOpen));
        Assert.Empty(pending.Received);
        Assert.Single(router.ReceivedOn(Routes.Join));
    }

    [Fact]
    public void A_given_up_client_that_opens_during_a_retry_delay_takes_over_and_joins()
    {
        router.HoldOpens = true;
        transport.Connect();
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 1));
        // A client that never opens is given up at 15 s, and the step after that starts the retry,
        // which has no delay.
        host.Advance(15.1f);
        host.Step();
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 2));
        // The second client is given up too; the next attempt waits 0.5 s.
        host.Advance(15.1f);
        Assert.Equal((true, 2), reconnects[^1]);
        Assert.Equal(State.Connect, transport.CurrentState);

        router.HoldOpens = false;
        var late = router.Connections[1];
        // Releasing the opens lets the second client, the last one given up, finish its handshake.
        // The join must arrive on that connection, and the takeover must not report a third
        // reconnect.
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        Assert.Single(late.Received, f => f.RouterHeader == Routes.Join);
        Assert.Equal(2, reconnects.Count);
    }

    [Fact]
    public void A_given_up_client_adopted_after_a_port_switch_is_remembered_on_the_port_it_opened_on()
    {
        // The alternate port has no router; only the first one can open.
        transport.Settings = new RouterSettings { Scheme = "ws", Host = "127.0.0.1", SocketPort = router.Port, SocketAltPort = 1 };
        Ludo.Client.Core.AppPlayerPrefs.SetInt(Ludo.Client.Account.Prefs.CurrentPort, router.Port);
        router.HoldOpens = true;
        transport.Connect();
        // Each round gives up one client at 15 s, then 0.6 s covers the delay before the next:
        // none after the first loss, 0.5 s after the second. Two rounds therefore lead to the
        // third connection.
        for (int lost = 1; lost <= 2; lost++)
        {
            Assert.True(host.PumpUntil(() => router.ConnectionCount == lost));
            host.Advance(15.1f);
            host.Advance(0.6f);
        }
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 3));
        // The third client is given up too; the next attempt, in 1 s, is the one that switches port.
        host.Advance(15.1f);
        Assert.Equal((true, 3), reconnects[^1]);
        // The port switches as soon as the third loss is counted, before the attempt on it is
        // made. The adoption below must undo this in both CurrentPort and the stored preference,
        // or the next connect would dial port 1.
        Assert.Equal(1, transport.CurrentPort);

        router.HoldOpens = false;
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        Assert.Single(router.Connections[2].Received, f => f.RouterHeader == Routes.Join);
        Assert.Equal(router.Port, transport.CurrentPort);
        Assert.Equal(router.Port, Ludo.Client.Core.AppPlayerPrefs.GetInt(Ludo.Client.Account.Prefs.CurrentPort));
    }

    [Fact]
    public void Callbacks_after_a_reload_have_no_effect()
    {
        transport.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        var conn = router.Latest!;
        transport.Reload();
        conn.Send("{\"RH\":\"us\",\"PU\":\"UG\"}");
        conn.Drop();
        // The pump gives the frame and the drop time to arrive, and the 20 s cover a heartbeat
        // give-up and a first retry. Either one would show in the lists or the connection count.
        host.PumpFor(0.3);
        host.Advance(20f);
        Assert.Empty(delivered);
        Assert.Empty(reconnects);
        Assert.Equal(State.None, transport.CurrentState);
        Assert.Equal(1, router.ConnectionCount);
    }

    [Fact]
    public void A_lost_connection_is_retried_and_joined_again()
    {
        transport.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        router.Latest!.Drop();
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 2 && Network.IsConnected()));
        // False means that the loss came from the socket and not from missed heartbeats.
        Assert.Equal((false, 1), reconnects[0]);
    }
}

/// <summary>The managed "websockets" library takes the router's address as "host:port".</summary>
public sealed class NativeAddressTests
{
    [Theory]
    [InlineData("127.0.0.1:8555", "ws://127.0.0.1:8555/ws")]
    [InlineData("router.ludo-client.example:443", "ws://router.ludo-client.example:443/ws")]
    [InlineData("ws://127.0.0.1:8555/ws", null)]
    [InlineData("127.0.0.1", null)]
    [InlineData("127.0.0.1:", null)]
    [InlineData("127.0.0.1:0", null)]
    [InlineData("127.0.0.1:70000", null)]
    [InlineData("127.0.0.1:80/ws", null)]
    [InlineData(":80", null)]
    [InlineData("", null)]
    public void An_address_is_host_and_port_only(string address, string? uri)
    {
        using var host = new Ludo.Platform.HeadlessHost();
        host.Engine.Services.Register(new RouterSettings());
        Assert.Equal(uri, NativeWebSockets.Resolve(address)?.ToString());
    }
}
