/*
 * Turns the end of a match into bracket updates, a banner and one MatchResult for the account.
 * GameEnd hands tournament and spectator ends to the handlers here, which branch on
 * tournamentState; in a qualifier, the end of a room other than the local or watched one only
 * changes the bracket. A player's rank must be stored on the seat before the stats step, because
 * LastRank is read from there and the result is built from LastRank. Work that belongs after the
 * banner is passed to ShowBanner as a callback, and in a qualifier ReadQueue stays false until
 * that callback runs.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

// Results of a match: the local grants, the tournament's qualifier and final ends, and what a
// spectator sees at the end.
public partial class GameManager
{
    /// <summary>The canvas child that holds the board layer, hidden when the bracket takes over at a final's end.</summary>
    public const string UiLayerPath = "Canvas/ui_layer";

    /// <summary>
    /// Grants the local results of a match: the gold prize outside tournaments, then everything else
    /// through the user state (<see cref="IMatchAccount.UpdateGameStats"/>).
    /// </summary>
    public void UpdateGameStats(int xp, int killCount, int goalCount, int killBoosterLeft, int goalBoosterLeft,
        int quest1Progress, int quest2Progress, int winAmt) =>
        UpdateGameStats(xp, killCount, goalCount, killBoosterLeft, goalBoosterLeft, quest1Progress, quest2Progress, winAmt, quit: false);

    /// <summary>
    /// Without a gameEnd, as in the public overload, the result carries no leaderboard points and
    /// draw is false.
    /// </summary>
    void UpdateGameStats(int xp, int killCount, int goalCount, int killBoosterLeft, int goalBoosterLeft,
        int quest1Progress, int quest2Progress, int winAmt, bool quit, GameEnd? gameEnd = null)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        // Reads the stored rank, so callers call SetRank first. An empty local seat gives 0, for
        // which WinAmount pays nothing.
        LastRank = data.GetPlayer(data.GetSelfIndex())?.GetRank() ?? 0;
        // Outside tournaments the caller's winAmt is overwritten: four players without teams at a
        // room cost of 100 give 300 for rank 1 and 100 for rank 2. In a tournament winAmt is only
        // reported and no coins are added here.
        if (config.matchType == MatchType.None)
        {
            winAmt = config.WinAmount(LastRank);
            Account.UpdateCoins(winAmt);
        }
        Account.UpdateGameStats(Result(config, data, xp, killCount, goalCount, killBoosterLeft, goalBoosterLeft,
            quest1Progress, quest2Progress, winAmt, quit, gameEnd));
    }

    // The ordinary game end has set the rank and paid the prize.
    partial void OnGameStats(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        // Builds the result directly, because the other route would call UpdateCoins a second
        // time. The amount is worked out again only to be reported, from the LastRank that GameEnd
        // has just set.
        Account.UpdateGameStats(Result(config, data, gameEnd.xp, gameEnd.killCount, gameEnd.goalCount, gameEnd.killBoosterLeft,
            gameEnd.goalBoosterLeft, gameEnd.quest1Progress, gameEnd.quest2Progress, config.WinAmount(LastRank), false, gameEnd));
    }

    /// <summary>
    /// Takes the rank and the tournament phase from the manager's current state, so LastRank and
    /// tournamentState must be up to date before the call.
    /// </summary>
    MatchResult Result(GameConfiguration config, GameData data, int xp, int killCount, int goalCount, int killBoosterLeft,
        int goalBoosterLeft, int quest1Progress, int quest2Progress, int winAmt, bool quit, GameEnd? gameEnd)
    {
        int self = data.GetSelfIndex();
        // The points array is indexed by seat: with points 5, 0, 8, 2 and local seat 2 the result
        // is 8. It is null, not 0, when there is no array or the seat lies outside it.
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
    /// Without a board the callback runs at once, before this method returns, so callers can't
    /// count on their following lines running first.
    /// </summary>
    void ShowBanner(int index, Action then)
    {
        if (gameBoard != null)
            gameBoard.ShowGameendAnimation(index, then);
        else
            then();
    }

    /// <summary>
    /// The pattern also covers a missing bracket, and a visible one is left alone.
    /// </summary>
    void ShowBracket()
    {
        if (tournamentMatch is { IsVisible: false } bracket)
            bracket.SetVisible(true);
    }

    void HideBoardLayer() => SceneObject.Find(UiLayerPath)?.SetActive(false);

    /// <summary>
    /// The array position is the room index. A null array leaves the bracket's rooms as they are.
    /// </summary>
    void UpdateRooms(string[]? roomIndToId)
    {
        if (roomIndToId == null)
            return;
        for (int i = 0; i < roomIndToId.Length; i++)
            tournamentMatch?.UpdateRoom(i, roomIndToId[i]);
    }

    /// <summary>
    /// The seat holding rank 1: ranks 3, 1, 2, 4 give 1. Without a rank 1 the result is -1, which
    /// callers have to expect.
    /// </summary>
    static int FirstWinner(int[] ranks) => Array.IndexOf(ranks, 1);

    /// <summary>The game end of a tournament room, for a player of the tournament.</summary>
    partial void OnTournamentGameEnd(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        var ranks = gameEnd.ranks ?? new int[GameData.Seats];
        int room = gameEnd.roomIndex;
        // In the other phases, such as Matching, the message changes nothing here.
        switch (tournamentState)
        {
            case TournamentState.Qualifier:
                QualifierEnd(config, data, gameEnd, ranks, room);
                break;
            case TournamentState.Finals or TournamentState.Over:
                FinalEnd(data, gameEnd, ranks, room);
                break;
        }
    }

    void QualifierEnd(GameConfiguration config, GameData data, GameEnd gameEnd, int[] ranks, int room)
    {
        tournamentMatch?.ToggleSpectatorIcon(room, false);
        tournamentMatch?.RemoveStatForRoom(room);
        // Also true when the local player has no seat or is already out, so the code below the
        // block runs only for someone still playing in this room.
        if (!data.IsSameRoom(room))
        {
            bool animate = selfWon || data.selfIndex == -1;
            for (int i = 0; i < ranks.Length; i++)
            {
                // Rank 0 marks neither a winner nor a loser: ranks 0, 1, 0, 2 update seats 1 and 3
                // only.
                if (ranks[i] == 1)
                    tournamentMatch?.PlayerWon(i, room, animate, false, true);
                else if (ranks[i] != 0)
                    tournamentMatch?.PlayerLost(i, room, animate);
            }
            return;
        }
        Modals.CloseTopModal();
        ReadQueue = false;
        gameState = GameState.InActive;
        int self = data.GetSelfIndex();
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetBool(Prefs.TournamentPlayed, true);
        AppPlayerPrefs.Flush();
        UpdateRooms(gameEnd.roomIndToId);
        int rank = self >= 0 && self < ranks.Length ? ranks[self] : 0;
        var local = data.GetPlayer(self);
        // Must precede UpdateGameStats, which reads the rank back from the seat.
        local?.SetRank(rank);
        selfWon = rank == 1;
        // A local copy for the callback, which may run after the selfWon field has changed.
        bool won = selfWon;
        ShowBanner(won ? 0 : 1, () =>
        {
            ShowBracket();
            if (won)
                tournamentMatch?.PlayerWon(self, room, true, false, false);
            else
                tournamentMatch?.PlayerLost(self, room, true);
            ReadQueue = true;
        });
        tournamentMatch?.ToggleCloseBtn(!won);
        UpdateGameStats(gameEnd.xp, gameEnd.killCount, gameEnd.goalCount, gameEnd.killBoosterLeft, gameEnd.goalBoosterLeft,
            gameEnd.quest1Progress, gameEnd.quest2Progress, 0, quit: false, gameEnd);
        // The other seats are updated without waiting for the banner. The local seat has its turn
        // ended too but is then skipped, since its rank is set and its bracket entry belongs to
        // the callback.
        foreach (var player in data.GetPlayers())
        {
            int seat = player.GetIndex();
            gameBoard?.EndTurn(seat);
            if (ReferenceEquals(player, local))
                continue;
            player.SetRank(seat >= 0 && seat < ranks.Length ? ranks[seat] : 0);
            if (player.GetRank() == 1)
                tournamentMatch?.PlayerWon(seat, player.GetRoomIndex(), true, false, false);
            else
                tournamentMatch?.PlayerLost(seat, player.GetRoomIndex(), true);
        }
        // Comes last because UpdateGameStats reads the gameData field and needs the finished
        // room's players. The callback is unaffected, as it uses only captured values.
        gameData = NewGameData(config);
    }

    void FinalEnd(GameData data, GameEnd gameEnd, int[] ranks, int room)
    {
        gameState = GameState.Over;
        ReadQueue = false;
        // Set before the stats step so that the result reports tournamentOver and not
        // tournamentQualifier.
        tournamentState = TournamentState.Over;
        tournamentMatch?.ToggleFinalSpectatorIcon(false);
        Modals.CloseTopModal();
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetString(Prefs.TournamentId, "");
        AppPlayerPrefs.Flush();
        int self = data.GetSelfIndex();
        var local = data.GetPlayer(self);
        int winner = FirstWinner(ranks);
        // Someone who isn't playing in this final only sees the winner in the bracket; no rank,
        // banner or stats follow.
        if (!data.IsSameRoom(room) || local == null || local.GetTournamentStatus() != TournamentStatus.Final)
        {
            tournamentMatch?.SetWinner(winner);
            return;
        }
        gameBoard?.EndTurn(self);
        // The count of the first reward of type 1, or 0 when there is none.
        int prize = gameEnd.tournWinReward?.FirstOrDefault(r => r != null && r.type == 1)?.count ?? 0;
        // The local seat is valid here, so a winner of -1 falls to the losing branch.
        if (winner == self)
        {
            local.SetRank(1);
            var rewards = gameEnd.tournWinReward;
            ShowBanner(0, () =>
            {
                ShowBracket();
                HideBoardLayer();
                tournamentMatch?.SetWinner(winner);
                tournamentMatch?.ShowReward(rewards);
                Account.UpdateChestRewards(rewards);
            });
        }
        else
        {
            // Every loser of the final is stored as rank 4, whatever the ranks array says;
            // LastRank then takes that value.
            local.SetRank(4);
            ShowBanner(1, () =>
            {
                if (tournamentMatch is { IsVisible: false } bracket)
                {
                    bracket.SetVisible(true);
                    HideBoardLayer();
                }
                tournamentMatch?.SetWinner(winner);
                // From here on IsSameRoom is false for the local player.
                local.SetTournamentStatus(TournamentStatus.Out);
            });
        }
        UpdateGameStats(gameEnd.xp, gameEnd.killCount, gameEnd.goalCount, gameEnd.killBoosterLeft, gameEnd.goalBoosterLeft,
            gameEnd.quest1Progress, gameEnd.quest2Progress, prize, quit: false, gameEnd);
    }

    /// <summary>The game end as a spectator sees it.</summary>
    partial void OnSpectatorGameEnd(GameEnd gameEnd)
    {
        var data = gameData;
        if (data == null)
            return;
        SaveSetting(Prefs.RoomId, "");
        if (!isTournament)
        {
            MoveToLobby();
            return;
        }
        var ranks = gameEnd.ranks ?? new int[GameData.Seats];
        int room = gameEnd.roomIndex;
        int winner = FirstWinner(ranks);
        switch (tournamentState)
        {
            case TournamentState.Qualifier:
                tournamentMatch?.ToggleSpectatorIcon(room, false);
                // The watched room is known from the player at seat 0. If that seat is empty the
                // comparison with null is unequal, and the end is handled as another room's.
                if (data.GetPlayer(0)?.GetRoomIndex() != room)
                {
                    for (int i = 0; i < ranks.Length; i++)
                    {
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
                ReadQueue = false;
                gameBoard?.EndTurn(winner);
                ShowBanner(winner, () =>
                {
                    spectatorScreen?.SetVisible(false);
                    ShowBracket();
                    tournamentMatch?.PlayerWon(winner, room, true, false, false);
                    ReadQueue = true;
                });
                // Losers are marked without waiting for the banner, while the winner's entry is
                // left to the callback. Seats with rank 0 are passed over.
                for (int i = 0; i < ranks.Length; i++)
                {
                    if (i == winner || ranks[i] == 0)
                        continue;
                    gameBoard?.EndTurn(i);
                    tournamentMatch?.PlayerLost(i, room, true);
                }
                break;
            case TournamentState.Finals:
                // Once the phase is Over, a repeated end matches no case of this switch.
                tournamentState = TournamentState.Over;
                tournamentMatch?.ToggleFinalSpectatorIcon(false);
                // With no rank 1 there is no banner and no winner to set, but the phase has
                // already moved to Over.
                if (winner < 0)
                    break;
                for (int seat = 0; seat <= winner; seat++)
                    gameBoard?.EndTurn(seat);
                ShowBanner(winner, () =>
                {
                    spectatorScreen?.SetVisible(false);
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
