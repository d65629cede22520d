/*
 * Gets the local player into a room and back into it after a lost connection. Init prepares the
 * match and JoinRoom starts a routine that repeats its request; Resumed, Reconnect and the
 * router's acknowledgement start the room check in the same way. The shared gameState drives both
 * loops: they send only while it is Joining or Reconnecting, and RoomJoinAck or RoomCheckAck ends
 * them. The acknowledgements then copy the server's values into gameConfiguration, fill gameData
 * from the reply and choose between bracket, matching screen and board, in that order, since the
 * screens read both objects.
 */
using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// The rooms of the match flow: starting a match, joining its room or checking it again after a
/// lost connection (five tries 5 s apart, then the retry modal), and the server's answers about the
/// room: the join, arriving players, the room check and the tournament final's join.
/// </summary>
public sealed class MatchRooms(MatchModules modules) : MatchModule(modules)
{
    /// <summary>
    /// Handles of the two senders. Each start first stops the routine held here, so two loops of
    /// one kind do not send side by side.
    /// </summary>
    Coroutine? roomJoinRoutine;
    Coroutine? roomCheckRoutine;

    /// <summary>A room-check routine is running.</summary>
    public bool IsCheckingRoom => roomCheckRoutine is { isDone: false };

    /// <summary>A room-join routine is running.</summary>
    public bool IsJoiningRoom => roomJoinRoutine is { isDone: false };

    /// <summary>Stops the join and check routines.</summary>
    public void StopRoutines()
    {
        StopRoutine(ref roomJoinRoutine);
        StopRoutine(ref roomCheckRoutine);
    }

    /// <summary>Back from the background during an online match: the queue is dropped and the room checked again.</summary>
    public void Resumed()
    {
        // Unlike Reconnect, this does not look at gameState: a check already under way is stopped
        // and begins again with its full number of attempts.
        Pump.Clear();
        StopRoutine(ref roomCheckRoutine);
        roomCheckRoutine = StartCoroutine(SendRoomCheck());
    }

    /// <summary>Starts a new match with the configuration a lobby screen built.</summary>
    public void Init(GameConfiguration config)
    {
        isTournament = BeginMatch(config).isTournament;
        // An empty event id is stored as null, so "no event" has one form.
        lastEvent = string.IsNullOrEmpty(config.lbEventId) ? null : config.lbEventId;
        if (config.isRemoteGame)
        {
            // A private room skips the matching screen; RoomJoinAck and AddPlayer then put the
            // players straight on the board.
            showMatching = config.gameMode != GameMode.Private;
            JoinRoom();
        }
        else
        {
            showMatching = false;
            gameLoaded = false;
            Modules.Offline.OfflineSetup();
        }
    }

    /// <summary>Rebuilds the match of a room the lobby found still running; the caller then queues the room's reply.</summary>
    public void Reconnect(GameConfiguration config, bool showMatching, GameState gameState)
    {
        // The configuration has to be in place before the rules and the game data are built from
        // it, and isTournament is read from the new data last. No request is sent from here.
        Host.StartSceneLoad();
        gameConfiguration = config;
        Host.BuildRules(config);
        Pump.Restart();
        this.showMatching = showMatching;
        serverSeq = 1;
        clientSeq = 1;
        gameData = NewGameData(config);
        // Written through State because the parameter of the same name hides the inherited
        // gameState.
        State.gameState = gameState;
        LastRank = 0;
        isTournament = gameData.isTournament;
    }

    /// <summary>Joins the room of the configuration: locally against bots, else by the room-join routine.</summary>
    public void JoinRoom()
    {
        var config = gameConfiguration;
        if (config == null)
            return;
        if (config.againstAI)
        {
            // Set here because the bot path does not run SendRoomJoin, which otherwise sets it.
            gameState = GameState.Joining;
            gameAI?.JoinRoom(new RoomJoinRequest(config.gameMode, config.gameType, config.roomType, config.roomCost));
            return;
        }
        StopRoutine(ref roomJoinRoutine);
        roomJoinRoutine = StartCoroutine(SendRoomJoin());
    }

