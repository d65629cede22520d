/*
 * Checks the per-seat state that the rules rely on: queued and thrown dice, turn phase, rewards,
 * undo rights and token pairs. LudoSeat and KavariSeat build a fresh seat and start its turn with
 * a given queue. RollDices then takes values from the front of dices into rolledDices and sets the
 * phase, which the tests read back directly. No engine or match runs here, so steps that normally
 * follow a throw, such as spending its values, are done by hand.
 */
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

public class PlayerDataTests
{
    static LudoPlayerData LudoSeat(params int[] queue)
    {
        var seat = new LudoPlayerData();
        seat.Init(SeatSnapshot.Fresh(0, "a", "A", "", PlayerType.Self), LudoEngine.GoalEnd);
        seat.StartTurn(queue);
        return seat;
    }

    static KavariPlayerData KavariSeat(params int[] queue)
    {
        var seat = new KavariPlayerData();
        seat.Init(SeatSnapshot.Fresh(0, "a", "A", "", PlayerType.Self), 99);
        seat.StartTurn(queue);
        return seat;
    }

    /// <summary>
    /// A six keeps the seat in DiceRoll and raises the run count; another value ends the run,
    /// resets the count to 0 and opens the move phase with the collected values. After 6, 6, 6 the
    /// values are dropped and the phase is Active, which allows neither a throw nor a move.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 6, 6 }, new int[0], PlayerState.Active, 3)]
    [InlineData(new[] { 6, 4 }, new[] { 6, 4 }, PlayerState.TokenMove, 0)]
    [InlineData(new[] { 6, 6, 3 }, new[] { 6, 6, 3 }, PlayerState.TokenMove, 0)]
    [InlineData(new[] { 6 }, new[] { 6 }, PlayerState.DiceRoll, 1)]
    [InlineData(new[] { 6, 6 }, new[] { 6, 6 }, PlayerState.DiceRoll, 2)]
    [InlineData(new[] { 2 }, new[] { 2 }, PlayerState.TokenMove, 0)]
    public void Ludo_throws_collect_until_a_non_six_and_the_third_six_is_forfeited(int[] throws, int[] rolled, PlayerState phase, int consecutive)
    {
        var seat = LudoSeat(throws);
        foreach (int value in throws)
            Assert.Equal([value], seat.RollDices(1, true));
        Assert.Equal(rolled, seat.rolledDices);
        Assert.Equal(phase, seat.GetState(true));
        Assert.Equal(consecutive, seat.consecutiveTurn);
        Assert.Empty(seat.dices);
    }

    [Fact]
    public void Ludo_third_six_keeps_values_thrown_before_the_run_of_sixes()
    {
        var seat = LudoSeat(5, 6, 6, 6);
        // The 5 is placed among the thrown values by hand, so it is also taken off the queue to
        // leave just the three sixes to throw.
        seat.rolledDices.Add(5); // a value left from before a kill's extra throw
        seat.dices.RemoveAt(0);
        for (int i = 0; i < 3; i++)
            seat.RollDices(1, true);
        // Only the run of sixes is removed. As the 5 can still be played, the phase is TokenMove
        // and not Active.
        Assert.Equal([5], seat.rolledDices);
        Assert.Equal(PlayerState.TokenMove, seat.GetState(true));
    }

    [Fact]
    public void Ludo_third_six_on_a_restored_seat_with_fewer_values_does_not_fail()
    {
        var seat = LudoSeat(6);
        // The run count says three sixes while rolledDices holds one, so the removal must not
        // assume that three values are there.
        seat.consecutiveTurn = 2; // restored mid-run: the earlier sixes were already spent
        seat.RollDices(1, true);
        Assert.Empty(seat.rolledDices);
        Assert.Equal(PlayerState.Active, seat.playerState);
    }

    /// <summary>
    /// While the seat plays for its partner, the throw changes partnerState and leaves playerState
    /// at Partner; overwriting that would lose track of whose tokens are being moved.
    /// </summary>
    [Fact]
    public void Throw_goes_to_the_partner_phase_while_playing_for_the_partner()
    {
        var seat = LudoSeat(3);
        seat.SetState(PlayerState.Partner);
        seat.RollDices(1, false);
        Assert.Equal(PlayerState.Partner, seat.playerState);
        Assert.Equal(PlayerState.TokenMove, seat.partnerState);
        Assert.False(seat.canUndo);
    }

