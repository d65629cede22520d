/*
 * Checks how the router opens, silences, replaces and closes links, using bare probes in place of
 * the game client. Each test has its own RouterStage, which supplies the router and logs probes in
 * by name; probes are built directly where the connection or the login itself is under test.
 * Faults are switched on through the router or the probe, and the tests then look at the frames a
 * probe received and whether its link is still open.
 */
using System.Net.WebSockets;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.TestRouter.Game;
using static Ludo.Client.Tests.Online.RouterStage;

namespace Ludo.Client.Tests.Online;

/// <summary>The router's side of the link, and the ways a test breaks it: silence, refusal, a hang, a second login.</summary>
public sealed class RouterLinkTests
{
    [Fact]
    public void A_link_that_stops_answering_heartbeats_is_closed_one_that_answers_stays()
    {
        using var stage = new RouterStage();
        var quiet = stage.Join("quiet");
        var talker = stage.Join("talker");
        quiet.AnswerHeartbeats = false;

        Assert.True(quiet.WaitClosed(Wait), "the silent link stayed open");
        Assert.True(talker.IsOpen);
        // The talker is the control: three or more heartbeats show that the router kept beating,
        // so the other link closed for its missing answers.
        Assert.True(talker.Received.Count(f => f.RouterHeader == Routes.Heartbeat) >= 3);
        Assert.Contains(stage.Router.Refused, r => r.Contains("heartbeat"));
    }

    [Fact]
    public void Refused_connections_fail_to_open_until_the_router_lets_them_in()
    {
        using var stage = new RouterStage();
        stage.Router.RefuseConnections(2);
        Assert.ThrowsAny<WebSocketException>(() => new RouterProbe(stage.Router.Url));
        Assert.ThrowsAny<WebSocketException>(() => new RouterProbe(stage.Router.Url));
        Assert.True(stage.Join("ann").IsOpen);
        // The two refusals are used up and ann got in, so this failure comes from the changed
        // path, not from the refusal count.
        Assert.ThrowsAny<WebSocketException>(() => new RouterProbe(stage.Router.Url.Replace("/ws", "/other")));
    }

    [Fact]
    public void A_stalled_link_hears_nothing_until_it_is_resumed()
    {
        using var stage = new RouterStage();
        var ann = stage.Join("ann");
        stage.Router.Stall("ann");
        Assert.True(stage.Router.WaitFor(() => stage.Router.Users.Find("ann")!.Session!.Stalled));
        // Frames already on their way when the stall took effect get time to arrive; one landing
        // after the count is taken would break the equality below.
        Thread.Sleep(100);
        int heard = ann.Received.Count;
        ann.Send(JoinRequest(GameMode.OneVsOne, cost: 20_000));
        Assert.False(ann.Saw(Routes.Game, MatchCodes.RoomJoinAck, 1));
        Assert.Equal(heard, ann.Received.Count);

        stage.Router.Resume("ann");
        ann.Send(JoinRequest(GameMode.OneVsOne, cost: 20_000));
        // The same request was sent during the stall and after it, so the expected error fits
        // whichever of the two this ack answers. The cost of 20,000 is more gold than ann has.
        Assert.Equal(GameService.InsufficientGold, ann.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, Wait)!.Payload!.errorCode);
        Assert.True(ann.IsOpen);
    }

    // A second window of the same game shares the device id: its login replaces the first one too.
    [Theory]
    [InlineData("another")]
    [InlineData("probe-device")]
    public void A_second_login_replaces_the_first_one_unacknowledged_joins_wait(string device)
    {
        using var stage = new RouterStage();
        var first = stage.Join("ann");
        using var second = new RouterProbe(stage.Router.Url);
        second.Join("ann", deviceId: device);
        Assert.NotNull(first.NextFrame(Routes.ConnectionReplaced, null, Wait));
        Assert.True(first.WaitClosed(Wait));
        Assert.Equal(device, stage.Router.Read(() => stage.Router.Users.Find("ann")!.DeviceId));
        Assert.True(second.IsOpen);
        // The notice must go to the replaced link only; the new one stays open and does not hear
        // it.
        Assert.False(second.Saw(Routes.ConnectionReplaced, null));

        // Switched off only after both logins of ann, whose joins need the acknowledgement. Bob's
        // join then waits for one that does not come and throws after 0.5 seconds.
        stage.Router.AcknowledgeJoins = false;
        using var third = new RouterProbe(stage.Router.Url);
        Assert.Throws<TimeoutException>(() => third.Join("bob", seconds: 0.5));
    }
}