    /// <summary>Five room joins 5 s apart while still joining, then the retry modal.</summary>
    public IEnumerator SendRoomJoin()
    {
        // Starting from zero gives a retry from the modal the full number of attempts again.
        joinAttempt = 0;
        gameState = GameState.Joining;
        // The state is tested again after each wait, so an answer that moved it on ends the loop.
        // With five attempts 5 s apart, requests go out at 0, 5, 10, 15 and 20 s and the modal
        // opens at 25 s, because the last request gets its wait too.
        while (joinAttempt <= GameManager.MaxAttempts - 1 && gameState == GameState.Joining)
        {
            var config = gameConfiguration!;
            // Reset for each attempt; the acknowledgement sets it to 1.
            clientSeq = 0;
            SendMessageToRouter(new RoomJoinMessage
            {
                RouterHeader = Routes.Game,
                PayloadURI = MatchCodes.RoomJoin,
                Payload = new RoomJoin
                {
                    roomCost = config.roomCost,
                    gameMode = (int)config.gameMode,
                    gameType = (int)config.gameType,
                    roomType = (int)config.roomType,
                    matchType = (int)config.matchType,
                    winType = (int)config.winType,
                    roomId = config.roomId,
                    teamUp = config.teamup,
                    lbEventId = config.lbEventId,
                },
            });
            joinAttempt++;
            yield return new WaitForSeconds(GameManager.RetryInterval);
        }
        // The loop also ends when the state has changed, perhaps during the last wait; only a
        // player still joining sees the modal.
        if (gameState != GameState.Joining)
            yield break;
        OpenRetryModal("UNABLE_TO_CONN", "NOT_ABLE_TO_GAME_CONN", () =>
        {
            StopRoutine(ref roomJoinRoutine);
            roomJoinRoutine = StartCoroutine(SendRoomJoin());
        });
    }

    /// <summary>Five room checks 5 s apart while still reconnecting, then the retry modal.</summary>
    public IEnumerator SendRoomCheck()
    {
        // Ends the running turn on the board while the connection is down. It must come before the
        // state changes, since it applies to an Active match only, and -1 means that no seat has
        // the turn.
        if (gameState == GameState.Active && gameData is { } data && data.GetActiveIndex() != -1 && gameBoard != null)
            gameBoard.EndTurn(data.GetActiveIndex());
        gameState = GameState.Reconnecting;
        reconnectAttempt = 0;
        while (reconnectAttempt <= GameManager.MaxAttempts - 1 && gameState == GameState.Reconnecting)
        {
            // Without a configuration the check is still sent, with default values; RoomCheckAck
            // ignores the reply in that case.
            var config = gameConfiguration ?? new GameConfiguration();
            clientSeq = 0;
            // The room id comes from the game data and the tournament id from the saved
            // preferences, where RoomJoinAck stored it.
            SendMessageToRouter(new RoomCheckMessage
            {
                RouterHeader = Routes.Game,
                PayloadURI = MatchCodes.RoomCheck,
                Payload = new RoomCheck
                {
                    roomId = gameData?.GetRoomId(),
                    tournamentId = AppPlayerPrefs.GetString(Prefs.TournamentId),
                    gameMode = (int)config.gameMode,
                    gameType = (int)config.gameType,
                    roomType = (int)config.roomType,
                    matchType = (int)config.matchType,
                    winType = (int)config.winType,
                    roomCost = config.roomCost,
                },
            });
            reconnectAttempt++;
            yield return new WaitForSeconds(GameManager.RetryInterval);
        }
        // Any other state means the check was answered or the match was left, so no modal is due.
        if (gameState != GameState.Reconnecting)
            yield break;
        OpenRetryModal("UNABLE_TO_RECONN", "NOT_ABLE_TO_GAME_RECONN", () =>
        {
            StopRoutine(ref roomCheckRoutine);
            roomCheckRoutine = StartCoroutine(SendRoomCheck());
        });
    }