    /// <summary>
    /// Unlike a six in Ludo, a double goes straight to TokenMove, and the extra throw is kept as a
    /// reward for the end of the turn. ClearRolledDice stands for spending the values between
    /// throws. The third double loses its values and its reward.
    /// </summary>
    [Fact]
    public void Kavari_double_moves_first_and_earns_a_throw_and_the_third_double_is_forfeited()
    {
        var seat = KavariSeat(3, 3, 2, 2, 5, 5);
        seat.RollDices(2, true);
        Assert.Equal(PlayerState.TokenMove, seat.playerState);
        Assert.Equal(RewardState.DiceRollTurnEnd, seat.rewardState);
        Assert.True(seat.CanRollAgain());
        seat.ClearRolledDice();
        seat.RollDices(2, true);
        seat.ClearRolledDice();
        seat.RollDices(2, true);
        Assert.Empty(seat.rolledDices);
        Assert.Equal(PlayerState.Active, seat.playerState);
        Assert.Equal(RewardState.None, seat.rewardState);
        Assert.False(seat.CanRollAgain());
        Assert.True(seat.TurnSkippedDueToTripleDouble());
    }

    [Fact]
    public void LastOutOfHomeDice_counts_throws_since_the_last_six()
    {
        var seat = LudoSeat(1, 2, 3, 4, 5, 6);
        for (int i = 0; i < 5; i++)
            seat.RollDices(1, true);
        Assert.Equal(5, seat.lastOutOfHomeDice);
        seat.RollDices(1, true);
        Assert.Equal(0, seat.lastOutOfHomeDice);

        // One throw of two dice counts once, so 1 and 2 give 1. A single six in the pair, as in 6
        // and 2, is enough to reset the count.
        var kavari = KavariSeat(1, 2, 6, 2);
        kavari.RollDices(2, true);
        Assert.Equal(1, kavari.lastOutOfHomeDice);
        kavari.RollDices(2, true);
        Assert.Equal(0, kavari.lastOutOfHomeDice);
    }

    /// <summary>
    /// Init runs again on a seat that has been used, for example when it is restored. The count of
    /// dry throws must survive that, or the forced six would come later than it should.
    /// </summary>
    [Fact]
    public void LastOutOfHomeDice_is_not_restored_by_Init()
    {
        var seat = LudoSeat(1, 2);
        seat.RollDices(1, true);
        seat.RollDices(1, true);
        seat.Init(SeatSnapshot.Fresh(0, "a", "A", "", PlayerType.Self), LudoEngine.GoalEnd);
        Assert.Equal(2, seat.lastOutOfHomeDice);
    }

    [Fact]
    public void RemoveDice_takes_one_matching_value()
    {
        var seat = LudoSeat();
        // With a duplicate value only one copy may go, since each stands for a separate move. A
        // missing value returns false and leaves the list alone.
        seat.rolledDices.AddRange([5, 5]);
        Assert.True(seat.RemoveDice(5));
        Assert.Equal([5], seat.rolledDices);
        Assert.False(seat.RemoveDice(3));
        Assert.Equal([5], seat.rolledDices);
    }

    /// <summary>
    /// The null row shows that missing rolls count as an empty list. The 6 and 2 thrown first leave
    /// the run count at 0, and Undo brings it back to 1.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 6 }, new[] { 6 })]
    public void Undo_restores_the_seat_and_forbids_a_second_undo(int[]? rolls, int[] expectedRolled)
    {
        var seat = LudoSeat(6, 2);
        seat.RollDices(1, true);
        seat.RollDices(1, true);
        seat.Undo(1, [4, 1], rolls);
        Assert.False(seat.CanUndo());
        Assert.Equal(1, seat.GetUndoCount());
        Assert.Equal(1, seat.consecutiveTurn);
        Assert.Equal([4, 1], seat.dices);
        Assert.Equal(expectedRolled, seat.rolledDices);
        // A new throw in the same turn does not bring the right back; only StartTurn does.
        seat.RollDices(1, false);
        Assert.False(seat.CanUndo());
        seat.StartTurn([3]);
        Assert.True(seat.CanUndo());
    }

