/*
 * Sets up a headless scene in which the real board and rules engines run against a recording match
 * and recording seat panels. A test builds a BoardStage, picks an engine, seats its players, calls
 * Initialize, then acts and uses Settle to let movement finish. StageMatch gives board and engines
 * the same GameData, writes outgoing requests to its Log and passes turn switches and throws on to
 * the board. RecordingPanel notes the board's calls as text and reports dice as landed without any
 * animation.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Board.Support;

/// <summary>
/// A headless game scene with the Ludo board under "Canvas/ui_layer/board", a match that holds real
/// match data and configuration and answers the rules like the match controller, and (optionally)
/// four recording seat panels.
/// </summary>
public sealed class BoardStage : IDisposable
{
    /// <summary>
    /// The last part is the name of the object the template builds, so a custom template must keep
    /// that name for TokenPath to find its tokens.
    /// </summary>
    public const string BoardPath = "Canvas/ui_layer/board/LudoBoard";

    public HeadlessHost Host { get; }
    public StageMatch Match { get; }
    public GameBoard Board { get; }
    /// <summary>
    /// The entries stay null when the stage is built without panels.
    /// </summary>
    public RecordingPanel[] Panels { get; } = new RecordingPanel[4];
    public List<string> Sounds { get; } = new();

    /// <summary>
    /// Without a given random source the seed is fixed at 3, so draws repeat from run to run. The
    /// match is spawned before the canvas, so it is already in the scene when the board arrives.
    /// </summary>
    public BoardStage(GameConfiguration? config = null, bool panels = true, Random? random = null, Func<SceneObject>? template = null)
    {
        Host = new HeadlessHost(new Vector2(700, 1280));
        config ??= new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.FourPlayer, roomType = RoomType.Classic, isRemoteGame = true };
        var matchObject = new SceneObject("match");
        Match = new StageMatch(config, random ?? new Random(3));
        matchObject.Add(Match);
        SceneObject.Spawn(matchObject);

        var container = new SceneObject("player_container", Place.Stretch);
        // Each panel's object is named by its number, 0 to 3, and set 160 apart: panel 2 starts at
        // X 340. Without panels the container is still there but empty.
        if (panels)
            for (int i = 0; i < 4; i++)
            {
                Panels[i] = new RecordingPanel();
                container.Add(new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.BottomLeft(100, 100, 20 + 160 * i, 20)) { Panels[i] });
            }
        var boardObject = (template ?? GameBoardLayout.Build)();
        Board = boardObject.GetComponent<GameBoard>()!;
        // Set before the canvas is spawned, so the board has its services from its first frame.
        // Sounds are collected in the order played, and the frame rate is a fixed 30 that ignores
        // changes.
        Board.Services = new BoardServices { PlaySound = Sounds.Add, RestingFrameRate = () => 30, SetRestingFrameRate = _ => { } };
        var canvas = new SceneObject("Canvas")
        {
            new Canvas(),
            new SceneObject("ui_layer", Place.Stretch)
            {
                container,
                new SceneObject("board", Place.Stretch) { boardObject },
            },
        };
        SceneObject.Spawn(canvas);
        Host.Step();
    }

    public GameData Data => Match.Data;
    public GameConfiguration Config => Match.Config;

    /// <summary>Seats a Ludo player with tokens at the given positions (0 home).</summary>
    public LudoPlayerData Seat(int seat, PlayerType type = PlayerType.Self, params int[] positions)
    {
        var info = SeatSnapshot.Fresh(seat, "p" + seat, "P" + seat, "", type);
        // Positions fill tokens from 0 up, and any beyond the fourth are ignored. Positions 5 and
        // 9 set tokens 0 and 1 and leave the other two as Fresh made them.
        for (int i = 0; i < positions.Length && i < 4; i++)
            info.tokens![i].position = positions[i];
        var player = new LudoPlayerData();
        player.Init(info, LudoEngine.GoalEnd);
        // Both entries are needed: the seat number leads to the id, and the id to the player.
        // Seating the same number again replaces the earlier player.
        Data.playerData[info.id!] = player;
        Data.playerIndex[seat] = info.id;
        // Only the first seat of type Self becomes the own seat; a later one leaves selfIndex as
        // it is.
        if (type == PlayerType.Self && Data.selfIndex < 0)
            Data.selfIndex = seat;
        return player;
    }

    public KavariEngine UseKavari()
    {
        // Shares the match's context, so the engine reads the same data the seats are written to.
        // It replaces any earlier engine and is initialised only by the stage's Initialize.
        var engine = new KavariEngine(Config.roomType, Config.PlayerCount, Match.Context);
        Match.Engine = engine;
        return engine;
    }

    /// <summary>Seats a Kavari player with tokens at the given positions (0 home).</summary>
    public KavariPlayerData SeatKavari(int seat, PlayerType type, int goalEnd, params int[] positions)
    {
        // Works as Seat does, except that the caller gives the goal position, where Ludo players
        // take the engine's constant.
        var info = SeatSnapshot.Fresh(seat, "p" + seat, "P" + seat, "", type);
        for (int i = 0; i < positions.Length && i < 4; i++)
            info.tokens![i].position = positions[i];
        var player = new KavariPlayerData();
        player.Init(info, goalEnd);
        Data.playerData[info.id!] = player;
        Data.playerIndex[seat] = info.id;
        if (type == PlayerType.Self && Data.selfIndex < 0)
            Data.selfIndex = seat;
        return player;
    }

    public LudoEngine UseLudo()
    {
        var engine = new LudoEngine(Config.roomType, Config.PlayerCount, Match.Context);
        Match.Engine = engine;
        return engine;
    }

    /// <summary>Lays the board out and indexes the tokens in the engine.</summary>
    public void Initialize()
    {
        // Players have to be seated by now, as this is where the engine indexes their tokens.
        // Without an engine the board is still laid out.
        Match.Engine?.Initialize();
        Board.Initialize();
        Host.Step();
    }

    /// <summary>
    /// Throws on use if the board has no view for that seat and token, so call it after Initialize.
    /// </summary>
    public TokenHandler Token(int seat, int token) => Board.TokenView(seat, token)!;

    public static string TokenPath(int seat, int token) => $"{BoardPath}/tokens/{seat}_{token}";

    /// <summary>Runs frames until no token walks or flies and no call waits.</summary>
    public bool Settle(float timeout = 10) =>
        Host.RunUntil(() => !Board.m_playerTokenHandlers.Values.SelectMany(v => v.Values).Any(t => t.IsWalking || t.IsFlyingHome)
            && Match.PendingCalls == 0 && Ludo.Platform.Motion.Tweens.Playing.All(t => t.Loops < 0), timeout);

    public void Dispose() => Host.Dispose();
}

/// <summary>The match as the board and the rules see it, played on one device or against remote seats.</summary>
public sealed class StageMatch : Component, IBoardMatch, IMatchFlow, IScheduler
{
    public GameConfiguration Config { get; }
    public GameData Data { get; }
    public RulesContext Context { get; }
    public GameEngine? Engine { get; set; }
    public GameAI? AI { get; set; }
    public GameState State { get; set; } = GameState.Active;
    public List<string> Log { get; } = new();
    public List<(int Seat, int Token)> Moved { get; } = new();
    /// <summary>
    /// Counts delayed calls that have not run yet; Settle waits for it to reach 0.
    /// </summary>
    public int PendingCalls { get; private set; }

    public StageMatch(GameConfiguration config, Random random)
    {
        // Config and Data are set before the context is made, because the context receives this
        // object and reads both through it.
        Config = config;
        Data = new GameData(config) { turnTime = 10, timeLeft = 10 };
        Context = new RulesContext(this, this, new FakeSettings(), random);
    }

    /// <summary>
    /// Looked up on every use, since the match is created before the board. It is null until the
    /// board is in the scene, which is why callers use a null check.
    /// </summary>
    GameBoard? Board => FindObjectOfType<GameBoard>(true);

    GameConfiguration? IBoardMatch.GetGameConfig() => Config;
    GameData? IBoardMatch.GetGameData() => Data;
    public GameEngine? GetGameEngine() => Engine;
    public GameState GetGameState() => State;
    public GameAI? GetGameAI() => AI;

    /// <summary>
    /// Both interfaces declare methods of these names with different return types, so each version
    /// is implemented explicitly and returns the same object.
    /// </summary>
    IMatchConfig IMatchFlow.GetGameConfig() => Config;
    IMatchData IMatchFlow.GetGameData() => Data;
    IGameBoard? IMatchFlow.GetGameBoard() => Board;
    public bool ReadQueue { get; set; } = true;

    /// <summary>
    /// Requests go no further than the log, as a short tag and the arguments in order: a roll of
    /// one die by seat 0 is "DR 0 1".
    /// </summary>
    public void SendDiceRoll(int activeIndex, int numDices) => Log.Add($"DR {activeIndex} {numDices}");
    public void SendFetchDice(int activeIndex, int numDices) => Log.Add($"FD {activeIndex} {numDices}");
    public void SendUndo(int activeIndex, int numDices) => Log.Add($"UN {activeIndex} {numDices}");
    public void SendTokenMove(int tokenIndex, int activeIndex, int num, int start) => Log.Add($"TM {tokenIndex} {activeIndex} {num} {start}");

    public void TurnSwitch(int activeIndex, int[] dices)
    {
        Log.Add($"TS {activeIndex}");
        // The old seat is read before it is overwritten, since the board needs both. The player's
        // turn starts before the board switches, so the board finds the new dice in place.
        int previous = Data.activeIndex;
        Data.activeIndex = activeIndex;
        Data.GetPlayer(activeIndex)?.StartTurn(dices);
        Board?.SwitchTurn(activeIndex, previous);
    }

    public void GameEnd(string gameEndMessage, int[] ranks)
    {
        Log.Add("GE " + string.Join(",", ranks));
        // Only the state and the log change; the message is not kept.
        State = GameState.Over;
    }

    /// <summary>
    /// These events do nothing and leave no log entry, so a test cannot detect them through Log.
    /// </summary>
    public void RoomJoinAck(LocalRoomJoinAck ack) { }
    public void AddPlayer(SeatSnapshot player) { }
    public void GameStart(GameState gameState, int activeIndex, int[] dices) { }
    public void ExtraDiceRoll(int activeIndex, int numDices, int[] dices) { }
    public void DiceRoll(int activeIndex, int numDices) { }

    public void TokenMove(int tokenIndex, int activeIndex, int num, int start)
    {
        // Cleared before the move, so that a change made to it while the engine runs is not
        // overwritten.
        ReadQueue = false;
        Engine?.MoveToken(activeIndex, tokenIndex, num, start);
    }

    public void RunAfterTime(float seconds, Action action)
    {
        PendingCalls++;
        Invoke(() =>
        {
            // Lowered before the action runs, so an action that schedules another call takes the
            // count from 0 back to 1 and Settle keeps waiting.
            PendingCalls--;
            action();
        }, seconds);
    }

    /// <summary>The seat throws as its panel's dice button would: the engine draws, the board rolls.</summary>
    public void Throw(int seat)
    {
        // A null result means the engine gave no values, and the board is then not asked to roll.
        var values = Engine?.DiceClicked(seat, Config.GetNumDices());
        if (values != null)
            Board?.RollDice(seat, Config.GetNumDices(), values);
    }
}

/// <summary>A seat panel that records what the board asks of it; its dice land at once.</summary>
public sealed class RecordingPanel : Component, ISeatPanel
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Stays at -1 until the board initialises the panel.
    /// </summary>
    public int Seat { get; private set; } = -1;
    /// <summary>
    /// The time handed back when dice land; a test can change it before a roll.
    /// </summary>
    public float TimeLeft { get; set; } = 8;

    public void Initialize(int seat, int numDices) { Seat = seat; Calls.Add($"Initialize {seat}"); }
    public void AddPlayer(PlayerData player) => Calls.Add($"AddPlayer {player.GetIndex()}");
    public void ToggleInvite(bool on) => Calls.Add($"Invite {on}");
    public void ToggleLeft(bool left) => Calls.Add($"Left {left}");
    public void StartTurn(float timeLeft, float turnTime, bool enableRoll) => Calls.Add($"StartTurn {timeLeft} {turnTime} {enableRoll}");
    public void EndTurn() => Calls.Add("EndTurn");
    public void PauseTimer() => Calls.Add("Pause");
    public void ResumeTimer() => Calls.Add("Resume");
    public void DeActivateDice() => Calls.Add("DeActivateDice");
    public void GrayOutDice(int value) => Calls.Add($"Grey {value}");
    public void ShowRank(int rank) => Calls.Add($"Rank {rank}");
    public void ShowPartner() => Calls.Add("Partner");
    public void RollDice(int numDices, IReadOnlyList<int> values, Action<float> landed)
    {
        // Recorded before the landing is reported, so calls that follow from it come after this
        // entry. Values 6 and 1 give "Roll 6,1".
        Calls.Add("Roll " + string.Join(",", values));
        landed(TimeLeft);
    }
    public void UndoDice(int numDices) => Calls.Add("UndoDice");
    /// <summary>
    /// There are no dice objects here, so the panel's own position stands in for the first die.
    /// </summary>
    public Vector3 FirstDicePosition => transform.position;
}
