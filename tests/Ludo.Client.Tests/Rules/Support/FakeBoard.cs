using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules.Support;

/// <summary>
/// Records what the rules ask of the board. With <see cref="Auto"/> it also plays the board's part:
/// throw and move animations end a moment later, bot seats are asked to throw, and scripted people
/// tap the dice and pick tokens.
/// </summary>
public sealed class FakeBoard(FakeMatch match) : IGameBoard
{
    public readonly List<string> Log = new();
    public bool UndoActive { get; set; }
    public bool Auto { get; set; }
    public bool CheckIndex { get; set; }
    public int Moves { get; private set; }
    public (int index, ActiveTokens map)? Activated { get; private set; }
    public (int index, int token, MoveTable moves)? Enabled { get; private set; }
    public (int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed, int num, int start, IReadOnlyList<int> path, int arrowEnd)? LastMove { get; private set; }

    /// <summary>How a scripted person picks among highlighted tokens: (seat, map) → (token, value).</summary>
    public Func<int, ActiveTokens, (int token, int value)> Pick { get; set; } = (_, map) => (map.GetAt(0).Key, map.GetAt(0).Value.GetAt(0).Key);

    const float AnimationTime = 0.3f;

    /// <summary>Plays the board's part, checks the position index on every move, and picks tokens and values at random.</summary>
    public void PlayAtRandom(Random picker)
    {
        Auto = true;
        CheckIndex = true;
        Pick = (_, map) =>
        {
            var (token, moves) = map.GetAt(picker.Next(map.Count));
            return (token, moves.GetAt(picker.Next(moves.Count)).Key);
        };
    }

    public bool IsUndoActive() => UndoActive;
    public void StopUndo() { UndoActive = false; Log.Add("StopUndo"); }
    public void EnableUndo(int cost, float timeLeft, float totalTime) { UndoActive = true; Log.Add($"EnableUndo {cost} {timeLeft} {totalTime}"); }
    public void UpdateUndoLeft(int left) => Log.Add($"UpdateUndoLeft {left}");
    public void UndoDice(int index, int numDices) => Log.Add($"UndoDice {index} {numDices}");
    public void DeActivateTokens(int index) { Activated = null; Enabled = null; Log.Add($"DeActivateTokens {index}"); }
    public void DeActivateDice(int index) => Log.Add($"DeActivateDice {index}");
    public void EndTurn(int index) => Log.Add($"EndTurn {index}");

    public void EnableDiceRoll(int index)
    {
        Log.Add($"EnableDiceRoll {index}");
        if (Auto)
            StartTurn(index);
    }

    public void ActivateTokens(int index, ActiveTokens activeTokens)
    {
        Activated = (index, activeTokens);
        Log.Add($"ActivateTokens {index} {string.Join(" ", activeTokens.Select(kv => kv.Key + ":" + string.Join(",", kv.Value.Select(m => m.Key + ">" + m.Value))))}");
        if (Auto)
        {
            var (token, value) = Pick(index, activeTokens);
            match.Scheduler.RunAfterTime(AnimationTime, () => match.Engine!.TokenClicked(index, token, value));
        }
    }

    public void EnableToken(int index, int tokenIndex, MoveTable moves)
    {
        Enabled = (index, tokenIndex, moves);
        Log.Add($"EnableToken {index} {tokenIndex} {string.Join(",", moves.Select(m => m.Key + ">" + m.Value))}");
        if (Auto)
            match.Scheduler.RunAfterTime(AnimationTime, () => match.Engine!.TokenClicked(index, tokenIndex, moves.GetAt(0).Key));
    }

    public void MoveToken(int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed,
        int num, int start, IReadOnlyList<int> positions, int arrowEnd)
    {
        Moves++;
        // The engine fills the same squares and kills lists anew for each move: the record keeps copies.
        LastMove = (index, token, partner, killed?.ToArray(), num, start, positions.ToArray(), arrowEnd);
        Log.Add($"MoveToken {index} {token.index} {num} {start} [{string.Join(",", positions)}] {arrowEnd} killed {killed?.Count ?? 0}");
        if (CheckIndex)
            match.AssertIndexExact();
        if (Auto)
            match.Scheduler.RunAfterTime(AnimationTime, () => match.Engine!.TokenMoved(index, token.index));
    }

    /// <summary>The match flow's throw display: the animation ends, then the engine hears of it.</summary>
    public void RollDice(int index, int numDices, IReadOnlyList<int> values)
    {
        Log.Add($"RollDice {index} {string.Join(",", values)}");
        if (Auto)
            match.Scheduler.RunAfterTime(AnimationTime, () => match.Engine!.RollComplete(index, numDices, 10f));
    }

    public void SwitchTurn(int seat, int previous)
    {
        Log.Add($"SwitchTurn {seat} {previous}");
        StartTurn(seat);
    }

    /// <summary>A seat's turn (or extra throw) starts: a bot is asked to throw, a scripted person taps the dice.</summary>
    public void StartTurn(int index)
    {
        if (!Auto)
            return;
        var seat = match.GetPlayer(index);
        if (seat == null)
            return;
        if (seat.playerType == PlayerType.Bot)
            match.AI!.RollDice(index);
        else if (seat.playerType == PlayerType.Self && seat.EnableRoll())
            match.Scheduler.RunAfterTime(AnimationTime, () => TapDice(index));
    }

    void TapDice(int index)
    {
        if (match.State == GameState.Over || match.ActiveIndex != index)
            return;
        var values = match.Engine!.DiceClicked(index, match.GetNumDices());
        if (values != null)
            RollDice(index, match.GetNumDices(), values);
    }
}
