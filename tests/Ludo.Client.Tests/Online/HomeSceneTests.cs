/*
 * Plays the lobby as a guest would, with the client in a headless host and a local router in the
 * same process. A test that needs a special login reply calls LoginReplies first, then SignIn
 * starts the client and brings it to the lobby; after that the test taps paths and reads windows,
 * preferences or the router's received messages. The router and the data folder outlive a client,
 * so a second SignIn in one test acts as a restart on the same machine. Links are recorded in
 * _opened instead of being opened.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Services;
using Ludo.TestRouter;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// The lobby with the whole client in a headless host, signed in as a guest at the local router: the
/// start-up pop-ups by what the login reply says, the mode row in the server's order, a settings
/// switch that outlives a restart, and the back key.
/// </summary>
public sealed class HomeSceneTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";
    const string Settings = Modals + SettingsModalTemplate.Name + "(Clone)/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 4, Pace = 0.002, HeartbeatInterval = 0.2 });
    /// <summary>
    /// Handed to each client that SignIn starts, which is how saved preferences survive from one to
    /// the next.
    /// </summary>
    readonly TempFolder _data = new();
    /// <summary>
    /// Collects over the whole test and is not cleared by a second SignIn; mail addresses are
    /// stored with a mailto: prefix.
    /// </summary>
    readonly List<string> _opened = [];
    /// <summary>
    /// What the link and mail openers report back. They read it at the moment of the call, so a
    /// test can set it to false after signing in.
    /// </summary>
    bool _browser = true;
    ClientRoad? _road;

    public void Dispose()
    {
        // The client goes first, since it still uses both the router and the folder. It is null if
        // a test fails before SignIn.
        _road?.Dispose();
        _router.Dispose();
        _data.Dispose();
    }

    ClientRoad Road => _road!;

    /// <summary>The login reply the router sends, changed by <paramref name="change"/>.</summary>
    void LoginReplies(Action<UserPayload> change) =>
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            // Starting from the router's own payload means a test states only the fields it cares
            // about. The handler has to be replaced before SignIn, or the login gets the usual
            // reply.
            var payload = _router.Accounts.PayloadOf(request.User);
            change(payload);
            request.Reply(new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code, Payload = payload });
        });

    /// <summary>Starts the client (again, on the same machine) and signs in as a guest up to the lobby.</summary>
    /// <param name="tap">False: the client signs in by itself (a saved guest with a room to return to).</param>
    void SignIn(Action? beforeLogin = null, bool tap = true)
    {
        // The former client is shut down before the next one starts on the same folder.
        _road?.Dispose();
        _road = new ClientRoad(_router, _data);
        // Both openers are registered before the first scene loads, so no link of the client
        // reaches a real browser or mail program.
        Road.host.Engine.Services.Register(new LinkOpener(url => { _opened.Add(url); return _browser; }));
        Road.host.Engine.Services.Register(new Ludo.Client.Core.Platform.EmailComposer((to, _, _) => { _opened.Add("mailto:" + to); return _browser; }));
        // Runs when the client's managers exist but no scene is loaded yet, the moment to set
        // GameManager.LastRank for the start-up pop-ups.
        beforeLogin?.Invoke();
        Road.host.LoadScene(LoadingScene.SceneName);
        if (tap)
            Road.Tap(L.GuestButtonPath);
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName), "no lobby: " + Road.Screen());
        // The scene is already active before its start-up windows have opened; this extra time
        // lets them appear so that OpenModals sees them.
        Road.host.PumpFor(0.3);
    }

    /// <summary>The open modals, bottom to top, by template; a common dialog with its heading and message.</summary>
    static string[] OpenModals() => ModalManager.Instance!.activeModals.OrderBy(p => p.Key).Select(p => p.Value switch
    {
        CommonModal common => $"{common.currOptions.heading}/{common.currOptions.message}",
        var m => m.gameObject.name.Replace(ModalManager.CloneSuffix, "", StringComparison.Ordinal),
    }).ToArray();

    /// <summary>
    /// Codes in order of arrival. The router outlives the clients, so after a restart the list also
    /// holds what the earlier client sent.
    /// </summary>
    string[] Requests(string route) => _router.ReceivedOn(route).Select(f => f.PayloadURI ?? "").ToArray();

    /// <summary>
    /// Each row gives a label, the change to the login reply, whether the last game was won, and
    /// the windows expected from bottom to top. The ban and update rows also set a win, which shows
    /// that those notices keep the rate prompt away.
    /// </summary>
    public static TheoryData<string, Action<UserPayload>, bool, string[]> Chains => new()
    {
        { "a fresh guest", _ => { }, false, [] },
        { "a fresh guest after a win", _ => { }, true, [RateusModal.TemplateName] },
        { "banned", p => p.banned = true, true, ["BANNED/ACCOUNT_BAN"] },
        { "a required update", p => p.updateApp = 2, true, ["NEW_UPDATE/NEW_UPDATE_HARD"] },
        // One common dialog serves both: the chat-ban notice (its text, not its tag) takes it over, and the chain stops there.
        { "an optional update and a chat ban", p => { p.updateApp = 1; p.BanLevel = 3; p.ShowBan = true; }, true, ["BANNED/*"] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_start_up_pop_ups_follow_the_login_reply_in_order(string user, Action<UserPayload> change, bool wonLastGame, string[] expected)
    {
        LoginReplies(change);
        // Rank 1 counts as a win and opens the rate prompt; 0 does not.
        SignIn(() => GameManager.Instance!.LastRank = wonLastGame ? 1 : 0);

        var open = OpenModals();
        Assert.True(expected.Length == open.Length && expected.Zip(open).All(p => p.First.EndsWith('*') ? p.Second.StartsWith(p.First[..^1], StringComparison.Ordinal) : p.First == p.Second),
            $"{user}: {string.Join(", ", open)}");
        // A fresh guest has no saved room, so the client must not ask the router about one.
        Assert.DoesNotContain(MatchCodes.RoomCheck, Requests(Routes.Game));
        Assert.Empty(_router.Faults);
        Assert.Empty(Road.host.Errors);
    }

    [Fact]
    public void The_lobby_logs_its_app_event_after_the_loading_scene_s_once_the_social_sdk_is_up()
    {
        SignIn();

        var events = ((DesktopSocial)PlatformServices.Social).Events.Select(e => e.Name).ToList();
        Assert.Single(events, HomeScene.HomeSceneInitialized);
        // IndexOf gives -1 for an event that was not logged, which would count as earlier than the
        // lobby's; the check for at least 0 rules that out.
        Assert.True(events.IndexOf("loading_scene_initialized") is >= 0 and var loading && loading < events.IndexOf(HomeScene.HomeSceneInitialized),
            string.Join(", ", events));
    }

    [Fact]
    public void A_returning_player_with_a_room_that_is_gone_checks_it_once_and_forgets_it()
    {
        // This first run only creates the guest and its saved data; the room is added to the
        // preferences afterwards.
        SignIn();
        AppPlayerPrefs.SetString(Prefs.RoomId, "room-gone");
        // The next SignIn disposes this client and reads the folder again, so the room has to be
        // written out first.
        AppPlayerPrefs.Flush();

        SignIn(tap: false);
        Assert.True(Road.Pump(() => AppPlayerPrefs.GetString(Prefs.RoomId).Length == 0), "the saved room was kept");
        // The list covers both runs, so this shows one room check in all: none from the first
        // client and one from the second.
        Assert.Equal([MatchCodes.RoomCheck], Requests(Routes.Game));
        Assert.False(HomeScene.reconnecting);
        // With the answer handled, neither the reconnecting flag nor the reply handler may stay
        // behind, as either would leave the lobby still waiting for a room.
        Assert.Null(RouterLink.Current!.RoomCheckAckHandler);
        Assert.Empty(OpenModals());
        Assert.Empty(Road.host.Errors);
    }

    [Fact]
    public void A_social_player_told_the_saved_room_is_gone_tells_the_status_service_without_a_club()
    {
        SignIn();
        // The social id is set both on the user and in the preferences, so that the guest passes
        // for a social player wherever the id is read.
        UserManager.Instance!.GetUser()!.fbid = "fb-7";
        AppPlayerPrefs.SetString(Prefs.Fbid, "fb-7");
        int before = _router.ReceivedOn(Routes.Status, Ludo.Client.Wire.Social.SocialCodes.StatusSet).Count;

        // The reply is passed to the lobby's handler directly, so no saved room and no round trip
        // to the game service are needed.
        SceneObject.FindObjectOfType<HomeScene>()!.RoomCheckAckHandler(new RoomCheckAck { errorCode = Ludo.TestRouter.Game.GameService.CheckUnknown });
        Assert.True(Road.Pump(() => _router.ReceivedOn(Routes.Status, Ludo.Client.Wire.Social.SocialCodes.StatusSet).Count > before), "no status: " + Road.Screen());

        // The count taken before the call is also the index of the first new message: with 2
        // earlier ones, the new one is at [2].
        var set = WireCodec.Decode<Ludo.Client.Wire.Social.StatusSetMessage>(_router.ReceivedOn(Routes.Status, Ludo.Client.Wire.Social.SocialCodes.StatusSet)[before].Json)!.Payload!;
        Assert.Equal(("fb-7", null), (set.fbid, set.clubid));
    }

    [Fact]
    public void The_mode_row_is_built_in_the_servers_order()
    {
        // Four numbers give only three cards: a number without a card is left out, and the row's
        // width of three buttons shows that it leaves no gap.
        LoginReplies(p => p.lobbyBtnsOrder = [3, 1, 9, 0]);
        SignIn();

        var row = SceneObject.Find(HomeSceneLayout.ModeRow)!;
        Assert.Equal(["offline_btn", "teamup_btn", "four_player_btn"], row.children.Select(c => c.name.Replace("(Clone)", "", StringComparison.Ordinal)));
        Assert.Equal(3 * LobbyMenu.ButtonWidth, row.transform.sizeDelta.X);

        // The offline card leads to the offline set-up.
        Road.Tap(HomeSceneLayout.ModeRow + "/" + row.children[0].name);
        Assert.True(Road.WaitFor(Modals + "OfflineStartModel(Clone)/panel/start_btn"), Road.Screen());
    }

    [Fact]
    public void A_switched_off_setting_is_still_off_after_a_restart()
    {
        SignIn();
        Road.Tap(HomeSceneLayout.SettingsButton);
        Road.Tap(Settings + SettingsModalTemplate.VibrationButton);
        // The default passed here is true, so false can only come from a saved value.
        Assert.False(AppPlayerPrefs.GetBool(Prefs.Vibration, true));
        Assert.Contains("Vibration", Road.Screen());

        // The restart: a new client on the same folder, which has to find the switch in the
        // preferences.
        SignIn();
        Road.Tap(HomeSceneLayout.SettingsButton);
        // Waits until the button has come to rest, so that its picture is read from a finished
        // window.
        Assert.True(Road.WaitStill(Settings + SettingsModalTemplate.VibrationButton));
        var vibration = SceneObject.Find(Settings + SettingsModalTemplate.VibrationButton)!.GetComponent<CircleBtn>()!;
        Assert.Same(vibration.inactiveSprite, vibration.mainImage!.sprite);
        var sound = SceneObject.Find(Settings + SettingsModalTemplate.SoundButton)!.GetComponent<CircleBtn>()!;
        // The sound switch was never touched and serves as the counter-check: only the vibration
        // setting was saved as off.
        Assert.Same(sound.activeSprite, sound.mainImage!.sprite);
        Assert.Contains("Player ID: LD000001", Road.Screen());
    }

    [Theory]
    [InlineData("PK", true)]
    [InlineData("US", true)]
    [InlineData("../../x", false)]
    public void The_settings_show_the_flag_named_by_the_country_code_as_it_came(string country, bool shipped)
    {
        LoginReplies(p => p.countrCode = country);
        SignIn();
        Road.Tap(HomeSceneLayout.SettingsButton);
        Assert.True(Road.WaitStill(Settings + SettingsModalTemplate.SoundButton));

        var modal = SceneObject.Find(Settings.TrimEnd('/'))!.GetComponent<SettingsModal>()!;
        // Compares the object and not the look, which works because the library hands out the same
        // sprite for the same name, even for a code without a shipped flag.
        Assert.Same(Ludo.Platform.Media.SpriteLibrary.Get("Sprites/Flags/flag_" + country), modal.countryFlag!.sprite);
        // A country of the table shows its shipped flag, not a painted stand-in.
        Assert.Equal(shipped, Ludo.Platform.Media.Sprites.FromFile("Sprites/Flags/flag_" + country) is { Width: 100 });
        Assert.Empty(Road.host.Errors);
    }

    [Fact]
    public void Another_player_s_invite_code_typed_in_the_lobby_is_redeemed_for_gems()
    {
        // The friend is made straight in the router's user store, so no second client is needed to
        // get a valid code from another account.
        string code = _router.Read(() =>
        {
            var friend = _router.Users.ForJoin(new Ludo.Client.Wire.RouterJoin { userId = "friend", deviceId = "friend-phone" });
            _router.Users.GiveGameCode(friend);
            return friend.GameCode;
        });
        Assert.Equal(8, code.Length);
        SignIn();
        // Taken after the login and before the code is entered, so that the difference is the
        // bonus alone.
        long gems = UserManager.Instance!.GetUser()!.gems;

        const string Info = Modals + Ludo.Client.Social.ReferralInfoModal.TemplateName + "(Clone)/panel/";
        const string Input = Modals + "InputModal(Clone)/panel/";
        Road.Tap(HomeSceneLayout.HeadUp + "features/referral");
        Road.Tap(Info + "enter_code_btn");
        // The field needs the tap to get the focus; TypeText sends its characters to the host and
        // names no target.
        Road.Tap(Input + "input");
        Road.host.TypeText(code);
        Road.Tap(Input + "enter_btn");

        Assert.True(Road.WaitFor(Modals + Ludo.Client.Social.ReferralModal.TemplateName + "(Clone)/panel"), "no reward: " + Road.Screen());
        Assert.Equal(gems + Ludo.TestRouter.Social.SocialService.ReferralBonus, UserManager.Instance!.GetUser()!.gems);
        Assert.True(UserManager.Instance!.GetUser()!.installClaimed);
    }

    [Fact]
    public void The_back_key_closes_the_top_modal_before_it_asks_to_quit()
    {
        SignIn();
        Road.Tap(HomeSceneLayout.SettingsButton);
        Assert.True(Road.WaitStill(Settings + SettingsModalTemplate.SoundButton));

        Road.host.PressKey(Key.Escape);
        // Closing takes some frames, so the test runs on until the panel is gone; a second Escape
        // pressed too early could still meet the settings.
        Assert.True(Road.RunUntil(() => !Road.Shows(Settings + "panel"), 3), "the settings stayed open");
        Assert.Empty(OpenModals());

        Road.host.PressKey(Key.Escape);
        Road.host.PumpFor(0.2);
        // With no window left to close, Escape opens the quit question instead.
        Assert.Equal(["QUIT_QUES/QUIT_MSG"], OpenModals());

        // The question is itself the top modal now, so this press closes it and the client stays
        // in the lobby.
        Road.host.PressKey(Key.Escape);
        Assert.True(Road.RunUntil(() => OpenModals().Length == 0, 3), "the quit question stayed open");
        Assert.Equal(HomeScene.SceneName, Road.ActiveScene);
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_top_dialog()
    {
        SignIn(() => GameManager.Instance!.LastRank = 1);
        // The prompt must have settled before the key is pressed, as Enter goes to the window on
        // top at that moment.
        Assert.True(Road.WaitStill(Modals + RateusModalTemplate.Name + "(Clone)/" + RateusModalTemplate.RateButton));
        Road.host.PressKey(Key.Enter);
        Road.host.PumpFor(0.2);
        Assert.Equal([Ludo.Client.Core.Ui.Toasts.ToastManager.StorePageUrl], _opened);

        // The quit question (the prompt closed first): Enter takes its green button.
        Road.host.PressKey(Key.Escape);
        Assert.True(Road.RunUntil(() => OpenModals().Length == 0, 3), "the rate prompt stayed open");
        Road.host.PressKey(Key.Escape);
        Road.host.PumpFor(0.2);
        var quit = Assert.IsType<CommonModal>(ModalManager.Instance!.activeModals.Values.Last());
        // Asks only which button Enter would take and does not press it, since that would answer
        // the quit question with yes.
        Assert.Same(quit.greenBtn, quit.DefaultButton());
    }

    [Fact]
    public void Rating_or_closing_the_rate_prompt_marks_it_done()
    {
        SignIn(() => GameManager.Instance!.LastRank = 1);
        Road.Tap(Modals + RateusModalTemplate.Name + "(Clone)/" + RateusModalTemplate.RateButton);
        Assert.Equal([Ludo.Client.Core.Ui.Toasts.ToastManager.StorePageUrl], _opened);
        // The default is false, so true shows that the tap on the rate button has saved the mark.
        // The prompt itself stays open after the tap, as the next check shows.
        Assert.True(AppPlayerPrefs.GetBool(Prefs.RateDone, false));
        Assert.Equal([RateusModal.TemplateName], OpenModals());

        // Done: the next win asks no more.
        SignIn(() => GameManager.Instance!.LastRank = 1);
        // The same win opens the prompt for a fresh guest in Chains; here the saved mark holds it
        // back.
        Assert.Empty(OpenModals());
    }

    /// <summary>
    /// The flag says where the button is: false means a full path in the lobby, true a path below
    /// the settings window, which has to be opened first.
    /// </summary>
    public static TheoryData<string, bool, string> LinkButtons => new()
    {
        { "heart", false, HomeSceneLayout.Main + "on_screen_btns/like_btn" },
        { "settings like us", true, "panel/buttons/like_btn" },
        { "settings support", true, "panel/buttons/support_btn" },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void A_link_button_without_a_browser_says_so_in_the_window_with_the_link(string button, bool inSettings, string path)
    {
        SignIn();
        // Set after SignIn, from which point both openers report failure while still recording the
        // link they were given.
        _browser = false;
        if (inSettings)
            Road.Tap(HomeSceneLayout.SettingsButton);
        Road.Tap(inSettings ? Settings + path : path);

        var link = Assert.Single(_opened);
        const string Message = Modals + FloatMessageModal.TemplateName + "(Clone)/panel/message";
        Assert.True(Road.Pump(() => Road.Shows(Message)), button + ": nothing shown");
        var text = SceneObject.Find(Message)!.GetComponent<Ludo.Platform.Ui.Text>()!.text;
        // The message must end with the bare link or address, so the prefix that the mail opener
        // adds to its record is taken off first.
        Assert.EndsWith(link.Replace("mailto:", "", StringComparison.Ordinal), text, StringComparison.Ordinal);
        // A text key without a translation would be shown as the key itself; this makes sure the
        // player reads a sentence.
        Assert.DoesNotContain("_NOT_OPENED", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_page_of_the_home_banner_opens_what_it_shows()
    {
        SignIn();
        var banner = SceneObject.Find(HomeSceneLayout.Main + "body/banner")!.GetComponent<Banner>()!;
        string[] expected = [ModalManager.GameStartTemplateFor(GameMode.Teamup, false), "MagicChestLayer", "TournamentInfoModal"];
        for (int page = 0; page < expected.Length; page++)
        {
            // The click is invoked on the page's button directly, so it doesn't matter which page
            // the banner is showing at that moment.
            banner.scrollSnap!.FindChild("page_" + page)!.GetComponent<Ludo.Platform.Ui.Button>()!.onClick.Invoke();
            Road.host.PumpFor(0.5);
            Assert.Contains(expected[page], OpenModals());
            // Closed before the next page is tried, so that windows don't pile up over the lobby;
            // the pump after it gives the closing time to finish.
            ModalManager.Instance!.CloseModalByName(expected[page]);
            Road.host.PumpFor(0.5);
        }
    }
}
