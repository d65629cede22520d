/*
 * Covers the loading scene's decisions: start-up order, automatic sign-in, social, guest and
 * offline play, failures, and the weekly wipe of downloaded pictures. Most tests store preferences
 * and set the fakes first, then call Load, which runs the start-up frame, and afterwards tap
 * buttons or invoke the callbacks FakeSocial holds. Preferences, Network, Input and the codec
 * chain are static, so their state matters beyond one scene. The outcome is read from visible
 * buttons, counters and stored values.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Match.Offline;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Services;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Core;

public sealed class SplashLoadingSceneTests : IDisposable
{
    readonly SplashLoadingHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The time the scene itself sees, so token expiries built from it do not depend on the real
    /// clock.
    /// </summary>
    DateTime Now => t.now.UtcDateTime;

    // ----- start-up -----

    [Fact]
    public void Start_up_prepares_the_process_and_starts_the_platform_services_in_order()
    {
        // This value and the next are the opposite of what the checks below expect by default, so
        // the checks prove that start-up acted: stored sound off must pause the audio, and
        // multi-touch must be switched off.
        AppPlayerPrefs.SetBool(Prefs.Sound, false);
        Input.multiTouchEnabled = true;

        t.Load();

        Assert.Equal(["purchases", "ads", "assets", "push", "deeplinks"], t.started);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.False(Input.multiTouchEnabled);
        Assert.True(Ludo.Platform.Device.AppInfo.neverSleep);
        Assert.True(Audio.Paused);
        Assert.True(Directory.Exists(t.PicsPath));
        Assert.True(Directory.Exists(t.DataPath + LoadingScene.ConfigFolder));
        Assert.Equal(["loading_scene_initialized", "activate"], t.social.events);
        Assert.Empty(t.host.Errors);
    }

    [Fact]
    public void A_service_that_fails_to_start_does_not_stop_the_others_or_the_sign_in_buttons()
    {
        // Changed before Load, since the initialisers run in the first frame. This one throws
        // before it can note its name, so "ads" is missing from the list.
        LoadingScene.Services.initializeAds = () => throw new InvalidOperationException("no ads");

        t.Load();

        Assert.Equal(["purchases", "assets", "push", "deeplinks"], t.started);
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
        // The failure is contained but not hidden: exactly one error is reported.
        Assert.Single(t.host.Errors);
    }

    [Fact]
    public void Coming_back_after_a_sign_out_does_not_register_the_codecs_again()
    {
        t.Load();
        // The first decode freezes the chain the loading scene set.
        Assert.NotNull(WireResolverChain.Default.GetFormatter<AppMessage>());

        // Runs the start-up a second time while the codec chain is already frozen. Registering
        // again would add entries or fail, so the same two resolvers and no errors show that the
        // step was skipped.
        t.host.LoadScene(LoadingScene.SceneName);
        t.host.Step();

        Assert.False(WireResolverChain.Default.IsOpen);
        Assert.Equal([BuiltinResolver.Instance, GeneratedResolver.Instance], WireResolverChain.Default.Resolvers);
        Assert.Empty(t.host.Errors);
    }

    // ----- automatic sign-in -----

    [Theory]
    [InlineData("R1", "", true)]
    [InlineData("", "", false)]
    [InlineData("R1", "1234", false)]
    public void A_guest_who_left_a_game_running_connects_without_a_tap(string roomId, string fbid, bool connects)
    {
        // A stored room without a social id is what makes a guest connect by himself. With no room
        // there is nothing to return to, and with the id "1234" the player is no guest, so both
        // cases wait for a tap.
        AppPlayerPrefs.SetString(Prefs.RoomId, roomId);
        AppPlayerPrefs.SetString(Prefs.Fbid, fbid);

        var scene = t.Load();
        // Several frames, so that a connection started anew in each frame would push the counter
        // above one.
        t.host.RunFrames(5);

        Assert.Equal(connects ? 1 : 0, t.connects);
        Assert.Equal(connects, scene.connecting);
        Assert.Equal(connects, SplashLoadingHost.Shows(L.LoadingNodePath));
        Assert.Equal(!connects, SplashLoadingHost.Shows(L.GuestButtonPath));
        // An automatic connection must not sound like a tapped button.
        Assert.Equal(0, t.Clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_social_player_connects_with_a_valid_token_and_signs_in_again_with_an_expired_one(bool expired)
    {
        // One second past the expiry is already expired; the fake still reports the player as
        // logged in, so the scene has to look at the token's date.
        t.social.SignIn("fb-1", "token-1", expired ? Now.AddSeconds(-1) : Now.AddDays(1));

        var scene = t.Load();
        t.host.RunFrames(5);

        Assert.Equal(expired ? 0 : 1, t.connects);
        Assert.Equal(expired ? 1 : 0, t.social.loginRequests.Count);
        Assert.Equal(expired, scene.connectingToSocial);
        // The expired case clicks although nobody tapped: signing in again goes the same way as
        // the button, sound included.
        Assert.Equal(expired ? 1 : 0, t.Clicks);
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
    }

    [Fact]
    public void A_social_sign_in_that_completes_after_the_start_is_picked_up_by_the_next_frame()
    {
        t.Load();
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));

        // No callback is invoked here, so the scene can only find out by looking at the SDK again
        // in a later frame.
        t.social.SignIn("fb-1", "token-1", Now.AddDays(1));
        t.host.RunFrames(3);

        // Three frames have run and there is still one connection: the sign-in is picked up once.
        Assert.Equal(1, t.connects);
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
    }

    [Fact]
    public void An_sdk_that_initialises_later_shows_the_indicator_first_and_decides_when_it_is_ready()
    {
        t.social.IsInitialized = false;

        t.Load();
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
        Assert.NotNull(t.social.pendingInit);

        t.social.IsInitialized = true;
        // Nothing steps the host after this call, so the buttons must change within the callback
        // itself. The ready flag is raised first because the decision depends on it.
        t.social.pendingInit!();

        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
        Assert.False(SplashLoadingHost.Shows(L.LoadingNodePath));
    }

    [Fact]
    public void Without_internet_only_the_offline_button_shows_and_nothing_connects_frame_after_frame()
    {
        t.internet = false;
        // With internet this expired token would start a new sign-in, as an earlier test shows.
        // Here thirty frames must pass without a request, a connection or a dialog.
        t.social.SignIn("fb-1", "token-1", Now.AddSeconds(-5));

        var scene = t.Load();
        t.host.RunFrames(30);

        Assert.True(scene.offlineModalOpen);
        Assert.True(SplashLoadingHost.Shows(L.OfflineBoldButtonPath));
        Assert.False(SplashLoadingHost.Shows(L.LoginNodePath));
        Assert.False(SplashLoadingHost.Shows(L.LoadingNodePath));
        Assert.Equal(0, t.connects);
        Assert.Empty(t.social.loginRequests);
        Assert.False(SplashLoadingHost.CommonOpen);
    }

    // ----- social sign-in -----

    void TapSocial()
    {
        // Leaves the scene waiting for the SDK's answer, with the login callback held in
        // pendingLogin. Preferences a test relies on must be stored before this call, because it
        // loads the scene.
        t.Load();
        Assert.True(t.host.Tap(L.SocialButtonPath));
        Assert.Equal([LoadingScene.ReadPermissions], t.social.loginRequests);
        Assert.Equal(1, t.Clicks);
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
    }

    [Theory]
    [InlineData("""{"id":"fb-7","first_name":"Sara","email":"sara@example.com"}""", "Sara", "sara@example.com")]
    [InlineData("""{"id":"fb-7","first_name":"Sara"}""", "Sara", "old@example.com")]
    [InlineData("""{"id":"fb-7"}""", "", "old@example.com")]
    public void A_social_sign_in_stores_the_identity_and_connects(string profile, string name, string email)
    {
        // The old user id must be emptied by the sign-in, while the old e-mail address is kept if
        // the profile has none. A missing first name is stored as an empty name instead.
        AppPlayerPrefs.SetString(Prefs.UserId, "guest-user");
        AppPlayerPrefs.SetString(Prefs.Email, "old@example.com");
        TapSocial();

        // The token has to exist before the callback runs, as the result on the next line takes it
        // from the fake.
        t.social.SignIn("fb-7", "tok-7", Now.AddDays(30));
        t.social.pendingLogin!(new LoginResult(false, null, t.social.CurrentAccessToken));
        Assert.Equal(["/me?fields=first_name,email"], t.social.graphQueries);
        t.social.pendingGraph!(new GraphResult(null, profile));

        Assert.Equal(1, t.connects);
        Assert.True(t.Scene.connecting);
        // Opens a second store on the same folder, so the checks read what reached the disk and
        // not the values held in memory.
        var stored = new AppPlayerPrefsStore(AppPlayerPrefs.Folder, AppPlayerPrefs.BuildCipherKey());
        Assert.Equal("fb-7", stored.GetString(Prefs.Fbid));
        Assert.Equal("tok-7", stored.GetString(Prefs.FbToken));
        Assert.Equal(name, stored.GetString(Prefs.Name));
        Assert.Equal(email, stored.GetString(Prefs.Email));
        Assert.Equal("", stored.GetString(Prefs.UserId));
    }

    /// <summary>
    /// Each row holds a label, the SDK's answer and the error expected in the dialog. A null error
    /// means that no dialog opens: cancelling and an answer without a token return to the buttons
    /// silently.
    /// </summary>
    public static TheoryData<string, LoginResult, string?> FailedSignIns => new()
    {
        { "error", new LoginResult(false, "The network refused.", null), "The network refused." },
        { "cancelled", new LoginResult(true, null, null), null },
        { "empty", new LoginResult(false, null, null), null },
    };

    [Theory]
    [MemberData(nameof(FailedSignIns))]
    public void A_failed_social_sign_in_wipes_the_identity_and_shows_the_buttons_again(string why, LoginResult result, string? shownError)
    {
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = why;
        AppPlayerPrefs.SetString(Prefs.Fbid, "old-fb");
        AppPlayerPrefs.SetString(Prefs.UserId, "old-user");
        TapSocial();

        t.social.pendingLogin!(result);
        // The scene gets a frame in which it could sign in again, so the checks also show that it
        // stays on the buttons.
        t.host.Step();

        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.Fbid));
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.UserId));
        Assert.Equal(1, t.social.logOuts);
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
        Assert.False(t.Scene.connectingToSocial);
        Assert.Equal(0, t.connects);
        Assert.Equal(shownError != null, SplashLoadingHost.CommonOpen);
        if (shownError != null)
        {
            Assert.Equal("Login Error", SplashLoadingHost.CommonText("panel/heading"));
            Assert.Equal(shownError, SplashLoadingHost.CommonText("panel/message"));
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void A_profile_answer_that_is_no_json_object_shows_the_sign_in_error_instead_of_failing(string profile)
    {
        TapSocial();
        t.social.SignIn("fb-7", "tok-7", Now.AddDays(30));
        t.social.pendingLogin!(new LoginResult(false, null, t.social.CurrentAccessToken));

        // "[1,2]" parses as JSON but is not an object, so catching a parse error alone would not
        // cover both cases.
        t.social.pendingGraph!(new GraphResult(null, profile));
        t.host.Step();

        // The fake was signed in with a valid token, which the scene otherwise picks up by itself
        // in the next frame. A failed profile answer must not lead to a connection that way.
        Assert.Equal(0, t.connects);
        Assert.True(SplashLoadingHost.CommonOpen);
        Assert.Equal("Could not connect to Facebook. Please try again.", SplashLoadingHost.CommonText("panel/message"));
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
        Assert.Empty(t.host.Errors);
    }

    [Fact]
    public void Social_sign_in_with_an_sdk_that_is_not_ready_shows_the_connection_message()
    {
        t.Load();
        // Withdrawn only after the load, so that the scene is already past its wait for the SDK.
        // The handler is then called directly, without a tap.
        t.social.IsInitialized = false;

        t.Scene.OnSocialBtnClicked();
        t.host.Step();

        Assert.Empty(t.social.loginRequests);
        Assert.Equal("Could not connect to Facebook. Please try again.", SplashLoadingHost.CommonText("panel/message"));
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
    }

    // ----- guest and offline -----

    [Fact]
    public void Guest_play_forgets_the_social_identity_but_keeps_the_user_id_and_connects()
    {
        // Leftovers of a social player next to a guest's user id: the first two must go, and the
        // id must stay so that the guest keeps his account.
        AppPlayerPrefs.SetString(Prefs.Fbid, "old-fb");
        AppPlayerPrefs.SetString(Prefs.Name, "Old");
        AppPlayerPrefs.SetString(Prefs.UserId, "guest-42");
        t.Load();

        Assert.True(t.host.Tap(L.GuestButtonPath));

        Assert.Equal(1, t.connects);
        Assert.Equal(1, t.Clicks);
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.Fbid));
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.Name));
        Assert.Equal("guest-42", AppPlayerPrefs.GetString(Prefs.UserId));
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
    }

    [Fact]
    public void Guest_play_when_the_internet_went_away_shows_the_network_error_and_does_not_connect()
    {
        t.Load();
        // Cut after the load, so the sign-in buttons are still on screen and the tap itself has to
        // notice the loss.
        t.internet = false;

        Assert.True(t.host.Tap(L.GuestButtonPath));
        t.host.Step();

        Assert.Equal(0, t.connects);
        Assert.True(SplashLoadingHost.CommonOpen);
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
    }

    [Fact]
    public void A_router_that_cannot_be_reached_while_signing_in_brings_the_offline_button_back()
    {
        t.Load();
        // Reported before any sign-in, so it must change nothing; the same report after the tap
        // brings the offline button.
        Network.OnReconnect(false, 1);
        Assert.False(SplashLoadingHost.Shows(L.OfflineBoldButtonPath));

        Assert.True(t.host.Tap(L.GuestButtonPath));
        Network.OnReconnect(false, 1);

        Assert.True(SplashLoadingHost.Shows(L.OfflineBoldButtonPath));
        // A single failure does not end the attempt: the indicator stays while the offline button
        // is offered beside it.
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
        Assert.True(t.host.Tap(L.OfflineBoldButtonPath));
        Assert.True(t.Scene.offlineModalOpen);
    }

    [Fact]
    public void A_router_that_stays_unreachable_is_reported_and_the_sign_in_choices_come_back()
    {
        t.Load();
        Assert.True(t.host.Tap(L.GuestButtonPath));
        // The transport's count goes on from earlier attempts; this sign-in's own failures count.
        for (int attempt = 7; attempt < 7 + LoadingScene.GiveUpAttempts - 1; attempt++)
            Network.OnReconnect(false, attempt);
        // One failure short of the limit so far, so the scene must still be waiting. The numbers
        // passed start at 7, not 1.
        Assert.False(SplashLoadingHost.CommonOpen);
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));

        // This is failure number GiveUpAttempts of this sign-in, the one that ends it.
        Network.OnReconnect(false, 7 + LoadingScene.GiveUpAttempts - 1);
        t.host.Step();
        Assert.True(SplashLoadingHost.CommonOpen);
        Assert.Equal("No Internet", SplashLoadingHost.CommonText("panel/heading"));
        Assert.False(SplashLoadingHost.Shows(L.LoadingNodePath));
        Assert.True(SplashLoadingHost.Shows(L.GuestButtonPath));
        Assert.True(SplashLoadingHost.Shows(L.OfflineButtonPath));

        // The message closes; guest play again starts a fresh count of failures.
        t.host.PressKey(Key.Escape);
        t.host.RunFor(1f);
        Assert.True(t.host.Tap(L.GuestButtonPath));
        Assert.Equal(2, t.connects);
        // The number 20 is high, but it is the first failure since the second tap, so the
        // indicator stays and only the offline button is added.
        Network.OnReconnect(false, 20);
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
        Assert.True(SplashLoadingHost.Shows(L.OfflineBoldButtonPath));
    }

    [Fact]
    public void A_scene_that_is_gone_no_longer_hears_of_reconnections()
    {
        t.Load();
        // Loads the same scene again, which replaces the first one. Its handler must be gone from
        // the static delegate; if it stayed, the list would hold two entries.
        t.host.LoadScene(LoadingScene.SceneName);
        t.host.Step();

        Assert.Single(Network.ReconnectHandler!.GetInvocationList());
    }

    /// <summary>The match flow's modals, recorded.</summary>
    sealed class RecordingModals : IMatchModals, IOfflineModals
    {
        /// <summary>
        /// Keeps the options without running their actions; a test presses a button by invoking the
        /// matching action itself.
        /// </summary>
        public readonly List<MatchModalOptions> common = [];
        public int setUps;
        public int closes;

        public void OpenCommonModal(MatchModalOptions options) => common.Add(options);
        public void CloseCommonModal() => closes++;
        public void OpenLoaderModal(string message) { }
        public void CloseLoaderModal() { }
        public void CloseTopModal() { }
        public void OpenGameOffline() => setUps++;
        public void OpenGameEndOffline(OfflineGameEnd offlineGameEnd) { }
    }

    RecordingModals MatchModals()
    {
        // Call it after the scene has loaded and before the tap. One recorder stands in for both
        // interfaces, so offers and set-ups are read from the same object.
        var modals = new RecordingModals();
        GameManager.Instance!.Services.Modals = modals;
        GameManager.Instance!.Services.OfflineModals = modals;
        return modals;
    }

    [Fact]
    public void Without_network_the_offline_button_leads_into_the_set_up_of_an_offline_game()
    {
        t.internet = false;
        var scene = t.Load();
        var modals = MatchModals();

        Assert.True(t.host.Tap(L.OfflineBoldButtonPath));

        Assert.True(scene.offlineModalOpen);
        Assert.Equal(1, modals.setUps);
        Assert.Empty(modals.common);
    }

    [Fact]
    public void With_a_saved_offline_game_the_player_is_offered_to_resume_it_first()
    {
        // Enough to count as a saved game and bring up the offer, but it holds no game that could
        // be resumed.
        AppPlayerPrefs.SetString(Prefs.SaveOfflineGame, "{\"damaged\":1}");
        t.Load();
        var modals = MatchModals();

        Assert.True(t.host.Tap(L.OfflineButtonPath));

        var offer = Assert.Single(modals.common);
        Assert.Equal("Saved Game", offer.heading);
        Assert.Equal("Do you want to play previously saved Game?", offer.message);
        Assert.True(offer.stubborn);
        // Nothing is set up while the question is open; the offer comes first.
        Assert.Equal(0, modals.setUps);

        // A save that cannot be resumed is dropped and a new game is set up instead.
        offer.greenBtnAction!();
        Assert.Equal(1, modals.closes);
        Assert.Equal(1, modals.setUps);
        // The damaged save is removed, so the player is not asked about it again at the next tap.
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
    }

    // ----- after sign-in -----

    [Fact]
    public void The_user_state_arriving_without_a_home_scene_leaves_the_player_on_the_loading_screen()
    {
        // Unregistered before the load, so the change to the home scene has to fail when the user
        // state arrives.
        t.host.Engine.Scenes.Unregister(LoadingScene.HomeSceneName);
        t.Load();
        t.host.Tap(L.GuestButtonPath);

        // Stands for the server's answer: the scene listens for this event to leave for the home
        // scene.
        EventManager.Instance!.TriggerEvent(EventNames.UserGet);
        t.host.RunFrames(5);

        Assert.Equal(LoadingScene.SceneName, t.host.Engine.Scenes.ActiveScene.name);
        Assert.True(SplashLoadingHost.Shows(L.LoadingNodePath));
        // The failed load appears in the log but not among the errors, so the player just stays on
        // the loading screen.
        Assert.Contains(t.host.Logs, l => l.Message.Contains("\"HomeScene\" couldn't be loaded", StringComparison.Ordinal));
        Assert.Empty(t.host.Errors);
    }

    [Fact]
    public void The_user_state_arriving_loads_the_home_scene()
    {
        // A bare canvas is enough, as only the name of the active scene is checked.
        t.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch));
        t.Load();
        t.host.Tap(L.GuestButtonPath);

        EventManager.Instance!.TriggerEvent(EventNames.UserGet);
        t.host.RunFrames(2);

        Assert.Equal(LoadingScene.HomeSceneName, t.host.Engine.Scenes.ActiveScene.name);

        // The listener of the scene that is gone is skipped from now on.
        EventManager.Instance!.TriggerEvent(EventNames.UserGet);
        // If the old scene's listener still ran, it would act on destroyed objects, and the error
        // list would show it.
        t.host.RunFrames(2);
        Assert.Empty(t.host.Errors);
    }

    // ----- picture cache -----

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0L, true, false)]
    [InlineData(-604799L, false, false)]
    [InlineData(-604800L, true, true)]
    [InlineData(-900000L, true, true)]
    public void The_downloaded_pictures_are_wiped_once_a_week(long? storedAgo, bool storesNow, bool wipes)
    {
        long now = t.now.ToUnixTimeSeconds();
        // Null leaves the key unset and 0 is stored as 0; other values are offsets in seconds from
        // now. A week is 604800 seconds: at -604799 both the files and the stored time stay, and
        // at -604800 the files go and the time is renewed. Unset or 0 only starts the count,
        // without a wipe.
        long? stored = storedAgo switch { null => null, 0 => 0, { } ago => now + ago };
        if (stored is { } s)
            AppPlayerPrefs.SetLong(Prefs.PicClear, s);
        // Written out before the load, because the last check reads the disk; in the case where
        // nothing is renewed, the old value must already be there.
        AppPlayerPrefs.Flush();
        Directory.CreateDirectory(t.PicsPath);
        File.WriteAllText(Path.Combine(t.PicsPath, "avatar.png"), "x");

        t.Load();

        Assert.Equal(!wipes, File.Exists(Path.Combine(t.PicsPath, "avatar.png")));
        // Wiping empties the folder but must leave it in place for later downloads.
        Assert.True(Directory.Exists(t.PicsPath));
        var onDisk = new AppPlayerPrefsStore(AppPlayerPrefs.Folder, AppPlayerPrefs.BuildCipherKey());
        // A missing key is read as null and not as 0, so that an absent time cannot pass for a
        // stored one.
        Assert.Equal(storesNow ? now : stored, onDisk.HasKey(Prefs.PicClear) ? onDisk.GetLong(Prefs.PicClear) : null);
    }
}
