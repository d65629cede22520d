using System.Collections;
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match.Offline;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Match;

/// <summary>
/// Games on one device: two to four people pass the device around. The flow plays the server's role
/// itself, building the room acknowledgement and the game start, and the game can be saved on
/// quitting and resumed later.
/// </summary>
public sealed class MatchOffline(MatchModules modules) : MatchModule(modules)
{
    Coroutine? offlineRoutine;
    Random? offlineDice;

    /// <summary>Stops the set-up or restore under way.</summary>
    public void StopRoutine() => StopRoutine(ref offlineRoutine);

    /// <summary>
    /// The way into a game on one device from the loading scene (<paramref name="lobby"/> false) or
    /// the lobby: without a saved game the set-up modal opens; with one the player is asked whether
    /// to resume it (YES) or set up a new game (NO, which keeps the save until the new game starts).
    /// </summary>
    public void StartOfflineGame(bool lobby)
    {
        if (!GameManager.HasSavedOfflineGame())
        {
            Services.OfflineModals.OpenGameOffline();
            return;
        }
        Modals.OpenCommonModal(new MatchModalOptions
        {
            heading = GameManager.SavedGameHeading,
            message = lobby ? GameManager.SavedGameMessageLobby : GameManager.SavedGameMessageLogin,
            greenBtnName = "YES",
            redBtnName = "NO",
            stubborn = true,
            greenBtnAction = () =>
            {
                Modals.CloseCommonModal();
                LoadOfflineGame();
            },
            redBtnAction = () =>
            {
                Modals.CloseCommonModal();
                Services.OfflineModals.OpenGameOffline();
            },
        });
    }

    /// <summary>
    /// The seat of the player who comes after <paramref name="playerLeft"/> − 1 others: the first on
    /// the chosen colour, the second opposite, the third and fourth on the remaining seats.
    /// </summary>
    public int GetNextIndex(int playerLeft)
    {
        var config = gameConfiguration ?? new GameConfiguration();
        return GameManager.NextOfflineSeat(config.offlineColorIndex, config.PlayerCount, playerLeft);
    }

    /// <summary>The set-up of a game on one device, which <see cref="MatchRooms.Init"/> hands a configuration without a server.</summary>
    public void OfflineSetup()
    {
        StopRoutine(ref offlineRoutine);
        offlineRoutine = StartCoroutine(InitOffline());
    }

    /// <summary>The set-up of a new game: clears the save, waits for the board, seats the players and starts.</summary>
    public IEnumerator InitOffline()
    {
        var config = gameConfiguration;
        if (config == null)
            yield break;
        SaveSetting(Prefs.SaveOfflineGame, "");
        foreach (var step in OfflinePreparation(config))
            yield return step;
        if (!ReferenceEquals(config, gameConfiguration))
            yield break;
        int n = config.PlayerCount;
        var players = new PlayerInfo[n];
        int people = Math.Max(0, n - Math.Max(0, config.numOfAI));
        for (int i = 0; i < n; i++)
        {
            bool person = i < people;
            string? name = config.playerNames is { } names && i < names.Length ? names[i] : null;
            players[i] = new PlayerInfo
            {
                index = GameManager.NextOfflineSeat(config.offlineColorIndex, n, n - i),
                id = i.ToString(CultureInfo.InvariantCulture),
                name = person ? name ?? GameManager.DefaultPlayerName(i) : "Bot " + (i + 1).ToString(CultureInfo.InvariantCulture),
                playerType = (int)(person ? PlayerType.Self : PlayerType.Bot),
                playerState = (int)PlayerState.Active,
                tokens = MatchRecordBuilders.HomeTokens(),
            };
        }
        RoomJoinAck(MatchRecordBuilders.OfflineJoinAck((int)config.gameMode, (int)config.gameType, (int)config.roomType, config.teamup, players));
        StartOfflinePlay(config, config.offlineColorIndex);
        offlineRoutine = null;
    }

    /// <summary>
    /// Resumes the saved game. A save that does not read back as a whole game is cleared and the
    /// set-up modal opens instead; false then.
    /// </summary>
    public bool LoadOfflineGame()
    {
        if (!OfflineSave.TryRead(AppPlayerPrefs.GetString(Prefs.SaveOfflineGame), out var saved) || saved == null)
        {
            SaveSetting(Prefs.SaveOfflineGame, "");
            Services.OfflineModals.OpenGameOffline();
            return false;
        }
        var config = saved.Config;
        BeginMatch(config);
        isTournament = false;
        lastEvent = null;
        showMatching = false;
        gameLoaded = false;
        StopRoutine(ref offlineRoutine);
        offlineRoutine = StartCoroutine(InitLoadOffline(saved));
        return true;
    }