    /// <summary>
    /// While in Partner, ordinary phases go to partnerState, but Completed and Left replace
    /// playerState because they concern the seat itself. Entering Partner puts partnerState at
    /// DiceRoll. The TokenMove set beforehand shows up wherever partnerState is left untouched.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Active, PlayerState.DiceRoll, PlayerState.DiceRoll, PlayerState.TokenMove)]
    [InlineData(PlayerState.DiceRoll, PlayerState.Partner, PlayerState.Partner, PlayerState.DiceRoll)]
    [InlineData(PlayerState.Partner, PlayerState.DiceRoll, PlayerState.Partner, PlayerState.DiceRoll)]
    [InlineData(PlayerState.Partner, PlayerState.Active, PlayerState.Partner, PlayerState.Active)]
    [InlineData(PlayerState.Partner, PlayerState.Completed, PlayerState.Completed, PlayerState.TokenMove)]
    [InlineData(PlayerState.Partner, PlayerState.Left, PlayerState.Left, PlayerState.TokenMove)]
    public void SetState_is_team_aware(PlayerState from, PlayerState set, PlayerState state, PlayerState partnerState)
    {
        var seat = LudoSeat();
        seat.playerState = from;
        seat.partnerState = PlayerState.TokenMove;
        seat.SetState(set);
        Assert.Equal(state, seat.playerState);
        Assert.Equal(partnerState, seat.partnerState);
    }

    /// <summary>
    /// A throw is allowed in DiceRoll, read from partnerState while in Partner, or when the reward
    /// is one of the two dice rewards, even during TokenMove. Types other than Self are refused
    /// whatever their phase or reward.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Self, PlayerState.DiceRoll, PlayerState.Active, RewardState.None, true)]
    [InlineData(PlayerType.Self, PlayerState.TokenMove, PlayerState.Active, RewardState.None, false)]
    [InlineData(PlayerType.Self, PlayerState.Partner, PlayerState.DiceRoll, RewardState.None, true)]
    [InlineData(PlayerType.Self, PlayerState.Partner, PlayerState.TokenMove, RewardState.None, false)]
    [InlineData(PlayerType.Self, PlayerState.Active, PlayerState.DiceRoll, RewardState.None, false)]
    [InlineData(PlayerType.Self, PlayerState.TokenMove, PlayerState.Active, RewardState.DiceRollTurnEnd, true)]
    [InlineData(PlayerType.Self, PlayerState.Active, PlayerState.Active, RewardState.DiceRollImmediate, true)]
    [InlineData(PlayerType.Self, PlayerState.Active, PlayerState.Active, RewardState.TokenMoveTen, false)]
    [InlineData(PlayerType.Bot, PlayerState.DiceRoll, PlayerState.Active, RewardState.DiceRollTurnEnd, false)]
    [InlineData(PlayerType.SelfBot, PlayerState.DiceRoll, PlayerState.Active, RewardState.None, false)]
    [InlineData(PlayerType.Remote, PlayerState.DiceRoll, PlayerState.Active, RewardState.None, false)]
    public void EnableRoll_only_for_the_local_person_in_a_throw_phase(PlayerType type, PlayerState state, PlayerState partnerState, RewardState reward, bool expected)
    {
        var seat = LudoSeat();
        seat.playerType = type;
        seat.playerState = state;
        seat.partnerState = partnerState;
        seat.rewardState = reward;
        Assert.Equal(expected, seat.EnableRoll());
    }

    [Fact]
    public void Init_copies_the_record_and_links_pairs_from_the_naming_token()
    {
        var info = new SeatSnapshot
        {
            index = 2, id = "x", name = "N", avatarId = "av", fbid = null, playerType = PlayerType.Remote,
            playerState = PlayerState.Partner, teamState = PlayerState.TokenMove, rewardState = RewardState.DiceRollTurnEnd,
            killCount = 2, goalCount = 1, rank = 0, consecutive = 1, undoCount = 1, gameCode = "GC",
            dices = [3, 4], rolls = [6], lastRolls = [6],
            tokens =
            [
                new() { id = 0, position = 30, doubled = true, partnerId = 0 },
                new() { id = 1, position = 30, doubled = true, partnerId = 1 }, // names token 0
                new() { id = 2, position = 99 },
                new() { id = 3, position = 0, doubled = true, partnerId = 0 },
            ],
        };
        var seat = new LudoPlayerData();
        seat.lastOutOfHomeDice = 4;
        seat.Init(info, LudoEngine.GoalEnd);

        Assert.Equal(2, seat.GetIndex());
        Assert.Equal("", seat.GetFbid());
        // With true, the call looks through the Partner state and returns the team phase taken
        // from teamState.
        Assert.Equal(PlayerState.TokenMove, seat.GetState(true));
        Assert.Equal([3, 4], seat.dices);
        Assert.Equal([6], seat.rolledDices);
        Assert.Equal([6], seat.GetLastRolls());
        Assert.True(seat.CanUndo());
        Assert.Equal(4, seat.lastOutOfHomeDice);
        var t0 = seat.GetToken(0);
        var t1 = seat.GetToken(1);
        // The link is held only by the token that named its partner. That one leads and stays
        // active; the other is marked doubled but has no link and is not active.
        Assert.Same(t0, t1.GetPartner());
        Assert.True(t0.IsDoubled());
        Assert.Null(t0.GetPartner());
        Assert.False(t0.IsActive());
        Assert.True(t1.IsActive());
        Assert.Equal(TokenState.Goal, seat.GetToken(2).GetState());
        Assert.Equal(TokenState.Home, seat.GetToken(3).GetState());
        Assert.True(seat.GetToken(3).IsDoubled()); // kept mark without a link
        Assert.All(seat.AllTokens(), t => Assert.Equal(2, t.GetPlayerIndex()));
    }