    /// <summary>The stubborn modal after the last attempt: try again (while a match is set up) or back to the lobby.</summary>
    void OpenRetryModal(string heading, string message, Action retry)
    {
        // The texts are message tags. Both buttons close the modal themselves before they act.
        Modals.OpenCommonModal(new MatchModalOptions
        {
            heading = heading,
            message = message,
            greenBtnName = "TRY_AGAIN",
            redBtnName = "CANCEL",
            stubborn = true,
            greenBtnAction = () =>
            {
                Modals.CloseCommonModal();
                // The configuration is looked at when the button is pressed, not when the modal
                // opens: if the match is gone by then, nothing is sent, and SendRoomJoin can rely
                // on a configuration when it starts.
                if (gameConfiguration == null)
                    return;
                retry();
            },
            redBtnAction = () =>
            {
                Modals.CloseCommonModal();
                MoveToLobby();
            },
        });
    }

    /// <summary>Starts a room check unless one is under way.</summary>
    public new void Reconnect()
    {
        // The state stays Reconnecting after the last attempt, so while the retry modal is open
        // this does nothing and the modal's own button starts the next round.
        if (gameState == GameState.Reconnecting)
            return;
        Pump.Clear();
        StopRoutine(ref roomCheckRoutine);
        roomCheckRoutine = StartCoroutine(SendRoomCheck());
    }

    /// <summary>At every reconnection attempt of the router link: the loader when heartbeats were missed during a match.</summary>
    public void ReconnectHandler(bool hbMissed, int attempt)
    {
        // The first attempt passes only if heartbeats were missed, which keeps a brief drop from
        // showing the loader; the second attempt passes in either case.
        if (!(hbMissed || attempt == 2))
            return;
        // A tournament counts as a match in any state, as the player may be waiting between
        // rounds; other matches must be under way and not against bots.
        bool inMatch = isTournament || (gameState != GameState.InActive && !AgainstAI);
        if (inMatch && gameState != GameState.Over && !loadingModalActive)
        {
            Modals.OpenLoaderModal("RECONNECTING");
            // Remembered so that later attempts do not open a second loader on top of the first.
            loadingModalActive = true;
        }
    }

    /// <summary>The router acknowledged a (re)join: the room is checked again.</summary>
    public void RouterJoinAckHandler()
    {
        // A tournament is checked in each state but Over, including InActive, because the bracket
        // can change while the player has no board.
        if (isTournament)
        {
            if (gameState != GameState.Over)
                Reconnect();
            return;
        }
        // The bot test applies to all three states, since the pattern binds before the and.
        // Joining is left out because the join routine repeats its own request. Reconnecting
        // passes, but Reconnect then returns at once.
        if (gameState is GameState.Matching or GameState.Active or GameState.Reconnecting && !AgainstAI)
            Reconnect();
    }

    /// <summary>The message tag of a room-join (or final-join) error.</summary>
    public static string JoinErrorTag(int errorCode, bool finalJoin = false) => errorCode switch
    {
        2 => "INSUFFICIENT_GOLD",
        3 => "GAME_CODE_INVALID",
        4 => "GAME_NO_SPACE",
        7 when !finalJoin => "EVENT_NOT_FOUND",
        8 when !finalJoin => "EVENT_ENDED",
        _ => "NOT_ABLE_TO_GAME_CONN",
    };

    /// <summary>The message tag of a room-check error.</summary>
    public static string CheckErrorTag(int errorCode) => errorCode switch
    {
        1 => "GAME_ALREADY_OVER",
        2 => "YOU_LEFT_GAME",
        _ => "NOT_ABLE_TO_GAME_RECONN",
    };

