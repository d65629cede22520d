/*
 * Tests how LudoEngine moves tokens and judges squares in rooms with different rules for kills,
 * arrows, pairs and finishing. Boards are written as text: 0:10 1:13 puts a token of seat 0 on 10
 * and one of seat 1 on 13, with 0 for home and 99 for the goal. Two helpers lay out a board,
 * choose the room and initialize the engine, and Move also enters a throw and plays it. Results
 * are read from the board text, the last move reported to the board, and the seats' states, kill
 * counts and ranks. Other tests put movement and safety questions to the engine directly.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

public class LudoEngineMoveTests
{
    sealed record Outcome(FakeMatch Match, LudoEngine Engine, bool Accepted);

    /// <summary>
    /// The die is added to the seat's thrown values first, because MoveToken refuses a value that
    /// was not thrown. Without an explicit start the token's current square is used, which the
    /// engine also checks.
    /// </summary>
    static Outcome Move(RoomType room, string board, int mover, int token, int die, bool teamup = false, int? start = null)
    {
        var match = new FakeMatch { Teamup = teamup };
        BoardText.Apply(match, board);
        var engine = match.UseLudo(room);
        engine.Initialize();
        var seat = match.Seats[mover]!;
        seat.playerState = PlayerState.TokenMove;
        seat.rolledDices.Add(die);
        match.ActiveIndex = mover;
        bool ok = engine.MoveToken(mover, token, die, start ?? seat.GetToken(token).position);
        return new Outcome(match, engine, ok);
    }

    /// <summary>
    /// Lays out the board before Initialize, so the engine starts from these squares, and hands out
    /// the match because the queries take its tokens.
    /// </summary>
    static LudoEngine Engine(RoomType room, string board, out FakeMatch match)
    {
        match = new FakeMatch();
        BoardText.Apply(match, board);
        var engine = match.UseLudo(room);
        engine.Initialize();
        return engine;
    }

    /// <summary>
    /// The loop runs from 1 to 52, and a seat leaves it for its own column: seat 0 goes from 51 to
    /// 53, seat 1 from 12 to 58, seat 3 from 38 to 68. From 51 a 4 gives 53, 54, 55, 56; in
    /// QuickClassic without a kill the column is closed and the walk is 52, 1, 2, 3. -1 means no
    /// move, as when 3 from 56 overshoots the goal.
    /// </summary>
    [Theory]
    // seat, square, value, room, has a kill → landing square
    [InlineData(2, 0, 6, RoomType.Classic, false, 27)]
    [InlineData(2, 0, 5, RoomType.Classic, false, -1)]
    [InlineData(0, 52, 1, RoomType.Classic, false, 1)]
    [InlineData(0, 56, 2, RoomType.Classic, false, 99)]
    [InlineData(0, 56, 3, RoomType.Classic, false, -1)]
    [InlineData(0, 57, 1, RoomType.Classic, false, 99)]
    [InlineData(0, 51, 4, RoomType.Classic, false, 56)]
    [InlineData(0, 51, 4, RoomType.QuickClassic, false, 3)]
    [InlineData(0, 51, 4, RoomType.QuickClassic, true, 56)]
    [InlineData(0, 50, 3, RoomType.QuickArrow, false, 1)]
    [InlineData(0, 50, 3, RoomType.QuickArrow, true, 54)]
    [InlineData(1, 12, 1, RoomType.Classic, false, 58)]
    [InlineData(1, 50, 6, RoomType.Classic, false, 4)]
    [InlineData(3, 38, 6, RoomType.Classic, false, 99)]
    [InlineData(3, 38, 1, RoomType.Quick, false, 68)]
    [InlineData(0, 99, 1, RoomType.Classic, false, -1)]
    [InlineData(0, 20, 0, RoomType.Classic, false, -1)]
    [InlineData(0, 20, -3, RoomType.Classic, false, -1)]
    [InlineData(0, 20, 1000, RoomType.QuickClassic, false, -1)]         // no die shows it, though the track goes round
    [InlineData(0, 20, int.MaxValue, RoomType.QuickClassic, false, -1)]
    [InlineData(0, 20, int.MaxValue, RoomType.Master, false, -1)]
    public void CanMove_walks_the_seat_path_and_needs_an_exact_count_to_the_goal(int seat, int square, int value, RoomType room, bool hasKilled, int expected)
    {
        var engine = Engine(room, $"{seat}:{square},0,0,0", out var match);
        var token = match.Seats[seat]!.GetToken(0);
        Assert.Equal(expected, engine.CanMove(token, value, hasKilled));
        if (expected != -1)
            Assert.Equal(expected, engine.GetPath(token, value, hasKilled)[^1]);
    }

    [Fact]
    public void Path_lists_every_square_passed()
    {
        var engine = Engine(RoomType.Classic, "0:50,0,0,0", out var match);
        // Square 52 is missing because seat 0 turns into its column after 51. A release with a 6
        // is a single step onto the start square.
        Assert.Equal([51, 53, 54], engine.GetPath(match.Seats[0]!.GetToken(0), 3, false));
        Assert.Equal([1], engine.GetPath(match.Seats[0]!.GetToken(1), 6, false));
    }

    /// <summary>
    /// A capture, a goal or an arrow earns another throw, shown as DiceRoll; otherwise the state
    /// stays TokenMove. In Arrow, 0:2 1:5 2:6 with a 3 lands on 5, rides to 6 and captures on both
    /// squares: two tokens go home but one kill is counted. In Master, 13p2,13d is a pair whose
    /// first token holds the link to the second. A pair walks half the value, so a 4 takes it from
    /// 13 to 15, and it splits on the safe square 14 or in the column.
    /// </summary>
    [Theory]
    // room, seats, mover, token, value → seats after, tokens sent home, mover state, mover kill count
    [InlineData(RoomType.Classic, "0:10 1:13", 0, 0, 3, "0:13,0,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Classic, "0:5 1:9", 0, 0, 4, "0:9,0,0,0 1:9,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Classic, "0:0 1:1", 0, 0, 6, "0:1,0,0,0 1:1,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Classic, "0:10 1:13,13", 0, 0, 3, "0:13,0,0,0 1:13,13,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Classic, "0:10 1:13 2:13", 0, 0, 3, "0:13,0,0,0 1:13,0,0,0 2:13,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Classic, "0:10 2:13", 0, 0, 3, "0:13,0,0,0 2:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Classic, "0:10,13", 0, 0, 3, "0:13,13,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Classic, "0:56", 0, 0, 2, "0:99,0,0,0", 0, PlayerState.DiceRoll, 0)]
    [InlineData(RoomType.Classic, "0:2", 0, 0, 3, "0:5,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Quick, "0:10 1:13", 0, 0, 3, "0:13,0,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Quick, "0:2", 0, 0, 3, "0:5,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Arrow, "0:2 1:6", 0, 0, 3, "0:6,0,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Arrow, "0:2 1:5 2:6", 0, 0, 3, "0:6,0,0,0 1:0,0,0,0 2:0,0,0,0", 2, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Arrow, "0:2", 0, 0, 3, "0:6,0,0,0", 0, PlayerState.DiceRoll, 0)]
    [InlineData(RoomType.Arrow, "0:46", 0, 0, 3, "0:53,0,0,0", 0, PlayerState.DiceRoll, 0)]
    [InlineData(RoomType.Arrow, "1:46", 1, 0, 3, "1:49,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Arrow, "2:20 1:23", 2, 0, 3, "1:0,0,0,0 2:63,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.QuickArrow, "0:46", 0, 0, 3, "0:49,0,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.QuickArrow, "0:46k", 0, 0, 3, "0:53,0,0,0", 0, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.QuickArrow, "0:46 1:49", 0, 0, 3, "0:49,0,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)] // the kill comes too late for the column arrow
    [InlineData(RoomType.QuickArrow, "0:2", 0, 0, 3, "0:6,0,0,0", 0, PlayerState.DiceRoll, 0)]
    [InlineData(RoomType.QuickClassic, "0:51 1:3", 0, 0, 4, "0:3,0,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Master, "0:10,13", 0, 0, 3, "0:13p2,13d,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Master, "0:13p2,13d", 0, 0, 4, "0:15p2,15d,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Master, "0:10p2,10d 1:12p2,12d", 0, 0, 4, "0:12p2,12d,0,0 1:0,0,0,0", 2, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Master, "0:12p2,12d", 0, 0, 4, "0:14,14,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Master, "0:50p2,50d", 0, 0, 6, "0:54,54,0,0", 0, PlayerState.TokenMove, 0)]
    [InlineData(RoomType.Master, "0:10,20 1:13", 0, 0, 3, "0:13,20,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Master, "0:10,13 1:13", 0, 0, 3, "0:13p2,13d,0,0 1:0,0,0,0", 1, PlayerState.DiceRoll, 1)]
    [InlineData(RoomType.Master, "0:6,9", 0, 0, 3, "0:9,9,0,0", 0, PlayerState.TokenMove, 0)]
    public void A_move_places_the_token_and_resolves_kills_arrows_and_pairs(
        RoomType room, string board, int mover, int token, int die, string after, int sentHome, PlayerState state, int killCount)
    {
        // In Classic two opposing tokens on the landing square protect each other, even when they
        // come from different seats. In Master a linked pair falls to another pair.
        var o = Move(room, board, mover, token, die);
        Assert.True(o.Accepted);
        Assert.Equal(after, BoardText.Of(o.Match));
        var move = o.Match.Board.LastMove!.Value;
        // The list may be null when nothing was captured. A captured pair counts as two tokens
        // here but as one kill below.
        Assert.Equal(sentHome, move.killed?.Count ?? 0);
        Assert.Equal(state, o.Match.Seats[mover]!.playerState);
        Assert.Equal(killCount, o.Match.Seats[mover]!.killCount);
        o.Match.AssertIndexExact();
    }

    [Fact]
    public void Team_partner_tokens_are_friends()
    {
        // Without the team the same move captures on 13. Here nothing goes home and no extra throw
        // is earned, so the state stays TokenMove.
        var o = Move(RoomType.Classic, "0:10 2:13", 0, 0, 3, teamup: true);
        Assert.Equal("0:13,0,0,0 2:13,0,0,0", BoardText.Of(o.Match));
        Assert.Equal(PlayerState.TokenMove, o.Match.Seats[0]!.playerState);
    }

    [Fact]
    public void Arrow_move_reports_the_path_to_the_arrow_and_its_end()
    {
        var o = Move(RoomType.Arrow, "0:2", 0, 0, 3);
        var move = o.Match.Board.LastMove!.Value;
        // The path stops on 5, where the arrow begins; the square it leads to comes separately as
        // arrowEnd.
        Assert.Equal([3, 4, 5], move.path);
        Assert.Equal(6, move.arrowEnd);
        Assert.Equal(2, move.start);

        // In QuickArrow the arrow on 49 leads into the column, which is closed to a seat without a
        // kill, so no arrow is reported.
        var quick = Move(RoomType.QuickArrow, "0:46", 0, 0, 3);
        Assert.Equal(-1, quick.Match.Board.LastMove!.Value.arrowEnd);
    }

    [Fact]
    public void Pair_move_reports_the_partner_it_carried()
    {
        var o = Move(RoomType.Master, "0:13p2,13d", 0, 0, 4);
        var move = o.Match.Board.LastMove!.Value;
        Assert.Same(o.Match.Seats[0]!.GetToken(1), move.partner);
        Assert.Equal([14, 15], move.path);
    }

    /// <summary>
    /// -1 means no move. A pair walks half the value, so a 4 takes it from 10 to 12, while a 6
    /// would take it to 13, past the pair on 12. A single token with a 5 would have to go through
    /// 12 to reach 15.
    /// </summary>
    [Theory]
    [InlineData("0:13p2,13d", 0, 3, -1)]   // a pair moves only with even values
    [InlineData("0:13p2,13d", 1, 2, -1)]   // the linkless half cannot be chosen
    [InlineData("0:10 1:12p2,12d", 0, 5, -1)] // a single token may not pass a pair
    [InlineData("0:10 1:12p2,12d", 0, 2, -1)] // nor land on it
    [InlineData("0:10p2,10d 1:12p2,12d", 0, 4, 12)] // a pair may land on a pair
    [InlineData("0:10p2,10d 1:12p2,12d", 0, 6, -1)] // but not pass it
    [InlineData("0:10 1:13p2,13d", 0, 2, 12)] // up to the pair is fine
    [InlineData("0:12 1:14p2,14d", 0, 3, 15)] // a safe square never blocks
    public void Master_pairs_block_the_track(string board, int token, int value, int expected)
    {
        var engine = Engine(RoomType.Master, board, out var match);
        Assert.Equal(expected, engine.CanMove(match.Seats[0]!.GetToken(token), value, false));
    }

    [Fact]
    public void Pairs_block_only_in_master_rooms()
    {
        var engine = Engine(RoomType.Classic, "0:10 1:12,12", out var match);
        Assert.Equal(15, engine.CanMove(match.Seats[0]!.GetToken(0), 5, false));
    }

    [Theory]
    [InlineData(6, 0, 3, 10)] // value not thrown
    [InlineData(4, 0, 4, 11)] // start differs from the token's square
    [InlineData(5, 1, 5, 0)]  // a move the rules do not allow: a yard token needs a 6
    public void Move_that_does_not_match_what_was_thrown_is_refused(int thrown, int tokenIndex, int num, int start)
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,0,0,0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var seat = match.Seats[0]!;
        seat.rolledDices.Add(thrown);
        Assert.False(engine.MoveToken(0, tokenIndex, num, start));
        // A refusal must change nothing: the tokens keep their squares, no move reaches the board
        // and ReadQueue stays false.
        Assert.Equal(10, seat.GetToken(0).position);
        Assert.Equal(0, seat.GetToken(1).position);
        Assert.Equal(0, match.Board.Moves);
        Assert.False(match.ReadQueue);
    }

    [Fact]
    public void Relayed_value_no_die_shows_is_no_move_and_is_refused()
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:20,0,0,0");
        var engine = match.UseLudo(RoomType.QuickClassic);
        engine.Initialize();
        var seat = match.Seats[0]!;
        seat.playerState = PlayerState.TokenMove;
        // The value is entered as thrown, so the refusal cannot come from the comparison with the
        // throws. In QuickClassic a seat without a kill circles the loop and does not reach the
        // goal, so the walk needs a limit of its own.
        seat.rolledDices.Add(int.MaxValue);
        Assert.False(engine.CheckMoves(seat, true));
        Assert.False(engine.MoveToken(0, 0, int.MaxValue, 20));
        Assert.Equal(20, seat.GetToken(0).position);
        Assert.Equal(0, match.Board.Moves);
        Assert.True(engine.GetPath(seat.GetToken(0), int.MaxValue, false).Count <= LudoEngine.TotalSquare + LudoEngine.LastSquareToGoal);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Move_of_a_token_that_does_not_exist_is_refused(int tokenIndex)
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:10,0,0,0");
        var engine = match.UseLudo(RoomType.Classic);
        match.Seats[0]!.rolledDices.Add(3);
        Assert.False(engine.MoveToken(0, tokenIndex, 3, 10));
        Assert.False(engine.MoveToken(3, 0, 3, 10)); // empty seat
    }

    [Fact]
    public void Quick_room_first_goal_finishes_the_seat_and_sends_the_rest_home()
    {
        // One goal is enough in Quick: 56 + 2 finishes the seat, and its tokens on 10 and 20 go
        // back home while seat 1 stays on 30.
        var o = Move(RoomType.Quick, "0:56,10,20,0 1:30", 0, 0, 2);
        var seat = o.Match.Seats[0]!;
        Assert.Equal("0:99,0,0,0 1:30,0,0,0", BoardText.Of(o.Match));
        Assert.Equal(PlayerState.Completed, seat.playerState);
        Assert.Equal(1, seat.rank);
        Assert.Equal(1, seat.goalCount);
        o.Match.AssertIndexExact();
    }

    [Fact]
    public void Classic_fourth_goal_finishes_the_seat_with_the_next_rank()
    {
        var match = new FakeMatch();
        BoardText.Apply(match, "0:56,99,99,99 1:30 2:0 3:0");
        match.Seats[1]!.rank = 1;
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        match.Seats[0]!.rolledDices.Add(2);
        Assert.True(engine.MoveToken(0, 0, 2, 56));
        Assert.Equal(2, match.Seats[0]!.rank);
        Assert.Equal(PlayerState.Completed, match.Seats[0]!.playerState);
    }

    [Fact]
    public void Team_game_first_finisher_plays_for_the_partner_and_both_finish_together()
    {
        var match = new FakeMatch { Teamup = true };
        BoardText.Apply(match, "0:56,99,99,99 1:30 2:67,99,99,99 3:0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var first = match.Seats[0]!;
        first.playerState = PlayerState.TokenMove;
        first.rolledDices.AddRange([2, 6]);
        Assert.True(engine.MoveToken(0, 0, 2, 56));
        // Seat 0 has four goals but no rank yet. Its own state, read with false, becomes Partner;
        // its state for partner play, read with true, is DiceRoll because the goal earned a throw.
        Assert.Equal(PlayerState.Partner, first.GetState(false));
        Assert.Equal(PlayerState.DiceRoll, first.GetState(true));
        Assert.Equal(0, first.rank);

        // Seat 0 now throws and moves seat 2's token.
        first.rolledDices.Clear();
        first.rolledDices.Add(1);
        match.ActiveIndex = 0;
        // The mover is still seat 0, but token 0 and start 67 now refer to seat 2's tokens.
        Assert.True(engine.MoveToken(0, 0, 1, 67));
        var partner = match.Seats[2]!;
        Assert.Equal(99, partner.GetToken(0).position);
        Assert.Equal(4, partner.goalCount);
        // The team's ranks are given together, with 1 for the member who finished first, and the
        // game is over although seats 1 and 3 are not done.
        Assert.Equal((1, PlayerState.Completed), (first.rank, first.playerState));
        Assert.Equal((2, PlayerState.Completed), (partner.rank, partner.playerState));
        Assert.True(match.IsGameOver());
    }

    [Fact]
    public void Team_game_second_team_member_to_finish_ranks_after_the_partner()
    {
        var match = new FakeMatch { Teamup = true };
        BoardText.Apply(match, "0:99,99,99,99 1:30 2:67,99,99,99 3:0");
        // Partner marks seat 0 as done and waiting for its team, so seat 2's last goal settles
        // both. Seat 0 ranks first although seat 2 made the move.
        match.Seats[0]!.playerState = PlayerState.Partner;
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var mover = match.Seats[2]!;
        mover.rolledDices.Add(1);
        Assert.True(engine.MoveToken(2, 0, 1, 67));
        Assert.Equal(1, match.Seats[0]!.rank);
        Assert.Equal(2, mover.rank);
        Assert.All(new[] { match.Seats[0]!, mover }, s => Assert.Equal(PlayerState.Completed, s.playerState));
    }

    [Fact]
    public void Partner_play_moves_the_partner_tokens_and_a_partner_goal_short_of_the_finish_earns_a_throw()
    {
        var match = new FakeMatch { Teamup = true };
        BoardText.Apply(match, "0:99,99,99,99 1:30 2:66,40,0,0 3:0");
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var mover = match.Seats[0]!;
        mover.playerState = PlayerState.Partner;
        mover.partnerState = PlayerState.TokenMove;
        mover.rolledDices.Add(2);
        // From 66 a 2 goes through 67 into the goal. Seat 2 then has one goal of four, so play
        // goes on: the earned throw shows in partnerState while playerState stays Partner.
        Assert.True(engine.MoveToken(0, 0, 2, 66));
        Assert.Equal(99, match.Seats[2]!.GetToken(0).position);
        Assert.Equal(1, match.Seats[2]!.goalCount); // none before: the board text gives only token 0 a square short of it
        Assert.Equal(PlayerState.DiceRoll, mover.partnerState);
        Assert.Equal(PlayerState.Partner, mover.playerState);
    }

    [Fact]
    public void Move_all_tokens_home_dissolves_pairs_and_leaves_goal_tokens()
    {
        var engine = Engine(RoomType.Master, "0:20d,20p1,99,7", out var match);
        engine.MoveAllTokenToHome(match.Seats[0]!, 0);
        Assert.Equal("0:0,0,99,0", BoardText.Of(match));
        // Tokens at home and in the goal do not appear in the position index, so nothing is left
        // in it.
        Assert.Empty(engine.tokensPositionMap);
    }

    [Fact]
    public void Pair_sent_home_by_a_kill_is_dissolved()
    {
        var o = Move(RoomType.Master, "0:10p2,10d 1:12p2,12d", 0, 0, 4);
        var victims = o.Match.Seats[1]!;
        Assert.All(victims.AllTokens(), t => Assert.False(t.doubled));
    }

    /// <summary>
    /// The last argument of IsSafe names seat 2 as the partner, so its token on 25 counts as a
    /// friend. The square may be the token's own or the end of a planned move.
    /// </summary>
    [Theory]
    [InlineData("0:20 1:14", 0, 20, false)] // alone on an unsafe square
    [InlineData("0:20,20", 0, 20, true)]    // with a friend on its own square
    [InlineData("0:20 1:0", 0, 9, true)]    // safe square
    [InlineData("0:20,25", 0, 25, true)]    // would join a friend
    [InlineData("0:20", 0, 55, true)]       // own column
    [InlineData("0:20 2:25", 0, 25, true)]  // a team partner's token (partner seat 2)
    public void IsSafe_judges_squares_and_friends(string board, int token, int square, bool expected)
    {
        var engine = Engine(RoomType.Classic, board, out var match);
        Assert.Equal(expected, engine.IsSafe(match.Seats[0]!.GetToken(token), square, 2));
    }

    [Theory]
    [InlineData("0:20 1:25", 25, true)]
    [InlineData("0:20 1:22", 22, false)]    // safe square
    [InlineData("0:20 1:25,25", 25, false)] // two protect each other
    [InlineData("0:20 2:25", 25, false)]    // partner seat
    [InlineData("0:20", 25, false)]
    public void CanKill_needs_exactly_one_opposing_unit_on_an_unsafe_square(string board, int square, bool expected)
    {
        var engine = Engine(RoomType.Classic, board, out var match);
        Assert.Equal(expected, engine.CanKill(match.Seats[0]!.GetToken(0), square, 2));
    }

    /// <summary>
    /// The square is judged as if the token stood there. An opponent on 50 reaches 3 through 51,
    /// 52, 1 and 2, five steps in all, so the look back has to wrap at 52.
    /// </summary>
    [Theory]
    [InlineData("0:20 1:15", 20, true)]      // 5 behind
    [InlineData("0:20 1:13", 20, false)]     // 7 behind: out of reach
    [InlineData("0:20 1:15", 22, false)]     // safe square
    [InlineData("0:20,20 1:15", 20, false)]  // protected by a friend
    [InlineData("0:20 1:21", 25, true)]      // the end square of a move
    [InlineData("0:20,25 1:21", 25, false)]  // a friend is already there
    [InlineData("0:20 2:15", 20, false)]     // the partner seat is no threat
    [InlineData("0:3 1:50", 3, true)]        // wraps below square 1
    [InlineData("0:20 1:0", 20, false)]      // yard tokens are no threat
    public void CanBeKilled_looks_six_squares_back_for_opponents(string board, int square, bool expected)
    {
        var engine = Engine(RoomType.Classic, board, out var match);
        Assert.Equal(expected, engine.CanBeKilled(match.Seats[0]!.GetToken(0), square, 2));
    }

    [Fact]
    public void CanBeKilled_for_a_pair_only_counts_opposing_pairs_within_three()
    {
        var engine = Engine(RoomType.Master, "0:20p2,20d 1:17 3:18p2,18d", out var match);
        // The pair on 18 is two squares behind and needs a 4. Six is the highest throw and a pair
        // walks half of it, so three squares is its reach.
        Assert.True(engine.CanBeKilled(match.Seats[0]!.GetToken(0), 20, 0));
        var engine2 = Engine(RoomType.Master, "0:20p2,20d 1:17,16", out var match2);
        // Single tokens three and four squares behind are no threat, since a single token cannot
        // land on a pair.
        Assert.False(engine2.CanBeKilled(match2.Seats[0]!.GetToken(0), 20, 0));
    }

    /// <summary>
    /// Square 5 leads seat 0 to 6, while 23 and 36 lead into the columns of seats 2 and 3. Seat 1
    /// gets -1 on 23, as seat 0 does on 7, which has no arrow for it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 6)]
    [InlineData(2, 23, 63)]
    [InlineData(1, 23, -1)]
    [InlineData(3, 36, 68)]
    [InlineData(0, 7, -1)]
    public void Arrow_targets_by_seat(int seat, int square, int target)
    {
        var match = new FakeMatch();
        Assert.Equal(target, match.UseLudo(RoomType.Arrow).LandedOnArrow(seat, square));
    }
}
