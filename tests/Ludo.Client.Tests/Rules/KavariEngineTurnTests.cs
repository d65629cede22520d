/*
 * Drives the Kavari rule engine through whole turns against a fake match and checks the token
 * positions, seat state and ordered log lines that result. A test places tokens from a board
 * string, gives a seat its values with StartTurn, then calls DiceClicked, RollComplete,
 * TokenClicked and TokenMoved in the order a client would. The engine makes a forced move itself
 * and waits for a click where there is a choice, and TokenMoved reports that an animation has
 * ended so the turn can go on. Online tables record messages for the server, while offline tables
 * draw from a scripted random and pass the turn through a scheduler that must be advanced by hand.
 * The values in that script are consumed in order, so an extra draw shifts every later throw.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

/// <summary>The Kavari turn: throws, doubles, further throws, goals, undo offers and the offline turn order.</summary>
public class KavariEngineTurnTests
{
    /// <summary>
    /// The board string lists seats as "seat:positions", with a comma between tokens, so "0:35,34
    /// 1:38" puts two tokens of seat 0 on 35 and 34 and one of seat 1 on 38. Setting IsRemoteGame
    /// makes the engine send its steps and leave the turn switch to the server.
    /// </summary>
    static KavariTable Online(string board, RoomType room = RoomType.Classic, GameMode mode = GameMode.FourPlayer)
    {
        var table = new KavariTable(room, mode).Place(board);
        table.Match.IsRemoteGame = true;
        return table;
    }

    /// <summary>
    /// Takes a scripted random because offline the engine draws the values itself, both for a
    /// further throw and for the next seat at a turn switch.
    /// </summary>
    static KavariTable Offline(string board, ScriptedRandom random, RoomType room = RoomType.Classic, GameMode mode = GameMode.FourPlayer, int count = 0) =>
        new KavariTable(room, mode, random, count).Place(board);

    /// <summary>
    /// Keeps the turn switch lines, written as "TS seat values". "TS 2 4,1" means that seat 2 got
    /// the turn with 4 and 1 already drawn for it.
    /// </summary>
    static List<string> Turns(FakeMatch match) => match.Log.Where(l => l.StartsWith("TS ")).ToList();

    // ---- doubles ---------------------------------------------------------------------------------------

    [Fact]
    public void Double_moves_the_only_token_twice_then_the_seat_throws_again()
    {
        // The queue holds two throws: the double 4,4 and then 1,2. One token with two equal values
        // leaves no choice, so the whole double plays without a click: 10 to 14 to 18.
        var t = Online("0:10 1:30");
        var seat = t.Seat(0);
        seat.StartTurn([4, 4, 1, 2]);

        Assert.Equal([4, 4], t.Engine.DiceClicked(0, 2));
        Assert.False(t.Match.ReadQueue);
        // The reward is set by the click itself, before any token moves, and is paid out only
        // after both values are spent.
        Assert.Equal(RewardState.DiceRollTurnEnd, seat.rewardState);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Contains("DR 0 2", t.Match.Log);
        Assert.Equal(14, t.Token(0, 0).position); // forced: made at once and not sent
        Assert.DoesNotContain(t.Match.Log, l => l.StartsWith("TM "));
        // Each call reports the end of one step. The first lets the second 4 go, and the second
        // finds no value left and pays the reward by enabling the dice.
        t.Engine.TokenMoved(0, 0);
        Assert.Equal(18, t.Token(0, 0).position);
        t.Engine.TokenMoved(0, 0);
        Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
        Assert.Empty(seat.rolledDices);
        Assert.True(seat.EnableRoll());
        Assert.True(seat.canUndo);

        // The further throw is no double: once its values are spent the turn ends.
        Assert.Equal([1, 2], t.Engine.DiceClicked(0, 2));
        Assert.Equal(RewardState.None, seat.rewardState);
        t.Engine.RollComplete(0, 2, 10f);
        // The entries read value>target, so from 18 the 1 leads to 19 and the 2 to 20. Two
        // different values are a real choice even with one token, so the engine waits for a click.
        Assert.Equal("EnableToken 0 0 1>19,2>20", t.Match.Board.Log.Last());
        Assert.False(t.Match.ReadQueue);
        t.Engine.TokenClicked(0, 0, 1);
        // The message carries token, seat, value and the square the token left, here 18 and not
        // 19. The 2 that remains is then forced and takes the token on to 21.
        Assert.Contains("TM 0 0 1 18", t.Match.Log);
        t.Engine.TokenMoved(0, 0);
        Assert.Equal(21, t.Token(0, 0).position);
        // The log already holds this line from the double, so the count is taken before the last
        // step and compared after it to prove that no second one is added.
        int enables = t.Match.Board.Log.Count(l => l == "EnableDiceRoll 0");
        t.Engine.TokenMoved(0, 0);
        Assert.Equal(enables, t.Match.Board.Log.Count(l => l == "EnableDiceRoll 0"));
        Assert.True(t.Match.ReadQueue); // an online client waits for the server's turn switch
        Assert.Empty(Turns(t.Match));
    }

    [Fact]
    public void Third_double_in_a_row_is_forfeited_floats_the_message_and_passes_the_turn()
    {
        // Eight draws: three doubles for seat 0, then 4 and 1 for seat 2 at the turn switch. The
        // first two doubles play out in full, 10+3+3+2+2 = 20.
        var random = new ScriptedRandom(3, 3, 2, 2, 5, 5, 4, 1);
        var t = Offline("0:10 2:30", random, mode: GameMode.OneVsOne);
        var seat = t.Seat(0);
        seat.StartTurn(null);
        foreach (int value in new[] { 3, 2 })
        {
            Assert.Equal([value, value], t.Engine.DiceClicked(0, 2));
            t.Engine.RollComplete(0, 2, 10f);
            t.Engine.TokenMoved(0, 0);
            t.Engine.TokenMoved(0, 0);
            Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
        }
        Assert.Equal(20, t.Token(0, 0).position);
        Assert.Equal(2, seat.consecutiveTurn);
        Assert.Empty(t.Events.Raised);

        // The click still returns 5,5 so the dice can show them, but the values are dropped at
        // once and the token stays on 20. The message comes only with RollComplete, when the dice
        // have come to rest.
        Assert.Equal([5, 5], t.Engine.DiceClicked(0, 2));
        Assert.Empty(seat.rolledDices);
        Assert.Equal(PlayerState.Active, seat.playerState);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal(["float-message TURN_OVER_DD"], t.Events.Raised);
        Assert.Equal(20, t.Token(0, 0).position);
        // An offline turn switch is scheduled and not run inside the call, so no TS line exists
        // until the clock has moved on.
        t.Match.Scheduler.Advance(0.5);
        Assert.Equal(["TS 2 4,1"], Turns(t.Match));
        Assert.Equal(0, t.Seat(2).consecutiveTurn);
        // A new turn resets the count of doubles, so doubles from an earlier turn don't add up
        // towards the forfeit.
        seat.StartTurn([1, 2]);
        Assert.Equal(0, seat.consecutiveTurn);
    }

    [Fact]
    public void Double_without_a_legal_move_clears_the_values_at_once_and_throws_again()
    {
        // Position 0 is home, and a 2 brings no token out. The double still earns its throw, so
        // both values are cleared inside RollComplete with no move made and no TokenMoved call
        // needed.
        var t = Online("0:0,0,0,0 1:20");
        var seat = t.Seat(0);
        seat.StartTurn([2, 2]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal(0, t.Match.Board.Moves);
        Assert.Empty(seat.rolledDices);
        Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
        Assert.Empty(t.Events.Raised);
    }

    [Fact]
    public void Throw_without_a_move_and_without_a_reward_ends_the_turn()
    {
        // Seat 0 draws 2 and 3, which can't bring a token out, and the next two draws, 6 and 5, go
        // to seat 1.
        var t = Offline("0:0,0,0,0 1:20", new ScriptedRandom(2, 3, 6, 5));
        t.Seat(0).StartTurn(null);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.DoesNotContain("EnableDiceRoll 0", t.Match.Board.Log);
        t.Match.Scheduler.Advance(0.5);
        Assert.Equal(["TS 1 6,5"], Turns(t.Match));
    }

    // ---- column entry and the further throw after a kill ------------------------------------------------

    [Fact]
    public void After_a_kill_the_seat_enters_its_column_and_throws_again_only_after_its_other_value()
    {
        var t = Online("0:35,34 1:38", RoomType.Quick);
        t.Seat(0).StartTurn([4, 3]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        // Without a kill the Quick room sends both tokens on round past the last square 36.
        Assert.Equal("ActivateTokens 0 0:4>39,3>38 1:4>38,3>37", t.Match.Board.Log.Last());

        // The 4 takes token 1 from 34 to 38, where seat 1's token stands, and sends that token
        // home. The seat's kill count rises at the click, before the animation ends.
        t.Engine.TokenClicked(0, 1, 4);
        Assert.Contains("TM 1 0 4 34", t.Match.Log);
        Assert.Equal(1, t.Seat(0).killCount);
        Assert.Equal(TokenState.Home, t.Token(1, 0).state);
        t.Engine.TokenMoved(0, 1);
        // The kill opens the column for a token that has not yet passed 36: token 0 on 35 goes 36,
        // 41, 42. Token 1 on 38 is already past the entry and stays on the ring, 39, 40 and then
        // 1.
        Assert.Equal("ActivateTokens 0 0:3>42 1:3>1", t.Match.Board.Log.Last());

        t.Engine.TokenClicked(0, 0, 3);
        Assert.Equal([36, 41, 42], t.Match.Board.LastMove!.Value.path);
        t.Engine.TokenMoved(0, 0);
        Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
    }

    [Fact]
    public void Kill_earns_its_throw_after_the_other_value_is_spent()
    {
        // The 4 hits seat 1 on 24. The earned throw must wait for the 5, which is now the only
        // move and runs by itself from 24 to 29.
        var t = Online("0:20,0,0,0 1:24", RoomType.Classic);
        t.Seat(0).StartTurn([4, 5]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal("EnableToken 0 0 4>24,5>25", t.Match.Board.Log.Last());
        t.Engine.TokenClicked(0, 0, 4);
        t.Engine.TokenMoved(0, 0);
        Assert.Equal(29, t.Token(0, 0).position); // the 5 is forced next
        t.Engine.TokenMoved(0, 0);
        Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
    }

    // ---- goals -------------------------------------------------------------------------------------------

    [Fact]
    public void Quick_room_first_goal_finishes_the_seat_and_ends_a_two_player_game()
    {
        // From 43 the 2 reaches the goal, written as 99, while the 5 overshoots and is not
        // offered. The token on 20 can use either value, so a click is needed.
        var t = Offline("0:43,20,0,0k 2:30", new ScriptedRandom(2, 5), RoomType.Quick, GameMode.OneVsOne);
        t.Seat(0).StartTurn(null);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal("ActivateTokens 0 0:2>99 1:2>22,5>25", t.Match.Board.Log.Last());
        t.Engine.TokenClicked(0, 0, 2);
        var seat = t.Seat(0);
        Assert.Equal((1, PlayerState.Completed, 1), (seat.rank, seat.playerState, seat.goalCount));
        // Finishing the seat also takes its other token off square 20 and back to 0, and the 5 is
        // never played.
        Assert.Equal("99,0,0,0", t.Positions(0));
        t.Match.AssertIndexExact();

        t.Engine.TokenMoved(0, 0);
        Assert.Contains("EndTurn 0", t.Match.Board.Log);
        t.Match.Scheduler.Advance(0.5);
        Assert.Equal("Well Done!", t.Match.Ended!.Value.message);
        // Ranks are listed by seat index, and 0 marks the two seats not in a two player game.
        Assert.Equal([1, 0, 2, 0], t.Match.Ended.Value.ranks);
        Assert.Empty(Turns(t.Match));
    }

    [Fact]
    public void Goal_short_of_the_required_count_earns_a_throw_after_the_other_value()
    {
        // In the Classic room one goal doesn't finish the seat. The 1 takes token 0 from 44 to the
        // goal, the 3 is then forced for token 1 from 20 to 23, and only after that is the throw
        // earned by the goal given.
        var t = Online("0:44,20 1:30");
        t.Seat(0).StartTurn([1, 3]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        t.Engine.TokenClicked(0, 0, 1);
        Assert.Equal((1, PlayerState.TokenMove), (t.Seat(0).goalCount, t.Seat(0).playerState));
        t.Engine.TokenMoved(0, 0);
        Assert.Equal(23, t.Token(0, 1).position);
        t.Engine.TokenMoved(0, 1);
        Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
    }

    [Fact]
    public void Team_seat_that_finishes_plays_for_its_partner_and_both_complete_on_the_partners_last_goal()
    {
        var random = new ScriptedRandom(1, 3, 1, 2);
        var t = Offline("0:99,99,99,44 1:10 2:99,99,99,20 3:15", random, mode: GameMode.Teamup);
        t.Match.Teamup = true;
        var seat = t.Seat(0);
        seat.StartTurn(null);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal(99, t.Token(0, 3).position); // forced: the 3 cannot move it
        // All four tokens are in, yet the rank stays 0 because a team is ranked only when both
        // partners are done.
        Assert.Equal((PlayerState.Partner, 0), (seat.playerState, seat.rank));
        Assert.Equal(RewardState.DiceRollTurnEnd, seat.rewardState);

        // The remaining 3 moves the partner's token.
        t.Engine.TokenMoved(0, 3);
        Assert.Equal(23, t.Token(2, 3).position);
        // The move is made in the name of seat 0, which holds the turn, while the token belongs to
        // seat 2. Code that takes the owner from the acting seat would pick the wrong token here.
        Assert.Equal((0, 2), (t.Match.Board.LastMove!.Value.index, t.Match.Board.LastMove.Value.token.playerIndex));
        t.Engine.TokenMoved(0, 3);
        Assert.Equal("EnableDiceRoll 0", t.Match.Board.Log.Last());
        Assert.True(seat.EnableRoll());

        // Put the partner's last token before its goal and throw again.
        t.Engine.UpdateBoardAndToken(t.Token(2, 3), 52, 0);
        // The last two draws are 1 and 2. The goal is reached within RollComplete, so the move was
        // forced, and both partners complete together with ranks 1 and 2.
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal((PlayerState.Completed, 1), (seat.playerState, seat.rank));
        Assert.Equal((PlayerState.Completed, 2), (t.Seat(2).playerState, t.Seat(2).rank));
        t.Engine.TokenMoved(0, 3);
        t.Match.Scheduler.Advance(0.5);
        Assert.Equal([1, 4, 2, 4], t.Match.Ended!.Value.ranks);
        Assert.Equal("Well Done!", t.Match.Ended.Value.message);
    }

    // ---- undo, fetching values, taps ---------------------------------------------------------------------

    [Fact]
    public void Undo_offer_holds_the_forced_move_until_it_ends_unused()
    {
        // Two different values for one token are a choice, so the highlights are shown while the
        // offer is open. The throw is committed with DR only when the offer lapses, and no token
        // moves by itself.
        var t = Online("0:10 1:30");
        t.Match.UndoCost.AddRange([5, 10]);
        t.Seat(0).StartTurn([2, 3]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Contains("EnableUndo 5 2 2", t.Match.Board.Log);
        Assert.Equal("EnableToken 0 0 2>12,3>13", t.Match.Board.Log.Last());
        Assert.False(t.Match.ReadQueue);
        Assert.DoesNotContain("DR 0 2", t.Match.Log);

        t.Engine.Undo(false);
        Assert.Contains("DR 0 2", t.Match.Log);
        Assert.False(t.Match.ReadQueue); // the person is choosing again
        Assert.Equal(0, t.Match.Board.Moves);
    }

    [Fact]
    public void Undo_offer_with_a_forced_move_makes_it_only_when_the_offer_lapses()
    {
        // With 4,4 the move is forced, but moving at once would make the undo pointless. It is
        // held back until Undo(false) and then goes from 10 to 14.
        var t = Online("0:10 1:30");
        t.Match.UndoCost.Add(5);
        t.Seat(0).StartTurn([4, 4]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        Assert.Equal(0, t.Match.Board.Moves);
        t.Engine.Undo(false);
        Assert.Equal(14, t.Token(0, 0).position);
    }

    [Fact]
    public void Taken_undo_clears_the_highlights_and_asks_the_server()
    {
        var t = Online("0:10,20 1:30");
        t.Match.UndoCost.AddRange([5, 10, 15]);
        t.Seat(0).StartTurn([2, 3]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        t.Engine.Undo(true);
        // The highlights go first, since they belong to the values being given back. Three costs
        // allow three undos, so two are left after this one.
        Assert.Equal(["DeActivateTokens 0", "UndoDice 0 2", "UpdateUndoLeft 2"], t.Match.Board.Log.TakeLast(3));
        Assert.Equal("UN 0 2", t.Match.Log.Last());
        // The queue is opened again so that the server's answer can be read.
        Assert.True(t.Match.ReadQueue);
    }

    [Theory]
    [InlineData(4f, true, false)]   // too little time left
    [InlineData(10f, false, false)] // switched off in the settings
    [InlineData(10f, true, true)]
    [InlineData(10f, true, false, true)] // a match against the local bot host: nobody could grant it, nor takes the commit
    public void Undo_is_offered_only_with_time_left_and_the_setting_on(float timeLeft, bool setting, bool offered, bool againstAI = false)
    {
        // Without an offer there is nothing to wait for, so RollComplete commits the throw at
        // once. With an offer the commit is held back, and against bots it is not sent in either
        // case.
        var t = Online("0:10 1:30");
        t.Match.AgainstAI = againstAI;
        t.Match.UndoCost.Add(5);
        t.Match.Settings.Values[Ludo.Client.Account.Prefs.UndoActive] = setting;
        t.Seat(0).StartTurn([2, 3]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, timeLeft);
        Assert.Equal(offered, t.Match.Board.UndoActive);
        Assert.Equal(!offered && !againstAI, t.Match.Log.Contains("DR 0 2")); // no server to commit to in a hosted match
    }

    [Fact]
    public void Tap_during_an_undo_offer_commits_the_throw_and_sends_the_move()
    {
        var t = Online("0:10,20 1:30");
        t.Match.UndoCost.Add(5);
        t.Seat(0).StartTurn([2, 3]);
        t.Engine.DiceClicked(0, 2);
        t.Engine.RollComplete(0, 2, 10f);
        t.Engine.TokenClicked(0, 1, 3);
        Assert.Contains("StopUndo", t.Match.Board.Log);
        // The full list fixes the order: the throw must be committed before a move that uses one
        // of its values.
        Assert.Equal(["DR 0 2", "TM 1 0 3 20"], t.Match.Log);
        Assert.Equal(23, t.Token(0, 1).position);
    }

    [Fact]
    public void Dice_tap_with_an_open_offer_does_not_commit_it_and_a_short_queue_fetches_values()
    {
        // One queued value can't fill two dice, so the click returns null and asks the server for
        // more with FD. The undo flag is set by hand to show that this path leaves the offer
        // alone.
        var t = Online("0:10 1:30");
        t.Match.Board.UndoActive = true;
        t.Seat(0).StartTurn([2]);
        Assert.Null(t.Engine.DiceClicked(0, 2));
        Assert.Equal(["FD 0 2"], t.Match.Log);
        Assert.True(t.Match.ReadQueue);
        Assert.True(t.Match.Board.UndoActive);
    }

    [Fact]
    public void Short_queue_in_a_match_against_bots_asks_the_driver()
    {
        // Against bots the request goes to the AI driver, which answers after a delay. Single also
        // proves that nothing else was sent meanwhile.
        var t = Online("0:10 2:30", mode: GameMode.OneVsOne);
        t.Match.AgainstAI = true;
        var ai = new KavariAI(t.Context) { population = 2 };
        t.Match.AI = ai;
        t.Seat(0).StartTurn(null);
        Assert.Null(t.Engine.DiceClicked(0, 2));
        Assert.DoesNotContain(t.Match.Log, l => l.StartsWith("FD"));
        t.Match.Scheduler.Advance(1.5);
        Assert.StartsWith("ED 0 2 ", t.Match.Log.Single());
    }

    [Fact]
    public void Taps_for_a_seat_without_the_turn_are_ignored_and_a_partner_seat_tap_goes_to_the_active_seat()
    {
        var t = Online("0:99,99,99,30 1:10 2:20 3:15", mode: GameMode.Teamup);
        t.Throw(0, 2, 5);
        t.Engine.TokenClicked(1, 0, 2);
        Assert.Equal(10, t.Token(1, 0).position);
        Assert.Empty(t.Match.Log);

        // Sets up the partner phase by hand: the last token of seat 0 goes to the goal and the
        // seat changes to Partner, with the values 2 and 5 still unspent.
        t.Engine.UpdateBoardAndToken(t.Token(0, 3), 99, 2);
        t.Seat(0).SetState(PlayerState.Partner);

        t.Engine.TokenClicked(2, 0, 2); // the board names the token's owner
        // The tap named seat 2, but the message carries seat 0, the one whose turn it is, along
        // with square 20 of the partner's token.
        Assert.Equal("TM 0 0 2 20", t.Match.Log.Single());
        Assert.Equal(22, t.Token(2, 0).position);
    }

    [Fact]
    public void Nothing_continues_while_the_match_reconnects_and_the_restart_looks_for_moves()
    {
        var t = Online("0:10 1:30");
        t.Throw(0, 2, 3);
        t.Match.State = GameState.Reconnecting;
        // While reconnecting, CheckTurn returns without touching the board and keeps the values,
        // so the restart can still offer both 2 and 3.
        t.Engine.CheckTurn(0);
        Assert.Empty(t.Match.Board.Log);
        t.Match.State = GameState.Active;
        t.Engine.ReStartTurn(0);
        Assert.Equal("EnableToken 0 0 2>12,3>13", t.Match.Board.Log.Single());
    }

    [Fact]
    public void Time_up_clears_the_highlights_and_passes_the_turn()
    {
        // The unspent 2 and 3 are lost with the turn, and seat 1 starts with the first two
        // scripted draws.
        var t = Offline("0:10,20 1:30", new ScriptedRandom(1, 2));
        t.Throw(0, 2, 3);
        t.Engine.TimeUp(0);
        Assert.Contains("DeActivateTokens 0", t.Match.Board.Log);
        t.Match.Scheduler.Advance(0.5);
        Assert.Equal(["TS 1 1,2"], Turns(t.Match));
    }

    // ---- offline turn order, pity, ranks ------------------------------------------------------------------

    [Theory]
    [InlineData(GameMode.FourPlayer, 0, "0:1 1:1 2:1 3:1", "", 0, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(GameMode.FourPlayer, 0, "0:1 1:1 2:1 3:1", "2", 0, new[] { 1, 3, 0, 1, 3 })]
    [InlineData(GameMode.OneVsOne, 0, "0:1 2:1", "", 0, new[] { 2, 0, 2, 0 })]
    [InlineData(GameMode.FourPlayer, 3, "0:1 1:1 2:1", "", 0, new[] { 1, 2, 0, 1 })]
    [InlineData(GameMode.FourPlayer, 3, "1:1 3:1 2:1", "", 1, new[] { 2, 3, 1, 2 })] // three seats, seat 0 empty
    public void Offline_turn_order(GameMode mode, int count, string seats, string finished, int first, int[] expected)
    {
        var t = Offline(seats, new ScriptedRandom(), mode: mode, count: count);
        // Each character is a seat digit, so "2" marks seat 2 as completed and the order then runs
        // 1, 3, 0, 1, 3.
        foreach (char c in finished)
            t.Seat(c - '0').SetState(PlayerState.Completed);
        t.Match.ActiveIndex = first;
        var order = new List<int>();
        foreach (int _ in expected)
        {
            t.Engine.SwitchTurn();
            // ActiveIndex is read only after the delay has passed, because SwitchTurn merely
            // schedules the change.
            t.Match.Scheduler.Advance(0.5);
            order.Add(t.Match.ActiveIndex);
        }
        Assert.Equal(expected, order);
    }

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(4, 1, 2)]
    [InlineData(3, 2, 3)]
    public void Next_seat_rule(int count, int active, int next)
    {
        var t = new KavariTable(RoomType.Classic, storedPlayerCount: count);
        // Two players sit opposite each other on 0 and 2. With three players the rule still steps
        // through all four seats, so 2 leads to 3, and it is the turn switch that passes over an
        // empty seat.
        Assert.Equal(next, t.Engine.GetNextIndex(active));
    }

    [Theory]
    [InlineData(6, false, 2, 3, 6)]
    [InlineData(5, false, 2, 3, 2)]
    [InlineData(6, false, 2, 6, 2)] // a 6 is already there
    [InlineData(5, true, 2, 3, 2)]  // all at home earns nothing extra here
    public void Offline_turn_switch_pity_six(int lastOut, bool allHome, int first, int second, int expectedFirst)
    {
        var t = Offline(allHome ? "0:10 1:0,0,0,0" : "0:10 1:20", new ScriptedRandom(first, second));
        // Once this counter reaches 6, the first value of the next turn becomes a 6 unless the
        // draw already holds one: 2,3 turns into 6,3, but 2,6 stays as it is.
        t.Seat(1).lastOutOfHomeDice = lastOut;
        t.Engine.SwitchTurn();
        t.Match.Scheduler.Advance(0.5);
        Assert.Equal([$"TS 1 {expectedFirst},{second}"], Turns(t.Match));
    }

    [Fact]
    public void Offline_throws_have_no_pity_rule()
    {
        var t = Offline("0:0,0,0,0 1:20", new ScriptedRandom(2, 3));
        t.Seat(0).StartTurn(null);
        // The counter is well above the 6 that changes the values at a turn switch, yet a throw
        // drawn on the click comes out as scripted.
        t.Seat(0).lastOutOfHomeDice = 9;
        Assert.Equal([2, 3], t.Engine.DiceClicked(0, 2));
    }

    [Theory]
    [InlineData(GameState.InActive)]
    [InlineData(GameState.Over)]
    public void Offline_turn_switch_of_an_ended_match_does_nothing(GameState ended)
    {
        var t = Offline("0:10 1:20", new ScriptedRandom(1, 2));
        t.Engine.SwitchTurn();
        // The match ends between the scheduling and the delayed step, so the state has to be
        // checked again when that step runs.
        t.Match.State = ended;
        t.Match.Scheduler.Advance(1);
        Assert.Empty(Turns(t.Match));
    }

    [Fact]
    public void Leaver_gets_the_lowest_free_rank_and_a_decided_match_ranks_the_rest()
    {
        // Nobody has a rank yet, so the leaver takes the last place, 4. Three seats still play, so
        // the match goes on.
        var t = Offline("0:10 1:10 2:10 3:10", new ScriptedRandom());
        t.Seat(3).SetState(PlayerState.Left);
        t.Engine.SetOfflineranks(3);
        Assert.Equal(4, t.Seat(3).rank);

        var two = Offline("0:10 2:10", new ScriptedRandom(), mode: GameMode.OneVsOne);
        two.Engine.lastRank = 0;
        two.Seat(2).SetState(PlayerState.Left);
        two.Engine.SetOfflineranks(2);
        // With one seat left the match is decided: the leaver takes 2 and the seat that stayed
        // gets 1 in the same call.
        Assert.Equal((2, 1), (two.Seat(2).rank, two.Seat(0).rank));
    }

    [Fact]
    public void Team_leaver_is_ranked_alone()
    {
        var t = Offline("0:10 1:10 2:10 3:10", new ScriptedRandom(), mode: GameMode.Teamup);
        t.Match.Teamup = true;
        t.Seat(1).SetState(PlayerState.Left);
        t.Engine.SetOfflineranks(1);
        Assert.Equal(4, t.Seat(1).rank);
        // The match is decided; the partner is ranked with the others in seat order, not as a leaver.
        Assert.Equal([1, 4, 2, 3], t.Match.GetPlayers().Select(p => p.rank));
        Assert.Equal(PlayerState.Active, t.Seat(3).playerState);
    }
}
