/*
 * Lets the rules play a match in memory: one object answers their questions about configuration
 * and seats and also carries out the match events. The Send methods only write to Log, while
 * handlers such as TurnSwitch, DiceRoll and TokenMove change the seats or the state and hand over
 * to Board or Engine. When the board plays by itself, it queues the next engine call on Scheduler,
 * so a test drives the match by running that scheduler. Mode and GameType come first, then the
 * engine, then the seats, then GameStart, since each step reads what the earlier ones set.
 */
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules.Support;

/// <summary>
/// A recording stand-in for the match flow, its configuration and its match data. Its handlers do what
/// the match flow's handlers do to the seats and the board, so a test can run whole matches.
/// </summary>
public sealed class FakeMatch : IMatchFlow, IMatchConfig, IMatchData
{
    /// <summary>
    /// Indexed by seat number; null marks an empty seat, which GetPlayers leaves out.
    /// </summary>
    public readonly PlayerData?[] Seats = new PlayerData?[4];
    public readonly ManualScheduler Scheduler = new();
    public readonly FakeSettings Settings = new();
    public readonly FakeUser User = new();
    public readonly List<string> Log = new();

    public FakeBoard Board { get; }
    public RulesContext Context { get; }
    public GameEngine? Engine { get; set; }
    public GameAI? AI { get; set; }
    public GameState State { get; set; } = GameState.Active;
    public bool BoardLoaded { get; set; } = true;

    // configuration
    public bool IsRemoteGame { get; set; }
    public bool AgainstAI { get; set; }
    public GameMode Mode { get; set; } = GameMode.FourPlayer;
    public int StoredPlayerCount { get; set; }
    public bool Teamup { get; set; }
    public int OfflineColorIndex { get; set; }
    public GameType GameType { get; set; } = GameType.Ludo;

    // match data
    public int ActiveIndex { get; set; }
    public int SelfIndex { get; set; }
    public bool UndoDisabled { get; set; }
    public List<int> UndoCost { get; } = new();

    /// <summary>In hosted matches: the human seat is played by the bot driver too.</summary>
    public bool BotsOnly { get; set; }

    public (string message, int[] ranks)? Ended { get; private set; }
    public int Refusals { get; private set; }
    public int TurnSwitches { get; private set; }
    public List<SeatSnapshot> Seated { get; } = new();
    public List<double> SeatedAt { get; } = new();
    public double? StartedAt { get; private set; }

    /// <summary>
    /// Starts true and is cleared by the throw and move handlers; in this class only the ReadQueue
    /// setter can raise it again.
    /// </summary>
    bool readQueue = true;

    public FakeMatch(int seed = 1) : this(new Random(seed)) { }

    /// <summary>
    /// The context gets the caller's Random itself, so a fixed seed repeats a match as long as the
    /// draws come in the same order.
    /// </summary>
    public FakeMatch(Random random)
    {
        Board = new FakeBoard(this);
        Context = new RulesContext(this, Scheduler, Settings, random, User);
    }

    /// <summary>
    /// PlayerCount is read once here, so Mode and StoredPlayerCount must be set before the call.
    /// </summary>
    public LudoEngine UseLudo(RoomType roomType)
    {
        var engine = new LudoEngine(roomType, PlayerCount, Context);
        Engine = engine;
        return engine;
    }

    /// <summary>
    /// Positions go into the snapshot before Init builds the seat from it. Values past the fourth
    /// are ignored, and tokens without a value keep the position Fresh gave them. A seat already at
    /// the index is replaced.
    /// </summary>
    public LudoPlayerData Seat(int index, PlayerType type = PlayerType.Self, params int[] positions)
    {
        var info = SeatSnapshot.Fresh(index, "p" + index, "P" + index, "", type);
        for (int i = 0; i < positions.Length && i < 4; i++)
            info.tokens![i].position = positions[i];
        var seat = new LudoPlayerData();
        seat.Init(info, LudoEngine.GoalEnd);
        Seats[index] = seat;
        return seat;
    }

    public LudoPlayerData Ludo(int index) => (LudoPlayerData)Seats[index]!;

    // ---- IMatchFlow -------------------------------------------------------------------------------------