    /// <summary>
    /// A message from the server takes precedence over the tag: code 3 with an empty message shows
    /// GAME_CODE_INVALID. The okay action has to close the modal itself.
    /// </summary>
    void OpenErrorModal(string heading, string tag, string? serverMessage, Action okay) =>
        Modals.OpenCommonModal(new MatchModalOptions
        {
            heading = heading,
            message = string.IsNullOrEmpty(serverMessage) ? tag : serverMessage,
            greenBtnName = "OKAY",
            redBtnName = "",
            stubborn = true,
            greenBtnAction = okay,
        });

    /// <summary>
    /// Tells whether a reply belongs to a different kind of match than the one now set up. Callers
    /// must have checked that a configuration exists.
    /// </summary>
    bool IsStale(int matchType, int gameMode, int gameType)
    {
        var config = gameConfiguration!;
        // Only a reply with matchType None can be stale: it is if its mode or type differs, or if
        // the configuration is for a tournament. A tournament reply passes whatever its mode.
        return (MatchType)matchType == MatchType.None
            && ((GameMode)gameMode != config.gameMode || (GameType)gameType != config.gameType || (MatchType)matchType != config.matchType);
    }

    /// <summary>Room-join acknowledgement: completes the configuration, seats the players and picks the screen.</summary>
    public new void RoomJoinAck(RoomJoinAck joinAck)
    {
        var config = gameConfiguration;
        if (config == null || gameData == null)
            return;
        // Leaving Joining is what ends the loop in SendRoomJoin; its routine is stopped below as
        // well, so it does not sit out its wait.
        gameState = GameState.Matching;
        clientSeq = 1;
        StopRoutine(ref roomJoinRoutine);
        CloseLoader();
        // Done before the error test, so the timers are brought up to date by a refused join too.
        if (isTournament)
            Account.UpdateTournTimer(joinAck.tournStartTimeLeft, joinAck.tournEndTimeLeft, joinAck.tournInterval);

        if (joinAck.errorCode != 0)
        {
            gameState = GameState.InActive;
            // For these two codes the gold balance is taken from the reply; for the others it is
            // left as it was.
            if (joinAck.errorCode is 2 or 4)
                Account.SetGold(joinAck.coins);
            OpenErrorModal("UNABLE_TO_CONN", JoinErrorTag(joinAck.errorCode), joinAck.errorMessage, () =>
            {
                Modals.CloseCommonModal();
                MoveToLobby();
            });
            return;
        }

        if (Account.HasUser && config.isRemoteGame)
        {
            Account.SetGem(joinAck.gems);
            Account.SetGold(joinAck.coins);
        }
        EventManager.Instance?.TriggerEvent(EventNames.GemsUpdate);

        // Comes after the balances, which belong to the account and hold whatever match the reply
        // is for. Nothing of a stale reply reaches the configuration or the seats.
        if (IsStale(joinAck.matchType, joinAck.gameMode, joinAck.gameType))
            return;

        // The server's values replace those the lobby chose. This has to happen before the engine,
        // the HUD and the screens below are given the configuration.
        config.roomCost = joinAck.roomCost;
        config.roomType = (RoomType)joinAck.roomType;
        config.teamup = joinAck.teamUp;
        config.matchType = (MatchType)joinAck.matchType;
        config.lbEventId = joinAck.lbEventId;
        if (config.matchType == MatchType.Tournament)
            tournamentState = TournamentState.Matching;

        if (!string.IsNullOrEmpty(config.lbEventId))
            Account.StartLbEventPlay(joinAck.lbEventPlayDur, joinAck.lbEventMaxDur);

        gamehud?.SetVisible(true);
        gameEngine?.SetRoomType(config.roomType);
        // Seats the players from the reply; the ids saved below and the loops over GetPlayers
        // depend on it.
        gameData.Init(joinAck, GoalEnd);
        gamehud?.UpdateInfo(config);

        // Missing ids are saved as empty strings, which also overwrites those of an earlier match.
        // The tournament id is read back by SendRoomCheck.
        AppPlayerPrefs.SetString(Prefs.RoomId, gameData.roomId ?? "");
        AppPlayerPrefs.SetString(Prefs.TournamentId, gameData.tournamentId ?? "");
        AppPlayerPrefs.Flush();

        SendPendingInvite(config);

        // A tournament starts on the bracket, with the players of the whole reply; neither the
        // matching screen nor the board is touched.
        if (isTournament)
        {
            tournamentMatch?.SetVisible(true);
            tournamentMatch?.InitScreen(true);
            tournamentMatch?.ToggleAllSpecIcon(false);
            foreach (var p in joinAck.players ?? [])
                if (p != null)
                    tournamentMatch?.AddPlayer(p, true, false);
            return;
        }
        if (showMatching)
            ShowMatching(config, animate: true);
        else if (gameBoard != null)
        {
            gameBoard.Initialize();
            bool first = true;
            foreach (var player in gameData.GetPlayers())
            {
                // The flag is false for the first player and true for the rest, so three players
                // give false, true, true; in a team-up match it is false for all.
                gameBoard.AddPlayer(player, !first && !config.teamup);
                first = false;
            }
        }
    }

