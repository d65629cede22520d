using Ludo.Client.Core;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

/// <summary>
/// The turns of the match flow: what happens at the other seats, relayed by the server (or by the
/// bot host of a game against bots); each record becomes the same steps the local player's own
/// actions cause.
/// </summary>
public sealed class MatchTurns(MatchModules modules) : MatchModule(modules)
{
    /// <summary>Every seated player who has not left, in seating order.</summary>
    public List<PlayerData> GetActivePlayers() =>
        gameData?.GetPlayers().Where(p => p.GetState(false) != PlayerState.Left).ToList() ?? new List<PlayerData>();

    /// <summary>Play starts: the entry fee, the tournament phase, the first turn.</summary>
    public new void GameStart(GameStart gameStart)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        if (config.isRemoteGame)
        {
            if (!isTournament)
                Account.UpdateCoins(-config.roomCost);
            else
            {
                switch (tournamentState)
                {
                    case TournamentState.Matching:
                        tournamentState = TournamentState.Qualifier;
                        Account.UpdateCoins(-config.roomCost);
                        break;
                    case TournamentState.Qualifier:
                        tournamentState = TournamentState.Finals;
                        tournamentMatch?.UpdateRoom(TournamentIndex.FinalsRoom, gameStart.roomId);
                        if (!selfWon)
                            return;
                        break;
                    default:
                        if (!selfWon)
                            return;
                        break;
                }
            }
        }
        Modals.CloseTopModal();
        config.playerCount = gameStart.playerCount;
        gamehud?.UpdateInfo(config);
        data.StartGame(gameStart);
        if (!string.IsNullOrEmpty(data.GetChannelCode()))
            Account.FetchGameChat(data.GetChannelCode()!);
        gameState = (GameState)gameStart.gameState;
        gameEngine?.Initialize();
        gameBoard?.Initialize();
        gameBoard?.StartGame(data.GetActiveIndex());
    }

    /// <summary>Another seat threw: its next values are animated.</summary>
    public void DiceRoll(DiceRoll diceRoll)
    {
        if (gameData?.GetPlayer(diceRoll.activeIndex) == null)
            return;
        ReadQueue = false;
        var values = gameData.RollDice(diceRoll.activeIndex, diceRoll.numDices);
        gameBoard?.RollDice(diceRoll.activeIndex, diceRoll.numDices, values);
    }

    /// <summary>Values handed to a seat are appended to its store, then thrown.</summary>
    public void ExtraDiceRoll(ExtraDiceRoll extraDiceRoll) =>
        RollExtra(extraDiceRoll.activeIndex, extraDiceRoll.numDices, extraDiceRoll.dices);

    /// <summary>The answer to the client's own fetch of dice: as an extra roll.</summary>
    public void FetchDiceAck(FetchDiceAck fetchDiceAck) =>
        RollExtra(fetchDiceAck.activeIndex, fetchDiceAck.numDices, fetchDiceAck.dices);

    void RollExtra(int activeIndex, int numDices, int[]? dices)
    {
        if (gameData?.GetPlayer(activeIndex) == null)
            return;
        ReadQueue = false;
        var values = gameData.RollExtraDice(activeIndex, numDices, dices);
        gameBoard?.RollDice(activeIndex, numDices, values);
    }

    /// <summary>The server replaces a seat's store, and throws from it when asked.</summary>
    public void UpdateDice(UpdateDice updateDice)
    {
        var player = gameData?.GetPlayer(updateDice.activeIndex);
        if (player == null)
            return;
        gameData!.UpdateDice(updateDice.activeIndex, updateDice.numDices, updateDice.dices);
        if (!updateDice.rollDice)
            return;
        ReadQueue = false;
        var values = player.RollDices(updateDice.numDices, true);
        gameBoard?.RollDice(updateDice.activeIndex, updateDice.numDices, values);
    }

    /// <summary>
    /// An undo is granted: the seat's dice state is restored from the record and it throws again
    /// without undo. Gems are charged only for the local seat's own undo, at the price of its
    /// undo count, and only while that count is within the match's price list.
    /// </summary>
    public void UndoAck(UndoAck undoAck)
    {
        var data = gameData;
        var player = data?.GetPlayer(undoAck.activeIndex);
        if (data == null || player == null)
            return;
        ReadQueue = false;
        bool own = gameConfiguration is { isSpectator: false } && undoAck.activeIndex == data.GetSelfIndex();
        int undos = player.GetUndoCount();
        if (own && undos >= 0 && undos < data.GetMaxUndo())
        {
            int price = data.GetUndoCost(undos);
            Account.SetGem(Account.Gems - price);
            EventManager.Instance?.TriggerEvent(EventNames.GemsUpdate);
        }
        player.Undo(undoAck.consecutive, undoAck.dices, undoAck.rolls);
        var values = player.RollDices(undoAck.numDices, false);
        gameBoard?.RollDice(undoAck.activeIndex, undoAck.numDices, values);
    }

    /// <summary>Another seat moved a token. A move the engine refuses means the local state drifted: the room is checked again.</summary>
    public void TokenMove(TokenMove tokenMove)
    {
        ReadQueue = false;
        bool moved = gameEngine?.MoveToken(tokenMove.activeIndex, tokenMove.tokenIndex, tokenMove.num, tokenMove.start) ?? false;
        if (moved)
            return;
        if (AgainstAI || !IsRemote)
        {
            // No server holds this match: there is no room to fetch again.
            Debug.LogWarning("Refused token move " + tokenMove.tokenIndex + " of seat " + tokenMove.activeIndex + " in a local match.");
            ReadQueue = true;
            return;
        }
        Reconnect();
    }

    /// <summary>The turn passes.</summary>
    public void TurnSwitch(TurnSwitch turnSwitch)
    {
        var data = gameData;
        if (data == null)
            return;
        int previous = data.SwitchTurn(turnSwitch);
        gameBoard?.SwitchTurn(data.GetActiveIndex(), previous);
    }

    /// <summary>A seat went over to automatic play.</summary>
    public void ConvertBot(ConvertBot convertBot) =>
        gameData?.GetPlayer(convertBot.activeIndex)?.SetPlayerType(PlayerType.SelfBot);

    /// <summary>A seat came back from automatic play; its running turn restarts with the time it has left.</summary>
    public void ConvertHuman(ConvertHuman convertHuman)
    {
        var data = gameData;
        int seat = convertHuman.activeIndex;
        var player = data?.GetPlayer(seat);
        if (data == null || player == null)
            return;
        player.SetPlayerType(PlayerType.Self);
        gameBoard?.TurnAutoOffAck(seat);
        if (seat == data.GetActiveIndex() && convertHuman.timeLeft > 0)
        {
            gameEngine?.ReStartTurn(seat);
            data.SetTimeLeft(convertHuman.timeLeft);
            gameBoard?.ReStartTurn(seat);
        }
    }
}
