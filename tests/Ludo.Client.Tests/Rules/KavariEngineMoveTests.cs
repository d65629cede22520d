/*
 * Pins down the movement rules of the Kavari engine on its 40-square and 80-square boards.
 * KavariTable builds the engine for a room and places tokens from text; Throw gives a seat its
 * dice, and MoveToken then validates and carries out a move, after which the tests compare tokens,
 * rewards, the move reported to the board and the index by square. CanMove and GetPath are checked
 * without moving anything. CanBeKilled, CanKill and IsSafe judge a square the token may not have
 * reached yet. Square 0 is the yard, the track starts at 1, the columns are numbered after the
 * track, and 99 or 199 is the goal end.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

/// <summary>Kavari boards, paths, legality, kills and the square queries of the bot.</summary>
public class KavariEngineMoveTests
{
    /// <summary>
    /// The tables depend on each other. On the short board a seat's last square lies 5 before its
    /// first, counted round (1 - 5 gives 36), and its column has 4 squares, so the goal end is 5
    /// steps past the last square. On the long board the distance is 10 and the column has 9
    /// squares, hence 81, 90, 99 and 108.
    /// </summary>
    [Theory]
    [InlineData(RoomType.Classic, 40, 5, 99, new[] { 1, 11, 21, 31 }, new[] { 36, 6, 16, 26 }, new[] { 41, 45, 49, 53 })]
    [InlineData(RoomType.Quick, 40, 5, 99, new[] { 1, 11, 21, 31 }, new[] { 36, 6, 16, 26 }, new[] { 41, 45, 49, 53 })]
    [InlineData(RoomType.KavariLong, 80, 10, 199, new[] { 1, 21, 41, 61 }, new[] { 71, 11, 31, 51 }, new[] { 81, 90, 99, 108 })]
    public void Board_tables_per_room(RoomType room, int total, int toGoal, int goalEnd, int[] first, int[] last, int[] column)
    {
        var engine = new KavariTable(room).Engine;
        Assert.Equal((total, toGoal, goalEnd), (engine.GetTotalSquare(), engine.GetLastSquareToGoal(), engine.GetGoalEnd()));
        for (int seat = 0; seat < 4; seat++)
        {
            Assert.Equal(first[seat], engine.GetFirstSquareForIndex(seat));
            Assert.Equal(last[seat], engine.GetLastSquareForIndex(seat));
            Assert.Equal(column[seat], engine.GetGoalSquareForIndex(seat));
            // No square just before a seat's last one acts as an arrow here; -1 means there is no
            // jump.
            Assert.Equal(-1, engine.LandedOnArrow(seat, last[seat] - 1));
        }
        Assert.True(engine.CanGoal(new TokenData(0, 0), goalEnd));
        // The goal end of the other board does not count. On the long board 99 is an ordinary
        // square, the first of seat 2's column.
        Assert.False(engine.CanGoal(new TokenData(0, 0), room == RoomType.KavariLong ? 99 : 199));
    }

    [Fact]
    public void Room_type_outside_the_tables_plays_on_the_40_square_board()
    {
        var engine = new KavariTable(RoomType.Master).Engine;
        Assert.Equal((40, 99, 41), (engine.GetTotalSquare(), engine.GetGoalEnd(), engine.GetGoalSquareForIndex(0)));
    }

    /// <summary>
    /// A Classic token turns into its column at its last square. In the Quick and long rooms it
    /// does so only after its seat has a kill and otherwise goes on round the track. The goal end
    /// must be reached exactly: from 35 a 6 uses 1 step to reach 36 and 5 more to reach 99, while
    /// the same 6 from 36 overshoots and gives -1. Once in the column, the kill is no longer asked
    /// for.
    /// </summary>
    [Theory]
    // room, seat, square, value, seat has a kill, landing square or -1
    [InlineData(RoomType.Quick, 0, 36, 3, false, 39)]      // no kill: passes its last square
    [InlineData(RoomType.Classic, 0, 36, 3, false, 43)]    // Classic: enters the column
    [InlineData(RoomType.Quick, 0, 36, 3, true, 43)]       // after a kill: enters the column
    [InlineData(RoomType.Classic, 0, 36, 6, false, -1)]    // 6 steps exceed the 5 to the goal end
    [InlineData(RoomType.Classic, 0, 36, 5, false, 99)]
    [InlineData(RoomType.Quick, 0, 36, 6, false, 2)]       // round past 40 to 1
    [InlineData(RoomType.Classic, 0, 35, 6, false, 99)]
    [InlineData(RoomType.Classic, 0, 44, 1, false, 99)]    // last column square reaches the goal end
    [InlineData(RoomType.Classic, 0, 44, 2, false, -1)]
    [InlineData(RoomType.Classic, 0, 42, 3, false, 99)]
    [InlineData(RoomType.Classic, 0, 42, 4, false, -1)]
    [InlineData(RoomType.Classic, 2, 40, 1, false, 1)]     // square 40 steps to square 1
    [InlineData(RoomType.Classic, 1, 6, 1, false, 45)]
    [InlineData(RoomType.Classic, 1, 38, 6, false, 4)]
    [InlineData(RoomType.Classic, 3, 26, 4, false, 56)]
    [InlineData(RoomType.Classic, 0, 0, 6, false, 1)]      // the yard: a 6 only
    [InlineData(RoomType.Classic, 2, 0, 6, false, 21)]
    [InlineData(RoomType.Classic, 2, 0, 5, false, -1)]
    [InlineData(RoomType.Classic, 0, 99, 1, false, -1)]    // finished
    [InlineData(RoomType.Classic, 0, 10, 0, false, -1)]
    [InlineData(RoomType.KavariLong, 2, 31, 1, true, 99)]  // seat 2's column is 99..107
    [InlineData(RoomType.KavariLong, 2, 31, 9, true, 107)]
    [InlineData(RoomType.KavariLong, 2, 31, 10, true, 199)]
    [InlineData(RoomType.KavariLong, 2, 31, 11, true, -1)]
    [InlineData(RoomType.KavariLong, 2, 31, 1, false, 32)] // no kill on the long board: on round
    [InlineData(RoomType.KavariLong, 2, 105, 2, true, 107)]
    [InlineData(RoomType.KavariLong, 2, 107, 1, true, 199)]
    [InlineData(RoomType.Quick, 0, 20, 1000, false, -1)]          // no die shows it, though the track goes round
    [InlineData(RoomType.Quick, 0, 20, int.MaxValue, false, -1)]
    [InlineData(RoomType.KavariLong, 0, 20, int.MaxValue, false, -1)]
    [InlineData(RoomType.KavariLong, 2, 107, 2, true, -1)]
    [InlineData(RoomType.KavariLong, 2, 99, 5, false, 104)] // in the column the kill no longer matters
    [InlineData(RoomType.KavariLong, 0, 78, 4, false, 2)]
    [InlineData(RoomType.KavariLong, 0, 71, 3, true, 83)]
    [InlineData(RoomType.KavariLong, 3, 51, 1, true, 108)]
    [InlineData(RoomType.KavariLong, 3, 116, 1, true, 199)]
    [InlineData(RoomType.KavariLong, 1, 0, 6, false, 21)]
    public void CanMove_table(RoomType room, int seat, int square, int value, bool hasKilled, int expected)
    {
        var table = new KavariTable(room);
        var token = new TokenData(0, seat);
        // The goal end is passed along because the number alone does not tell whether a token has
        // finished: 99 is the end of one board and a column square of the other.
        token.SetPosition(square, table.GoalEnd);
        Assert.Equal(expected, table.Engine.CanMove(token, value, hasKilled));
        // The two calculations must agree, since the last square of the path is where the token is
        // shown to arrive. An illegal move has no landing square to compare.
        if (expected != -1)
            Assert.Equal(expected, table.Engine.GetPath(token, value, hasKilled)[^1]);
    }

    /// <summary>
    /// The path leaves out the starting square and includes the landing square. It normally has one
    /// entry per step, so from 34 a 5 gives 35, 36, 41, 42, 43, jumping from the last track square
    /// to the column. Leaving the yard is a single entry although it costs a 6.
    /// </summary>
    [Theory]
    [InlineData(RoomType.Quick, 0, 38, 4, false, new[] { 39, 40, 1, 2 })]
    [InlineData(RoomType.Classic, 0, 36, 3, false, new[] { 41, 42, 43 })]
    [InlineData(RoomType.Classic, 0, 34, 5, false, new[] { 35, 36, 41, 42, 43 })]
    [InlineData(RoomType.Classic, 1, 0, 6, false, new[] { 11 })]
    [InlineData(RoomType.KavariLong, 2, 105, 3, true, new[] { 106, 107, 199 })]
    [InlineData(RoomType.KavariLong, 1, 9, 4, true, new[] { 10, 11, 90, 91 })]
    [InlineData(RoomType.KavariLong, 1, 9, 4, false, new[] { 10, 11, 12, 13 })]
    public void Path_lists_every_square_passed(RoomType room, int seat, int square, int value, bool hasKilled, int[] expected)
    {
        var table = new KavariTable(room);
        var token = new TokenData(0, seat);
        token.SetPosition(square, table.GoalEnd);
        Assert.Equal(expected, table.Engine.GetPath(token, value, hasKilled));
    }

    [Fact]
    public void A_lone_opponent_is_sent_home_and_the_mover_earns_a_throw_after_its_moves()
    {
        var table = new KavariTable(RoomType.Quick).Place("0:20,3 1:24");
        table.Match.IsRemoteGame = true;
        table.Throw(0, 4, 2);
        Assert.True(table.Engine.MoveToken(0, 0, 4, 20));

        Assert.Equal("0,0,0,0", table.Positions(1));
        Assert.Equal(TokenState.Home, table.Token(1, 0).state);
        Assert.Equal(1, table.Seat(0).killCount);
        // The extra throw is only noted as a reward. The state stays at TokenMove because the 2 is
        // still to be played, and the throw comes after that.
        Assert.Equal(RewardState.DiceRollTurnEnd, table.Seat(0).rewardState);
        Assert.Equal(PlayerState.TokenMove, table.Seat(0).playerState);
        var move = table.Match.Board.LastMove!.Value;
        // The fake board receives the token, the die value, the start square and -1 for an arrow
        // end, followed by the squares passed and the tokens captured.
        Assert.Equal((0, 4, 20, -1), (move.index, move.num, move.start, move.arrowEnd));
        Assert.Null(move.partner);
        Assert.Equal([21, 22, 23, 24], move.path);
        Assert.Same(table.Token(1, 0), Assert.Single(move.killed!));
        table.Match.AssertIndexExact();
        Assert.Equal([2], table.Seat(0).rolledDices);
    }

    /// <summary>
    /// Only opponents are counted. Two of them on a square are protected whether they belong to one
    /// seat or two, while a friend of the mover standing there makes no difference. A move that
    /// does not capture leaves the reward at None.
    /// </summary>
    [Theory]
    [InlineData("0:20 1:24,24", false)]            // two of one seat protect each other
    [InlineData("0:20 1:24 3:24", false)]          // two of two seats also
    [InlineData("0:20 1:26", false)]               // a safe square (26)
    [InlineData("0:20 1:24 0:20,24", true)]        // one opponent beside a friend: still hit
    public void Kills_need_exactly_one_opponent_on_an_unsafe_square(string board, bool kill)
    {
        var table = new KavariTable(RoomType.Classic);
        // The parts are placed one after another, so the last row can name seat 0 twice: its
        // second entry puts a friend on 24 beside the opponent.
        foreach (var part in board.Split(' '))
            table.Place(part);
        // Square 26 is 6 steps from 20, and 24 is 4 steps.
        int distance = board.Contains("1:26") ? 6 : 4;
        table.Throw(0, distance, 1);
        Assert.True(table.Engine.MoveToken(0, 0, distance, 20));
        Assert.Equal(kill, table.Token(1, 0).state == TokenState.Home);
        Assert.Equal(kill ? 1 : 0, table.Seat(0).killCount);
        Assert.Equal(kill ? RewardState.DiceRollTurnEnd : RewardState.None, table.Seat(0).rewardState);
        table.Match.AssertIndexExact();
    }

    [Fact]
    public void Team_partner_tokens_are_never_hit()
    {
        var table = new KavariTable(RoomType.Classic, GameMode.Teamup).Place("0:20 2:24 1:30");
        table.Throw(0, 4, 1);
        Assert.True(table.Engine.MoveToken(0, 0, 4, 20));
        Assert.Equal(24, table.Token(2, 0).position);
        Assert.Equal(0, table.Seat(0).killCount);
        // Both partners stay indexed on the square they now share.
        Assert.Equal(2, table.Engine.GetTokensAtPos(24)!.Count);
    }

    /// <summary>
    /// MoveToken demands a value the seat has actually thrown and a start equal to the token's
    /// present square. Here 5 is not among 4 and 2, and 19 is not 20. The opponent on 24 is in
    /// range of the thrown 4, so a refusal that came too late would show as a capture.
    /// </summary>
    [Theory]
    [InlineData(5, 20, "wrong value")]
    [InlineData(4, 19, "wrong start")]
    public void Refused_moves_leave_the_board_alone(int value, int start, string why)
    {
        var table = new KavariTable(RoomType.Classic).Place("0:20 1:24");
        table.Throw(0, 4, 2);
        Assert.False(table.Engine.MoveToken(0, 0, value, start), why);
        Assert.Equal(20, table.Token(0, 0).position);
        Assert.Equal(24, table.Token(1, 0).position);
        Assert.Null(table.Match.Board.LastMove);
    }

    /// <summary>
    /// 44 is the last column square, so only a 1 finishes from there and the thrown 3 overshoots.
    /// The rules are thus applied in addition to the checks on value and start.
    /// </summary>
    [Fact]
    public void An_illegal_move_is_refused_even_with_a_thrown_value_and_the_right_start()
    {
        var table = new KavariTable(RoomType.Classic).Place("0:44");
        table.Throw(0, 3, 2);
        Assert.False(table.Engine.MoveToken(0, 0, 3, 44));
        Assert.Equal(44, table.Token(0, 0).position);
        Assert.False(table.Engine.MoveToken(0, 1, 2, 0)); // a token in the yard needs a 6
        Assert.Equal(0, table.Token(0, 1).position);
        Assert.Null(table.Match.Board.LastMove);
    }

    [Fact]
    public void Yard_token_leaves_on_its_first_square_and_a_finished_token_leaves_the_index()
    {
        var table = new KavariTable(RoomType.KavariLong).Place("0:0 2:106k");
        table.Throw(0, 6, 1);
        Assert.True(table.Engine.MoveToken(0, 0, 6, 0));
        Assert.Equal([1], table.Match.Board.LastMove!.Value.path);
        // Seat 2's column runs from 99 to 107, so the 1 takes the token to 107, one step before
        // the goal end. The unused 2 is then too long.
        table.Throw(2, 2, 1);
        Assert.True(table.Engine.MoveToken(2, 0, 1, 106));
        Assert.False(table.Engine.MoveToken(2, 0, 2, 107)); // 2 from 107 is illegal
        // The thrown 1 was spent on the step to 107, so another is added for the final step to
        // 199.
        table.Seat(2).rolledDices.Add(1);
        Assert.True(table.Engine.MoveToken(2, 0, 1, 107));
        Assert.Equal(TokenState.Goal, table.Token(2, 0).state);
        Assert.Equal(199, table.Token(2, 0).position);
        Assert.Equal(1, table.Seat(2).goalCount);
        // The finished token must be gone from the index by square while the token that left the
        // yard must be in it.
        table.Match.AssertIndexExact();
    }

    [Fact]
    public void A_pair_link_from_a_room_record_is_dropped_and_each_token_moves_alone()
    {
        var table = new KavariTable(RoomType.Classic).Place("0:20,20");
        // The link would otherwise mark two tokens as moving together. MoveToken clears it on both
        // sides, and only the chosen token goes from 20 to 23.
        table.Token(0, 0).SetPartner(table.Token(0, 1));
        table.Throw(0, 3, 1);
        Assert.True(table.Engine.MoveToken(0, 0, 3, 20));
        Assert.Equal("23,20,0,0", table.Positions(0));
        Assert.False(table.Token(0, 0).doubled || table.Token(0, 1).doubled);
        table.Match.AssertIndexExact();
    }

    /// <summary>
    /// Tokens on the track (30) and in the column (43) go back to 0, while the finished one keeps
    /// 99. The opponent sharing square 30 is untouched, because going home is not a move that lands
    /// on anything.
    /// </summary>
    [Fact]
    public void Returning_every_token_home_keeps_finished_ones_and_never_kills()
    {
        var table = new KavariTable(RoomType.Classic).Place("0:99,30,43,0 1:30");
        table.Engine.MoveAllTokenToHome(table.Seat(0), 0);
        Assert.Equal("99,0,0,0", table.Positions(0));
        Assert.Equal(30, table.Token(1, 0).position);
        table.Match.AssertIndexExact();
    }

    // ---- queries for the bot ---------------------------------------------------------------------------

    [Theory]
    // board, token (seat:token), square judged, team game, expected
    [InlineData("0:20 1:16", "0:0", 20, false, true)]   // 4 behind, on a safe square itself
    [InlineData("0:20 1:13", "0:0", 20, false, false)]  // 7 behind: out of reach
    [InlineData("0:3 1:39", "0:0", 3, false, true)]     // counted round from 40
    [InlineData("0:20 1:16", "0:0", 22, false, true)]   // the square the token would reach
    [InlineData("0:20,20 1:16", "0:0", 20, false, false)] // a friend on its square
    [InlineData("0:20,24 1:16", "0:0", 24, false, false)] // a friend where it would land
    [InlineData("0:20 1:18", "0:0", 22, false, true)]
    [InlineData("0:20 1:16", "0:0", 26, false, false)]  // a safe square
    [InlineData("0:40 1:38", "0:0", 42, false, false)]  // its column
    [InlineData("0:20 2:16", "0:0", 20, true, false)]   // the partner behind is no threat
    [InlineData("0:20 2:16", "0:0", 20, false, true)]
    [InlineData("0:20 1:16,16", "0:0", 20, false, true)]
    public void CanBeKilled_table(string board, string who, int square, bool team, bool expected)
    {
        // An opponent is a threat from 1 to 6 squares behind the judged square, counted round the
        // track: from 39 to 3 is 4 steps. Being on a safe square does not stop the opponent from
        // threatening, nor does standing there in a pair. The judged token is protected by a safe
        // square, by its column, or by a friend on the judged square.
        var table = new KavariTable(RoomType.Classic, team ? GameMode.Teamup : GameMode.FourPlayer).Place(board);
        var (seat, token) = (int.Parse(who[..1]), int.Parse(who[2..]));
        // Outside a team game the seat is passed as its own partner, so no other seat is exempt.
        int partner = team ? (seat + 2) % 4 : seat;
        Assert.Equal(expected, table.Engine.CanBeKilled(table.Token(seat, token), square, partner));
    }

    [Fact]
    public void CanBeKilled_counts_round_the_80_square_board()
    {
        var table = new KavariTable(RoomType.KavariLong).Place("0:2 1:79");
        // From 79 the opponent reaches 2 in three steps, over 80 and 1.
        Assert.True(table.Engine.CanBeKilled(table.Token(0, 0), 2, 0));
        Assert.False(table.Engine.CanBeKilled(table.Token(0, 0), 11, 0)); // a safe square of the long board
    }

    /// <summary>
    /// Follows the same rule as a real capture, exactly one opponent on an unsafe square, but looks
    /// at a square in advance and moves nothing. Partner tokens do not count as opponents.
    /// </summary>
    [Theory]
    [InlineData("0:20 1:24", 24, false, true)]
    [InlineData("0:20 1:24,24", 24, false, false)]
    [InlineData("0:20 1:24 3:24", 24, false, false)]
    [InlineData("0:20 1:26", 26, false, false)]      // safe
    [InlineData("0:20", 24, false, false)]           // empty
    [InlineData("0:20 2:24", 24, true, false)]       // the partner's
    [InlineData("0:20 2:24", 24, false, true)]
    [InlineData("0:20,24 1:24", 24, false, true)]    // one opponent beside a friend
    public void CanKill_table(string board, int square, bool team, bool expected)
    {
        var table = new KavariTable(RoomType.Classic, team ? GameMode.Teamup : GameMode.FourPlayer).Place(board);
        Assert.Equal(expected, table.Engine.CanKill(table.Token(0, 0), square, team ? 2 : 0));
    }

    /// <summary>
    /// Judges whether a square gives protection, without asking if an opponent is near; an empty
    /// ordinary square is therefore unsafe. The token itself does not count as company, so on its
    /// own square it needs a second friend there, while on a square ahead one friend is enough.
    /// </summary>
    [Theory]
    [InlineData("0:20", 20, true, false)]            // alone on its square
    [InlineData("0:20,20", 20, true, true)]          // with a friend
    [InlineData("0:20,24", 24, false, true)]         // a friend where it would land
    [InlineData("0:20", 24, false, false)]           // empty
    [InlineData("0:20 1:24", 24, false, false)]      // only an opponent
    [InlineData("0:21", 21, true, true)]             // a safe square
    [InlineData("0:36", 42, false, true)]            // its column
    [InlineData("0:20 2:24", 24, false, true)]       // the partner's token, team game (partner seat 2)
    public void IsSafe_table(string board, int square, bool fromOwnSquare, bool expected)
    {
        var table = new KavariTable(RoomType.Classic, GameMode.Teamup).Place(board);
        var token = table.Token(0, 0);
        // Guards the rows themselves: the flag must agree with the board text, so a mistyped
        // square cannot test the wrong one of the two cases.
        Assert.Equal(fromOwnSquare, square == token.position);
        Assert.Equal(expected, table.Engine.IsSafe(token, square, 2));
    }
}