    public IMatchConfig GetGameConfig() => this;
    public IMatchData GetGameData() => this;
    public IGameBoard? GetGameBoard() => BoardLoaded ? Board : null;
    public GameEngine? GetGameEngine() => Engine;
    public GameAI? GetGameAI() => AI;
    public GameState GetGameState() => State;

    public bool ReadQueue
    {
        get => readQueue;
        set => readQueue = value;
    }

    /// <summary>
    /// The four sends record the request and play nothing, so a match that relies on them advances
    /// only if the test calls the matching handler itself.
    /// </summary>
    public void SendDiceRoll(int activeIndex, int numDices) => Log.Add($"DR {activeIndex} {numDices}");
    public void SendFetchDice(int activeIndex, int numDices) => Log.Add($"FD {activeIndex} {numDices}");
    public void SendUndo(int activeIndex, int numDices) => Log.Add($"UN {activeIndex} {numDices}");
    public void SendTokenMove(int tokenIndex, int activeIndex, int num, int start) => Log.Add($"TM {tokenIndex} {activeIndex} {num} {start}");

    public void TurnSwitch(int activeIndex, int[] dices)
    {
        Log.Add($"TS {activeIndex} {string.Join(",", dices)}");
        TurnSwitches++;
        // Kept before ActiveIndex is overwritten, because the board is told both seats.
        int previous = ActiveIndex;
        ActiveIndex = activeIndex;
        // The seat needs its dice before the board hears of the turn: a self-playing board asks
        // the seat or the bot driver for a throw straight away.
        Seats[activeIndex]?.StartTurn(dices);
        Board.SwitchTurn(activeIndex, previous);
    }

    public void GameEnd(string gameEndMessage, int[] ranks)
    {
        Log.Add($"GE {gameEndMessage} {string.Join(",", ranks)}");
        Ended = (gameEndMessage, ranks);
        // A dice tap still waiting in the scheduler checks this state and then does nothing.
        State = GameState.Over;
    }

    public void RoomJoinAck(LocalRoomJoinAck ack)
    {
        Log.Add($"RJA {ack.RoomId} {ack.GameMode} {ack.Coins} {ack.Gems}");
        // Seats from an earlier join must go first, or an index missing from this ack would keep
        // its old player.
        Array.Clear(Seats);
        foreach (var player in ack.Players)
            AddPlayer(player);
    }

    public void AddPlayer(SeatSnapshot player)
    {
        // Logged before BotsOnly is applied, so the log shows the player type as it was sent.
        Log.Add($"PA {player.index} {player.id} {player.name} {player.playerType}");
        Seated.Add(player);
        SeatedAt.Add(Scheduler.Now);
        if (BotsOnly)
            player.playerType = PlayerType.Bot;
        PlayerData seat = GameType == GameType.Kavari ? new KavariPlayerData() : new LudoPlayerData();
        // The goal square comes from the engine when there is one; without an engine the Ludo
        // value is used, so a rule set with another goal needs its engine first.
        seat.Init(player, Engine?.GetGoalEnd() ?? LudoEngine.GoalEnd);
        Seats[seat.index] = seat;
    }

    public void GameStart(GameState gameState, int activeIndex, int[] dices)
    {
        Log.Add($"GS {gameState} {activeIndex} {string.Join(",", dices)}");
        StartedAt = Scheduler.Now;
        ActiveIndex = activeIndex;
        Seats[activeIndex]?.StartTurn(dices);
        State = gameState;
        // Runs once the seats, active index and state are in place, and before the board starts a
        // turn that can lead to a throw.
        Engine?.Initialize();
        Board.StartTurn(activeIndex);
    }

    public void ExtraDiceRoll(int activeIndex, int numDices, int[] dices)
    {
        Log.Add($"ED {activeIndex} {numDices} {string.Join(",", dices)}");
        // Cleared even when the seat is empty; in that case nothing is thrown and the board is not
        // called.
        ReadQueue = false;
        var seat = Seats[activeIndex];
        if (seat == null)
            return;
        // The new values must be with the seat before RollDices takes the throw from it.
        seat.AddDices(dices);
        var values = seat.RollDices(numDices, true);
        Board.RollDice(activeIndex, numDices, values);
    }

