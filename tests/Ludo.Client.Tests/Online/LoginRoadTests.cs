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
    const string Common = "Canvas/modal_layer/CommonModal(Clone)/panel/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 3, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;
    readonly List<string> _events = [];

    public LoginRoadTests()
    {
        _road = new ClientRoad(router: _router.Settings);
        _router.BeatOn(() => _road.host.Engine.Clock.Realtime);
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
        EventManager.Instance!.StartListening(EventNames.UserGet, _ => _events.Add("user-get in " + _road.ActiveScene));
    }

    public void Dispose()
    {
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    UserManager Users => UserManager.Instance!;

    /// <summary>The user-service requests the router received, in order.</summary>
    string[] UserRequests => _router.ReceivedOn(Routes.User).Select(f => f.PayloadURI == GetConfigMessage.Code
        ? "GC " + WireCodec.Decode<GetConfigMessage>(f.Json)!.Payload!.type : f.PayloadURI ?? "").ToArray();

    void SignInAsGuest()
    {
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
    }

    bool AtHome() => _road.ActiveScene == LoadingScene.HomeSceneName;

    /// <summary>Every configuration set is held at the version the router lists.</summary>
    bool SetsHeld()
    {
        var versions = _router.Read(() => _router.Accounts.Sets.Versions);
        return ConfigManager.Instance!.GetConfVersionKeys().All(p => AppPlayerPrefs.GetInt(p.Value, -1) == versions[(int)p.Key]);
    }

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

        Assert.Equal(["user-get in " + LoadingScene.SceneName], _events);
        var user = Users.GetUser()!;
        Assert.Equal(("guest1", 10_000L, 50L, "LD0001"), (user.id, user.gold, user.gems, user.gameCode));
        Assert.Equal("guest1", AppPlayerPrefs.GetString(Prefs.UserId));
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
        Assert.Equal("guest1", PurchaseManager.userId());
        Assert.Same(user, Ludo.Client.Match.GameManager.Instance!.Services.Account);
        Assert.Equal("Level 1 (Beginner)", ClientRoot.Get<IUserProgress>()!.LevelInfo(user.xp));
        AssertRouterQuiet();
    }

    [Fact]
    public void A_reconnection_asks_for_no_second_login_and_a_sign_out_asks_again_in_order()
    {
        var order = new List<string>();
        var hooks = new OrderHooks(order);
        _road.host.Engine.Services.Register<IUserStateHooks>(hooks);
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && UserRequests.Length == 13 && SetsHeld()));

        // The link breaks: the router join is acknowledged again, and nothing more is asked.
        _router.Drop("guest1");
        Assert.True(_road.Pump(() => _router.Wire.ConnectionCount == 2 && Network.IsConnected()));
        _road.host.PumpFor(0.3);
        Assert.Equal(13, UserRequests.Length);

        WaitlistManager.Instance!.AddNewWaitlist(() => { }, WaitlistType.DiceReceive, LoadingScene.HomeSceneName, 0, 0, true);
        PurchaseManager.canCheckPending = true;
        Users.checkPendingReward = true;
        Users.Reload();

        Assert.Equal(["friends after the waitlist, before purchases", "league after purchases", "profiles", "quests", "chat after assets", "club"], order);
        Assert.Null(Users.GetUser());
        Assert.False(Users.IsUserFetched);
        Assert.True(Users.checkPendingReward);
        Assert.False(Network.IsConnected());
        Assert.Empty(ToastManager.Instance!.toastQueue);

        // The next login asks again; the sets held are current, so only the login and the event list go out.
        Network.Connect();
        Assert.True(_road.Pump(() => Users.GetUser() is not null && UserRequests.Length == 15));
        Assert.Equal(["UG", "LE"], UserRequests[13..]);
        Assert.Equal(2, _router.Read(() => _router.Users.Find("guest1")!.Logins));
        AssertRouterQuiet();
    }

    Ludo.Client.Core.Platform.PurchaseManager PurchaseManager => Ludo.Client.Core.Platform.PurchaseManager.Instance!;

    /// <summary>The features' sign-out steps, each noting what the user manager's own steps around it had done by then.</summary>
    sealed class OrderHooks(List<string> order) : IUserStateHooks
    {
        public void ReloadFriends() => order.Add("friends" + (WaitlistManager.Instance!.WaitingList.Count == 0 ? " after the waitlist" : "")
            + (Ludo.Client.Core.Platform.PurchaseManager.Instance!.canCheckPending ? ", before purchases" : ""));

        public void ReloadLeague() => order.Add("league" + (Ludo.Client.Core.Platform.PurchaseManager.Instance!.canCheckPending ? "" : " after purchases"));

        public void ReloadProfiles() => order.Add("profiles");

        public void ReloadQuests() => order.Add("quests");

        public void ReloadChat() => order.Add("chat" + (AssetManager.Instance!.initialized ? "" : " after assets"));

        public void ClearClub() => order.Add("club");
    }

    [Fact]
    public void A_code_nothing_takes_is_dropped_alone_and_the_link_goes_on()
    {
        SignInAsGuest();
        Assert.True(_road.Pump(() => AtHome() && ConfigManager.Instance!.GetLbEventConfig() is not null));
        var link = RouterLink.Current!;
        int lists = 0;
        EventManager.Instance!.StartListening(EventNames.LbEventConfig, _ => lists++);

        _router.Loop.Post(() =>
        {
            var user = _router.Users.Find("guest1")!;
            _router.Send(user, new AppMessage { RouterHeader = Routes.User, PayloadURI = "ZZ" });
            _router.Send(user, new AppMessage { RouterHeader = Routes.Status, PayloadURI = "YY" });
            _router.Send(user, new AppMessage { RouterHeader = Routes.User, PayloadURI = "XX" });
            _router.Send(user, new AppMessage { RouterHeader = Routes.User, PayloadURI = "ZZ" });
            _router.Send(user, new LbEventConfigMessage { RouterHeader = Routes.User, PayloadURI = LbEventConfigMessage.Code, Payload = new LbEventConfig { events = [], refreshTimer = 60 } });
        });

        Assert.True(_road.Pump(() => lists == 1), "the event list after the unknown codes never arrived");
        Assert.Empty(ConfigManager.Instance!.GetLbEventConfig()!);
        Assert.Subset(link.UntakenCodes.ToHashSet(), new HashSet<(string, string)> { ("us", "ZZ"), ("st", "YY"), ("us", "XX") });
        Assert.True(Network.IsConnected());
        Assert.Equal(1, _router.Wire.ConnectionCount);
        AssertRouterQuiet();
    }

    [Fact]
    public void A_login_reply_that_does_not_read_offers_a_retry_and_the_retry_signs_in()
    {
        int asked = 0;
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            if (++asked == 1)
                request.Session.SendText("""{"PY":{"UI":"guest1","CO":"lots"},"RH":"us","PU":"UG","SQ":0}""");
            else
                request.Reply(new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code, Payload = _router.Accounts.PayloadOf(request.User) });
        });
        SignInAsGuest();

        Assert.True(_road.Pump(() => _road.Shows(Common + "green_btn")), "no retry: " + _road.Screen());
        Assert.Equal(LoadingScene.SceneName, _road.ActiveScene);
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
}
