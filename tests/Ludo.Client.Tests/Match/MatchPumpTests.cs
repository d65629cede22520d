/*
 * Drives a MatchPump by hand, with lambdas standing in for the room check, the record handlers and
 * the error sink. One test feeds Admit a single message per case and reads back the verdict,
 * serverSeq and the number of room checks. The other queues records, then alternates setting
 * ReadQueue and calling Run, since handlers close that gate themselves.
 */
using Ludo.Client.Match;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match;

/// <summary>The pump's state on its own: the gate's rules and the replay.</summary>
public sealed class MatchPumpTests
{
    static MatchState Remote(GameState state, bool tournament = false) => new()
    {
        gameConfiguration = new GameConfiguration { isRemoteGame = true },
        gameState = state,
        isTournament = tournament,
    };

    /// <summary>
    /// Each case starts from serverSeq 4, so 5 is next in line. In Active, 6 leaves a gap: it is
    /// refused, serverSeq stays 4 and one check is requested. RCA while Reconnecting and GE in Over
    /// take the message's own number instead, even down to 1 or up to 9.
    /// </summary>
    [Theory]
    [InlineData(GameState.InActive, false, "DR", 5, false, 4, false)]
    [InlineData(GameState.InActive, true, "DR", 5, true, 5, false)]
    [InlineData(GameState.Joining, false, "DR", 5, false, 4, false)]
    [InlineData(GameState.Joining, false, "RJA", 5, true, 5, false)]
    [InlineData(GameState.Reconnecting, false, "RJA", 5, false, 4, false)]
    [InlineData(GameState.Reconnecting, false, "RCA", 1, true, 1, false)]
    [InlineData(GameState.Active, false, "DR", 6, false, 4, true)]
    [InlineData(GameState.Over, false, "GE", 9, true, 9, false)]
    [InlineData(GameState.Active, false, "", 5, false, 5, false)]
    public void The_gate_admits_by_state_then_sequence_and_a_gap_asks_for_a_room_check(
        GameState state, bool tournament, string code, int seq, bool admitted, int serverSeqAfter, bool checks)
    {
        var pump = new MatchPump { serverSeq = 4 };
        int reconnects = 0;
        bool result = pump.Admit(new AppMessage { RouterHeader = Routes.Game, PayloadURI = code, Sequence = seq }, Remote(state, tournament), () => reconnects++);

        Assert.Equal(admitted, result);
        Assert.Equal(serverSeqAfter, pump.serverSeq);
        Assert.Equal(checks ? 1 : 0, reconnects);
    }

    [Fact]
    public void Records_replay_in_order_while_the_gate_is_open_and_a_failing_one_opens_it_again()
    {
        var pump = new MatchPump();
        var seen = new List<string>();
        var errors = new List<Exception>();
        pump.Handles<DiceRoll>(r =>
        {
            seen.Add("roll " + r.activeIndex);
            if (r.activeIndex == 1)
            {
                // Closed before the throw, so the move can only run if the pump itself reopens the
                // gate after the failure.
                pump.ReadQueue = false;
                throw new InvalidOperationException("no board");
            }
        });
        pump.Handles<TokenMove>(m =>
        {
            seen.Add("move " + m.tokenIndex);
            pump.ReadQueue = false;
        });
        pump.Enqueue(new DiceRoll { activeIndex = 1 });
        pump.Enqueue(new TokenMove { tokenIndex = 2 });
        pump.Enqueue(new DiceRoll { activeIndex = 3 });

        pump.Run(() => false, errors.Add);
        // ReadQueue has not been set yet, so Run must leave the queue untouched.
        Assert.Empty(seen);

        pump.ReadQueue = true;
        pump.Run(() => false, errors.Add);
        Assert.Equal(["roll 1", "move 2"], seen);
        Assert.Single(errors);
        // The move closed the gate without failing, so the second roll stays queued.
        Assert.Single(pump.Records);

        pump.ReadQueue = true;
        // A predicate returning true holds the record back even with the gate open.
        pump.Run(() => true, errors.Add);
        Assert.Single(pump.Records);
    }
}
