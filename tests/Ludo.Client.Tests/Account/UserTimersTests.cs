/*
 * Tests what the user's account does as time passes: event countdowns, the claim of an event
 * result, planned notifications and the level-up pop-up. The countdown tests sign in with a JSON
 * reply, move the manual clock together with the host's frames, and read the requests that were
 * sent. The notification cases mostly build the user data directly and inspect the returned plan,
 * without scheduling anything. The pop-up test follows an entry from the waiting list to the home
 * scene and taps it away.
 */
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Account;

/// <summary>The user's countdowns on the manual clock, the event result claim, the notifications and the level-up pop-up.</summary>
public sealed class UserTimersTests : UserStage
{
    /// <summary>
    /// Play ends 10 seconds after the login (PDU), which is the deadline the claim tests cross at
    /// 11 seconds.
    /// </summary>
    const string JoinedEvent = """{"GM":1,"RT":1,"WT":0,"RC":500,"SZ":10,"TI":{"PDU":10,"MDU":20,"BT":3},"ER":[],"SP":[1,2,3],"FE":[1,2,3]}""";

    /// <summary>
    /// The event "up" starts at 5 seconds (ST) and closes its entry at 8 (EDU); RT sets the list's
    /// refresh 120 seconds ahead.
    /// </summary>
    const string EventList = """{"RH":"us","PU":"LEA","PY":{"EV":{"up":{"GM":2,"WT":1,"TI":{"ST":5,"EDU":8,"PDU":30,"MDU":40}}},"RT":120}}""";

    /// <summary>Moves the manual clock and runs the frames of that time.</summary>
    void Pass(float seconds)
    {
        // The clock jumps the full distance before the first frame runs, so these frames all see
        // the end time.
        Clock.Advance(seconds);
        Host.RunFor(seconds);
    }

    /// <summary>
    /// A claim without a payload shows as an empty string, so it still counts.
    /// </summary>
    string[] Claims => Sent.OfType<LbEventRewardMessage>().Select(m => m.Payload ?? "").ToArray();

    [Fact]
    public void Event_countdowns_cross_their_deadlines_and_the_result_is_claimed_once_the_router_is_reached()
    {
        int badges = 0;
        EventManager.Instance!.StartListening(EventNames.LbEventHud, _ => badges++);
        var user = Reply(LoginReplies.Guest(p =>
        {
            p["LID"] = "e1";
            p["LEI"] = JsonNode.Parse(JoinedEvent);
        })).User!;
        Feed(EventList);
        var upcoming = Config.Manager.GetLbEventConfig()!["up"].time!;
        // The login and the event list together have raised one badge event so far.
        Assert.Equal((1, 120.0), (badges, (user.lbRefreshTimer - Clock.Now.UtcDateTime).TotalSeconds));

        // The upcoming event opens: its badge recounts, and its start deadline is spent.
        Pass(6);
        Assert.Equal(2, badges);
        Assert.Equal((0f, DateTime.MinValue), (upcoming.startDuration, upcoming.startTime));
        // Entry closes at 8 and the clock stands at 6, which leaves 2; the tolerance allows for
        // small drift.
        Assert.Equal(2f, upcoming.entryDuration, 0.2f);

        // The joined event's play ends while the router is away: the claim waits for it, every 2 s.
        Connected = false;
        // The clock reaches 11, past both the entry deadline at 8 and the end of play at 10.
        Pass(5);
        Assert.Equal((0f, DateTime.MinValue), (user.lbEventInfo!.time!.playDuration, user.lbEventInfo.time.playTime));
        Assert.Equal((0f, DateTime.MinValue), (upcoming.entryDuration, upcoming.entryTime));
        // The close of entry raises no badge event, unlike the start.
        Assert.Equal(2, badges);
        Pass(8);
        Assert.Empty(Claims);

        Connected = true;
        // Slightly more than one 2-second retry, so an attempt must fall within this time.
        Pass(2.1f);
        Assert.Equal(["e1"], Claims);
        // Long enough for several more retries; the list staying at one claim shows that the
        // repeat has ended.
        Pass(10);
        Assert.Equal(["e1"], Claims);
    }

