using Ludo.Client.Account;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

// The end of an ordinary match, the in-room purchase, and the handlers that the quit, result and
// offline parts of the match flow supply.
public partial class GameManager
{
    /// <summary>
    /// The match is over: the ranks are set and the result shown. Tournament and spectator ends are
    /// handed to <see cref="OnTournamentGameEnd"/> and <see cref="OnSpectatorGameEnd"/>.
    /// </summary>
    public void GameEnd(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        CloseLoader();
        if (!selfWon)
            Modals.CloseTopModal();
        if (config.isSpectator)
        {
            OnSpectatorGameEnd(gameEnd);
            return;
        }
        if (config.matchType != MatchType.None)
        {
            OnTournamentGameEnd(gameEnd);
            return;
        }
        var ranks = gameEnd.ranks ?? new int[GameData.Seats];
        ReadQueue = false;
        SaveSetting(Prefs.RoomId, "");
        int self = data.GetSelfIndex();
        match?.InitScreen(config, self, false);
        foreach (var player in data.GetPlayers())
        {
            int seat = player.GetIndex();
            player.SetRank(seat >= 0 && seat < ranks.Length ? ranks[seat] : 0);
            match?.AddPlayer(seat, player.GetName(), player.GetAvatarId(), false);
        }
        if (!config.isRemoteGame)
        {
            SaveSetting(Prefs.SaveOfflineGame, "");
            gameState = GameState.Over;
            OnOfflineGameEnd(gameEnd);
            return;
        }
        gameState = GameState.Over;
        match?.ShowGameEnd(gameEnd.gameEndMessage ?? "", ranks, config.gameMode, gameEnd.lbPoints, gameEnd.draw);
        LastRank = data.GetPlayer(self)?.GetRank() ?? 0;
        Account.UpdateCoins(config.WinAmount(LastRank));
        OnGameStats(gameEnd);
    }

    /// <summary>Balances after a purchase made in the room.</summary>
    public void RoomPurchaseAck(RoomPurchaseAck purchaseAck)
    {
        Account.SetGem(purchaseAck.gems);
        Account.SetGold(purchaseAck.coins);
    }

    // Supplied by the features that own them; a match runs without them.
    partial void OnGameQuit(GameQuit gameQuit);
    partial void OnTournamentGameEnd(GameEnd gameEnd);
    partial void OnSpectatorGameEnd(GameEnd gameEnd);
    partial void OnOfflineGameEnd(GameEnd gameEnd);
    partial void OnGameStats(GameEnd gameEnd);
    partial void OfflineSetup();
}
