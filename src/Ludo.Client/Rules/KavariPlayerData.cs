/*
 * Keeps the throwing state of one seat: takes dice from the queue, decides whether the seat throws
 * again and sets its next phase. RollDices updates canRollAgain and consecutiveTurn, which
 * CanRollAgain and TurnSkippedDueToTripleDouble report, so both are read after a throw.
 */
using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>A Kavari seat: two dice per throw, a double throws again after moving, the third double is forfeited.</summary>
public class KavariPlayerData : PlayerData
{
    public List<int> lastRolls = new(2);
    public bool canRollAgain;

    public override void Init(SeatSnapshot player, int goalEnd, TournamentSeatMap? tournamentSeat = null)
    {
        base.Init(player, goalEnd, tournamentSeat);
        canRollAgain = false;
        // Cleared first so that a repeated Init does not pile up old rolls; a null or empty
        // snapshot list leaves it empty.
        lastRolls.Clear();
        if (player.lastRolls is { Length: > 0 })
            lastRolls.AddRange(player.lastRolls);
    }

    public override List<int> GetLastRolls() => lastRolls;

    public void ClearRolledDice()
    {
        rolledDices.Clear();
        canUndo = true;
    }

    public bool CanRollAgain() => canRollAgain;

    public bool TurnSkippedDueToTripleDouble() => consecutiveTurn == MaxConsecutiveTurn;

    public override List<int> RollDices(int num, bool canUndo)
    {
        var taken = TakeFromQueue(num, canUndo);
        bool six;
        if (taken.Count >= 2)
        {
            canRollAgain = taken[0] == taken[1];
            six = taken[0] == 6 || taken[1] == 6;
        }
        else
        {
            // A lone die earns another throw when it is a six; an empty queue counts as no six.
            canRollAgain = taken.Count == 1 && taken[0] == 6;
            six = canRollAgain;
        }
        if (six)
            lastOutOfHomeDice = 0;
        else
            lastOutOfHomeDice++;

        if (canRollAgain)
        {
            rewardState = RewardState.DiceRollTurnEnd;
            int before = consecutiveTurn;
            consecutiveTurn++;
            // The count has now reached MaxConsecutiveTurn, which TurnSkippedDueToTripleDouble
            // tests. The dice are dropped and the phase skips TokenMove, yet the caller still gets
            // the thrown values.
            if (before == MaxConsecutiveTurn - 1)
            {
                SetPhase(PlayerState.Active);
                canRollAgain = false;
                rewardState = RewardState.None;
                rolledDices.Clear();
                return taken;
            }
        }
        else
        {
            consecutiveTurn = 0;
            rewardState = RewardState.None;
        }
        SetPhase(PlayerState.TokenMove);
        return taken;
    }
}
