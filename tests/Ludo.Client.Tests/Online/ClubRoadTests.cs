/*
 * Runs club, donation and country scenarios with the whole client in a headless host against an
 * in-process router, with Bob as a second player who speaks raw messages. A test signs the guest
 * in first, because the User and Social properties depend on the running engine and a logged-in
 * user. Requests go out through the client's social services or Bob's probe, and the road is then
 * pumped until the reply shows in client state. Router state is reached only through _router.Read,
 * which runs the lambda on the router's side, and is compared with what the client holds.
 */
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
    /// <summary>
    /// Upper limit for a wait on Bob's connection; a reply that arrives sooner ends the wait.
    /// </summary>
    const double Wait = 10;

    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    readonly RouterProbe _bob;

    public ClubRoadTests()
    {
        _road = new ClientRoad(_router);
        // The home scene is a bare canvas with just the two things these tests look up in it: the
        // donation fly-in and the layer that modals open into.
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { Ludo.Client.Clubs.DonationAnimController.Build(null, null), ModalManager.BuildModalLayer() });
        _bob = new RouterProbe(_router.Url);
    }

    /// <summary>
    /// Both connections close before the router they talk to, so the router goes last.
    /// </summary>
    public void Dispose()
    {
        _bob.Dispose();
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    SocialFeature Social => _road.host.Engine.Services.Require<SocialFeature>();

    /// <summary>The club lines the chat hands to the club page ("send-message"), in order; no page is on this road's screen.</summary>
    List<ClubChatMessage> Published()
    {
        var lines = new List<ClubChatMessage>();
        // Listening starts with this call and the returned list keeps growing afterwards. Call it
        // before the fetch or post whose lines matter, since earlier ones are not replayed.
        EventManager.Instance!.StartListening(EventNames.SendMessage, e =>
        {
            if (e is EventSendChatMessage { msg: { chatType: ChatType.CLUB } line }) lines.Add(line);
        });
        return lines;
    }

    /// <summary>
    /// Looked up at each use, so a pump condition sees the current user even if a reply has
    /// replaced the object. It must not be used before sign-in.
    /// </summary>
    UserData User => UserManager.Instance!.GetUser()!;

    void SignIn()
    {
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        // The scene alone is not enough: later steps read the user, so the wait covers both.
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && UserManager.Instance!.GetUser() is not null), "no sign-in: " + _road.Screen());
    }

    /// <summary>Bob signs in, makes a club and opens its chat; the club's code.</summary>
    string BobMakesAClub()
    {
        _bob.Join("bob");
        // Read doubles as a write here, because the assignment is an expression with a value. Bob
        // gets his gems straight in the router's state, before he asks for the club.
        _router.Read(() => _router.Users.Find("bob")!.Gems = 500);
        // This request carries the display name "Bob", which the chat and donation checks expect
        // later; the id he joined with is the lower-case "bob".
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
        // Join returned null, meaning the client's own checks raised no objection. The membership
        // only exists once the reply has landed, hence the pump. On failure the message shows the
        // last twelve trace entries and the router's refusals.
        Assert.True(_road.Pump(() => User.clubData?.clubCode == code), "no join: " + string.Join("\n", _router.Trace.TakeLast(12)) + string.Join(";", _router.Refused));
        Assert.Equal(ClubMemDesignation.MEMBER, User.clubData!.designation);
        // The status service hears of the club separately from the user reply, so it gets a wait
        // of its own.
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find("guest1")!.StatusClub) == code));
        // Bob sees the join as an Info line in the club chat, under the guest's game code.
        var joined = _bob.Next<PostChatMessageAck>(Routes.ClubChat, ChatCodes.PostAck, Wait)!.Payload!;
        Assert.Equal((ChatMessageType.Info, InfoMessageTypes.Joined, "LD000001"), (joined.type, joined.Text, joined.gameCode));

        // The club's data and chat.
        Assert.True(social.ClubRequests.RequestClubData());
        Assert.True(_road.Pump(() => social.Clubs.GetClubData() is not null));
        // Bob, who founded the club, and the guest.
        Assert.Equal(2, social.Clubs.MemberCount);
        // Subscribed before the fetch, so that the list also catches the posts made further down.
        var published = Published();
        Assert.True(social.Chat.FetchClub());
        // FetchClub only reports that the request went out; requestSend falling back to false
        // marks the end of the exchange.
        Assert.True(_road.Pump(() => !social.Chat.requestSend));

        // Bob posts under the guest's code: the line comes with Bob's own name and code.
        _bob.Send(new PostChatMessage
        {
            RouterHeader = Routes.ClubChat,
            PayloadURI = ChatCodes.Post,
            Payload = new PostChat { channelCode = code, type = ChatType.CLUB, data = new ClubChatMessage { type = ChatMessageType.Text, name = "guest1", gameCode = "LD000001", Text = "hello" } },
        });
        Assert.True(_road.Pump(() => published.Any(l => l.Text == "hello")));
        var line = published.First(l => l.Text == "hello");
        Assert.Equal(("Bob", "LD000002"), (line.name, line.gameCode));

        // The guest's own text comes back as its echo and is listed once.
        Assert.True(social.Chat.PostClubText("hi all"));
        // pendingMessage stays set from the post until the echo arrives. Counting lines before
        // that could miss a duplicate.
        Assert.True(_road.Pump(() => !social.Chat.pendingMessage));
        Assert.Single(published, l => l.Text == "hi all");

        // Bob promotes the guest: its rank answer, then the news, which moves the member's rank in the club state.
        var guestId = User.id!;
        _bob.Send(new ClubPromoteDemoteMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.PromoteDemote, Payload = new ClubPromoteDemote { clubCode = code, userID = guestId, isPromoted = true } });
        // The user's own membership and the member list of the club are separate state, fed by
        // separate messages. Both are awaited, because one may change a step before the other.
        Assert.True(_road.Pump(() => User.clubData?.designation == ClubMemDesignation.COLEADER));
        Assert.True(_road.Pump(() => social.Clubs.FindByUserId(guestId)?.Designation == ClubMemDesignation.COLEADER), "the news did not move the rank");

        // A co-leader may not remove the leader: nothing goes.
        Assert.False(social.ClubRequests.Kick("bob"));

        // The guest leaves.
        social.Clubs.FindByUserId("bob")!.Designation = ClubMemDesignation.LEADER;
        Assert.True(social.ClubRequests.Leave());
        Assert.True(_road.Pump(() => User.clubData is null), "no leave");
        // No further pump is needed: the club state must already be gone when the user's
        // membership is.
        Assert.Null(social.Clubs.GetClubData());
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find("guest1")!.StatusClub) == ""));
        // Only Bob remains, so the club outlives the guest's leaving.
        Assert.Equal(1, _router.Read(() => _router.Clubs.Clubs.Find(code)!.Members.Count));

        Assert.Empty(_router.Faults);
        // An empty list also fits the Kick above having been turned down in the client, without a
        // request for the router to refuse.
        Assert.Empty(_router.Refused);
        Assert.Empty(_router.Unhandled);
    }

    [Fact]
    public void A_guest_founds_a_club_for_its_price_and_a_second_player_finds_and_joins_it()
    {
        SignIn();
        var social = Social;
        // Taken once here, because the lambdas below run on the router's side and should not reach
        // into client state.
        var guestId = User.id!;
        // One gem below the price is the closest failing balance. The client answers with a reason
        // string, whereas null means the request was accepted for sending.
        User.gems = User.clubCreationCost - 1;
        Assert.Equal("NOT_ENOUGH_GEMS", social.ClubRequests.CreateClub("lions", ClubType.OPEN, 3, "de", "en"));
        // The balance is set on both sides because each keeps its own: the client checks its copy
        // before sending, and both are later expected to hold 150 minus the price.
        _router.Read(() => _router.Users.Find(guestId)!.Gems = 150);
        User.gems = 150;
        Assert.Null(social.ClubRequests.CreateClub("Lions \U0001F981", ClubType.CLOSE, 3, "de", "en"));
        Assert.True(_road.Pump(() => User.clubData is not null), "no club made: " + string.Join(";", _router.Refused));
        // The name sent was "Lions " plus an emoji. It comes back in capitals with the emoji and
        // the trailing space gone.
        Assert.Equal((ClubMemDesignation.LEADER, "LIONS"), (User.clubData!.designation, User.clubData.ClubName));
        Assert.Equal(150 - User.clubCreationCost, User.gems);
        var code = User.clubData.clubCode!;
        // The router's record must agree: still CLOSE, the country "de" stored as "DE", and the
        // price taken exactly once.
        Assert.Equal((ClubType.CLOSE, "DE", 150 - User.clubCreationCost), _router.Read(() => (_router.Clubs.Clubs.Find(code)!.Type, _router.Clubs.Clubs.Find(code)!.CountryCode, _router.Users.Find(guestId)!.Gems)));

        // Bob searches for it by a lower-case part of its name and joins it.
        _bob.Join("bob");
        _bob.Send(new UserGetMessage { RouterHeader = Routes.User, PayloadURI = UserGetMessage.Code, Payload = new UserGet { name = "Bob", os = 0, clientVersion = 12 } });
        Assert.NotNull(_bob.Next<UserPayloadMessage>(Routes.User, UserGetMessage.Code, Wait));
        // The payload is the bare search text, here "LIO", the first three letters of the stored
        // name "LIONS".
        _bob.Send(new ClubSearchMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Search, Payload = "LIO" });
        var found = _bob.Next<ClubSearchAckMessage>(Routes.User, ClubCodes.SearchAck, Wait)!.Payload!;
        Assert.Equal(code, Assert.Single(found).clubCode);
        _bob.Send(new ClubJoinRequestMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Join, Payload = code });
        var joined = _bob.Next<ClubJoinRequestAckMessage>(Routes.User, ClubCodes.JoinAck, Wait)!.Payload!;
        // Membership comes with the ack itself, as MEMBER, although the club was founded as CLOSE.
        Assert.Equal((code, ClubMemDesignation.MEMBER), (joined.usercClubData!.clubCode, joined.usercClubData.designation));
        Assert.Equal(2, _router.Read(() => _router.Clubs.Clubs.Find(code)!.Members.Count));

        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Unhandled);
    }

    [Fact]
    public void A_donation_to_the_guest_s_request_flies_in_and_one_made_while_away_is_listed()
    {
        SignIn();
        string code = BobMakesAClub();
        var social = Social;
        Assert.Null(social.ClubRequests.Join(new ClubData { clubCode = code, size = 1 }));
        Assert.True(_road.Pump(() => User.clubData?.clubCode == code));
        // The list must be listening before the request is posted, since Bob's donation is built
        // from the line it catches.
        var published = Published();
        Assert.True(social.Chat.FetchClub());
        Assert.True(_road.Pump(() => !social.Chat.requestSend));
        Assert.True(social.Chat.PostRequest(ChatMessageType.RequestCoin));
        // Once the echo has arrived, the request line is in the published list.
        Assert.True(_road.Pump(() => !social.Chat.pendingMessage));

        // Bob gives to the request: the guest's gold grows and the amount flies in with Bob's name.
        long gold = User.gold;
        // Bob's balance is set at the router, so that he can afford the 100 he is about to give.
        _router.Read(() => _router.Users.Find("bob")!.Gold = 1000);
        // Bob answers with the line as the router published it, not with one made up here. Last
        // picks the newest, in case the fetched history holds others.
        var asked = published.Last(l => l.type == ChatMessageType.RequestCoin);
        // A donation travels on the user route, unlike the chat posts, though it carries the same
        // kind of payload.
        _bob.Send(new PostChatMessage { RouterHeader = Routes.User, PayloadURI = ChatCodes.Donate, Payload = new PostChat { channelCode = code, data = asked } });
        var anim = SceneObject.FindObjectOfType<Ludo.Client.Clubs.DonationAnimController>()!;
        Assert.True(_road.Pump(() => anim.donationInfos[0].activeSelf), "no fly-in: " + string.Join(";", _router.Refused));
        // Passing true includes inactive children. The order matters: the amount is the first text
        // and the donor the second.
        var texts = anim.donationInfos[0].GetComponentsInChildren<Ludo.Platform.Ui.Text>(true);
        Assert.Equal(("+100", "by Bob"), (texts[0].text, texts[1].text));
        Assert.Equal(gold + 100, User.gold);
        // The router keeps the donation in the guest's pending list until the client has dealt
        // with it. Left there, it would show up again in the second half of this test.
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find("guest1")!.PendingDonations.Count) == 0), "the pending donations were not cleared");
        // The donor gets the same type of message with a negative amount, so his 100 coins appear
        // as -100.
        Assert.Equal(-100, _bob.Next<DonationsReceivedAck>(Routes.User, DonationsReceivedAck.Code, Wait)!.Payload!.coins);

        // A face given while the guest was away waits on the server; asking for it lists it with its dice.
        _router.Read(() =>
        {
            // Written directly into the router's state, so no message reaches the client and it
            // has to ask. The lambda returns 0 only because Read needs a result.
            _router.Users.Find("guest1")!.PendingDonations.Add(new DonationsReceived { type = (int)RewardType.ReqDice, donorName = "Bob", userID = "bob", DiceId = "102", FaceId = 4 });
            return 0;
        });
        Assert.True(_road.host.Engine.Services.Require<Ludo.Client.Economy.EconomyRequests>().RequestPendingRewards());
        Assert.True(_road.Pump(() => SceneObject.FindObjectOfType<Ludo.Client.Clubs.DonationReceiveModal>() is { isActiveAndEnabled: true }), "no donations modal");
        // Rows without content are inactive, so the filter leaves those in use, and Single demands
        // exactly one.
        var row = SceneObject.FindObjectOfType<Ludo.Client.Clubs.DonationReceiveModal>()!.scrollView!.GetScrollItems().Cast<Ludo.Client.Clubs.DonationReceiveScrollItem>().Single(r => r.gameObject.activeSelf);
        Assert.Equal(("Bob", "FACE 4", true), (row.displayName!.text, row.diceFaceId!.text, row.diceRequest!.activeSelf));
        var named = _road.host.Engine.Services.Require<ConfigManager>().GetDiceCollectionInfo("102").diceName;
        // Guards the comparison below, which would prove nothing if both names were empty.
        Assert.False(string.IsNullOrEmpty(named));
        Assert.Equal(named, row.diceName!.text);

        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Refused);
        Assert.Empty(_router.Unhandled);
    }

    [Fact]
    public void The_own_country_chosen_in_the_picker_is_sent_taken_and_announced_twice_while_a_club_choice_stays_local()
    {
        SignIn();
        var announced = new List<string>();
        // Events that carry no string are logged as "none", so the two announcements of one save
        // can be told apart.
        EventManager.Instance!.StartListening(EventNames.CountryUpdated, e => announced.Add((e as EventDataStr)?.value ?? "none"));
        var modals = _road.host.Engine.Services.Require<ModalManager>();

        // True opens the picker for a club: saving announces "AL", while the user's own country
        // stays "US".
        modals.OpenCountryChangeModal(true);
        var picker = SceneObject.FindObjectOfType<Ludo.Client.Clubs.Pages.ChooseCountryModal>()!;
        picker.scrollView!.GetScrollItems().Cast<Ludo.Client.Clubs.Pages.CodeScrollItem>().First(r => r.code == "AL").toggle!.isOn = true;
        picker.SaveCountryChange();
        Assert.Equal(["AL"], announced);
        Assert.Equal("US", User.countryCode);

        announced.Clear();
        modals.OpenCountryChangeModal(false);
        Assert.True(_road.Pump(() => SceneObject.FindObjectOfType<Ludo.Client.Clubs.Pages.ChooseCountryModal>() is { isActiveAndEnabled: true }));
        // Looked up again after the second opening rather than trusting the reference from the
        // first.
        picker = SceneObject.FindObjectOfType<Ludo.Client.Clubs.Pages.ChooseCountryModal>()!;
        // The picker starts from the user's country; the "AL" of the club choice must not linger.
        Assert.Equal("US", picker.selectedCountry);
        picker.scrollView!.GetScrollItems().Cast<Ludo.Client.Clubs.Pages.CodeScrollItem>().First(r => r.code == "AF").toggle!.isOn = true;
        // The save asks for the router link, which a slow machine may have let lapse while nothing was stepped.
        Assert.True(_road.Pump(Network.IsConnected), "the link to the router did not come back");
        picker.SaveCountryChange();
        // Checked without pumping: the announcements, the user's country and the stored preference
        // change within the save, ahead of any reply. Only the router's copy, checked last, needs
        // a wait.
        Assert.Equal(["AF", "none"], announced);
        Assert.Equal("AF", User.countryCode);
        Assert.Equal("AF", _road.host.Engine.Services.Require<AppPlayerPrefsStore>().GetString(Prefs.ClubCountry));
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find("guest1")!.CountryCode) == "AF"), "the country did not reach the user service");
    }
}
