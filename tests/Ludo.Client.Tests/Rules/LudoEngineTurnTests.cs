/*
 * Drives LudoEngine through whole turns against a fake match and checks what it asks for, step by
 * step. A test places the seats from text through Offline or Online, then plays the board's part
 * itself: DiceClicked draws the throw, RollComplete reports the end of its animation, TokenClicked
 * picks a token and TokenMoved reports the end of a move. The results are read from two logs,
 * match.Log for what goes to the match flow and match.Board.Log for calls on the board, and from
 * the seats. Delayed steps run only when match.Scheduler is advanced, so no test waits for real
 * time.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

/// <summary>
/// The entries of match.Log are compared as text. DR, UN and FD carry the seat and the number of
/// dice; TM carries the token, the seat on turn, the value and the square left, so "TM 1 0 3 30" is
/// token 1 of seat 0 going 3 on from 30; TS carries the next seat and its two values.
/// </summary>
public class LudoEngineTurnTests
{
    /// <summary>
    /// Starts a local game with seat 0 on turn and nothing queued, so throws come from the scripted
    /// numbers. These are used in pairs: 5, 1, 4, 2 gives the throw 5, and the next seat then
    /// starts with 4 and 2.
    /// </summary>
    static (FakeMatch match, LudoEngine engine) Offline(string board, ScriptedRandom random, RoomType room = RoomType.Classic)
    {
        var match = new FakeMatch(random);
        BoardText.Apply(match, board);
        var engine = match.UseLudo(room);
        engine.Initialize();
        // Runs before StartTurn, since setting the states afterwards would overwrite the one seat
        // 0 has for its turn.
        foreach (var seat in match.GetPlayers())
            seat.playerState = PlayerState.Active;
        match.Seats[0]!.StartTurn([]);
        return (match, engine);
    }

    /// <summary>
    /// Starts a remote game with seat 0 on turn. The queue stands for values already received; left
    /// empty, the first tap has nothing to throw.
    /// </summary>
    static (FakeMatch match, LudoEngine engine) Online(string board, params int[] queue)
    {
        var match = new FakeMatch { IsRemoteGame = true };
        BoardText.Apply(match, board);
        var engine = match.UseLudo(RoomType.Classic);
        engine.Initialize();
        match.Seats[0]!.StartTurn(queue);
        // One price per undo: the first costs 10, the second 20, and with two used there is none
        // left to offer.
        match.UndoCost.AddRange([10, 20]);
        return (match, engine);
    }

    /// <summary>
    /// With all four tokens in the yard a 5 has no move. The two advances add up to exactly 0.5,
    /// which pins the delay from both sides.
    /// </summary>
    [Fact]
    public void Offline_throw_without_a_move_passes_the_turn_half_a_second_later()
    {
        var (match, engine) = Offline("0:0,0,0,0 1:0 2:0 3:0", new ScriptedRandom(5, 1, 4, 2));
        Assert.Equal([5], engine.DiceClicked(0, 1));
        engine.RollComplete(0, 1, 10f);
        Assert.Equal(0, match.TurnSwitches);
        Assert.True(match.ReadQueue);
        match.Scheduler.Advance(0.49);
        Assert.Equal(0, match.TurnSwitches);
        match.Scheduler.Advance(0.01);
        Assert.Equal("TS 1 4,2", match.Log.Last());
        Assert.Equal(PlayerState.DiceRoll, match.Seats[1]!.playerState);
    }

    /// <summary>
    /// The first throw must stay in hand while the second is made: only the 6 can leave the yard,
    /// so the 3 is of use only after it.
    /// </summary>
    [Fact]
    public void Six_throws_again_then_a_three_leaves_the_yard_by_choice_and_moves_on_by_force()
    {
        var (match, engine) = Offline("0:0,0,0,0 1:0", new ScriptedRandom(6, 1, 3, 1));
        Assert.Equal([6], engine.DiceClicked(0, 1));
        engine.RollComplete(0, 1, 10f);
        Assert.Equal("EnableDiceRoll 0", match.Board.Log.Last());
        Assert.False(match.ReadQueue);

        Assert.Equal([3], engine.DiceClicked(0, 1));
        engine.RollComplete(0, 1, 10f);
        // Reads as token:value>target. The 3 is missing from the map because no token in the yard
        // can use it.
        Assert.Equal("ActivateTokens 0 0:6>1 1:6>1 2:6>1 3:6>1", match.Board.Log.Last());

        engine.TokenClicked(0, 2, 6);
        Assert.Equal("TM 2 0 6 0", match.Log.Single(l => l.StartsWith("TM")));
        // The end of the first move makes the engine play what is left: token 2 is now the only
        // one on the track, so the 3 takes it from 1 to 4 without a tap.
        engine.TokenMoved(0, 2);
        Assert.Equal(4, match.Seats[0]!.GetToken(2).position);
        Assert.Single(match.Log, l => l.StartsWith("TM")); // the forced move is not sent
        engine.TokenMoved(0, 2);
        match.Scheduler.Advance(0.5);
        Assert.StartsWith("TS 1", match.Log.Last());
    }

    /// <summary>
    /// The count of throws without a six forces one from 6 upwards while a token is on the track,
    /// and already from 3 when all are in the yard. The rows stand on both sides of each limit, and
    /// a drawn 6 stays a 6.
    /// </summary>
    [Theory]
    [InlineData(6, false, 2, 6)]
    [InlineData(5, false, 2, 2)]
    [InlineData(3, true, 2, 6)]
    [InlineData(2, true, 2, 2)]
    [InlineData(4, false, 6, 6)]
    [InlineData(9, false, 3, 6)]
    public void Offline_pity_rule_forces_a_six_after_a_dry_run(int lastOut, bool allHome, int drawn, int thrown)
    {
        var (match, engine) = Offline(allHome ? "0:0,0,0,0" : "0:20,0,0,0", new ScriptedRandom(drawn, 1));
        match.Seats[0]!.lastOutOfHomeDice = lastOut;
        Assert.Equal([thrown], engine.DiceClicked(0, 1));
    }

    /// <summary>
    /// The first row is the one that gets an offer, and the later ones change one condition each.
    /// Time left must be above 4, since 5 is offered and 4 is not. A null expectation means neither
    /// an offer nor a DR entry.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 0, null, true, "EnableUndo 10 2 2")]
    [InlineData(5f, false, 1, null, true, "EnableUndo 20 2 2")]
    [InlineData(4f, false, 0, null, true, "DR")]
    [InlineData(5f, true, 0, null, true, "DR")]
    [InlineData(5f, false, 2, null, true, "DR")]
    [InlineData(5f, false, 0, false, true, "DR")]
    [InlineData(5f, false, 0, null, false, null)]
    [InlineData(5f, false, 0, null, true, null, true)] // against the local bot host: no undo to grant, no server to commit to
    public void Throw_of_the_local_person_is_offered_for_undo_or_committed(float timeLeft, bool undoDisabled, int undoCount, bool? setting, bool canUndo, string? expected, bool againstAI = false)
    {
        var (match, engine) = Online("0:20,0,0,0 1:40", 3);
        match.AgainstAI = againstAI;
        match.UndoDisabled = undoDisabled;
        // A null setting does not match the pattern and so stays unwritten, which tests the
        // default: the offer is made.
        if (setting is bool on)
            match.Settings.Values[Ludo.Client.Account.Prefs.UndoActive] = on;
        var seat = match.Seats[0]!;
        seat.undoCount = undoCount;
        engine.DiceClicked(0, 1);
        // Set after the throw and before RollComplete, so that the row's value is the one the
        // decision meets.
        seat.canUndo = canUndo;
        engine.RollComplete(0, 1, timeLeft);
        bool offered = expected?.StartsWith("EnableUndo") == true;
        if (offered)
        {
            Assert.Contains(expected, match.Board.Log);
            Assert.DoesNotContain(match.Log, l => l.StartsWith("DR"));
            Assert.False(match.ReadQueue);
            Assert.Equal(20, seat.GetToken(0).position); // the forced move waits for the offer to end
        }
        else
        {
            // Without an offer the single possible move, 20 + 3, is made at once, whether or not
            // the throw was committed.
            Assert.Equal(expected == "DR" ? 1 : 0, match.Log.Count(l => l == "DR 0 1"));
            Assert.Equal(23, seat.GetToken(0).position);
        }
    }

    [Fact]
    public void Taking_the_undo_resets_the_board_and_sends_the_request()
    {
        var (match, engine) = Online("0:20,0,0,0", 3);
        engine.DiceClicked(0, 1);
        engine.RollComplete(0, 1, 9f);
        engine.Undo(true);
        // Skips the EnableUndo entry. Two prices less the one just used leave 1.
        Assert.Equal(["DeActivateTokens 0", "DeActivateDice 0", "UndoDice 0 1", "UpdateUndoLeft 1"], match.Board.Log.Skip(1));
        Assert.Equal("UN 0 1", match.Log.Last());
        Assert.True(match.ReadQueue);
    }

    /// <summary>
    /// The move held back during the offer is made only now. Single also shows that this forced
    /// move adds no TM entry.
    /// </summary>
    [Fact]
    public void Letting_the_undo_pass_commits_the_throw_and_makes_the_forced_move()
    {
        var (match, engine) = Online("0:20,0,0,0", 3);
        engine.DiceClicked(0, 1);
        engine.RollComplete(0, 1, 9f);
        engine.Undo(false);
        Assert.Equal("DR 0 1", match.Log.Single());
        Assert.Equal(23, match.Seats[0]!.GetToken(0).position);
    }

    /// <summary>
    /// Seat 1 is of type Self as well, BoardText's default, so the player type does not set it
    /// apart from seat 0. Neither answer may send anything.
    /// </summary>
    [Fact]
    public void Undo_decision_is_ignored_when_the_turn_is_not_the_local_persons()
    {
        var (match, engine) = Online("0:20,0,0,0 1:30", 3);
        match.ActiveIndex = 1;
        engine.Undo(false);
        engine.Undo(true);
        Assert.Empty(match.Log);
    }

    /// <summary>
    /// A six brings both an offer and another throw, so the next tap has to settle the offer. Only
    /// the six is committed here; the 2 would follow with its own RollComplete.
    /// </summary>
    [Fact]
    public void Tapping_the_dice_again_during_an_undo_offer_commits_the_six_first()
    {
        var (match, engine) = Online("0:20,0,0,0", 6, 2);
        engine.DiceClicked(0, 1);
        engine.RollComplete(0, 1, 9f);
        Assert.True(match.Board.UndoActive);
        Assert.Equal("EnableDiceRoll 0", match.Board.Log.Last());
        Assert.Equal([2], engine.DiceClicked(0, 1));
        Assert.Equal(["StopUndo"], match.Board.Log.Skip(2));
        Assert.Equal("DR 0 1", match.Log.Single());
        Assert.Equal([6, 2], match.Seats[0]!.rolledDices);
    }

    /// <summary>
    /// Two tokens on the track leave a choice, so the tap itself ends the offer. The throw has to
    /// go out before the move that uses it, hence the exact order DR, TM.
    /// </summary>
    [Fact]
    public void Tapping_a_token_during_an_undo_offer_commits_the_throw_and_sends_the_move()
    {
        var (match, engine) = Online("0:20,30,0,0", 3);
        engine.DiceClicked(0, 1);
        engine.RollComplete(0, 1, 9f);
        Assert.StartsWith("ActivateTokens", match.Board.Log.Last());
        engine.TokenClicked(0, 1, 3);
        Assert.Equal(["DR 0 1", "TM 1 0 3 30"], match.Log);
        Assert.Equal(33, match.Seats[0]!.GetToken(1).position);
    }

    [Fact]
    public void Short_queue_asks_the_server_for_values()
    {
        var (match, engine) = Online("0:20,0,0,0");
        // Closed by hand so that the last check shows the engine opening it again, as the values
        // asked for have to be read from the queue.
        match.ReadQueue = false;
        Assert.Null(engine.DiceClicked(0, 1));
        Assert.Equal("FD 0 1", match.Log.Single());
        Assert.True(match.ReadQueue);
    }

    /// <summary>
    /// The tap returns null here too, but the request goes to match.AI, which answers after a
    /// delay. Its values are random, so only the start of the entry is compared.
    /// </summary>
    [Fact]
    public void Short_queue_in_a_match_against_bots_asks_the_bot_host()
    {
        var (match, engine) = Online("0:20,0,0,0");
        match.AgainstAI = true;
        match.AI = new LudoAI(match.Context);
        Assert.Null(engine.DiceClicked(0, 1));
        Assert.Empty(match.Log);
        match.Scheduler.Advance(1.5);
        Assert.StartsWith("ED 0 1 ", match.Log.Single());
    }

    /// <summary>
    /// The same dead throw that schedules a turn switch offline leaves nothing pending here. With 3
    /// seconds left there is no undo offer, so the throw is committed directly.
    /// </summary>
    [Fact]
    public void Online_end_of_turn_only_reopens_the_pump()
    {
        var (match, engine) = Online("0:0,0,0,0 1:0", 4);
        engine.DiceClicked(0, 1);
        match.ReadQueue = false;
        engine.RollComplete(0, 1, 3f);
        Assert.True(match.ReadQueue);
        Assert.Equal(0, match.Scheduler.Pending);
        Assert.Equal("DR 0 1", match.Log.Single());
    }

    /// <summary>
    /// The first two sixes each allow another throw. The third drops all three values unplayed,
    /// although the token on 20 is on the track.
    /// </summary>
    [Fact]
    public void Third_six_ends_the_turn()
    {
        var (match, engine) = Online("0:20,0,0,0 1:0", 6, 6, 6);
        for (int i = 0; i < 3; i++)
        {
            engine.DiceClicked(0, 1);
            engine.RollComplete(0, 1, 3f);
        }
        Assert.Empty(match.Seats[0]!.rolledDices);
        Assert.Equal(0, match.Board.Moves);
        Assert.Equal(2, match.Board.Log.Count(l => l == "EnableDiceRoll 0"));
        Assert.True(match.ReadQueue);
    }

    /// <summary>
    /// The values are rolled on the seat directly, as no local tap takes place. Even with 9 seconds
    /// left there is no offer and no DR, only the one possible move from 30 to 32.
    /// </summary>
    [Fact]
    public void Relayed_throw_of_another_seat_is_not_committed_and_its_forced_move_is_made()
    {
        var (match, engine) = Online("0:0 1:30,0,0,0");
        match.ActiveIndex = 1;
        var other = match.Seats[1]!;
        other.playerType = PlayerType.Remote;
        other.StartTurn([2]);
        other.RollDices(1, true);
        engine.RollComplete(1, 1, 9f);
        Assert.Empty(match.Log);
        Assert.Equal(32, other.GetToken(0).position);
    }

    /// <summary>
    /// The board is left alone, but ReadQueue is still set, so a stray completion cannot leave the
    /// queue closed.
    /// </summary>
    [Fact]
    public void Throw_completion_of_a_seat_not_on_turn_is_ignored()
    {
        var (match, engine) = Online("0:20 1:30", 3);
        match.ReadQueue = false;
        engine.RollComplete(1, 1, 9f);
        Assert.True(match.ReadQueue);
        Assert.Empty(match.Board.Log);
    }

    /// <summary>
    /// Each array is a full round that ends on its first seat, to check the way back. Two players
    /// sit opposite each other; with three, the seat just before the chosen colour stays empty, so
    /// colour 3 plays 3, 0, 1 and skips 2.
    /// </summary>
    [Theory]
    [InlineData(4, 0, new[] { 0, 1, 2, 3, 0 })]
    [InlineData(2, 0, new[] { 0, 2, 0 })]
    [InlineData(2, 1, new[] { 1, 3, 1 })]
    [InlineData(3, 0, new[] { 0, 1, 2, 0 })]
    [InlineData(3, 1, new[] { 1, 2, 3, 1 })]
    [InlineData(3, 3, new[] { 3, 0, 1, 3 })]
    public void Offline_turn_order(int players, int colour, int[] order)
    {
        var match = new FakeMatch { StoredPlayerCount = players, OfflineColorIndex = colour };
        var engine = match.UseLudo(RoomType.Classic);
        for (int i = 0; i + 1 < order.Length; i++)
            Assert.Equal(order[i + 1], engine.GetNextIndex(order[i]));
    }

    /// <summary>
    /// Seat 1 has finished, so the turn goes from 0 to 2. That seat has gone 6 throws without a
    /// six, so the first drawn value, 2, becomes 6 while the 3 is kept.
    /// </summary>
    [Fact]
    public void Offline_turn_switch_skips_finished_seats_and_forces_a_six_after_six_dry_throws()
    {
        var (match, engine) = Offline("0:20 1:20 2:20 3:20", new ScriptedRandom(2, 3));
        match.Seats[1]!.playerState = PlayerState.Completed;
        match.Seats[1]!.rank = 1;
        match.Seats[2]!.lastOutOfHomeDice = 6;
        engine.SwitchTurn();
        match.Scheduler.Advance(0.5);
        Assert.Equal("TS 2 6,3", match.Log.Last());
    }

    /// <summary>
    /// The first switch to run must not shift the second: asked for at seats 0 and 2, they lead to
    /// 1 and 3. The script is used up in pairs, one for each switch.
    /// </summary>
    [Fact]
    public void Turn_switches_pending_at_once_each_pass_the_turn_on_from_the_seat_they_were_asked_for()
    {
        var (match, engine) = Offline("0:20 1:20 2:20 3:20", new ScriptedRandom(1, 2, 3, 4, 5, 1));
        match.ActiveIndex = 0;
        engine.SwitchTurn();
        match.ActiveIndex = 2;
        engine.SwitchTurn();
        match.Scheduler.Advance(0.5);
        Assert.Equal(["TS 1 1,2", "TS 3 3,4"], match.Log.Where(l => l.StartsWith("TS", StringComparison.Ordinal)));

        // One that has run serves a later switch with that one's own seat.
        match.ActiveIndex = 1;
        engine.SwitchTurn();
        match.Scheduler.Advance(0.5);
        Assert.Equal("TS 2 5,1", match.Log.Last());
    }

    [Theory]
    [InlineData(1, "Well Done!")]
    [InlineData(2, "Good Game")]
    public void Offline_match_over_ends_the_game_with_the_ranks(int selfRank, string message)
    {
        var (match, engine) = Offline("0:20 1:20", new ScriptedRandom());
        match.Mode = GameMode.OneVsOne;
        // One against one is played on seats 0 and 2, so seat 1's data moves over. It is copied
        // before its old place is cleared, and its index has to follow.
        match.Seats[2] = match.Seats[1];
        match.Seats[1] = null;
        match.Seats[2]!.index = 2;
        match.Seats[0]!.rank = selfRank;
        match.Seats[0]!.playerState = PlayerState.Completed;
        engine.SwitchTurn();
        match.Scheduler.Advance(0.5);
        Assert.Equal(message, match.Ended!.Value.message);
        // The seat still playing receives rank 2, and empty seats report 0.
        Assert.Equal([selfRank, 0, 2, 0], match.Ended.Value.ranks);
    }

    [Theory]
    [InlineData(GameState.InActive)]
    [InlineData(GameState.Over)]
    public void Pending_turn_switch_does_nothing_after_the_match_ended_or_was_replaced(GameState ended)
    {
        var (match, engine) = Offline("0:20 1:20", new ScriptedRandom());
        engine.SwitchTurn();
        match.State = ended;
        match.Scheduler.Advance(1);
        Assert.Equal(0, match.TurnSwitches);

        // The state is live again, so what holds this switch back is that its engine is no longer
        // the match's own.
        match.State = GameState.Active;
        engine.SwitchTurn();
        match.UseLudo(RoomType.Classic); // a new match with its own engine
        match.Scheduler.Advance(1);
        Assert.Equal(0, match.TurnSwitches);
    }

    [Fact]
    public void Token_tap_sends_the_move_and_moves_at_once_but_not_against_bots()
    {
        var (match, engine) = Online("0:20,30,0,0", 3);
        engine.DiceClicked(0, 1);
        // RollComplete is not called in this test, so the state it would lead to is set by hand.
        match.Seats[0]!.playerState = PlayerState.TokenMove;
        engine.TokenClicked(0, 1, 3);
        Assert.Equal("TM 1 0 3 30", match.Log.Last());
        Assert.Equal(33, match.Seats[0]!.GetToken(1).position);

        var (bots, botEngine) = Online("0:20,30,0,0", 3);
        bots.AgainstAI = true;
        botEngine.DiceClicked(0, 1);
        botEngine.TokenClicked(0, 1, 3);
        Assert.DoesNotContain(bots.Log, l => l.StartsWith("TM"));
        Assert.Equal(33, bots.Seats[0]!.GetToken(1).position);
    }

    /// <summary>
    /// Seat 0 plays seat 2's tokens while its state is Partner. The TM entry names token 0 and
    /// square 20 of the partner but keeps seat 0 as the one moving.
    /// </summary>
    [Fact]
    public void Token_tap_while_playing_for_the_partner_moves_the_partner_token()
    {
        var (match, engine) = Online("0:99,99,99,99 1:5 2:20,0,0,0 3:7", 3);
        match.Teamup = true;
        var seat = match.Seats[0]!;
        seat.playerState = PlayerState.Partner;
        seat.partnerState = PlayerState.TokenMove;
        seat.rolledDices.Add(4);
        engine.TokenClicked(2, 0, 4);
        Assert.Equal("TM 0 0 4 20", match.Log.Last());
        Assert.Equal(24, match.Seats[2]!.GetToken(0).position);

        engine.TokenClicked(1, 0, 4); // a tap on another seat's token while not playing for it is ignored
        seat.playerState = PlayerState.TokenMove;
        int before = match.Log.Count;
        engine.TokenClicked(2, 0, 3);
        Assert.Equal(before, match.Log.Count);
    }

    /// <summary>
    /// Ranks are handed out from 4 downwards as players leave. When the third one goes, the last
    /// seat gets rank 1 without a call of its own.
    /// </summary>
    [Fact]
    public void Leaving_player_of_an_offline_game_is_ranked_from_the_bottom()
    {
        var (match, engine) = Offline("0:20 1:20 2:20 3:20", new ScriptedRandom());
        match.Seats[1]!.playerState = PlayerState.Left;
        engine.MoveAllTokenToHome(match.Seats[1]!, 1);
        engine.SetOfflineranks(1);
        Assert.Equal(4, match.Seats[1]!.rank);
        Assert.False(match.IsGameOver());

        match.Seats[2]!.playerState = PlayerState.Left;
        engine.SetOfflineranks(2);
        match.Seats[3]!.playerState = PlayerState.Left;
        engine.SetOfflineranks(3);
        Assert.Equal([1, 4, 3, 2], match.GetPlayers().Select(s => s.rank));
    }

    /// <summary>
    /// One call ranks all four: the leaver gets 4, the partner opposite 3, and the other pair 1 and
    /// 2.
    /// </summary>
    [Fact]
    public void Leaving_player_of_an_offline_team_game_takes_the_partner_down()
    {
        var (match, engine) = Offline("0:20 1:20 2:20 3:20", new ScriptedRandom());
        match.Teamup = true;
        match.Seats[1]!.playerState = PlayerState.Left;
        engine.SetOfflineranks(1);
        Assert.Equal([1, 4, 2, 3], match.GetPlayers().Select(s => s.rank));
        Assert.Equal(PlayerState.Completed, match.Seats[3]!.playerState);
    }

    /// <summary>
    /// The seat's state decides: waiting for a throw it gets the dice again, and in TokenMove the
    /// values in hand are played, here 20 + 2 by force.
    /// </summary>
    [Fact]
    public void Restarted_turn_throws_again_or_looks_for_moves()
    {
        var (match, engine) = Online("0:20,0,0,0", 3);
        engine.ReStartTurn(0);
        Assert.Equal("EnableDiceRoll 0", match.Board.Log.Single());
        Assert.False(match.ReadQueue);

        var seat = match.Seats[0]!;
        seat.playerState = PlayerState.TokenMove;
        seat.rolledDices.Add(2);
        engine.ReStartTurn(0);
        Assert.Equal(22, seat.GetToken(0).position);
    }

    /// <summary>
    /// No throw was made, so both scripted numbers go to the next seat. The highlights go at once,
    /// the turn half a second later.
    /// </summary>
    [Fact]
    public void Time_up_clears_highlights_and_ends_the_turn()
    {
        var (match, engine) = Offline("0:20 1:20", new ScriptedRandom(4, 4));
        engine.TimeUp(0);
        Assert.Equal("DeActivateTokens 0", match.Board.Log.Single());
        match.Scheduler.Advance(0.5);
        Assert.Equal("TS 1 4,4", match.Log.Last());
    }

    [Fact]
    public void Finished_active_seat_ends_its_turn_display_and_passes()
    {
        var (match, engine) = Offline("0:20 1:20", new ScriptedRandom(1, 1));
        match.Seats[0]!.playerState = PlayerState.Completed;
        engine.TokenMoved(0, 0);
        Assert.Equal("EndTurn 0", match.Board.Log.Single());
        match.Scheduler.Advance(0.5);
        Assert.Equal("TS 1 1,1", match.Log.Last());
    }

    /// <summary>
    /// A 3 gives no extra throw by itself. The token goes from 10 to 13, where seat 1 stands, and
    /// it is this kill that enables the dice once the move has ended.
    /// </summary>
    [Fact]
    public void Kill_earns_another_throw_after_the_move()
    {
        var (match, engine) = Offline("0:10,0,0,0 1:13", new ScriptedRandom(3, 1));
        engine.DiceClicked(0, 1);
        engine.RollComplete(0, 1, 10f);
        Assert.Equal(13, match.Seats[0]!.GetToken(0).position);
        engine.TokenMoved(0, 0);
        Assert.Equal("EnableDiceRoll 0", match.Board.Log.Last());
        Assert.True(match.Seats[0]!.EnableRoll());
    }
}
