using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// Watching a room: the requests to start ("AS") and stop ("RS") watching, the server's answers,
/// which turn the match into a watched one and back, and the room's notices of watchers arriving,
/// leaving and sending emojis, which go to the watching view while the user watches and to the
/// players' head-up display otherwise.
/// </summary>
public sealed class MatchWatching(MatchModules modules) : MatchModule(modules)
{
    /// <summary>The bracket room of the final.</summary>
    public const int FinalRoom = 4;

    /// <summary>
    /// Asks to watch a room. Outside a match the game scene is loaded for it first, and the match
    /// waits for the answer; inside one (the tournament bracket) only the request goes out.
    /// </summary>
    public bool Watch(string? roomId)
    {
        if (string.IsNullOrEmpty(roomId))
            return false;
        if (gameConfiguration == null)
        {
            var config = new GameConfiguration { isRemoteGame = true, isSpectator = true, gameType = GameType.Ludo };
            isTournament = BeginMatch(config).isTournament;
            showMatching = false;
            serverSeq = 0;
            clientSeq = 0;
            gameState = GameState.Matching;
        }
        else if (gameState is GameState.Active or GameState.Joining or GameState.Reconnecting)
            return false;
        Services.Sender.Send(new AddSpectatorMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.AddSpectator,
            Payload = new AddSpectator { roomId = roomId },
        });
        return true;
    }

    /// <summary>Asks to stop watching; the request names no room.</summary>
    public void StopWatching() => Services.Sender.Send(new RemoveSpectatorMessage
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.RemoveSpectator,
        Payload = null,
    });

    /// <summary>The message tag of a refused watch request.</summary>
    public static string WatchErrorTag(int errorCode) => errorCode switch
    {
        4 => "WAIT_GAME_START",
        5 => "GAME_ALREADY_OVER",
        _ => "NOT_ABLE_TO_GAME_CONN",
    };

    public void AddSpectatorAck(AddSpectatorAck ack)
    {
        CloseLoader();
        if (ack.errorCode != 0)
        {
            Modals.OpenCommonModal(new MatchModalOptions
            {
                heading = "UNABLE_TO_RECONN",
                message = WatchErrorTag(ack.errorCode),
                greenBtnName = "OKAY",
                stubborn = true,
                greenBtnAction = () => RefusedWatch(ack),
            });
            return;
        }

        serverSeq = 1;
        clientSeq = 1;
        ReadQueue = true;
        gameState = GameState.Active;

        var config = gameConfiguration ??= new GameConfiguration { isRemoteGame = true };
        var gameType = (GameType)ack.gameType;
        bool rebuild = gameEngine == null || config.gameType != gameType || config.playerCount != ack.playerCount;
        config.playerCount = ack.playerCount;
        config.roomCost = ack.roomCost;
        config.roomType = (RoomType)ack.roomType;
        config.matchType = (MatchType)ack.matchType;
        config.gameMode = (GameMode)ack.gameMode;
        config.gameType = gameType;
        config.teamup = ack.teamUp;
        config.isSpectator = true;
        config.isRemoteGame = true;
        if (rebuild)
            Host.BuildRules(config);

        var data = gameData = NewGameData(config);
        gameEngine?.SetRoomType(config.roomType);
        data.Init(ack, GoalEnd);
        isTournament = data.isTournament;
        SaveSetting(Prefs.RoomId, data.roomId);

        gameEngine?.Initialize();
        gameBoard?.Initialize();
        gameBoard?.ResetGifts();

        tournamentMatch?.SetVisible(false);
        match?.SetVisible(false);
        gamehud?.SetVisible(false);
        spectatorScreen?.SetVisible(true);
        spectatorScreen?.SetCloseEnabled(true);
        spectatorScreen?.Init(ack.spectators);
        chatWrapper?.SetVisible(false);

        if (ack.timeLeft > 0)
        {
            int active = data.GetActiveIndex();
            gameEngine?.ReStartTurn(active);
            gameBoard?.ReStartTurn(active);
        }
    }

    void RefusedWatch(AddSpectatorAck ack)
    {
        Modals.CloseCommonModal();
        if (ack.errorCode != 4)
        {
            int room = tournamentMatch?.GetRoomIndex(ack.roomId) ?? -1;
            if (room is >= 0 and < FinalRoom)
                tournamentMatch?.ToggleSpectatorIcon(room, false);
            else if (room == FinalRoom)
                tournamentMatch?.ToggleFinalSpectatorIcon(false);
        }
        // Watching asked for from outside a match has nothing to go back to but the lobby.
        if (!isTournament && gameConfiguration is { isSpectator: true } && gameState != GameState.Active)
            MoveToLobby();
    }

    public void RemoveSpectatorAck(RemoveSpectatorAck rsa)
    {
        ReadQueue = false;
        Host.Service<EventManager>()?.TriggerEvent(EventNames.WatchingEnded);
        if (rsa.errorCode != 0)
        {
            Modals.OpenCommonModal(new MatchModalOptions
            {
                heading = "ERROR",
                message = string.IsNullOrEmpty(rsa.errorMessage) ? "STH_WRNG" : rsa.errorMessage,
                greenBtnName = "OKAY",
                stubborn = true,
                greenBtnAction = () =>
                {
                    Modals.CloseCommonModal();
                    spectatorScreen?.SetVisible(false);
                    if (tournamentMatch is { IsVisible: false } bracket)
                        bracket.SetVisible(true);
                },
            });
            ReadQueue = true;
            return;
        }

        serverSeq = 1;
        clientSeq = 1;
        if (gameConfiguration is { } config)
            config.isSpectator = false;
        tournamentState = (TournamentState)rsa.tournamentState;
        isTournament = (MatchType)rsa.matchType != MatchType.None;

        spectatorScreen?.SetVisible(false);
        chatWrapper?.SetVisible(true);
        if (rsa.selfRemove)
            tournamentMatch?.SetVisible(true);
        gamehud?.SetVisible(true);
        gameState = GameState.InActive;

        if (!isTournament)
        {
            // A room watched from outside a tournament: the way back is the lobby.
            MoveToLobby();
            ReadQueue = true;
            return;
        }
        tournamentMatch?.ToggleCloseBtn(false);
        switch (tournamentState)
        {
            case TournamentState.Over:
                MoveToLobby();
                break;
            case TournamentState.Finals:
                tournamentMatch?.ToggleCloseBtn(true);
                tournamentMatch?.ToggleFinalSpectatorIcon(true);
                break;
            case TournamentState.Qualifier:
                tournamentMatch?.ToggleCloseBtn(!selfWon);
                break;
        }
        ReadQueue = true;
    }

    bool Watching => gameConfiguration?.isSpectator == true;

    public void SpectatorAdd(Spectator spectator)
    {
        if (Watching)
            spectatorScreen?.AddSpectator(spectator);
        else
            gamehud?.AddSpectator(spectator);
    }

    public void SpectatorRemove(Spectator spectator)
    {
        if (Watching)
            spectatorScreen?.RemoveSpectator(spectator);
        else
            gamehud?.RemoveSpectator(spectator);
    }

    public void SpectatorEmoji(Emoji emoji)
    {
        if (Watching)
            spectatorScreen?.ShowEmoji(emoji);
        else
            gamehud?.ShowEmoji(emoji);
    }
}
