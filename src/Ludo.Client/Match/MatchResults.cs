/*
 * Turns the end of a match into what the player sees and what the account is told. GameEnd sorts
 * the ends: a spectator's goes to SpectatorGameEnd, a tournament's to the tournament module, and
 * an ordinary one sets the ranks first, because the prize and the statistics are worked out from
 * LastRank. UpdateGameStats is the entry for callers that have not been through that path; it sets
 * LastRank and pays the prize itself. Both ways meet in Result, which reads the shared LastRank
 * and tournamentState, so these must be current before it runs.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// The results of the match flow: the end of an ordinary match, the in-room purchase, the local
/// grants, the statistics of the seats and what a spectator sees at the end.
/// </summary>
public sealed class MatchResults(MatchModules modules) : MatchModule(modules)
{
    /// <summary>
    /// The match is over: the ranks are set and the result shown. Tournament and spectator ends are
    /// handed to the tournament module and to <see cref="SpectatorGameEnd"/>.
    /// </summary>
    public new void GameEnd(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        CloseLoader();
        // After a win by the local player the top modal is left open.
        if (!selfWon)
            Modals.CloseTopModal();
        // Tested before the match type, so someone watching a tournament gets the spectator end
        // and not the tournament player's.
        if (config.isSpectator)
        {
            SpectatorGameEnd(gameEnd);
            return;
        }
        if (config.matchType != MatchType.None)
        {
            Modules.Tournament.TournamentGameEnd(gameEnd);
            return;
        }
        // A message without ranks counts as rank 0 for each seat.
        var ranks = gameEnd.ranks ?? new int[GameData.Seats];
        ReadQueue = false;
        SaveSetting(Prefs.RoomId, "");
        int self = data.GetSelfIndex();
        match?.InitScreen(config, self, false);
        foreach (var player in data.GetPlayers())
        {
            int seat = player.GetIndex();
            // Ranks are indexed by seat: with ranks 2, 1, 0, 0 the player in seat 1 gets rank 1. A
            // seat outside the array gets 0 instead of throwing.
            player.SetRank(seat >= 0 && seat < ranks.Length ? ranks[seat] : 0);
            match?.AddPlayer(seat, player.GetName(), player.GetAvatarId(), false);
        }
        // An offline match leaves here, before the prize and statistics below; its result goes to
        // the offline module, with the state already Over.
        if (!config.isRemoteGame)
        {
            SaveSetting(Prefs.SaveOfflineGame, "");
            gameState = GameState.Over;
            Modules.Offline.OfflineGameEnd(gameEnd);
            return;
        }
        gameState = GameState.Over;
        match?.ShowGameEnd(gameEnd.gameEndMessage ?? "", ranks, config.gameMode, gameEnd.lbPoints, gameEnd.draw);
        // Has to follow the loop that sets the ranks and precede WinAmount, which takes this rank.
        // If the own player is missing the rank is 0.
        LastRank = data.GetPlayer(self)?.GetRank() ?? 0;
        Account.UpdateCoins(config.WinAmount(LastRank));
        GameStats(gameEnd);
    }

    /// <summary>Balances after a purchase made in the room.</summary>
    public void RoomPurchaseAck(RoomPurchaseAck purchaseAck)
    {
        Account.SetGem(purchaseAck.gems);
        Account.SetGold(purchaseAck.coins);
    }

    /// <summary>
    /// Grants the local results of a match: the gold prize outside tournaments, then everything else
    /// through the user state (<see cref="IMatchAccount.UpdateGameStats"/>).
    /// </summary>
    public void UpdateGameStats(int xp, int killCount, int goalCount, int killBoosterLeft, int goalBoosterLeft,
        int quest1Progress, int quest2Progress, int winAmt) =>
        UpdateGameStats(xp, killCount, goalCount, killBoosterLeft, goalBoosterLeft, quest1Progress, quest2Progress, winAmt, quit: false);

    /// <summary>
    /// Unlike GameStats, this pays the prize as well, so running it after an ordinary GameEnd would
    /// credit the coins twice. For matchType None the winAmt passed in is replaced by the amount
    /// for the rank; for a tournament it goes into the result as given and no coins are added here.
    /// </summary>
    public void UpdateGameStats(int xp, int killCount, int goalCount, int killBoosterLeft, int goalBoosterLeft,
        int quest1Progress, int quest2Progress, int winAmt, bool quit, GameEnd? gameEnd = null)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        LastRank = data.GetPlayer(data.GetSelfIndex())?.GetRank() ?? 0;
        if (config.matchType == MatchType.None)
        {
            winAmt = config.WinAmount(LastRank);
            Account.UpdateCoins(winAmt);
        }
        Account.UpdateGameStats(Result(config, data, xp, killCount, goalCount, killBoosterLeft, goalBoosterLeft,
            quest1Progress, quest2Progress, winAmt, quit, gameEnd));
    }

    // The ordinary game end has set the rank and paid the prize.
    void GameStats(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        Account.UpdateGameStats(Result(config, data, gameEnd.xp, gameEnd.killCount, gameEnd.goalCount, gameEnd.killBoosterLeft,
            gameEnd.goalBoosterLeft, gameEnd.quest1Progress, gameEnd.quest2Progress, config.WinAmount(LastRank), false, gameEnd));
    }

    /// <summary>
    /// Takes rank and tournament state from the shared state and the rest from its arguments.
    /// Without a gameEnd, the points are null and draw is false.
    /// </summary>
    MatchResult Result(GameConfiguration config, GameData data, int xp, int killCount, int goalCount, int killBoosterLeft,
        int goalBoosterLeft, int quest1Progress, int quest2Progress, int winAmt, bool quit, GameEnd? gameEnd)
    {
        int self = data.GetSelfIndex();
        // Picks the local seat's entry: self 2 gives lb[2]. Missing points, or a seat of -1 or
        // past the end, give null, which keeps "no points" apart from a score of 0.
        int? points = gameEnd?.lbPoints is { } lb && self >= 0 && self < lb.Length ? lb[self] : null;
        return new MatchResult
        {
            rank = LastRank,
            winAmount = winAmt,
            roomCost = config.roomCost,
            playerCount = config.PlayerCount,
            gameMode = config.gameMode,
            gameType = config.gameType,
            matchType = config.matchType,
            winType = config.winType,
            teamup = config.teamup,
            lbEventId = config.lbEventId,
            tournamentQualifier = tournamentState == TournamentState.Qualifier,
            tournamentOver = tournamentState == TournamentState.Over,
            xp = xp,
            killCount = killCount,
            goalCount = goalCount,
            killBoosterLeft = killBoosterLeft,
            goalBoosterLeft = goalBoosterLeft,
            quest1Progress = quest1Progress,
            quest2Progress = quest2Progress,
            lbPoints = points,
            draw = gameEnd?.draw ?? false,
            quit = quit,
        };
    }

    /// <summary>
    /// The caller's next steps belong in the callback: with a board it is handed to the animation,
    /// without one it runs at once, before this method returns.
    /// </summary>
    public void ShowBanner(int index, Action then)
    {
        if (gameBoard != null)
            gameBoard.ShowGameendAnimation(index, then);
        else
            then();
    }

    public void ShowBracket()
    {
        if (tournamentMatch is { IsVisible: false } bracket)
            bracket.SetVisible(true);
    }

    public static void HideBoardLayer() => SceneObject.Find(GameManager.UiLayerPath)?.SetActive(false);

    public void UpdateRooms(string[]? roomIndToId)
    {
        if (roomIndToId == null)
            return;
        // The position in the array is the room's index on the bracket, the value its room id.
        for (int i = 0; i < roomIndToId.Length; i++)
            tournamentMatch?.UpdateRoom(i, roomIndToId[i]);
    }

    /// <summary>A seat's statistics: kept during play (and in private rooms), else shown on the bracket; announced either way.</summary>
    public void PlayerStat(PlayerStat stat)
    {
        // Outside these cases, for example after an ordinary public match, the statistics are not
        // stored and only the event goes out.
        if (gameState == GameState.Active || gameConfiguration?.gameMode == GameMode.Private)
            gameData?.AddPlayerStat(stat);
        else if (isTournament)
            tournamentMatch?.UpdateStat(stat);
        // Sent last, and with the seat index only, so a listener that looks the figures up finds
        // them already stored.
        EventManager.Instance?.TriggerEvent(EventNames.PlayerStats, new EventDataInt { value = stat.index });
    }

    /// <summary>The game end as a spectator sees it.</summary>
    public void SpectatorGameEnd(GameEnd gameEnd)
    {
        var data = gameData;
        if (data == null)
            return;
        SaveSetting(Prefs.RoomId, "");
        // Outside tournaments a spectator gets no result screen and goes straight to the lobby.
        if (!isTournament)
        {
            MoveToLobby();
            return;
        }
        var ranks = gameEnd.ranks ?? new int[GameData.Seats];
        int room = gameEnd.roomIndex;
        int winner = MatchTournament.FirstWinner(ranks);
        switch (tournamentState)
        {
            case TournamentState.Qualifier:
                tournamentMatch?.ToggleSpectatorIcon(room, false);
                // The room of player 0 tells which room is being watched. The end of another room
                // only updates the bracket and returns, so the watched match keeps its state and
                // its queue. A missing player 0 counts as another room.
                if (data.GetPlayer(0)?.GetRoomIndex() != room)
                {
                    for (int i = 0; i < ranks.Length; i++)
                    {
                        // Rank 1 has won, another non-zero rank has lost, and 0 is passed over:
                        // with 0, 1, 2, 0 seat 1 wins, seat 2 loses and the others stay unmarked.
                        if (ranks[i] == 1)
                            tournamentMatch?.PlayerWon(i, room, false, false, true);
                        else if (ranks[i] != 0)
                            tournamentMatch?.PlayerLost(i, room, false);
                    }
                    return;
                }
                gameState = GameState.InActive;
                serverSeq = 0;
                spectatorScreen?.SetCloseEnabled(false);
                // Held until the banner's callback turns it on again, so queued messages wait for
                // the bracket to be shown.
                ReadQueue = false;
                gameBoard?.EndTurn(winner);
                ShowBanner(winner, () =>
                {
                    spectatorScreen?.SetVisible(false);
                    ShowBracket();
                    tournamentMatch?.PlayerWon(winner, room, true, false, false);
                    ReadQueue = true;
                });
                // The losers are marked without waiting for the banner; the winner is marked in
                // its callback.
                for (int i = 0; i < ranks.Length; i++)
                {
                    if (i == winner || ranks[i] == 0)
                        continue;
                    gameBoard?.EndTurn(i);
                    tournamentMatch?.PlayerLost(i, room, true);
                }
                break;
            case TournamentState.Finals:
                tournamentState = TournamentState.Over;
                tournamentMatch?.ToggleFinalSpectatorIcon(false);
                // A negative index means no seat has won, so there is no banner and no winner to
                // set.
                if (winner < 0)
                    break;
                for (int seat = 0; seat <= winner; seat++)
                    gameBoard?.EndTurn(seat);
                ShowBanner(winner, () =>
                {
                    spectatorScreen?.SetVisible(false);
                    // The board layer is hidden only when the bracket was hidden and is shown
                    // here.
                    if (tournamentMatch is { IsVisible: false } bracket)
                    {
                        bracket.SetVisible(true);
                        HideBoardLayer();
                    }
                    tournamentMatch?.SetWinner(winner);
                });
                break;
        }
    }
}
