using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// The match controller: takes a match from the configuration a lobby screen hands it to the return
/// to the lobby. It loads the game scene and the board, builds the rule engine (and the bot host of a
/// game against bots), joins or re-checks the room, numbers every match message it sends, checks the
/// numbering of every one it receives, queues them and replays them once per frame while the pump
/// gate <see cref="ReadQueue"/> is open. Main thread only.
/// </summary>
public partial class GameManager : Singleton<GameManager>, IMatchFlow, IScheduler
{
    public const string GameSceneName = "GameScene";
    public const string HomeSceneName = "HomeScene";
    public const string LoadingSceneName = "LoadingScene";
    public const string BoardParentPath = "Canvas/ui_layer/board";
    public const string GameInviteCode = "GI";
    public const int MaxAttempts = 5;
    public const float RetryInterval = 5f;

    GameConfiguration? gameConfiguration;
    GameEngine? gameEngine;
    GameAI? gameAI;
    GameState gameState;
    IMatchBoard? gameBoard;
    GameData? gameData;
    IMatchingScreen? match;
    ITournamentScreen? tournamentMatch;
    ISpectatorScreen? spectatorScreen;
    IGameHud? gamehud;
    IChatPanel? chatWrapper;
    AsyncOperation? gameSceneOp;

    /// <summary>The local player's final rank in the last match; 0 when a match starts.</summary>
    public int LastRank;

    public bool isInvited;
    public bool hasFocus = true;
    public bool gameLoaded;
    Queue<object> msgQueue = new();
    public bool showMatching;
    public int serverSeq;
    public int clientSeq;
    public int reconnectAttempt;
    public int joinAttempt;
    public bool loadingModalActive;
    public Action? gameQuitCallback;
    public bool isTournament;
    public bool selfWon;
    public string? lastEvent;
    public TournamentState tournamentState;

    Coroutine? roomJoinRoutine;
    Coroutine? roomCheckRoutine;
    Coroutine? gameLoop;
    bool hooked;

    /// <summary>The pump gate: queued records are replayed only while it is true.</summary>
    public bool ReadQueue { get; set; }

    MatchServices? services;

    /// <summary>
    /// The replaceable parts: sender, user state, modals and board templates, the running game's
    /// unless set. The application's controller shows its dialogs through the modal manager and
    /// builds the game's own boards; without a board the pump would never start.
    /// </summary>
    public MatchServices Services
    {
        get => services ??= this.Service<MatchServices>() ?? new MatchServices();
        set => services = value;
    }

    // ---- accessors ---------------------------------------------------------------------------------

    public GameConfiguration? GetGameConfig() => gameConfiguration;
    public GameData? GetGameData() => gameData;
    public GameEngine? GetGameEngine() => gameEngine;
    public GameState GetGameState() => gameState;
    public GameAI? GetGameAI() => gameAI;
    public IMatchBoard? GetGameBoard() => gameBoard;
    public ITournamentScreen? GetTournamentMatch() => tournamentMatch;
    public IMatchingScreen? GetMatchingScreen() => match;
    public bool GetSelfWon() => selfWon;
    public TournamentState GetTournamentState() => tournamentState;
    public string? GetLastLbEvent() => lastEvent;
    public void SetLastLbEvent(string? value) => lastEvent = value;

    /// <summary>Records waiting for the pump, oldest first.</summary>
    public IReadOnlyCollection<object> QueuedRecords => msgQueue;

    /// <summary>A room-check routine is running.</summary>
    public bool IsCheckingRoom => roomCheckRoutine is { isDone: false };

    /// <summary>A room-join routine is running.</summary>
    public bool IsJoiningRoom => roomJoinRoutine is { isDone: false };

    IMatchAccount Account => Services.Account;
    IMatchModals Modals => Services.Modals;
    bool IsRemote => gameConfiguration?.isRemoteGame == true;
    bool AgainstAI => gameConfiguration?.againstAI == true;

    // ---- lifecycle ---------------------------------------------------------------------------------

