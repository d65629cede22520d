using System.Collections;
using Ludo.Client.Core;
using Ludo.Client.Match.Offline;
using Ludo.Client.Net;
using Ludo.Client.Rules;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Match;

/// <summary>
/// The match controller: takes a match from the configuration a lobby screen hands it to the return
/// to the lobby. It loads the game scene and the board, builds the rule engine (and the bot host of a
/// game against bots), joins or re-checks the room, numbers every match message it sends, checks the
/// numbering of every one it receives, queues them and replays them once per frame while the pump
/// gate <see cref="ReadQueue"/> is open. Main thread only.
/// </summary>
/// <remarks>
/// The component hosts the flow's modules (<see cref="MatchModules"/>, built by the composition root):
/// the state, the pump, and one class per concern. It keeps the system's names, the scene and the
/// board, the router's hooks, the rules' callbacks and the pump's routine.
/// </remarks>
public class GameManager : Singleton<GameManager>, IMatchFlow, IScheduler
{
    public const string GameSceneName = "GameScene";
    public const string HomeSceneName = "HomeScene";
    public const string LoadingSceneName = "LoadingScene";
    public const string BoardParentPath = "Canvas/ui_layer/board";
    public const string GameInviteCode = "GI";
    public const int MaxAttempts = 5;
    public const float RetryInterval = 5f;

    /// <summary>The canvas child that holds the board layer, hidden when the bracket takes over at a final's end.</summary>
    public const string UiLayerPath = "Canvas/ui_layer";

    public const string SaveQuitHeading = "SAVE & QUIT";
    public const string SaveQuitMessage = "Your game has been saved. Do you really want to quit?";

    public const float OfflineStepTime = 0.5f;

    /// <summary>Heading of the offer of a saved game.</summary>
    public const string SavedGameHeading = "Saved Game";
    public const string SavedGameMessageLogin = "Do you want to play previously saved Game?";
    public const string SavedGameMessageLobby = "Do you want to Play previously saved Game?";

    // Toast kinds: None 0, Status 1, GameInvite 2, BuddyRequest 3, TournFinalStart 4, ClubInvite 5.
    public const int ToastBuddyRequest = 3;
    public const int ToastClubInvite = 5;

    MatchModules? modules;
    MatchServices? services;
    AsyncOperation? gameSceneOp;
    Coroutine? gameLoop;
    bool hooked;
    bool routerNoticesOff;

    /// <summary>The flow's modules: the running game's (built by the composition root), attached to this controller.</summary>
    public MatchModules Modules
    {
        get
        {
            if (modules is null)
            {
                modules = this.Service<MatchModules>() ?? new MatchModules();
                modules.Attach(this);
            }
            return modules;
        }
    }

    MatchState S => Modules.State;
    MatchPump Pump => Modules.Pump;

    /// <summary>
    /// The replaceable modules: sender, user state, modals and board templates, the running game's
    /// unless set. The application's controller shows its dialogs through the modal manager and
    /// builds the game's own boards; without a board the pump would never start.
    /// </summary>
    public MatchServices Services
    {
        get => services ??= this.Service<MatchServices>() ?? new MatchServices();
        set => services = value;
    }

    IMatchAccount Account => Services.Account;
    IMatchModals Modals => Services.Modals;

    // ---- the state, under its names ----------------------------------------------------------------

    /// <summary>The local player's final rank in the last match; 0 when a match starts.</summary>
    public int LastRank { get => S.LastRank; set => S.LastRank = value; }