    [Fact]
    public void The_claim_stops_without_a_joined_event()
    {
        var user = Reply(LoginReplies.Guest(p =>
        {
            p["LID"] = "e1";
            p["LEI"] = JsonNode.Parse(JoinedEvent);
        })).User!;
        // Passes the end of play but runs a single frame, so the claim is pending and has not yet
        // been sent.
        Clock.Advance(11);
        Host.Step(0.1f);
        Assert.True(Manager.IsInvoking(Manager.GetLbEventRewards));
        // The joined event goes away while the claim waits; the next attempt must send nothing and
        // also cancel the repeat.
        user.ResetLbEventData();
        Pass(10);
        Assert.Empty(Claims);
        Assert.False(Manager.IsInvoking(Manager.GetLbEventRewards));
    }

    /// <summary>
    /// Each row gives fields laid over the guest login, the notification id, its delay in seconds
    /// and the looked-up tag in brackets. In the first row 3600 - 900 = 2700. In the second 600 -
    /// 900 = -300 has already passed, and 10500 equals -300 + 7200 + 3600. The gem row is (100 -
    /// 90) / 0.5 = 20 minutes.
    /// </summary>
    public static TheoryData<string, int, double, string> NotificationCases => new()
    {
        // The tournament's next start, 15 minutes ahead; past it, the one after the next day's.
        { """{"TSTL":3600,"TETL":82800,"TIN":3600}""", UserNotifications.TournamentStart, 2700, "<TOURN_START_NOTIF>" },
        { """{"TSTL":600,"TETL":7200,"TIN":3600}""", UserNotifications.TournamentStart, 10500, "<TOURN_START_NOTIF>" },
        { """{"DB":100}""", UserNotifications.DailyBonus, 100, "<PICK_CARD_NOTIF>" },
        { "{}", 5, 5 * 86400, "<BEAT_CHALLENGERS>" },
        // Half a gem a minute, 10 below the cap: 20 minutes.
        { """{"FR":0.5,"FC":90,"MGMC":100}""", UserNotifications.GemBucketFull, 1200, "<GEM_BUCKET_FULL>" },
        { """{"LID":"e1","LEI":{"GM":1,"WT":0,"TI":{"PDU":3600}}}""", UserNotifications.LbEventEnd, 1800, "<LBE_NOTIF_END>" },
    };

    [Theory]
    [MemberData(nameof(NotificationCases))]
    public void Each_notification_comes_when_its_timer_says(string payload, int id, double seconds, string text)
    {
        var user = new UserData(LoginReplies.Payload(LoginReplies.Guest(p =>
        {
            // A JSON node can have just one parent, so each value is cloned before it moves into
            // the login payload.
            foreach (var (key, value) in JsonNode.Parse(payload)!.AsObject()) p[key] = value?.DeepClone();
        })), Clock, Config.Manager);

        var plan = UserNotifications.Plan(user, null, tag => "<" + tag + ">", "Ludo");

        // The plan may hold other notifications as well, but exactly one with this id.
        var notification = Assert.Single(plan, n => n.Id == id);
        Assert.Equal(seconds, notification.Delay.TotalSeconds, 3);
        Assert.Equal(("Ludo", text, "app_icon", "default"), (notification.Title, notification.Text, notification.LargeIcon, notification.Channel));
    }