    protected override void Start()
    {
        tournamentState = TournamentState.None;
        gameState = GameState.InActive;
        hasFocus = true;
    }

    protected override void OnEnable()
    {
        // A second copy destroys itself on creation and must not take the router's slots.
        if (hooked || !IsRegisteredInstance)
            return;
        hooked = true;
        Network.ReconnectHandler += ReconnectHandler;
        Network.RouterJoinAckHandler += RouterJoinAckHandler;
        if (RouterLink.Current is { } link)
            foreach (var subscribe in Receivers)
                subscriptions.Add(subscribe(link));
        EventManager.Instance?.StartListening(EventNames.FriendScrollItem, FriendScrollItemClicked);
    }

    protected override void OnDisable() => Unhook();

    protected override void OnDestroy()
    {
        Unhook();
        base.OnDestroy();
    }

    void Unhook()
    {
        if (!hooked)
            return;
        hooked = false;
        routerNoticesOff = false;
        Network.ReconnectHandler -= ReconnectHandler;
        Network.RouterJoinAckHandler -= RouterJoinAckHandler;
        foreach (var subscription in subscriptions)
            subscription.Dispose();
        subscriptions.Clear();
        EventManager.Existing?.StopListening(EventNames.FriendScrollItem, FriendScrollItemClicked);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            hasFocus = false;
            return;
        }
        if (hasFocus)
            return;
        hasFocus = true;
        if (gameState is GameState.InActive or GameState.Over or GameState.Joining || AgainstAI || !IsRemote)
            return;
        msgQueue.Clear();
        StopRoutine(ref roomCheckRoutine);
        roomCheckRoutine = StartCoroutine(SendRoomCheck());
    }

    // ---- starting a match --------------------------------------------------------------------------

    /// <summary>Starts a new match with the configuration a lobby screen built.</summary>
    public void Init(GameConfiguration config)
    {
        StartSceneLoad();
        Account.MatchStarting();
        gameConfiguration = config;
        BuildRules(config);
        msgQueue = new Queue<object>();
        ReadQueue = false;
        gameData = NewGameData(config);
        LastRank = 0;
        isTournament = gameData.isTournament;
        lastEvent = string.IsNullOrEmpty(config.lbEventId) ? null : config.lbEventId;
        if (config.isRemoteGame)
        {
            showMatching = config.gameMode != GameMode.Private;
            JoinRoom();
        }
        else
        {
            showMatching = false;
            gameLoaded = false;
            OfflineSetup();
        }
    }

    /// <summary>Rebuilds the match of a room the lobby found still running; the caller then queues the room's reply.</summary>
    public void Reconnect(GameConfiguration config, bool showMatching, GameState gameState)
    {
        StartSceneLoad();
        gameConfiguration = config;
        BuildRules(config);
        msgQueue = new Queue<object>();
        ReadQueue = false;
        this.showMatching = showMatching;
        serverSeq = 1;
        clientSeq = 1;
        gameData = NewGameData(config);
        this.gameState = gameState;
        LastRank = 0;
        isTournament = gameData.isTournament;
    }

    GameData NewGameData(GameConfiguration config) => new(config, () => tournamentState);

    void StartSceneLoad()
    {
        if (gameSceneOp != null)
            return;
        var op = SceneManager.LoadSceneAsync(GameSceneName);
        gameSceneOp = op;
        op.completed += done =>
        {
            if (ReferenceEquals(gameSceneOp, done))
                OnGameSceneLoaded();
        };
    }

    void BuildRules(GameConfiguration config)
    {
        var context = new RulesContext(this, this, new SettingsFlags(), Services.NewRandom(), Account.LocalUser, new BusEvents());
        int n = config.playerCount >= 1 ? config.playerCount : config.gameMode == GameMode.OneVsOne ? 2 : 4;
        gameEngine = config.gameType switch
        {
            GameType.Ludo => new LudoEngine(config.roomType, n, context),
            GameType.Kavari => new KavariEngine(config.roomType, n, context),
            _ => null,
        };
        gameAI = !config.againstAI ? null : config.gameType switch
        {
            GameType.Ludo => new LudoAI(context),
            GameType.Kavari => new KavariAI(context),
            _ => null,
        };
    }

    /// <summary>Joins the room of the configuration: locally against bots, else by the room-join routine.</summary>
    public void JoinRoom()
    {
        var config = gameConfiguration;
        if (config == null)
            return;
        if (config.againstAI)
        {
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
        joinAttempt = 0;
        gameState = GameState.Joining;
        while (joinAttempt <= MaxAttempts - 1 && gameState == GameState.Joining)
        {
            var config = gameConfiguration!;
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
            yield return new WaitForSeconds(RetryInterval);
        }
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
        if (gameState == GameState.Active && gameData is { } data && data.GetActiveIndex() != -1 && gameBoard != null)
            gameBoard.EndTurn(data.GetActiveIndex());
        gameState = GameState.Reconnecting;
        reconnectAttempt = 0;
        while (reconnectAttempt <= MaxAttempts - 1 && gameState == GameState.Reconnecting)
        {
            var config = gameConfiguration ?? new GameConfiguration();
            clientSeq = 0;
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
            yield return new WaitForSeconds(RetryInterval);
        }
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
    public void Reconnect()
    {
        if (gameState == GameState.Reconnecting)
            return;
        msgQueue.Clear();
        StopRoutine(ref roomCheckRoutine);
        roomCheckRoutine = StartCoroutine(SendRoomCheck());
    }

    void StopRoutine(ref Coroutine? routine)
    {
        if (routine != null)
            StopCoroutine(routine);
        routine = null;
    }

    // ---- scene and board ---------------------------------------------------------------------------

    void OnGameSceneLoaded()
    {
        var config = gameConfiguration;
        if (config == null)
            return;
        if (!config.isRemoteGame)
        {
            Modals.OpenLoaderModal("Creating Board...");
            loadingModalActive = true;
        }
        match = FindView<IMatchingScreen>();
        tournamentMatch = FindView<ITournamentScreen>();
        spectatorScreen = FindView<ISpectatorScreen>();
        gamehud = FindView<IGameHud>();
        chatWrapper = FindView<IChatPanel>();
        match?.SetVisible(false);
        spectatorScreen?.SetVisible(false);
        tournamentMatch?.SetVisible(false);
        if (isTournament)
        {
            Modals.OpenLoaderModal("Finding...");
            loadingModalActive = true;
            tournamentMatch?.SetVisible(true);
        }
        else if (showMatching && match != null)
        {
            match.SetVisible(true);
            if (config.gameMode == GameMode.Teamup)
                match.InitForTeamup("", config.roomType);
            else
                match.InitScreen(config, 0, true);
        }
        LoadBoard();
    }

    static T? FindView<T>() where T : class
    {
        if (Engine.Current is not { } engine)
            return null;
        foreach (var root in engine.Roots)
            if (!root.IsDestroyed && root.GetComponentInChildren<T>(true) is { } found)
                return found;
        return null;
    }

    /// <summary>Places a copy of the board under the scene's board layer.</summary>
    public void LoadBoard()
    {
        var config = gameConfiguration;
        if (config == null || Services.BoardTemplates is not { } templates)
            return;
        bool offline = !config.isRemoteGame && config.gameType == GameType.Ludo;
        var board = templates.Create(config.gameType, offline);
        if (board == null)
            return;
        var parent = SceneObject.Find(BoardParentPath);
        if (parent != null)
            board.SetParent(parent, false);
        else
            SceneObject.Spawn(board);
        gameLoaded = true;
    }

    /// <summary>The board has set itself up: the pump starts.</summary>
    public void BoardLoaded(IMatchBoard board)
    {
        ReadQueue = true;
        gameBoard = board;
        StopRoutine(ref gameLoop);
        gameLoop = StartCoroutine(GameLoop());
        if (!AgainstAI && gameState == GameState.Joining)
        {
            Modals.OpenLoaderModal("CONNECTING");
            loadingModalActive = true;
        }
    }

    void CloseLoader()
    {
        if (!loadingModalActive)
            return;
        Modals.CloseLoaderModal();
        loadingModalActive = false;
    }

    // ---- incoming messages -------------------------------------------------------------------------

    readonly List<IDisposable> subscriptions = [];
    readonly Dictionary<Type, Action<object>> pumpHandlers = [];
    List<Func<RouterLink, IDisposable>>? receivers;

    /// <summary>
    /// What the controller takes from the match route: its gate, then a receiver per record. A queued
    /// record waits for the pump, which hands it to its handler; the others act at once.
    /// </summary>
    List<Func<RouterLink, IDisposable>> Receivers => receivers ??=
    [
        link => link.Gate(Routes.Game, Admit),
        Received<RoomJoinAck>(RoomJoinAck, ack =>
        {
            gameState = GameState.Matching;
            msgQueue.Enqueue(ack);
        }),
        Received<RoomCheckAck>(RoomCheckAck, ack =>
        {
            // A refusal takes the room's state, except that Over would end the pump before the
            // refusal itself is shown: the match then waits, InActive, for its dialog.
            gameState = ack.errorCode == 0 ? GameState.Matching
                : (GameState)ack.gameState == GameState.Over ? GameState.InActive
                : (GameState)ack.gameState;
            msgQueue.Clear();
            msgQueue.Enqueue(ack);
            if (gameBoard != null)
                ReadQueue = true;
        }),
        Queued<PlayerInfo>(AddPlayer),
        Queued<GameStart>(GameStart),
        Queued<DiceRoll>(DiceRoll),
        Queued<ExtraDiceRoll>(ExtraDiceRoll),
        Queued<TokenMove>(TokenMove),
        Queued<TurnSwitch>(TurnSwitch),
        Queued<GameEnd>(GameEnd),
        Queued<GameQuit>(OnGameQuit),
        Queued<ConvertBot>(ConvertBot),
        Queued<ConvertHuman>(ConvertHuman),
        Queued<UpdateDice>(UpdateDice),
        Queued<FetchDiceAck>(FetchDiceAck),
        Queued<UndoAck>(UndoAck),
        Queued<TournFinalsJoin>(TournFinalsJoin),
        Queued<RoomPurchaseAck>(RoomPurchaseAck),
        link => link.On<PlayerStat>(PlayerStat),
    ];

    /// <summary>A record the pump replays with <paramref name="handle"/>; received, it joins the queue.</summary>
    Func<RouterLink, IDisposable> Queued<T>(Action<T> handle) where T : class =>
        Received(handle, record => msgQueue.Enqueue(record));

    /// <summary>A record the pump replays with <paramref name="handle"/>; received, <paramref name="receive"/> decides.</summary>
    Func<RouterLink, IDisposable> Received<T>(Action<T> handle, Action<T> receive) where T : class
    {
        pumpHandlers[typeof(T)] = record => handle((T)record);
        return link => link.On(receive);
    }

    /// <summary>
    /// The match route's gate, for every "ga" frame the room slots did not take: by the match state,
    /// then the sequence check. Only a frame it lets through is decoded and received.
    /// </summary>
    bool Admit(AppMessage envelope)
    {
        int seq = envelope.Sequence;
        string? payloadUri = envelope.PayloadURI;
        if (!isTournament && gameState == GameState.InActive)
            return false;
        if (gameState == GameState.Joining && payloadUri is not (MatchCodes.RoomJoinAck or MatchCodes.RoomCheckAck))
            return false;
        if (gameState == GameState.Reconnecting && payloadUri != MatchCodes.RoomCheckAck)
            return false;
        if (!IsRemote)
            return false;
        // Once the match is over the pump has ended and a room check's reply could never be replayed:
        // a gap then only restarts the count, so the messages of the result screen still arrive.
        if (seq >= 2 && seq != serverSeq + 1 && gameState != GameState.Over)
        {
            Reconnect();
            return false;
        }
        serverSeq = seq;
        return !string.IsNullOrEmpty(payloadUri);
    }

    /// <summary>Appends a record to the queue as it is.</summary>
    public void Enqueue(object record) => msgQueue.Enqueue(record);

    void PlayerStat(PlayerStat stat)
    {
        if (gameState == GameState.Active || gameConfiguration?.gameMode == GameMode.Private)
            gameData?.AddPlayerStat(stat);
        else if (isTournament)
            tournamentMatch?.UpdateStat(stat);
        EventManager.Instance?.TriggerEvent(EventNames.PlayerStats, new EventDataInt { value = stat.index });
    }

    /// <summary>The pump: at the end of every frame replays queued records while the gate is open, until the match is over.</summary>
    public IEnumerator GameLoop()
    {
        while (true)
        {
            if (gameState == GameState.Over)
            {
                yield return null;
                yield break;
            }
            while (msgQueue.Count > 0 && ReadQueue && gameState != GameState.Over)
            {
                var record = msgQueue.Dequeue();
                try
                {
                    Handle(record);
                }
                catch (Exception e)
                {
                    // A record the handlers cannot take must not stop the match's pump, nor leave the
                    // gate closed behind an animation that never started.
                    if (Engine.Current is { } engine)
                        engine.Report(e);
                    ReadQueue = true;
                }
            }
            yield return new WaitForEndOfFrame();
        }
    }

    void Handle(object record)
    {
        if (pumpHandlers.Count == 0)
            _ = Receivers;
        if (pumpHandlers.TryGetValue(record.GetType(), out var handle))
            handle(record);
    }

    // ---- sending -----------------------------------------------------------------------------------

    /// <summary>
    /// Stamps the next client sequence number and sends. Nothing is sent for a game on one device or a
    /// game against bots: the server has no room for them.
    /// </summary>
    public void SendMessageToRouter<T>(T msg) where T : AppMessage
    {
        if (gameConfiguration is not { isRemoteGame: true, againstAI: false })
            return;
        clientSeq++;
        msg.Sequence = clientSeq;
        Services.Sender.Send(msg);
    }

    /// <summary>The private-table host starts the game.</summary>
    public void StartGame()
    {
        if (gameState == GameState.InActive)
            return;
        SendMessageToRouter(MatchRecordBuilders.Bare(MatchCodes.StartGame));
    }

    /// <summary>Invites a friend (event "friend-scroll-item", payload the friend's social id) while the room fills.</summary>
    public void FriendScrollItemClicked(EventData? data)
    {
        if (gameState != GameState.Matching || data is not EventDataStr { value: var fbid })
            return;
        SendMessageToRouter(new GameInviteMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = GameInviteCode,
            Payload = new GameInvite { type = GameInvite.InviteOne, fbid = fbid, clubCode = "" },
        });
    }

    /// <summary>Runs the action after the end of <paramref name="frames"/> more frames.</summary>
    public IEnumerator PerformActionAfterNFrame(Action action, int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return new WaitForEndOfFrame();
        action();
    }

    /// <summary>Shows or hides the event timer of the matching screen.</summary>
    public void ToggleEventTimer(bool on) => match?.ToggleEventTimer(on);

    // ---- router link -------------------------------------------------------------------------------

    /// <summary>At every reconnection attempt of the router link: the loader when heartbeats were missed during a match.</summary>
    public void ReconnectHandler(bool hbMissed, int attempt)
    {
        if (!(hbMissed || attempt == 2))
            return;
        bool inMatch = isTournament || (gameState != GameState.InActive && !AgainstAI);
        if (inMatch && gameState != GameState.Over && !loadingModalActive)
        {
            Modals.OpenLoaderModal("RECONNECTING");
            loadingModalActive = true;
        }
    }

    /// <summary>The router acknowledged a (re)join: the room is checked again.</summary>
    public void RouterJoinAckHandler()
    {
        if (isTournament)
        {
            if (gameState != GameState.Over)
                Reconnect();
            return;
        }
        if (gameState is GameState.Matching or GameState.Active or GameState.Reconnecting && !AgainstAI)
            Reconnect();
    }

    // ---- invitations -------------------------------------------------------------------------------

    /// <summary>May an invitation to such a room be accepted: private and team rooms of this build's game.</summary>
    public static bool CanJoin(int gameType, int gameMode, int roomType)
    {
        if ((GameMode)gameMode is not (GameMode.Private or GameMode.Teamup))
            return false;
        if (gameType != DeviceManager.GetGameType())
            return false;
        return (GameType)gameType switch
        {
            GameType.Kavari => (RoomType)roomType is RoomType.Classic or RoomType.Quick,
            GameType.Ludo => (RoomType)roomType is RoomType.Classic or RoomType.Quick or RoomType.Master or RoomType.Arrow or RoomType.QuickArrow,
            _ => false,
        };
    }

    // Toast kinds: None 0, Status 1, GameInvite 2, BuddyRequest 3, TournFinalStart 4, ClubInvite 5.
    public const int ToastBuddyRequest = 3;
    public const int ToastClubInvite = 5;

    /// <summary>May this toast show now (asked by the toast queue before each pop).</summary>
    public bool CanShowInvite(Core.Ui.Toasts.GameToastParams toast) => CanShowInvite((int)toast.type);

    /// <summary>May a toast of this kind show now.</summary>
    public bool CanShowInvite(int toastType)
    {
        if (isTournament && selfWon)
            return toastType == ToastBuddyRequest;
        if (toastType == ToastClubInvite)
            return gameState == GameState.InActive && tournamentState == TournamentState.None;
        return gameState switch
        {
            GameState.InActive or GameState.Active => true,
            GameState.Matching => gameConfiguration?.gameMode == GameMode.Private
                || (gameConfiguration?.gameMode == GameMode.Teamup && gameData?.GetPlayers().Count == 1),
            _ => false,
        };
    }

    // ---- exits -------------------------------------------------------------------------------------

    /// <summary>Full reset on logout.</summary>
    public void Reload()
    {
        ReadQueue = false;
        gameState = GameState.InActive;
        msgQueue.Clear();
        loadingModalActive = false;
        DropMatch();
        match = null;
        tournamentMatch = null;
        LastRank = 0;
        showMatching = false;
        isInvited = false;
        gameQuitCallback = null;
        serverSeq = 0;
        clientSeq = 0;
        reconnectAttempt = 0;
        joinAttempt = 0;
        lastEvent = "";
        StopRoutine(ref roomJoinRoutine);
        StopRoutine(ref roomCheckRoutine);
        StopRoutine(ref gameLoop);
        RestoreRouterNotices();
    }

    /// <summary>Ends the match and returns to the home scene.</summary>
    public void MoveToLobby() => Leave(HomeSceneName, keepTournamentScreen: false);

    /// <summary>Ends the match and returns to the loading scene.</summary>
    public void MoveToLogin() => Leave(LoadingSceneName, keepTournamentScreen: true);

    void Leave(string scene, bool keepTournamentScreen)
    {
        ReadQueue = false;
        gameState = GameState.InActive;
        msgQueue.Clear();
        DropMatch();
        match = null;
        if (!keepTournamentScreen)
            tournamentMatch = null;
        isInvited = false;
        AppPlayerPrefs.SetString(Prefs.RoomId, "");
        AppPlayerPrefs.SetString(Prefs.TournamentId, "");
        AppPlayerPrefs.Flush();
        StopRoutine(ref roomJoinRoutine);
        StopRoutine(ref roomCheckRoutine);
        StopRoutine(ref gameLoop);
        RestoreRouterNotices();
        SceneManager.LoadScene(scene);
        var callback = gameQuitCallback;
        gameQuitCallback = null;
        callback?.Invoke();
    }

    void DropMatch()
    {
        gameBoard = null;
        gameData = null;
        gameConfiguration = null;
        gameEngine = null;
        gameAI = null;
        gamehud = null;
        spectatorScreen = null;
        chatWrapper = null;
        gameSceneOp = null;
        selfWon = false;
        isTournament = false;
        tournamentState = TournamentState.None;
    }

    // ---- what the rules call -----------------------------------------------------------------------

    // What the rules see between matches: an empty match, never shared with another controller.
    GameConfiguration? noConfig;
    GameData? noData;

    IMatchConfig IMatchFlow.GetGameConfig() => gameConfiguration ?? (noConfig ??= new GameConfiguration());
    IMatchData IMatchFlow.GetGameData() => gameData ?? (noData ??= new GameData(new GameConfiguration()));
    IGameBoard? IMatchFlow.GetGameBoard() => gameBoard;

    public void SendDiceRoll(int activeIndex, int numDices) => SendMessageToRouter(new DiceRollMessage
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.DiceRoll,
        Payload = new DiceRoll { activeIndex = activeIndex, numDices = numDices },
    });

    public void SendFetchDice(int activeIndex, int numDices) => SendMessageToRouter(new FetchDiceMessage
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.FetchDice,
        Payload = new FetchDice { activeIndex = activeIndex, numDices = numDices },
    });

    public void SendUndo(int activeIndex, int numDices) => SendMessageToRouter(new UndoMessage
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.Undo,
        Payload = new DiceUndo { activeIndex = activeIndex, numDices = numDices },
    });

    public void SendTokenMove(int tokenIndex, int activeIndex, int num, int start) => SendMessageToRouter(new TokenMoveMessage
    {
        RouterHeader = Routes.Game,
        PayloadURI = MatchCodes.TokenMove,
        Payload = new TokenMove { tokenIndex = tokenIndex, activeIndex = activeIndex, num = num, start = start },
    });

    void IMatchFlow.TurnSwitch(int activeIndex, int[] dices) => TurnSwitch(new TurnSwitch { activeIndex = activeIndex, dices = dices });

    void IMatchFlow.GameEnd(string gameEndMessage, int[] ranks) => GameEnd(new GameEnd { gameEndMessage = gameEndMessage, ranks = ranks });

    void IMatchFlow.RoomJoinAck(LocalRoomJoinAck ack) => RoomJoinAck(new RoomJoinAck
    {
        coins = ack.Coins,
        gems = ack.Gems,
        roomId = ack.RoomId,
        gameMode = (int)ack.GameMode,
        gameType = (int)ack.GameType,
        roomType = (int)ack.RoomType,
        roomCost = ack.RoomCost,
        players = ack.Players.Select(SeatRecords.ToPlayerInfo).ToArray(),
    });

    void IMatchFlow.AddPlayer(SeatSnapshot player) => AddPlayer(SeatRecords.ToPlayerInfo(player));

    void IMatchFlow.GameStart(GameState gameState, int activeIndex, int[] dices) =>
        GameStart(new GameStart { gameState = (int)gameState, activeIndex = activeIndex, dices = dices });

    void IMatchFlow.ExtraDiceRoll(int activeIndex, int numDices, int[] dices) =>
        ExtraDiceRoll(new ExtraDiceRoll { activeIndex = activeIndex, numDices = numDices, dices = dices });

    void IMatchFlow.DiceRoll(int activeIndex, int numDices) => DiceRoll(new DiceRoll { activeIndex = activeIndex, numDices = numDices });

    void IMatchFlow.TokenMove(int tokenIndex, int activeIndex, int num, int start) =>
        TokenMove(new TokenMove { tokenIndex = tokenIndex, activeIndex = activeIndex, num = num, start = start });

    void IScheduler.RunAfterTime(float seconds, Action action) => Invoke(action, seconds);

    sealed class SettingsFlags : ISettingsFlags
    {
        public bool GetBool(string key, bool defaultValue) => AppPlayerPrefs.GetBool(key, defaultValue);
    }

    sealed class BusEvents : IRulesEvents
    {
        public void TriggerEvent(string eventName, string somestring) => EventManager.Instance?.TriggerEvent(eventName, somestring);
    }
}
