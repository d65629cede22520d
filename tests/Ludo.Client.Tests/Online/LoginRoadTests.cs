/*
 * Runs the client's login, sign-out and repeated login against a router in the same process, and
 * checks what is asked for, stored and granted. Tests start a login, pump frames until a condition
 * holds, then compare both sides. A guest's first login sends 13 user-service requests, so slices
 * from index 13 show what a second one asks for. Faults are made at the router, by dropping or
 * stalling links and by replacing request handlers. Stored preferences outlast a sign-out within a
 * test, which is why configuration sets already held are not fetched again.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.TestRouter;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest signs in at the local router with the whole client in a headless host: the loading scene's
/// guest button, the router join, the login request at the acknowledgement, the user state, the
/// configuration sets, and the move to "HomeScene" (a bare stand-in registered here: the home scene
/// itself comes with its own screens).
/// </summary>
public sealed class LoginRoadTests : IDisposable
{
    /// <summary>
    /// Retry offers and the lobby's ban or update notices share this pop-up and its green button,
    /// so seeing the button does not tell which one is open.
    /// </summary>
    const string Common = "Canvas/modal_layer/CommonModal(Clone)/panel/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 3, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    /// <summary>
    /// Each entry names the scene active when the event came, so one comparison checks both how
    /// often it fired and that it fired before the move to the home scene.
    /// </summary>
    readonly List<string> _events = [];

    public LoginRoadTests()
    {
        _road = new ClientRoad(_router);
        // The canvas carries the modal layer, so pop-ups still have a parent after the move.
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        // Added once the road has been built, since the event manager belongs to the client, and
        // before any login, so no event is missed.
        EventManager.Instance!.StartListening(EventNames.UserGet, _ => _events.Add("user-get in " + _road.ActiveScene));
    }

    public void Dispose()
    {
        // Network is reached as a static class, so its state would outlast this instance; it is
        // reset while the client and the router still exist.
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    UserManager Users => UserManager.Instance!;

    /// <summary>The user-service requests the router received, in order.</summary>
    string[] UserRequests => _router.ReceivedOn(Routes.User).Select(f => f.PayloadURI == GetConfigMessage.Code
        ? "GC " + WireCodec.Decode<GetConfigMessage>(f.Json)!.Payload!.type : f.PayloadURI ?? "").ToArray();

    /// <summary>
    /// Only starts the login. It goes on in the frames the caller pumps, so router faults and
    /// service replacements that concern the login must be set up first.
    /// </summary>
    void SignInAsGuest()
    {
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
    }

    bool AtHome() => _road.ActiveScene == LoadingScene.HomeSceneName;

    /// <summary>Every configuration set is held at the version the router lists.</summary>
    bool SetsHeld()
    {
        // The league set's reply is recognised and not applied, so its version is never stored.
        var versions = _router.Read(() => _router.Accounts.Sets.Versions);
        // The league prize table is asked for but its answer is dropped, so its version is never stored.
        return ConfigManager.Instance!.GetConfVersionKeys().Where(p => p.Key != ConfigType.League).All(p => AppPlayerPrefs.GetInt(p.Value, -1) == versions[(int)p.Key]);
    }

    /// <summary>
    /// For tests in which nothing may go wrong on either side. A test that expects a refusal has to
    /// check the lists one by one, as the unknown-token test does.
    /// </summary>
    void AssertRouterQuiet()
    {
        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Refused);
        Assert.Empty(_router.Unhandled);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void A_guest_login_builds_the_user_state_takes_the_configuration_and_loads_the_home_scene()
    {
        SignInAsGuest();
        Assert.True(_road.Pump(AtHome), "no home scene: " + _road.Screen() + " / " + string.Join(" ", UserRequests));

        // Exactly one event, raised while the loading scene is still active: the user state is
        // complete before the home scene loads.
        Assert.Equal(["user-get in " + LoadingScene.SceneName], _events);
        var user = Users.GetUser()!;
        Assert.Equal(("guest1", 10_000L, 50L, "LD000001"), (user.id, user.gold, user.gems, user.gameCode));
        Assert.Equal("guest1", AppPlayerPrefs.GetString(Prefs.UserId));
        // The home scene can load before the last requests are out, so the full count is waited
        // for: one login, eleven sets and one event list make 13.
        Assert.True(_road.Pump(() => UserRequests.Length == 13));
        Assert.Equal(["UG", .. Enumerable.Range(1, 11).Select(t => "GC " + t), "LE"], UserRequests);

        // Every set the router sent is held at its version once its copy is written, and the event list has arrived.
        Assert.True(_road.Pump(SetsHeld), "the sets' versions were not stored");
        Assert.True(_road.Pump(() => ConfigManager.Instance!.GetLbEventConfig() is not null));
        Assert.Equal(8, ConfigManager.Instance!.GetSpinConfig().elements!.Length);
        Assert.Equal(["kill4", "win2"], ConfigManager.Instance.GetLbEventConfig()!.Keys.Order());

        // The hooks that waited for the user state read it now.
        Assert.Equal("guest1", ClientRoot.Get<ModalServices>()!.user()!.GetName());
        Assert.Equal("guest1", ClientRoot.Get<Ludo.Client.Core.Platform.InviteServices>()!.user()!.userId);
        Assert.Equal(new ToastUser(false, 0), ToastManager.Instance!.GetUser());
        // The same object, not an equal one: a later change to the user must be seen by the game
        // manager too.
        Assert.Same(user, Ludo.Client.Match.GameManager.Instance!.Services.Account);
        Assert.Equal("Level 1 (Beginner)", ClientRoot.Get<IUserProgress>()!.LevelInfo(user.xp));
        AssertRouterQuiet();
    }

    [Fact]
    public void A_reconnection_asks_for_no_second_login_and_a_sign_out_asks_again_in_order()
    {
        var order = new List<string>();
        var hooks = new OrderHooks(order);
        // Members of the interface that OrderHooks does not implement fall back to their defaults,
        // so the login's own calls leave nothing in the list.
        _road.host.Engine.Services.Register<IUserStateHooks>(hooks);
        SignInAsGuest();
        // The sets must be stored before the sign-out, or the second login would ask again for
        // those still missing and the count of 17 below would be off.
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13 && SetsHeld()));

        // The link breaks: the router join is acknowledged again, and nothing more is asked.
        _router.Drop("guest1");
        // The count covers connections since the start, so 2 means the first one and its
        // replacement.
        Assert.True(_road.Pump(() => _router.Wire.ConnectionCount == 2 && Network.IsConnected()));
        // A request that should not be sent can only be ruled out by giving it time to appear.
        _road.host.PumpFor(0.3);
        Assert.Equal(13, UserRequests.Length);

        // A waiting entry, a purchase check and a pending reward are set up so that the sign-out
        // has something to clear, or in the reward's case to keep.
        WaitlistManager.Instance!.AddNewWaitlist(() => { }, WaitlistType.DiceReceive, LoadingScene.HomeSceneName, 0, 0, true);
        PurchaseManager.canCheckPending = true;
        Users.checkPendingReward = true;
        // The sign-out runs its steps within this call: their order is asserted next without a
        // frame pumped between.
        Users.Reload();

        // The words after each name come from state read at the moment of the call, so moving one
        // of the user manager's steps changes the text and fails here even if the hooks keep their
        // order.
        Assert.Equal(["friends after the waitlist, before purchases", "league after purchases", "profiles", "quests", "chat after assets", "club"], order);
        Assert.Null(Users.GetUser());
        Assert.False(Users.IsUserFetched);
        Assert.True(Users.checkPendingReward);
        Assert.False(Network.IsConnected());
        Assert.Empty(ToastManager.Instance!.toastQueue);

        // The next login asks again; the sets held are current, so only the login, the pending rewards (a
        // match marked them and the sign-out keeps the mark), the league table (whose answer is dropped) and
        // the event list go out.
        Network.Connect();
        // The 13 of the first login and 4 more make 17.
        Assert.True(_road.Pump(() => Users.GetUser() is not null && UserRequests.Length == 17), "the next login asked for: " + string.Join(" ", UserRequests));
        Assert.Equal(["UG", "PR", "GC " + (int)ConfigType.League, "LE"], UserRequests[13..]);
        // Two logins although the client connected three times: the reconnection after the drop
        // was not counted as one.
        Assert.Equal(2, _router.Read(() => _router.Users.Find("guest1")!.Logins));
        AssertRouterQuiet();
    }

    /// <summary>
    /// The property has the name of its type, so the tests can write it short. Inside OrderHooks
    /// that name would mean this instance property, which a nested class cannot reach, hence the
    /// full names there.
    /// </summary>
    Ludo.Client.Core.Platform.PurchaseManager PurchaseManager => Ludo.Client.Core.Platform.PurchaseManager.Instance!;

    /// <summary>The features' sign-out steps, each noting what the user manager's own steps around it had done by then.</summary>
    sealed class OrderHooks(List<string> order) : IUserStateHooks
    {
        /// <summary>
        /// The expected entry needs both halves: the waitlist already empty, and the purchase mark
        /// still set.
        /// </summary>
        public void ReloadFriends() => order.Add("friends" + (WaitlistManager.Instance!.WaitingList.Count == 0 ? " after the waitlist" : "")
            + (Ludo.Client.Core.Platform.PurchaseManager.Instance!.canCheckPending ? ", before purchases" : ""));

        /// <summary>
        /// Reads the same mark as the friends step; finding it cleared places the purchase step
        /// between the two.
        /// </summary>
        public void ReloadLeague() => order.Add("league" + (Ludo.Client.Core.Platform.PurchaseManager.Instance!.canCheckPending ? "" : " after purchases"));

        public void ReloadProfiles() => order.Add("profiles");

        public void ReloadQuests() => order.Add("quests");

        /// <summary>
        /// Assets count as reset once their manager no longer reports itself initialized.
        /// </summary>
        public void ReloadChat() => order.Add("chat" + (AssetManager.Instance!.initialized ? "" : " after assets"));

        public void ClearClub() => order.Add("club");
    }

    [Fact]
    public void A_minute_of_quick_frames_keeps_the_link_a_stalled_router_loses_it()
    {
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13));

        // Frames far quicker than real time: the router's beats are waited for, none is missed.
        _road.host.RunFor(60);
        Assert.True(Network.IsConnected());
        // IsConnected alone would also pass after a quick reconnection; a count of 1 shows the
        // first link was never replaced.
        Assert.Equal(1, _router.Wire.ConnectionCount);

        // A router that hangs is not waited for: the heartbeat check gives its link up (the next one is held).
        _router.HoldHandshakes = true;
        _router.Stall("guest1");
        // The stall is waited for before game time runs on, so the whole 40 s pass against a
        // router that is already silent.
        Assert.True(_router.WaitFor(() => _router.Users.Find("guest1")!.Session!.Stalled));
        _road.host.RunFor(40);
        // This can be seen only because new handshakes are held; otherwise the client might
        // already be back on a fresh link.
        Assert.False(Network.IsConnected());
        _router.HoldHandshakes = false;
        Assert.True(_road.Pump(Network.IsConnected), "no new link: " + _road.Screen());
        AssertRouterQuiet();
    }

    [Fact]
    public void A_code_nothing_takes_is_dropped_alone_and_the_link_goes_on()
    {
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && ConfigManager.Instance!.GetLbEventConfig() is not null));
        var link = RouterLink.Current!;
        int lists = 0;
        // Added after the login's own event list has arrived, so the counter covers only the one
        // sent below.
        EventManager.Instance!.StartListening(EventNames.LbEventConfig, _ => lists++);

        // Everything is sent from one action on the router's loop, with the valid event list last:
        // once that list arrives, the unknown codes before it have been passed over.
        _router.Loop.Post(() =>
        {
            var user = _router.Users.Find("guest1")!;
            _router.Send(user, new AppMessage { RouterHeader = Routes.User, PayloadURI = "ZZ" });
            // Codes match exactly: a login reply under "ug" is no login reply.
            var other = _router.Accounts.PayloadOf(user);
            // A different id makes a wrongly accepted reply visible, as the user's id is checked
            // at the end.
            other.userId = "someone-else";
            _router.Send(user, new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = "ug", Payload = other });
            _router.Send(user, new AppMessage { RouterHeader = Routes.Status, PayloadURI = "YY" });
            _router.Send(user, new AppMessage { RouterHeader = Routes.User, PayloadURI = "XX" });
            _router.Send(user, new AppMessage { RouterHeader = Routes.User, PayloadURI = "ZZ" });
            // An empty list differs from the two events of the login, so the check below proves
            // that this message was applied.
            _router.Send(user, new LbEventConfigMessage { RouterHeader = Routes.User, PayloadURI = LbEventConfigMessage.Code, Payload = new LbEventConfig { events = [], refreshTimer = 60 } });
        });

        Assert.True(_road.Pump(() => lists == 1), "the event list after the unknown codes never arrived");
        Assert.Empty(ConfigManager.Instance!.GetLbEventConfig()!);
        // The user manager's code table ignores what it lacks without a word.
        Assert.DoesNotContain(link.UntakenCodes, c => c.Route is "us" or "st");
        Assert.Equal("guest1", Users.GetUser()!.id);
        Assert.True(Network.IsConnected());
        // Still the first connection: no unknown code made the client drop the link and join
        // again.
        Assert.Equal(1, _router.Wire.ConnectionCount);
        AssertRouterQuiet();
    }

    [Fact]
    public void A_login_reply_that_does_not_read_offers_a_retry_and_the_retry_signs_in()
    {
        int asked = 0;
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            // Only the first request gets the bad reply. It carries the login's route and code, us
            // and UG, but a word under CO that does not read, so it is a login reply that fails on
            // its content.
            if (++asked == 1)
                request.Session.SendText("""{"PY":{"UI":"guest1","CO":"lots"},"RH":"us","PU":"UG","SQ":0}""");
            else
                request.Reply(new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code, Payload = _router.Accounts.PayloadOf(request.User) });
        });
        SignInAsGuest();

        Assert.True(_road.Pump(() => _road.Shows(Common + "green_btn")), "no retry: " + _road.Screen());
        Assert.Equal(LoadingScene.SceneName, _road.ActiveScene);
        // The failed reply leaves no half-filled user behind.
        Assert.Null(Users.GetUser());
        Assert.Contains("Login Error", _road.Screen());
        Assert.Contains("Try Again", _road.Screen());

        _road.Tap(Common + "green_btn");
        Assert.True(_road.Pump(AtHome), "the retry did not sign in: " + _road.Screen());
        Assert.Equal(2, asked);
        Assert.Equal("guest1", Users.GetUser()!.id);
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    // ----- social sign-in, errors, lost links -----

    const string SocialId = "fb-7";
    /// <summary>
    /// Distinctive enough to be searched for as a substring in logs and traces.
    /// </summary>
    const string SocialToken = "tok-7-secret";

    /// <summary>The social network's stand-in on this client, with one account that signs in with the token given.</summary>
    DesktopSocial UseSocialAccount(string token)
    {
        // This is only the token the client presents. What the router accepts is set apart,
        // through SetSocialToken, so a test can make the two agree or differ.
        var social = new DesktopSocial { Account = new SocialAccount { UserId = SocialId, FirstName = "Asha", Email = "asha@example.org", Token = token } };
        _road.host.Engine.Services.Register<ISocialService>(social);
        return social;
    }

    /// <summary>What the login told the features: a guest's status fetch, or a social player's friend load.</summary>
    sealed class FriendHooks : IUserStateHooks
    {
        public readonly List<string> Told = [];

        public void FetchStatus() => Told.Add("status");

        public void LoadFriends() => Told.Add("friends");
    }

    FriendHooks UseFriendHooks()
    {
        // To be called before the loading scene runs, so the login finds these hooks registered.
        var hooks = new FriendHooks();
        _road.host.Engine.Services.Register<IUserStateHooks>(hooks);
        return hooks;
    }

    /// <summary>
    /// Takes the latest login request and throws if the router has received none, so the login has
    /// to be waited for first.
    /// </summary>
    UserGet LastLoginRequest() => WireCodec.Decode<UserGetMessage>(_router.ReceivedOn(Routes.User, UserGetMessage.Code)[^1].Json)!.Payload!;

    /// <summary>Neither the client's log nor the router's trace holds the token in clear.</summary>
    void AssertTokenHidden()
    {
        // The received frames themselves do carry the token, as LastLoginRequest reads it from
        // them; the rule covers what is written to the logs, the trace and the refusals.
        Assert.DoesNotContain(_road.host.Logs, l => l.Message.Contains(SocialToken, StringComparison.Ordinal));
        Assert.DoesNotContain(_router.Trace, l => l.Contains(SocialToken, StringComparison.Ordinal));
        Assert.DoesNotContain(_router.Refused, l => l.Contains(SocialToken, StringComparison.Ordinal));
    }

    [Fact]
    public void A_social_sign_in_the_network_vouches_for_links_the_account_and_loads_friends()
    {
        _router.Accounts.SetSocialToken(SocialId, SocialToken);
        UseSocialAccount(SocialToken);
        var hooks = UseFriendHooks();
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.SocialButtonPath);

        Assert.True(_road.Pump(AtHome), "no home scene: " + _road.Screen());
        var ask = LastLoginRequest();
        // What the client sent, taken from the request; the next check covers what came back in
        // the reply.
        Assert.Equal((SocialId, SocialToken, "Asha", "asha@example.org"), (ask.fbid, ask.fbToken, ask.name, ask.email));
        var user = Users.GetUser()!;
        Assert.Equal((SocialId, "Asha"), (user.fbid, user.name));
        Assert.True(Users.IsFbConnected(true));
        Assert.True(Users.HasFriendListPermission());
        // A social login loads friends in place of the guest's status fetch, never both.
        Assert.Equal(["friends"], hooks.Told);
        Assert.NotEqual(0, AppPlayerPrefs.GetLong(Prefs.SelfPic, 0));
        Assert.Equal(user.id, _router.Read(() => _router.Users.FindSocial(SocialId)?.Id));
        Assert.Equal(user.id, AppPlayerPrefs.GetString(Prefs.UserId));
        AssertTokenHidden();
        AssertRouterQuiet();
    }

    [Fact]
    public void A_social_token_the_network_does_not_know_signs_in_as_the_devices_guest()
    {
        // The router knows this social id but under another token, so the refusal comes from the
        // mismatch and not from an unknown account.
        _router.Accounts.SetSocialToken(SocialId, "the-token-the-network-issued");
        UseSocialAccount(SocialToken);
        var hooks = UseFriendHooks();
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.SocialButtonPath);

        Assert.True(_road.Pump(AtHome), "no home scene: " + _road.Screen());
        var user = Users.GetUser()!;
        // The login still succeeds, as the guest and with no social id on the user.
        Assert.Equal(("guest1", ""), (user.id, user.fbid));
        Assert.False(Users.IsFbConnected(true));
        Assert.Equal(["status"], hooks.Told);
        Assert.Equal(0, AppPlayerPrefs.GetLong(Prefs.SelfPic, 0));
        Assert.Null(_router.Read(() => _router.Users.FindSocial(SocialId)));
        // The refusal is recorded once, which is why AssertRouterQuiet, which wants none, is not
        // used here.
        Assert.Single(_router.Refused);
        AssertTokenHidden();
    }

    [Fact]
    public void A_guest_who_signs_in_with_the_network_in_the_game_keeps_the_account_after_the_sign_out()
    {
        _router.Accounts.SetSocialToken(SocialId, SocialToken);
        var social = UseSocialAccount(SocialToken);
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13 && SetsHeld()));
        // Changed on the router alone. A new account would start with 10,000, so finding 12,345
        // after the second login proves that the guest's account was kept.
        _router.Loop.Post(() => _router.Users.Find("guest1")!.Gold = 12_345);

        // The in-game sign-in button: the network's sign-in, the new account stored, the sign-out, the loading scene.
        LoginResult? signedIn = null;
        // The result comes through the callback, so frames are pumped until it is set.
        social.LogInWithReadPermissions(LoadingScene.ReadPermissions, r => signedIn = r);
        Assert.True(_road.Pump(() => signedIn is not null));
        // The social account is stored before the sign-out and has to survive it, because the next
        // login is made from these preferences.
        AppPlayerPrefs.SetString(Prefs.Fbid, SocialId);
        AppPlayerPrefs.SetString(Prefs.FbToken, SocialToken);
        AppPlayerPrefs.SetString(Prefs.Name, "Asha");
        AppPlayerPrefs.SetString(Prefs.UserId, "");
        Users.Reload();
        // No button is tapped this time: with the social account stored, the loading scene signs
        // in by itself.
        _road.host.LoadScene(LoadingScene.SceneName);

        Assert.True(_road.Pump(() => AtHome() && Users.GetUser() is not null), "no second login: " + _road.Screen());
        var user = Users.GetUser()!;
        Assert.Equal(("guest1", SocialId, "Asha", 12_345L), (user.id, user.fbid, user.name, user.gold));
        // 13 and 3 make 16: the login, the league table and the event list. The other sets are
        // held at current versions, and no pending reward was marked.
        Assert.True(_road.Pump(() => UserRequests.Length == 16));
        Assert.Equal(["UG", "GC " + (int)ConfigType.League, "LE"], UserRequests[13..]);
        Assert.Equal(SocialId, _router.Read(() => _router.Users.Find("guest1")!.SocialAccount));
        AssertTokenHidden();
        AssertRouterQuiet();
    }

    /// <summary>How the link is lost, the login requests the router then reads, and the connections it sees (refused ones too).</summary>
    public static TheoryData<string, int, int> LostLogins => new()
    {
        { "the router turns the first connections away", 1, 3 },
        { "the link breaks before the request is read", 2, 2 },
        { "the router hangs before it answers", 2, 2 },
    };

    /// <summary>
    /// Two refused connections cost no request, so the first case ends with 1 request on connection
    /// 3. In the other two the first request was received but never answered, which gives 2
    /// requests on 2 connections.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostLogins))]
    public void A_login_whose_link_is_lost_is_asked_again_on_the_next_connection(string how, int requests, int connections)
    {
        int asked = 0;
        // The handler in place is fetched before it can be replaced, so the replacement can pass
        // later requests on to it.
        Assert.True(_router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login));
        // The fault is picked by a word in the case's description: "away", "breaks", or otherwise
        // the hang. Rewording a description in LostLogins can therefore switch the fault without
        // an error.
        if (how.Contains("away", StringComparison.Ordinal))
            _router.RefuseConnections(2);
        else if (how.Contains("breaks", StringComparison.Ordinal))
            _router.DropAfter(f => f.PayloadURI == UserGetMessage.Code, before: true);
        else
            _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
            {
                if (++asked == 1)
                    _router.Stall(request.User.Id);
                else
                    login(request);
            });
        SignInAsGuest();

        // A hung router is noticed by the heartbeat check, seconds of game time later: long frames get there in fewer.
        Assert.True(_road.host.PumpUntil(AtHome, 60, step: 0.1f), "no home scene: " + _road.Screen());
        Assert.Equal(requests, _router.ReceivedOn(Routes.User, UserGetMessage.Code).Count);
        Assert.Equal(connections, _router.Wire.ConnectionCount);
        // However often the request was sent, the router carried out one login, and the client
        // raised one user event.
        Assert.Equal(1, _router.Read(() => _router.Users.Find("guest1")!.Logins));
        Assert.Equal(["user-get in " + LoadingScene.SceneName], _events);
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    /// <summary>
    /// Without an error the result adds 5,000 gold to 10,000 and 20 gems to 50, and queues one
    /// pop-up. With error code 2 both balances stay as they were and nothing is queued.
    /// </summary>
    [Theory]
    [InlineData(0, 10_000 + 5_000, 50 + 20, 1)]
    [InlineData(2, 10_000, 50, 0)]
    public void An_event_result_settled_while_away_comes_with_the_next_login_and_an_error_grants_nothing(int errorCode, long gold, long gems, int popUps)
    {
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13 && SetsHeld()));
        // Signed out first, so the result is settled while the player is away and can only come
        // with the next login.
        Users.Reload();
        _router.Loop.Post(() =>
        {
            var away = _router.Users.Find("guest1")!;
            away.LbEventId = "win2";
            _router.Accounts.SettleAway(away);
            // Replaces the result SettleAway prepared with one that carries only the error code.
            if (errorCode != 0) away.RankRewardDue = new LbEventRewardAck { errorCode = errorCode };
        });

        Network.Connect();
        Assert.True(_road.Pump(() => Users.GetUser() is not null), "no second login: " + _road.Screen());
        var user = Users.GetUser()!;
        Assert.Equal((gold, gems), (user.gold, user.gems));
        // In the error case the router's own balance also stays at 10,000, so settling alone does
        // not pay: the grant goes with the result's delivery.
        Assert.Equal((gold, gems), _router.Read(() => (_router.Users.Find("guest1")!.Gold, _router.Users.Find("guest1")!.Gems)));
        Assert.Equal(popUps, WaitlistManager.Instance!.GetCountByType(WaitlistType.LbEventShowReward));
        // The due result is cleared once delivered, with or without an error, so a further login
        // would not bring it again.
        Assert.Null(_router.Read(() => _router.Users.Find("guest1")!.RankRewardDue));
        AssertRouterQuiet();
    }

    [Fact]
    public void The_login_plans_the_devices_notifications_from_the_users_timers()
    {
        using var device = new DesktopNotifications();
        // Registered before the sign-in, as the notifications are planned during the login.
        _road.host.Engine.Services.Register<ILocalNotifications>(device);
        SignInAsGuest();
        // The event's reminder is planned only after the event list, so the home scene alone would
        // be too early.
        Assert.True(_road.Pump(() => AtHome() && ConfigManager.Instance!.GetLbEventConfig() is not null));

        // The reminders of the week, the tournament's start, and (after the event list) the four-player kill event's.
        Assert.Equal([2, 3, 4, 5, 6, 7, 8], device.Scheduled.Select(n => n.Id).Where(id => id is >= 2 and <= 8).Order());
        Assert.Contains(device.Scheduled, n => n.Id == UserNotifications.TournamentStart);
        Assert.Contains(device.Scheduled, n => n.Id == UserNotifications.LbEventStart && n.Text.StartsWith("4 Player Kill ", StringComparison.Ordinal));
        Assert.All(device.Scheduled, n => Assert.Equal(Ludo.Platform.Device.AppInfo.productName, n.Title));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_login_reply_that_does_not_come_offers_a_retry_and_a_late_one_still_signs_in(bool late)
    {
        var held = new List<RouterRequest>();
        Assert.True(_router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login));
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            // The first request is kept unanswered and every later one gets the normal login.
            if (held.Count == 0)
                held.Add(request);
            else
                login(request);
        });
        SignInAsGuest();

        // The wait is 20 s of game time: long frames get there in fewer.
        Assert.True(_road.host.PumpUntil(() => _road.Shows(Common + "green_btn"), 60, step: 0.1f), "no retry: " + _road.Screen());
        Assert.Equal(LoadingScene.SceneName, _road.ActiveScene);
        Assert.Null(Users.GetUser());
        // A late answer goes to the request already sent, so the router sees 1 in all; tapping
        // retry sends another, which makes 2.
        if (late)
            _router.Loop.Post(() => login(held[0]));
        else
            _road.Tap(Common + "green_btn");

        Assert.True(_road.Pump(AtHome), "no home scene: " + _road.Screen());
        // In the late case nobody tapped the button, so the reply itself must have closed the
        // offer.
        Assert.False(_road.Shows(Common + "green_btn"));
        Assert.Equal(late ? 1 : 2, _router.ReceivedOn(Routes.User, UserGetMessage.Code).Count);
        Assert.Equal(["user-get in " + LoadingScene.SceneName], _events);
        // A missing reply on a working link is not taken for a lost link: the client stays on its
        // first connection.
        Assert.Equal(1, _router.Wire.ConnectionCount);
        AssertRouterQuiet();
    }

    [Fact]
    public void A_set_the_service_changed_is_the_only_one_asked_for_at_the_next_login()
    {
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13 && SetsHeld()));
        _router.Read(() =>
        {
            // The router's version now differs from the one the client stored, and for this set
            // alone.
            _router.Accounts.Sets.SetVersion(ConfigType.Vault, 42);
            return 0;
        });

        Users.Reload();
        Network.Connect();
        Assert.True(_road.Pump(() => UserRequests.Length == 17), "the next login asked for: " + string.Join(" ", UserRequests));
        // The league table is asked for at each login, as its version is never stored, so the
        // vault is the one set added by the change.
        Assert.Equal(["UG", "GC " + (int)ConfigType.League, "GC " + (int)ConfigType.Vault, "LE"], UserRequests[13..]);
        Assert.True(_road.Pump(SetsHeld), "the new version was not stored");
        AssertRouterQuiet();
    }

    [Fact]
    public void The_joined_events_result_is_claimed_when_its_play_ends_once_the_router_is_reached_again()
    {
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13 && SetsHeld()));
        // The event's time moves only when the test advances this clock, apart from the game time
        // that the frames run through.
        var clock = new Ludo.Client.Tests.Account.ManualClock(DateTimeOffset.UtcNow);
        Users.Reload();
        Users.Clock = clock;
        // The two-player event's play has 3 s left at the login; its result is claimed 5 s (its buffer) after that.
        _router.Loop.Post(() =>
        {
            _router.Users.Find("guest1")!.LbEventId = "win2";
            // The play lasts 7,200 s, so at 7,197 s it has 3 s left.
            _router.Accounts.EventTime = 7200 - 3;
        });
        Network.Connect();
        // Only 2 requests follow the first 13. The joined event comes with the login reply in
        // lbEventInfo, and no event list is asked for.
        Assert.True(_road.Pump(() => Users.GetUser() is { lbEventInfo: not null } && UserRequests.Length == 15), "no login in the event: " + _road.Screen());
        Assert.Equal(["UG", "GC " + (int)ConfigType.League], UserRequests[13..]);

        // The router goes away as the play ends: the claim waits for it.
        _router.AcknowledgeJoins = false;
        // Joins stop being acknowledged before the drop; in the other order the client could be
        // back before the play ends.
        _router.Drop("guest1");
        Assert.True(_road.Pump(() => !Network.IsConnected()));
        // 4 s is past the 3 s left, so the play is over by this clock.
        clock.Advance(4);
        // Longer than the 5 s buffer, so an empty claim list below means the claim is held back by
        // the missing link and not by its timer.
        _road.host.RunFor(12);
        Assert.Equal(0f, Users.GetUser()!.lbEventInfo!.time!.playDuration);
        Assert.Empty(_router.ReceivedOn(Routes.User, LbEventRewardMessage.Code));

        _router.AcknowledgeJoins = true;
        // The unacknowledged connection is given up by the heartbeat check, seconds of game time later.
        Assert.True(_road.host.PumpUntil(() => _router.ReceivedOn(Routes.User, LbEventRewardMessage.Code).Count == 1, 60, step: 0.1f), "no claim: " + _road.Screen());
        // Time for a second claim to show itself; the check that follows allows exactly one.
        _road.host.RunFor(6);
        var claim = Assert.Single(_router.ReceivedOn(Routes.User, LbEventRewardMessage.Code));
        Assert.Equal("win2", WireCodec.Decode<LbEventRewardMessage>(claim.Json)!.Payload);
        // 10,000 at the start and 5,000 for the result make 15,000, and the event is left.
        Assert.Equal((15_000L, (string?)null), _router.Read(() => (_router.Users.Find("guest1")!.Gold, _router.Users.Find("guest1")!.LbEventId)));
        // The result's reply grants the client what the router granted.
        Assert.True(_road.Pump(() => Users.GetUser()!.gold == 15_000), "the client holds " + Users.GetUser()!.gold);
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    [Theory]
    [InlineData(true, 0, "Cheating")]
    [InlineData(false, 2, "A new version of the game is required")]
    public void A_ban_or_a_required_update_the_service_holds_stops_the_player_in_the_lobby(bool banned, int updateApp, string shown)
    {
        // Registers the client's own scenes after the constructor's bare canvas, as this test
        // depends on what the lobby does on arrival.
        ClientScenes.Register(_road.host.Engine.Scenes);
        Assert.True(_router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login));
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            // The ban and update values are set on the user before the login handler runs, because
            // its reply is made from them.
            request.User.Banned = banned;
            request.User.BanReason = banned ? "Cheating" : "";
            request.User.UpdateApp = updateApp;
            login(request);
        });
        SignInAsGuest();

        // Both conditions are needed: the same button in the loading scene would be a login retry
        // and not a notice in the lobby.
        Assert.True(_road.Pump(() => AtHome() && _road.Shows(Common + "green_btn")), "no pop-up in the lobby: " + _road.Screen());
        var user = Users.GetUser()!;
        Assert.Equal((banned, updateApp), (user.banned, user.updateApp));
        // For a ban the text is the reason the router holds; for an update it is the client's own
        // notice.
        Assert.Contains(shown, _road.Screen(), StringComparison.Ordinal);
        Assert.Empty(_road.host.Errors);
    }
}
