/*
 * Drives the client through friends, clubs, events, tournaments, the league and the quests, then
 * closes it and starts it again. Each step acts through taps, keys and typed text where it can,
 * waits with a time limit for the screen or the router to answer, and compares the client's state
 * with the expected one. The steps up to the second start finish with BackHome, because the next
 * one begins from the home page's buttons. They share one player, so gold, gems and experience
 * carry over, and each amount is checked against a value noted at the start of its step.
 * SecondStart replaces the client but keeps the router and the data folder.
 */
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;
using Ludo.TestRouter;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>The road's social and competition steps, and the second start.</summary>
public sealed partial class WholeOnlineRoadTests
{
    /// <summary>
    /// Modals are found under their template's name plus "(Clone)", the ending that OpenModals
    /// strips again; a path without it would not match the opened instance.
    /// </summary>
    const string FriendList = Modals + SimpleFriendsModalTemplate.Name + "(Clone)/";
    const string Profile = Modals + ProfileModalTemplate.Name + "(Clone)/";
    const string EventsPage = Modals + LbEventLayerTemplate.Name + "(Clone)/";
    const string EventRules = Modals + LbEventInfoModal.TemplateName + "(Clone)/";
    const string TournamentRules = Modals + TournamentInfoModal.TemplateName + "(Clone)/";
    const string TournamentEntry = Modals + TournamentGameStart.TemplateName + "(Clone)/";
    const string League = Modals + LeagueLayerTemplate.Name + "(Clone)/";
    const string Quests = Modals + QuestModalTemplate.Name + "(Clone)/";
    const string ClubCreatePage = ClubItem.Path + ClubPagesTemplate.Create + "/";

    /// <summary>
    /// Amara's own connection to the router, null until FriendAndProfile runs. SecondStart disposes
    /// of it at its end, and Dispose covers a run that stops earlier.
    /// </summary>
    RouterProbe? _friend;

    /// <summary>
    /// Amara, a player the router knows by her social id, is among the social friends the sign-in
    /// brings (the desktop's social network answers through the friend manager); her row in the
    /// friend list opens her profile, filled by the router.
    /// </summary>
    void FriendAndProfile()
    {
        _friend = new RouterProbe(_router.Url);
        // The fbid must equal the id in the graph answer below, as it is what links the social
        // friend to the router's player.
        _friend.Join("amara", "device-amara", fbid: "20001");
        _friend.Send(new UserGetMessage { RouterHeader = Routes.User, PayloadURI = UserGetMessage.Code, Payload = new UserGet { name = "Amara", os = 0, clientVersion = 12 } });
        // Waiting for the answer makes sure that the router has handled Amara's request before the
        // client asks about her.
        Assert.NotNull(_friend.Next<UserPayloadMessage>(Routes.User, UserGetMessage.Code, 10));
        var friends = ClientRoot.Get<FriendsManager>()!;
        // The social network's answer is handed straight to the friend manager, so no outside
        // service is called.
        friends.HandleFacebookDelegate(new GraphResult(null, """{"data":[{"id":"20001","first_name":"Amara"}]}"""));
        ModalManager.Instance!.OpenSimpleFriendList(FriendListType.Challenge, "FRIENDS", "SPREAD_LOVE", "Challenge", "0");
        Assert.True(Road.Pump(() => FriendRow("Amara") is not null), "Amara is not in the friend list: " + Road.Screen());
        AssertLocalised("the friend list");
        // The row is looked up again by its shown name, and its path is extended to the profile
        // button inside it.
        Road.Tap(FriendRow("Amara")!.gameObject.GetPath() + "/profile");
        Assert.True(Road.Pump(() => Road.Shows(Profile + "panel") && Host.ShownTexts().Any(t => t.path.StartsWith(Profile, StringComparison.Ordinal) && t.text == "Amara")),
            "no profile of Amara: " + Road.Screen());
        Assert.NotEmpty(_router.ReceivedOn(Routes.User, SocialCodes.Profile));
        AssertLocalised("the friend's profile");
        BackHome("the friend's profile");
        Passed("friend's profile");
    }