    [Fact]
    public void Init_in_a_tournament_takes_room_and_seat_from_the_map()
    {
        var seat = new LudoPlayerData();
        // The map turns the tournament-wide index 9 into room 4, seat 1. An index passed wrongly
        // would yield 0 and 0 and fail both checks.
        seat.Init(SeatSnapshot.Fresh(9, "a", "A", "", PlayerType.Remote), 99, i => i == 9 ? (4, 1) : (0, 0));
        Assert.Equal(4, seat.GetRoomIndex());
        Assert.Equal(1, seat.GetIndex());
    }

    [Fact]
    public void Init_with_empty_arrays_leaves_queues_empty_and_ignores_bad_token_ids()
    {
        var info = SeatSnapshot.Fresh(1, "a", "A", "", PlayerType.Remote);
        info.dices = [];
        info.rolls = null;
        // Id 7 matches no token and is skipped. Partner 9 is out of range too, so token 0 takes
        // its position but gets no link.
        info.tokens = [new() { id = 7, position = 5 }, new() { id = 0, position = 5, partnerId = 9 }];
        var seat = new LudoPlayerData();
        seat.Init(info, 99);
        Assert.Empty(seat.dices);
        Assert.Empty(seat.rolledDices);
        Assert.Equal(5, seat.GetToken(0).GetPosition());
        Assert.Null(seat.GetToken(0).GetPartner());
    }

    [Fact]
    public void SetPosition_on_the_lead_moves_the_pair_and_on_the_other_moves_it_alone()
    {
        var lead = new TokenData(1, 0);
        var other = new TokenData(0, 0);
        lead.SetPosition(10, 99);
        other.SetPosition(10, 99);
        // The first token now holds the link and leads: moving it to 14 takes the other along,
        // while moving the other to 20 leaves the lead at 14.
        lead.SetPartner(other);
        lead.SetPosition(14, 99);
        Assert.Equal(14, other.GetPosition());
        other.SetPosition(20, 99);
        Assert.Equal(14, lead.GetPosition());
        // The lead pulls the other to the goal even though they stood on different positions.
        lead.SetPosition(99, 99);
        Assert.Equal(TokenState.Goal, other.GetState());
        lead.RemovePartner();
        Assert.False(lead.IsDoubled());
        Assert.False(other.IsDoubled());
    }

    /// <summary>
    /// The queue is replaced, not extended: the unused 6 is gone and only 1 and 2 remain. Dice,
    /// phase, reward and run count belong to a turn, while goalCount belongs to the match and is
    /// kept.
    /// </summary>
    [Fact]
    public void StartTurn_resets_the_turn_and_keeps_the_previous_counters()
    {
        var seat = LudoSeat(6, 6);
        seat.RollDices(1, true);
        seat.rewardState = RewardState.DiceRollTurnEnd;
        seat.goalCount = 2;
        seat.StartTurn([1, 2]);
        Assert.Equal(PlayerState.DiceRoll, seat.playerState);
        Assert.Equal(RewardState.None, seat.rewardState);
        Assert.Equal([1, 2], seat.dices);
        Assert.Empty(seat.rolledDices);
        Assert.Equal(0, seat.consecutiveTurn);
        Assert.Equal(2, seat.goalCount);
        Assert.True(seat.HasDices(2));
        Assert.False(seat.HasDices(3));
        // GetDices only looks ahead, so the queue still holds both values afterwards.
        Assert.Equal([1], seat.GetDices(1));
        Assert.Equal([1, 2], seat.dices);
    }
}
