/*
 * Feeds JSON frames to a RouterLink without a connection and checks who receives them. Feed reads
 * the envelope and passes it to the link with the full bytes, as one received frame. Match frames
 * end in a room slot or with the route receiver that the constructor registers, which notes their
 * codes in game. Other records go to receivers subscribed by type, in the order they subscribed.
 * Frames that cannot be delivered are followed through the link's drop counter and its watchers of
 * unreadable records, and exceptions thrown by receivers through the host's error list.
 */
using System.Text;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Tests.Net;

/// <summary>The room slots of the match route and the declared receivers, fed straight to a link of its own.</summary>
public sealed class DispatchTests : IDisposable
{
    // Receivers that throw are reported to the running engine: this test's own.
    readonly HeadlessHost host = new();
    readonly RouterLink link = new();
    /// <summary>
    /// Codes of the frames that reached the match route's receiver, in order of arrival; a frame
    /// taken by a slot is absent.
    /// </summary>
    readonly List<string?> game = [];

    public DispatchTests()
    {
        link.OnRoute(Routes.Game, (m, _) => game.Add(m.PayloadURI));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The envelope has to be readable, or the assertion fails before the link sees anything. Tests
    /// of bad frames therefore spoil only the payload.
    /// </summary>
    void Feed(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        Assert.True(RouterFrames.TryReadEnvelope(bytes, out var envelope));
        link.Data(envelope, bytes);
    }

    [Fact]
    public void Room_replies_go_to_their_slot_when_one_is_set_and_to_the_match_controller_otherwise()
    {
        // The same two codes are sent before and after the slots are set: r1 and r2 go to the
        // match route, r3 and r4 to the slots. GS has no slot here and still reaches the route.
        var joins = new List<string?>();
        var checks = new List<string?>();
        Feed("{\"RH\":\"ga\",\"PU\":\"RJA\",\"PY\":{\"RI\":\"r1\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\",\"PY\":{\"RI\":\"r2\"}}");
        link.RoomJoinAckHandler = ack => joins.Add(ack.roomId);
        link.RoomCheckAckHandler = ack => checks.Add(ack.roomId);
        Feed("{\"RH\":\"ga\",\"PU\":\"RJA\",\"PY\":{\"RI\":\"r3\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\",\"PY\":{\"RI\":\"r4\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"GS\"}");

        Assert.Equal(["RJA", "RCA", "GS"], game);
        Assert.Equal(["r3"], joins);
        Assert.Equal(["r4"], checks);
    }

    [Fact]
    public void A_room_reply_whose_payload_does_not_decode_is_dropped_and_counted()
    {
        // The first payload has text where a list belongs and the second frame has no payload.
        // With the slot set, neither falls back to the match route.
        int calls = 0;
        link.RoomCheckAckHandler = _ => calls++;
        long before = link.DroppedFrames;
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\",\"PY\":{\"PL\":\"not a list\"}}");
        Feed("{\"RH\":\"ga\",\"PU\":\"RCA\"}");
        Assert.Equal(0, calls);
        Assert.Empty(game);
        Assert.Equal(2, link.DroppedFrames - before);
    }

