/*
 * Drives the match controller with scripted server messages and checks what it sends, stores and
 * shows, from the join request through play and room checks to the game end and the tournament's
 * final. A test starts a match, or puts one into a chosen state with Reconnect, feeds numbered
 * messages through MatchHost and steps the host so that the queue is pumped. Two rules shape most
 * sequences: a message must carry the number after the last one, and queued records wait while the
 * ReadQueue gate is closed. Playing covers the usual opening and returns the next server number to
 * use.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Match;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own host,
    /// account and logs, and Dispose tears them down after it.
    /// </summary>
    readonly MatchHost m = new();

    public void Dispose() => m.Dispose();

    GameManager Gm => m.Manager;

    [Fact]
    public void The_match_route_table_holds_its_27_codes_each_read_as_the_message_its_code_declares()
    {
        string[] codes =
        [
            "RJA", "RCA", "PA", "GS", "DR", "ED", "TM", "TS", "GE", "QGA", "CB", "CH", "CM", "EM", "GM", "UD", "FDA", "UNA", "PS",
            "AB", "BR", "ASA", "ASB", "RSA", "RSB", "TFJ", "RPA",
        ];
        // Compares the keys in order, not as a set, so a new route has to be entered here at the
        // same place as in the controller's table.
        Assert.Equal(codes, Gm.CodeTable.Keys);
        // The wire table is a second source for the same codes. A code that it lacks yields null
        // here, which matches no message type and fails with the code's name.
        foreach (var (code, reply) in Gm.CodeTable)
            Assert.True(Ludo.Client.Wire.WireTable.FindIncoming(Ludo.Client.Wire.Routes.Game, code)?.Message == reply.Message, $"{code} is read as {reply.Message.Name}");
    }

    /// <summary>
    /// The rival sits at seat 2, not 1, even with two players. Lists that go by seat therefore have
    /// four entries: ranks of [2, 0, 1, 0] mean that the local player came second and the rival
    /// first.
    /// </summary>
    static PlayerInfo[] TwoSeats(params int[] selfPositions) =>
    [
        Seat.Info(0, "me", PlayerType.Self, positions: selfPositions),
        Seat.Info(2, "them", PlayerType.Remote),
    ];

    /// <summary>
    /// The mode has to equal that of the started config, otherwise the controller takes over the
    /// balances and ignores the rest. The cost given here is the fee later charged at the game
    /// start.
    /// </summary>
    RoomJoinAckMessage Join(PlayerInfo[] players, int[]? undoCost = null, GameMode mode = GameMode.OneVsOne, int cost = 100) => new()
    {
        Payload = new RoomJoinAck
        {
            roomId = "room-7",
            coins = 5000,
            gems = 40,
            roomCost = cost,
            roomType = (int)RoomType.Classic,
            gameMode = (int)mode,
            gameType = (int)GameType.Ludo,
            players = players,
            undoCost = undoCost,
        },
    };

    /// <summary>
    /// The dice belong to the seat on turn and are thrown from the front of the list. Later roll
    /// messages give only a number of dice, so these values decide what the board is told to throw.
    /// </summary>
    static GameStartMessage Start(int active, params int[] dices) => new()
    {
        Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = active, dices = dices, turnTime = 20, playerCount = 2 },
    };

    /// <summary>A one-against-one match seated and started with seat <paramref name="active"/> on turn; returns the next server number.</summary>
    int Playing(int active = 2, bool auto = false, int[]? undoCost = null, int[]? activeDice = null, params int[] selfPositions)
    {
        // With Auto off a throw stays unfinished until the test calls RollComplete on the engine,
        // which lets a test look at the controller while the gate is closed.
        m.Boards.Auto = auto;
        m.Start(MatchHost.Online());
        m.Receive(Join(TwoSeats(selfPositions), undoCost), 1, MatchCodes.RoomJoinAck);
        m.Receive(Start(active, activeDice ?? [3, 4]), 2, MatchCodes.GameStart);
        m.Step(2);
        Assert.Equal(GameState.Active, Gm.GetGameState());
        // The join took number 1 and the start number 2. A caller that sends anything above 3 next
        // makes a gap and gets a room check.
        return 3;
    }

    // ---- joining --------------------------------------------------------------------------------

    [Fact]
    public void Join_is_sent_five_times_five_seconds_apart_then_the_stubborn_modal_offers_five_more()
    {
        var config = MatchHost.Online(GameMode.FourPlayer, RoomType.Quick, 500);
        config.lbEventId = "ev";
        m.Start(config);

        // Requests leave at 0, 5, 10, 15 and 20 seconds, so five are out just before second 25.
        // The modal is due at 25, which the next 0.2 seconds pass.
        m.Host.RunFor(24.9f);
        var joins = m.Sender.Of(MatchCodes.RoomJoin);
        Assert.Equal(5, joins.Count);
        // A retry repeats the same request, so it keeps number 1 and does not use up client
        // numbers.
        Assert.All(joins, j => Assert.Equal(1, j.Sequence));
        var payload = joins[0].Decode<RoomJoinMessage>().Payload!;
        Assert.Equal((500, (int)GameMode.FourPlayer, (int)RoomType.Quick, "ev"), (payload.roomCost, payload.gameMode, payload.roomType, payload.lbEventId));
        Assert.Empty(m.Modals.Opened);
        Assert.Equal(["CONNECTING"], m.Modals.Loaders);

        m.Host.RunFor(0.2f);
        var modal = Assert.Single(m.Modals.Opened);
        Assert.Equal(("UNABLE_TO_CONN", "NOT_ABLE_TO_GAME_CONN", "TRY_AGAIN", "CANCEL", true),
            (modal.heading, modal.message, modal.greenBtnName, modal.redBtnName, modal.stubborn));

        // Accepting begins a full new round: five more requests in 25 seconds, ten in total, and
        // then a second modal. Cancelling that one drops the config and loads the home scene.
        m.Modals.PressGreen();
        m.Host.RunFor(25f);
        Assert.Equal(10, m.Sender.Of(MatchCodes.RoomJoin).Count);
        Assert.All(m.Sender.Of(MatchCodes.RoomJoin), j => Assert.Equal(1, j.Sequence));
        Assert.Equal(2, m.Modals.Opened.Count);

        m.Modals.PressRed();
        m.Step();
        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Null(Gm.GetGameConfig());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void The_join_reply_stops_the_retries_seats_the_players_and_saves_the_room()
    {
        m.Start(MatchHost.Online());
        m.Receive(Join(TwoSeats(), undoCost: [2, 4]), 1, MatchCodes.RoomJoinAck);
        m.Step(2);
        // Twelve seconds pass the retry times at 5 and 10 seconds, so a retry loop that survived
        // the reply would show up as a second join request.
        m.Host.RunFor(12f);

        Assert.Single(m.Sender.Of(MatchCodes.RoomJoin));
        Assert.Equal(GameState.Matching, Gm.GetGameState());
        Assert.False(m.Modals.LoaderShowing);
        Assert.Equal((5000L, 40L), (m.Account.Gold, m.Account.Gems));
        Assert.Equal("room-7", AppPlayerPrefs.GetString(Prefs.RoomId));
        Assert.Equal(0, Gm.GetGameData()!.GetSelfIndex());
        Assert.Equal(2, Gm.GetGameData()!.GetMaxUndo());
        // The first log entry is skipped, as only the screen built from the reply matters here.
        // Seat.Info forms a display name from "N" and the id, hence "Nme" and "Nthem".
        Assert.Equal(["InitScreen OneVsOne 0 True", "AddPlayer 0 Nme True", "AddPlayer 2 Nthem True"], m.Matching!.Log.Skip(1));
    }

    [Theory]
    [InlineData(2, "", "INSUFFICIENT_GOLD", 300L)]
    [InlineData(4, "", "GAME_NO_SPACE", 300L)]
    [InlineData(3, "", "GAME_CODE_INVALID", 10_000L)]
    [InlineData(7, "", "EVENT_NOT_FOUND", 10_000L)]
    [InlineData(8, "", "EVENT_ENDED", 10_000L)]
    [InlineData(9, "", "NOT_ABLE_TO_GAME_CONN", 10_000L)]
    [InlineData(2, "Not enough", "Not enough", 300L)]
    public void A_refused_join_shows_the_error_and_returns_to_the_lobby(int code, string serverMessage, string shown, long gold)
    {
        // The reply carries 300 coins in each row, but only codes 2 and 4 let that balance
        // through; the others leave the account at 10,000. A server message that is not empty
        // replaces the text key, and code 9 falls back to the general connection text.
        m.Start(MatchHost.Online());
        var reply = Join(TwoSeats());
        reply.Payload!.errorCode = code;
        reply.Payload.errorMessage = serverMessage;
        reply.Payload.coins = 300;
        m.Receive(reply, 1, MatchCodes.RoomJoinAck);
        m.Step(2);

        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Equal(gold, m.Account.Gold);
        var modal = Assert.Single(m.Modals.Opened);
        Assert.Equal(("UNABLE_TO_CONN", shown, "OKAY", ""), (modal.heading, modal.message, modal.greenBtnName, modal.redBtnName));
        m.Modals.PressGreen();
        Assert.Null(Gm.GetGameConfig());
    }

    [Fact]
    public void A_reply_for_another_kind_of_match_only_updates_the_balances()
    {
        // Four players were asked for and a two-player room is answered. The coins are still taken
        // over, but no one is seated and no room id is saved, so a later room check cannot aim at
        // the wrong room.
        m.Start(MatchHost.Online(GameMode.FourPlayer));
        m.Receive(Join(TwoSeats(), mode: GameMode.OneVsOne), 1, MatchCodes.RoomJoinAck);
        m.Step(2);

        Assert.Equal(5000L, m.Account.Gold);
        Assert.Empty(Gm.GetGameData()!.GetPlayers());
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
        Assert.Equal(GameState.Matching, Gm.GetGameState());
    }

    [Fact]
    public void A_private_table_with_an_invitee_sends_one_invitation()
    {
        var config = MatchHost.Online(GameMode.Private);
        config.inviteFbid = "friend";
        m.Start(config);
        m.Receive(Join(TwoSeats(), mode: GameMode.Private), 1, MatchCodes.RoomJoinAck);
        m.Step(2);
        // The same join reply arrives a second time under number 1, as a server may answer a
        // repeated request twice. The config's invitee was emptied after the first invitation, so
        // the second reply sends none.
        m.Receive(Join(TwoSeats(), mode: GameMode.Private), 1, MatchCodes.RoomJoinAck);
        m.Step(2);

        var invite = Assert.Single(m.Sender.Of(GameManager.GameInviteCode));
        // Compares the whole frame, including the order of its fields. The number 2 follows the
        // join request, which took 1.
        Assert.Equal("""{"PY":{"TY":"game-invite","CLC":"","fbid":"friend"},"RH":"ga","PU":"GI","SQ":2}""", invite.Json);
        Assert.Equal("", config.inviteFbid);
        // The board shows a private table: the first seat without the entry effect.
        Assert.Contains("AddPlayer 0 False", m.Board!.Log);
        Assert.Contains("AddPlayer 2 True", m.Board.Log);
    }

    // ---- gate and sequence ----------------------------------------------------------------------

    [Fact]
    public void While_joining_only_room_replies_pass_and_the_numbering_is_untouched()
    {
        m.Start(MatchHost.Online());
        // Number 5 would be a gap later on, but before the room is joined the message is dropped
        // without being counted. If it were counted, the join reply with number 1 would no longer
        // fit.
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 2 } }, 5, MatchCodes.TurnSwitch);
        Assert.Equal(0, Gm.serverSeq);
        Assert.Empty(Gm.QueuedRecords);
        Assert.Equal(GameState.Joining, Gm.GetGameState());

        m.Receive(Join(TwoSeats()), 1, MatchCodes.RoomJoinAck);
        Assert.Equal(GameState.Matching, Gm.GetGameState());
        Assert.Equal(1, Gm.serverSeq);
    }

    [Fact]
    public void A_gap_in_the_numbering_drops_the_message_and_checks_the_room_once()
    {
        m.Start(MatchHost.Online());
        m.Receive(Join(TwoSeats()), 1, MatchCodes.RoomJoinAck);
        m.Receive(new PlayerInfoMessage { Payload = Seat.Info(1, "late") }, 2, MatchCodes.PlayerInfo);
        m.Step(2);
        Assert.Equal(2, Gm.serverSeq);
        Assert.NotNull(Gm.GetGameData()!.GetPlayer(1));

        // The last number was 2, so 4 shows that 3 was lost. The message is not applied either,
        // because the state it builds on is incomplete; seat 3 stays empty until a message of the
        // new count fills it.
        m.Receive(new PlayerInfoMessage { Payload = Seat.Info(3, "lost") }, 4, MatchCodes.PlayerInfo);
        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        var check = Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
        // The room check starts the client's numbering again at 1, just as its reply does for the
        // server's.
        Assert.Equal(1, check.Sequence);
        Assert.Equal("room-7", check.Decode<RoomCheckMessage>().Payload!.roomId);

        // Another gap while reconnecting is ignored by state and does not restart the routine.
        m.Receive(new PlayerInfoMessage { Payload = Seat.Info(3, "lost") }, 9, MatchCodes.PlayerInfo);
        m.Host.RunFor(4f);
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
        m.Step(2);
        Assert.Null(Gm.GetGameData()!.GetPlayer(3));

        // The reply numbered 1 is accepted and restarts the count.
        m.Receive(new RoomCheckAckMessage { Payload = Check(GameState.Matching) }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);
        Assert.Equal(1, Gm.serverSeq);
        Assert.Equal(GameState.Matching, Gm.GetGameState());
        m.Receive(new PlayerInfoMessage { Payload = Seat.Info(3, "next") }, 2, MatchCodes.PlayerInfo);
        m.Step(2);
        Assert.NotNull(Gm.GetGameData()!.GetPlayer(3));
        // Lets the clock run on to show that an answered check is not sent again.
        m.Host.RunFor(10f);
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
    }

    /// <summary>
    /// Coins and gems differ from those of Join (4000 and 30 against 5000 and 40), so a test can
    /// tell which of the two replies was applied. The default time left of 0 means that the running
    /// turn is not restarted, and gameEnd stays null unless a test sets it.
    /// </summary>
    RoomCheckAck Check(GameState state, int active = 2, float timeLeft = 0) => new()
    {
        roomId = "room-7",
        coins = 4000,
        gems = 30,
        roomCost = 100,
        roomType = (int)RoomType.Classic,
        gameMode = (int)GameMode.OneVsOne,
        gameType = (int)GameType.Ludo,
        gameState = (int)state,
        activeIndex = active,
        turnTime = 20,
        timeLeft = timeLeft,
        playerCount = 2,
        players = TwoSeats(),
    };

    [Fact]
    public void The_pump_holds_while_the_gate_is_closed_and_replays_in_order_when_it_opens()
    {
        int seq = Playing();
        // Closing the gate by hand holds back the handling only. The three messages are still
        // received, counted and queued.
        Gm.ReadQueue = false;
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 0, dices = [1] } }, seq++, MatchCodes.TurnSwitch);
        m.Receive(new ConvertBotMessage { Payload = new ConvertBot { activeIndex = 0 } }, seq++, MatchCodes.ConvertBot);
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 2, dices = [5] } }, seq++, MatchCodes.TurnSwitch);
        m.Step(10);

        Assert.Equal(3, Gm.QueuedRecords.Count);
        Assert.DoesNotContain(m.Board!.Log, l => l.StartsWith("SwitchTurn"));

        Gm.ReadQueue = true;
        m.Step(2);
        Assert.Empty(Gm.QueuedRecords);
        // The log names the new seat first and the old one second. Seat 2 was on turn, so the two
        // switches read "0 2" and then "2 0"; handled in the other order they would read
        // differently. The dice of the second switch are the ones that remain.
        Assert.Equal(["SwitchTurn 0 2", "SwitchTurn 2 0"], m.Board.Log.Where(l => l.StartsWith("SwitchTurn")));
        Assert.Equal(PlayerType.SelfBot, Gm.GetGameData()!.GetPlayer(0)!.playerType);
        Assert.Equal([5], Gm.GetGameData()!.GetPlayer(2)!.dices);
    }

    [Fact]
    public void Records_queued_behind_the_game_end_are_never_replayed()
    {
        int seq = Playing();
        Gm.ReadQueue = false;
        m.Receive(new GameEndMessage { Payload = new GameEnd { gameEndMessage = "Good Game", ranks = [2, 0, 1, 0] } }, seq++, MatchCodes.GameEnd);
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 0, dices = [6] } }, seq++, MatchCodes.TurnSwitch);
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 2, dices = [6] } }, seq++, MatchCodes.TurnSwitch);
        // The game end is first in the queue. Handling it sets the state to Over and the pump
        // stops there, so the two turn switches remain queued and the board never sees them.
        Gm.ReadQueue = true;
        m.Step(5);

        Assert.Equal(GameState.Over, Gm.GetGameState());
        Assert.Equal(2, Gm.QueuedRecords.Count);
        Assert.DoesNotContain(m.Board!.Log, l => l.StartsWith("SwitchTurn"));
        Assert.Equal(2, Gm.LastRank);
        // The fee is taken at the start and the second entry comes from the end: rank 2 wins
        // nothing, yet an update of 0 is made. A change that skips zero updates would alter this
        // list.
        Assert.Equal([-100L, 0L], m.Account.CoinUpdates);
        Assert.Equal("ShowGameEnd Good Game 2,0,1,0", m.Matching!.Log.Last());
    }

    [Fact]
    public void After_the_game_end_a_gap_in_the_numbering_checks_no_room()
    {
        int seq = Playing();
        m.Receive(new GameEndMessage { Payload = new GameEnd { gameEndMessage = "Good Game", ranks = [1, 0, 2, 0] } }, seq++, MatchCodes.GameEnd);
        m.Step(3);
        Assert.Equal(GameState.Over, Gm.GetGameState());

        // The end took number 3, so 4 is expected and 7 arrives. During play this gap would start
        // a room check; once the match is over the number is simply taken and nothing is sent,
        // even after 30 seconds.
        m.Receive(new PlayerStatMessage { Payload = new PlayerStat { index = 2 } }, seq + 3, MatchCodes.PlayerStat);
        m.Host.RunFor(30f);

        Assert.Empty(m.Sender.Of(MatchCodes.RoomCheck));
        Assert.Empty(m.Modals.Opened);
        Assert.Equal(GameState.Over, Gm.GetGameState());
        Assert.Equal(seq + 3, Gm.serverSeq);
    }

    [Fact]
    public void A_turn_for_a_seat_that_cannot_exist_is_refused_and_the_room_checked()
    {
        int seq = Playing(active: 2);
        // The number is the right one, so it is the seat 9 in the content that is refused. Seat 2
        // stays on turn, and the room check fetches the server's view instead of an error being
        // raised.
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 9, dices = [6] } }, seq, MatchCodes.TurnSwitch);
        m.Step(2);

        Assert.Equal(2, Gm.GetGameData()!.GetActiveIndex());
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void A_throw_closes_the_gate_until_the_engine_reopens_it()
    {
        int seq = Playing(active: 2, activeDice: [3]);
        // The message says only how many dice to throw. The 3 in the board's log comes from the
        // dice that the game start gave to seat 2. From here until the throw lands, the turn
        // switch behind it has to wait.
        m.Receive(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 2, numDices = 1 } }, seq++, MatchCodes.DiceRoll);
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 0, dices = [2] } }, seq++, MatchCodes.TurnSwitch);
        m.Step(3);

        Assert.Contains("RollDice 2 3", m.Board!.Log);
        Assert.False(Gm.ReadQueue);
        Assert.Single(Gm.QueuedRecords);

        // The throw lands: no legal move with a 3 from the yard, so the engine ends the turn and the gate opens.
        Gm.GetGameEngine()!.RollComplete(2, 1, 10f);
        m.Step(2);
        Assert.Empty(Gm.QueuedRecords);
        Assert.Equal(0, Gm.GetGameData()!.GetActiveIndex());
    }

    [Fact]
    public void A_record_whose_handler_fails_is_reported_and_the_pump_goes_on()
    {
        int seq = Playing(active: 2, activeDice: [3]);
        // Makes the board fail inside the handler of the throw. No landing will follow to reopen
        // the gate, so the controller has to open it itself, or the turn switch behind the failed
        // record would wait for good.
        m.Board!.FailNextRoll = true;
        m.Receive(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 2, numDices = 1 } }, seq++, MatchCodes.DiceRoll);
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 0, dices = [2] } }, seq++, MatchCodes.TurnSwitch);
        m.Step(3);

        Assert.Single(m.Host.Errors);
        Assert.True(Gm.ReadQueue);
        Assert.Empty(Gm.QueuedRecords);
        Assert.Equal(0, Gm.GetGameData()!.GetActiveIndex());
    }

    [Fact]
    public void A_room_reply_before_the_board_exists_waits_alone_with_the_gate_closed()
    {
        // Init without the host's Start leaves the match joined before its board exists. Both
        // replies are numbered 1 and the later one replaces the earlier, so only the room check is
        // waiting when the board arrives.
        Gm.Init(MatchHost.Online());
        m.Receive(Join(TwoSeats()), 1, MatchCodes.RoomJoinAck);
        m.Receive(new RoomCheckAckMessage { Payload = Check(GameState.Active, timeLeft: 8) }, 1, MatchCodes.RoomCheckAck);

        Assert.IsType<RoomCheckAck>(Assert.Single(Gm.QueuedRecords));
        Assert.False(Gm.ReadQueue);
        Assert.Null(Gm.GetGameBoard());

        Assert.True(m.Host.RunUntil(() => Gm.GetGameBoard() != null, 2));
        m.Step(2);
        Assert.Empty(Gm.QueuedRecords);
        Assert.Equal(GameState.Active, Gm.GetGameState());
        Assert.Equal(8, Gm.GetGameData()!.GetTimeLeft());
        // Only the room check's turn reaches the board. The 4000 coins also come from that reply
        // and not from the join's 5000.
        Assert.Equal(["Initialize", "ReStartTurn 2"], m.Board!.Log);
        Assert.Equal(4000, m.Account.Gold);
    }

    [Fact]
    public void A_refused_move_checks_the_room()
    {
        int seq = Playing(active: 2);
        // The number fits, so the refusal comes from the move itself. The board's turn is ended
        // and the room is checked, because a move that the local state cannot follow means that
        // the two sides no longer agree.
        m.Receive(new TokenMoveMessage { Payload = new TokenMove { activeIndex = 2, tokenIndex = 0, num = 4, start = 30 } }, seq, MatchCodes.TokenMove);
        m.Step(2);

        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
        Assert.Contains("EndTurn 2", m.Board!.Log);
    }

    [Theory]
    [InlineData(1, "", "GAME_ALREADY_OVER")]
    [InlineData(2, "", "YOU_LEFT_GAME")]
    [InlineData(6, "", "NOT_ABLE_TO_GAME_RECONN")]
    [InlineData(1, "Room closed", "Room closed")]
    public void Room_check_errors_show_the_reason_and_return_to_the_lobby(int code, string serverMessage, string shown)
    {
        // The codes have their own meaning here: 2 reads YOU_LEFT_GAME, while in a join reply it
        // reads INSUFFICIENT_GOLD. As with a join, a server message that is not empty is shown in
        // place of the text key.
        Playing();
        // Puts the match into Reconnecting, the state in which a reply numbered 1 is accepted
        // although the count already stands at 2.
        Gm.Reconnect();
        var reply = Check(GameState.Active);
        reply.errorCode = code;
        reply.errorMessage = serverMessage;
        m.Receive(new RoomCheckAckMessage { Payload = reply }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);

        var modal = Assert.Single(m.Modals.Opened);
        Assert.Equal(("UNABLE_TO_RECONN", shown, "OKAY"), (modal.heading, modal.message, modal.greenBtnName));
        m.Modals.PressGreen();
        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
    }

    [Fact]
    public void A_refused_room_check_of_a_finished_room_shows_its_reason_and_leaves()
    {
        Playing();
        Gm.Reconnect();
        var reply = Check(GameState.Over);
        // The reply says both that the room is over and that the check was refused. The error has
        // to win: its reason is shown, and the missing result is not taken as a reason to leave
        // without a word.
        reply.errorCode = 1;
        m.Receive(new RoomCheckAckMessage { Payload = reply }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);

        var modal = Assert.Single(m.Modals.Opened);
        Assert.Equal(("UNABLE_TO_RECONN", "GAME_ALREADY_OVER"), (modal.heading, modal.message));
        // The modal stays open for 30 seconds without an answer. Neither a further check nor a
        // second modal may appear in that time.
        m.Host.RunFor(30f);
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
        Assert.Single(m.Modals.Opened);
        m.Modals.PressGreen();
        m.Step();
        Assert.Null(Gm.GetGameConfig());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_room_check_of_a_finished_match_goes_to_the_game_end()
    {
        Playing();
        Gm.Reconnect();
        var reply = Check(GameState.Over);
        // The result travels inside the check reply and takes the path of an ordinary game end, so
        // the final screen and LastRank come out the same as if the end had been received during
        // play.
        reply.gameEnd = new GameEnd { gameEndMessage = "Good Game", ranks = [2, 0, 1, 0] };
        m.Receive(new RoomCheckAckMessage { Payload = reply }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);

        Assert.Equal(GameState.Over, Gm.GetGameState());
        Assert.Equal("ShowGameEnd Good Game 2,0,1,0", m.Matching!.Log.Last());
        Assert.Equal(2, Gm.LastRank);
    }

    [Fact]
    public void A_room_check_of_a_finished_match_without_its_result_returns_to_the_lobby()
    {
        Playing();
        Gm.Reconnect();
        // Without a result there is nothing to show, so the match is dropped and the home scene
        // loaded without an error. The saved room id goes as well, or the client would hold on to
        // a room that is over.
        m.Receive(new RoomCheckAckMessage { Payload = Check(GameState.Over) }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);

        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Null(Gm.GetGameConfig());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
        Assert.Empty(m.Host.Errors);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(6.5f, true)]
    public void A_room_check_during_play_restarts_the_turn_only_with_time_left(float timeLeft, bool restarted)
    {
        Playing();
        Gm.Reconnect();
        m.Receive(new RoomCheckAckMessage { Payload = Check(GameState.Active, active: 2, timeLeft: timeLeft) }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);

        Assert.Equal(GameState.Active, Gm.GetGameState());
        // With 0 seconds left the turn is not restarted and the board waits for the server's next
        // switch. With 6.5 seconds left, seat 2 goes on.
        Assert.Equal(restarted, m.Board!.Log.Contains("ReStartTurn 2"));
        // The board was set up once at the start and is set up again from the reply, so whatever
        // it showed before the break is replaced.
        Assert.Equal(2, m.Board.Log.Count(l => l == "Initialize"));
        Assert.Equal(1, Gm.clientSeq);
        // The check used client number 1, so the next message has to go out as 2. Going on with
        // the numbers from before the break would not fit the restarted count.
        Gm.SendDiceRoll(0, 1);
        Assert.Equal(2, m.Sender.Sent.Last().Sequence);
    }

    [Fact]
    public void Returning_from_the_background_restarts_the_room_check_even_when_one_runs()
    {
        Playing();
        m.Host.Pause();
        m.Host.Resume();
        m.Step();
        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));

        // The first check is still unanswered. A gap in the numbering would not restart it, but a
        // return from the background does: a second request goes out and the attempt counter
        // stands at 1 again, not 2.
        m.Host.RunFor(2f);
        m.Host.Pause();
        m.Host.Resume();
        m.Step();
        Assert.Equal(2, m.Sender.Of(MatchCodes.RoomCheck).Count);
        Assert.Equal(1, Gm.reconnectAttempt);
    }

    // ---- turn relays ----------------------------------------------------------------------------

    [Fact]
    public void Game_start_charges_the_fee_once_and_starts_the_turn()
    {
        Playing(active: 2, activeDice: [6, 2]);

        // The fee comes from the roomCost of the join reply. The time left is taken from the
        // turnTime of 20 seconds in the start message.
        Assert.Equal([-100L], m.Account.CoinUpdates);
        Assert.Equal([6, 2], Gm.GetGameData()!.GetPlayer(2)!.dices);
        Assert.Equal(20, Gm.GetGameData()!.GetTimeLeft());
        Assert.Equal(["Initialize", "StartGame 2"], m.Board!.Log);
        Assert.Equal(1, m.Modals.TopClosed);
    }

    [Fact]
    public void Dice_updates_replace_append_and_roll_as_told()
    {
        int seq = Playing(active: 2, activeDice: [1, 1]);
        var seat = Gm.GetGameData()!.GetPlayer(2)!;

        // Without rollDice the list [1, 1] is only replaced by [5, 5]; nothing is thrown, so the
        // gate stays open.
        m.Receive(new UpdateDiceMessage { Payload = new UpdateDice { activeIndex = 2, numDices = 1, dices = [5, 5] } }, seq++, MatchCodes.UpdateDice);
        m.Step(2);
        Assert.Equal([5, 5], seat.dices);
        Assert.True(Gm.ReadQueue);

        // The 3 is appended, giving [5, 5, 3], and then one die is thrown from the front. The
        // board gets 5, and [5, 3] remains.
        m.Receive(new ExtraDiceRollMessage { Payload = new ExtraDiceRoll { activeIndex = 2, numDices = 1, dices = [3] } }, seq++, MatchCodes.ExtraDiceRoll);
        m.Step(2);
        Assert.Equal([5, 3], seat.dices);
        Assert.Contains("RollDice 2 5", m.Board!.Log);
        Assert.False(Gm.ReadQueue);

        // The throw before closed the gate and never lands in this test, so it is opened by hand
        // to let the next message through. That one replaces the list with [4, 2], throws the 4
        // and keeps [2].
        Gm.ReadQueue = true;
        m.Receive(new UpdateDiceMessage { Payload = new UpdateDice { activeIndex = 2, numDices = 1, dices = [4, 2], rollDice = true } }, seq++, MatchCodes.UpdateDice);
        m.Step(2);
        Assert.Equal([2], seat.dices);
        Assert.Contains("RollDice 2 4", m.Board.Log);
        Assert.False(Gm.ReadQueue);
    }

    [Theory]
    [InlineData(0, 0, 7L)]   // own seat, first undo: price entry 0
    [InlineData(0, 1, 5L)]   // own seat after one undo: price entry 1
    [InlineData(0, 2, 0L)]   // own seat past the price list: not charged
    [InlineData(2, 0, 0L)]   // another seat's undo: nobody is charged here
    public void Undo_acknowledgements_charge_only_the_own_seat_within_the_price_list(int seat, int earlierUndos, long charged)
    {
        int seq = Playing(active: seat, undoCost: [7, 5]);
        var player = Gm.GetGameData()!.GetPlayer(seat)!;
        // Set directly instead of playing earlier undos, because the count picks the price entry.
        player.undoCount = earlierUndos;
        long gems = m.Account.Gems;

        m.Receive(new UndoAckMessage { Payload = new UndoAck { activeIndex = seat, numDices = 1, consecutive = 1, dices = [4, 6], rolls = [] } }, seq, MatchCodes.UndoAck);
        m.Step(2);

        // The price is looked up by the count before this undo: with prices [7, 5], count 0 costs
        // 7, count 1 costs 5 and count 2 lies past the list and costs nothing. The count rises in
        // each row, also for the other seat and for the undo that is not charged.
        Assert.Equal(gems - charged, m.Account.Gems);
        Assert.Equal(earlierUndos + 1, player.undoCount);
        // The dice are replaced by [4, 6] and the 4 is thrown at once, which leaves [6]. The seat
        // cannot ask for another undo while that new throw is under way.
        Assert.Equal([6], player.dices);
        Assert.False(player.CanUndo());
        Assert.Contains($"RollDice {seat} 4", m.Board!.Log);
    }

    [Fact]
    public void The_own_undo_is_offered_at_its_price_asked_for_and_charged_when_granted()
    {
        int seq = Playing(active: 0, undoCost: [3, 8], activeDice: [4, 6, 2]);
        var engine = Gm.GetGameEngine()!;
        // Takes the first of [4, 6, 2] for the throw. The undo is offered only after RollComplete,
        // at price entry 0, which is 3.
        var values = engine.DiceClicked(0, 1);
        Assert.Equal([4], values);
        engine.RollComplete(0, 1, 10f);
        Assert.Contains("EnableUndo 3", m.Board!.Log);
        m.Board.UndoActive = false;

        engine.Undo(true);
        // Number 2 directly follows the join request, so clicking and landing the die sent no
        // message that took a number.
        var ask = m.Sender.Sent.Last();
        Assert.Equal(("UN", """{"PY":{"AI":0,"ND":1},"RH":"ga","PU":"UN","SQ":2}"""), (ask.Code, ask.Json));

        // Read after the request and just before the acknowledgement, so the difference of 3 below
        // is charged by the server's grant. An undo that is asked for and not granted costs
        // nothing up to here.
        long gems = m.Account.Gems;
        m.Receive(new UndoAckMessage { Payload = new UndoAck { activeIndex = 0, numDices = 1, dices = [6, 2] } }, seq, MatchCodes.UndoAck);
        m.Step(2);

        Assert.Equal(gems - 3, m.Account.Gems);
        Assert.Equal("RollDice 0 6", m.Board.Log.Last());
        Assert.Equal(1, Gm.GetGameData()!.GetPlayer(0)!.GetUndoCount());
    }

    [Fact]
    public void A_seat_back_from_automatic_play_restarts_its_turn_with_the_time_left()
    {
        int seq = Playing(active: 0);
        // Seat 2 is not on turn, so its 3 seconds must not touch the running turn, whose time
        // stays at 20. The later message for seat 0, which is on turn, sets 12.5 seconds and
        // restarts the turn.
        m.Receive(new ConvertHumanMessage { Payload = new ConvertHuman { activeIndex = 2, timeLeft = 3 } }, seq++, MatchCodes.ConvertHuman);
        m.Receive(new ConvertBotMessage { Payload = new ConvertBot { activeIndex = 0 } }, seq++, MatchCodes.ConvertBot);
        m.Step(2);
        Assert.Equal(PlayerType.SelfBot, Gm.GetGameData()!.GetPlayer(0)!.playerType);
        Assert.Equal(20, Gm.GetGameData()!.GetTimeLeft());

        m.Receive(new ConvertHumanMessage { Payload = new ConvertHuman { activeIndex = 0, timeLeft = 12.5f } }, seq++, MatchCodes.ConvertHuman);
        m.Step(2);

        Assert.Equal(12.5f, Gm.GetGameData()!.GetTimeLeft());
        Assert.Equal(PlayerType.Self, Gm.GetGameData()!.GetPlayer(0)!.playerType);
        // Skips the two entries written when the match was set up and started. The order matters
        // for the own seat: automatic play goes off, the dice are enabled, and only then does the
        // turn restart.
        Assert.Equal(["TurnAutoOffAck 2", "TurnAutoOffAck 0", "EnableDiceRoll 0", "ReStartTurn 0"], m.Board!.Log.Skip(2));
    }

    [Fact]
    public void Statistics_of_a_seat_are_kept_during_play_and_announced()
    {
        int seq = Playing();
        int announced = -1;
        EventManager.Instance!.StartListening(EventNames.PlayerStats, d => announced = ((EventDataInt)d!).value);
        // No step follows, so the statistics are handled on arrival and do not wait in the queue
        // behind the gate. The name is filled in from the seated player, as the message does not
        // carry it.
        m.Receive(new PlayerStatMessage { Payload = new PlayerStat { index = 2, xp = 33 } }, seq, MatchCodes.PlayerStat);

        Assert.Equal(2, announced);
        Assert.Equal(33, Gm.GetGameData()!.GetPlayerStat(2)!.xp);
        Assert.Equal("Nthem", Gm.GetGameData()!.GetPlayerStat(2)!.name);
    }

    [Fact]
    public void A_message_that_does_not_decode_is_dropped_and_the_number_taken()
    {
        int seq = Playing();
        // The first frame is cut short and has text where a number belongs, and the second has a
        // code that no route knows. Both still use up their numbers; otherwise the next good
        // message would look like a gap and cause a room check.
        m.ReceiveFrame(seq, MatchCodes.TurnSwitch, "{\"PY\":{\"AI\":\"x\"}"u8.ToArray());
        m.ReceiveFrame(seq + 1, "ZZ", "{}"u8.ToArray());
        m.Step(2);

        Assert.Equal(seq + 1, Gm.serverSeq);
        Assert.Equal(GameState.Active, Gm.GetGameState());
        Assert.Empty(Gm.QueuedRecords);
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void Sends_carry_the_next_client_number_and_start_is_refused_while_inactive()
    {
        Gm.StartGame();
        Assert.Empty(m.Sender.Sent);

        Playing();
        Gm.SendDiceRoll(0, 1);
        Gm.SendTokenMove(1, 0, 6, 0);
        Gm.StartGame();

        // The join request is skipped. The refused StartGame before the match took no number, so
        // the three sends run from 2 to 4 without a hole.
        Assert.Equal([("DR", 2), ("TM", 3), ("SG", 4)], m.Sender.Sent.Skip(1).Select(s => (s.Code, s.Sequence)));
        Assert.Equal("""{"PY":{"TI":1,"AI":0,"NM":6,"SP":0},"RH":"ga","PU":"TM","SQ":3}""", m.Sender.Sent[2].Json);
    }

    // ---- invitations ----------------------------------------------------------------------------

    [Theory]
    [InlineData(GameState.Matching, GameMode.Teamup, 1, 2, true)]
    [InlineData(GameState.Matching, GameMode.Teamup, 2, 2, false)]
    [InlineData(GameState.Matching, GameMode.OneVsOne, 1, 2, false)]
    [InlineData(GameState.Matching, GameMode.Private, 3, 2, true)]
    [InlineData(GameState.Active, GameMode.FourPlayer, 4, 2, true)]
    [InlineData(GameState.Active, GameMode.FourPlayer, 4, 5, false)]
    [InlineData(GameState.Reconnecting, GameMode.FourPlayer, 4, 2, false)]
    [InlineData(GameState.Joining, GameMode.FourPlayer, 0, 2, false)]
    public void Toasts_show_by_match_state(GameState state, GameMode mode, int seated, int toast, bool shown)
    {
        // Seat 0 is the local player. The number of seats matters in a team room, which takes an
        // invitation with one player seated and refuses it once the partner is there. A private
        // room with three players still accepts one.
        var players = Enumerable.Range(0, seated).Select(i => Seat.Info(i, "p" + i, i == 0 ? PlayerType.Self : PlayerType.Remote)).ToArray();
        // Sets the match state directly, without a join. Joining and Reconnecting refuse the toast
        // in these rows, and an active match lets type 2 through but not type 5.
        Gm.Reconnect(MatchHost.Online(mode), true, state);
        foreach (var p in players)
            Gm.GetGameData()!.AddPlayer(p, GameType.Ludo, LudoEngine.GoalEnd);
        Assert.Equal(shown, Gm.CanShowInvite(toast));
    }

    [Fact]
    public void The_toast_queue_asks_the_controller_before_showing()
    {
        var toasts = Ludo.Client.Core.Ui.Toasts.ToastManager.Instance!;
        bool Shows(Ludo.Client.Core.Ui.Toasts.ToastType type) =>
            toasts.CanShowInvite(new Ludo.Client.Core.Ui.Toasts.GameToastParams { type = type });

        // The answer to a club invitation turns round with the state: it shows while there is no
        // match and is held back in an active one, where a game invitation may show. During the
        // join the game invitation is held back too.
        Assert.True(Shows(Ludo.Client.Core.Ui.Toasts.ToastType.ClubInvite));
        m.Start(MatchHost.Online());
        Assert.Equal(GameState.Joining, Gm.GetGameState());
        Assert.False(Shows(Ludo.Client.Core.Ui.Toasts.ToastType.GameInvite));

        Gm.Reconnect(MatchHost.Online(), false, GameState.Active);
        Assert.True(Shows(Ludo.Client.Core.Ui.Toasts.ToastType.GameInvite));
        Assert.False(Shows(Ludo.Client.Core.Ui.Toasts.ToastType.ClubInvite));
    }

    [Fact]
    public void After_a_qualifier_win_only_buddy_requests_show()
    {
        // Without a match a club invitation may show. The same question is refused at the end of
        // the test, so it is the won qualifier that holds it back and not the inactive state
        // alone.
        Assert.True(Gm.CanShowInvite(GameManager.ToastClubInvite));
        var config = MatchHost.Online(GameMode.FourPlayer);
        config.matchType = Ludo.Client.Wire.Match.MatchType.Tournament;
        Gm.Reconnect(config, false, GameState.InActive);
        Gm.selfWon = true;
        Assert.True(Gm.CanShowInvite(GameManager.ToastBuddyRequest));
        Assert.False(Gm.CanShowInvite(2));
        Assert.False(Gm.CanShowInvite(GameManager.ToastClubInvite));
    }

    /// <summary>
    /// Three conditions have to hold together: the game is Ludo, the mode is Private or Teamup, and
    /// the room type is one that can be joined. QuickArrow and Master pass here, QuickClassic and
    /// KavariLong do not, and Classic fails in the other modes and for Kavari.
    /// </summary>
    [Theory]
    [InlineData(GameType.Ludo, GameMode.Private, RoomType.QuickClassic, false)]
    [InlineData(GameType.Ludo, GameMode.Teamup, RoomType.QuickArrow, true)]
    [InlineData(GameType.Ludo, GameMode.Private, RoomType.Master, true)]
    [InlineData(GameType.Ludo, GameMode.OneVsOne, RoomType.Classic, false)]
    [InlineData(GameType.Ludo, GameMode.FourPlayer, RoomType.Classic, false)]
    [InlineData(GameType.Ludo, GameMode.Private, RoomType.KavariLong, false)]
    [InlineData(GameType.Kavari, GameMode.Private, RoomType.Classic, false)]
    public void Invitations_can_be_joined_only_to_private_and_team_rooms_of_this_game(GameType type, GameMode mode, RoomType room, bool ok) =>
        Assert.Equal(ok, GameManager.CanJoin((int)type, (int)mode, (int)room));

    [Fact]
    public void A_game_on_one_device_sends_nothing_and_ignores_every_match_message()
    {
        // Built by hand and not through MatchHost.Online, so the config describes a local game.
        // The controller then has no server to follow: messages are neither queued nor answered,
        // and its own throws are not sent.
        var config = new GameConfiguration { gameMode = GameMode.FourPlayer, gameType = GameType.Ludo, roomType = RoomType.Classic };
        Gm.Reconnect(config, false, GameState.Active);
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 1 } }, 1, MatchCodes.TurnSwitch);
        Gm.SendDiceRoll(0, 1);

        Assert.Empty(Gm.QueuedRecords);
        Assert.Empty(m.Sender.Sent);
    }
}

/// <summary>
/// Covers room set-up, the router's events and the tournament's rounds. Several tests call the
/// controller's handlers directly or set its fields, so they depend on Reconnect having put the
/// match into the right state first.
/// </summary>
public sealed class GameManagerRoomTests : IDisposable
{
    readonly MatchHost m = new();

    public void Dispose() => m.Dispose();

    GameManager Gm => m.Manager;

    [Fact]
    public void A_team_room_shows_its_code_then_rebuilds_quietly_when_the_partner_arrives()
    {
        m.Start(MatchHost.Online(GameMode.Teamup));
        m.Receive(new RoomJoinAckMessage
        {
            Payload = new RoomJoinAck { roomId = "T-42", gameMode = (int)GameMode.Teamup, gameType = (int)GameType.Ludo, roomType = (int)RoomType.Classic, teamUp = true, players = [Seat.Info(0, "me", PlayerType.Self)] },
        }, 1, MatchCodes.RoomJoinAck);
        m.Step(2);
        // Alone in the room, the player sees the room code to pass on, not the seats. The seat
        // screen is built when the partner takes seat 2, and from then on a further invitation is
        // refused.
        Assert.Equal("InitForTeamup T-42 Classic", m.Matching!.Log.Last());
        Assert.True(Gm.CanShowInvite(2));

        m.Receive(new PlayerInfoMessage { Payload = Seat.Info(2, "mate") }, 2, MatchCodes.PlayerInfo);
        m.Step(2);
        // The last flag is False in these three entries, as the screen is rebuilt for players who
        // are already in the room. The rival who arrives later is added with True.
        Assert.Equal(["InitScreen Teamup 0 False", "AddPlayer 0 Nme False", "AddPlayer 2 Nmate False"], m.Matching.Log.TakeLast(3));
        Assert.False(Gm.CanShowInvite(2));

        m.Receive(new PlayerInfoMessage { Payload = Seat.Info(1, "rival") }, 3, MatchCodes.PlayerInfo);
        m.Step(2);
        Assert.Equal("AddPlayer 1 Nrival True", m.Matching.Log.Last());
    }

    [Fact]
    public void A_second_controller_destroys_itself_without_taking_the_router_slots()
    {
        // The scene brings its own controller, as happens when a scene is loaded again. The first
        // one must stay the instance, and the router's handler must be held once only, or each
        // router event would be handled twice.
        m.Host.Register("WithCopy", () => new Ludo.Platform.SceneObject("copy").With<GameManager>());
        m.Host.LoadScene("WithCopy");
        m.Step(2);

        Assert.Same(Gm, GameManager.Instance);
        Assert.Single(Ludo.Client.Net.Network.RouterJoinAckHandler!.GetInvocationList());
    }

    [Fact]
    public void Missed_heartbeats_during_a_match_open_one_reconnecting_loader()
    {
        // There is no match yet, so no loader may appear. Within a match the calls with 1, 2 and 3
        // open nothing, one loader and no second loader.
        Gm.ReconnectHandler(true, 1);
        Assert.Empty(m.Modals.Loaders);

        Gm.Reconnect(MatchHost.Online(), true, GameState.Active);
        Gm.ReconnectHandler(false, 1);
        Assert.Empty(m.Modals.Loaders);
        Gm.ReconnectHandler(false, 2);
        Gm.ReconnectHandler(true, 3);
        Assert.Equal(["RECONNECTING"], m.Modals.Loaders);

        // The room check reply closes it.
        Gm.RouterJoinAckHandler();
        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        Assert.Single(m.Sender.Of(MatchCodes.RoomCheck));
    }

    [Fact]
    public void A_router_rejoin_outside_a_match_or_against_bots_checks_nothing()
    {
        Gm.RouterJoinAckHandler();
        var bots = MatchHost.Online();
        // A match against bots has no room on the server, so neither a router rejoin nor a missed
        // heartbeat may disturb it. The state stays Active and no loader covers the board.
        bots.againstAI = true;
        Gm.Reconnect(bots, true, GameState.Active);
        Gm.RouterJoinAckHandler();
        Gm.ReconnectHandler(true, 1);

        Assert.Empty(m.Sender.Sent);
        Assert.Empty(m.Modals.Loaders);
        Assert.Equal(GameState.Active, Gm.GetGameState());
    }

    static GameConfiguration TournamentConfig()
    {
        var config = MatchHost.Online(GameMode.OneVsOne);
        config.matchType = Ludo.Client.Wire.Match.MatchType.Tournament;
        return config;
    }

    /// <summary>Four finalists; the local player is one of them (index 8) when its status is Final, else out in room 0.</summary>
    static PlayerInfo[] Bracket(TournamentStatus own)
    {
        var players = new List<PlayerInfo>
        {
            Seat.Info(0, "a", status: TournamentStatus.Out),
            Seat.Info(own == TournamentStatus.Final ? 8 : 1, "me", PlayerType.Self, own),
        };
        // Index 8 is the local player's when it is a finalist, so another player is added there
        // only if it is not. Either way exactly four players have the status Final.
        if (own != TournamentStatus.Final)
            players.Add(Seat.Info(8, "f8", status: TournamentStatus.Final));
        players.Add(Seat.Info(9, "f9", status: TournamentStatus.Final));
        players.Add(Seat.Info(10, "f10", status: TournamentStatus.Final));
        players.Add(Seat.Info(11, "f11", status: TournamentStatus.Final));
        return players.ToArray();
    }

    /// <summary>
    /// The state still reads Qualifier although the four finalists are known, which is the moment
    /// between the last qualifier and the final. The ids go by room index: 0 to 3 are the
    /// qualifiers and 4 is the final.
    /// </summary>
    RoomCheckAck TournamentCheck(TournamentStatus own) => new()
    {
        roomId = "q0",
        matchType = (int)Ludo.Client.Wire.Match.MatchType.Tournament,
        gameMode = (int)GameMode.OneVsOne,
        gameType = (int)GameType.Ludo,
        gameState = (int)GameState.Active,
        tournamentState = (int)TournamentState.Qualifier,
        RoomIndToId = ["q0", "q1", "q2", "q3", "fin"],
        players = Bracket(own),
    };

    [Theory]
    [InlineData(TournamentStatus.Final, "TimerFinal False")]
    [InlineData(TournamentStatus.Out, "SpectatorTimerAnimation")]
    public void A_qualifier_room_check_with_four_finalists_starts_the_final_countdown(TournamentStatus own, string countdown)
    {
        m.Start(TournamentConfig());
        Gm.Reconnect();
        m.Receive(new RoomCheckAckMessage { Payload = TournamentCheck(own) }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);

        var log = m.Tournament!.Log;
        Assert.Contains("UpdateRoom 4 fin", log);
        Assert.Contains("PlayerLost 0 0", log);
        // The four finalists are entered in room 4. The player with index 0 is out and shows as
        // the loser at seat 0 of room 0.
        Assert.Equal(4, log.Count(l => l.StartsWith("PlayerWon") && l.EndsWith(" 4")));
        Assert.Equal(countdown, log.Last());
        // The won flag is taken from the own status in the reply, since this client may not have
        // seen its qualifier end. It also picks the countdown: a finalist gets the final's timer,
        // a player who is out gets the spectator's.
        Assert.Equal(own == TournamentStatus.Final, Gm.GetSelfWon());
        Assert.Equal(TournamentState.Qualifier, Gm.GetTournamentState());
        Assert.True(m.Tournament.IsVisible);
    }

    [Fact]
    public void The_final_join_seats_the_finalists_saves_the_final_room_and_opens_the_gate()
    {
        // After a won qualifier the match waits, inactive, for the final's join.
        Gm.Reconnect(TournamentConfig(), false, GameState.InActive);
        Assert.True(m.Host.RunUntil(() => Gm.GetGameBoard() != null, 2));
        Gm.tournamentState = TournamentState.Qualifier;
        m.Receive(new TournFinalsJoinMessage
        {
            Payload = new TournFinalsJoin
            {
                roomId = "fin",
                gameMode = (int)GameMode.FourPlayer,
                gameType = (int)GameType.Ludo,
                roomType = (int)RoomType.Quick,
                matchType = (int)Ludo.Client.Wire.Match.MatchType.Tournament,
                coins = 77,
                players = Bracket(TournamentStatus.Final),
            },
        }, 1, MatchCodes.TournFinalsJoin);
        m.Step(2);

        Assert.Equal(GameState.Active, Gm.GetGameState());
        Assert.True(Gm.ReadQueue);
        Assert.Equal("fin", AppPlayerPrefs.GetString(Prefs.RoomId));
        Assert.Equal(GameMode.FourPlayer, Gm.GetGameConfig()!.gameMode);
        // The bracket holds five players, and the one who is out is left aside. Indexes 8 to 11
        // become seats 0 to 3 in that order, so the local player has seat 0.
        Assert.Equal(["me", "f9", "f10", "f11"], Gm.GetGameData()!.GetPlayers().Select(p => p.GetId()));
        Assert.Equal(0, Gm.GetGameData()!.GetSelfIndex());
        Assert.Equal(["Initialize", "ResetGifts"], m.Board!.Log);
        Assert.Equal(77, m.Account.Gold);
        // The final counts client messages from the start again, as a room check does.
        Assert.Equal(1, Gm.clientSeq);
    }

    [Fact]
    public void The_final_start_only_updates_the_bracket_for_a_player_out_of_the_tournament()
    {
        m.Start(TournamentConfig());
        Gm.tournamentState = TournamentState.Qualifier;
        Gm.selfWon = false;
        m.Receive(new RoomCheckAckMessage { Payload = TournamentCheck(TournamentStatus.Out) }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);
        // Taken after the room check, so that the comparison below covers the final's start alone.
        // A player who is out must not pay a fee for it or have a turn begun on the board.
        var before = m.Account.CoinUpdates.Count;
        m.Receive(new GameStartMessage { Payload = new GameStart { gameState = (int)GameState.Active, roomId = "fin", activeIndex = 0 } }, 2, MatchCodes.GameStart);
        m.Step(2);

        Assert.Equal(TournamentState.Finals, Gm.GetTournamentState());
        Assert.Equal("UpdateRoom 4 fin", m.Tournament!.Log.Last());
        Assert.Equal(before, m.Account.CoinUpdates.Count);
        Assert.DoesNotContain("StartGame 0", m.Board!.Log);
    }

    [Fact]
    public void Leaving_for_the_lobby_drops_the_match_and_runs_the_quit_callback_once()
    {
        m.Start(MatchHost.Online());
        int calls = 0;
        Gm.gameQuitCallback = () => calls++;
        AppPlayerPrefs.SetString(Prefs.TournamentId, "t");
        Gm.MoveToLobby();
        // The second call finds no match left. The quit callback must not run again, which the
        // count of 1 below checks.
        Gm.MoveToLobby();
        m.Step(2);

        Assert.Equal(1, calls);
        Assert.Equal(GameState.InActive, Gm.GetGameState());
        Assert.Null(Gm.GetGameData());
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.TournamentId));
        Assert.Equal(GameManager.HomeSceneName, Ludo.Platform.SceneManager.GetActiveScene().name);

        // Late replies of the dropped match change nothing.
        m.Receive(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 2 } }, 2, MatchCodes.TurnSwitch);
        Assert.Empty(Gm.QueuedRecords);
        // Leaving has to stop the join retries as well. The room was never answered, so a loop
        // still running would send more requests within these 30 seconds.
        m.Host.RunFor(30f);
        Assert.Single(m.Sender.Of(MatchCodes.RoomJoin));
    }
}

/// <summary>
/// Covers the one case in which a refused room check does not lead to the lobby: in a tournament,
/// the same reply also holds the bracket to return to.
/// </summary>
public sealed class TournamentCheckErrorTests : IDisposable
{
    readonly MatchHost m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void A_failed_tournament_room_check_rebuilds_the_bracket_from_the_same_reply()
    {
        var config = MatchHost.Online();
        config.matchType = Ludo.Client.Wire.Match.MatchType.Tournament;
        m.Start(config);
        m.Manager.Reconnect();
        // The reply carries an error and a full bracket together. The reason is shown first, and
        // the reply has to be kept until the modal is answered, as the bracket is built from it
        // only then.
        var reply = new RoomCheckAck
        {
            errorCode = 1,
            gameState = (int)GameState.InActive,
            matchType = (int)Ludo.Client.Wire.Match.MatchType.Tournament,
            tournamentState = (int)TournamentState.Matching,
            RoomIndToId = ["q0"],
            players = [Seat.Info(0, "me", PlayerType.Self, TournamentStatus.Qualifier), Seat.Info(1, "b", status: TournamentStatus.Qualifier)],
        };
        m.Receive(new RoomCheckAckMessage { Payload = reply }, 1, MatchCodes.RoomCheckAck);
        m.Step(2);
        Assert.Equal("GAME_ALREADY_OVER", m.Modals.Open!.message);
        Assert.DoesNotContain("InitScreen True", m.Tournament!.Log);

        // For an ordinary match this button ends in the lobby with the config dropped. Here it
        // closes the modal, rebuilds the bracket with its two players and keeps the config, so the
        // tournament goes on in its Matching state.
        m.Modals.PressGreen();

        Assert.Null(m.Modals.Open);
        Assert.Contains("UpdateRoom 0 q0", m.Tournament.Log);
        Assert.Contains("InitScreen True", m.Tournament.Log);
        Assert.Equal(["AddPlayer me False False", "AddPlayer b False False"], m.Tournament.Log.Where(l => l.StartsWith("AddPlayer")));
        Assert.NotNull(m.Manager.GetGameConfig());
        Assert.Equal(TournamentState.Matching, m.Manager.GetTournamentState());
    }
}
