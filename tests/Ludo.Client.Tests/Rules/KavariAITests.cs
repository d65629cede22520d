/*
 * Exercises KavariAI in its two roles: host of a match without a server, where it seats players,
 * supplies dice, switches turns and ends the game, and driver of the bot seats, where it picks a
 * token and a die. Its actions are queued on the fake match's scheduler, so a test calls a method,
 * advances the clock and then reads the match log. Hosted starts from a join request, while
 * Position places tokens directly and skips the join. ScriptedRandom fixes dice and delays where
 * exact values matter; the whole-match tests use seeded randoms and check the outcome instead.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

public class KavariAITests
{
    /// <summary>
    /// Sets up a match the way a join would find it and sends the request. The flags and match.AI
    /// are in place before JoinRoom, and the start of play comes later through the scheduler, so
    /// callers must advance the clock before they look for it.
    /// </summary>
    static (KavariTable table, KavariAI ai) Hosted(GameMode mode, RoomType room, Random random, bool botsOnly = false)
    {
        var table = new KavariTable(room, mode, random);
        var match = table.Match;
        match.BotsOnly = botsOnly;
        match.IsRemoteGame = true;
        match.AgainstAI = true;
        match.State = GameState.Joining;
        var ai = new KavariAI(table.Context);
        match.AI = ai;
        ai.JoinRoom(new RoomJoinRequest(mode, GameType.Kavari, room, 250));
        return (table, ai);
    }

    /// <summary>A position with bot seats in a match against bots; the bot driver is seated but hosts nothing yet.</summary>
    static (KavariTable table, KavariAI ai) Position(string board, RoomType room = RoomType.Classic, GameMode mode = GameMode.FourPlayer, ScriptedRandom? random = null)
    {
        var table = new KavariTable(room, mode, random ?? new ScriptedRandom { NextDoubleValue = 0.5 }).Place(board, PlayerType.Bot);
        table.Match.IsRemoteGame = true;
        table.Match.AgainstAI = true;
        table.Match.Teamup = mode == GameMode.Teamup;
        // No join runs here, so the population that hosting would fill in is set by hand: 2 for
        // one against one, otherwise 4.
        var ai = new KavariAI(table.Context) { population = mode == GameMode.OneVsOne ? 2 : 4 };
        table.Match.AI = ai;
        return (table, ai);
    }

    /// <summary>
    /// Asks for a decision directly, without delay or move. The dice come from the acting seat, but
    /// for a seat in the Partner state the tokens and the kill count come from the seat opposite,
    /// (seat + 2) % 4, so seat 1 would use the tokens of seat 3.
    /// </summary>
    static KavariAI.Choice? Choose(KavariTable table, KavariAI ai, int seat = 0)
    {
        var s = table.Seat(seat);
        var owner = s.GetState(false) == PlayerState.Partner ? table.Seat((seat + 2) % 4) : s;
        var map = table.Engine.GetActiveTokens(s.rolledDices, owner.tokenData, owner.killCount > 0);
        return ai.Choose(seat, map);
    }

    // ---- hosting ---------------------------------------------------------------------------------------

    [Fact]
    public void Host_seats_Kavari_bots_and_copies_the_join()
    {
        var (table, ai) = Hosted(GameMode.FourPlayer, RoomType.KavariLong, new Random(2));
        // The start falls exactly on the eighth second, so a shorter advance would find StartedAt
        // still empty.
        table.Match.Scheduler.Advance(8);
        Assert.Equal(["u-1", "123453", "123452", "123451"], table.Match.Seated.Select(s => s.id));
        Assert.All(table.Match.GetPlayers(), p => Assert.IsType<KavariPlayerData>(p));
        Assert.Equal(8.0, table.Match.StartedAt);
        Assert.Equal(0, table.Match.ActiveIndex);
        Assert.Equal((250, RoomType.KavariLong, GameMode.FourPlayer, 4, 0), (ai.roomCost, ai.roomType, ai.gameMode, ai.population, ai.activeIndex));
    }

    [Fact]
    public void Mode_the_host_does_not_seat_answers_the_join_and_starts_nothing()
    {
        var (table, ai) = Hosted(GameMode.Private, RoomType.Classic, new Random(4));
        table.Match.Scheduler.Advance(30);
        // Only the person who joined is seated; no bots are added and 30 seconds pass without a
        // start.
        Assert.Single(table.Match.Seated);
        Assert.Null(table.Match.StartedAt);
        ai.SwitchTurn(); // no turn order without seats: must not fail
        Assert.Equal(0, ai.activeIndex);
    }

    /// <summary>
    /// Seat 2 is next after seat 0 in a two-player match. With lastOutOfHomeDice at 6 the first die
    /// of the drawn pair is replaced by a 6, so 2,3 becomes 6,3, while at 5 the pair stays 2,3. A
    /// pair that already holds a 6 is left alone, so 2,6 does not become 6,6.
    /// </summary>
    [Theory]
    [InlineData(6, false, 2, 3, 6)]
    [InlineData(5, false, 2, 3, 2)]
    [InlineData(6, false, 2, 6, 2)] // a 6 is already in the pair
    [InlineData(9, false, 6, 1, 6)]
    [InlineData(3, true, 4, 1, 4)]  // all at home: no forced 6 from the turn switch
    public void Turn_switch_pity_six(int lastOut, bool allHome, int first, int second, int expectedFirst)
    {
        var random = new ScriptedRandom();
        var (table, ai) = Position(allHome ? "0:20 2:0,0,0,0" : "0:20 2:30", mode: GameMode.OneVsOne, random: random);
        table.Seat(2).lastOutOfHomeDice = lastOut;
        ai.SwitchTurn();
        random.Push(first, second); // drawn when the action runs
        table.Match.Scheduler.Advance(0.5);
        Assert.Equal($"TS 2 {expectedFirst},{second}", table.Match.Log.Single());
        Assert.Equal(2, ai.activeIndex);
    }

    /// <summary>
    /// Unlike the turn switch, a request for dice has a lower limit for a seat with its four tokens
    /// in the yard: a count of 3 forces the 6 and 2 does not. With a token on the track the limit
    /// is 6, as 5 still leaves 2,3 unchanged.
    /// </summary>
    [Theory]
    [InlineData(6, false, 2, 3, 6)]
    [InlineData(5, false, 2, 3, 2)]
    [InlineData(3, true, 2, 3, 6)]  // all at home after three throws without a 6
    [InlineData(2, true, 2, 3, 2)]
    [InlineData(6, false, 2, 6, 2)]
    public void Dice_on_request_carry_the_pity_six_and_two_dice(int lastOut, bool allHome, int first, int second, int expectedFirst)
    {
        var random = new ScriptedRandom { NextDoubleValue = 0.0 };
        var (table, ai) = Position(allHome ? "0:0,0,0,0 1:10" : "0:20 1:10", random: random);
        table.Seat(0).lastOutOfHomeDice = lastOut;
        table.Seat(0).StartTurn([4]); // one value: not enough for a throw
        random.Push(first, second);
        ai.RollDice(0);
        // The two advances bracket the delay: nothing at 0.49 seconds, the pair at 0.5.
        table.Match.Scheduler.Advance(0.49);
        Assert.Empty(table.Match.Log);
        table.Match.Scheduler.Advance(0.01);
        Assert.Equal($"ED 0 2 {expectedFirst},{second}", table.Match.Log.Single());
    }

    [Fact]
    public void Bot_throws_two_dice_from_its_queue_after_one_to_three_seconds()
    {
        // A random value of 1.0 selects the upper end of the delay, so the throw is due at 3
        // seconds and not at 2.99.
        var (table, ai) = Position("0:20 1:10", random: new ScriptedRandom { NextDoubleValue = 1.0 });
        table.Seat(0).StartTurn([3, 4]);
        ai.RollDice(0);
        table.Match.Scheduler.Advance(2.99);
        Assert.Empty(table.Match.Log);
        table.Match.Scheduler.Advance(0.01);
        Assert.Equal("DRX 0 2", table.Match.Log.Single());
        // The queued values are taken in queue order, which matters because bot choices can depend
        // on which value was thrown first.
        Assert.Equal([3, 4], table.Seat(0).rolledDices);
    }

    [Fact]
    public void Host_skips_finished_seats_and_ends_a_decided_match()
    {
        var (table, ai) = Position("0:20 1:99,99,99,99 2:20 3:20");
        table.Seat(1).playerState = PlayerState.Completed;
        table.Seat(1).rank = 1;
        ai.SwitchTurn();
        table.Match.Scheduler.Advance(0.5);
        Assert.StartsWith("TS 2 ", table.Match.Log.Last());

        // Seats 2 and 3 are finished by state and rank alone; their tokens still stand on 20. With
        // one seat left the next switch has nobody to pass to, so seat 0 gets rank 4 and the match
        // ends. The ranks are listed by seat.
        table.Seat(2).playerState = PlayerState.Completed;
        table.Seat(2).rank = 2;
        table.Seat(3).playerState = PlayerState.Completed;
        table.Seat(3).rank = 3;
        ai.SwitchTurn();
        table.Match.Scheduler.Advance(0.5);
        Assert.Equal("Good Game", table.Match.Ended!.Value.message);
        Assert.Equal([4, 1, 2, 3], table.Match.Ended.Value.ranks);
    }

    /// <summary>
    /// Four kinds of action are queued while the match is running and the state changes before the
    /// clock moves. The empty log shows that the state is checked when an action runs, not only
    /// when it is queued.
    /// </summary>
    [Theory]
    [InlineData(GameState.InActive)]
    [InlineData(GameState.Over)]
    public void Pending_actions_do_nothing_once_the_match_is_inactive_or_over(GameState ended)
    {
        var (table, ai) = Position("0:20 1:20");
        table.Seat(0).StartTurn([1, 2]);
        ai.RollDice(0);
        ai.SwitchTurn();
        ai.GetDice(1);
        ai.SelectDice(0, 0, new MoveTable { [1] = 21 });
        table.Match.State = ended;
        table.Match.Scheduler.Advance(5);
        Assert.Empty(table.Match.Log);
    }

    // ---- move choice ----------------------------------------------------------------------------------

    [Fact]
    public void One_movable_token_with_two_values_moves_by_the_first_thrown_after_half_to_one_and_a_half_seconds()
    {
        var (table, _) = Position("0:20,99,99,99 1:40", random: new ScriptedRandom { NextDoubleValue = 1.0 });
        table.Throw(0, 3, 5);
        table.Engine.RollComplete(0, 2, 10f);
        // Two distinct values leave a choice open even with one movable token, so the engine does
        // not move by itself and waits for the bot.
        Assert.Equal(0, table.Match.Board.Moves);
        table.Match.Scheduler.Advance(1.49);
        Assert.DoesNotContain(table.Match.Log, l => l.StartsWith("TMX"));
        table.Match.Scheduler.Advance(0.01);
        // The logged move gives the token second, the die value fourth and the starting square
        // last. 3 is used because it was thrown before 5.
        Assert.Equal("TMX 0 0 3 20", table.Match.Log.Single(l => l.StartsWith("TMX")));
        Assert.Equal(23, table.Token(0, 0).position);
        Assert.Equal(0, table.Match.Refusals);
    }

    /// <summary>
    /// The two 4s form one entry for the only movable token, which makes the move forced. The
    /// engine plays 20 to 24 at once, and no bot action is left waiting in the scheduler.
    /// </summary>
    [Fact]
    public void After_a_double_one_movable_token_is_moved_by_the_engine_itself()
    {
        var (table, _) = Position("0:20,99,99,99 1:40");
        table.Throw(0, 4, 4);
        table.Engine.RollComplete(0, 2, 10f);
        Assert.Equal(24, table.Token(0, 0).position);
        Assert.Equal(0, table.Match.Scheduler.Pending);
    }

    [Fact]
    public void After_a_double_the_move_by_both_dice_counts_as_a_capture()
    {
        var (table, ai) = Position("0:10,20 1:28");
        table.Throw(0, 4, 4);
        // Token 1 has no capture with a single 4, but 20 + 4 + 4 = 28 is where the lone opponent
        // stands, so it is preferred to token 0 and starts with one 4. The last two numbers of a
        // Choice are the bounds of its delay in seconds.
        Assert.Equal(new KavariAI.Choice(1, 4, 1f, 3f), Choose(table, ai));

        // With one of the two values spent the move by both no longer counts.
        table.Seat(0).rolledDices.RemoveAt(0);
        Assert.Equal(new KavariAI.Choice(0, 4, 1f, 3f), Choose(table, ai));
    }

    [Fact]
    public void Without_a_double_a_single_value_is_not_tried_as_a_combined_move()
    {
        // Token 1's 8-step move would capture, but the seat holds one 4 that was no double.
        var (table, ai) = Position("0:10,20 1:28");
        // Throw is given two values, so a seat with a single 4 is made by throwing 4 and 1 and
        // dropping the 1. Throwing 4,4 would count as a double and defeat the test.
        table.Throw(0, 4, 1);
        table.Seat(0).rolledDices.Remove(1);
        Assert.Equal(new KavariAI.Choice(0, 4, 1f, 3f), Choose(table, ai));
    }

    [Fact]
    public void Combined_move_ending_on_square_1_is_judged_like_any_other_square()
    {
        // Token 0 on 35 is threatened from 33; 2 and 4 both end exposed, but both together reach the safe square 1.
        var (table, ai) = Position("0:35,20 1:33", RoomType.Quick);
        table.Throw(0, 2, 4);
        // The seat has no kill, so on the Quick board token 0 passes its last square 36 and 35 + 6
        // wraps past 40 to 1.
        Assert.Equal(1, table.Engine.CanMove(table.Token(0, 0), 6, false));
        Assert.Equal(new KavariAI.Choice(0, 4, 1f, 3f), Choose(table, ai));
    }

    /// <summary>
    /// Taken together the rows give the order capture, goal, rescue of a threatened token, release
    /// from the yard, safe move, and finally the first token although it ends exposed. In the third
    /// row token 0 goes from 20 to 23, still 6 ahead of the opponent on 17, so it stays in reach.
    /// Token 1 could have escaped from 32 to 35, but it is not considered, and the exposed move
    /// gets the longer delay of 2 to 4 seconds.
    /// </summary>
    [Theory]
    // board, the two thrown values (0: only the first is held) → token, die, delay bounds
    [InlineData("0:10,43 1:13", 3, 2, 0, 3, 1f, 3f)]        // a capture beats the goal
    [InlineData("0:20,43 1:16", 2, 5, 1, 2, 1f, 3f)]        // a safe goal beats a rescue
    [InlineData("0:20,32 1:17,27", 3, 0, 0, 3, 2f, 4f)]     // only the first threatened token counts
    [InlineData("0:20,30 1:16", 3, 0, 0, 3, 1f, 3f)]        // rescue to a safe place
    [InlineData("0:30,0,0,0", 6, 1, 3, 6, 1f, 3f)]          // a six releases the last home token
    [InlineData("0:12,24 1:13", 2, 0, 1, 2, 1f, 3f)]        // a later token's safe move before an exposed one
    [InlineData("0:12,22 1:13,23", 2, 0, 0, 2, 2f, 4f)]     // exposed moves only: the first token
    [InlineData("0:20,24,0,0 1:14", 6, 5, 0, 5, 1f, 3f)]    // a threatened token's rescue before a release
    public void Bot_choice_follows_the_order_of_preferences(string board, int first, int second, int token, int die, float min, float max)
    {
        var (table, ai) = Position(board);
        if (second == 0)
        {
            // The filler value differs from the first one, so the throw is never a double; a
            // double would let the bot count on a combined move. It is removed again so that only
            // the first value is held.
            table.Throw(0, first, first == 1 ? 2 : 1);
            table.Seat(0).rolledDices.RemoveAt(1);
        }
        else
            table.Throw(0, first, second);
        Assert.Equal(new KavariAI.Choice(token, die, min, max), Choose(table, ai));
    }

    /// <summary>
    /// Seats 0 and 2 are partners in a team game. The same board is played both ways with a 3: as
    /// opponents, token 1 captures from 10 to 13; as partners that capture is gone, and the token
    /// on 27 no longer threatens token 0 on 30.
    /// </summary>
    [Fact]
    public void In_a_team_game_the_partner_tokens_are_neither_prey_nor_threat()
    {
        var (table, ai) = Position("0:30,10 2:13,27", mode: GameMode.Teamup);
        table.Throw(0, 3, 1);
        table.Seat(0).rolledDices.Remove(1);
        // Not a team game: token 1 captures on 13.
        var (solo, soloAi) = Position("0:30,10 2:13,27");
        solo.Throw(0, 3, 1);
        solo.Seat(0).rolledDices.Remove(1);
        Assert.Equal(new KavariAI.Choice(1, 3, 1f, 3f), Choose(solo, soloAi));
        // Team game: no capture and no threat from 27; the first token moves safely.
        Assert.Equal(new KavariAI.Choice(0, 3, 1f, 3f), Choose(table, ai));
        // The last argument names the partner seat whose tokens are left out of the judgement.
        Assert.False(table.Engine.CanBeKilled(table.Token(0, 0), 30, 2));
        Assert.False(table.Engine.CanKill(table.Token(0, 1), 13, 2));
    }

    [Fact]
    public void Bot_playing_for_its_partner_judges_and_moves_the_partner_tokens()
    {
        // Seat 0 has finished its own tokens and plays those of seat 2. The 3 comes from the dice
        // of seat 0, the token moves from 10 to 13 and captures, and the kill is credited to seat
        // 2, which owns the token.
        var (table, _) = Position("0:99,99,99,99 1:13 2:10,30,99,99", mode: GameMode.Teamup);
        var seat = table.Seat(0);
        seat.SetState(PlayerState.Partner);
        table.Throw(0, 3, 1);
        seat.rolledDices.Remove(1);
        Assert.True(table.Engine.CheckMoves(seat, true));
        table.Match.Scheduler.Advance(5);
        Assert.Equal("TMX 0 0 3 10", table.Match.Log.Single(l => l.StartsWith("TMX")));
        Assert.Equal(0, table.Token(1, 0).position); // captured
        Assert.Equal(1, table.Seat(2).killCount);
    }

    [Fact]
    public void Bot_move_names_the_square_the_token_holds_when_it_is_made()
    {
        var (table, ai) = Position("0:20,30");
        table.Seat(0).rolledDices.Add(4);
        ai.SelectToken(0, new ActiveTokens { [0] = new() { [4] = 24 }, [1] = new() { [4] = 34 } });
        // Both tokens move one square while the bot's action is still waiting. A start square
        // remembered from the offer, 20 or 30, would no longer match the token, and MoveToken
        // refuses a wrong start.
        table.Engine.UpdateBoardAndToken(table.Token(0, 0), 21, 0);
        table.Engine.UpdateBoardAndToken(table.Token(0, 1), 31, 0);
        table.Match.Scheduler.Advance(5);
        var move = table.Match.Log.Single(l => l.StartsWith("TMX")).Split(' ');
        // Which token is chosen is left open; the test only requires that the start square belongs
        // to the token named in the move.
        Assert.Equal(move[1] == "0" ? "21" : "31", move[4]);
        Assert.Equal(0, table.Match.Refusals);
    }

    // ---- whole hosted matches ---------------------------------------------------------------------------

    public static TheoryData<GameMode, RoomType, int> Matches()
    {
        var data = new TheoryData<GameMode, RoomType, int>();
        // Each combination of two modes and three rooms gets its own fixed seed, 40 to 45, so a
        // failing match can be replayed.
        int seed = 40;
        foreach (var mode in new[] { GameMode.OneVsOne, GameMode.FourPlayer })
            foreach (var room in new[] { RoomType.Classic, RoomType.Quick, RoomType.KavariLong })
                data.Add(mode, room, seed++);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void Bots_only_match_runs_to_its_end(GameMode mode, RoomType room, int seed)
    {
        var (table, _) = Hosted(mode, room, new Random(seed), botsOnly: true);
        var match = table.Match;
        Assert.All(match.GetPlayers(), p => Assert.Equal(PlayerType.Bot, p.playerType));
        // Auto lets the fake board carry play on without the test answering it. CheckIndex adds a
        // check of the index by square during play.
        match.Board.Auto = true;
        match.Board.CheckIndex = true;
        // The limit turns a match that never finishes into a failure instead of an endless run.
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 1_000_000), "no game end");
        Assert.Equal(0, match.Refusals);
        // One against one uses the opposite seats 0 and 2. Ranks are looked up by seat number, so
        // seats 1 and 3 must be left out there.
        int[] seats = mode == GameMode.OneVsOne ? [0, 2] : [0, 1, 2, 3];
        Assert.Equal(Enumerable.Range(1, seats.Length), seats.Select(s => match.Ended!.Value.ranks[s]).Order());
        int required = table.Engine.GoalRequired();
        // The last-placed seat is skipped, because the match ends when it alone remains and its
        // tokens need not have arrived. The others must have exactly the required number on the
        // goal end: play stops for a seat once it has enough.
        foreach (var seat in match.GetPlayers().Where(p => p.rank < seats.Length))
        {
            Assert.Equal(PlayerState.Completed, seat.playerState);
            Assert.Equal(required, seat.AllTokens().Count(t => t.position == table.GoalEnd));
        }
        // Every throw and every host-made pair is for two dice; nothing is sent in a hosted match.
        Assert.All(match.Log.Where(l => l.StartsWith("DRX ") || l.StartsWith("ED ")), l => Assert.Equal("2", l.Split(' ')[2]));
        Assert.DoesNotContain(match.Log, l => l.StartsWith("TM "));
        if (mode == GameMode.OneVsOne)
        {
            // Seat 0 opens the match without a switch, so the first logged one goes to seat 2 and
            // the two seats alternate from there.
            var turns = match.Log.Where(l => l.StartsWith("TS ")).Select(l => int.Parse(l.Split(' ')[1])).ToList();
            for (int i = 0; i < turns.Count; i++)
                Assert.Equal(i % 2 == 0 ? 2 : 0, turns[i]);
        }
    }

    [Fact]
    public void Hosted_match_with_the_local_person_playing_reaches_its_end()
    {
        var (table, _) = Hosted(GameMode.FourPlayer, RoomType.Classic, new Random(77));
        var match = table.Match;
        match.Board.Auto = true;
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 1_000_000), "no game end");
        Assert.Equal(0, match.Refusals);
        Assert.Contains(match.Log, l => l.StartsWith("ED 0 2 "));  // the person's short queue was refilled by the host
        Assert.DoesNotContain(match.Log, l => l.StartsWith("FD"));
        Assert.DoesNotContain(match.Log, l => l.StartsWith("DR ")); // no server room to commit throws to
        // The closing message depends on the person in seat 0, and either result is accepted since
        // only reaching the end is under test.
        Assert.Equal(match.Ended!.Value.ranks[0] == 1 ? "Well Done!" : "Good Game", match.Ended.Value.message);
    }
}
