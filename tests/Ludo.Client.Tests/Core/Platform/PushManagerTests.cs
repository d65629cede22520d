/*
 * Tests PushManager from an incoming string dictionary to a toast and on to the actions behind its
 * green button. Messages enter through OnMessageReceived or the push service. In the loading scene
 * they collect in push.messages until ProcessPendingMessageReceived is called; in the home scene
 * they are handled on arrival. The Game and Club helpers build acceptable messages, With spoils or
 * replaces one field, and the GlueHost hooks record the outcome. The later tests invoke the
 * toast's action repeatedly while changing the user or game state, because the action reads that
 * state when pressed.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Wire.Match;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Core.Platform;

public sealed class PushManagerTests : IDisposable
{
    readonly GlueHost glue = new();
    readonly PushManager push;

    public PushManagerTests() => push = PushManager.Instance!;

    public void Dispose() => glue.Dispose();

    /// <summary>
    /// Here UI is the sender, so it must differ from the player's own id. The cost of 100 is within
    /// the fake user's gold, and the empty fbid addresses nobody in particular.
    /// </summary>
    static Dictionary<string, string> Game(long id, string sender = "u-ali", string room = "R1", string mode = "3") => new()
    {
        ["ID"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["EX"] = (GlueHost.Now + 60).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["TY"] = PushManager.GameInviteType,
        ["GT"] = "2", ["GM"] = mode, ["RT"] = "1", ["RI"] = room, ["NM"] = "Ali", ["RC"] = "100",
        ["UI"] = sender, ["fbid"] = "", ["CLC"] = "", ["AV"] = "7",
    };

    /// <summary>
    /// Here UI is the addressee and so has to be the player's own id, the opposite of a game
    /// message.
    /// </summary>
    static Dictionary<string, string> Club(long id, string club = "CLUB9") => new()
    {
        ["ID"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["EX"] = (GlueHost.Now + 60).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["TY"] = PushManager.ClubInviteType,
        ["UI"] = "u-self", ["CLC"] = club, ["NM"] = "Sara", ["AV"] = "3", ["BID"] = "12",
    };

    /// <summary>
    /// Changes the dictionary it is given and returns the same one, so calls can be nested. A null
    /// value removes the key, which differs from setting it to an empty text.
    /// </summary>
    static Dictionary<string, string> With(Dictionary<string, string> m, string key, string? value)
    {
        if (value is null) m.Remove(key);
        else m[key] = value;
        return m;
    }

    /// <summary>
    /// Each row spoils one field of a good message. The expiry rows include the current second,
    /// which already counts as stale. The long RC value is numeric but too big for an int, and a
    /// non-empty fbid has to be the player's own.
    /// </summary>
    public static TheoryData<string, string?> BadGameMessages => new()
    {
        { "ID", null },
        { "EX", null },
        { "TY", null },
        { "ID", "12x" },
        { "EX", "soon" },
        { "EX", GlueHost.Now.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        { "EX", (GlueHost.Now - 5).ToString(System.Globalization.CultureInfo.InvariantCulture) },
        { "GT", "one" },
        { "RC", "99999999999" },
        { "GM", null },
        { "AV", null },
        { "RI", "" },
        { "NM", "" },
        { "UI", "u-self" },
        { "fbid", "fb-someone-else" },
    };

    [Theory]
    [MemberData(nameof(BadGameMessages))]
    public void A_bad_stale_own_or_foreign_message_is_dropped_and_the_ones_behind_it_wait_for_the_next_call(string key, string? value)
    {
        // The loading scene makes both messages queue, so that the two processing calls can be
        // told apart.
        glue.scene = PlatformGlue.LoadingSceneName;
        push.OnMessageReceived(With(Game(1), key, value));
        push.OnMessageReceived(Game(2, room: "R2"));
        Assert.Empty(glue.toasts);

        push.ProcessPendingMessageReceived();
        Assert.Empty(glue.toasts);
        // The bad message uses up the whole call: it is removed, and the good one behind it stays
        // queued until the next call.
        Assert.Single(push.messages);

        push.ProcessPendingMessageReceived();
        var shown = Assert.Single(glue.toasts);
        Assert.Equal("u-ali_R2", shown.uniqueId);
        Assert.Empty(push.messages);
    }

    /// <summary>
    /// The second row adds an extra key to an otherwise complete message, so a bad key is enough to
    /// drop it even when all the needed fields are sound.
    /// </summary>
    [Theory]
    [InlineData("NM", "Ali<lone>")]
    [InlineData("<lone>", "x")]
    public void A_message_holding_text_that_is_not_valid_is_dropped(string key, string value)
    {
        // Test data travels through the runner as UTF-8, which cannot carry a lone surrogate.
        static string Lone(string text) => text.Replace("<lone>", "\uD800");
        push.OnMessageReceived(With(Game(1), Lone(key), Lone(value)));
        push.OnMessageReceived(Game(2, room: "R2"));

        Assert.Equal("u-ali_R2", Assert.Single(glue.toasts).uniqueId);
    }

    [Fact]
    public void Two_messages_with_one_id_show_one_toast_and_an_expired_one_still_records_its_id()
    {
        // Expired on arrival, but its id 5 is recorded before the drop. The valid message with id
        // 5 that follows is therefore refused as a repeat, and id 6 shows once.
        push.OnMessageReceived(With(Game(5), "EX", GlueHost.Now.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        push.OnMessageReceived(Game(5));
        push.OnMessageReceived(Game(6, room: "R6"));
        push.OnMessageReceived(Game(6, room: "R6"));

        var shown = Assert.Single(glue.toasts);
        Assert.Equal("u-ali_R6", shown.uniqueId);
    }

    [Theory]
    [InlineData("3", "INVITED_FOR_PRIVATE")]
    [InlineData("4", "INVITED_FOR_TEAMUP")]
    [InlineData("1", "INVITED_YOU")]
    public void A_game_invitation_becomes_a_toast_with_the_tag_of_its_mode(string mode, string tag)
    {
        // An fbid equal to the player's own is accepted, which complements the foreign one among
        // the bad messages.
        push.OnMessageReceived(With(Game(9, mode: mode), "fbid", "fb-self"));

        var t = Assert.Single(glue.toasts);
        Assert.Equal(ToastType.GameInvite, t.type);
        Assert.Equal(tag, t.message);
        Assert.Equal("Ali", t.playerName);
        Assert.Equal(("CANCEL", "JOIN"), (t.redBtnName, t.greenBtnName));
        Assert.Equal(100, t.betAmount);
        Assert.Equal("u-ali_R1", t.uniqueId);
        Assert.Equal("7", t.avatarId);
        // The cancel button has no action of its own.
        Assert.Null(t.redBtnAction);
    }

    [Fact]
    public void A_tournament_final_message_is_consumed_without_effect_and_processing_goes_on()
    {
        glue.scene = PlatformGlue.LoadingSceneName;
        // Unlike a bad message, this type does not end the processing call, so the single call
        // below goes on to show the second message.
        push.OnMessageReceived(With(Game(1), "TY", PushManager.TournFinalStartType));
        push.OnMessageReceived(Game(2));
        push.ProcessPendingMessageReceived();

        Assert.Single(glue.toasts);
        Assert.Empty(push.messages);
    }

    [Fact]
    public void Outside_text_is_shown_cleaned_and_odd_ids_are_refused()
    {
        // The bell and the newline are removed and the rest is cut to MaxNameLength, so "Ali" is
        // followed directly by x. An odd avatar id is merely emptied and the toast still shows,
        // whereas the odd room id in the next message drops the whole invitation.
        push.OnMessageReceived(With(With(Game(1), "NM", "Ali\u0007\n" + new string('x', 80)), "AV", "../../etc/passwd"));
        push.OnMessageReceived(With(Game(2), "RI", "room/../x"));

        var t = Assert.Single(glue.toasts);
        Assert.Equal(Invitations.MaxNameLength, t.playerName.Length);
        Assert.StartsWith("Alix", t.playerName);
        Assert.Equal("", t.avatarId);
    }

    [Fact]
    public void A_club_game_invitation_for_another_club_is_dropped()
    {
        // Three club states are tried: a different club, the same club, and no club at all. Just
        // the second shows, because a player without a club matches none. Room ids differ so that
        // the surviving toast can be identified.
        glue.user.clubCode = "MINE";
        push.OnMessageReceived(With(With(Game(1), "TY", PushManager.ClubGameInviteType), "CLC", "OTHER"));
        push.OnMessageReceived(With(With(Game(2, room: "R2"), "TY", PushManager.ClubGameInviteType), "CLC", "MINE"));
        glue.user.clubCode = null;
        push.OnMessageReceived(With(With(Game(3, room: "R3"), "TY", PushManager.ClubGameInviteType), "CLC", "MINE"));

        Assert.Equal(["u-ali_R2"], glue.toasts.Select(t => t.uniqueId));
    }

    [Fact]
    public void Nothing_shows_before_the_users_state_is_there()
    {
        // Makes the user hook return null, as before sign-in data has arrived.
        glue.signedIn = false;
        push.OnMessageReceived(Game(1));
        push.OnMessageReceived(Club(2));
        Assert.Empty(glue.toasts);
    }

    /// <summary>
    /// The minimum is 100, so 99 is the highest refused value. Belonging to another club does not
    /// hide the invitation; that is dealt with when it is accepted.
    /// </summary>
    public static TheoryData<string, int, string?, string, bool> ClubCases => new()
    {
        { "shown", 500, null, "u-self", true },
        { "below the club minimum", 99, null, "u-self", false },
        { "already a member", 500, "CLUB9", "u-self", false },
        { "addressed to another player", 500, null, "u-other", false },
        { "member of another club", 500, "OTHER", "u-self", true },
    };

    [Theory]
    [MemberData(nameof(ClubCases))]
    public void Club_invitations(string why, int xp, string? club, string addressee, bool shows)
    {
        glue.user.xp = xp;
        glue.user.clubCode = club;
        push.OnMessageReceived(With(Club(4), "UI", addressee));

        Assert.True(shows == (glue.toasts.Count == 1), why);
        if (!shows) return;
        var t = glue.toasts[0];
        Assert.Equal((ToastType.ClubInvite, "INVITE_CLUB", "REJECT", "ACCEPT"), (t.type, t.message, t.redBtnName, t.greenBtnName));
        Assert.Equal("u-self_CLUB9", t.uniqueId);
        Assert.Equal(12, t.badgeId);
    }

    [Fact]
    public void The_stand_in_service_delivers_token_and_messages_and_loading_scene_messages_wait_for_the_home_scene()
    {
        var service = (DesktopPush)PlatformServices.Push;
        glue.scene = PlatformGlue.LoadingSceneName;
        push.Initialize();
        glue.Settle();

        // Setting the token raises the service's token event, and the manager stores the value in
        // the preferences.
        service.Token = "tok-123";
        // The expiry in this text is GlueHost.Now plus 60, written out because the message is raw
        // JSON.
        Assert.True(service.InjectJson("""{"ID":"1","EX":"1800000060","TY":"game-invite","GT":"2","GM":"3","RT":"1","RI":"R1","NM":"Ali","RC":"100","UI":"u-ali","fbid":"","CLC":"","AV":"7"}"""));
        glue.Settle();
        Assert.Equal("tok-123", AppPlayerPrefs.GetString(Prefs.PnToken));
        Assert.Empty(glue.toasts);
        Assert.Single(push.messages);

        glue.scene = "HomeScene";
        push.ProcessPendingMessageReceived();
        Assert.Single(glue.toasts);

        // With the home scene active the message shows without a processing call.
        service.Inject(Game(2, room: "R2"));
        glue.Settle();
        Assert.Equal(2, glue.toasts.Count);
    }

    /// <summary>
    /// Counts subscriptions to both events instead of keeping the handlers, so 2 means both were
    /// registered and 0 that each was removed again.
    /// </summary>
    sealed class ScriptedPush(bool available, bool throws) : IPushService
    {
        public int listeners;
        public string Token => "";

        public event Action<string>? TokenReceived { add => listeners++; remove => listeners--; }
        public event Action<IReadOnlyDictionary<string, string>>? MessageReceived { add => listeners++; remove => listeners--; }

        public void Initialize(Action<bool>? done = null)
        {
            // Thrown before done is called, so the manager learns of the failure from the
            // exception alone.
            if (throws) throw new InvalidOperationException("no play services");
            done?.Invoke(available);
        }
    }

    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 0)]
    public void Callbacks_are_registered_only_when_the_service_can_run_and_set_up_errors_are_swallowed(bool available, bool throws, int listeners)
    {
        var service = new ScriptedPush(available, throws);
        glue.host.Engine.Services.Register<IPushService>(service);
        push.Initialize();
        // The flag is set whatever the outcome, including unavailable and failed set-ups.
        Assert.True(push.initialized);
        Assert.Equal(listeners, service.listeners);

        // Destroying the manager's object must undo its subscriptions; the frames let the
        // destruction take effect before counting.
        Ludo.Platform.EngineObject.Destroy(push.gameObject);
        glue.Settle();
        Assert.Equal(0, service.listeners);
    }

    [Fact]
    public void Joining_asks_for_gold_an_update_or_a_quit_first_and_otherwise_starts_the_remote_game()
    {
        // One toast action is pressed four times. The checks come in a fixed order: gold, then
        // version, then a running game, then the start.
        push.OnMessageReceived(Game(1));
        var join = glue.toasts[0].greenBtnAction!;

        glue.user.gold = 99;
        join(null!);
        Assert.Equal(1, glue.goldStoreOpened);

        // Gold equal to the cost of 100 is enough, so this press gets past the gold check and
        // stops at the upgrade notice.
        glue.user.gold = 100;
        glue.canJoin = false;
        join(null!);
        Assert.Equal(1, glue.upgradeShown);

        glue.canJoin = true;
        // A tournament counts as a running game, so the join asks to quit first. Unlike a join by
        // link it also calls markInvited.
        glue.tournament = true;
        join(null!);
        Assert.Equal(1, glue.invitedMarks);
        var then = Assert.Single(glue.quitAsked);
        Assert.Empty(glue.started);
        // Running the stored continuation starts the first game; the press after it starts the
        // second without asking to quit, giving two.
        then();

        glue.tournament = false;
        join(null!);
        Assert.Equal(2, glue.started.Count);
        var c = glue.started[1];
        Assert.Equal((GameMode.Private, GameType.Ludo, RoomType.Classic, "R1", 100, false, true),
            (c.gameMode, c.gameType, c.roomType, c.roomId, c.roomCost, c.againstAI, c.isRemoteGame));
        Assert.Empty(glue.clubRequests);
    }

    [Fact]
    public void Accepting_a_club_invitation_joins_at_once_asks_to_leave_the_old_club_or_tells_a_leader_he_cannot()
    {
        push.OnMessageReceived(Club(1));
        var accept = glue.toasts[0].greenBtnAction!;

        // With a network error showing, accepting does nothing, and the same action works once the
        // error has gone.
        glue.networkError = true;
        accept(null!);
        Assert.Empty(glue.clubRequests);
        glue.networkError = false;

        accept(null!);
        Assert.Equal(["CLUB9"], glue.clubRequests);

        // Now a member of another club, the player gets a question instead of an immediate
        // request.
        glue.user.clubCode = "OLD";
        accept(null!);
        var ask = Assert.Single(glue.modals);
        Assert.Equal(("LEAVE_CLUB", "LEAVE_CLUB_SURE", "YES", "NO"), (ask.heading, ask.message, ask.redBtnName, ask.greenBtnName));
        // The red button is the confirming one. It closes the modal, opens the home tab and sends
        // the second request.
        ask.redBtnAction!(null!);
        Assert.Equal((1, 1), (glue.modalsClosed, glue.homeTabOpened));
        Assert.Equal(2, glue.clubRequests.Count);

        // Designation 0 with two members in the club is the leader case. The modal offers OK
        // alone, and pressing it leaves the request count at two.
        glue.user.designation = 0;
        glue.clubMembers = 2;
        accept(null!);
        var leader = glue.modals[1];
        Assert.Equal(("LEAVE_LEADER_ERROR", "LEAVE_LEADER_ERROR_MSG", "", "OK"), (leader.heading, leader.message, leader.redBtnName, leader.greenBtnName));
        leader.greenBtnAction!(null!);
        Assert.Equal(2, glue.clubRequests.Count);
    }
}
