/*
 * Tests LudoAI in its two roles: host of a match against bots, and player for the bot seats. As
 * host it answers the join, seats bots, starts the game, hands out dice and passes the turn; as
 * player it picks a token and a value. Its actions wait on the simulated scheduler of FakeMatch,
 * so a test calls it, advances the clock and reads the match log. A queued action takes effect
 * only while the match is live and has the same driver, so match.AI must be set. Scripted random
 * values fix dice and delays; seeded ones drive the complete matches.
 */
using System.Text.RegularExpressions;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

public class LudoAITests
{
    /// <summary>
    /// Sends the join request itself, so the local person already sits in seat 0 when this returns,
    /// while the bots' seating still waits on the scheduler. The driver is assigned before the join
    /// because queued actions check that it is still in place.
    /// </summary>
    static (FakeMatch match, LudoAI ai) Hosted(GameMode mode, RoomType room = RoomType.Classic, Random? random = null)
    {
        var match = new FakeMatch(random ?? new Random(5)) { IsRemoteGame = true, AgainstAI = true, Mode = mode, State = GameState.Joining };
        match.UseLudo(room);
        var ai = new LudoAI(match.Context);
        match.AI = ai;
        ai.JoinRoom(new RoomJoinRequest(mode, GameType.Ludo, room, 100));
        return (match, ai);
    }

    // ---- hosting ---------------------------------------------------------------------------------------

    [Fact]
    public void FourPlayer_host_answers_the_join_seats_three_bots_two_seconds_apart_and_starts_with_seat_0()
    {
        var (match, ai) = Hosted(GameMode.FourPlayer);
        Assert.Equal("RJA 123456 FourPlayer 1500 40", match.Log[0]);
        var human = match.Seated[0];
        Assert.Equal((0, "u-1", "Ann", "av-7", PlayerType.Self, PlayerState.Active), (human.index, human.id, human.name, human.avatarId, human.playerType, human.playerState));
        Assert.All(human.tokens!, t => Assert.Equal(0, t.position));
        Assert.Equal([0, 1, 2, 3], human.tokens!.Select(t => t.id));

        // Seats fill at 0, 2, 4 and 6 seconds and the start waits one more step of two, so nothing
        // may have started at 7.9.
        match.Scheduler.Advance(7.9);
        Assert.Null(match.StartedAt);
        match.Scheduler.Advance(0.1);
        Assert.Equal([0.0, 2.0, 4.0, 6.0], match.SeatedAt);
        Assert.Equal([0, 1, 2, 3], match.Seated.Select(s => s.index));
        // Bot ids count down to 123451 for the last one seated, so a table with a single bot gives
        // it that id.
        Assert.Equal(["u-1", "123453", "123452", "123451"], match.Seated.Select(s => s.id));
        Assert.All(match.Seated.Skip(1), s =>
        {
            Assert.Equal(PlayerType.Bot, s.playerType);
            Assert.Matches(new Regex("^Guest[0-9]{4}$"), s.name);
            Assert.InRange(int.Parse(s.name![5..]), 1000, 9998);
        });
        Assert.Equal(8.0, match.StartedAt);
        Assert.StartsWith("GS Active 0 ", match.Log.Single(l => l.StartsWith("GS")));
        Assert.Equal((0, 4, 100, RoomType.Classic, GameMode.FourPlayer), (ai.playerLeft, ai.population, ai.roomCost, ai.roomType, ai.gameMode));
    }

