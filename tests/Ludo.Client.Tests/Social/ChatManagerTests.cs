/*
 * Exercises the chat service by feeding it server frames through SocialStage and reading what
 * comes out: events, floating messages, sent requests and the lines handed to the screens. The
 * constructor puts the user, whose game code is LD0001, into club C1 with the member Bob, LD0002,
 * and wipes the records of that setup. Page feeds a fetched page, after which broadcasts are
 * numbered from 1, so many tests feed an empty page first. Broadcast feeds one line through the
 * link, while tests that need the resulting Outcome call OnBroadcast directly.
 */
using System.Globalization;
using Ludo.Client.Clubs;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Social;

/// <summary>The chat service: its code table, expiry, page preparation and offset, one broadcast sequence for both channels, the echo and posts.</summary>
public sealed class ChatManagerTests : IDisposable
{
    readonly SocialStage _stage = new();

    /// <summary>What the screens are handed: each page's lines and each published line.</summary>
    readonly List<List<ClubChatMessage>> _pages = [];
    readonly List<ClubChatMessage> _published = [];

    public ChatManagerTests()
    {
        var bus = Ludo.Client.Core.EventManager.Instance!;
        bus.StartListening(Ludo.Client.Core.EventNames.SendChatdataList, e => _pages.Add(((Ludo.Client.Core.EventSendChatMessageListData)e!).list));
        bus.StartListening(Ludo.Client.Core.EventNames.SendMessage, e => _published.Add(((Ludo.Client.Core.EventSendChatMessage)e!).msg!));
        // The membership comes before the club data, because club data is taken only when it
        // belongs to the user's club.
        _stage.User.clubData = new UserClubData { clubCode = "C1" };
        _stage.Feed(new ClubDataRequestAckMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = ClubCodes.DataAck,
            Payload = new ClubData { clubCode = "C1", memberData = [new MemberData { userID = "u2", gameCode = "LD0002", name = "Bob", Designation = ClubMemDesignation.MEMBER }] },
        });
        // The setup may leave requests and events behind, and the tests compare whole lists.
        _stage.Outbox.Clear();
        _stage.Events.Clear();
    }

    public void Dispose() => _stage.Dispose();

    ChatManager Chat => _stage.Feature.Chat;

    /// <summary>
    /// Expected times are compared to the second, so they are taken from the stage's clock.
    /// </summary>
    long Now => _stage.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Fills in what a line of the given type needs: an amount for requests, a dice and face for a
    /// dice request, a room for an invitation, and a number as text for an emoji. The default
    /// sender is Bob, a known member; pass LD0001 for a line of the player's own. The empty default
    /// expiry is left as it is by the service.
    /// </summary>
    static ClubChatMessage Line(int type, string gameCode = "LD0002", int sq = 0, string? exp = "", int cty = ChatType.CLUB) => new()
    {
        type = type,
        gameCode = gameCode,
        name = "someone",
        Text = type == ChatMessageType.Emoji ? "12" : type == ChatMessageType.Info ? "" : "hi",
        Sequence = sq,
        expiry = exp,
        chatType = cty,
        maxAmt = ChatMessageType.IsRequest(type) ? 5 : 0,
        diceID = type == ChatMessageType.RequestDice ? "d1" : null,
        faceID = type == ChatMessageType.RequestDice ? 3 : 0,
        roomID = type == ChatMessageType.GameInvite ? "R7" : null,
    };

    /// <summary>
    /// Here type is the channel, not the kind of line. Error "0" marks an ordinary page and
    /// ChatCodes.NoMoreLines the last one.
    /// </summary>
    void Page(int type, string? error, params ClubChatMessage[] lines) =>
        _stage.Feed(new FetchChatsMessageAck { RouterHeader = Routes.ClubChat, PayloadURI = ChatCodes.FetchAck, Payload = new FetchChatsAck { list = [.. lines], error = error, type = type } });

    void Broadcast(ClubChatMessage line) =>
        _stage.Feed(new PostChatMessageAck { RouterHeader = Routes.ClubChat, PayloadURI = ChatCodes.PostAck, Payload = line });

    [Fact]
    public void The_code_table_reads_a_page_and_a_broadcast_each_as_the_message_its_code_declares()
    {
        Assert.Equal([ChatCodes.FetchAck, ChatCodes.PostAck], ChatManager.CodeTable.Keys);
        // Compares the service's table with the general wire table, so a message type changed in
        // one of them alone fails here.
        foreach (var (code, reply) in ChatManager.CodeTable)
            Assert.Equal(WireTable.FindIncoming(Routes.ClubChat, code)!.Message, reply.Message);
    }

    /// <summary>An unknown code, no code, a frame that does not read and one without its line: nothing changes; the last two count as dropped.</summary>
    [Theory]
    [InlineData("""{"RH":"ch","PU":"ZZ","PY":{"TY":1,"SQ":1}}""", 0)]
    [InlineData("""{"RH":"ch","PY":{"TY":1,"SQ":1}}""", 0)]
    [InlineData("""{"RH":"ch","PU":"PMA","PY":{"TY":"one"}}""", 1)]
    [InlineData("""{"RH":"ch","PU":"PMA","PY":null}""", 1)]
    public void A_frame_the_table_does_not_take_changes_nothing(string json, long dropped)
    {
        // Only the difference counts, since the link's counter may already have moved during
        // setup.
        long before = _stage.Link.DroppedFrames;
        _stage.Feed(json);
        Assert.Empty(_stage.Events);
        Assert.Equal((0, dropped), (Chat.Sequence, _stage.Link.DroppedFrames - before));
    }

    /// <summary>
    /// A null in the second column means the text stays as sent. The limit is inclusive: "600"
    /// arriving at 1700000000 becomes "1700000600" and "3000000" is still added, but "3000001" is
    /// taken as a time of its own. A negative number is added too, giving "1699999995" for "-5",
    /// and text that is no number is kept.
    /// </summary>
    [Theory]
    [InlineData("600", 600L)]
    [InlineData("3000000", 3_000_000L)]
    [InlineData("-5", -5L)]
    [InlineData("3000001", null)]
    [InlineData("", null)]
    [InlineData("soon", null)]
    public void A_small_expiry_is_relative_to_its_arrival_and_a_larger_one_stays(string exp, long? added)
    {
        var line = new ClubChatMessage { type = ChatMessageType.RequestCoin, expiry = exp };
        ChatManager.ApplyExpiry(line, 1_700_000_000);
        Assert.Equal(added is { } a ? (1_700_000_000 + a).ToString(CultureInfo.InvariantCulture) : exp, line.expiry);
    }

    [Fact]
    public void A_page_counts_only_texts_news_emojis_and_results_and_names_senders_from_the_member_list()
    {
        // The first fetch stays open until its page arrives, so the second is turned down.
        Assert.True(Chat.FetchClub());
        Assert.False(Chat.FetchClub(), "one fetch at a time");
        Page(ChatType.CLUB, "0",
            Line(ChatMessageType.Text), Line(ChatMessageType.RequestCoin, "LD0003", exp: "600"), Line(ChatMessageType.Emoji),
            Line(ChatMessageType.GameInvite, "LD0004", exp: "60"), Line(ChatMessageType.RequestGem, "LD0005"), Line(ChatMessageType.Text, "LD0009"), Line(99));
        // Two texts and one emoji make 3. The two requests and the invitation are shown but not
        // counted, and the line of the unknown type 99 is dropped, which leaves six of the seven
        // lines.
        Assert.Equal(3, Chat.chatMesasgesCount);
        Assert.Equal(["send-chatdata-list 6"], _stage.Events);
        var log = Assert.Single(_pages);
        // LD0002 is in the member list, so Bob replaces the sent name; LD0009 is not, so its line
        // keeps the name it came with.
        Assert.Equal("Bob", log[0].name);
        Assert.Equal("someone", log[5].name);
        Assert.Equal((Now + 600).ToString(CultureInfo.InvariantCulture), log[1].expiry);
        // An invitation's game code is replaced by its room id.
        Assert.Equal("R7", log[3].gameCode);

        // A broadcast text counts one more, a broadcast request none; the next fetch says so.
        Broadcast(Line(ChatMessageType.Text, sq: 1));
        Broadcast(Line(ChatMessageType.RequestCoin, "LD0006", sq: 2));
        Assert.Equal(4, Chat.chatMesasgesCount);
        Assert.True(Chat.FetchClub());
        // The offset is the three lines counted from the page plus the one broadcast text.
        Assert.Equal((4, 0, "C1"), (_stage.SentLast<FetchChatsMessage>().Payload!.offset, _stage.SentLast<FetchChatsMessage>().Payload!.type, _stage.SentLast<FetchChatsMessage>().Payload!.channelCode));
    }

    [Fact]
    public void A_page_that_ends_the_history_is_shown_and_no_fetch_follows_it()
    {
        Chat.FetchClub();
        Page(ChatType.CLUB, ChatCodes.NoMoreLines, Line(ChatMessageType.Text));
        // The lines that come with the end marker still reach the screens; the marker only stops
        // later fetches.
        Assert.Single(Assert.Single(_pages));
        Assert.False(Chat.FetchClub());
        // Skips the one fetch made above, so a second one would fail the test.
        Assert.Empty(_stage.Outbox.OfType<FetchChatsMessage>().Skip(1));
    }

    [Fact]
    public void After_a_page_the_broadcasts_must_run_from_one_and_a_gap_takes_the_club_chat_up_again()
    {
        Page(ChatType.CLUB, "0");
        for (int sq = 1; sq <= 4; sq++)
            Broadcast(Line(ChatMessageType.Text, sq: sq));
        Assert.Equal(4, Chat.Sequence);
        // Leaves a post waiting for its echo, so that the gap can be seen to end the wait.
        Chat.PostClubText("waiting for its echo");
        _stage.Outbox.Clear();
        _stage.Events.Clear();

        // Number 5 is due, so a repeated 4 counts as a gap just as a skipped number would.
        Broadcast(Line(ChatMessageType.Text, sq: 4));
        Assert.Equal(["reconnect"], _stage.Events);
        Assert.Equal(["st/SS"], _stage.Sent);
        Assert.Equal("C1", _stage.SentLast<StatusSetMessage>().Payload!.clubid);
        // The chat stays marked as dirty until Reconnect has asked for the page again.
        Assert.True(Chat.CheckDirty());
        Assert.False(Chat.pendingMessage);

        // The club page answers "reconnect": the newest page again, and the membership check.
        _stage.Outbox.Clear();
        // Called by hand in the club page's place.
        Chat.Reconnect();
        Assert.Equal(["ch/FL", "us/UCD"], _stage.Sent);
        Assert.Null(_stage.SentLast<UserClubDataMessage>().Payload);
        // Four broadcast texts had been counted, yet the offset is 0: after a gap the history is
        // read from its newest page again.
        Assert.Equal(0, _stage.SentLast<FetchChatsMessage>().Payload!.offset);
        Assert.False(Chat.CheckDirty());
        // The fetch is open until the page below arrives, and from that page on the numbering
        // starts again at 1.
        Assert.True(Chat.HasSendFetchChatsRequest());

        Page(ChatType.CLUB, "0");
        Broadcast(Line(ChatMessageType.Text, sq: 1));
        Assert.Equal(1, Chat.Sequence);
    }

    /// <summary>After a page the broadcasts run from 1; after broadcasts 1 to <paramref name="accepted"/> only the next one is taken.</summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(4, 5, true)]
    [InlineData(4, 4, false)]
    [InlineData(4, 6, false)]
    public void A_broadcast_is_taken_only_as_the_next_of_the_sequence(int accepted, int sq, bool taken)
    {
        Page(ChatType.CLUB, "0");
        for (int i = 1; i <= accepted; i++)
            Broadcast(Line(ChatMessageType.Text, sq: i));
        _stage.Events.Clear();
        _published.Clear();
        // Called directly because the outcome is needed. After four accepted lines number 5 is
        // due, so 6 gives Gap, Sequence stays 4, nothing is published and "reconnect" is raised.
        Assert.Equal(taken ? ChatManager.Outcome.Shown : ChatManager.Outcome.Gap, Chat.OnBroadcast(Line(ChatMessageType.Text, sq: sq)));
        Assert.Equal(taken ? sq : accepted, Chat.Sequence);
        Assert.Equal(taken, _published.Count == 1);
        Assert.Equal(!taken, _stage.Events.Contains("reconnect"));
    }

    [Fact]
    public void A_router_join_asks_for_the_pending_rewards_only_while_a_match_has_marked_them()
    {
        var users = Ludo.Client.Account.UserManager.Instance!;
        // The flag is set for both halves, so the test does not depend on its starting value.
        users.checkPendingReward = false;
        Chat.RouterJoinAckHandler();
        Assert.Equal(["st/SS"], _stage.Sent);

        _stage.Outbox.Clear();
        users.checkPendingReward = true;
        Chat.RouterJoinAckHandler();
        // The rewards are asked for before the status is sent.
        Assert.Equal(["us/PR", "st/SS"], _stage.Sent);
        // The missing payload must be written out as null and not left out of the frame.
        Assert.Equal("""{"PY":null,"RH":"us","PU":"PR","SQ":0}""", WireCodec.EncodeToString(_stage.SentLast<Ludo.Client.Wire.User.PendingRewardMessage>()));
    }

    [Fact]
    public void Both_channels_share_one_counter_set_and_a_match_fetch_carries_no_offset()
    {
        Page(ChatType.CLUB, "0", Line(ChatMessageType.Text));
        Broadcast(Line(ChatMessageType.Text, sq: 1));
        Chat.UnSubscribeUser(ChatType.CLUB, "C1");
        // Leaving the channel resets the line count and the sequence, which had reached 2 and 1.
        Assert.Equal(("C1", 0, 0), (_stage.SentLast<UnSubscribeUserMessage>().Payload!.channelCode, Chat.chatMesasgesCount, Chat.Sequence));
        Chat.FetchGameChat("G77");
        Assert.Equal(("G77", 0, ChatType.GAME), (_stage.SentLast<FetchChatsMessage>().Payload!.channelCode, _stage.SentLast<FetchChatsMessage>().Payload!.offset, _stage.SentLast<FetchChatsMessage>().Payload!.type));
        Page(ChatType.GAME, "0", Line(ChatMessageType.Text, cty: ChatType.GAME));
        Broadcast(Line(ChatMessageType.Text, sq: 1, cty: ChatType.GAME));
        // One line from the match page and one broadcast make 2, counted with the same fields as
        // the club chat.
        Assert.Equal((1, 2), (Chat.Sequence, Chat.chatMesasgesCount));

        // A gap in any channel runs the router-join handling.
        _stage.Events.Clear();
        // After number 1 the next must be 2, so 3 is a gap.
        Assert.Equal(ChatManager.Outcome.Gap, Chat.OnBroadcast(Line(ChatMessageType.Text, sq: 3, cty: ChatType.GAME)));
        Assert.Contains("reconnect", _stage.Events);
        Assert.True(Chat.CheckDirty());
    }

    [Fact]
    public void Requests_go_on_the_user_route_texts_and_emojis_on_the_chat_route_and_one_club_post_waits_for_its_echo()
    {
        Assert.True(Chat.PostRequest(ChatMessageType.RequestCoin));
        var request = _stage.SentLast<PostChatMessage>();
        // A coin request asks for 500 and carries its expiry as an absolute time, ten minutes
        // after the stage's clock.
        Assert.Equal(("us", "PM", 500, (Now + 600).ToString(CultureInfo.InvariantCulture)), (request.RouterHeader, request.PayloadURI, request.Payload!.data!.maxAmt, request.Payload.data.expiry));
        // Requests and chat posts share one pending flag, so a text is turned down while a request
        // waits.
        Assert.False(Chat.PostClubText("dropped while the request waits"));

        Page(ChatType.CLUB, "0");
        // The player's own game code and an empty donor list make this the echo. It ends the wait
        // and starts the one-hour cool-down.
        Broadcast(new ClubChatMessage { type = ChatMessageType.RequestCoin, gameCode = "LD0001", Sequence = 1, maxAmt = 500, donors = [] });
        Assert.False(Chat.pendingMessage);
        Assert.Equal(Now + 3600, _stage.User.requestTimer);

        Assert.True(Chat.PostEmoji(7));
        Assert.Equal(("ch", "7"), (_stage.SentLast<PostChatMessage>().RouterHeader, _stage.SentLast<PostChatMessage>().Payload!.data!.Text));

        // While the emoji waits for its echo, a match line is dropped too.
        Chat.FetchGameChat("G1");
        _stage.Outbox.Clear();
        Assert.False(Chat.PostGameText("gg"));
        Assert.Empty(_stage.Outbox);
    }

    /// <summary>
    /// A line counts as the echo when it carries the player's game code, is not news and has no
    /// donors. It need not match the post that waits: here a text is pending and yet any of these
    /// kinds ends the wait.
    /// </summary>
    [Theory]
    [InlineData(ChatMessageType.Text, false)]
    [InlineData(ChatMessageType.Emoji, false)]
    [InlineData(ChatMessageType.GameResult, false)]
    [InlineData(ChatMessageType.RequestCoin, true)]
    [InlineData(ChatMessageType.RequestDice, true)]
    [InlineData(ChatMessageType.GameInvite, true)]
    public void Any_own_line_but_news_with_nothing_donated_is_the_echo_and_an_own_live_line_starts_the_cool_down(int kind, bool coolDown)
    {
        Page(ChatType.CLUB, "0");
        Chat.PostClubText("hello");
        // The fields checked below are brought to a known state after the post, so what they show
        // comes from the echo alone.
        _published.Clear();
        _stage.Events.Clear();
        _stage.User.requestTimer = 0;
        var own = Line(kind, "LD0001", sq: 1, exp: "60");
        own.donors = [];
        Assert.Equal(ChatManager.Outcome.Echo, Chat.OnBroadcast(own));
        Assert.Equal(["chat-spinner 1"], _stage.Events);
        // The echo is not handed on as a published line; the one event is the spinner's.
        Assert.Empty(_published);
        Assert.False(Chat.pendingMessage);
        // Requests and invitations set the timer to one hour from now; a text, an emoji or a
        // result leaves it at 0.
        Assert.Equal(coolDown ? Now + 3600 : 0, _stage.User.requestTimer);
    }

    [Fact]
    public void The_own_join_and_a_donation_to_the_own_request_are_published()
    {
        Page(ChatType.CLUB, "0");
        Assert.Equal(ChatManager.Outcome.Shown, Chat.OnBroadcast(News(InfoMessageTypes.Joined, "LD0001", 1)));
        var given = Line(ChatMessageType.RequestGem, "LD0001", sq: 2, exp: "60");
        // With a donor on it, the own request is an update to show and not the echo of a post, so
        // the cool-down must not start again.
        given.count = 2;
        given.donors = ["LD0002"];
        _stage.User.requestTimer = 0;
        Assert.Equal(ChatManager.Outcome.Shown, Chat.OnBroadcast(given));
        Assert.Equal(0, _stage.User.requestTimer);
        Assert.Equal([ChatMessageType.Info, ChatMessageType.RequestGem], _published.Select(l => l.type));
    }

    [Fact]
    public void An_invitation_is_keyed_by_its_room_in_pages_and_in_broadcasts()
    {
        // The page and the broadcast both carry other game codes, LD0004 and LD0005, so R7 in
        // either place must have come from the room id.
        Page(ChatType.CLUB, "0", Line(ChatMessageType.GameInvite, "LD0004", exp: "60"));
        Broadcast(Line(ChatMessageType.GameInvite, "LD0005", sq: 1, exp: "60"));
        Assert.Equal("R7", Assert.Single(Assert.Single(_pages)).gameCode);
        Assert.Equal("R7", Assert.Single(_published).gameCode);
    }

    /// <summary>
    /// News is a line of type Info whose text is a marker naming what happened, such as PM, DM, KD
    /// or JO. The game code names the member concerned, and sq must be the next number or the line
    /// is taken for a gap.
    /// </summary>
    static ClubChatMessage News(string marker, string gameCode, int sq)
    {
        var line = Line(ChatMessageType.Info, gameCode, sq);
        line.Text = marker;
        return line;
    }

    [Theory]
    [InlineData("PM", 0)]
    [InlineData("DM", 2)]
    public void A_rank_change_in_the_chat_moves_the_members_rank_within_the_three(string marker, int expected)
    {
        Page(ChatType.CLUB, "0");
        // Starts from the middle rank, 1, so there is room both ways: PM moves it to 0 and DM to
        // 2, the lower number being the higher rank.
        _stage.Feature.Clubs.FindByGameCode("LD0002")!.Designation = ClubMemDesignation.COLEADER;
        _stage.Events.Clear();
        Broadcast(News(marker, "LD0002", 1));
        Assert.Equal(expected, _stage.Feature.Clubs.FindByGameCode("LD0002")!.Designation);
        // The club's events come before the line itself, so a screen that reacts to the message
        // finds the rank already changed.
        Assert.Equal(["send-club-status-update", "send-self-clubmember-list", "send-message", "new-message-notif 1"], _stage.Events);
        // The change is made locally; nothing is asked of the server.
        Assert.Empty(_stage.Outbox);
    }

    [Fact]
    public void A_kick_removes_the_member_and_its_requests_and_raises_its_events_in_order()
    {
        Page(ChatType.CLUB, "0", Line(ChatMessageType.RequestCoin, "LD0002", exp: "600"));
        // Set to 3 so the drop to 2 shows that the kicked member also leaves the online count.
        _stage.Feature.Clubs.SetOnlineCount(3);
        _stage.Events.Clear();
        Broadcast(News("KD", "LD0002", 1));
        Assert.Null(_stage.Feature.Clubs.FindByGameCode("LD0002"));
        Assert.Equal(2, _stage.Feature.Clubs.GetOnlineCount());
        // The member's requests are withdrawn before the new list and the message go out.
        Assert.Equal(["send-club-status-update", "remove-request LD0002", "send-self-clubmember-list", "send-message", "new-message-notif 1"], _stage.Events);
        Assert.Equal(ChatMessageType.Info, Assert.Single(_published).type);
    }

    [Fact]
    public void A_newcomer_is_asked_for_and_the_players_own_join_is_only_shown()
    {
        Page(ChatType.CLUB, "0");
        var joined = News("JO", "LD0007", 1);
        joined.userID = "u7";
        Broadcast(joined);
        // News carries no full member entry, so the service asks for one by game code and user id
        // and leaves the name null.
        var ask = _stage.SentLast<MemberDataMessage>().Payload!;
        Assert.Equal(("LD0007", "u7", null), (ask.gameCode, ask.userID, ask.name));

        _stage.Outbox.Clear();
        // Number 2, since the newcomer's line took 1. The player's own join is shown without
        // asking for member data.
        Assert.Equal(ChatManager.Outcome.Shown, Chat.OnBroadcast(News("JO", "LD0001", 2)));
        Assert.Empty(_stage.Outbox);
    }

    [Theory]
    [InlineData("PM")]
    [InlineData("LF")]
    public void Rank_and_roster_news_without_a_held_club_is_dropped(string marker)
    {
        Page(ChatType.CLUB, "0");
        // Takes away the club state but leaves the user's membership, so the news has no member
        // list to act on.
        _stage.Feature.Clubs.SetClubData(null);
        _stage.Events.Clear();
        Assert.Equal(ChatManager.Outcome.Ignored, Chat.OnBroadcast(News(marker, "LD0002", 1)));
        Assert.Empty(_stage.Events);
    }

    /// <summary>
    /// A number out of range is refused like a text that is no number at all. The dice row leaves
    /// its text empty because the test puts the bad value into diceID instead.
    /// </summary>
    [Theory]
    [InlineData(ChatMessageType.Emoji, "../../x")]
    [InlineData(ChatMessageType.Emoji, "1000")]
    [InlineData(ChatMessageType.RequestDice, "")]
    public void A_line_naming_a_picture_or_dice_outside_what_may_be_shown_is_refused(int type, string text)
    {
        Page(ChatType.CLUB, "0");
        var line = Line(type, sq: 1);
        if (type == ChatMessageType.Emoji) line.Text = text;
        else line.diceID = "../dice";
        Assert.Equal(ChatManager.Outcome.Refused, Chat.OnBroadcast(line));
        Assert.Empty(_published);
    }

    [Fact]
    public void An_over_long_text_is_posted_after_its_warning_and_an_empty_one_is_not_posted()
    {
        // A text made of this one emoji character counts as empty, so nothing is sent.
        Assert.False(Chat.PostClubText("\U0001F600"));
        Assert.Empty(_stage.Outbox);
        Assert.True(Chat.PostClubText(new string('a', 60)));
        Assert.Empty(_stage.Floats);
        Page(ChatType.CLUB, "0");
        // The first post has to be echoed before a second is accepted.
        Broadcast(Line(ChatMessageType.Text, "LD0001", sq: 1));
        // 60 characters pass without a word; 61 bring the warning, but the text still goes out at
        // its full length.
        Assert.True(Chat.PostClubText(new string('a', 61)));
        Assert.Equal(["MSG_LENGTH_EXCEDDED"], _stage.Floats);
        Assert.Equal(new string('a', 61), _stage.SentLast<PostChatMessage>().Payload!.data!.Text);
    }

    [Fact]
    public void A_donation_says_why_it_cannot_be_made_and_otherwise_posts_a_copy_of_the_request()
    {
        var request = Line(ChatMessageType.RequestGem, "LD0003", exp: "99");
        request.donors = ["LD0001"];
        // The player is already among the donors, and this is reported first. With the donors
        // emptied the lack of gems is reported next, and the dice request fails because the player
        // holds no such dice.
        Assert.False(Chat.Donate(request));
        request.donors = [];
        _stage.User.gems = 0;
        Assert.False(Chat.Donate(request));
        var dice = Line(ChatMessageType.RequestDice, "LD0003");
        Assert.False(Chat.Donate(dice));
        Assert.Equal(["ALREADY_DONATED", "NO_GEMS", "NO_DICE_AVAILABLE"], _stage.Floats);

        _stage.User.gems = 5;
        Assert.True(Chat.Donate(request));
        var sent = _stage.SentLast<PostChatMessage>();
        // The copy keeps the asking player's game code, not the donor's, so the donation can be
        // matched to its request.
        Assert.Equal(("us", "CDM", "C1", 0, "LD0003"), (sent.RouterHeader, sent.PayloadURI, sent.Payload!.channelCode, sent.Payload.type, sent.Payload.data!.gameCode));
    }

    [Theory]
    [InlineData(ChatMessageType.RequestDice, 1, "FACE_NOT_ENOUGH")]
    [InlineData(ChatMessageType.RequestDice, 2, null)]
    [InlineData(ChatMessageType.RequestCoin, 99, "NO_COINS")]
    [InlineData(ChatMessageType.RequestCoin, 100, null)]
    public void A_donor_keeps_one_of_the_face_and_gives_from_a_hundred_coins(int kind, int held, string? refusal)
    {
        var request = Line(kind, "LD0003", exp: "99");
        request.donors = [];
        // The count of face 3 sits from bit 30 upwards in the packed number. The cast must come
        // before the shift, because 2 << 30 as an int would turn negative. One piece is refused,
        // since the donor has to keep one; two are enough.
        if (kind == ChatMessageType.RequestDice) _stage.User.myDices["d1"] = (long)held << 30;
        else _stage.User.gold = held;
        Assert.Equal(refusal is null, Chat.Donate(request));
        Assert.Equal(refusal is null ? [] : [refusal], _stage.Floats);
        Assert.Equal(refusal is null ? ["us/CDM"] : [], _stage.Sent);
    }

    [Fact]
    public void A_report_sends_the_line_and_mutes_the_writer()
    {
        Chat.Report("LD0002", "rude words");
        var report = _stage.SentLast<ReportMessage>().Payload!;
        Assert.Equal(("LD0002", "rude words"), (report.gameCode, report.message));
        // Both marks are stored under the writer's game code in the player's preferences.
        Assert.Equal(1, Ludo.Platform.Device.PlayerPrefs.GetInt("rb::LD0002"));
        Assert.Equal(1, Ludo.Platform.Device.PlayerPrefs.GetInt("cb::LD0002"));
    }
}
