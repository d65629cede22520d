/*
 * Checks when the WebSocket transport retries, on which port, and which of several sockets it
 * listens to. Fake sockets replace the network: a test raises open, message, error or close by
 * hand and moves the host clock, so the timing is exact. A socket that fails is dropped, whereas
 * one given up by the heartbeat check is kept and may still be adopted if it opens before a newer
 * one is acknowledged. The attempt count sets both the delay and the port switch, and a successful
 * connection starts it again.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;

namespace Ludo.Client.Tests.Net;

/// <summary>The WebSocket transport's timing and socket bookkeeping, with sockets the test drives.</summary>
public sealed class ReconnectScheduleTests : RouterTestBase
{
    readonly FakeWebSocket.Factory sockets = new();

    public ReconnectScheduleTests()
    {
        // The factory must be in place before a test connects, because the transport asks it for a
        // socket on each attempt. The sockets share the host's clock, so Advance governs them as
        // well.
        WebSocketTransport.SocketFactory = sockets.Create(() => host.Engine.Clock.Time);
        WebSocketTransport.Settings = new RouterSettings { Scheme = "ws", Host = "router.test" };
    }

    void Connect()
    {
        Network.Connect();
        host.Step();
    }

    /// <summary>
    /// Opening moves the state to Connected and sends the join; the "ja" frame then moves it to
    /// Acked. Network.IsConnected is true after the second step, not the first.
    /// </summary>
    void OpenAndAck(FakeWebSocket socket)
    {
        socket.RaiseOpen();
        socket.RaiseMessage("{\"RH\":\"ja\"}");
    }

    [Fact]
    public void Each_retry_waits_longer_up_to_three_seconds_and_every_third_switches_port()
    {
        Connect();
        Assert.Equal("ws://router.test:80/ws", sockets.Latest.Uri.OriginalString);
        OpenAndAck(sockets.Latest);

        // Retry n waits 0.5 s times n - 1, up to 3 s: the fourth waits 1.5 s and the seventh
        // reaches the cap. The port changes at retries 3, 6 and 9, so 443 serves retries 3 to 5
        // and 80 serves 6 to 8.
        float[] delays = [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3f, 3f];
        int[] ports = [80, 80, 443, 443, 443, 80, 80, 80, 443];
        for (int attempt = 1; attempt <= delays.Length; attempt++)
        {
            int made = sockets.Made.Count;
            // The retried sockets are never opened in this loop, so the attempt count keeps
            // rising; an acknowledged connection would set it back to 0.
            sockets.Latest.RaiseError();
            Assert.Equal((false, attempt), reconnects[^1]);
            Assert.Equal(State.Connect, WebSocketTransport.CurrentState);
            if (delays[attempt - 1] > 0)
            {
                // Brackets the due time by 0.05 s on both sides. For the fourth retry, no socket
                // exists after 1.45 s and one does after 1.55 s. The first retry has no delay, so
                // there is no earlier moment to check.
                host.Advance(delays[attempt - 1] - 0.05f);
                Assert.Equal(made, sockets.Made.Count);
            }
            host.Advance(0.1f);
            Assert.Equal(made + 1, sockets.Made.Count);
            Assert.Equal(ports[attempt - 1], sockets.Latest.Uri.Port);
            Assert.True(sockets.Made[made - 1].Socket.Closed);
        }
    }

    [Fact]
    public void The_port_that_opened_is_remembered_for_the_next_connect()
    {
        Connect();
        for (int i = 0; i < 3; i++)
        {
            sockets.Latest.RaiseError();
            // 1.1 s exceeds the longest of the three delays, 0 s, 0.5 s and 1 s, so each round
            // ends with a new socket. The third is the one on 443.
            host.Advance(1.1f);
        }
        Assert.Equal(443, sockets.Latest.Uri.Port);
        OpenAndAck(sockets.Latest);
        Assert.Equal(443, AppPlayerPrefs.GetInt(Prefs.CurrentPort));

        Network.Reload();
        Connect();
        Assert.Equal(443, sockets.Latest.Uri.Port);
    }

    /// <summary>
    /// A stored port counts if it is one of the two configured ports, 80 and 443. With 8080 stored,
    /// the first attempt falls back to the first port, 80.
    /// </summary>
    [Theory]
    [InlineData(443, 443)]
    [InlineData(80, 80)]
    [InlineData(8080, 80)]
    public void The_first_attempt_uses_the_remembered_port_when_it_is_one_of_the_two(int stored, int expected)
    {
        AppPlayerPrefs.SetInt(Prefs.CurrentPort, stored);
        Connect();
        Assert.Equal(expected, sockets.Latest.Uri.Port);
    }

    [Fact]
    public void A_socket_that_never_opens_is_given_up_by_the_heartbeat_check()
    {
        Connect();
        var slow = sockets.Latest;
        // Stops just short of the third heartbeat check, at 15 s; the next 0.2 s cross it. The
        // retry has no delay but needs one more host step to create its socket.
        host.Advance(14.9f);
        Assert.Single(sockets.Made);
        host.Advance(0.2f);
        Assert.Equal([(true, 1)], reconnects);
        host.Step();
        Assert.Equal(2, sockets.Made.Count);
        // Given up but kept, unclosed, in case it opens late.
        Assert.False(slow.Closed);
    }

    [Fact]
    public void A_given_up_socket_that_opens_late_is_adopted_while_the_next_attempt_is_pending()
    {
        Connect();
        var slow = sockets.Latest;
        host.Advance(15.1f);
        host.Step();
        var next = sockets.Latest;
        Assert.NotSame(slow, next);

        slow.RaiseOpen();
        Assert.Equal(State.Connected, WebSocketTransport.CurrentState);
        // The join goes out on the adopted socket, since it was given up before it had opened and
        // so had never joined.
        Assert.Single(slow.SentJson, j => j.Contains("\"RH\":\"jo\""));
        // The attempt it supersedes is closed at once, not left to a handshake that may never end.
        Assert.True(next.Closed);

        // The newer attempt opens after that: it is not the current socket any more and is closed.
        next.RaiseOpen();
        Assert.True(next.Closed);
        Assert.Empty(next.Sent);
        slow.RaiseMessage("{\"RH\":\"ja\"}");
        Assert.True(Network.IsConnected());
    }

    [Fact]
    public void A_given_up_socket_adopted_during_a_retry_delay_keeps_the_connection()
    {
        Connect();
        // This error uses up the retry without a delay, so that the next loss has a 0.5 s delay
        // for the late socket to open in.
        sockets.Latest.RaiseError();
        host.Step();
        var slow = sockets.Latest;
        // The second socket never opens in time: given up with the next attempt 0.5 s away.
        host.Advance(15.1f);
        Assert.Equal((true, 2), reconnects[^1]);
        Assert.Equal(State.Connect, WebSocketTransport.CurrentState);
        int made = sockets.Made.Count;

        slow.RaiseOpen();
        Assert.Equal(State.Connected, WebSocketTransport.CurrentState);
        Assert.Single(slow.SentJson, j => j.Contains("\"RH\":\"jo\""));
        // Adoption is not a reconnect: the two entries are the error and the give-up.
        Assert.Equal(2, reconnects.Count);
        slow.RaiseMessage("{\"RH\":\"ja\"}");
        Assert.True(Network.IsConnected());

        // The adopted socket is checked afresh: three passes without a heartbeat, then given up.
        host.Advance(14.9f);
        Assert.True(Network.IsConnected());
        // The retry that was 0.5 s away would have made another socket by now, so an unchanged
        // count shows that the adoption cancelled it.
        Assert.Equal(made, sockets.Made.Count);
        Assert.False(slow.Closed);
    }

    [Fact]
    public void A_late_socket_adopted_after_a_port_switch_is_remembered_on_the_port_it_opened_on()
    {
        Connect();
        // Two errors bring the client to its third socket, still on port 80: the first retry comes
        // at once and the second after 0.5 s. Losing the third socket makes the next attempt the
        // one that switches port.
        sockets.Latest.RaiseError();
        host.Step();
        sockets.Latest.RaiseError();
        host.Advance(0.6f);
        var slow = sockets.Latest;
        Assert.Equal(80, slow.Uri.Port);
        // Given up: the third attempt is due on 443 in 1 s.
        host.Advance(15.1f);
        Assert.Equal((true, 3), reconnects[^1]);
        Assert.Equal(443, WebSocketTransport.CurrentPort);

        slow.RaiseOpen();
        // The port is taken from the socket that opened, not from the attempt that was due on 443.
        Assert.Equal(80, AppPlayerPrefs.GetInt(Prefs.CurrentPort));
        Assert.Equal(80, WebSocketTransport.CurrentPort);
        // Lost again: the first retry goes to the port of the lost connection.
        slow.RaiseError();
        // One step is enough for the retry, which shows that the adoption also set the attempt
        // count back: a fourth retry would have waited 1.5 s.
        host.Step();
        Assert.Equal(80, sockets.Latest.Uri.Port);
    }

    [Fact]
    public void A_second_connect_closes_the_attempt_it_supersedes()
    {
        Connect();
        var stuck = sockets.Latest;
        // Calls the facade directly, without the helper's host step, so the second socket and the
        // closing of the first must both happen within this call.
        Network.Connect();
        Assert.Equal(2, sockets.Made.Count);
        Assert.True(stuck.Closed);
        OpenAndAck(sockets.Latest);
        Assert.True(Network.IsConnected());
    }

    [Fact]
    public void A_given_up_socket_that_opens_after_a_newer_one_was_acknowledged_is_closed()
    {
        Connect();
        var slow = sockets.Latest;
        host.Advance(15.1f);
        host.Step();
        OpenAndAck(sockets.Latest);
        Assert.True(Network.IsConnected());

        // The newer socket is acknowledged, so the late one has nothing to take over: it is closed
        // without a join and the live connection stays as it is.
        slow.RaiseOpen();
        Assert.True(slow.Closed);
        Assert.Empty(slow.Sent);
        Assert.True(Network.IsConnected());
    }

    [Fact]
    public void A_message_from_a_socket_that_is_neither_current_nor_last_is_not_dispatched_and_the_socket_is_closed()
    {
        Connect();
        var first = sockets.Latest;
        OpenAndAck(first);
        // An error forgets the socket altogether, unlike a heartbeat give-up, which keeps it as
        // the last one and lets it come back.
        first.RaiseError();
        host.Step();
        var second = sockets.Latest;
        OpenAndAck(second);
        delivered.Clear();

        // The first socket errored and was forgotten: anything it still says is ignored.
        first.RaiseMessage("{\"RH\":\"us\",\"PU\":\"UG\"}");
        Assert.Empty(delivered);
        Assert.True(first.Closed);
        // The same frame from the current socket is delivered, so it was the sender and not the
        // content that got the first one ignored.
        second.RaiseMessage("{\"RH\":\"us\",\"PU\":\"UG\"}");
        Assert.Single(delivered);
    }

    [Fact]
    public void Connected_only_while_acknowledged_and_the_current_socket_is_open()
    {
        Connect();
        var socket = sockets.Latest;
        socket.RaiseOpen();
        Assert.False(Network.IsConnected());
        socket.RaiseMessage("{\"RH\":\"ja\"}");
        Assert.True(Network.IsConnected());
        // No longer open, its event not handled yet: not connected, though still acknowledged.
        socket.Lose();
        Assert.False(Network.IsConnected());
        Assert.Equal(State.Acked, WebSocketTransport.CurrentState);
        // Sending depends on the socket being open as well as on the state, so this message is
        // dropped although the state is still Acked.
        Network.SendMessageToRouter(new AppMessage { RouterHeader = "us", PayloadURI = "LE" });
        Assert.DoesNotContain(socket.SentJson, j => j.Contains("\"LE\""));
    }

    [Fact]
    public void A_socket_the_router_closes_is_retried_at_once_and_a_given_up_one_closing_is_forgotten()
    {
        Connect();
        var slow = sockets.Latest;
        host.Advance(15.1f);
        host.Step();
        var next = sockets.Latest;
        // Closing a given-up socket reports no further loss; the single entry is the give-up at 15
        // s.
        slow.RaiseClosed();
        Assert.Single(reconnects);
        Assert.True(slow.Closed);

        OpenAndAck(next);
        next.RaiseClosed();
        // The acknowledgement has set the count back, so this loss is attempt 1 again and its
        // retry needs just one step.
        Assert.Equal((false, 1), reconnects[^1]);
        Assert.True(next.Closed);
        Assert.Equal(State.Connect, WebSocketTransport.CurrentState);
        host.Step();
        Assert.Equal(3, sockets.Made.Count);
        // The given-up socket was forgotten: opening now, it is closed, not adopted.
        slow.RaiseOpen();
        Assert.Empty(slow.Sent);
    }

    [Fact]
    public void After_a_replaced_login_a_failed_heartbeat_check_starts_no_attempt()
    {
        Connect();
        var socket = sockets.Latest;
        OpenAndAck(socket);
        socket.RaiseMessage("{\"RH\":\"cr\"}");
        // 40 s is twice the time after which a silent connection is given up. The state does fall
        // back to Connect, but after the "cr" frame no retry follows and no reconnect is reported.
        host.Advance(40f);
        Assert.Empty(reconnects);
        Assert.Single(sockets.Made);
        Assert.Equal(State.Connect, WebSocketTransport.CurrentState);
    }

    sealed class MessageWithoutCodec : AppMessage;

    [Fact]
    public void A_message_without_a_codec_is_dropped_without_failing_the_sender()
    {
        Connect();
        var socket = sockets.Latest;
        OpenAndAck(socket);
        int sent = socket.Sent.Count;
        // Must return without throwing and write nothing. The ordinary message after it shows that
        // the socket still works.
        Network.SendMessageToRouter(new MessageWithoutCodec { RouterHeader = "us", PayloadURI = "XX" });
        Assert.Equal(sent, socket.Sent.Count);
        Network.SendMessageToRouter(new AppMessage { RouterHeader = "us", PayloadURI = "LE" });
        Assert.Equal(sent + 1, socket.Sent.Count);
    }

    /// <summary>
    /// Half a second per earlier attempt, capped at 3 s: 5 gives 2.5 s, 6 just reaches the cap, and
    /// 40 would give 20 s without it.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(5, 2.5f)]
    [InlineData(6, 3f)]
    [InlineData(40, 3f)]
    public void Delay_before_an_attempt(int earlierAttempts, float seconds) =>
        Assert.Equal(seconds, ReconnectSchedule.DelayBefore(earlierAttempts));
}
