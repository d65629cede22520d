using Ludo.Client.Rules;
using Ludo.Platform;

namespace Ludo.Client.Board;

// The dice, the undo button and the seats, as the rules and the match controller reach them through
// the board.
public abstract partial class GameBoard
{
    public abstract void ReStartTurn(int index);

    public bool IsUndoActive() => undoHandler?.IsActive() ?? false;

    public void StopUndo() => undoHandler?.Stop();

    public void EnableUndo(int cost, float timeLeft, float totalTime) => undoHandler?.Enable(cost, timeLeft, totalTime);

    public void UpdateUndoLeft(int left) => undoHandler?.SetUndoLeft(left);

    public void UndoDice(int index, int numDices) => Panel(index)?.UndoDice(numDices);

    /// <summary>
    /// Rolls the seat's dice to the values; when they land the engine hears <see cref="GameEngine.RollComplete"/>
    /// with the seconds left on the turn. Without a panel the roll lands at once.
    /// </summary>
    public virtual void RollDice(int index, int numDices, IReadOnlyList<int> values)
    {
        var engine = Engine;
        void Landed(float timeLeft)
        {
            if (State != Wire.Match.GameState.InActive && ReferenceEquals(Engine, engine))
                engine?.RollComplete(index, numDices, timeLeft);
        }
        if (Panel(index) is { } panel)
        {
            if (Data?.GetPlayer(index)?.GetPlayerType() != Wire.Match.PlayerType.Self)
                Services.PlaySound("dice_roll");
            panel.RollDice(numDices, values, Landed);
        }
        else
            Landed(Data?.timeLeft ?? 0);
    }

    /// <summary>A player joined a match that is being set up: the seat's panel and tokens show.</summary>
    public virtual void AddPlayer(PlayerData playerData, bool enable) => SeatPlayer(playerData, enable);

    /// <summary>The seat's panel shows automatic play switched off.</summary>
    public virtual void TurnAutoOffAck(int index) => (Panel(index) as PlayerHandler)?.TurnAutoOffAck();

    /// <summary>Removes the gifts shown on the seats.</summary>
    public virtual void ResetGifts()
    {
        foreach (var gift in giftsMap.Values)
            Destroy(gift);
        giftsMap.Clear();
    }
}
