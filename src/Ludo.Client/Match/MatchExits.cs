using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Match;

/// <summary>
/// The ways out of the match flow: the quit confirmation and its acknowledgement, the cancel of a
/// room that is still filling, the return to the lobby or the login, and the full reset on logout.
/// </summary>
public sealed class MatchExits(MatchModules modules) : MatchModule(modules)
{
    /// <summary>
    /// Asks whether to leave the match (the exit button, the back key, an invitation accepted during
    /// play). YES leaves, NO stays; <paramref name="callback"/> runs once the match has been left.
    /// </summary>
    public void GameQuit(Action? callback)
    {
        var config = gameConfiguration;
        if (config == null)
            return;
        if (gameState is GameState.Over or GameState.Joining)
            return;
        if (gameState == GameState.InActive && !isTournament)
            return;
        bool teamFilling = config.gameMode == GameMode.Teamup && gameState == GameState.Matching;
        if (teamFilling && (gameData?.GetPlayers().Count ?? 0) > 1)
            return;
        if (gameState == GameState.Matching && config.gameMode is not (GameMode.Private or GameMode.Teamup))
            return;

        string heading, message;
        if (!config.isRemoteGame)
        {
            heading = GameManager.SaveQuitHeading;
            message = GameManager.SaveQuitMessage;
        }
        else if (teamFilling)
        {
            heading = "QUIT_TEAM_QUES";
            message = LocaleManager.Instance?.GetLocaleString("QUIT_TEAM_MSG") ?? "QUIT_TEAM_MSG";
        }
        else
        {
            heading = "QUIT_QUES";
            message = LocaleManager.Instance?.GetLocaleString("QUIT_MSG") ?? "QUIT_MSG";
        }
        if (!string.IsNullOrEmpty(config.lbEventId))
            message += " " + (LocaleManager.Instance?.GetLocaleString("STREAK_LOSE") ?? "STREAK_LOSE");

        gameQuitCallback = callback;
        void Stay()
        {
            isInvited = false;
            gameQuitCallback = null;
            Modals.CloseCommonModal();
        }
        Modals.OpenCommonModal(new MatchModalOptions
        {
            heading = heading,
            message = message,
            redBtnName = "YES",
            greenBtnName = "NO",
            stubborn = true,
            redBtnAction = QuitConfirmed,
            greenBtnAction = Stay,
            // The back key answers "no": the game goes on.
            backAction = Stay,
        });
    }

