/*
 * Runs the WebSocket transport against a scripted router and checks the conversation between them:
 * join, acknowledgement, heartbeats, dispatch, loss and reload. The router's settings are
 * registered in the constructor, and a test then connects and pumps the host until the expected
 * frames have crossed. The acknowledgement is the turning point: before it, the join alone is
 * sent, and after it, requests go out and received frames reach the route receivers. Several tests
 * send a good frame last and wait for it, because frames arrive in order and its delivery shows
 * that the earlier ones were handled.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;

namespace Ludo.Client.Tests.Net;

/// <summary>The WebSocket transport against a real router on the loopback interface.</summary>
public sealed class RouterConnectionTests : RouterTestBase
{
    readonly ScriptedRouter router = new();

    public RouterConnectionTests()
    {
        host.Engine.Services.Register(router.Settings);
    }

    public override void Dispose()
    {
        // The client is shut down while the router is still up, so that stopping the router does
        // not start a retry.
        base.Dispose();
        router.Dispose();
    }

    static AppMessage Bare(string route, string code) => new() { RouterHeader = route, PayloadURI = code };

    sealed class SignedIn(string id) : ISignedInUser
    {
        public string? UserId => id;

        /// <summary>
        /// The user data stays null, so the id in the join can come from UserId alone.
        /// </summary>
        public UserData? User => null;
    }

    /// <summary>
    /// Returns once the join is acknowledged, not merely once the socket is open, so a caller may
    /// send requests right away. It can be called again after a reload.
    /// </summary>
    void ConnectAndAck()
    {
        Network.Connect();
        Assert.True(host.PumpUntil(() => Network.IsConnected()), "the router did not acknowledge the join");
    }

    [Fact]
    public void Nothing_but_the_join_goes_out_before_the_acknowledgement()
    {
        router.AutoAck = false;
        AppPlayerPrefs.SetString(Prefs.UserId, "u-17");
        AppPlayerPrefs.SetString(Prefs.Fbid, "fb-9");
        Network.Connect();
        Assert.True(host.PumpUntil(() => router.ReceivedOn(Routes.Join).Count == 1));
        var conn = router.Latest!;
        Assert.Equal("/ws", conn.Path);

        // Not acknowledged yet: requests and the heartbeat answer are dropped.
        Network.SendMessageToRouter(Bare("us", "LE"));
        // Passes one heartbeat check, at 5 s, so that the count is 1 and the heartbeat sent next
        // has something visible to reset.
        host.Advance(5.1f);
        Assert.Equal(1, WebSocketTransport.MissedHeartbeats);
        conn.SendHeartbeat();
        Assert.True(host.PumpUntil(() => WebSocketTransport.MissedHeartbeats == 0));
        // Leaves time for a heartbeat answer to reach the router if one was wrongly sent; the
        // frame list below would then hold it.
        host.PumpFor(0.1);
        Assert.False(Network.IsConnected());
        Assert.Equal(State.Connected, WebSocketTransport.CurrentState);

        conn.SendAck();
        Assert.True(host.PumpUntil(() => Network.IsConnected()));
        Network.SendMessageToRouter(Bare("us", "LE"));
        // Two frames in total, the join and this request. The request made before the
        // acknowledgement was dropped and not queued, or there would be three.
        Assert.True(host.PumpUntil(() => router.Received.Count == 2));

        var frames = router.Received;
        Assert.Equal([Routes.Join, "us"], frames.Select(f => f.RouterHeader));
        var join = WireCodec.Decode<RouterJoinMessage>(frames[0].Json)!;
        Assert.Null(join.PayloadURI);
        Assert.Equal(0, join.Sequence);
        Assert.Equal("u-17", join.Payload!.userId);
        Assert.Equal("fb-9", join.Payload.fbid);
        Assert.Equal(DeviceManager.ClientVersion, join.Payload.clientVersion);
        Assert.Equal(DeviceManager.GetDeviceId(), join.Payload.deviceId);
        Assert.Equal(1, routerJoinAcks);
    }

    [Fact]
    public void The_signed_in_users_id_goes_into_the_join_before_the_stored_one()
    {
        AppPlayerPrefs.SetString(Prefs.UserId, "stored");
        // Registered before connecting, because the join is built when the socket opens. The
        // stored id is different, so the decoded join shows which source won.
        host.Engine.Services.Register<ISignedInUser>(new SignedIn("live-user"));
        ConnectAndAck();
        var join = WireCodec.Decode<RouterJoinMessage>(router.ReceivedOn(Routes.Join)[0].Json)!;
        Assert.Equal("live-user", join.Payload!.userId);
    }

    [Fact]
    public void The_user_fetch_runs_on_every_acknowledgement_and_the_scripted_reply_reaches_the_user_receiver()
    {
        router.Reply("us", "UG", "{\"RH\":\"us\",\"PU\":\"UG\",\"PY\":{\"ID\":\"u1\"}}");
        // Stands in for the user fetch: it runs on each acknowledgement and sends a request that
        // the scripted reply answers.
        Link.On<RouterJoinAck>(_ => Network.SendMessageToRouter(Bare("us", "UG")));
        ConnectAndAck();
        Assert.True(host.PumpUntil(() => delivered.Count == 1));
        Assert.Equal(("user", "UG"), (delivered[0].Slot, delivered[0].Code));

        // A second connection is acknowledged again: the fetch runs again (the user manager decides whether to send).
        router.Latest!.Drop();
        Assert.True(host.PumpUntil(() => delivered.Count == 2));
        Assert.Equal(2, router.ReceivedOn("us", "UG").Count);
        // Connection numbers start at 0. The order 0, 0, 1, 1 means that each connection carried
        // its own join and its own fetch.
        Assert.Equal([0, 0, 1, 1], router.Received.Where(f => f.RouterHeader is "jo" or "us").Select(f => f.Connection));
    }

    [Fact]
    public void Heartbeats_are_answered_and_keep_the_connection_alive()
    {
        ConnectAndAck();
        var conn = router.Latest!;
        for (int beat = 1; beat <= 6; beat++)
        {
            // 4.5 s is shorter than the 5 s between checks, so the count of missed heartbeats
            // cannot build up. Six rounds make 27 s, well past the 20 s at which a silent
            // connection is given up.
            host.Advance(4.5f);
            conn.SendHeartbeat();
            Assert.True(host.PumpUntil(() => router.ReceivedOn(Routes.HeartbeatAnswer).Count == beat));
        }

        // 27 s of game time with a heartbeat every 4.5 s: still the first connection.
        Assert.Equal(1, router.ConnectionCount);
        Assert.Empty(reconnects);
        Assert.True(Network.IsConnected());
        var answer = router.ReceivedOn(Routes.HeartbeatAnswer)[0];
        Assert.Equal("", answer.PayloadURI);
        Assert.Equal(0, answer.Sequence);
        // Heartbeats are the transport's own business: no route receiver saw one.
        Assert.DoesNotContain(delivered, d => d.Route == Routes.Heartbeat);
    }

    [Fact]
    public void Missed_heartbeats_give_the_connection_up_and_a_new_one_is_joined()
    {
        ConnectAndAck();
        // The open reset the count; the checks at 5, 10 and 15 s find no heartbeat, the one at 20 s gives up.
        host.Advance(19.5f);
        Assert.Empty(reconnects);
        Assert.True(Network.IsConnected());

        // Moves from 19.5 s to 20.5 s, across the fourth check, and the connection is lost at once
        // on the client's side.
        host.Advance(1f);
        Assert.Equal([(true, 1)], reconnects);
        Assert.False(Network.IsConnected());

        Assert.True(host.PumpUntil(() => router.ConnectionCount == 2 && Network.IsConnected()));
        Assert.Equal(2, router.ReceivedOn(Routes.Join).Count);
        Assert.Equal(2, routerJoinAcks);
        // Back at 0 once the new connection is acknowledged, so a later loss again starts with a
        // retry that has no delay.
        Assert.Equal(0, WebSocketTransport.ReconnectCount);
    }

    /// <summary>
    /// A proper close and an abrupt drop must look the same to the client: one reconnect report,
    /// not blamed on heartbeats, numbered 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_dropped_or_closed_in_order_by_the_router_is_retried_at_once(bool orderly)
    {
        ConnectAndAck();
        if (orderly)
            router.Latest!.Close();
        else
            router.Latest!.Drop();
        Assert.True(host.PumpUntil(() => reconnects.Count == 1));
        Assert.Equal((false, 1), reconnects[0]);
        Assert.True(host.PumpUntil(() => router.ConnectionCount == 2 && Network.IsConnected()));
        Assert.Equal(2, routerJoinAcks);
    }

    [Fact]
    public void A_replaced_login_shows_its_dialog_and_the_client_never_reconnects()
    {
        var notices = new List<ReplacedLoginNotice>();
        // The test creates the notice itself when the link reports the replaced login, which lets
        // it check the texts and close the dialog later.
        Link.On<ConnectionReplaced>(_ => notices.Add(new ReplacedLoginNotice()));
        ConnectAndAck();
        router.Latest!.Send("{\"RH\":\"cr\"}");
        Assert.True(host.PumpUntil(() => notices.Count == 1));
        Assert.True(WebSocketTransport.Kicked);
        Assert.Equal(("ERROR", "MULTIPLE_CONN", "CLOSE"), (notices[0].heading, notices[0].message, notices[0].greenBtnName));

        // Neither a lost socket, nor missed heartbeats, nor a new Connect open anything.
        router.Latest.Drop();
        host.PumpFor(0.3);
        // Longer than the 20 s after which missed heartbeats would normally cause a reconnect.
        // Connect is then tried as well, and the router must still have seen one connection.
        host.Advance(30f);
        Network.Connect();
        host.PumpFor(0.3);
        host.Advance(10f);
        Assert.Equal(1, router.ConnectionCount);
        Assert.Empty(reconnects);

        notices[0].Close();
        // Closing the notice asks the host to quit, which shows after the next step.
        host.Step();
        Assert.True(host.HasQuit);
    }

    [Fact]
    public void Messages_after_the_acknowledgement_reach_their_route_receivers_on_the_main_thread_in_order()
    {
        var checks = new List<string?>();
        var fetches = new List<int>();
        // A room check answer goes to this handler and not to the game receiver, so "room-5" is
        // expected here and "RCA" is missing from the delivered codes.
        Network.RoomCheckAckHandler = ack => checks.Add(ack.roomId);
        // The sign marks the source: negative for the router-join event, positive for the link.
        // The base class subscribed first and has already raised the counter to 1, so the expected
        // order is -1, 1.
        Network.RouterJoinAckHandler += () => fetches.Add(-routerJoinAcks);
        Link.On<RouterJoinAck>(_ => fetches.Add(routerJoinAcks));
        ConnectAndAck();
        var conn = router.Latest!;
        string[] frames =
        [
            "{\"RH\":\"us\",\"PU\":\"UG\",\"PY\":{}}",
            "{\"RH\":\"st\",\"PU\":\"SU\"}",
            "{\"RH\":\"ch\",\"PU\":\"CM\"}",
            "{\"RH\":\"ga\",\"PU\":\"TS\",\"SQ\":4}",
            "{\"PY\":{\"RI\":\"room-5\"},\"RH\":\"ga\",\"PU\":\"RCA\",\"SQ\":1}",
            "{\"RH\":\"ga\",\"PU\":\"RJA\",\"SQ\":1}",
            "{\"RH\":\"iv\",\"PU\":\"\"}",
            "{\"RH\":\"xx\",\"PU\":\"ZZ\"}",
            "{\"PU\":\"UG\"}",
            "{\"RH\":\"civ\"}",
            "{\"RH\":\"smr\"}",
        ];
        foreach (var f in frames)
            conn.Send(f);
        // Eleven frames give eight deliveries: the room check goes to its own handler, while the
        // unknown route "xx" and the frame without a route reach no receiver.
        Assert.True(host.PumpUntil(() => delivered.Count == 8));
        // Gives a ninth, unwanted delivery time to appear before the lists are compared.
        host.PumpFor(0.1);

        Assert.Equal(
            [("user", "us"), ("user", "st"), ("chat", "ch"), ("game", "ga"), ("game", "ga"), ("invite", "iv"), ("club-invite", "civ"), ("magic-roll", "smr")],
            delivered.Select(d => (d.Slot, d.Route)));
        // A code that is present but empty stays an empty string, while one missing from the frame
        // is null.
        Assert.Equal(["UG", "SU", "CM", "TS", "RJA", "", null, null], delivered.Select(d => d.Code));
        Assert.All(delivered, d => Assert.Equal(mainThread, d.Thread));
        Assert.Equal(["room-5"], checks);
        // The router-join receivers run before the user fetch.
        Assert.Equal([-1, 1], fetches);
    }

    [Fact]
    public void A_frame_that_does_not_decode_is_dropped_and_counted_and_the_connection_lives_on()
    {
        ConnectAndAck();
        var conn = router.Latest!;
        // Compared as a difference, so frames counted before this point do not matter.
        long before = Network.DroppedFrames;
        // Three ways to fail: text that is not base64, JSON that is cut short, and an array in
        // place of an object. Each adds one to the counter and none is reported as a host error.
        conn.SendRaw("%%% not base64 %%%");
        conn.Send("{\"RH\":\"us\",");
        conn.Send("[1,2,3]");
        conn.Send("{\"RH\":\"us\",\"PU\":\"UG\"}");
        Assert.True(host.PumpUntil(() => delivered.Count == 1));
        Assert.Equal(3, Network.DroppedFrames - before);
        Assert.True(Network.IsConnected());
        Assert.Equal(1, router.ConnectionCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_frame_larger_than_the_receive_buffer_arrives_whole()
    {
        ConnectAndAck();
        // Three times the initial buffer, so one receive cannot hold the message and the client
        // has to put the pieces together before decoding.
        string name = new('n', 3 * WebSocketClient.InitialBufferBytes);
        router.Latest!.Send("{\"RH\":\"us\",\"PU\":\"UG\",\"PY\":{\"NM\":\"" + name + "\"}}");
        Assert.True(host.PumpUntil(() => delivered.Count == 1));
        Assert.Equal(("user", "UG"), (delivered[0].Slot, delivered[0].Code));
        Assert.True(Network.IsConnected());
    }

    [Fact]
    public void A_frame_over_the_size_cap_is_skipped_and_counted_and_the_connection_lives_on()
    {
        // Set before connecting, so that the socket gets the 32,768-byte cap. The
        // 100,000-character name alone exceeds it, while the small frame behind it must still be
        // read from its own start.
        WebSocketTransport.SocketFactory = uri => new WebSocketClient(uri, maxMessageBytes: 32 * 1024);
        ConnectAndAck();
        long before = Network.DroppedFrames;
        router.Latest!.Send("{\"RH\":\"us\",\"PU\":\"BIG\",\"PY\":{\"NM\":\"" + new string('n', 100_000) + "\"}}");
        router.Latest.Send("{\"RH\":\"us\",\"PU\":\"SMALL\"}");
        Assert.True(host.PumpUntil(() => delivered.Count == 1));
        Assert.Equal("SMALL", delivered[0].Code);
        Assert.Equal(1, Network.DroppedFrames - before);
        Assert.True(Network.IsConnected());
        Assert.Equal(1, router.ConnectionCount);
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_the_others_still_run()
    {
        int second = 0;
        // Subscribed ahead of the counting receiver, so an exception that stopped the remaining
        // receivers would leave the count at 0. The message must turn up in the host's errors
        // instead.
        Network.RouterJoinAckHandler += () => throw new InvalidOperationException("receiver failed");
        Network.RouterJoinAckHandler += () => second++;
        ConnectAndAck();
        Assert.True(host.PumpUntil(() => second == 1));
        Assert.Contains(host.Errors, e => e.Message == "receiver failed");
        Assert.True(Network.IsConnected());
    }

    [Fact]
    public void After_a_reload_nothing_is_sent_and_connect_opens_a_new_connection()
    {
        ConnectAndAck();
        Network.Reload();
        Assert.False(Network.IsConnected());
        Network.SendMessageToRouter(Bare("us", "LE"));
        // Enough time for a heartbeat give-up if the checks had survived the reload, and then for
        // a retry to reach the router.
        host.Advance(20f);
        host.PumpFor(0.2);
        Assert.Equal(1, router.ConnectionCount);
        Assert.Empty(reconnects);

        ConnectAndAck();
        Assert.Equal(2, router.ConnectionCount);
        // The request made while disconnected is not kept for the new connection.
        Assert.Empty(router.ReceivedOn("us"));
    }
}
