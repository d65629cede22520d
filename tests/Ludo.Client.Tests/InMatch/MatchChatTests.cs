/*
 * Checks how a running match takes in and sends out chat, emojis, gifts and watcher notices, with
 * the wire and the screens replaced by recording fakes. Each test starts a four-seat match through
 * Playing, feeds it messages under rising sequence numbers, then compares the board's log and the
 * chat rows with what should have come through. The filters read two things the tests set up: the
 * account's chat ban and the mute marks that the constructor plugs into the manager's services.
 * Own lines travel the other way, from the chat module to the board at once and to the recorded
 * sender.
 */
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.InMatch;

/// <summary>What the room relays in a match: chat lines, emojis and gifts, the filters, the chat list and the own lines.</summary>
public sealed class MatchChatTests : IDisposable
{
    /// <summary>
    /// Mute and report marks held in plain sets, so a test can mute a game code in the middle of a
    /// match and the next message meets it. A null code counts as unmarked.
    /// </summary>
    sealed class Marks : IChatMarks
    {
        public readonly HashSet<string> Muted = [];
        public readonly HashSet<string> Reported = [];
        public bool IsMuted(string? gameCode) => gameCode != null && Muted.Contains(gameCode);
        public bool IsReported(string? gameCode) => gameCode != null && Reported.Contains(gameCode);
    }

    readonly MatchHost _m = new();
    readonly Marks _marks = new();

    public MatchChatTests() => _m.Manager.Services.ChatMarks = _marks;

    public void Dispose() => _m.Dispose();

    GameManager Gm => _m.Manager;

    List<string> BoardLog => _m.Board!.Log;

    /// <summary>A four-seat match under way: the user on seat 0, others on 1 to 3 (game codes GC1 to GC3).</summary>
    int Playing(params int[] leftSeats)
    {
        // The returned number is the sequence for the first message a test sends. Tests that send
        // several raise it by one each time.
        int seq = _m.StartFourSeats(leftSeats);
        // Starting the match may write to the board's log, so it is emptied here. That lets the
        // tests compare the whole log with just the entries they caused.
        BoardLog.Clear();
        return seq;
    }

    /// <summary>
    /// Read afresh on each use. The newest line is at index 0 and the notice is the last row, so a
    /// match without chat has one row.
    /// </summary>
    List<ChatScrollData> Rows => Gm.GetGameData()!.GetGameChatMessages();

