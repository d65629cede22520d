/*
 * Checks the engine behaviour reached through LudoEngine: rank counters, the goal count per room
 * type, the index of tokens by square, and how a throw becomes a played move or an offered choice.
 * A FakeMatch supplies the seats, BoardText.Apply places tokens from text such as 0:10,0,0,0 (a
 * seat, then its token squares), and UseLudo builds the engine on that match. Initialize derives
 * the counters and the index from the seats, so ranks and positions are set before it is called.
 * Results are read from the returned move tables, the tokens and the logs kept by the fake match
 * and its board.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

public class GameEngineTests
{
    /// <summary>
    /// The counters close in on the free ranks from both ends, and a rank of 0 means the seat has
    /// none yet. Ranks 1 and 4 give firstRank 1 and lastRank 3, leaving 2 and 3 open; ranks 3 and 4
    /// give 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 4)]
    [InlineData(new[] { 1, 4 }, 1, 3)]
    [InlineData(new[] { 1, 2 }, 2, 4)]
    [InlineData(new[] { 4 }, 0, 3)]
    [InlineData(new[] { 3, 4 }, 0, 2)]
    [InlineData(new[] { 1 }, 1, 4)]
    public void Initialize_rebuilds_rank_counters_from_the_ranks_given(int[] ranks, int firstRank, int lastRank)
    {
        var match = new FakeMatch();
        for (int i = 0; i < 4; i++)
            match.Seat(i).rank = i < ranks.Length ? ranks[i] : 0;
        var engine = match.UseLudo(RoomType.Classic);
        // 9 is not an expected result in any row, so the assertion holds only if Initialize
        // overwrites both counters.
        engine.firstRank = 9;
        engine.lastRank = 9;
        engine.Initialize();
        Assert.Equal((firstRank, lastRank), (engine.firstRank, engine.lastRank));
    }

    [Fact]
    public void Next_winner_and_leaver_ranks_follow_the_counters()
    {
        var match = new FakeMatch();
        for (int i = 0; i < 4; i++)
            match.Seat(i);
        match.Seats[0]!.rank = 1;
        match.Seats[3]!.rank = 4;
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        // GetNextRank steps its counter up and returns the new value (1 becomes 2), while
        // GetLastRank returns its counter and then steps it down, giving 3 and then 2.
        Assert.Equal(2, engine.GetNextRank());
        Assert.Equal(3, engine.GetLastRank());
        Assert.Equal(2, engine.GetLastRank());
    }

    [Theory]
    [InlineData(RoomType.Classic, 4)]
    [InlineData(RoomType.Quick, 1)]
    [InlineData(RoomType.Master, 4)]
    [InlineData(RoomType.Arrow, 4)]
    [InlineData(RoomType.QuickArrow, 1)]
    [InlineData(RoomType.QuickClassic, 4)]
    public void GoalRequired_by_room_type(RoomType roomType, int required)
    {
        var match = new FakeMatch();
        Assert.Equal(required, match.UseLudo(roomType).GoalRequired());
    }

    [Fact]
    public void Constructor_sets_room_type_and_last_rank()
    {
        var match = new FakeMatch { Mode = GameMode.OneVsOne };
        var engine = new LudoEngine(RoomType.Arrow, 2, match.Context);
        Assert.Equal(RoomType.Arrow, engine.roomType);
        Assert.Equal(2, engine.lastRank);
        engine.SetRoomType(RoomType.Quick);
        Assert.Equal(RoomType.Quick, engine.roomType);
    }

    [Fact]
    public void Index_holds_only_tokens_on_the_board()
    {
        var match = new FakeMatch();
        // Square 0 is the yard and 99 the goal end. Neither is indexed, so a lookup there gives
        // null, while the two tokens sharing square 7 come back under one key.
        BoardText.Apply(match, "0:0,99,7,7 1:20,0,0,99");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        Assert.Equal([7, 20], engine.tokensPositionMap.Keys.Order());
        Assert.Equal(2, engine.GetTokensAtPos(7)!.Count);
        Assert.Null(engine.GetTokensAtPos(0));
        Assert.Null(engine.GetTokensAtPos(99));
    }

    [Fact]
    public void Same_value_thrown_twice_gives_one_entry_and_the_move_is_forced()
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,0,0,0 1:30,0,0,0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var seat = match.Seats[0]!;
        seat.rolledDices.AddRange([4, 4]);
        seat.playerState = PlayerState.TokenMove;

        // Moves are keyed by die value, so 4 and 4 collapse into one entry leading from 10 to 14.
        // The yard tokens need a 6 and do not appear.
        var map = engine.GetActiveTokens(seat.rolledDices, seat.tokenData, false);
        Assert.Single(map);
        Assert.Equal([new KeyValuePair<int, int>(4, 14)], map[0]);

        // One token with one distinct value leaves nothing to choose, so CheckMoves plays it at
        // once. It spends a single 4 and the other stays in the list.
        Assert.True(engine.CheckMoves(seat, true));
        Assert.Equal(14, seat.GetToken(0).position);
        Assert.Equal([4], seat.rolledDices);
        Assert.DoesNotContain(match.Log, l => l.StartsWith("TM"));
    }

    [Fact]
    public void Move_tables_list_tokens_in_order_with_values_in_throw_order()
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,0,20,0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        // Tokens 1 and 3 stand in the yard and are listed only because of the 6, which brings them
        // out on square 1.
        var map = engine.GetActiveTokens([3, 6], match.Seats[0]!.tokenData, false);
        Assert.Equal([0, 1, 2, 3], map.Keys);
        Assert.Equal([3, 6], map[0].Keys);
        Assert.Equal([6], map[1].Keys);
        Assert.Equal(1, map[1][6]);
    }

    /// <summary>
    /// Writes a table as token:value&gt;square in the table's own order, so a comparison also fails
    /// when tokens or values change places.
    /// </summary>
    static string Describe(ActiveTokens map) =>
        string.Join(" ", map.Select(kv => kv.Key + ":" + string.Join(",", kv.Value.Select(m => m.Key + ">" + m.Value))));

    [Fact]
    public void The_moves_one_check_offered_stay_as_they_were_through_the_next_check_which_offers_its_own()
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,20,0,0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var seat = match.Seats[0]!;
        seat.rolledDices.AddRange([3, 6]);
        Assert.True(engine.CheckMoves(seat, true));
        // This table is compared again after the next check, which would expose an engine that
        // clears and refills one shared table.
        var first = match.Board.Activated!.Value.map;
        Assert.Equal("0:3>13,6>16 1:3>23,6>26 2:6>1 3:6>1", Describe(first));

        seat.rolledDices.Clear();
        seat.rolledDices.AddRange([2, 5]);
        Assert.True(engine.CheckMoves(seat, true));
        var second = match.Board.Activated!.Value.map;
        Assert.Equal("0:3>13,6>16 1:3>23,6>26 2:6>1 3:6>1", Describe(first));
        // Neither 2 nor 5 brings a token out of the yard, so tokens 2 and 3 drop out of the offer.
        Assert.Equal("0:2>12,5>15 1:2>22,5>25", Describe(second));
        // What a check offers is what a fresh look at the same throw finds, check after check.
        seat.rolledDices.Clear();
        seat.rolledDices.AddRange([6, 1]);
        Assert.True(engine.CheckMoves(seat, true));
        Assert.Equal(Describe(engine.GetActiveTokens([6, 1], seat.tokenData, false)), Describe(match.Board.Activated!.Value.map));
        Assert.Equal("0:6>16,1>11 1:6>26,1>21 2:6>1 3:6>1", Describe(match.Board.Activated!.Value.map));
    }

    /// <summary>
    /// Tokens 0 and 1 can both use the 3, so there is a real choice. For Self the board is asked to
    /// offer it; for Remote and SelfBot the board gets no call and ReadQueue is set instead.
    /// CheckMoves returns true either way because a move exists.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Self, "ActivateTokens 0", false)]
    [InlineData(PlayerType.Remote, null, true)]
    [InlineData(PlayerType.SelfBot, null, true)]
    public void Choice_of_tokens_goes_to_the_board_only_for_the_local_person(PlayerType type, string? boardCall, bool readQueue)
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,20,0,0", type);
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var seat = match.Seats[0]!;
        seat.rolledDices.Add(3);
        Assert.True(engine.CheckMoves(seat, true));
        Assert.Equal(readQueue, match.ReadQueue);
        if (boardCall == null)
            Assert.Empty(match.Board.Log);
        else
            Assert.StartsWith(boardCall, Assert.Single(match.Board.Log));
    }

    [Fact]
    public void One_token_with_two_values_offers_the_value_choice_and_without_automove_a_single_move_waits()
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,0,0,0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var seat = match.Seats[0]!;
        seat.rolledDices.AddRange([2, 3]);
        engine.CheckMoves(seat, true);
        // The token is settled but the value is not, so the board gets EnableToken for that one
        // token rather than ActivateTokens.
        Assert.Equal("EnableToken 0 0 2>12,3>13", Assert.Single(match.Board.Log));

        match.Board.Log.Clear();
        seat.rolledDices.Clear();
        seat.rolledDices.Add(3);
        // With false as the second argument the only move, 10 to 13, is reported as available but
        // neither played nor offered.
        Assert.True(engine.CheckMoves(seat, false));
        Assert.Empty(match.Board.Log);
        Assert.Equal(10, seat.GetToken(0).position);
    }

    [Fact]
    public void No_legal_move_reports_false()
    {
        var match = new FakeMatch();
        // A 5 cannot bring out the three yard tokens, and the fourth has already finished on 99.
        BoardText.Apply(match, "0:0,0,0,99");
        var engine = match.UseLudo(RoomType.Classic);
        var seat = match.Seats[0]!;
        seat.rolledDices.Add(5);
        Assert.False(engine.CheckMoves(seat, true));
    }
}
