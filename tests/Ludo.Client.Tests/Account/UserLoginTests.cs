/*
 * Tests the login from the request to the effects of its reply. UserStage supplies the manager,
 * the recorded logins, the log of steps, the notifications and a clock that the tests move. Most
 * tests feed a changed guest reply through Reply and then compare what was logged, scheduled,
 * queued or stored. They cover the order of the steps, replies that do not decode, timers far in
 * the future and social accounts. The last test lets the host run frames and checks that the
 * countdowns act on the state afterwards.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Account;

/// <summary>The login request and the order in which the login reply is applied.</summary>
public sealed class UserLoginTests : UserStage
{
    [Fact]
    public void A_guest_asks_once_and_the_reply_runs_the_login_in_order()
    {
        Manager.FetchUser();
        var request = Assert.Single(Logins);
        // Compares the encoded text, so the order of the keys and the difference between null and
        // an empty string are part of what is checked.
        Assert.Equal(
            """{"PY":{"nm":"","fbid":null,"email":"","pnt":"","fbt":null,"os":0,"cv":12,"av":""" + "\"" + DeviceManager.GetAppVersion() + "\"" +
            ""","rf":"","ncc":"","lcur":"USD"},"RH":"us","PU":"UG","SQ":0}""",
            WireCodec.EncodeToString(request));

        var result = Reply(LoginReplies.GuestJson);

        Assert.True(result.Applied);
        Assert.Same(result.User, Manager.GetUser());
        Assert.True(Manager.IsUserFetched);
        // The list fixes the order as well as the content: the quests come first, then the eleven
        // GC steps in ascending order, and only then the steps that follow for the user.
        Assert.Equal(
            ["quests win_games kill_tokens", .. Enumerable.Range(1, 11).Select(t => "GC " + t), "user-get as guest1",
             "buddies 0", "status", "us LE"],
            Log);
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 10], Notifications.Scheduled.Select(n => n.Id));
        Assert.Empty(Waiting);
        // A new store on the same directory reads the value back from disk, which shows that the
        // login saved it and did not only keep it in memory.
        Assert.Equal("guest1", new AppPlayerPrefsStore(Dir.Path, AppPlayerPrefs.BuildCipherKey()).GetString(Prefs.UserId));

        // The user is already fetched, so a second call sends nothing and the count of logins
        // stays at one.
        Manager.FetchUser();
        Assert.Single(Logins);
    }

    /// <summary>
    /// The values are chosen to push a planned time far outside what a timer can hold. Only the
    /// third row places the player in an event.
    /// </summary>
    [Theory]
    [InlineData("""{"FR":1,"MGMC":10,"FC":-1e12}""", false)]
    [InlineData("""{"FR":1e-30,"MGMC":10,"FC":0}""", false)]
    [InlineData("""{"LID":"e1","LEI":{"GM":1,"RT":1,"WT":0,"RC":0,"SZ":10,"TI":{"PDU":1e30,"ST":0},"ER":[],"RR":null,"SP":[1,2,3],"FE":[1,2,3]}}""", true)]
    [InlineData("""{"TSTL":2147483647,"TETL":2147483647,"TIN":2147483647}""", false)]
    public void A_timer_far_in_the_future_is_planned_at_the_bound_and_the_rest_of_the_login_runs(string fields, bool inEvent)
    {
        var result = Reply(LoginReplies.Guest(p =>
        {
            // A JsonNode can have only one parent, and the parsed nodes already belong to their
            // own object. Assigning them without DeepClone would throw.
            foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse(fields)!.AsObject())
                p[key] = value?.DeepClone();
        }));

        Assert.True(result.Applied);
        Assert.NotEmpty(Notifications.Scheduled);
        Assert.All(Notifications.Scheduled, n => Assert.InRange(n.Delay.TotalSeconds, 0, UserNotifications.MaxDelaySeconds));
        // The event list is requested only for a player outside an event, hence the negation.
        // Finding it in the log also shows that the login went on after the notifications.
        Assert.Equal(!inEvent, Log.Contains("us LE"));
        Assert.Equal("guest1", new AppPlayerPrefsStore(Dir.Path, AppPlayerPrefs.BuildCipherKey()).GetString(Prefs.UserId));
    }

    [Fact]
    public void The_engines_router_link_hands_the_login_reply_to_the_manager_and_a_reply_without_user_is_dropped()
    {
        var link = RouterLink.Current!;
        // Only the difference is checked, so frames dropped before this point do not matter.
        long before = link.DroppedFrames;
        Feed("""{"PY":null,"RH":"us","PU":"UG","SQ":0}""");
        Assert.Null(Manager.GetUser());
        Assert.Equal(1, link.DroppedFrames - before);

        // A good frame after the dropped one still arrives, so the link stays usable.
        Feed(LoginReplies.GuestJson);
        Assert.True(Manager.IsUserFetched);
        Assert.Equal("guest1", Manager.GetUser()!.id);
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, a null payload, a string where a
    /// number belongs and an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"PY":null,"RH":"us","PU":"UG","SQ":0}""")]
    [InlineData("""{"PY":{"UI":"u1","CO":"lots"},"RH":"us","PU":"UG","SQ":0}""")]
    [InlineData("""{"PY":{"UI":"u1","GS":[]},"RH":"us","PU":"UG","SQ":0}""")]
    public void A_reply_that_does_not_decode_changes_nothing_but_counts_as_fetched_and_no_second_login_goes_out(string json)
    {
        var result = Reply(json);

        Assert.False(result.Applied);
        Assert.NotNull(result.Error);
        Assert.Null(Manager.GetUser());
        // The failure counts as fetched, which is why the FetchUser below sends nothing. Logins is
        // empty and not one long because the reply was fed in without a request.
        Assert.True(Manager.IsUserFetched);
        Assert.Empty(Log);
        Manager.FetchUser();
        Assert.Empty(Logins);
    }

    [Fact]
    public void A_social_sign_in_sends_its_id_and_token_only_while_both_are_stored()
    {
        // The desktop implementations let a test set the account and the network country directly.
        var social = (DesktopSocial)PlatformServices.Social;
        social.Account = new SocialAccount { UserId = "fb-42", Token = "tok-42" };
        social.LogInWithReadPermissions(["public_profile"], _ => { });
        Host.Step();
        ((DesktopTelephony)PlatformServices.Telephony).NetworkCountryIso = "pk";
        AppPlayerPrefs.SetString(Prefs.Fbid, "fb-42");
        AppPlayerPrefs.SetString(Prefs.FbToken, "tok-42");
        AppPlayerPrefs.SetString(Prefs.Name, "Ann");
        AppPlayerPrefs.SetString(Prefs.DeepLinkReferrer, "u-ref");

        var signedIn = Manager.BuildLoginRequest().Payload!;
        // The network country is entered as "pk" and sent as "PK".
        Assert.Equal(("fb-42", "tok-42", "Ann", "u-ref", "PK"), (signedIn.fbid, signedIn.fbToken, signedIn.name, signedIn.referrer, signedIn.networkCountryCode));

        // Clearing the token alone is enough. The id is then withheld too, and building the
        // request also ends the social session.
        AppPlayerPrefs.SetString(Prefs.FbToken, "");
        var dropped = Manager.BuildLoginRequest().Payload!;
        Assert.Equal((null, null), (dropped.fbid, dropped.fbToken));
        Assert.False(social.IsLoggedIn);
    }

    [Fact]
    public void A_social_player_loads_friends_and_refreshes_the_own_picture_once_a_day()
    {
        string social = LoginReplies.Guest(p => p["FBID"] = "123");
        string picture = UserManager.OwnPicturePath("123");
        Assert.EndsWith("/download/pics/202cb962ac59075b964b07152d234b70", picture);
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllText(picture, "png");
        long now = Clock.Now.ToUnixTimeSeconds();

        Reply(social);
        // A social player gets the friends step in place of the status step of a guest.
        Assert.Contains("friends", Log);
        Assert.DoesNotContain("status", Log);
        // With no time stored yet, the first login records the present one and leaves the picture
        // alone.
        Assert.Equal(now, AppPlayerPrefs.GetLong(Prefs.SelfPic));
        Assert.True(File.Exists(picture));

        // The stored time is moved back instead of the clock forward. At an age of 86399 seconds
        // the file stays, and at 86400, exactly one day, it is deleted and the time is renewed.
        AppPlayerPrefs.SetLong(Prefs.SelfPic, now - 86399);
        Reply(social);
        Assert.True(File.Exists(picture));

        AppPlayerPrefs.SetLong(Prefs.SelfPic, now - 86400);
        Reply(social);
        Assert.False(File.Exists(picture));
        Assert.Equal(now, AppPlayerPrefs.GetLong(Prefs.SelfPic));
        Assert.False(Manager.IsFbConnected(false));
        Assert.True(Manager.IsFbConnected(true));
    }

    /// <summary>
    /// Without an error, 500 is added to the guest's 10000 gold, and the boost of 600 sets the
    /// multiplier to 4. With error code 3 the same rewards are ignored, and nothing is queued for
    /// display.
    /// </summary>
    [Theory]
    [InlineData(0, 10500L, 600f, 4, true)]
    [InlineData(3, 10000L, 0f, 1, false)]
    public void A_settled_event_reward_is_granted_and_shown_later_only_without_an_error(int errorCode, long gold, float boost, int xpMul, bool shown)
    {
        var user = Reply(LoginReplies.Guest(p => p["LRR"] = System.Text.Json.Nodes.JsonNode.Parse(
            $$"""{"EC":{{errorCode}},"RW":[{"CO":500,"TY":1},{"CO":600,"TY":3}],"RK":2,"PDU":0,"MDU":0}"""))).User!;

        Assert.Equal((gold, boost, xpMul), (user.gold, user.xpBoostTime, user.xpMul));
        Assert.Equal(shown, Waiting.Contains(WaitlistType.LbEventShowReward));
    }

    [Fact]
    public void Donations_wait_for_the_home_scene_even_an_empty_list_and_the_event_list_is_asked_only_outside_an_event_and_online()
    {
        Reply(LoginReplies.GuestJson);
        Assert.Empty(Waiting);
        // An empty array is not the same as a missing key: the entry is queued although there is
        // nothing in the list.
        Reply(LoginReplies.Guest(p => p["DR"] = new System.Text.Json.Nodes.JsonArray()));
        Assert.Equal([WaitlistType.DiceReceive], Waiting);
        // Empties the waitlist, so the entry seen after the next reply comes from that reply.
        WaitlistManager.Instance!.Reload();
        Log.Clear();
        Reply(LoginReplies.Guest(p => p["DR"] = System.Text.Json.Nodes.JsonNode.Parse("""[{"TY":6,"DN":"Omar","CO":300}]""")));
        Assert.Equal([WaitlistType.DiceReceive], Waiting);
        // The count matters too: one login asks for the event list exactly once.
        Assert.Single(Log, "us LE");

        Log.Clear();
        Reply(LoginReplies.Guest(p =>
        {
            p["LID"] = "e1";
            p["LEI"] = System.Text.Json.Nodes.JsonNode.Parse("""{"GM":1,"RT":1,"WT":0,"RC":0,"SZ":10,"TI":null,"ER":[],"RR":null,"SP":[1,2,3],"FE":[1,2,3]}""");
        }));
        Assert.DoesNotContain("us LE", Log);

        Log.Clear();
        Connected = false;
        Reply(LoginReplies.GuestJson);
        Assert.DoesNotContain("us LE", Log);
    }

    [Fact]
    public void The_countdowns_run_after_every_frame_and_tell_the_head_up_bar_when_one_ends()
    {
        int redraws = 0;
        EventManager.Instance!.StartListening(EventNames.HudUpdate, _ => redraws++);
        var user = Reply(LoginReplies.Guest(p =>
        {
            p["ARTL"] = 1;
            p["AN"] = 6;
            p["TETL"] = 1;
        })).User!;
        // Read before time moves, because the roll-over replaces this notification with a later
        // one.
        var tournamentStart = Notifications.Scheduled.Single(n => n.Id == UserNotifications.TournamentStart).DueUtc;

        // Both are needed. The tournament timer follows the clock and the ad timer follows the
        // frame time, so either step alone would end only one of them.
        Clock.Advance(2);
        Host.RunFor(2f);

        Assert.Equal((0, 1), (user.adNum, redraws));
        // The tolerance allows for the small amount of time that may pass between the roll-over
        // and the last frame.
        Assert.Equal(82800f, user.tournEndTimeLeft, 0.01f);
        // The new day's start is planned again, from the moment of the roll-over.
        Assert.Equal(tournamentStart.AddSeconds(2), Notifications.Scheduled.Single(n => n.Id == UserNotifications.TournamentStart).DueUtc);
    }
}
