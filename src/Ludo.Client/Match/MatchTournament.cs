/*
 * Settles the end of a tournament room and a quit during a tournament, for a player in the room as
 * well as for one looking on. TournamentGameEnd picks QualifierEnd or FinalEnd by the current
 * tournamentState, while TournamentQuit handles quit acknowledgements in its own steps. selfWon is
 * the link between the stages: a won qualifier sets it, an own quit clears it, and
 * MatchTurns.GameStart reads it to decide whether the local player enters the final. Where the
 * local player's room ends, ReadQueue drops before the banner; after a qualifier or an own quit
 * the banner's callback raises it again.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

/// <summary>
/// The tournament of the match flow: tournament player indexes, the ends of qualifier rooms and of
/// the final, and a quit during a tournament.
/// </summary>
public sealed class MatchTournament(MatchModules modules) : MatchModule(modules)
{
    /// <summary>The room and seat of a tournament player index; any other index gives room 0, seat 0.</summary>
    public static new (int Room, int Seat) GetRoomAndPlayerIndex(int index) => TournamentIndex.ToRoomAndSeat(index);

    /// <summary>
    /// The tournament player index of a seat: qualifier rooms give 2 × room for seat 0 and 2 × room + 1
    /// for any other seat; the final gives 8 + seat for seats 1 to 3 and 8 otherwise; other rooms −1.
    /// </summary>
    public static int GetIndex(int roomIndex, int playerIndex) => roomIndex switch
    {
        >= 0 and < TournamentIndex.FinalsRoom => 2 * roomIndex + (playerIndex == 0 ? 0 : 1),
        TournamentIndex.FinalsRoom => playerIndex is >= 1 and <= 3 ? 8 + playerIndex : 8,
        _ => -1,
    };

    /// <summary>The seat ranked first; -1 when none is.</summary>
    public static int FirstWinner(int[] ranks) => Array.IndexOf(ranks, 1);

    /// <summary>The game end of a tournament room, for a player of the tournament.</summary>
    public void TournamentGameEnd(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        // Missing ranks become zeros, so no seat counts as winner: FirstWinner then gives -1, and
        // a local player in a qualifier gets rank 0, which is handled as a loss.
        var ranks = gameEnd.ranks ?? new int[GameData.Seats];
        int room = gameEnd.roomIndex;
        // In the None and Matching phases a game end changes nothing. Over is accepted along with
        // Finals, so a repeated end of the final still reaches FinalEnd.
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

    /// <summary>
    /// An end in another room touches just the bracket; an end in the local room also stores the
    /// result, shows the banner and replaces the game data.
    /// </summary>
    void QualifierEnd(GameConfiguration config, GameData data, GameEnd gameEnd, int[] ranks, int room)
    {
        tournamentMatch?.ToggleSpectatorIcon(room, false);
        tournamentMatch?.RemoveStatForRoom(room);
        if (!data.IsSameRoom(room))
        {
            // Results of other rooms are animated for a player who has already won a qualifier or
            // holds no seat; during the player's own game the bracket changes without animation.
            bool animate = selfWon || data.selfIndex == -1;
            for (int i = 0; i < ranks.Length; i++)
            {
                // Rank 0 means no result for that seat, so it is marked neither won nor lost.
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
        // The room id is emptied because this room is finished. The tournament id is left alone
        // here; FinalEnd and not a qualifier clears it.
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetBool(Prefs.TournamentPlayed, true);
        AppPlayerPrefs.Flush();
        Modules.Results.UpdateRooms(gameEnd.roomIndToId);
        // A seat outside the array gives rank 0 instead of an exception. With ranks 2, 1 and self
        // 1 the rank is 1 and selfWon becomes true; with self -1 it is 0, a loss.
        int rank = self >= 0 && self < ranks.Length ? ranks[self] : 0;
        var local = data.GetPlayer(self);
        local?.SetRank(rank);
        selfWon = rank == 1;
        // The callback captures this copy, so a later change of the selfWon field cannot turn the
        // result it shows.
        bool won = selfWon;
        Modules.Results.ShowBanner(won ? 0 : 1, () =>
        {
            Modules.Results.ShowBracket();
            if (won)
                tournamentMatch?.PlayerWon(self, room, true, false, false);
            else
                tournamentMatch?.PlayerLost(self, room, true);
            ReadQueue = true;
        });
        tournamentMatch?.ToggleCloseBtn(!won);
        // The 0 stands where FinalEnd passes its prize: a qualifier pays none.
        Modules.Results.UpdateGameStats(gameEnd.xp, gameEnd.killCount, gameEnd.goalCount, gameEnd.killBoosterLeft, gameEnd.goalBoosterLeft,
            gameEnd.quest1Progress, gameEnd.quest2Progress, 0, quit: false, gameEnd);
        foreach (var player in data.GetPlayers())
        {
            int seat = player.GetIndex();
            gameBoard?.EndTurn(seat);
            // The local player's turn is ended like the others', but its bracket mark is left to
            // the banner's callback, so it must not be set here too.
            if (ReferenceEquals(player, local))
                continue;
            player.SetRank(seat >= 0 && seat < ranks.Length ? ranks[seat] : 0);
            if (player.GetRank() == 1)
                tournamentMatch?.PlayerWon(seat, player.GetRoomIndex(), true, false, false);
            else
                tournamentMatch?.PlayerLost(seat, player.GetRoomIndex(), true);
        }
        // Replaced last, since the loop above still reads the finished room's players. selfWon and
        // tournamentState survive the swap; the next GameStart moves the phase to Finals.
        gameData = NewGameData(config);
    }

    void FinalEnd(GameData data, GameEnd gameEnd, int[] ranks, int room)
    {
        // State and phase change before the check of who is looking on, so they also apply to a
        // player who is not in the final.
        gameState = GameState.Over;
        ReadQueue = false;
        tournamentState = TournamentState.Over;
        tournamentMatch?.ToggleFinalSpectatorIcon(false);
        Modals.CloseTopModal();
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetString(Prefs.TournamentId, "");
        AppPlayerPrefs.Flush();
        int self = data.GetSelfIndex();
        var local = data.GetPlayer(self);
        int winner = FirstWinner(ranks);
        // Without a local player seated in this final with status Final, the bracket just marks
        // the winner; no banner, rank or statistics follow.
        if (!data.IsSameRoom(room) || local == null || local.GetTournamentStatus() != TournamentStatus.Final)
        {
            tournamentMatch?.SetWinner(winner);
            return;
        }
        gameBoard?.EndTurn(self);
        // The prize is the count of the first reward of type 1; no list, or no such entry, gives
        // 0.
        int prize = gameEnd.tournWinReward?.FirstOrDefault(r => r != null && r.type == 1)?.count ?? 0;
        if (winner == self)
        {
            local.SetRank(1);
            var rewards = gameEnd.tournWinReward;
            Modules.Results.ShowBanner(0, () =>
            {
                Modules.Results.ShowBracket();
                MatchResults.HideBoardLayer();
                tournamentMatch?.SetWinner(winner);
                tournamentMatch?.ShowReward(rewards);
                Account.UpdateChestRewards(rewards);
            });
        }
        else
        {
            // A loser of the final is stored with rank 4, whatever place the ranks give.
            local.SetRank(4);
            Modules.Results.ShowBanner(1, () =>
            {
                if (tournamentMatch is { IsVisible: false } bracket)
                {
                    bracket.SetVisible(true);
                    MatchResults.HideBoardLayer();
                }
                tournamentMatch?.SetWinner(winner);
                // Once the status is Out, a further end of the final takes the early return above
                // and does not settle the result twice.
                local.SetTournamentStatus(TournamentStatus.Out);
            });
        }
        Modules.Results.UpdateGameStats(gameEnd.xp, gameEnd.killCount, gameEnd.goalCount, gameEnd.killBoosterLeft, gameEnd.goalBoosterLeft,
            gameEnd.quest1Progress, gameEnd.quest2Progress, prize, quit: false, gameEnd);
    }

    /// <summary>A quit acknowledged in a tournament: another player leaves, or the local player's own quit ends its run.</summary>
    public void TournamentQuit(GameConfiguration config, GameData data, GameQuit gameQuit)
    {
        if (tournamentState == TournamentState.Matching)
        {
            int own = tournamentMatch?.GetSelfIndex() ?? -1;
            // While matching, the quit's index is compared with the bracket's own index, not with
            // a seat in the game data.
            if (gameQuit.index != own)
            {
                // The bracket is addressed by room and seat: GetIndex builds index 5 from room 2,
                // seat 1.
                var (room, seat) = GetRoomAndPlayerIndex(gameQuit.index);
                tournamentMatch?.RemovePlayer(room, seat);
                return;
            }
            CloseLoader();
            MoveToLobby();
            return;
        }
        int self = data.GetSelfIndex();
        if (self == -1 && !selfWon)
        {
            MoveToLobby();
            return;
        }
        var leaver = data.GetPlayer(GetRoomAndPlayerIndex(gameQuit.index).Seat);
        var local = data.GetPlayer(self);
        // The null test matters: two missing players would compare as the same reference, and the
        // code below relies on local being present.
        bool ownQuit = !config.isSpectator && local != null && ReferenceEquals(leaver, local);
        if (!ownQuit)
        {
            if (leaver != null)
                Modules.Exits.PlayerLeft(data, leaver);
            return;
        }
        CloseLoader();
        int ownRoom = local!.GetRoomIndex();
        tournamentMatch?.ToggleSpectatorIcon(ownRoom, false);
        tournamentMatch?.RemoveStatForRoom(ownRoom);
        ReadQueue = false;
        gameState = GameState.InActive;
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetBool(Prefs.TournamentPlayed, true);
        AppPlayerPrefs.Flush();
        Modules.Results.UpdateRooms(gameQuit.roomIndToId);
        local.SetRank(2);
        // Clearing this makes a later GameStart for the final return before it sets up play.
        selfWon = false;
        Modules.Results.ShowBanner(1, () =>
        {
            Modules.Results.ShowBracket();
            ReadQueue = true;
        });
        tournamentMatch?.ToggleCloseBtn(true);
        tournamentMatch?.PlayerLost(self, ownRoom, true);
        Modules.Results.UpdateGameStats(gameQuit.xp, gameQuit.killCount, gameQuit.goalCount, gameQuit.killBoosterLeft,
            gameQuit.goalBoosterLeft, gameQuit.quest1Progress, gameQuit.quest2Progress, 0, quit: true);
        foreach (var player in data.GetPlayers())
        {
            gameBoard?.EndTurn(player.GetIndex());
            if (ReferenceEquals(player, local))
                continue;
            // The opponents of a player who quits are taken as winners of the room: they get rank
            // 1 against the quitter's 2.
            player.SetRank(1);
            tournamentMatch?.PlayerWon(player.GetIndex(), player.GetRoomIndex(), true, false, false);
        }
        gameData = NewGameData(config);
    }

}