    public void DiceRoll(int activeIndex, int numDices)
    {
        Log.Add($"DRX {activeIndex} {numDices}");
        ReadQueue = false;
        var seat = Seats[activeIndex];
        if (seat == null)
            return;
        // No values arrive with this event, so the throw uses what the seat already holds from
        // StartTurn or AddDices.
        var values = seat.RollDices(numDices, true);
        Board.RollDice(activeIndex, numDices, values);
    }

    public void TokenMove(int tokenIndex, int activeIndex, int num, int start)
    {
        Log.Add($"TMX {tokenIndex} {activeIndex} {num} {start}");
        ReadQueue = false;
        // A missing engine counts as a refusal, just like a move the engine rejects.
        if (Engine == null || !Engine.MoveToken(activeIndex, tokenIndex, num, start))
            Refusals++;
    }

    // ---- IMatchConfig -----------------------------------------------------------------------------------

    public int PlayerCount => StoredPlayerCount > 0 ? StoredPlayerCount : Mode == GameMode.OneVsOne ? 2 : 4;
    /// <summary>
    /// The Teamup flag matters only in FourPlayer and Private; in OneVsOne it has no effect here.
    /// </summary>
    public bool IsTeamup() => Mode == GameMode.Teamup || (Mode is GameMode.FourPlayer or GameMode.Private && Teamup);
    public int GetNumDices() => GameType == GameType.Kavari ? 2 : 1;

    // ---- IMatchData -------------------------------------------------------------------------------------

    public PlayerData? GetPlayer(int index) => index is >= 0 and < 4 ? Seats[index] : null;
    /// <summary>
    /// Builds a new list in seat order on each call, so replacing a seat does not disturb a caller
    /// that is looping over it.
    /// </summary>
    public IReadOnlyList<PlayerData> GetPlayers() => Seats.Where(s => s != null).Select(s => s!).ToList();
    /// <summary>
    /// Partners sit opposite: 0 with 2, and 3 with (3 + 2) % 4 = 1. The result does not depend on
    /// whether teams are on.
    /// </summary>
    public PlayerData? GetPartner(int index) => GetPlayer((index + 2) % 4);
    public int GetActiveIndex() => ActiveIndex;
    public int GetSelfIndex() => SelfIndex;

    public bool IsGameOver()
    {
        var players = GetPlayers();
        int finished = players.Count(p => p.IsGameOver());
        int left = players.Count(p => p.GetState(false) == PlayerState.Left);
        if (Teamup)
            return left >= 1 || finished == PlayerCount - 2;
        return left == PlayerCount - 1 || finished == PlayerCount - 1;
    }

    public int[] GetRanks()
    {
        var ranks = new int[4];
        foreach (var p in GetPlayers())
        {
            // Rank 0 means no rank yet. Asking for ranks therefore writes to the seats: with four
            // players, one still unranked is given 4. Empty seats stay 0 in the result.
            if (p.rank == 0)
                p.SetRank(PlayerCount);
            ranks[p.index] = p.rank;
        }
        return ranks;
    }

    public bool IsUndoDisabled() => UndoDisabled;
    /// <summary>
    /// The length of the cost list is the number of undos, so GetUndoCost accepts 0 up to one less
    /// than this.
    /// </summary>
    public int GetMaxUndo() => UndoCost.Count;
    public int GetUndoCost(int n) => UndoCost[n];

    /// <summary>The position index must list exactly the tokens on the board, each on its own square.</summary>
    public void AssertIndexExact()
    {
        var engine = Engine!;
        var expected = GetPlayers().SelectMany(p => p.AllTokens()).Where(t => t.state == TokenState.Out).ToList();
        // Equal totals rule out stale or doubled entries, and the loop below then proves that each
        // token is listed under its own square.
        int listed = engine.tokensPositionMap.Sum(kv => kv.Value.Count);
        Assert.Equal(expected.Count, listed);
        foreach (var t in expected)
            Assert.True(engine.GetTokensAtPos(t.position)?.Contains(t) == true, $"{t} missing from the index");
        // A square must be dropped once its last token leaves, and tokens at 0 or on the goal
        // square must not be listed at all.
        Assert.DoesNotContain(engine.tokensPositionMap, kv => kv.Value.Count == 0 || kv.Key == 0 || kv.Key == engine.GetGoalEnd());
    }
}
