using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// The bot driver of Kavari matches: hosts a match against bots and plays every bot seat with the
/// Ludo bot's order of preferences, judged on the Kavari board. It spends two dice per throw, its
/// combined move counts both dice of a double, and its pity six at a turn switch comes only to a seat
/// that has waited long and threw no six.
/// </summary>
public class KavariAI : LudoAI
{
    public new const int DicePerRoll = 2;

    public KavariAI(RulesContext context) : base(context) { }

    protected override int DiceCount => DicePerRoll;

    protected override string EndMessage(bool won) => won ? KavariEngine.WinMessage : KavariEngine.OtherMessage;

    protected override bool PityAtTurnSwitch(PlayerData seat, int first, int second) =>
        seat.lastOutOfHomeDice > 5 && first != 6 && second != 6;

    /// <summary>
    /// The distance of a token's combined move: its table's values added up, twice over after a double
    /// while both dice are still to be spent; none when that is just the last value itself.
    /// </summary>
    protected override int? CombinedDistance(int index, MoveTable table, int lastDie)
    {
        int sum = 0;
        foreach (var (die, _) in table)
            sum += die;
        var seat = Data.GetPlayer(index);
        if (seat is KavariPlayerData { canRollAgain: true } && seat.rolledDices.Count > 1)
            sum *= 2;
        return sum == lastDie ? null : sum;
    }
}