    /// <summary>
    /// Gives null until an active row shows the name, so it serves both as the polling condition
    /// and as the lookup for the tap. Inactive rows are passed over even if they hold the same
    /// text.
    /// </summary>
    static FriendScrollItem? FriendRow(string name) =>
        EngineObject.FindObjectsOfType<FriendScrollItem>().FirstOrDefault(r => r.gameObject.activeInHierarchy && r.displayName?.text == name);

    /// <summary>The club tab's create page: a name typed, the club made for its gems; a line typed into its chat comes back as its echo.</summary>
    void ClubAndChat()
    {
        var id = UserId;
        // Clubs open at 500 experience points.
        _router.Read(() => _router.Users.Find(id)!.Xp = Math.Max(_router.Users.Find(id)!.Xp, 600));
        User.xp = Math.Max(User.xp, 600);
        // Noted before the club is made, so that the creation cost can be checked as an exact
        // difference.
        long gems = User.gems;
        Road.Tap(HomeSceneLayout.Bottom + "club_tab");
        Road.Tap(ClubItem.CreateTab);
        Assert.True(Road.WaitFor(ClubCreatePage + "create_btn"), "no create page: " + Road.Screen());
        AssertLocalised("the club's create page");
        Road.Tap(ClubCreatePage + "name");
        Host.TypeText("Night Owls");
        Host.RunFrames(3);
        Road.Tap(ClubCreatePage + "create_btn");
        Assert.True(Road.Pump(() => User.clubData is not null), "no club made: " + Road.Screen() + "; refused: " + string.Join(" / ", _router.Refused));
        // "Night Owls" was typed, but the club's name is held in capitals; its maker is also its
        // leader.
        Assert.Equal((ClubMemDesignation.LEADER, "NIGHT OWLS"), (User.clubData!.designation, User.clubData.ClubName));
        Assert.Equal(gems - User.clubCreationCost, User.gems);
        Host.RunFor(1);
        CloseAll("the club made");

        const string line = "Welcome to the Night Owls!";
        Assert.True(Road.WaitFor(ClubItem.Activity + ClubActivityTemplate.ChatButton, 10), "no club chat: " + Road.Screen());
        var chat = ClientRoot.Get<ChatManager>()!;
        var page = EngineObject.FindObjectsOfType<ClubActivitySubPage>().Single(p => p.gameObject.activeInHierarchy);
        // The chat button answers once the club's data and its first page of lines are in.
        Assert.True(Road.Pump(() => !chat.HasSendFetchChatsRequest() && ClientRoot.Get<ClubManager>()?.GetClubData() is not null), "the club's chat never loaded");
        Road.Tap(ClubItem.Activity + ClubActivityTemplate.ChatButton);
        Assert.True(Road.RunUntil(() => page.typingStrip is { activeInHierarchy: true }, 3), "the chat button opened no typing strip: " + Road.Screen());
        Host.TypeText(line);
        Host.RunFrames(2);
        Host.PressKey(Key.Enter);
        // Counts the entries in the chat's data that hold this text, not the texts drawn on
        // screen. A missing page or missing data counts as 0, which keeps the polling below going.
        int Listed() => page.chatScrollView?.GetScrollData()?.Count(d => d is ClubChatScrollData { type: ChatMessageType.Text } l && l.message == line) ?? 0;
        Assert.True(Road.Pump(() => !chat.pendingMessage && Listed() > 0), "no echo of the line: " + Road.Screen());
        // Exactly one entry: a line added locally and then again from its echo would count 2.
        Assert.Equal(1, Listed());
        Assert.True(Road.RunUntil(() => Host.ShownTexts().Any(t => t.text == line), 5), "the line is not on the chat: " + Road.Screen());
        AssertLocalised("the club chat");
        var code = User.clubData.clubCode!;
        Assert.True(_router.Read(() => _router.Clubs.Clubs.Find(code) is not null));
        BackHome("the club chat");
        AssertBalancesShown("the club");
        Passed("club made, line echoed");
    }

