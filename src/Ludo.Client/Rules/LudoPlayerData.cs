using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>A Ludo seat: one die per throw, a six throws again, the third six in a row is forfeited.</summary>
public class LudoPlayerData : PlayerData
{
    public List<int> lastRolls = new(1);

    public override void Init(SeatSnapshot player, int goalEnd, TournamentSeatMap? tournamentSeat = null)
    {
        base.Init(player, goalEnd, tournamentSeat);
        lastRolls.Clear();
        if (player.lastRolls is { Length: > 0 })
            lastRolls.AddRange(player.lastRolls);
    }

    public override List<int> GetLastRolls() => lastRolls;

    public override List<int> RollDices(int num, bool canUndo)
    {
        var taken = TakeFromQueue(num, canUndo);
        PlayerState phase;
        if (taken.Count > 0 && taken[0] == 6)
        {
            lastOutOfHomeDice = 0;
            int before = consecutiveTurn;
            consecutiveTurn++;
            if (before == MaxConsecutiveTurn - 1)
            {
                // A restored seat may hold fewer than three values; remove what is there.
                int remove = Math.Min(3, rolledDices.Count);
                rolledDices.RemoveRange(rolledDices.Count - remove, remove);
                phase = rolledDices.Count == 0 ? PlayerState.Active : PlayerState.TokenMove;
            }
            else
                phase = PlayerState.DiceRoll;
        }
        else
        {
            consecutiveTurn = 0;
            lastOutOfHomeDice++;
            phase = PlayerState.TokenMove;
        }
        SetPhase(phase);
        return taken;
    }
}