    /// <summary>
    /// Five seats is just over what a room holds. The list of 100,000 must likewise cost one
    /// dropped frame, not one per seat.
    /// </summary>
    [Theory]
    [InlineData("RCA", 5)]
    [InlineData("RJA", 5)]
    [InlineData("RCA", 100_000)]
    public void A_room_reply_to_a_slot_with_more_seats_than_a_room_is_refused_and_counted(string code, int seats)
    {
        int calls = 0;
        // Both slots share one counter, so the same body serves either code.
        link.RoomCheckAckHandler = _ => calls++;
        link.RoomJoinAckHandler = _ => calls++;
        long before = link.DroppedFrames;
        var list = string.Join(",", Enumerable.Repeat("{}", seats));
        Feed("{\"RH\":\"ga\",\"PU\":\"" + code + "\",\"PY\":{\"RI\":\"r1\",\"PL\":[" + list + "]}}");
        Assert.Equal(0, calls);
        Assert.Equal(1, link.DroppedFrames - before);

        // A refusal leaves the slot in place: the next reply, with two seats, is delivered.
        Feed("{\"RH\":\"ga\",\"PU\":\"" + code + "\",\"PY\":{\"RI\":\"r1\",\"PL\":[{},{\"IN\":2}]}}");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_receivers_every_route_is_dropped_quietly()
    {
        // A new link is used because the shared one already has a match receiver. The test passes
        // as long as Data throws for none of the routes.
        var bare = new RouterLink();
        foreach (var route in new[] { "us", "st", "ch", "ga", "iv", "civ", "smr", "cr", "ja", "zz" })
        {
            var bytes = Encoding.UTF8.GetBytes("{\"RH\":\"" + route + "\",\"PU\":\"X\"}");
            Assert.True(RouterFrames.TryReadEnvelope(bytes, out var envelope));
            bare.Data(envelope, bytes);
        }
    }

    [Fact]
    public void A_declared_record_reaches_the_receivers_of_its_payload_type_in_order_with_its_envelope()
    {
        // The second receiver throws on each invite, and the ones after it must still be called.
        // After the first frame the last one is disposed, so the final invite reaches only the
        // first and the throwing one. The club invite is a type of its own and goes to neither.
        var seen = new List<string>();
        link.On<Invite>((invite, envelope) => seen.Add($"first {invite.id} {envelope.RouterHeader} {envelope.Sequence}"));
        link.On<Invite>(_ => throw new InvalidOperationException("receiver failed"));
        var last = link.On<Invite>(invite => seen.Add($"last {invite.roomCost}"));
        link.On<ClubInvite>(invite => seen.Add($"club {invite.id}"));

        Feed("{\"RH\":\"iv\",\"SQ\":7,\"PY\":{\"ID\":2,\"RC\":1}}");
        last.Dispose();
        Feed("{\"RH\":\"civ\",\"PY\":{\"ID\":3}}");
        // An id of 0 is delivered like any other value.
        Feed("{\"RH\":\"iv\",\"SQ\":8,\"PY\":{\"ID\":0}}");

        Assert.Equal(["first 2 iv 7", "last 1", "club 3", "first 0 iv 8"], seen);
        // The first and the throwing receiver remain: a failure does not unsubscribe. The two
        // errors are one for each invite fed.
        Assert.Equal(2, link.ReceiverCount<Invite>());
        Assert.Equal(2, host.Errors.Count);
    }

    /// <summary>The match route, the user and status routes and the chat route have one receiver each, whose code tables read them.</summary>
    [Fact]
    public void The_match_user_and_chat_records_take_no_receivers_of_their_own()
    {
        // The refusal comes at the subscription itself, before any frame arrives, and covers
        // payload types as well as message types.
        Assert.Throws<ArgumentException>(() => link.On<DiceRoll>(_ => { }));
        Assert.Throws<ArgumentException>(() => link.On<TokenMoveMessage>(_ => { }));
        Assert.Throws<ArgumentException>(() => link.On<UserPayload>(_ => { }));
        Assert.Throws<ArgumentException>(() => link.On<ClubChatMessage>(_ => { }));
        Assert.Throws<ArgumentException>(() => link.On<FetchChatsAck>(_ => { }));
    }

    [Fact]
    public void The_join_acknowledgement_runs_the_handlers_first_then_its_receivers_and_replaced_logins_reach_theirs()
    {
        // Neither frame has a payload, yet the receivers of both records are called.
        var order = new List<string>();
        link.RouterJoinAckHandler += () => order.Add("handler");
        link.On<RouterJoinAck>(_ => order.Add("receiver"));
        link.On<ConnectionReplaced>(_ => order.Add("replaced"));
        Feed("{\"RH\":\"ja\"}");
        Feed("{\"RH\":\"cr\",\"PU\":\"\"}");
        Assert.Equal(["handler", "receiver", "replaced"], order);
    }

    [Fact]
    public void A_receiver_of_the_message_type_gets_the_whole_message_its_absent_payload_included()
    {
        // The first frame reaches both receivers. The second has no payload, so only the message
        // receiver hears of it, and it is not counted as dropped. The third has text for its id,
        // reaches neither and is the one frame counted.
        var seen = new List<string>();
        link.On<InviteMessage>((m, envelope) => seen.Add($"message {m.Payload?.id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"} {envelope.Sequence}"));
        link.On<Invite>(invite => seen.Add($"payload {invite.id}"));
        long before = link.DroppedFrames;

        Feed("{\"RH\":\"iv\",\"SQ\":1,\"PY\":{\"ID\":3}}");
        Feed("{\"RH\":\"iv\",\"SQ\":2}");
        Feed("{\"RH\":\"iv\",\"SQ\":3,\"PY\":{\"ID\":\"x\"}}");

        Assert.Equal(["message 3 1", "payload 3", "message none 2"], seen);
        Assert.Equal(1, link.DroppedFrames - before);
    }

    [Fact]
    public void The_user_and_status_routes_go_to_the_user_manager_alone_and_what_it_lacks_is_not_told()
    {
        var seen = new List<string>();
        using var user = link.OnRoute(Routes.User, (m, _) => seen.Add("us " + m.PayloadURI));
        using var status = link.OnRoute(Routes.Status, (m, _) => seen.Add("st " + m.PayloadURI));

        // The route receivers get every one of these frames, even with an unfamiliar code, a
        // lower-case one, or none at all. A missing or null code adds nothing after the route in
        // the noted text.
        Feed("""{"RH":"st","PU":"LEA","PY":{"EV":{},"RT":60}}""");
        Feed("""{"RH":"us","PU":"ZZ","PY":{"A":1}}""");
        Feed("""{"RH":"us","PY":{"A":3}}""");
        Feed("""{"RH":"st","PU":null}""");
        Feed("""{"RH":"us","PU":"lea","PY":{"EV":{},"RT":1}}""");

        Assert.Equal(["st LEA", "us ZZ", "us ", "st ", "us lea"], seen);
        // Codes that a route receiver was given are not listed as untaken.
        Assert.Empty(link.UntakenCodes);
        Assert.Throws<ArgumentException>(() => link.On<LbEventConfig>(_ => { }));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_watchers_of_a_record_hear_of_its_frames_that_do_not_read()
    {
        // Frame 1 has text for its id and frame 2 has no payload, so the watcher is told of both.
        // Frame 3 reads and goes to the receiver alone.
        var read = new List<long>();
        var unreadable = new List<string?>();
        link.On<Invite>(invite => read.Add(invite.id));
        using (link.OnUnreadable<Invite>(envelope => unreadable.Add($"{envelope.RouterHeader} {envelope.Sequence}")))
        {
            Feed("""{"RH":"iv","SQ":1,"PY":{"ID":"x"}}""");
            Feed("""{"RH":"iv","SQ":2}""");
            Feed("""{"RH":"iv","SQ":3,"PY":{"ID":2}}""");
        }
        // The watcher was disposed at the end of the using block, so this unreadable frame is not
        // noted.
        Feed("""{"RH":"iv","SQ":4,"PY":{"ID":"y"}}""");

        Assert.Equal([2L], read);
        Assert.Equal(["iv 1", "iv 2"], unreadable);
    }

    [Fact]
    public void Only_a_declared_payload_type_can_be_subscribed()
    {
        // The error text has to mention WireRoute, which points the caller to the declaration that
        // is missing.
        var error = Assert.Throws<ArgumentException>(() => link.On<DiceUndo>(_ => { }));
        Assert.Contains("WireRoute", error.Message);
    }
}
