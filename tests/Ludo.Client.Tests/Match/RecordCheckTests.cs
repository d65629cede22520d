/*
 * Tests how server records with numbers outside the match's ranges are refused, at two levels. The
 * first tests deliver frames to a seated match and check that a bad record changes nothing in the
 * configuration or the turn, and leads to a room check whose sound answer resumes play. The table
 * tests call MatchRecordCheck.Fault directly, where null means the record passes. Wild and Sound
 * are meant to be read together, since their rows lie on both sides of the same limits.
 */
using Ludo.Client.Match;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.Match;

/// <summary>Numbers from the server that the match does not know are refused before anything uses them.</summary>
public sealed class RecordCheckTests : IDisposable
{
    readonly MatchHost _m = new();

    public void Dispose() => _m.Dispose();

    GameManager Gm => _m.Manager;

    /// <summary>
    /// Builds new seats on each call, so a test may change one record without touching another.
    /// </summary>
    static PlayerInfo[] TwoSeats() => [Seat.Info(0, "me", PlayerType.Self), Seat.Info(2, "them")];

    static RoomJoinAckMessage Join() => new()
    {
        Payload = new RoomJoinAck
        {
            roomId = "room-7",
            roomCost = 100,
            roomType = (int)RoomType.Classic,
            gameMode = (int)GameMode.OneVsOne,
            gameType = (int)GameType.Ludo,
            players = TwoSeats(),
        },
    };

    /// <summary>
    /// A sound start that gives seat 0 the turn; tests spoil a single number in it, so a refusal
    /// can be traced to that number.
    /// </summary>
    static GameStart Start() => new() { gameState = (int)GameState.Active, activeIndex = 0, dices = [3, 4], turnTime = 20, playerCount = 2 };

    /// <summary>
    /// A sound answer to a room check, with play active and seat 2 on turn. Its playerCount of 2 is
    /// what lets a test see that the answer was applied.
    /// </summary>
    static RoomCheckAck Check() => new()
    {
        roomId = "room-7",
        roomCost = 100,
        roomType = (int)RoomType.Classic,
        gameMode = (int)GameMode.OneVsOne,
        gameType = (int)GameType.Ludo,
        gameState = (int)GameState.Active,
        activeIndex = 2,
        turnTime = 20,
        playerCount = 2,
        players = TwoSeats(),
    };

    /// <summary>Seated and waiting for the game start; returns the next server number.</summary>
    int Seated()
    {
        _m.Start(MatchHost.Online());
        // The join reply takes server number 1, which is why the method returns 2 for the next
        // frame.
        _m.Receive(Join(), 1, MatchCodes.RoomJoinAck);
        _m.Step(2);
        Assert.Equal(GameState.Matching, Gm.GetGameState());
        return 2;
    }