    /// <summary>The restore: waits for the board, seats the saved players and gives the saved seat the turn.</summary>
    public IEnumerator InitLoadOffline(SavedOfflineGame saved)
    {
        var config = gameConfiguration;
        if (config == null)
            yield break;
        foreach (var step in OfflinePreparation(config))
            yield return step;
        if (!ReferenceEquals(config, gameConfiguration))
            yield break;
        var players = saved.Players.Select(p => (PlayerInfo)p).ToArray();
        RoomJoinAck(MatchRecordBuilders.OfflineJoinAck((int)config.gameMode, (int)config.gameType, (int)config.roomType, config.teamup, players));
        // What the seat record does not carry.
        foreach (var p in saved.Players)
            if (gameData?.GetPlayer(p.index) is { } seat)
                seat.lastOutOfHomeDice = p.lastOutOfHomeDice;
        StartOfflinePlay(config, saved.ActiveIndex);
        offlineRoutine = null;
    }

    // Steps shared by the set-up and the restore: off the router's notices, the board, the rules.
    IEnumerable<object?> OfflinePreparation(GameConfiguration config)
    {
        Host.UnhookRouterNotices();
        yield return new WaitForSeconds(GameManager.OfflineStepTime);
        while (!gameLoaded && ReferenceEquals(config, gameConfiguration))
            yield return new WaitForSeconds(GameManager.OfflineStepTime);
        if (!ReferenceEquals(config, gameConfiguration))
            yield break;
        Host.BuildRules(config);
        if (config.numOfAI > 0 && gameAI == null)
            gameAI = Host.NewOfflineBot(config);
        yield return new WaitForSeconds(GameManager.OfflineStepTime);
    }

    void StartOfflinePlay(GameConfiguration config, int activeIndex)
    {
        var random = offlineDice ??= Services.NewRandom();
        var start = new GameStart
        {
            activeIndex = activeIndex,
            gameState = (int)GameState.Active,
            dices = [random.Next(1, 7), random.Next(1, 7)],
            playerCount = config.playerCount,
        };
        CloseLoader();
        GameStart(start);
    }

    /// <summary>Stores the running game on one device under "saveOfflineGame" (flushed with the return to the lobby).</summary>
    public void SaveGame()
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null || config.isRemoteGame)
            return;
        AppPlayerPrefs.SetString(Prefs.SaveOfflineGame, OfflineSave.Write(config, data));
    }

    /// <summary>
    /// The window closed (the application quits) while a game on one device is played: the game is
    /// kept and written now, as Save &amp; Quit keeps it, to be offered at the next start.
    /// </summary>
    public void SaveOnClose()
    {
        if (gameConfiguration is not { isRemoteGame: false } || gameData == null || gameState != GameState.Active)
            return;
        SaveGame();
        AppPlayerPrefs.Flush();
    }

    /// <summary>
    /// Takes a player out of a game on one device: its tokens go home, it takes the last free rank,
    /// and the game ends ("Player Left") when too few remain, or the turn passes on when it was its turn.
    /// </summary>
    public void RemoveOfflinePlayer(int index)
    {
        var config = gameConfiguration;
        var data = gameData;
        var engine = gameEngine;
        if (config == null || data == null || engine == null || config.isRemoteGame || gameState != GameState.Active)
            return;
        var player = data.GetPlayer(index);
        if (player == null || player.IsGameOver())
            return;
        player.SetState(PlayerState.Left);
        gameBoard?.PlayerQuit(index);
        int partner = config.teamup ? (index + 2) % 4 : index;
        engine.MoveAllTokenToHome(player, partner);
        engine.SetOfflineranks(index);
        if (data.IsGameOver())
        {
            GameEnd(MatchRecordBuilders.PlayerLeftGameEnd(data.GetRanks()));
            return;
        }
        if (data.GetActiveIndex() == index)
            engine.TimeUp(index);
    }

    // The ranking of a finished game on one device; the save is already cleared.
    public void OfflineGameEnd(GameEnd gameEnd)
    {
        var config = gameConfiguration;
        var data = gameData;
        if (config == null || data == null)
            return;
        var names = new string[GameData.Seats];
        for (int seat = 0; seat < names.Length; seat++)
            names[seat] = data.GetPlayer(seat)?.GetName() ?? "";
        Services.OfflineModals.OpenGameEndOffline(new OfflineGameEnd
        {
            ranks = data.GetRanks(),
            playerNames = names,
            playerCount = config.PlayerCount,
            teamup = config.teamup,
            heading = gameEnd.gameEndMessage ?? "",
        });
    }
}