    /// <summary>
    /// The events button: the open event joined for its fee, its first game started and left. Then
    /// the tournament card: the rules first, the entry, and its start button, which joins a
    /// tournament game at the router.
    /// </summary>
    void EventAndTournament()
    {
        long gold = User.gold;
        Road.Tap(HomeSceneLayout.HeadUp + "features/events");
        // The card's name ends in the event's id, "win2", which the player's lbEventId must hold
        // after joining.
        string card = EventsPage + LbEventLayerTemplate.EventList + "/event_win2";
        Assert.True(Road.WaitFor(card), "no open event: " + Road.Screen());
        AssertLocalised("the events page");
        Road.Tap(card);
        // The rules may or may not appear. If they do not show within 3 seconds, the step goes on
        // to the join button; if they do, they must be gone before that button is tapped.
        if (Road.WaitFor(EventRules + "panel/ok_btn", 3))
        {
            AssertLocalised("the event's rules");
            Road.Tap(EventRules + "panel/ok_btn");
            Assert.True(Road.RunUntil(() => SceneObject.Find(EventRules) is null, 5), "the event's rules stayed open");
        }
        Road.Tap(EventsPage + LbEventLayerTemplate.Box + LbEventMemberBoxTemplate.JoinButton);
        Assert.True(Road.Pump(() => User.lbEventId == "win2" && Road.ActiveScene == GameManager.GameSceneName, 20), "the event's game never started: " + Road.Screen());
        // The event's fee is 500 gold, taken once by the time its first game has started.
        Assert.Equal(gold - 500, User.gold);
        // The game is left at once, as only the joining and the fee matter here; BackHome then
        // waits for the lobby scene.
        Manager.MoveToLobby();
        BackHome("the event's game");
        AssertBalancesShown("the event's fee");
        Passed("event joined");

        // The router keeps no tournament hours: a tournament running for the next hour, as a join's answer would set it.
        User.UpdateTournTimer(0, 3600, 3600);
        // Earlier games have already sent joins, so the tournament's is recognised by the count
        // growing: with 3 before the entry, the wait ends at 4.
        int joins = _router.ReceivedOn(Routes.Game, MatchCodes.RoomJoin).Count;
        var tournament = SceneObject.Find(HomeSceneLayout.ModeRow)!.children.FirstOrDefault(c => c.name.StartsWith("tournament", StringComparison.Ordinal));
        Assert.True(tournament is not null, "no tournament card in the lobby: " + string.Join(", ", SceneObject.Find(HomeSceneLayout.ModeRow)!.children.Select(c => c.name)));
        // The row of modes scrolls: a finger drags the card into view.
        for (int i = 0; i < 4 && !Road.Shows(tournament.GetPath()); i++)
        {
            var (min, max) = Road.ScreenRect(HomeSceneLayout.ModeScroll);
            // Moves the card towards the middle of the row, by at most 80 % of the row's width per
            // drag so that the finger stays near it. With a row from 100 to 900 and a card at
            // 1300, dx is 500 - 1300 = -800, limited to -640; a further round covers the rest. The
            // loop stops as soon as the card shows, or after four drags.
            float dx = Math.Clamp((min.X + max.X) / 2 - Host.ScreenPointOf(tournament.GetPath()).X, -(max.X - min.X) * 0.8f, (max.X - min.X) * 0.8f);
            var from = new System.Numerics.Vector2((min.X + max.X) / 2, (min.Y + max.Y) / 2);
            Host.Drag(from, from + new System.Numerics.Vector2(dx, 0), steps: 10);
            Host.RunFor(1);
        }
        Road.Tap(tournament.GetPath());
        Assert.True(Road.WaitFor(TournamentRules + "panel/start_btn"), "no tournament rules: " + Road.Screen());
        AssertLocalised("the tournament rules");
        Road.Tap(TournamentRules + "panel/start_btn");
        Assert.True(Road.WaitFor(TournamentEntry + TournamentModalTemplates.StartButton), "no tournament entry: " + Road.Screen());
        AssertLocalised("the tournament entry");
        Road.Tap(TournamentEntry + TournamentModalTemplates.StartButton);
        Assert.True(Road.Pump(() => _router.ReceivedOn(Routes.Game, MatchCodes.RoomJoin).Count > joins, 10), "the entry sent no join: " + Road.Screen() + "; last frames: " + string.Join(" ", _router.Received.TakeLast(6).Select(f => f.RouterHeader + "/" + f.PayloadURI)));
        // The newest join is the tournament's, because the wait above ended on its arrival. Its
        // room type and cost are used only in the milestone's text.
        var join = WireCodec.Decode<RoomJoinMessage>(_router.ReceivedOn(Routes.Game, MatchCodes.RoomJoin)[^1].Json)!.Payload!;
        Assert.True(Road.Pump(() => Road.ActiveScene == GameManager.GameSceneName && Manager.GetGameConfig() is { matchType: Ludo.Client.Wire.Match.MatchType.Tournament }, 20),
            "the tournament game never started: " + Road.Screen());
        // Router players fill the bracket at once and the qualifier starts, fee and all, on both sides.
        Assert.True(Road.Pump(() => Manager.GetGameState() == Ludo.Client.Wire.Match.GameState.Active, 20), "the qualifier never started: " + Road.Screen());
        Manager.MoveToLobby();
        BackHome("the tournament game");
        Passed($"tournament joined (room type {join.roomType}, cost {join.roomCost})");
    }