    [Fact]
    public void An_upcoming_event_is_announced_by_its_kind_and_nothing_comes_of_timers_that_do_not_run()
    {
        var user = new UserData(LoginReplies.Payload(LoginReplies.Guest(p => p["TIN"] = 0)), Clock, Config.Manager);
        // One event has already started and two lie ahead, yet a single start notification is
        // expected: the one for "soon", at 2000 - 900 = 1100 seconds.
        List<KeyValuePair<string, LbEvent>> events =
        [
            new("open", new LbEvent { gameMode = 1, winType = 0, time = new LbTime { startDuration = 0 } }),
            new("soon", new LbEvent { gameMode = 2, winType = 1, time = new LbTime { startDuration = 2000 } }),
            new("later", new LbEvent { gameMode = 1, winType = 2, time = new LbTime { startDuration = 9000 } }),
        ];

        var plan = UserNotifications.Plan(user, events, tag => tag, "Ludo");

        Assert.Equal([2, 3, 4, 5, 6, 7, 8, UserNotifications.LbEventStart], plan.Select(n => n.Id));
        Assert.Equal(("4 Player Kill LBE_NOTIF_START", 1100.0), (plan[^1].Text, plan[^1].Delay.TotalSeconds));
        // The translated text contains XYZ, and the plan must put the given application name in
        // its place.
        Assert.Equal("New challengers are waiting for you in Ludo. Come and beat them!",
            UserNotifications.Plan(user, null, new FakeLocale().Text, "Ludo")[0].Text);
    }

    sealed class FakeLocale
    {
        public string Text(string tag) => tag == "BEAT_CHALLENGERS" ? "New challengers are waiting for you in XYZ. Come and beat them!" : tag;
    }

    [Fact]
    public void With_notifications_off_the_login_withdraws_the_daily_ones_1_to_8_and_plans_none()
    {
        Reply(LoginReplies.GuestJson);
        // Shows that the first login did plan something, so the later withdrawal has something to
        // remove.
        Assert.NotEmpty(Notifications.Scheduled);
        // A notification with an id outside 1 to 8, whose text tells it apart from a newly planned
        // one.
        Notifications.Schedule(new Ludo.Platform.Services.LocalNotification(UserNotifications.GemBucketFull, "Ludo", "old", TimeSpan.FromHours(1)));

        AppPlayerPrefs.SetBool(Prefs.Notification, false);
        Reply(LoginReplies.GuestJson);

        Assert.Equal([10, UserNotifications.GemBucketFull], Notifications.Scheduled.Select(n => n.Id).Order());
        // The old text proves that the second login neither removed nor replanned this one.
        Assert.Equal("old", Notifications.Scheduled.Single(n => n.Id == UserNotifications.GemBucketFull).Text);
    }

    [Fact]
    public void Two_level_rises_before_home_give_one_pop_up_with_the_level_reached()
    {
        // The stage gives the configuration to the manager alone; here it is also registered as a
        // service before the home scene is loaded.
        Host.Engine.Services.Register(Config.Manager);
        var user = Reply(LoginReplies.GuestJson).User!;
        int second = Config.Manager.GetMinXpForLevel(2), fourth = Config.Manager.GetMinXpForLevel(4);
        // The first two calls add up to exactly the threshold of level 4, passing level 2 on the
        // way; the third adds one point and reaches no new level.
        Manager.UpdateXp(second);
        Manager.UpdateXp(fourth - second);
        Manager.UpdateXp(1);
        Assert.Equal([WaitlistType.Levelup], Waiting);
        Assert.Equal(fourth + 1, user.xp);

        // The loading scene is still showing, so the pop-up must stay on the waiting list.
        Host.RunFor(1);
        Assert.Null(SceneObject.Find(Modal));

        Host.LoadScene(LoadingScene.HomeSceneName);
        Host.RunFor(1);
        Assert.Equal("4", Shown(LevelupModalTemplate.LevelText));
        Assert.Equal(Config.Manager.GetSignForLevel(4), Shown(LevelupModalTemplate.SignatureText));
        Assert.Empty(Waiting);

        Assert.True(Host.Tap(Modal + LevelupModalTemplate.OkButton));
        Host.RunFor(1);
        // A panel that is gone and one that is merely inactive both count as closed.
        Assert.False(SceneObject.Find(Modal + "panel")?.activeInHierarchy ?? false);
        Assert.Empty(Host.Errors);
    }

    const string Modal = "Canvas/modal_layer/LevelupModal(Clone)/";

    /// <summary>
    /// A missing object or text gives an empty string, so the comparison fails with a readable
    /// value instead of a null reference.
    /// </summary>
    static string Shown(string path) => SceneObject.Find(Modal + path)?.GetComponent<Text>()?.text ?? "";
}