    void QuitConfirmed()
    {
        Modals.CloseCommonModal();
        CloseLoader();
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null || gameState == GameState.Over)
            return;
        if (gameState == GameState.Active && data.GetActiveIndex() == data.GetSelfIndex())
        {
            gameBoard?.EndTurn(data.GetActiveIndex());
            ReadQueue = true;
        }
        if (isTournament && selfWon)
            return;
        Modals.OpenLoaderModal("LEAVING");
        loadingModalActive = true;
        if (!config.isRemoteGame)
        {
            GameQuit(new GameQuit());
            return;
        }
        int seat = !isTournament || config.isSpectator || data.selfIndex != -1
            ? data.GetPlayer(data.GetSelfIndex())?.GetIndex() ?? data.GetSelfIndex()
            : tournamentMatch?.GetSelfIndex() ?? -1;
        if (config.againstAI)
        {
            // No server hosts a match against bots: the local player's leave is acknowledged here.
            GameQuit(new GameQuit { index = seat });
            return;
        }
        SendMessageToRouter(MatchRecordBuilders.QuitRequest(seat, isInvited));
        StartCoroutine(LeaveWithin(config));
    }

    /// <summary>Seconds the quit waits for its acknowledgement before the player is taken to the lobby anyway.</summary>
    public const float LeaveTimeout = 10;

    /// <summary>
    /// A quit the router never acknowledges (the link lost or replaced) still ends: once the time is
    /// up and the same match is still waiting on "LEAVING", the player goes to the lobby.
    /// </summary>
    System.Collections.IEnumerator LeaveWithin(GameConfiguration match)
    {
        yield return new WaitForSeconds(LeaveTimeout);
        if (gameConfiguration != match || gameState == GameState.InActive || !loadingModalActive)
            yield break;
        CloseLoader();
        MoveToLobby();
    }

    /// <summary>
    /// The quit acknowledgement: the server confirms the local player's quit or reports another
    /// player's. On one device the game is saved and the player returns to the lobby (or, without a
    /// signed-in user, to the login).
    /// </summary>
    public void GameQuit(GameQuit gameQuit)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        if (!config.isRemoteGame)
        {
            Modules.Offline.SaveGame();
            CloseLoader();
            if (Account.HasUser)
                MoveToLobby();
            else
                MoveToLogin();
            return;
        }
        if (!isTournament)
        {
            if (gameQuit.index != data.GetSelfIndex() && !config.againstAI)
            {
                OtherPlayerQuit(config, data, gameQuit.index);
                return;
            }
            CloseLoader();
            if (gameQuit.gameEnd != null)
            {
                GameEnd(gameQuit.gameEnd);
                return;
            }
            if (gameState != GameState.Matching)
                Modules.Results.UpdateGameStats(gameQuit.xp, gameQuit.killCount, gameQuit.goalCount, gameQuit.killBoosterLeft,
                    gameQuit.goalBoosterLeft, gameQuit.quest1Progress, gameQuit.quest2Progress, 0, quit: true);
            MoveToLobby();
            return;
        }
        if (gameQuit.forceQuit)
        {
            MoveToLobby();
            return;
        }
        Modules.Tournament.TournamentQuit(config, data, gameQuit);
    }

    void OtherPlayerQuit(GameConfiguration config, GameData data, int index)
    {
        var player = data.GetPlayer(index);
        if (player == null)
            return;
        if (gameState == GameState.Matching)
        {
            data.RemovePlayer(index);
            gameBoard?.RemovePlayer(player, data.GetPlayers().Count >= 2 && !config.teamup);
            match?.RemovePlayer(index);
            return;
        }
        PlayerLeft(data, player);
    }

    /// <summary>A player left during play: its panel shows it and its tokens go home.</summary>
    public void PlayerLeft(GameData data, Ludo.Client.Rules.PlayerData player)
    {
        int index = player.GetIndex();
        player.SetState(PlayerState.Left);
        gameBoard?.PlayerQuit(index);
        int across = (index + 2) % GameData.Seats;
        gameEngine?.MoveAllTokenToHome(player, data.GetPlayer(across) != null ? across : -1);
    }

    /// <summary>
    /// Withdraws from a room that is filling or playing ("GC"); the server answers with a quit
    /// acknowledgement. Nothing is sent while joining or reconnecting.
    /// </summary>
    public void CancelMatch()
    {
        if (gameState is not (GameState.Matching or GameState.Active) || gameData == null)
            return;
        SendMessageToRouter(new GameCancelMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.GameCancel,
            Payload = new GameCancel { index = gameData.GetSelfIndex() },
        });
    }

    /// <summary>Full reset on logout.</summary>
    public void Reload()
    {
        ReadQueue = false;
        gameState = GameState.InActive;
        Pump.Clear();
        loadingModalActive = false;
        DropMatch();
        State.match = null;
        State.tournamentMatch = null;
        LastRank = 0;
        showMatching = false;
        isInvited = false;
        gameQuitCallback = null;
        serverSeq = 0;
        clientSeq = 0;
        reconnectAttempt = 0;
        joinAttempt = 0;
        lastEvent = "";
        Modules.Rooms.StopRoutines();
        Host.StopGameLoop();
        Host.RestoreRouterNotices();
    }

    /// <summary>Ends the match and returns to the home scene.</summary>
    public new void MoveToLobby() => Leave(GameManager.HomeSceneName, keepTournamentScreen: false);

    /// <summary>Ends the match and returns to the loading scene.</summary>
    public new void MoveToLogin() => Leave(GameManager.LoadingSceneName, keepTournamentScreen: true);

    void Leave(string scene, bool keepTournamentScreen)
    {
        ReadQueue = false;
        gameState = GameState.InActive;
        Pump.Clear();
        DropMatch();
        State.match = null;
        if (!keepTournamentScreen)
            State.tournamentMatch = null;
        isInvited = false;
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetString(Prefs.TournamentId, "");
        AppPlayerPrefs.Flush();
        Modules.Rooms.StopRoutines();
        Host.StopGameLoop();
        Host.RestoreRouterNotices();
        SceneManager.LoadScene(scene);
        var callback = gameQuitCallback;
        gameQuitCallback = null;
        callback?.Invoke();
    }

    void DropMatch()
    {
        State.DropMatch();
        Host.ForgetSceneLoad();
    }

}