    [Fact]
    public void OneVsOne_host_seats_one_bot_opposite_and_turns_alternate()
    {
        var (match, _) = Hosted(GameMode.OneVsOne);
        match.BotsOnly = true;
        match.Board.Auto = true;
        match.Scheduler.Advance(4);
        Assert.Equal([0.0, 2.0], match.SeatedAt);
        Assert.Equal((2, "123451"), (match.Seated[1].index, match.Seated[1].id));
        Assert.Equal(4.0, match.StartedAt);
        match.State = GameState.Active;
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 200_000));
        // Turn switches are logged as TS. Seat 0 opens through the game start, so the first switch
        // goes to seat 2: even entries must be 2 and odd ones 0.
        var turns = match.Log.Where(l => l.StartsWith("TS ")).Select(l => int.Parse(l.Split(' ')[1])).ToList();
        // Without a minimum count the loop below would pass on an empty list.
        Assert.True(turns.Count > 10);
        for (int i = 0; i < turns.Count; i++)
            Assert.Equal(i % 2 == 0 ? 2 : 0, turns[i]);
    }

    [Fact]
    public void Seating_stops_when_the_match_is_left_and_never_reaches_the_next_match()
    {
        var (match, _) = Hosted(GameMode.FourPlayer);
        match.Scheduler.Advance(3); // one bot seated
        Assert.Equal(2, match.Seated.Count);

        // The player leaves, and starts a new match against bots a second later.
        match.State = GameState.InActive;
        match.AI = null;
        // The clock reaches 4 seconds, when the first host's second bot would be due.
        match.Scheduler.Advance(1);
        match.Seated.Clear();
        match.SeatedAt.Clear();
        match.Log.Clear();
        match.State = GameState.Joining;
        match.UseLudo(RoomType.Quick);
        var second = new LudoAI(match.Context);
        match.AI = second;
        second.JoinRoom(new RoomJoinRequest(GameMode.OneVsOne, GameType.Ludo, RoomType.Quick, 0));

        // The first host's remaining steps would fall at 4, 6 and 8 seconds, well within this
        // span. A single game start and empty seats 1 and 3 show that only the second host acted.
        match.Scheduler.Advance(30);
        Assert.Equal(["u-1", "123451"], match.Seated.Select(s => s.id));
        Assert.Equal([0, 2], match.Seated.Select(s => s.index));
        Assert.Single(match.Log, l => l.StartsWith("GS"));
        Assert.Null(match.Seats[1]);
        Assert.Null(match.Seats[3]);
    }

    [Theory]
    [InlineData(GameState.InActive)]
    [InlineData(GameState.Over)]
    public void Seating_stops_when_the_match_becomes_inactive_or_is_over(GameState ended)
    {
        var (match, _) = Hosted(GameMode.FourPlayer);
        // At 2.5 seconds the person and one bot are seated, and the next bot is due at 4.
        match.Scheduler.Advance(2.5);
        match.State = ended;
        match.Scheduler.Advance(30);
        Assert.Equal(2, match.Seated.Count);
        Assert.Null(match.StartedAt);
    }

    [Fact]
    public void Mode_the_host_does_not_seat_answers_the_join_and_starts_nothing()
    {
        var (match, ai) = Hosted(GameMode.Private);
        match.Scheduler.Advance(30);
        Assert.Single(match.Seated);
        Assert.Null(match.StartedAt);
        Assert.Equal(0, ai.population);
        ai.SwitchTurn(); // no turn order without seats: must not fail
    }

    /// <summary>
    /// The first value becomes 6 when lastOutOfHomeDice is 6 with a token out, or 3 with all four
    /// at home. The rows with 5 and 2 lie just below those limits and keep the 2 that was drawn.
    /// </summary>
    [Theory]
    [InlineData(6, false, 2, 3, 6)]
    [InlineData(5, false, 2, 3, 2)]
    [InlineData(3, true, 2, 3, 6)]
    [InlineData(2, true, 2, 3, 2)]
    [InlineData(6, false, 2, 6, 2)] // the pair already holds a 6
    public void Dice_for_a_short_queue_arrive_after_a_delay_with_the_pity_six(int lastOut, bool allHome, int first, int second, int expectedFirst)
    {
        var random = new ScriptedRandom();
        var match = new FakeMatch(random) { IsRemoteGame = true, AgainstAI = true };
        BoardText.Apply(match, allHome ? "0:0,0,0,0 1:0" : "0:20,0,0,0 1:0", PlayerType.Bot);
        match.UseLudo(RoomType.Classic);
        var ai = new LudoAI(match.Context);
        match.AI = ai;
        match.Seats[0]!.lastOutOfHomeDice = lastOut;
        // Zero selects the shortest delay, half a second, so the two advances stop just before it
        // and exactly on it.
        random.NextDoubleValue = 0.0;
        random.Push(first, second);
        ai.RollDice(0); // the queue is empty: values are fetched first
        match.Scheduler.Advance(0.49);
        Assert.DoesNotContain(match.Log, l => l.StartsWith("ED"));
        match.Scheduler.Advance(0.01);
        Assert.Equal($"ED 0 1 {expectedFirst},{second}", match.Log.Single(l => l.StartsWith("ED")));
    }

    /// <summary>
    /// The limits of 6 and 3 are the same as for a fetched pair; at 5 and 2 the first value stays
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(6, false, 2, 6, 6)] // the turn switch forces it even when the second is a 6
    [InlineData(3, true, 4, 1, 6)]
    [InlineData(2, true, 4, 1, 4)]
    [InlineData(5, false, 4, 1, 4)]
    public void Turn_switch_of_the_host_carries_the_pity_six(int lastOut, bool allHome, int first, int second, int expectedFirst)
    {
        var random = new ScriptedRandom();
        var match = new FakeMatch(random) { IsRemoteGame = true, AgainstAI = true };
        BoardText.Apply(match, "0:20 " + (allHome ? "1:0,0,0,0" : "1:30,0,0,0"), PlayerType.Bot);
        match.UseLudo(RoomType.Classic);
        var ai = new LudoAI(match.Context) { population = 2 };
        match.Mode = GameMode.OneVsOne;
        // One-vs-one uses seats 0 and 2, so the second seat is moved there and its index changed
        // with it, to keep slot and index in agreement.
        match.Seats[2] = match.Seats[1];
        match.Seats[1] = null;
        match.Seats[2]!.index = 2;
        match.AI = ai;
        match.Seats[2]!.lastOutOfHomeDice = lastOut;
        ai.SwitchTurn();
        random.Push(first, second); // drawn when the action runs
        match.Scheduler.Advance(0.5);
        Assert.Equal($"TS 2 {expectedFirst},{second}", match.Log.Single());
        Assert.Equal(2, ai.activeIndex);
    }

    [Fact]
    public void Host_skips_finished_seats_and_ends_a_decided_match()
    {
        var match = new FakeMatch { IsRemoteGame = true, AgainstAI = true };
        BoardText.Apply(match, "0:20 1:99,99,99,99 2:20 3:20", PlayerType.Bot);
        match.UseLudo(RoomType.Classic);
        var ai = new LudoAI(match.Context) { population = 4 };
        match.AI = ai;
        match.Seats[1]!.playerState = PlayerState.Completed;
        match.Seats[1]!.rank = 1;
        // The turn leaves seat 0, passes over seat 1, which is completed, and lands on seat 2.
        ai.SwitchTurn();
        match.Scheduler.Advance(0.5);
        Assert.StartsWith("TS 2 ", match.Log.Last());

        // With three seats ranked only seat 3 is left, so the next switch ends the match and gives
        // it rank 4 instead of a turn.
        match.Seats[2]!.playerState = PlayerState.Completed;
        match.Seats[2]!.rank = 2;
        match.Seats[0]!.playerState = PlayerState.Completed;
        match.Seats[0]!.rank = 3;
        ai.SwitchTurn();
        match.Scheduler.Advance(0.5);
        // Ranks are listed by seat, and seat 0 came third, hence the message for a match not won.
        Assert.Equal("Good Game", match.Ended!.Value.message);
        Assert.Equal([3, 1, 2, 4], match.Ended.Value.ranks);
    }

    [Fact]
    public void Pending_host_actions_do_nothing_once_the_match_is_inactive_or_has_another_driver()
    {
        var match = new FakeMatch { IsRemoteGame = true, AgainstAI = true };
        BoardText.Apply(match, "0:20 1:20", PlayerType.Bot);
        match.UseLudo(RoomType.Classic);
        var ai = new LudoAI(match.Context) { population = 4 };
        match.AI = ai;
        match.Seats[0]!.StartTurn([1, 2]);
        ai.RollDice(0);
        ai.SwitchTurn();
        ai.GetDice(1);
        match.State = GameState.InActive;
        match.Scheduler.Advance(5);
        Assert.Empty(match.Log);

        // The match is live again, so in this half only the changed driver can stop the two queued
        // actions.
        match.State = GameState.Active;
        ai.RollDice(0);
        ai.SelectDice(0, 0, new MoveTable { [3] = 23 });
        match.AI = new LudoAI(match.Context);
        match.Scheduler.Advance(5);
        Assert.Empty(match.Log);
    }

    [Fact]
    public void Bot_throws_from_its_queue_after_one_to_three_seconds()
    {
        // One selects the longest delay, so the throw is due at exactly 3 seconds.
        var random = new ScriptedRandom { NextDoubleValue = 1.0 };
        var match = new FakeMatch(random) { IsRemoteGame = true, AgainstAI = true };
        BoardText.Apply(match, "0:20", PlayerType.Bot);
        match.UseLudo(RoomType.Classic);
        var ai = new LudoAI(match.Context);
        match.AI = ai;
        match.Seats[0]!.StartTurn([3, 4]);
        ai.RollDice(0);
        match.Scheduler.Advance(2.99);
        Assert.Empty(match.Log);
        match.Scheduler.Advance(0.01);
        Assert.Equal("DRX 0 1", match.Log.Single());
    }

    // ---- move choice ----------------------------------------------------------------------------------

    static (FakeMatch match, LudoAI ai, LudoEngine engine) Position(string board, bool teamup = false)
    {
        // NextDouble is fixed at 0.5, so a delay falls in the middle of its bounds and a test can
        // name the exact moment of a move.
        var match = new FakeMatch(new ScriptedRandom { NextDoubleValue = 0.5 }) { IsRemoteGame = true, AgainstAI = true, Teamup = teamup };
        BoardText.Apply(match, board, PlayerType.Bot);
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        var ai = new LudoAI(match.Context);
        match.AI = ai;
        return (match, ai, engine);
    }

    /// <summary>
    /// Runs the board through the engine first, so the bot chooses among legal moves and a row
    /// cannot expect an illegal one.
    /// </summary>
    static LudoAI.Choice? Choose(string board, int[] rolled, bool teamup = false)
    {
        var (match, ai, engine) = Position(board, teamup);
        var seat = match.Seats[0]!;
        var map = engine.GetActiveTokens(rolled, seat.tokenData, seat.killCount > 0);
        return ai.Choose(0, map);
    }

    /// <summary>
    /// A capture comes before a goal: 10 + 3 takes the token on 13 although 56 + 2 would reach the
    /// goal. Delays of 1 to 3 seconds go with captures, goals, releases and safe landings, and 2 to
    /// 4 with moves that leave the token exposed. In the row with 6 and 3, 20 + 3 + 6 = 29
    /// captures, so the bot begins the two steps with the 3.
    /// </summary>
    [Theory]
    // board, thrown values → token, die, delay bounds
    [InlineData("0:10,56,99,99 1:13", new[] { 3, 2 }, 0, 3, 1f, 3f)]              // a capture beats the goal
    [InlineData("0:20,56,99,99 1:16", new[] { 2 }, 1, 2, 1f, 3f)]                 // a safe goal beats a rescue
    [InlineData("0:20,32,99,99 1:17,27", new[] { 3 }, 0, 3, 2f, 4f)]              // only the first threatened token counts
    [InlineData("0:20,30,99,99 1:16", new[] { 2 }, 0, 2, 1f, 3f)]                 // rescue to a safe square
    [InlineData("0:30,0,0,0", new[] { 6 }, 3, 6, 1f, 3f)]                          // a six releases the last home token
    [InlineData("0:20,40,99,99 1:29", new[] { 6, 3 }, 0, 3, 1f, 3f)]              // the combined move captures
    [InlineData("0:40,24,99,99 1:44", new[] { 2 }, 1, 2, 1f, 3f)]                 // other set's safe move before the safe-now set's
    [InlineData("0:40,24,99,99 1:24", new[] { 1 }, 0, 1, 1f, 3f)]                 // a safe move of the safe-now set before any exposed one
    [InlineData("0:40,24,99,99 1:24,36", new[] { 1 }, 1, 1, 2f, 4f)]              // only exposed moves: the other set first
    [InlineData("0:24,40,99,99 1:21,36", new[] { 1 }, 0, 1, 2f, 4f)]              // a threatened token without a safe move
    [InlineData("0:10,30,99,99 1:33 2:13", new[] { 3 }, 0, 3, 1f, 3f)]            // two captures: the earlier token
    public void Bot_choice_follows_its_order_of_preferences(string board, int[] rolled, int token, int die, float min, float max)
    {
        Assert.Equal(new LudoAI.Choice(token, die, min, max), Choose(board, rolled));
    }

    [Fact]
    public void No_movable_token_is_no_choice()
    {
        var (_, ai, _) = Position("0:20,30,99,99");
        // An empty map and an empty seat both give null. The second map does hold a move, so there
        // the missing player alone decides.
        Assert.Null(ai.Choose(0, new ActiveTokens()));
        Assert.Null(ai.Choose(3, new ActiveTokens { [0] = new() { [3] = 23 } })); // an empty seat
    }

    [Fact]
    public void In_a_team_game_the_partner_tokens_are_neither_prey_nor_threat()
    {
        // Non-team: seat 2 on 13 is prey for token 0.
        Assert.Equal(new LudoAI.Choice(0, 3, 1f, 3f), Choose("0:10,30,99,99 2:13", [3]));
        // Team: it is the partner; token 1 is threatened by nobody, token 0 threatened by nobody either.
        var teamChoice = Choose("0:10,30,99,99 2:13,27", [3], teamup: true);
        // Without the team, the token on 27 would stand three squares behind token 1 and have it
        // within reach; as a partner it must not bring on the longer delay.
        Assert.NotNull(teamChoice);
        Assert.Equal(3, teamChoice!.Value.Die);
        Assert.Equal((1f, 3f), (teamChoice.Value.MinDelay, teamChoice.Value.MaxDelay));
    }

    [Fact]
    public void Single_movable_token_takes_its_first_value_after_half_to_one_and_a_half_seconds()
    {
        var (match, ai, engine) = Position("0:20,99,99,99 1:40");
        var seat = match.Seats[0]!;
        seat.playerState = PlayerState.TokenMove;
        seat.rolledDices.AddRange([4, 2]);
        match.Engine = engine;
        Assert.True(engine.CheckMoves(seat, true)); // one token, two values: the engine asks the bot
        // Halfway between 0.5 and 1.5 seconds is 1.0, so nothing may be logged at 0.99.
        match.Scheduler.Advance(0.99);
        Assert.DoesNotContain(match.Log, l => l.StartsWith("TMX"));
        match.Scheduler.Advance(0.01);
        // The 4 was thrown first and is taken although the 2 is playable too; 20 + 4 gives the
        // square checked below.
        Assert.Equal("TMX 0 0 4 20", match.Log.Single(l => l.StartsWith("TMX")));
        Assert.Equal(0, match.Refusals);
        Assert.Equal(24, seat.GetToken(0).position);
    }

    [Fact]
    public void Bot_move_names_the_square_the_token_holds_when_it_is_made()
    {
        var (match, ai, _) = Position("0:20,30,99,99");
        var seat = match.Seats[0]!;
        seat.rolledDices.AddRange([4]);
        // The offered moves were worked out from squares 20 and 30, and both tokens shift by one
        // before the delay runs out. A move sent with the old start would be refused, because the
        // engine compares the start with the token's square.
        ai.SelectToken(0, new ActiveTokens { [0] = new() { [4] = 24 }, [1] = new() { [4] = 34 } });
        seat.GetToken(0).position = 21;
        seat.GetToken(1).position = 31;
        match.Scheduler.Advance(5);
        var move = match.Log.Single(l => l.StartsWith("TMX")).Split(' ');
        Assert.Equal(move[1] == "0" ? "21" : "31", move[4]);
        Assert.Equal(0, match.Refusals);
    }

    [Fact]
    public void Bot_playing_for_its_partner_judges_and_moves_the_partner_tokens()
    {
        // Seat 0 has all its tokens in the goal and plays for seat 2. The move is logged under
        // seat 0 but starts at 10, the square of seat 2's token 0, and the capture on 13 is
        // credited to seat 2.
        var (match, ai, engine) = Position("0:99,99,99,99 1:13 2:10,30,99,99", teamup: true);
        var seat = match.Seats[0]!;
        seat.playerState = PlayerState.Partner;
        seat.partnerState = PlayerState.TokenMove;
        seat.rolledDices.Add(3);
        match.ActiveIndex = 0;
        Assert.True(engine.CheckMoves(seat, true));
        match.Scheduler.Advance(5);
        Assert.Equal("TMX 0 0 3 10", match.Log.Single(l => l.StartsWith("TMX")));
        Assert.Equal(0, match.Seats[1]!.GetToken(0).position); // captured
        Assert.Equal(1, match.Seats[2]!.killCount);
    }

    // ---- whole hosted matches ---------------------------------------------------------------------------

    public static TheoryData<RoomType, int> Rooms() => new()
    {
        { RoomType.Classic, 1 }, { RoomType.Quick, 2 }, { RoomType.Master, 3 },
        { RoomType.Arrow, 4 }, { RoomType.QuickArrow, 5 }, { RoomType.QuickClassic, 6 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Bots_only_four_player_match_ends_with_every_winner_in_goal(RoomType room, int seed)
    {
        var (match, _) = Hosted(GameMode.FourPlayer, room, new Random(seed));
        match.BotsOnly = true;
        match.Board.Auto = true;
        match.Board.CheckIndex = true;
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 500_000), "no game end");
        Assert.InRange(match.TurnSwitches, 1, 3000);
        Assert.Equal(0, match.Refusals);
        Assert.Equal([1, 2, 3, 4], match.Ended!.Value.ranks.Order());
        // The number of goals needed depends on the room, one in Quick and four in Classic, so it
        // is asked of the engine.
        int required = match.Engine!.GoalRequired();
        // The last seat is ranked without finishing, so only ranks 1 to 3 are held to the goal
        // count.
        foreach (var seat in match.GetPlayers().Where(p => p.rank < 4))
        {
            Assert.Equal(PlayerState.Completed, seat.playerState);
            Assert.Equal(required, seat.AllTokens().Count(t => t.state == TokenState.Goal));
        }
        Assert.DoesNotContain(match.Log, l => l.StartsWith("TM ")); // nothing is sent in a hosted match
    }

    [Fact]
    public void Hosted_match_with_the_local_person_playing_reaches_its_end()
    {
        var (match, _) = Hosted(GameMode.FourPlayer, RoomType.Classic, new Random(77));
        match.Board.Auto = true;
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 500_000), "no game end");
        Assert.Equal(0, match.Refusals);
        Assert.Contains(match.Log, l => l.StartsWith("ED 0 "));   // the person's short queue was refilled by the host
        Assert.DoesNotContain(match.Log, l => l.StartsWith("FD")); // never fetched from a server
        Assert.DoesNotContain(match.Log, l => l.StartsWith("DR ")); // nor committed to one
        Assert.Equal(match.Ended!.Value.ranks[0] == 1 ? "Well Done!" : "Good Game", match.Ended.Value.message);
    }
}