    void SendPendingInvite(GameConfiguration config)
    {
        if (config.gameMode != GameMode.Private || string.IsNullOrEmpty(config.inviteFbid))
            return;
        Host.FriendScrollItemClicked(new EventDataStr { value = config.inviteFbid });
        // Emptied so that the invitation goes out once: both the join and a later room check in
        // the Matching state come through here.
        config.inviteFbid = "";
    }

    void ShowMatching(GameConfiguration config, bool animate)
    {
        var data = gameData!;
        match?.SetVisible(true);
        // Alone in a team-up room there is no partner to show, so the screen gets the room id
        // instead. AddPlayer rebuilds it when the second player arrives.
        if (config.gameMode == GameMode.Teamup && data.GetPlayers().Count == 1)
        {
            match?.InitForTeamup(data.GetRoomId() ?? "", config.roomType);
            return;
        }
        match?.InitScreen(config, data.GetSelfIndex(), animate);
        foreach (var player in data.GetPlayers())
            match?.AddPlayer(player.GetIndex(), player.GetName(), player.GetAvatarId(), animate);
    }

    /// <summary>A player joined the room.</summary>
    public void AddPlayer(PlayerInfo playerInfo)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        // The match went straight to the board, so the newcomer goes there as well; if the game
        // data returns no player, nothing is drawn.
        if (!showMatching)
        {
            var added = data.AddPlayer(playerInfo, config.gameType, GoalEnd);
            if (added != null)
                gameBoard?.AddPlayer(added, !config.teamup);
            return;
        }
        if (isTournament)
        {
            // In the other tournament states an arriving player is ignored.
            switch (tournamentState)
            {
                case TournamentState.Qualifier:
                    data.AddPlayer(playerInfo, config.gameType, GoalEnd);
                    break;
                case TournamentState.Matching:
                    var self = data.GetPlayer(data.GetSelfIndex());
                    // While the bracket fills, players of all rooms are reported. Only those in
                    // the local player's own room get a seat in the game data; the bracket shows
                    // everyone.
                    if (self != null && GetRoomAndPlayerIndex(playerInfo.index).Room == self.GetRoomIndex())
                        data.AddPlayer(playerInfo, config.gameType, GoalEnd);
                    tournamentMatch?.AddPlayer(playerInfo, true, false);
                    break;
            }
            return;
        }
        var seated = data.AddPlayer(playerInfo, config.gameType, GoalEnd);
        // The second player turns the waiting screen of ShowMatching into the normal one.
        // InitScreen starts it afresh, so both players are added again, without animation.
        if (config.gameMode == GameMode.Teamup && data.GetPlayers().Count == 2)
        {
            match?.InitScreen(config, data.GetSelfIndex(), false);
            foreach (var player in data.GetPlayers())
                match?.AddPlayer(player.GetIndex(), player.GetName(), player.GetAvatarId(), false);
        }
        else if (seated != null)
            match?.AddPlayer(seated.GetIndex(), seated.GetName(), seated.GetAvatarId(), true);
    }

    /// <summary>Room-check reply: rebuilds the room after a lost connection.</summary>
    public void RoomCheckAck(RoomCheckAck rca)
    {
        var config = gameConfiguration;
        if (config == null || gameData == null)
            return;
        // Stopped explicitly because the error path below leaves the state at Reconnecting, and
        // the loop would go on sending behind the modal.
        StopRoutine(ref roomCheckRoutine);
        clientSeq = 1;
        CloseLoader();
        gameQuitCallback = null;

        if (rca.errorCode != 0)
        {
            OpenErrorModal("UNABLE_TO_RECONN", CheckErrorTag(rca.errorCode), rca.errorMessage, () =>
            {
                Modals.CloseCommonModal();
                // An ordinary match that cannot be rejoined ends in the lobby. For a tournament
                // the rest of the reply is still used.
                if ((MatchType)rca.matchType == MatchType.None)
                    MoveToLobby();
                else
                {
                    // Cleared first, so the second pass skips this branch and rebuilds the
                    // tournament from the same reply.
                    rca.errorCode = 0;
                    RoomCheckAck(rca);
                }
            });
            return;
        }

        // Takes over the server's state in place of Reconnecting; the branches below choose the
        // screen by it.
        gameState = (GameState)rca.gameState;
        Account.SetGem(rca.gems);
        Account.SetGold(rca.coins);
        EventManager.Instance?.TriggerEvent(EventNames.GemsUpdate);

        // The account balances above are kept even when the reply is for another kind of match;
        // the rebuild is not done.
        if (IsStale(rca.matchType, rca.gameMode, rca.gameType))
            return;

        config.playerCount = rca.playerCount;
        config.roomCost = rca.roomCost;
        config.roomType = (RoomType)rca.roomType;
        config.matchType = (MatchType)rca.matchType;
        config.winType = (WinType)rca.winType;
        config.teamup = rca.teamUp;
        config.isSpectator = rca.isSpectator;
        config.lbEventId = rca.lbEventId;
        tournamentState = (TournamentState)rca.tournamentState;

        gameEngine?.SetRoomType(config.roomType);
        gameData.Init(rca, GoalEnd);
        // Read after Init, because the reply and not the earlier local value decides which branch
        // follows.
        isTournament = gameData.isTournament;
        gamehud?.SetVisible(true);
        gamehud?.UpdateInfo(config);
        gameEngine?.Initialize();
        SaveSetting(Prefs.RoomId, gameData.roomId);
        match?.SetVisible(false);

        if (isTournament)
        {
            // A tournament that is Over skips the bracket and goes to the result below.
            if (gameState is GameState.InActive or GameState.Matching or GameState.Active)
            {
                if (!TournamentRoomCheck(rca))
                    return;
            }
        }
        else if (gameState == GameState.Matching)
        {
            // Still waiting for players: a private room waits on the board, others on the matching
            // screen. There is no turn to restart yet.
            if (config.gameMode == GameMode.Private)
                gameBoard?.Initialize();
            else
                ShowMatching(config, animate: true);
            SendPendingInvite(config);
            return;
        }

        if (gameState == GameState.Over)
        {
            // A finished room without its result has nothing to show, and quitting is closed once a
            // match is over: back to the lobby rather than a board that never moves again.
            if (rca.gameEnd != null)
                GameEnd(rca.gameEnd);
            else
                MoveToLobby();
            return;
        }
        gameBoard?.Initialize();
        // A turn was running when the reply was made, so engine and board both take it up again
        // for the active seat.
        if (rca.timeLeft > 0)
        {
            int active = gameData.GetActiveIndex();
            gameEngine?.ReStartTurn(active);
            gameBoard?.ReStartTurn(active);
        }
    }

    /// <summary>The bracket half of a tournament room check; false when the handler stops there.</summary>
    bool TournamentRoomCheck(RoomCheckAck rca)
    {
        // The bracket may be missing; its calls are then skipped, but the result is worked out all
        // the same.
        var bracket = tournamentMatch;
        if (bracket != null && !bracket.IsVisible)
            bracket.SetVisible(true);
        // Animations queued before the connection was lost would otherwise play over the state
        // rebuilt here.
        bracket?.ClearAnimationQueue();
        bracket?.ToggleCloseBtn(false);

        var players = rca.players ?? [];
        int selfAt = SeatRecords.SelfArrayIndex(players);
        var own = selfAt >= 0 ? players[selfAt] : null;
        var ownStatus = own != null ? (TournamentStatus)own.tournamentStatus : TournamentStatus.None;
        // Reaching the final counts as having won; GameEnd later reads this flag.
        selfWon = ownStatus == TournamentStatus.Final;
        var rooms = rca.RoomIndToId ?? [];
        for (int i = 0; i < rooms.Length; i++)
            bracket?.UpdateRoom(i, rooms[i]);
        // The room list is updated even if the local player is not in the reply, but without an
        // own status neither the bracket's view nor the board can be chosen.
        if (own == null)
            return false;

        switch (tournamentState)
        {
            case TournamentState.Matching:
                bracket?.InitScreen(true);
                bracket?.ToggleAllSpecIcon(false);
                foreach (var p in players)
                    if (p != null)
                        bracket?.AddPlayer(p, false, false);
                break;
            case TournamentState.Qualifier:
            {
                // Starts hidden, for a player still in a qualifier who belongs on the board. The
                // tests below show it again for one who is out or already in the final, and take
                // the close button away from a finalist.
                bracket?.SetVisible(false);
                bracket?.InitScreen(false);
                bracket?.ToggleCloseBtn(true);
                bracket?.ToggleFinalSpectatorIcon(false);
                if (ownStatus == TournamentStatus.Final)
                    bracket?.ToggleCloseBtn(false);
                if (ownStatus is TournamentStatus.Out or TournamentStatus.Final)
                    bracket?.SetVisible(true);
                foreach (var p in players)
                {
                    if (p == null)
                        continue;
                    // The tournament-wide index is split into the room and the seat within it,
                    // which is how the bracket addresses a player.
                    var (room, seat) = GetRoomAndPlayerIndex(p.index);
                    switch ((TournamentStatus)p.tournamentStatus)
                    {
                        case TournamentStatus.Out:
                            bracket?.AddPlayer(p, false, false);
                            bracket?.PlayerLost(seat, room, false);
                            bracket?.ToggleSpectatorIcon(room, false);
                            break;
                        case TournamentStatus.Qualifier:
                            bracket?.AddPlayer(p, false, false);
                            break;
                    }
                }
                // Finalists get a pass of their own, after the others have been placed, and are
                // counted on the way.
                int finalists = 0;
                foreach (var p in players)
                {
                    if (p == null || (TournamentStatus)p.tournamentStatus != TournamentStatus.Final)
                        continue;
                    var (room, seat) = GetRoomAndPlayerIndex(p.index);
                    bracket?.AddPlayer(p, false, true);
                    bracket?.PlayerWon(seat, room, false, true, false);
                    finalists++;
                }
                // The timer starts only when all four places are filled: with three finalists the
                // bracket just waits. A finalist gets the final's timer, anyone else the spectator
                // animation.
                if (finalists == 4)
                {
                    if (selfWon)
                        bracket?.TimerFinal(false);
                    else
                        bracket?.SpectatorTimerAnimation();
                }
                break;
            }
            case TournamentState.Finals:
                bracket?.SetVisible(false);
                bracket?.InitScreen(false);
                bracket?.ToggleCloseBtn(false);
                bracket?.ToggleFinalSpectatorIcon(true);
                // Finalists play on the board, so the bracket stays hidden for them; others see it
                // and may close it.
                if (ownStatus != TournamentStatus.Final)
                {
                    bracket?.ToggleCloseBtn(true);
                    bracket?.SetVisible(true);
                }
                foreach (var p in players)
                {
                    if (p == null)
                        continue;
                    var (room, seat) = GetRoomAndPlayerIndex(p.index);
                    switch ((TournamentStatus)p.tournamentStatus)
                    {
                        case TournamentStatus.Out:
                            bracket?.AddPlayer(p, false, false);
                            bracket?.PlayerLost(seat, room, false);
                            break;
                        case TournamentStatus.Final:
                            bracket?.AddPlayer(p, false, true);
                            bracket?.PlayerWon(seat, room, false, true, false);
                            break;
                    }
                }
                break;
            // Nothing is left to rejoin, and false keeps the caller from setting up a board.
            case TournamentState.Over:
                MoveToLobby();
                return false;
        }

        // Watching takes place on the board, so this hides the bracket again even if the switch
        // above has shown it for a player who is out.
        if (rca.isSpectator)
        {
            gamehud?.SetVisible(false);
            spectatorScreen?.SetVisible(true);
            spectatorScreen?.Init(rca.spectators);
            chatWrapper?.SetVisible(false);
            bracket?.SetVisible(false);
        }
        else
        {
            spectatorScreen?.SetVisible(false);
            chatWrapper?.SetVisible(true);
            gamehud?.UpdateSpectators(rca.spectators);
            // A player who is out and not watching stays on the bracket; false stops the caller
            // before it initialises the board.
            if (ownStatus == TournamentStatus.Out)
                return false;
        }
        return true;
    }

    /// <summary>The tournament final's join: the local player won a qualifier and is seated in the final.</summary>
    public void TournFinalsJoin(TournFinalsJoin finalRoomJoin)
    {
        var config = gameConfiguration;
        if (config == null)
            return;
        // Both counters start again for the final's room, also when the join is refused.
        serverSeq = 1;
        clientSeq = 1;
        if (finalRoomJoin.errorCode != 0)
        {
            gameState = GameState.InActive;
            if (finalRoomJoin.errorCode is 2 or 4)
                Account.SetGold(finalRoomJoin.coins);
            // With finalJoin set, codes 7 and 8 have no event message and fall back to the general
            // one.
            OpenErrorModal("UNABLE_TO_CONN", JoinErrorTag(finalRoomJoin.errorCode, finalJoin: true), finalRoomJoin.errorMessage, () =>
            {
                Modals.CloseCommonModal();
                MoveToLobby();
            });
            return;
        }
        // Held while configuration, data and board are exchanged, so no queued message meets a
        // half-built match. The returns above come before this line and leave the queue as it was.
        ReadQueue = false;
        if (Account.HasUser && config.isRemoteGame)
        {
            Account.SetGem(finalRoomJoin.gems);
            Account.SetGold(finalRoomJoin.coins);
        }
        gameState = GameState.Active;
        EventManager.Instance?.TriggerEvent(EventNames.GemsUpdate);

        config.gameMode = (GameMode)finalRoomJoin.gameMode;
        config.roomCost = finalRoomJoin.roomCost;
        config.roomType = (RoomType)finalRoomJoin.roomType;
        config.matchType = (MatchType)finalRoomJoin.matchType;
        // The final is played singly and by the local player, so values left from the qualifier
        // must not carry over.
        config.teamup = false;
        config.isSpectator = false;
        gameEngine?.SetRoomType(config.roomType);

        // Fresh data replaces the qualifier's seats. It is created from the configuration, which
        // is why the fields above are set first.
        gameData = NewGameData(config);
        gameData.Init(finalRoomJoin, GoalEnd);
        SaveSetting(Prefs.RoomId, gameData.roomId);

        gamehud?.SetVisible(true);
        gamehud?.UpdateInfo(config);
        tournamentMatch?.ToggleAllSpecIcon(false);
        gameBoard?.Initialize();
        gameBoard?.ResetGifts();
        // Last step: the messages of the final may now be read, as data and board are ready for
        // them.
        ReadQueue = true;
    }
}
