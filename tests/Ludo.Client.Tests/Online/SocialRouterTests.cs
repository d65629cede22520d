/*
 * Drives the router's club and chat requests from two probes and checks the replies along with the
 * router's own state. Club builds the common start: Ann leads a club, Bob is a member and both
 * have fetched its chat; the code it returns names the club, and also the chat channel, in later
 * requests. The tests then send requests as one player and look for the effect at the other, or in
 * the router's Refused and Unhandled lists.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using static Ludo.Client.Tests.Online.RouterStage;

namespace Ludo.Client.Tests.Online;

/// <summary>The test router's club and chat services between bare connections: who may do what to whom.</summary>
public sealed class SocialRouterTests : IDisposable
{
    /// <summary>
    /// Replies are awaited by route as well as by code, so club acks are looked for under Us and
    /// chat acks under Ch.
    /// </summary>
    const string Us = Routes.User;
    const string Ch = Routes.ClubChat;

    readonly RouterStage _stage = new();

    public void Dispose() => _stage.Dispose();

    static T User<T>(T message, string code) where T : AppMessage
    {
        message.RouterHeader = Us;
        message.PayloadURI = code;
        return message;
    }

    /// <summary>Ann makes a club, Bob joins it, and both open its chat; the club's code.</summary>
    string Club(out RouterProbe ann, out RouterProbe bob)
    {
        ann = _stage.Join("ann");
        bob = _stage.Join("bob");
        // Set before the create request goes out; the value of the assignment, 500, is what the
        // lambda returns to Read.
        _stage.Router.Read(() => _stage.Router.Users.Find("ann")!.Gems = 500);
        ann.Send(User(new ClubGetMessage { Payload = new ClubGet { name = "lions", BadgeID = 2 } }, ClubCodes.Create));
        string code = ann.Next<ClubGetAckMessage>(Us, ClubCodes.CreateAck, Wait)!.Payload!.ucd!.clubCode!;
        bob.Send(User(new ClubJoinRequestMessage { Payload = code }, ClubCodes.Join));
        Assert.Equal(code, bob.Next<ClubJoinRequestAckMessage>(Us, ClubCodes.JoinAck, Wait)!.Payload!.usercClubData!.clubCode);
        foreach (var probe in new[] { ann, bob })
        {
            probe.Send(new FetchChatsMessage { RouterHeader = Ch, PayloadURI = ChatCodes.Fetch, Payload = new FetchChats { channelCode = code, type = ChatType.CLUB } });
            Assert.NotNull(probe.Next<FetchChatsMessageAck>(Ch, ChatCodes.FetchAck, Wait));
        }
        return code;
    }

    [Fact]
    public void A_member_may_not_rank_or_remove_the_leader_and_a_post_of_a_service_kind_is_refused()
    {
        string code = Club(out var ann, out var bob);
        bob.Send(User(new ClubLeaveRequestMessage { Payload = new ClubLeaveRequest { clubCode = code, userID = "ann" } }, ClubCodes.Leave));
        // The ack carries "ann" although she stays a member: the refusal shows in Refused and in
        // the member count below.
        Assert.Equal("ann", bob.Next<ClubLeaveRequestAckMessage>(Us, ClubCodes.LeaveAck, Wait)!.Payload);
        bob.Send(User(new ClubPromoteDemoteMessage { Payload = new ClubPromoteDemote { clubCode = code, userID = "bob", isPromoted = true } }, ClubCodes.PromoteDemote));
        bob.Send(new PostChatMessage
        {
            RouterHeader = Ch,
            PayloadURI = ChatCodes.Post,
            Payload = new PostChat { channelCode = code, data = new ClubChatMessage { type = ChatMessageType.Info, Text = InfoMessageTypes.Kicked, gameCode = "x" } },
        });
        // The three are removing Ann, Bob promoting himself and the Info post. No reply is awaited
        // for the last two, so the test waits for the count before it looks at the members.
        Assert.True(_stage.Router.WaitFor(() => _stage.Router.Refused.Count == 3), string.Join("; ", _stage.Router.Refused));
        Assert.Equal(2, _stage.Router.Read(() => _stage.Router.Clubs.Clubs.Find(code)!.Members.Count));

        // The leader promotes Bob: Bob hears his rank, both hear the news.
        ann.Send(User(new ClubPromoteDemoteMessage { Payload = new ClubPromoteDemote { clubCode = code, userID = "bob", isPromoted = true } }, ClubCodes.PromoteDemote));
        Assert.Equal(ClubMemDesignation.COLEADER, bob.Next<ClubPromoteDemoteAckMessage>(Us, ClubCodes.PromoteDemoteAck, Wait)!.Payload);
        // Had Bob's post gone through, Ann would have a Kicked line waiting ahead of this one, and
        // the text compared below would differ.
        var news = ann.Next<PostChatMessageAck>(Ch, ChatCodes.PostAck, Wait)!.Payload!;
        Assert.Equal((ChatMessageType.Info, InfoMessageTypes.Promoted, 1), (news.type, news.Text, news.Sequence));
    }

    [Fact]
    public void A_player_waiting_at_a_private_table_invites_the_club_into_its_chat()
    {
        string code = Club(out var ann, out var bob);
        ann.Send(JoinRequest(GameMode.Private));
        string room = ann.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, Wait)!.Payload!.roomId!;
        // The invite names the club but no room: the router fills in the table at which Ann waits,
        // so her join has to be acknowledged first.
        ann.Send(Ga(new GameInviteMessage { Payload = new GameInvite { type = GameInvite.InviteClub, clubCode = code, fbid = "" } }, "GI"));
        var line = bob.Next<PostChatMessageAck>(Ch, ChatCodes.PostAck, Wait)!.Payload!;
        Assert.Equal((ChatMessageType.GameInvite, room, (int)GameMode.Private, "600"), (line.type, line.roomID, line.gameMode, line.expiry));
        Assert.Empty(_stage.Router.Unhandled);
    }
}