    [Fact]
    public void A_game_start_for_a_hundred_million_players_is_refused_and_the_room_checked()
    {
        int seq = Seated();
        var start = Start();
        // The seats, dice and state stay sound, so the count is the cause of the refusal.
        start.playerCount = 100_000_000;
        // The frame goes out as 2 and seq becomes 3 for the room's answer below.
        _m.Receive(new GameStartMessage { Payload = start }, seq++, MatchCodes.GameStart);
        _m.Step(2);

        // The configuration must be untouched by the refused record, not merely corrected
        // afterwards.
        Assert.NotEqual(100_000_000, Gm.GetGameConfig()!.playerCount);
        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        // One refused frame leads to exactly one room check.
        Assert.Single(_m.Sender.Of(MatchCodes.RoomCheck));

        // The room's answer is sound: the match goes on with its own count.
        _m.Receive(new RoomCheckAckMessage { Payload = Check() }, seq++, MatchCodes.RoomCheckAck);
        _m.Step(2);
        Assert.Equal(GameState.Active, Gm.GetGameState());
        // The count comes from the room's answer: neither the starting configuration nor the join
        // reply sets one.
        Assert.Equal(2, Gm.GetGameConfig()!.playerCount);
        Assert.Empty(_m.Host.Errors);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    public void A_game_start_with_a_state_the_match_does_not_have_is_refused(int state)
    {
        int seq = Seated();
        var start = Start();
        // Neither 42 nor -1 is a state the match accepts from a game start.
        start.gameState = state;
        _m.Receive(new GameStartMessage { Payload = start }, seq, MatchCodes.GameStart);
        _m.Step(2);
        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        // The refused start named seat 0, so -1 shows that its turn was not applied along with the
        // bad state.
        Assert.Equal(-1, Gm.GetGameData()!.GetActiveIndex());
    }

    [Fact]
    public void A_room_check_reply_with_a_wild_count_or_state_is_refused_and_the_check_goes_on()
    {
        int seq = Seated();
        // Enters the room check directly, so that the replies below meet a match already waiting
        // for one.
        Gm.Reconnect();
        _m.Step();
        var wild = Check();
        // First reply: a sound state with an impossible count.
        wild.playerCount = 100_000_000;
        _m.Receive(new RoomCheckAckMessage { Payload = wild }, seq++, MatchCodes.RoomCheckAck);
        var stateless = Check();
        // Second reply: a sound count with an unknown state. It follows the first under the next
        // number, so both are judged within one check.
        stateless.gameState = 17;
        _m.Receive(new RoomCheckAckMessage { Payload = stateless }, seq++, MatchCodes.RoomCheckAck);
        _m.Step(2);

        Assert.Equal(GameState.Reconnecting, Gm.GetGameState());
        // MatchHost.Online leaves the count at 0, and it stays there because both replies were
        // refused whole.
        Assert.Equal(0, Gm.GetGameConfig()!.playerCount);
        // A refused reply does not count as an answer: the check is still open and the user sees
        // no modal.
        Assert.True(Gm.IsCheckingRoom);
        Assert.Empty(_m.Modals.Opened);
    }

    /// <summary>
    /// Each row holds a record that must be refused, with a label for the failure message. Several
    /// sit just past a limit whose sound side is in Sound: square 100 here against 99 there, a
    /// count of 5 against 4, six rooms against five. The rows with too many seats wrap the index,
    /// so five seats become 0, 1, 2, 3, 0: the indexes themselves stay in range and the fault is
    /// not a seat number.
    /// </summary>
    public static TheoryData<string, object> Wild() => new()
    {
        { "GS PC 1", new GameStart { gameState = 2, playerCount = 1 } },
        { "GS PC 5", new GameStart { gameState = 2, playerCount = 5 } },
        { "GS AI 4", new GameStart { gameState = 2, activeIndex = 4 } },
        { "GS DS 7", new GameStart { gameState = 2, dices = [3, 7] } },
        { "RJA RT 42", new RoomJoinAck { roomType = 42 } },
        { "RJA GM 9", new RoomJoinAck { gameMode = 9 } },
        { "RJA MT 2", new RoomJoinAck { matchType = 2 } },
        { "RJA WT -1", new RoomJoinAck { winType = -1 } },
        { "RJA seat 4", new RoomJoinAck { players = [Seat.Info(4, "x")] } },
        { "RJA PT 7", new RoomJoinAck { players = [With(Seat.Info(0, "x"), p => p.playerType = 7)] } },
        { "RJA PS 6", new RoomJoinAck { players = [With(Seat.Info(0, "x"), p => p.playerState = 6)] } },
        { "RJA RS 5", new RoomJoinAck { players = [With(Seat.Info(0, "x"), p => p.rewardState = 5)] } },
        { "RJA token 4", new RoomJoinAck { players = [With(Seat.Info(0, "x"), p => p.tokens![3].id = 4)] } },
        { "RJA square 100", new RoomJoinAck { players = [Seat.Info(0, "x", positions: [100])] } },
        { "RJA five tokens", new RoomJoinAck { players = [With(Seat.Info(0, "x"), p => p.tokens = [.. p.tokens!, new TokenInfo()])] } },
        { "RJA undo price -5", new RoomJoinAck { undoCost = [2, -5] } },
        { "RJA RC -100", new RoomJoinAck { roomCost = -100 } },
        { "RJA five seats", new RoomJoinAck { players = [.. Enumerable.Range(0, 5).Select(i => Seat.Info(i % 4, "x"))] } },
        { "TFJ thirteen seats", new TournFinalsJoin { matchType = 1, players = [.. Enumerable.Range(0, 13).Select(i => Seat.Info(i % 12, "x"))] } },
        { "RCA five seats", new RoomCheckAck { players = [.. Enumerable.Range(0, 5).Select(i => Seat.Info(i % 4, "x"))] } },
        { "TFJ TS status 4", new TournFinalsJoin { matchType = 1, players = [With(Seat.Info(8, "x"), p => p.tournamentStatus = 4)] } },
        { "RCA GS 6", new RoomCheckAck { gameState = 6 } },
        { "RCA TS 5", new RoomCheckAck { tournamentState = 5 } },
        { "RCA AI 4", new RoomCheckAck { activeIndex = 4 } },
        { "RCA PC 9", new RoomCheckAck { playerCount = 9 } },
        { "RCA GE rank 5", new RoomCheckAck { gameState = 3, gameEnd = new GameEnd { ranks = [1, 5, 0, 0] } } },
        { "RCA six rooms", new RoomCheckAck { matchType = 1, RoomIndToId = ["a", "b", "c", "d", "e", "f"] } },
        { "PA seat 7", Seat.Info(7, "x") },
        { "PA die 0", With(Seat.Info(0, "x"), p => p.dices = [0]) },
        { "DR AI -1", new DiceRoll { activeIndex = -1, numDices = 1 } },
        { "DR ND 3", new DiceRoll { activeIndex = 0, numDices = 3 } },
        { "ED DS 9", new ExtraDiceRoll { activeIndex = 0, numDices = 1, dices = [9] } },
        { "FDA ND 0", new FetchDiceAck { activeIndex = 0, numDices = 0, dices = [1] } },
        { "UD RD ND 1000000", new UpdateDice { activeIndex = 0, numDices = 1_000_000, rollDice = true } },
        { "UNA RL 0", new UndoAck { activeIndex = 0, numDices = 1, rolls = [0] } },
        { "TM TI 4", new TokenMove { activeIndex = 0, tokenIndex = 4, num = 3 } },
        { "TM NM 7", new TokenMove { activeIndex = 0, tokenIndex = 1, num = 7 } },
        { "TS AI 4", new TurnSwitch { activeIndex = 4 } },
        { "GE five ranks", new GameEnd { ranks = [1, 2, 3, 4, 0] } },
        { "GE rank -1", new GameEnd { ranks = [1, -1] } },
        { "GE five points", new GameEnd { ranks = [1, 2], lbPoints = [1, 2, 3, 4, 5] } },
        { "QGA IN 4", new GameQuit { index = 4 } },
        { "QGA GE rank 9", new GameQuit { index = 0, gameEnd = new GameEnd { ranks = [9] } } },
        { "CB AI 4", new ConvertBot { activeIndex = 4 } },
        { "CH AI -2", new ConvertHuman { activeIndex = -2 } },
    };

    /// <summary>
    /// Changes the seat it is given and returns the same object, so a row can spoil one field
    /// inside an initialiser. Callers pass a seat made on the spot.
    /// </summary>
    static PlayerInfo With(PlayerInfo player, Action<PlayerInfo> change)
    {
        change(player);
        return player;
    }

    /// <summary>
    /// The record is passed as object, so the check must choose its rules by the runtime type. The
    /// configuration is an ordinary online match, which limits a quit to the four seats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wild))]
    public void Numbers_outside_the_seats_counts_states_and_dice_of_the_match_are_faults(string what, object record) =>
        Assert.True(MatchRecordCheck.Fault(record, MatchHost.Online()) is not null, what + " passed");

    /// <summary>
    /// Records that must pass, among them values that look odd but have a use: a playerCount of 0
    /// leaves the count to the mode, activeIndex -1 means nobody is on turn yet, and numDices 0 is
    /// allowed in a dice update that throws nothing. Seat 11 passes because the record itself
    /// carries matchType 1, though the configuration is not a tournament. The negative coins of the
    /// purchase reply are not refused either.
    /// </summary>
    public static TheoryData<string, object> Sound() => new()
    {
        { "GS PC 0 (the mode's count)", new GameStart { gameState = 2, playerCount = 0, dices = [1, 6] } },
        { "GS PC 4", new GameStart { gameState = 2, playerCount = 4, activeIndex = 3 } },
        { "RJA as sent", Join().Payload! },
        { "RJA square at the goal", new RoomJoinAck { roomType = 1, players = [Seat.Info(0, "x", positions: [99, 52])] } },
        { "RJA tournament index 11", new RoomJoinAck { matchType = 1, players = [Seat.Info(11, "x")] } },
        { "TFJ all twelve tournament seats", new TournFinalsJoin { matchType = 1, players = [.. Enumerable.Range(0, 12).Select(i => Seat.Info(i, "x"))] } },
        { "RJA four seats", new RoomJoinAck { players = [.. Enumerable.Range(0, 4).Select(i => Seat.Info(i, "x"))] } },
        { "RCA nobody on turn yet", new RoomCheckAck { gameState = 1, activeIndex = -1 } },
        { "RCA Over with its end", new RoomCheckAck { gameState = 3, gameEnd = new GameEnd { ranks = [2, 0, 1, 0], lbPoints = [3, 0, 9, 0] } } },
        { "RCA five rooms", new RoomCheckAck { matchType = 1, RoomIndToId = ["a", "b", "c", "d", "e"] } },
        { "UD without a throw", new UpdateDice { activeIndex = 1, numDices = 0, dices = [6, 6] } },
        { "UNA as sent", new UndoAck { activeIndex = 0, numDices = 1, consecutive = 1, dices = [2], rolls = [6] } },
        { "TM", new TokenMove { activeIndex = 2, tokenIndex = 3, num = 6, start = 40 } },
        { "GE built locally", new GameEnd { gameEndMessage = "Good Game", ranks = [1, 0, 2, 0] } },
        { "QGA of a spectator", new GameQuit { index = 0 } },
        { "RPA", new RoomPurchaseAck { coins = -5, gems = 3 } },
    };

    /// <summary>
    /// Guards against a check that is too strict, which would turn sound frames into needless room
    /// checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sound))]
    public void The_numbers_the_server_sends_in_a_sound_match_pass(string what, object record) =>
        Assert.True(MatchRecordCheck.Fault(record, MatchHost.Online()) is null, what);

    [Fact]
    public void In_a_tournament_a_quit_names_a_tournament_index()
    {
        var tournament = MatchHost.Online();
        // A quit carries no match type of its own, so the range comes from the configuration:
        // index 9 passes here, while index 4 is a fault in the ordinary match of Wild.
        tournament.matchType = MatchType.Tournament;
        Assert.Null(MatchRecordCheck.Fault(new GameQuit { index = 9 }, tournament));
        Assert.Null(MatchRecordCheck.Fault(Seat.Info(10, "x", status: TournamentStatus.Final), tournament));
        // Room indexes run from 0 to 4 in a tournament, so 5 is refused although the ranks are
        // sound, and 4 passes below.
        Assert.NotNull(MatchRecordCheck.Fault(new GameEnd { roomIndex = 5, ranks = [1, 0, 2, 0] }, tournament));
        Assert.Null(MatchRecordCheck.Fault(new GameEnd { roomIndex = 4, ranks = [1, 2, 3, 4] }, tournament));
    }
}