    /// <summary>The league button of a level-3 player (the login brings no league the client keeps), then the quest button.</summary>
    void LeagueAndQuests()
    {
        var users = UserManager.Instance!;
        // One point above the highest experience of level 2 puts the player on level 3. Only the
        // client's copy is raised, and a player who already has more keeps it.
        User.xp = Math.Max(User.xp, (users.Config ?? ConfigManager.Instance)!.GetMaxXpForLevel(2) + 1);
        Road.Tap(HomeSceneLayout.Main + "on_screen_btns/league_btn");
        Assert.True(Road.Pump(() => Road.Shows(League + LeagueLayerTemplate.Message)), "no league message: " + Road.Screen());
        AssertLocalised("the league");
        // With no league, the page shows its message and the member list must stay empty.
        Assert.Empty(LeagueManager.Instance!.GetMembers());
        BackHome("the league");
        Road.Tap(HomeSceneLayout.Main + "on_screen_btns/quests_btn");
        Assert.True(Road.WaitFor(Quests + "panel"), "no quests: " + Road.Screen());
        Assert.NotNull(QuestManager.Instance!.questData?.quest1);
        AssertLocalised("the quests");
        BackHome("the quests");
        Passed("league and quests");
    }

    /// <summary>The window closed at home; the next start on the same machine signs the same player in with the same balances.</summary>
    void SecondStart()
    {
        // Copied before the window closes, because User and UserId read the running client. The
        // club code may be null, and must then be null again after the restart.
        var (id, code, gold, gems, club) = (UserId, User.gameCode, User.gold, User.gems, User.clubData?.clubCode);
        Host.Quit();
        _road!.Dispose();
        // The new client gets the same router and the same data folder, which makes it a second
        // start on one machine; a fresh folder would stand for another machine. Road and Host lead
        // to the new client from here on.
        _road = new ClientRoad(_router, _data);
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName || Road.Shows(L.GuestButtonPath), 20), "the second start reached neither the lobby nor the sign-in: " + Road.Screen());
        if (Road.ActiveScene != HomeScene.SceneName)
            Road.Tap(L.GuestButtonPath);
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName && UserManager.Instance?.GetUser() is not null, 20), "the second start never reached the lobby: " + Road.Screen());
        Host.RunFor(1);
        CloseAll("the second start's pop-ups");
        // One comparison of the whole tuple, so a failure prints the old and new values side by
        // side.
        Assert.Equal((id, code, gold, gems, club), (UserId, User.gameCode, User.gold, User.gems, User.clubData?.clubCode));
        // Exactly one router account has this device id, so the second sign-in did not create
        // another player.
        Assert.Single(_router.Read(() => _router.Users.All.Where(u => u.DeviceId == _router.Users.Find(id)!.DeviceId).ToList()));
        AssertBalancesShown("the second start");
        AssertLocalised("the home page after the second start");
        _friend?.Dispose();
        Passed("second start: same player and balances");
    }
}