    public bool isInvited { get => S.isInvited; set => S.isInvited = value; }
    public bool hasFocus { get => S.hasFocus; set => S.hasFocus = value; }
    public bool gameLoaded { get => S.gameLoaded; set => S.gameLoaded = value; }
    public bool showMatching { get => S.showMatching; set => S.showMatching = value; }
    public int serverSeq { get => Pump.serverSeq; set => Pump.serverSeq = value; }
    public int clientSeq { get => Pump.clientSeq; set => Pump.clientSeq = value; }
    public int reconnectAttempt { get => S.reconnectAttempt; set => S.reconnectAttempt = value; }
    public int joinAttempt { get => S.joinAttempt; set => S.joinAttempt = value; }
    public bool loadingModalActive { get => S.loadingModalActive; set => S.loadingModalActive = value; }
    public Action? gameQuitCallback { get => S.gameQuitCallback; set => S.gameQuitCallback = value; }
    public bool isTournament { get => S.isTournament; set => S.isTournament = value; }
    public bool selfWon { get => S.selfWon; set => S.selfWon = value; }
    public string? lastEvent { get => S.lastEvent; set => S.lastEvent = value; }
    public TournamentState tournamentState { get => S.tournamentState; set => S.tournamentState = value; }

    /// <summary>The pump gate: queued records are replayed only while it is true.</summary>
    public bool ReadQueue { get => Pump.ReadQueue; set => Pump.ReadQueue = value; }

    public GameConfiguration? GetGameConfig() => S.gameConfiguration;
    public GameData? GetGameData() => S.gameData;
    public GameEngine? GetGameEngine() => S.gameEngine;
    public GameState GetGameState() => S.gameState;
    public GameAI? GetGameAI() => S.gameAI;
    public IMatchBoard? GetGameBoard() => S.gameBoard;
    public ITournamentScreen? GetTournamentMatch() => S.tournamentMatch;
    public IMatchingScreen? GetMatchingScreen() => S.match;
    public bool GetSelfWon() => S.selfWon;
    public TournamentState GetTournamentState() => S.tournamentState;
    public string? GetLastLbEvent() => S.lastEvent;
    public void SetLastLbEvent(string? value) => S.lastEvent = value;

    /// <summary>Records waiting for the pump, oldest first.</summary>
    public IReadOnlyCollection<object> QueuedRecords => Pump.Records;

    /// <summary>A room-check routine is running.</summary>
    public bool IsCheckingRoom => Modules.Rooms.IsCheckingRoom;

    /// <summary>A room-join routine is running.</summary>
    public bool IsJoiningRoom => Modules.Rooms.IsJoiningRoom;

