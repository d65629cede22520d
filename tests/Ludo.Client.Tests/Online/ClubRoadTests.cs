using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// Two signed-in users at the local router: the whole client as a guest, and Bob on a bare
/// connection. Bob makes a club, the guest joins it, reads its chat, is promoted by Bob and leaves.
/// </summary>
public sealed class ClubRoadTests : IDisposable
{
    const double Wait = 10;

    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    readonly RouterProbe _bob;

    public ClubRoadTests()
    {
        _road = new ClientRoad(router: _router.Settings);
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        _bob = new RouterProbe(_router.Url);
    }

    public void Dispose()
    {
        _bob.Dispose();
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    SocialFeature Social => _road.host.Engine.Services.Require<SocialFeature>();

    UserData User => UserManager.Instance!.GetUser()!;

    void SignIn()
    {
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && UserManager.Instance!.GetUser() is not null), "no sign-in: " + _road.Screen());
    }

    /// <summary>Bob signs in, makes a club and opens its chat; the club's code.</summary>
    string BobMakesAClub()
    {
        _bob.Join("bob");
        _router.Read(() => _router.Users.Find("bob")!.Gems = 500);
        _bob.Send(new UserGetMessage { RouterHeader = Routes.User, PayloadURI = UserGetMessage.Code, Payload = new UserGet { name = "Bob", os = 0, clientVersion = 12 } });
        Assert.NotNull(_bob.Next<UserPayloadMessage>(Routes.User, UserGetMessage.Code, Wait));
        _bob.Send(new ClubGetMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Create, Payload = new ClubGet { name = "LIONS", BadgeID = 3 } });
        var made = _bob.Next<ClubGetAckMessage>(Routes.User, ClubCodes.CreateAck, Wait)!.Payload!;
        Assert.Equal(0, made.errorCode);
        var code = made.ucd!.clubCode!;
        _bob.Send(new FetchChatsMessage { RouterHeader = Routes.ClubChat, PayloadURI = ChatCodes.Fetch, Payload = new FetchChats { channelCode = code, type = ChatType.CLUB } });
        Assert.NotNull(_bob.Next<FetchChatsMessageAck>(Routes.ClubChat, ChatCodes.FetchAck, Wait));
        return code;
    }

    [Fact]
    public void A_guest_joins_a_club_reads_its_chat_is_promoted_and_leaves()
    {
        SignIn();
        string code = BobMakesAClub();
        var social = Social;

        // The guest joins: the membership arrives and the status service is told the club.
        Assert.Null(social.ClubRequests.Join(new ClubData { clubCode = code, size = 1 }));
        Assert.True(_road.Pump(() => User.clubData?.clubCode == code), "no join: " + string.Join("\n", _router.Trace.TakeLast(12)) + string.Join(";", _router.Refused));
        Assert.Equal(ClubMemDesignation.MEMBER, User.clubData!.designation);
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find("guest1")!.StatusClub) == code));
        var joined = _bob.Next<PostChatMessageAck>(Routes.ClubChat, ChatCodes.PostAck, Wait)!.Payload!;
        Assert.Equal((ChatMessageType.Info, InfoMessageTypes.Joined, "LD0001"), (joined.type, joined.Text, joined.gameCode));

        // The club's data and chat.
        Assert.True(social.ClubRequests.RequestClubData());
        Assert.True(_road.Pump(() => social.Clubs.GetClubData() is not null));
        Assert.Equal(2, social.Clubs.MemberCount);
        Assert.True(social.Chat.FetchClub());
        Assert.True(_road.Pump(() => !social.Chat.Club.Fetching));

        // Bob posts under the guest's code: the line comes with Bob's own name and code.
        _bob.Send(new PostChatMessage
        {
            RouterHeader = Routes.ClubChat,
            PayloadURI = ChatCodes.Post,
            Payload = new PostChat { channelCode = code, type = ChatType.CLUB, data = new ClubChatMessage { type = ChatMessageType.Text, name = "guest1", gameCode = "LD0001", Text = "hello" } },
        });
        Assert.True(_road.Pump(() => social.Chat.ClubLog.Lines.Any(l => l.Text == "hello")));
        var line = social.Chat.ClubLog.Lines.First(l => l.Text == "hello");
        Assert.Equal(("Bob", "LD0002"), (line.name, line.gameCode));

        // The guest's own text comes back as its echo and is listed once.
        Assert.True(social.Chat.PostClubText("hi all"));
        Assert.True(_road.Pump(() => !social.Chat.PostPending));
        Assert.Single(social.Chat.ClubLog.Lines, l => l.Text == "hi all");

        // Bob promotes the guest: its rank answer, then the news, which moves the member's rank in the club state.
        var guestId = User.id!;
        _bob.Send(new ClubPromoteDemoteMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.PromoteDemote, Payload = new ClubPromoteDemote { clubCode = code, userID = guestId, isPromoted = true } });
        Assert.True(_road.Pump(() => User.clubData?.designation == ClubMemDesignation.COLEADER));
        Assert.True(_road.Pump(() => social.Clubs.FindByUserId(guestId)?.Designation == ClubMemDesignation.COLEADER), "the news did not move the rank");

        // A co-leader may not remove the leader: nothing goes.
        Assert.False(social.ClubRequests.Kick("bob"));

        // The guest leaves.
        social.Clubs.FindByUserId("bob")!.Designation = ClubMemDesignation.LEADER;
        Assert.True(social.ClubRequests.Leave());
        Assert.True(_road.Pump(() => User.clubData is null), "no leave");
        Assert.Null(social.Clubs.GetClubData());
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find("guest1")!.StatusClub) == ""));
        Assert.Equal(1, _router.Read(() => _router.Clubs.Clubs.Find(code)!.Members.Count));

        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Refused);
        Assert.Empty(_router.Unhandled);
    }
}
