using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Match;

/// <summary>
/// The match flow in its modules, as the composition root builds it: the shared state, the pump, and
/// one class per concern (rooms, turns, results, tournament, offline play, the ways out). The
/// controller component <see cref="GameManager"/> hosts them: it gives them its routines, its
/// services and the router, and keeps the system's names.
/// </summary>
public sealed class MatchModules
{
    GameManager? host;

    public MatchModules()
    {
        Rooms = new MatchRooms(this);
        Turns = new MatchTurns(this);
        Results = new MatchResults(this);
        Tournament = new MatchTournament(this);
        Offline = new MatchOffline(this);
        Exits = new MatchExits(this);
        Spectators = new MatchWatching(this);
        Chat = new MatchChat(this);
    }

    public MatchState State { get; } = new();
    public MatchPump Pump { get; } = new();
    public MatchRooms Rooms { get; }
    public MatchTurns Turns { get; }
    public MatchResults Results { get; }
    public MatchTournament Tournament { get; }
    public MatchOffline Offline { get; }
    public MatchExits Exits { get; }
    public MatchWatching Spectators { get; }
    public MatchChat Chat { get; }

    /// <summary>The controller the modules run on; set when it wakes.</summary>
    public GameManager Host => host ?? throw new InvalidOperationException("The match flow has no controller yet.");

    internal void Attach(GameManager controller) => host = controller;
}

/// <summary>
/// Base of the modules of the match flow: the shared state under the controller's own names, the
/// controller's services and routines, and the steps of the other modules that each module takes.
/// </summary>
public abstract class MatchModule(MatchModules modules)
{
    protected MatchModules Modules { get; } = modules;
    protected MatchState State => Modules.State;
    protected MatchPump Pump => Modules.Pump;
    protected GameManager Host => Modules.Host;
    protected MatchServices Services => Host.Services;
    protected IMatchAccount Account => Services.Account;
    protected IMatchModals Modals => Services.Modals;

    // ---- the shared state --------------------------------------------------------------------------

    protected GameConfiguration? gameConfiguration { get => State.gameConfiguration; set => State.gameConfiguration = value; }
    protected GameEngine? gameEngine { get => State.gameEngine; set => State.gameEngine = value; }
    protected GameAI? gameAI { get => State.gameAI; set => State.gameAI = value; }
    protected GameState gameState { get => State.gameState; set => State.gameState = value; }
    protected IMatchBoard? gameBoard => State.gameBoard;
    protected GameData? gameData { get => State.gameData; set => State.gameData = value; }
    protected IMatchingScreen? match => State.match;
    protected ITournamentScreen? tournamentMatch => State.tournamentMatch;
    protected IWatchingScreen? spectatorScreen => State.spectatorScreen;
    protected IGameHud? gamehud => State.gamehud;
    protected IChatPanel? chatWrapper => State.chatWrapper;
    protected int LastRank { get => State.LastRank; set => State.LastRank = value; }
    protected bool isInvited { get => State.isInvited; set => State.isInvited = value; }
    protected bool gameLoaded { get => State.gameLoaded; set => State.gameLoaded = value; }
    protected string? lastEvent { get => State.lastEvent; set => State.lastEvent = value; }
    protected int reconnectAttempt { get => State.reconnectAttempt; set => State.reconnectAttempt = value; }
    protected int joinAttempt { get => State.joinAttempt; set => State.joinAttempt = value; }
    protected bool showMatching { get => State.showMatching; set => State.showMatching = value; }
    protected bool loadingModalActive { get => State.loadingModalActive; set => State.loadingModalActive = value; }
    protected Action? gameQuitCallback { get => State.gameQuitCallback; set => State.gameQuitCallback = value; }
    protected bool isTournament { get => State.isTournament; set => State.isTournament = value; }
    protected bool selfWon { get => State.selfWon; set => State.selfWon = value; }
    protected TournamentState tournamentState { get => State.tournamentState; set => State.tournamentState = value; }
    protected bool IsRemote => State.IsRemote;
    protected bool AgainstAI => State.AgainstAI;
    protected int GoalEnd => gameEngine?.GetGoalEnd() ?? 0;

    protected int serverSeq { get => Pump.serverSeq; set => Pump.serverSeq = value; }
    protected int clientSeq { get => Pump.clientSeq; set => Pump.clientSeq = value; }
    protected bool ReadQueue { get => Pump.ReadQueue; set => Pump.ReadQueue = value; }

    protected GameData NewGameData(GameConfiguration config) => State.NewGameData(config);

    /// <summary>A new match of <paramref name="config"/>: the game scene, the rules, an empty pump, new seats.</summary>
    protected GameData BeginMatch(GameConfiguration config)
    {
        Host.StartSceneLoad();
        Account.MatchStarting();
        gameConfiguration = config;
        Host.BuildRules(config);
        Pump.Restart();
        var data = gameData = NewGameData(config);
        LastRank = 0;
        return data;
    }

    // ---- the controller's routines and the router --------------------------------------------------

    protected Coroutine StartCoroutine(IEnumerator routine) => Host.StartCoroutine(routine);

    protected void StopRoutine(ref Coroutine? routine)
    {
        if (routine != null)
            Host.StopCoroutine(routine);
        routine = null;
    }

    protected void SendMessageToRouter<T>(T msg) where T : AppMessage => Host.SendMessageToRouter(msg);

    protected static void SaveSetting(string key, string? value)
    {
        AppPlayerPrefs.SetString(key, value ?? "");
        AppPlayerPrefs.Flush();
    }

    protected static (int Room, int Seat) GetRoomAndPlayerIndex(int index) => TournamentIndex.ToRoomAndSeat(index);

    // ---- steps of the other modules ------------------------------------------------------------------

    protected void CloseLoader()
    {
        if (!loadingModalActive)
            return;
        Modals.CloseLoaderModal();
        loadingModalActive = false;
    }

    protected void Reconnect() => Modules.Rooms.Reconnect();
    protected void RoomJoinAck(RoomJoinAck joinAck) => Modules.Rooms.RoomJoinAck(joinAck);
    protected void GameStart(GameStart gameStart) => Modules.Turns.GameStart(gameStart);
    protected void GameEnd(GameEnd gameEnd) => Modules.Results.GameEnd(gameEnd);
    protected void MoveToLobby() => Modules.Exits.MoveToLobby();
    protected void MoveToLogin() => Modules.Exits.MoveToLogin();
}