    /// <summary>
    /// Level 3 blocks whether its end is ahead or past, while levels 1 and 2 depend on the end
    /// time. With (2, -60) the ban ended an hour ago, so the line shows and the level falls to 0;
    /// with (3, -60) the line is dropped and the level stays 3. The last row has no ban at all, so
    /// the mute alone hides the line.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Filters => new()
    {
        // ban level, minutes to the ban's end, sender muted → shown
        { 0, 0, false, true },
        { 3, 60, false, false },
        { 3, -60, false, false },
        { 1, 60, false, false },
        { 2, -60, false, true },
        { 0, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_chat_line_shows_unless_the_user_is_banned_or_the_sender_muted(int level, int minutes, bool muted, bool shown)
    {
        int seq = Playing();
        // The end is set against the real clock, and an hour either way leaves the running time of
        // the test without effect.
        _m.Account.ChatBan = (level, DateTime.UtcNow.AddMinutes(minutes));
        if (muted)
            _marks.Muted.Add("GC2");
        _m.Receive(new ChatMessage { Payload = new Chat { activeIndex = 2, message = "hello <b>you</b>" } }, seq, MatchCodes.Chat);

        Assert.Equal(shown, BoardLog.Contains("NewMessage 2 hello <b>you</b>"));
        // Two rows are the notice and the new line; one row is the notice alone, so a hidden line
        // leaves no trace in the list either.
        Assert.Equal(shown ? 2 : 1, Rows.Count);
        if (shown)
            Assert.Equal(("hello <b>you</b>", "Np2", 2, false), (Rows[0].message, Rows[0].name, Rows[0].index, Rows[0].leftAlign));
        // A timed ban that has run out is lifted by the line it lets through.
        Assert.Equal(level is 1 or 2 && minutes < 0 ? 0 : level, _m.Account.ChatBan.Level);
    }

    [Fact]
    public void Emojis_ignore_the_chat_ban_but_not_a_mute_lines_from_empty_seats_are_dropped_and_long_lines_show_whole()
    {
        int seq = Playing();
        // A level 3 ban with a default end date: the emoji from seat 1 must still pass, while the
        // one from seat 3 is stopped by the mute on GC3.
        _m.Account.ChatBan = (3, default);
        _marks.Muted.Add("GC3");
        _m.Receive(new EmojiMessage { Payload = new Emoji { activeIndex = 1, emoji = 4 } }, seq++, MatchCodes.Emoji);
        _m.Receive(new EmojiMessage { Payload = new Emoji { activeIndex = 3, emoji = 4 } }, seq++, MatchCodes.Emoji);
        // The ban is cleared before the chat lines, otherwise it would hide them and the mute and
        // the empty seat would go untested.
        _m.Account.ChatBan = (0, default);
        _m.Receive(new ChatMessage { Payload = new Chat { activeIndex = 3, message = "muted" } }, seq++, MatchCodes.Chat);
        // A four-seat table has seats 0 to 3, so seat 7 has no player to speak for.
        _m.Receive(new ChatMessage { Payload = new Chat { activeIndex = 7, message = "nobody" } }, seq++, MatchCodes.Chat);
        _m.Receive(new ChatMessage { Payload = new Chat { activeIndex = 1, message = new string('x', 500) + "\u0007" } }, seq, MatchCodes.Chat);

        // A long line is shown whole; only its control characters become spaces.
        Assert.Equal(["NewEmoji 1 4", "NewMessage 1 " + new string('x', 500) + " "], BoardLog);
        // The notice and the long line. The emoji that was shown adds no row to the list.
        Assert.Equal(2, Rows.Count);
    }

    [Fact]
    public void A_relayed_line_claiming_the_own_seat_is_dropped_and_the_list_keeps_only_the_newest_lines()
    {
        int seq = Playing();
        // Seat 0 is the user's. Own lines are added when they are sent, so a relayed line for this
        // seat would put words in the user's mouth.
        _m.Receive(new ChatMessage { Payload = new Chat { activeIndex = 0, message = "I am you" } }, seq++, MatchCodes.Chat);
        Assert.DoesNotContain(BoardLog, l => l.Contains("I am you", StringComparison.Ordinal));
        Assert.Single(Rows);

        // The sender is 1 + i % 3, which runs through seats 1, 2 and 3 and so never meets the
        // own-seat filter. Fifty lines more than the cap are sent to force old ones out.
        for (int i = 0; i < GameData.MaxChatLines + 50; i++)
            _m.Receive(new ChatMessage { Payload = new Chat { activeIndex = 1 + i % 3, message = "line " + i } }, seq++, MatchCodes.Chat);

        // The notice counts towards the cap and is never pushed out. With a cap of M, M - 1 lines
        // stay beside it: the newest is M + 49, so the oldest kept is M + 49 - (M - 2) = 51.
        Assert.Equal(GameData.MaxChatLines, Rows.Count);
        Assert.Equal("line " + (GameData.MaxChatLines + 49), Rows[0].message);
        Assert.Equal(ChatScrollData.NoticeIndex, Rows[^1].index);
        Assert.Equal("line 51", Rows[^2].message);
    }

    /// <summary>
    /// The first row is a gift to one seat. In the second, seat 2 sends to all and seat 1 has left,
    /// so it flies to 0 and 3 and the named receiver is ignored. In the third nobody has left, yet
    /// nothing shows, because the user has played no games.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { 0, 1 }, "NewGift rose 2>3")]
    [InlineData(true, 3, new[] { 1 }, "NewGift rose 2>0,NewGift rose 2>3")]
    [InlineData(true, 0, new int[0], "")]
    public void A_gift_flies_to_its_seat_or_to_every_active_player_but_the_sender(bool sendAll, int gamesPlayed, int[] left, string gifts)
    {
        // Seat 0 is the user and cannot be among those who left, so it is filtered out: the first
        // row's { 0, 1 } starts the match with just seat 1 gone.
        int seq = Playing(left.Where(s => s != 0).ToArray());
        _m.Account.GamesPlayed = gamesPlayed;
        _m.Receive(new GiftMessage { Payload = new GiftPayload { sender = 2, receiver = 3, giftId = "rose", sendAll = sendAll } }, seq, MatchCodes.Gift);
        Assert.Equal(gifts, string.Join(",", BoardLog.Where(l => l.StartsWith("NewGift", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Seat 4 is one past the last and -1 one before the first. Sending to all does not excuse a
    /// bad sender, and int.MinValue catches a check that would negate the number, which overflows.
    /// </summary>
    [Theory]
    [InlineData(4, 1, false)]
    [InlineData(-1, 1, true)]
    [InlineData(2, 9, false)]
    [InlineData(2, int.MinValue, false)]
    public void A_gift_from_or_to_a_seat_outside_the_table_shows_nothing(int sender, int receiver, bool sendAll)
    {
        int seq = Playing();
        _m.Receive(new GiftMessage { Payload = new GiftPayload { sender = sender, receiver = receiver, giftId = "rose", sendAll = sendAll } }, seq++, MatchCodes.Gift);
        // Both seats are valid here, so it is the empty gift id that gets this one dropped.
        _m.Receive(new GiftMessage { Payload = new GiftPayload { sender = 1, receiver = 0, giftId = "" } }, seq++, MatchCodes.Gift);
        // A record that does not read is dropped; the match goes on.
        _m.ReceiveFrame(seq++, MatchCodes.Gift, System.Text.Encoding.UTF8.GetBytes("""{"PY":{"R":"three","S":[2],"G":{}},"RH":"ga","PU":"GM","SQ":5}"""));
        _m.Receive(new GiftMessage { Payload = new GiftPayload { sender = 1, receiver = 0, giftId = "rose" } }, seq, MatchCodes.Gift);
        // Just the final, valid gift shows, which also proves that the rejected ones before it did
        // not hold up the messages that follow.
        Assert.Equal(["NewGift rose 1>0"], BoardLog.Where(l => l.StartsWith("NewGift", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_channel_page_replaces_the_list_under_the_notice_and_a_channel_line_shows_from_its_seat()
    {
        Playing();
        var events = EventManager.Instance!;
        // The page comes newest first and keeps that order in the list. Lines are placed by game
        // code: "nobody" matches no seat and is skipped, and the user's own code gives the
        // left-aligned row.
        events.TriggerEvent(EventNames.SendChatdataList, new EventSendChatMessageListData
        {
            type = ChatType.GAME,
            list =
            [
                new ClubChatMessage { gameCode = "GC2", name = "Two", Text = "newest" },
                new ClubChatMessage { gameCode = "nobody", name = "X", Text = "skipped" },
                new ClubChatMessage { gameCode = "GC-ME", name = "Me", Text = "middle" },
                new ClubChatMessage { gameCode = "GC1", name = "One", Text = "oldest" },
            ],
        });
        Assert.Equal(["newest", "middle", "oldest", ChatScrollData.NoticeTag], Rows.Select(r => r.message));
        Assert.Equal([false, true, false, true], Rows.Select(r => r.leftAlign));
        // A page of past lines fills the list without popping up at the seats.
        Assert.Empty(BoardLog);

        // The game line finds seat 3 through its code GC3. The club line has the same sender, so
        // its chat type alone keeps it out, and the list grows from four rows to five.
        events.TriggerEvent(EventNames.SendMessage, new EventSendChatMessage { msg = new ClubChatMessage { gameCode = "GC3", Text = "GG", chatType = ChatType.GAME } });
        events.TriggerEvent(EventNames.SendMessage, new EventSendChatMessage { msg = new ClubChatMessage { gameCode = "GC3", Text = "club line", chatType = ChatType.CLUB } });
        Assert.Equal(["NewMessage 3 GG"], BoardLog);
        Assert.Equal(5, Rows.Count);
    }

    [Fact]
    public void The_own_line_shows_at_once_and_goes_out_with_apostrophes_and_nothing_goes_while_reconnecting()
    {
        Playing();
        // The backtick stays in what the user sees and becomes an apostrophe in the message sent,
        // as the two checks on the text below show.
        Assert.True(Gm.Modules.Chat.SendChat("it`s mine"));
        Assert.True(Gm.Modules.Chat.SendEmoji(5));
        Assert.Equal(["NewMessage 0 it`s mine", "NewEmoji 0 5"], BoardLog);
        Assert.Equal(("it`s mine", MatchChat.OwnName, true), (Rows[0].message, Rows[0].name, Rows[0].leftAlign));
        var sent = Assert.Single(_m.Sender.Of(MatchCodes.Chat)).Decode<ChatMessage>().Payload!;
        Assert.Equal(("it's mine", 0), (sent.message, sent.activeIndex));
        Assert.Equal(5, Assert.Single(_m.Sender.Of(MatchCodes.Emoji)).Decode<EmojiMessage>().Payload!.emoji);

        // While reconnecting both calls return false, and neither the sender nor the board gains
        // an entry: the counts below are those from before.
        Gm.Modules.State.gameState = GameState.Reconnecting;
        Assert.False(Gm.Modules.Chat.SendChat("later"));
        Assert.False(Gm.Modules.Chat.SendEmoji(2));
        Assert.Single(_m.Sender.Of(MatchCodes.Chat));
        Assert.Equal(2, BoardLog.Count);
    }

    [Fact]
    public void Watcher_notices_go_to_the_head_up_display_while_playing()
    {
        int seq = Playing();
        _m.Receive(new SpectatorAddMessage { Payload = new SpectatorAdd { userId = "w1", avatarId = "3" } }, seq++, MatchCodes.SpectatorAdd);
        // A watcher has no seat, so the emoji carries -1 and is matched by its spectator id
        // instead.
        _m.Receive(new EmojiMessage { Payload = new Emoji { activeIndex = -1, emoji = 2, spectatorId = "w1" } }, seq++, MatchCodes.Emoji);
        _m.Receive(new SpectatorRemoveMessage { Payload = new SpectatorRemove { userId = "w1" } }, seq, MatchCodes.SpectatorRemove);
        Assert.Equal(["AddSpectator w1", "ShowEmoji w1 2", "RemoveSpectator w1"], _m.Hud!.Log.Where(l => l.Contains("w1", StringComparison.Ordinal)));
        Assert.DoesNotContain(_m.Spectators!.Log, l => l.Contains("w1", StringComparison.Ordinal));
        Assert.Empty(BoardLog);
    }
}