    // ---- lifecycle ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance)
            _ = Modules;
    }

    protected override void Start()
    {
        S.tournamentState = TournamentState.None;
        S.gameState = GameState.InActive;
        S.hasFocus = true;
    }

    protected override void OnEnable()
    {
        // A second copy destroys itself on creation and must not take the router's slots.
        if (hooked || !IsRegisteredInstance)
            return;
        hooked = true;
        Network.ReconnectHandler += ReconnectHandler;
        Network.RouterJoinAckHandler += RouterJoinAckHandler;
        EventManager.Instance?.StartListening(EventNames.FriendScrollItem, FriendScrollItemClicked);
        Modules.Chat.Listen(EventManager.Instance);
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
        EventManager.Existing?.StopListening(EventNames.FriendScrollItem, FriendScrollItemClicked);
        Modules.Chat.Unlisten();
    }

    protected override void OnApplicationQuit()
    {
        Modules.Offline.SaveOnClose();
        base.OnApplicationQuit();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            S.hasFocus = false;
            return;
        }
        if (S.hasFocus)
            return;
        S.hasFocus = true;
        if (S.gameState is GameState.InActive or GameState.Over or GameState.Joining || S.AgainstAI || !S.IsRemote)
            return;
        Modules.Rooms.Resumed();
    }

    // ---- starting a match and the room -------------------------------------------------------------

    /// <summary>Starts a new match with the configuration a lobby screen built.</summary>
    public void Init(GameConfiguration config) => Modules.Rooms.Init(config);

    /// <summary>Rebuilds the match of a room the lobby found still running; the caller then queues the room's reply.</summary>
    public void Reconnect(GameConfiguration config, bool showMatching, GameState gameState) => Modules.Rooms.Reconnect(config, showMatching, gameState);

    /// <summary>Joins the room of the configuration: locally against bots, else by the room-join routine.</summary>
    public void JoinRoom() => Modules.Rooms.JoinRoom();

    /// <summary>Five room joins 5 s apart while still joining, then the retry modal.</summary>
    public IEnumerator SendRoomJoin() => Modules.Rooms.SendRoomJoin();

    /// <summary>Five room checks 5 s apart while still reconnecting, then the retry modal.</summary>
    public IEnumerator SendRoomCheck() => Modules.Rooms.SendRoomCheck();

    /// <summary>Starts a room check unless one is under way.</summary>
    public void Reconnect() => Modules.Rooms.Reconnect();

    public void RoomJoinAck(RoomJoinAck joinAck) => Modules.Rooms.RoomJoinAck(joinAck);
    public void AddPlayer(PlayerInfo playerInfo) => Modules.Rooms.AddPlayer(playerInfo);
    public void RoomCheckAck(RoomCheckAck rca) => Modules.Rooms.RoomCheckAck(rca);
    public void TournFinalsJoin(TournFinalsJoin finalRoomJoin) => Modules.Rooms.TournFinalsJoin(finalRoomJoin);

    /// <summary>The message tag of a room-join (or final-join) error.</summary>
    public static string JoinErrorTag(int errorCode, bool finalJoin = false) => MatchRooms.JoinErrorTag(errorCode, finalJoin);

    /// <summary>The message tag of a room-check error.</summary>
    public static string CheckErrorTag(int errorCode) => MatchRooms.CheckErrorTag(errorCode);

    // ---- turns -------------------------------------------------------------------------------------

    /// <summary>Every seated player who has not left, in seating order.</summary>
    public List<PlayerData> GetActivePlayers() => Modules.Turns.GetActivePlayers();

    public void GameStart(GameStart gameStart) => Modules.Turns.GameStart(gameStart);
    public void DiceRoll(DiceRoll diceRoll) => Modules.Turns.DiceRoll(diceRoll);
    public void ExtraDiceRoll(ExtraDiceRoll extraDiceRoll) => Modules.Turns.ExtraDiceRoll(extraDiceRoll);
    public void FetchDiceAck(FetchDiceAck fetchDiceAck) => Modules.Turns.FetchDiceAck(fetchDiceAck);
    public void UpdateDice(UpdateDice updateDice) => Modules.Turns.UpdateDice(updateDice);
    public void UndoAck(UndoAck undoAck) => Modules.Turns.UndoAck(undoAck);
    public void TokenMove(TokenMove tokenMove) => Modules.Turns.TokenMove(tokenMove);
    public void TurnSwitch(TurnSwitch turnSwitch) => Modules.Turns.TurnSwitch(turnSwitch);
    public void ConvertBot(ConvertBot convertBot) => Modules.Turns.ConvertBot(convertBot);
    public void ConvertHuman(ConvertHuman convertHuman) => Modules.Turns.ConvertHuman(convertHuman);

    // ---- results and the tournament ----------------------------------------------------------------

    public void GameEnd(GameEnd gameEnd) => Modules.Results.GameEnd(gameEnd);
    public void RoomPurchaseAck(RoomPurchaseAck purchaseAck) => Modules.Results.RoomPurchaseAck(purchaseAck);

    /// <summary>
    /// Grants the local results of a match: the gold prize outside tournaments, then everything else
    /// through the user state (<see cref="IMatchAccount.UpdateGameStats"/>).
    /// </summary>
    public void UpdateGameStats(int xp, int killCount, int goalCount, int killBoosterLeft, int goalBoosterLeft,
        int quest1Progress, int quest2Progress, int winAmt) =>
        Modules.Results.UpdateGameStats(xp, killCount, goalCount, killBoosterLeft, goalBoosterLeft, quest1Progress, quest2Progress, winAmt);

    /// <summary>The room and seat of a tournament player index; any other index gives room 0, seat 0.</summary>
    public static (int Room, int Seat) GetRoomAndPlayerIndex(int index) => MatchTournament.GetRoomAndPlayerIndex(index);

    /// <summary>The tournament player index of a seat (see <see cref="MatchTournament.GetIndex"/>).</summary>
    public static int GetIndex(int roomIndex, int playerIndex) => MatchTournament.GetIndex(roomIndex, playerIndex);

    // ---- ways out ----------------------------------------------------------------------------------

    /// <summary>Asks whether to leave the match; <paramref name="callback"/> runs once the match has been left.</summary>
    public void GameQuit(Action? callback) => Modules.Exits.GameQuit(callback);

    /// <summary>The quit acknowledgement.</summary>
    public void GameQuit(GameQuit gameQuit) => Modules.Exits.GameQuit(gameQuit);

    /// <summary>Withdraws from a room that is filling or playing ("GC").</summary>
    public void CancelMatch() => Modules.Exits.CancelMatch();

    /// <summary>Full reset on logout.</summary>
    public void Reload() => Modules.Exits.Reload();

    /// <summary>Ends the match and returns to the home scene.</summary>
    public void MoveToLobby() => Modules.Exits.MoveToLobby();

    /// <summary>Ends the match and returns to the loading scene.</summary>
    public void MoveToLogin() => Modules.Exits.MoveToLogin();

    // ---- games on one device -----------------------------------------------------------------------

    /// <summary>A game on one device is saved and can be resumed.</summary>
    public static bool HasSavedOfflineGame() => !string.IsNullOrEmpty(AppPlayerPrefs.GetString(Ludo.Client.Account.Prefs.SaveOfflineGame));

    public void StartOfflineGame(bool lobby) => Modules.Offline.StartOfflineGame(lobby);
    public int GetNextIndex(int playerLeft) => Modules.Offline.GetNextIndex(playerLeft);
    public IEnumerator InitOffline() => Modules.Offline.InitOffline();
    public bool LoadOfflineGame() => Modules.Offline.LoadOfflineGame();
    public IEnumerator InitLoadOffline(SavedOfflineGame saved) => Modules.Offline.InitLoadOffline(saved);
    public void SaveGame() => Modules.Offline.SaveGame();
    public void RemoveOfflinePlayer(int index) => Modules.Offline.RemoveOfflinePlayer(index);

    /// <summary>
    /// The seat of the player who comes after <paramref name="playerLeft"/> − 1 others: the first on
    /// the chosen colour, the second opposite, the third and fourth on the remaining seats.
    /// </summary>
    public static int NextOfflineSeat(int colorIndex, int playerCount, int playerLeft)
    {
        int c = ((colorIndex % 4) + 4) % 4;
        int k = playerCount - playerLeft;
        if (k == 0)
            return c;
        if (playerCount == 2)
            return (c + 2) % 4;
        return k switch
        {
            1 => (c + 2) % 4,
            2 => (c + 1) % 4,
            _ => (c + 3) % 4,
        };
    }

    /// <summary>"Player " and the player's number counted from 1.</summary>
    public static string DefaultPlayerName(int i) => "Player " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- scene and board ---------------------------------------------------------------------------

    /// <summary>Loads the game scene, once per match.</summary>
    internal void StartSceneLoad()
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

    /// <summary>The match is dropped: the next one loads the game scene again.</summary>
    internal void ForgetSceneLoad() => gameSceneOp = null;

    void OnGameSceneLoaded()
    {
        var config = S.gameConfiguration;
        if (config == null)
            return;
        if (!config.isRemoteGame)
        {
            Modals.OpenLoaderModal("Creating Board...");
            S.loadingModalActive = true;
        }
        var match = S.match = FindView<IMatchingScreen>();
        S.tournamentMatch = FindView<ITournamentScreen>();
        S.spectatorScreen = FindView<IWatchingScreen>();
        S.gamehud = FindView<IGameHud>();
        S.chatWrapper = FindView<IChatPanel>();
        match?.SetVisible(false);
        S.spectatorScreen?.SetVisible(false);
        S.tournamentMatch?.SetVisible(false);
        if (S.isTournament)
        {
            Modals.OpenLoaderModal("Finding...");
            S.loadingModalActive = true;
            S.tournamentMatch?.SetVisible(true);
        }
        else if (S.showMatching && match != null)
        {
            match.SetVisible(true);
            if (config.gameMode == GameMode.Teamup)
                match.InitForTeamup("", config.roomType);
            else
                match.InitScreen(config, 0, true);
            // A game against bots is seated before its scene has loaded: its players show now.
            if (S.gameData is { } seated && seated.GetPlayers().Count > 0 && config.gameMode != GameMode.Teamup)
            {
                match.InitScreen(config, seated.GetSelfIndex(), true);
                foreach (var player in seated.GetPlayers())
                    match.AddPlayer(player.GetIndex(), player.GetName(), player.GetAvatarId(), true);
            }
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
        var config = S.gameConfiguration;
        if (config == null || Services.BoardTemplates is not { } templates)
            return;
        bool offline = !config.isRemoteGame && config.gameType == GameType.Ludo;
        var board = templates.Create(config.gameType, offline);
        if (board == null)
            return;
        var parent = SceneObject.Find(BoardParentPath);
        if (parent != null)
        {
            board.SetParent(parent, false);
            // Under the layer's own views (the goal counters at the board's corners), not over them.
            board.transform.SetAsFirstSibling();
        }
        else
            SceneObject.Spawn(board);
        S.gameLoaded = true;
    }

    /// <summary>The board has set itself up: the pump starts.</summary>
    public void BoardLoaded(IMatchBoard board)
    {
        ReadQueue = true;
        S.gameBoard = board;
        StopGameLoop();
        gameLoop = StartCoroutine(GameLoop());
        if (!S.AgainstAI && S.gameState == GameState.Joining)
        {
            Modals.OpenLoaderModal("CONNECTING");
            S.loadingModalActive = true;
        }
    }

    // ---- incoming messages -------------------------------------------------------------------------

    /// <summary>
    /// The entry of every match-route ("ga") frame the room slots do not take: the room's numbering
    /// and the match's state decide whether it counts; then the code table below names what its
    /// record does. A missing code, or one the table lacks, is ignored (its number is taken).
    /// </summary>
    /// <param name="seq">The frame's sequence number.</param>
    /// <param name="payloadUri">The envelope's payload code.</param>
    /// <param name="data">The whole frame as received: the UTF-8 bytes of the envelope's JSON.</param>
    public void OnMessage(int seq, string? payloadUri, byte[] data)
    {
        var envelope = new AppMessage { RouterHeader = Routes.Game, PayloadURI = payloadUri, Sequence = seq };
        if (!Pump.Admit(envelope, S, Reconnect) || payloadUri is null || !CodeTable.TryGetValue(payloadUri, out var reply))
            return;
        reply.Run(data);
    }

    /// <summary>One code's handler: the message its frame is read as, and what becomes of its record.</summary>
    public sealed record MatchReply(Type Message, Action<byte[]> Run);

    IReadOnlyDictionary<string, MatchReply>? codeTable;

    /// <summary>
    /// Every code of the match route in one place, with the message it is read as: a queued record
    /// waits for the pump, which hands it to its handler; the others act at once.
    /// </summary>
    public IReadOnlyDictionary<string, MatchReply> CodeTable => codeTable ??= BuildCodeTable();

    Dictionary<string, MatchReply> BuildCodeTable()
    {
        var spectators = Modules.Spectators;
        var chat = Modules.Chat;
        return new Dictionary<string, MatchReply>(StringComparer.Ordinal)
        {
            ["RJA"] = Received((RoomJoinAckMessage r) => r.Payload, RoomJoinAck, ack =>
            {
                S.gameState = GameState.Matching;
                Pump.Enqueue(ack);
            }),
            ["RCA"] = Received((RoomCheckAckMessage r) => r.Payload, RoomCheckAck, ack =>
            {
                // A refusal takes the room's state, except that Over would end the pump before the
                // refusal itself is shown: the match then waits, InActive, for its dialog.
                S.gameState = ack.errorCode == 0 ? GameState.Matching
                    : (GameState)ack.gameState == GameState.Over ? GameState.InActive
                    : (GameState)ack.gameState;
                Pump.Clear();
                Pump.Enqueue(ack);
                if (S.gameBoard != null)
                    ReadQueue = true;
            }),
            ["PA"] = Queued((PlayerInfoMessage r) => r.Payload, AddPlayer),
            ["GS"] = Queued((GameStartMessage r) => r.Payload, GameStart),
            ["DR"] = Queued((DiceRollMessage r) => r.Payload, DiceRoll),
            ["ED"] = Queued((ExtraDiceRollMessage r) => r.Payload, ExtraDiceRoll),
            ["TM"] = Queued((TokenMoveMessage r) => r.Payload, TokenMove),
            ["TS"] = Queued((TurnSwitchMessage r) => r.Payload, TurnSwitch),
            ["GE"] = Queued((GameEndMessage r) => r.Payload, GameEnd),
            ["QGA"] = Queued((GameQuitMessage r) => r.Payload, GameQuit),
            ["CB"] = Queued((ConvertBotMessage r) => r.Payload, ConvertBot),
            ["CH"] = Queued((ConvertHumanMessage r) => r.Payload, ConvertHuman),
            ["CM"] = AtOnce((ChatMessage r) => r.Payload, chat.Chat),
            ["EM"] = AtOnce((EmojiMessage r) => r.Payload, emoji =>
            {
                if (emoji.activeIndex == -1)
                    spectators.SpectatorEmoji(emoji);
                else
                    chat.Emoji(emoji);
            }),
            ["GM"] = AtOnce((GiftMessage r) => r.Payload, chat.Gift),
            ["UD"] = Queued((UpdateDiceMessage r) => r.Payload, UpdateDice),
            ["FDA"] = Queued((FetchDiceAckMessage r) => r.Payload, FetchDiceAck),
            ["UNA"] = Queued((UndoAckMessage r) => r.Payload, UndoAck),
            ["PS"] = AtOnce((PlayerStatMessage r) => r.Payload, Modules.Results.PlayerStat),
            ["AB"] = AtOnce((AddBuddyMessage r) => r.Payload, request => this.Service<SocialFeature>()?.Requests.OnBuddyRequest(request)),
            ["BR"] = AtOnce((BuddyResponseMessage r) => r.Payload, answer => this.Service<SocialFeature>()?.Requests.OnBuddyAnswer(answer)),
            ["ASA"] = Queued((AddSpectatorAckMessage r) => r.Payload, spectators.AddSpectatorAck),
            ["ASB"] = AtOnce((SpectatorAddMessage r) => r.Payload, spectators.SpectatorAdd),
            ["RSA"] = Queued((RemoveSpectatorAckMessage r) => r.Payload, spectators.RemoveSpectatorAck),
            ["RSB"] = AtOnce((SpectatorRemoveMessage r) => r.Payload, spectators.SpectatorRemove),
            ["TFJ"] = Queued((TournFinalsJoinMessage r) => r.Payload, TournFinalsJoin),
            ["RPA"] = Queued((RoomPurchaseAckMessage r) => r.Payload, RoomPurchaseAck),
        };
    }

    /// <summary>A record handled on arrival, never queued.</summary>
    MatchReply AtOnce<TMessage, T>(Func<TMessage, T?> payload, Action<T> handle) where TMessage : AppMessage where T : class =>
        new(typeof(TMessage), data =>
        {
            // A frame that does not read as its code's message is dropped; its number is taken.
            if (!WireCodec.TryDecode<TMessage>(data, out var message) || payload(message) is not { } record)
            {
                RouterLink.Current?.CountDroppedFrame();
                return;
            }
            if (Admitted(record))
                handle(record);
        });

    /// <summary>A record the pump replays with <paramref name="handle"/>; received, it joins the queue.</summary>
    MatchReply Queued<TMessage, T>(Func<TMessage, T?> payload, Action<T> handle) where TMessage : AppMessage where T : class =>
        Received(payload, handle, record => Pump.Enqueue(record));

    /// <summary>A record the pump replays with <paramref name="handle"/>; received, <paramref name="receive"/> decides.</summary>
    MatchReply Received<TMessage, T>(Func<TMessage, T?> payload, Action<T> handle, Action<T> receive) where TMessage : AppMessage where T : class
    {
        Pump.Handles(handle);
        return AtOnce(payload, receive);
    }

    /// <summary>
    /// Whether a record from the server holds only numbers the match knows. One that does not is
    /// refused with a log line, and the room is checked again while the server holds the match.
    /// </summary>
    bool Admitted(object record)
    {
        if (MatchRecordCheck.Fault(record, S.gameConfiguration) is not { } fault)
            return true;
        Ludo.Client.Core.Debug.LogWarning("Refused " + record.GetType().Name + " from the server: " + fault);
        if (S.IsRemote && !S.AgainstAI && S.gameState != GameState.Over)
            Reconnect();
        return false;
    }

    /// <summary>Appends a record to the queue as it is.</summary>
    public void Enqueue(object record)
    {
        _ = CodeTable;
        Pump.Enqueue(record);
    }

    /// <summary>The pump: at the end of every frame replays queued records while the gate is open, until the match is over.</summary>
    // Made once, so a frame of the loop allocates nothing.
    static readonly WaitForEndOfFrame EndOfFrame = new();
    Func<bool>? isOver;

    public IEnumerator GameLoop()
    {
        _ = CodeTable;
        while (true)
        {
            if (S.gameState == GameState.Over)
            {
                yield return null;
                yield break;
            }
            Pump.Run(isOver ??= () => S.gameState == GameState.Over, Report);
            yield return EndOfFrame;
        }
    }

    static void Report(Exception e)
    {
        if (Engine.Current is { } engine)
            engine.Report(e);
    }

    internal void StopGameLoop()
    {
        if (gameLoop != null)
            StopCoroutine(gameLoop);
        gameLoop = null;
    }

    // ---- sending -----------------------------------------------------------------------------------

    /// <summary>The match talks to the router: a remote game not hosted by the local bot driver.</summary>
    bool SendsToRouter => S.gameConfiguration is { isRemoteGame: true, againstAI: false };

    /// <summary>
    /// Stamps the next client sequence number and sends. Nothing is sent for a game on one device or a
    /// game against bots: the server has no room for them.
    /// </summary>
    public void SendMessageToRouter<T>(T msg) where T : AppMessage
    {
        if (!SendsToRouter)
            return;
        msg.Sequence = Pump.NextClientSeq();
        Services.Sender.Send(msg);
    }

    /// <summary>The private-table host starts the game.</summary>
    public void StartGame()
    {
        if (S.gameState == GameState.InActive)
            return;
        SendMessageToRouter(MatchRecordBuilders.Bare(MatchCodes.StartGame));
    }

    /// <summary>Invites a friend (event "friend-scroll-item", payload the friend's social id) while the room fills.</summary>
    public void FriendScrollItemClicked(EventData? data)
    {
        if (S.gameState != GameState.Matching || data is not EventDataStr { value: var fbid })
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
    public void ToggleEventTimer(bool on) => S.match?.ToggleEventTimer(on);

    // ---- router link -------------------------------------------------------------------------------

    /// <summary>At every reconnection attempt of the router link: the loader when heartbeats were missed during a match.</summary>
    public void ReconnectHandler(bool hbMissed, int attempt) => Modules.Rooms.ReconnectHandler(hbMissed, attempt);

    /// <summary>The router acknowledged a (re)join: the room is checked again.</summary>
    public void RouterJoinAckHandler() => Modules.Rooms.RouterJoinAckHandler();

    /// <summary>A game on one device has no room to check: the router's reconnect and re-join notices are not followed.</summary>
    internal void UnhookRouterNotices()
    {
        if (routerNoticesOff)
            return;
        routerNoticesOff = true;
        Network.ReconnectHandler -= ReconnectHandler;
        Network.RouterJoinAckHandler -= RouterJoinAckHandler;
    }

    /// <summary>Back from a game on one device: the notices are followed again while the controller is hooked.</summary>
    internal void RestoreRouterNotices()
    {
        Modules.Offline.StopRoutine();
        if (!routerNoticesOff)
            return;
        routerNoticesOff = false;
        if (!hooked)
            return;
        Network.ReconnectHandler += ReconnectHandler;
        Network.RouterJoinAckHandler += RouterJoinAckHandler;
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

    /// <summary>May this toast show now (asked by the toast queue before each pop).</summary>
    public bool CanShowInvite(Core.Ui.Toasts.GameToastParams toast) => CanShowInvite((int)toast.type);

    /// <summary>May a toast of this kind show now.</summary>
    public bool CanShowInvite(int toastType)
    {
        if (S.isTournament && S.selfWon)
            return toastType == ToastBuddyRequest;
        if (toastType == ToastClubInvite)
            return S.gameState == GameState.InActive && S.tournamentState == TournamentState.None;
        return S.gameState switch
        {
            GameState.InActive or GameState.Active => true,
            GameState.Matching => S.gameConfiguration?.gameMode == GameMode.Private
                || (S.gameConfiguration?.gameMode == GameMode.Teamup && S.gameData?.GetPlayers().Count == 1),
            _ => false,
        };
    }

    // ---- the rules ---------------------------------------------------------------------------------

    /// <summary>The rule engine of the configuration, and the bot host of a game against bots.</summary>
    internal void BuildRules(GameConfiguration config)
    {
        var context = NewRulesContext();
        int n = config.playerCount >= 1 ? config.playerCount : config.gameMode == GameMode.OneVsOne ? 2 : 4;
        S.gameEngine = config.gameType switch
        {
            GameType.Ludo => new LudoEngine(config.roomType, n, context),
            GameType.Kavari => new KavariEngine(config.roomType, n, context),
            _ => null,
        };
        S.gameAI = !config.againstAI ? null : config.gameType switch
        {
            GameType.Ludo => new LudoAI(context),
            GameType.Kavari => new KavariAI(context),
            _ => null,
        };
    }

    /// <summary>The bot players of a game on one device.</summary>
    internal GameAI? NewOfflineBot(GameConfiguration config)
    {
        var context = NewRulesContext();
        return config.gameType switch
        {
            GameType.Ludo => new LudoAI(context),
            GameType.Kavari => new KavariAI(context),
            _ => null,
        };
    }

    RulesContext NewRulesContext() => new(this, this, new SettingsFlags(), Services.NewRandom(), Account.LocalUser, new BusEvents());

    // What the rules see between matches: an empty match, never shared with another controller.
    GameConfiguration? noConfig;
    GameData? noData;

    IMatchConfig IMatchFlow.GetGameConfig() => S.gameConfiguration ?? (noConfig ??= new GameConfiguration());
    IMatchData IMatchFlow.GetGameData() => S.gameData ?? (noData ??= new GameData(new GameConfiguration()));
    IGameBoard? IMatchFlow.GetGameBoard() => S.gameBoard;

    // Nothing is built for a game that sends nothing: every throw and move of a game on one device.
    public void SendDiceRoll(int activeIndex, int numDices)
    {
        if (!SendsToRouter)
            return;
        SendMessageToRouter(new DiceRollMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.DiceRoll,
            Payload = new DiceRoll { activeIndex = activeIndex, numDices = numDices },
        });
    }

    public void SendFetchDice(int activeIndex, int numDices)
    {
        if (!SendsToRouter)
            return;
        SendMessageToRouter(new FetchDiceMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.FetchDice,
            Payload = new FetchDice { activeIndex = activeIndex, numDices = numDices },
        });
    }

    public void SendUndo(int activeIndex, int numDices)
    {
        if (!SendsToRouter)
            return;
        SendMessageToRouter(new UndoMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.Undo,
            Payload = new DiceUndo { activeIndex = activeIndex, numDices = numDices },
        });
    }

    public void SendTokenMove(int tokenIndex, int activeIndex, int num, int start)
    {
        if (!SendsToRouter)
            return;
        SendMessageToRouter(new TokenMoveMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.TokenMove,
            Payload = new TokenMove { tokenIndex = tokenIndex, activeIndex = activeIndex, num = num, start = start },
        });
    }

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
