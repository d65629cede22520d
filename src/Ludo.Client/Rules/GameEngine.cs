using System.Runtime.CompilerServices;
using Ludo.Client.Account;
using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// A rule engine: what a throw, a token tap or a received move does to the seats, what the board shows
/// and what the match flow sends. Keeps one index of its own: the tokens standing on each square.
/// </summary>
public abstract class GameEngine
{
    public const string WinMessage = "Well Done!";
    public const string OtherMessage = "Good Game";

    public int firstRank;
    public int lastRank;
    public RoomType roomType;
    public Dictionary<int, HashSet<TokenData>> tokensPositionMap = new(MaxSquares);

    /// <summary>The most squares tokens stand on at once: four seats of four tokens.</summary>
    const int MaxSquares = 16;

    protected readonly RulesContext context;

    protected GameEngine(RulesContext context)
    {
        this.context = context;
        spareSwitches.Push(new PendingSwitch(this));
    }

    protected GameEngine(RoomType roomType, int playerCount, RulesContext context) : this(context)
    {
        this.roomType = roomType;
        lastRank = playerCount;
    }

    protected IMatchFlow Flow => context.Flow;
    protected IMatchConfig Config => context.Flow.GetGameConfig();
    protected IMatchData Data => context.Flow.GetGameData();
    protected IGameBoard? Board => context.Flow.GetGameBoard();
    protected GameAI? AI => context.Flow.GetGameAI();

    /// <summary>
    /// The seat throws: its dice come from the server's supply (fetched first when missing, then null
    /// is returned) or, in a game on one device, are drawn here. Returns the values shown.
    /// </summary>
    public virtual List<int>? DiceClicked(int index, int numDices)
    {
        Flow.ReadQueue = false;
        var seat = Data.GetPlayer(index);
        if (seat == null)
            return null;
        if (Config.IsRemoteGame)
        {
            if (ThrowDeclinesUndo)
                DeclineOfferedUndo(index);
            if (!seat.HasDices(numDices))
            {
                FetchDice(index, numDices);
                return null;
            }
        }
        else
        {
            DrawDice(seat, drawnDice);
            seat.UpdateDice(drawnDice);
        }
        return seat.RollDices(numDices, true);
    }

    /// <summary>A throw while the undo is offered declines it.</summary>
    protected virtual bool ThrowDeclinesUndo => false;

    /// <summary>Draws the dice of a throw in a game on one device into <paramref name="dice"/>.</summary>
    protected abstract void DrawDice(PlayerData seat, int[] dice);

    // The throw's dice as drawn: the seat copies them into its own store.
    readonly int[] drawnDice = new int[2];

    public abstract bool MoveToken(int index, int tokenIndex, int num, int start);
    public abstract void RollComplete(int index, int numDices, float timeLeft);

    /// <summary>The board finished a move animation.</summary>
    public virtual void TokenMoved(int index, int tokenIndex)
    {
        Flow.ReadQueue = true;
        CheckTurn(index);
    }

    /// <summary>The turn timer of the seat ran out.</summary>
    public virtual void TimeUp(int index)
    {
        Board?.DeActivateTokens(index);
        SwitchTurn();
    }

    public abstract bool CanGoal(TokenData token, int pathEnd);
    public abstract void ReStartTurn(int index);
    public abstract int GetFirstSquareForIndex(int index);
    public abstract int GetLastSquareForIndex(int index);
    public abstract int GetGoalSquareForIndex(int index);
    public abstract int GetTotalSquare();
    public abstract int GetLastSquareToGoal();
    public abstract int GetGoalEnd();
    public abstract void Undo(bool undo);
    public abstract int CanMove(TokenData token, int num, bool hasKilled);

    /// <summary>A square where no token can be killed.</summary>
    protected abstract bool IsSafeSquare(int position);

    /// <summary>A square of the token's own column, out of every other seat's reach.</summary>
    protected abstract bool InOwnColumn(TokenData token, int position);

    /// <summary>A token the bots' judgement of a square counts.</summary>
    protected virtual bool CountsOnBoard(TokenData token) => true;

    /// <summary>The token moves with a partner, half the value's squares, and only a pair can kill it.</summary>
    protected virtual bool MovesAsPair(TokenData token) => false;

    // ---- queries for the bots ---------------------------------------------------------------------------

    int FriendUnits(TokenData token, int pathEnd, int partnerIndex) =>
        GetTokensAtPos(pathEnd)?.Count(t => CountsOnBoard(t) && (t.playerIndex == token.playerIndex || t.playerIndex == partnerIndex)) ?? 0;

    /// <summary>The token would be safe on the square: a safe square, its own column, or beside a friend.</summary>
    public virtual bool IsSafe(TokenData token, int pathEnd, int partnerIndex)
    {
        if (IsSafeSquare(pathEnd) || InOwnColumn(token, pathEnd))
            return true;
        int friends = FriendUnits(token, pathEnd, partnerIndex);
        if (friends == 0)
            return false;
        return friends >= 2 || pathEnd != token.position;
    }

    /// <summary>The token would kill on the square: exactly one opposing token stands there, off the safe squares.</summary>
    public virtual bool CanKill(TokenData token, int pathEnd, int partnerIndex)
    {
        if (IsSafeSquare(pathEnd) || InOwnColumn(token, pathEnd))
            return false;
        var set = GetTokensAtPos(pathEnd);
        if (set == null)
            return false;
        return set.Count(t => CountsOnBoard(t) && t.playerIndex != token.playerIndex && t.playerIndex != partnerIndex) == 1;
    }

    /// <summary>An opposing token up to one throw behind could kill the token on the square.</summary>
    public virtual bool CanBeKilled(TokenData token, int pathEnd, int partnerIndex)
    {
        if (IsSafeSquare(pathEnd) || InOwnColumn(token, pathEnd) || pathEnd <= 0)
            return false;
        int friends = FriendUnits(token, pathEnd, partnerIndex);
        if (pathEnd != token.position ? friends >= 1 : friends >= 2)
            return false;
        bool pair = MovesAsPair(token);
        int reach = pair ? 3 : 6;
        int total = GetTotalSquare();
        for (int d = 1; d <= reach; d++)
        {
            int square = pathEnd - d;
            if (square < 1)
                square += total;
            var set = GetTokensAtPos(square);
            if (set == null)
                continue;
            foreach (var other in set)
            {
                if (!CountsOnBoard(other) || other.playerIndex == token.playerIndex || other.playerIndex == partnerIndex)
                    continue;
                if (pair && !other.doubled)
                    continue;
                if (CanMove(other, pair ? 2 * d : d, true) != -1)
                    return true;
            }
        }
        return false;
    }

    public abstract int LandedOnArrow(int index, int position);
    public abstract void MoveAllTokenToHome(PlayerData playerData, int partnerIndex);
    public abstract void SetOfflineranks(int playerIndex);

    /// <summary>
    /// End-of-move check: another throw, further moves, or the end of the turn. A seat out of the game
    /// ends its turn; a seat other than the active one is heard only while the active seat plays for it.
    /// </summary>
    public virtual void CheckTurn(int index)
    {
        var active = Data.GetPlayer(Data.GetActiveIndex());
        if (active == null)
            return;
        if (active.IsGameOver())
        {
            Board?.EndTurn(index);
            SwitchTurn();
            return;
        }
        if (!ActsFor(active, ref index))
            return;
        ContinueTurn(active, index);
    }

    /// <summary>The active seat, still in the game, goes on after a move: another throw, further moves, or the end of the turn.</summary>
    protected abstract void ContinueTurn(PlayerData active, int index);

    /// <summary>
    /// The seat at <paramref name="index"/> may act in the active seat's turn: it is the active seat, or
    /// the active seat plays for it, and then the index becomes the active seat's.
    /// </summary>
    static bool ActsFor(PlayerData active, ref int index)
    {
        if (index == active.index)
            return true;
        if (active.GetState(false) != PlayerState.Partner)
            return false;
        index = active.index;
        return true;
    }

    /// <summary>A tap while the undo is offered declines it: the offer stops and the throw is committed.</summary>
    protected void DeclineOfferedUndo(int index)
    {
        var board = Board;
        if (board != null && board.IsUndoActive())
        {
            board.StopUndo();
            CommitThrow(index);
        }
    }

    /// <summary>Once the game is over, the seats still playing take the next winners' ranks.</summary>
    protected void RankTheRestWhenOver(IMatchData data)
    {
        if (data.IsGameOver())
            foreach (var seat in data.GetPlayers())
                if (!seat.IsGameOver())
                    seat.SetRank(GetNextRank());
    }

    /// <summary>
    /// The turn is over. The bot host hears of it; in a game on one device the next seat still in the
    /// game gets the turn, with fresh dice, half a second later, or the game ends.
    /// </summary>
    public virtual void SwitchTurn()
    {
        Flow.ReadQueue = true;
        if (Config.AgainstAI)
            AI?.SwitchTurn();
        if (Config.IsRemoteGame)
            return;

        var data = Data;
        var pending = spareSwitches.Count > 0 ? spareSwitches.Pop() : new PendingSwitch(this);
        pending.over = data.IsGameOver();
        pending.fixedMessage = EndMessageFromSwitchTime ? EndMessage(data) : null;
        pending.from = data.GetActiveIndex();
        context.Scheduler.RunAfterTime(0.5f, pending.run);
    }

    /// <summary>
    /// A turn switch asked for and not run yet: what was decided when it was asked for. Each has its own,
    /// so switches pending at once keep theirs; one that has run serves the next switch.
    /// </summary>
    sealed class PendingSwitch
    {
        public bool over;
        public string? fixedMessage;
        public int from;
        public readonly Action run;

        public PendingSwitch(GameEngine engine) => run = () => engine.RunSwitch(this);
    }

    readonly Stack<PendingSwitch> spareSwitches = new();

    void RunSwitch(PendingSwitch pending)
    {
        bool over = pending.over;
        string? fixedMessage = pending.fixedMessage;
        int from = pending.from;
        pending.fixedMessage = null;
        spareSwitches.Push(pending);
        if (!IsCurrent())
            return;
        var now = Data;
        string message = fixedMessage ?? EndMessage(now);
        if (over)
        {
            Flow.GameEnd(message, now.GetRanks());
            return;
        }
        int next = from;
        PlayerData? seat = null;
        for (int step = 0; step < 8; step++)
        {
            next = GetNextIndex(next);
            seat = now.GetPlayer(next);
            if (seat != null && !seat.IsGameOver())
                break;
            seat = null;
        }
        if (seat == null)
        {
            Flow.GameEnd(message, now.GetRanks());
            return;
        }
        int first = RollDie();
        int second = RollDie();
        if (seat.lastOutOfHomeDice >= 6 && first != 6 && second != 6)
            first = 6;
        Flow.TurnSwitch(next, [first, second]);
    }

    /// <summary>The end message is the one for the human seat's rank when the turn switch was asked for, not when it runs.</summary>
    protected virtual bool EndMessageFromSwitchTime => false;

    static string EndMessage(IMatchData data) => data.GetPlayer(data.GetSelfIndex())?.rank == 1 ? WinMessage : OtherMessage;

    /// <summary>The seat after <paramref name="activeIndex"/> in the turn order of a game on one device.</summary>
    public abstract int GetNextIndex(int activeIndex);

    /// <summary>A kill or a goal earns the seat another throw.</summary>
    protected abstract void GrantExtraThrow(PlayerData mover);

    /// <summary>
    /// A token reached the goal: counts it for the seat (or for the partner it plays for), ranks the
    /// seats that are done and clears their tokens, or grants another throw.
    /// </summary>
    protected void ApplyGoal(PlayerData mover, PlayerData owner, int index, int partnerIndex)
    {
        int required = GoalRequired();
        if (mover.GetState(false) == PlayerState.Partner)
        {
            owner.IncreaseGoalCount();
            if (owner.goalCount >= required)
            {
                mover.SetRank(GetNextRank());
                mover.SetState(PlayerState.Completed);
                owner.SetRank(GetNextRank());
                owner.SetState(PlayerState.Completed);
                MoveAllTokenToHome(owner, index);
            }
            else
                GrantExtraThrow(mover);
            return;
        }

        mover.IncreaseGoalCount();
        if (mover.goalCount < required)
        {
            GrantExtraThrow(mover);
            return;
        }
        var partner = Config.IsTeamup() ? Data.GetPartner(index) : null;
        if (partner != null && partner.GetState(false) == PlayerState.Partner)
        {
            partner.SetRank(GetNextRank());
            partner.SetState(PlayerState.Completed);
            mover.SetRank(GetNextRank());
            mover.SetState(PlayerState.Completed);
        }
        else if (partner != null && !partner.IsGameOver())
        {
            mover.SetState(PlayerState.Partner);
            GrantExtraThrow(mover);
        }
        else
        {
            mover.SetRank(GetNextRank());
            mover.SetState(PlayerState.Completed);
        }
        MoveAllTokenToHome(mover, partnerIndex);
    }

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    /// <summary>
    /// The player tapped a token (for the seat it plays, or the partner's): an offered undo is declined
    /// and the throw committed, the move goes to the server unless the bot host runs the match, and the
    /// token moves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void TokenClicked(int index, int tokenIndex, int num)
    {
        var active = Data.GetPlayer(Data.GetActiveIndex());
        if (active == null || tokenIndex < 0 || tokenIndex > 3)
            return;
        if (!ActsFor(active, ref index))
            return;
        DeclineOfferedUndo(index);
        var token = OwnerOf(active).GetToken(tokenIndex);
        int start = token.position;
        if (!Config.AgainstAI)
            Flow.SendTokenMove(tokenIndex, index, num, start);
        MoveToken(index, tokenIndex, num, start);
    }


    public virtual void SetRoomType(RoomType roomType) => this.roomType = roomType;

    public HashSet<TokenData>? GetTokensAtPos(int position) =>
        tokensPositionMap.TryGetValue(position, out var set) ? set : null;

    /// <summary>Goals a seat needs to finish.</summary>
    public int GoalRequired() => roomType is RoomType.Quick or RoomType.QuickArrow ? 1 : 4;

    /// <summary>The next winner's rank.</summary>
    public int GetNextRank() => ++firstRank;

    /// <summary>The next leaver's rank.</summary>
    public int GetLastRank() => lastRank--;

    /// <summary>Rebuilds the position index and the rank counters from the seats.</summary>
    public virtual void Initialize()
    {
        foreach (var set in tokensPositionMap.Values)
        {
            set.Clear();
            emptySquares.Push(set);
        }
        tokensPositionMap.Clear();
        int count = Config.PlayerCount;
        int low = count;
        int high = 0;
        foreach (var seat in Data.GetPlayers())
        {
            if (seat.rank != 0)
            {
                high = Math.Max(high, seat.rank);
                low = Math.Min(low, seat.rank);
            }
            foreach (var token in seat.AllTokens())
                if (token.state == TokenState.Out)
                    AddToIndex(token.position, token);
        }
        if (low != 1)
        {
            firstRank = 0;
            lastRank = low - 1;
        }
        if (high != count)
        {
            firstRank = high;
            lastRank = count;
        }
        else if (low == 1)
        {
            firstRank = 1;
            lastRank = count - 1;
        }
    }

    /// <summary>The tokens with legal moves for the given values, each with its move table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ActiveTokens GetActiveTokens(IReadOnlyList<int> rolls, TokenData?[] tokens, bool hasKilled)
    {
        var map = new ActiveTokens();
        FillActiveTokens(rolls, tokens, hasKilled, map, null);
        return map;
    }

    // What each check of the moves found, in two kept maps used in turn: a check made from within the
    // one before (a forced move whose walk ends at once) leaves that one's tables as they are. Their
    // tables are read during the check only; the board's token views keep copies of their own.
    // Made with the engine for the four tokens of a seat, so a check makes none.
    readonly ActiveTokens[] checkedMoves = [NewCheck(), NewCheck()];
    readonly Stack<MoveTable>[] spareTables = [SpareTables(), SpareTables()];

    static ActiveTokens NewCheck()
    {
        var map = new ActiveTokens();
        map.EnsureCapacity(4);
        return map;
    }

    static Stack<MoveTable> SpareTables()
    {
        var tables = new Stack<MoveTable>(4);
        for (int i = 0; i < 4; i++)
        {
            var table = new MoveTable();
            table.EnsureCapacity(4);
            tables.Push(table);
        }
        return tables;
    }
    int checkedTurn;

    /// <summary>
    /// Fills <paramref name="map"/> (emptied first) with the tokens that have legal moves; with
    /// <paramref name="spare"/>, the map's former tables are cleared into it and taken from it again.
    /// </summary>
    void FillActiveTokens(IReadOnlyList<int> rolls, TokenData?[] tokens, bool hasKilled, ActiveTokens map, Stack<MoveTable>? spare)
    {
        if (spare != null)
            for (int i = 0; i < map.Count; i++)
            {
                var former = map.GetAt(i).Value;
                former.Clear();
                spare.Push(former);
            }
        map.Clear();
        for (int i = 0; i < tokens.Length; i++)
        {
            var token = tokens[i];
            if (token == null)
                continue;
            // A table only for a token that has a move: most throws leave most tokens without one.
            MoveTable? table = null;
            for (int r = 0; r < rolls.Count; r++)
            {
                int value = rolls[r];
                if (table != null && table.ContainsKey(value))
                    continue;
                int end = CanMove(token, value, hasKilled);
                if (end != -1)
                    (table ??= spare != null && spare.TryPop(out var kept) ? kept : new MoveTable())[value] = end;
            }
            if (table != null)
                map[i] = table;
        }
    }

    protected static int Seat(int index) => ((index % 4) + 4) % 4;

    protected int PartnerIndexOf(int index) => Config.IsTeamup() ? (index + 2) % 4 : index;

    /// <summary>The seat whose tokens the seat moves: its partner's while it plays for the partner.</summary>
    protected PlayerData OwnerOf(PlayerData mover) =>
        mover.GetState(false) == PlayerState.Partner ? Data.GetPartner(mover.index) ?? mover : mover;

    /// <summary>Looks for legal moves with the seat's thrown values; false when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool CheckMoves(PlayerData playerData, bool autoMove)
    {
        var owner = OwnerOf(playerData);
        int turn = checkedTurn;
        checkedTurn = 1 - turn;
        var map = checkedMoves[turn];
        FillActiveTokens(playerData.rolledDices, owner.tokenData, owner.killCount > 0, map, spareTables[turn]);
        if (map.Count == 0)
            return false;
        if (map.Count == 1)
        {
            var (tokenIndex, table) = map.GetAt(0);
            CheckSelect(playerData, owner.GetToken(tokenIndex), table, autoMove);
            return true;
        }
        switch (playerData.playerType)
        {
            case PlayerType.Bot:
                AI?.SelectToken(playerData.index, map);
                break;
            case PlayerType.Self:
                Flow.ReadQueue = false;
                Board?.ActivateTokens(owner.index, map);
                break;
        }
        return true;
    }

    /// <summary>
    /// Starts a move: spends the value from the mover's throw and finds the token, which belongs to the
    /// partner while the mover plays for it. Null when the move is refused: an unknown seat or token, a
    /// value not thrown, a start that is not the token's square, or a move the rules do not allow from
    /// there (the match flow then restores the room).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected (PlayerData Mover, PlayerData Owner, TokenData Token, bool HasKilled)? BeginMove(int index, int tokenIndex, int num, int start)
    {
        Flow.ReadQueue = false;
        var mover = Data.GetPlayer(index);
        if (mover == null || tokenIndex < 0 || tokenIndex > 3)
            return null;
        if (!mover.RemoveDice(num))
            return null;
        var owner = OwnerOf(mover);
        var token = owner.GetToken(tokenIndex);
        bool hasKilled = owner.killCount > 0;
        if (start != token.position || CanMove(token, num, hasKilled) == -1)
            return null;
        return (mover, owner, token, hasKilled);
    }

    /// <summary>
    /// The human seat may be offered an undo of its throw: enough time left, undos allowed and not used
    /// up, and a match server to grant it (the local bot host has no answer to it).
    /// </summary>
    protected bool MayOfferUndo(PlayerData seat, float timeLeft) =>
        timeLeft > 4f && !Data.IsUndoDisabled() && seat.canUndo && seat.undoCount < Data.GetMaxUndo()
        && context.Settings.GetBool(Prefs.UndoActive, Prefs.UndoActiveDefault) && !Config.AgainstAI;

    /// <summary>Shows the undo offer with its price for the seat.</summary>
    protected void OfferUndo(PlayerData seat) => Board?.EnableUndo(Data.GetUndoCost(seat.undoCount), 2.0f, 2.0f);

    /// <summary>The seat's dice are not there yet: the bot host draws them, or the match server is asked.</summary>
    protected void FetchDice(int index, int numDices)
    {
        if (Config.AgainstAI)
            AI?.GetDice(index);
        else
        {
            Flow.ReadQueue = true;
            Flow.SendFetchDice(index, numDices);
        }
    }

    /// <summary>One token has moves: a choice of value, or a forced move made at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CheckSelect(PlayerData playerData, TokenData token, MoveTable moves, bool autoMove)
    {
        if (moves.Count >= 2)
        {
            switch (playerData.playerType)
            {
                case PlayerType.Bot:
                    AI?.SelectDice(playerData.index, token.index, moves);
                    break;
                case PlayerType.Self:
                    Flow.ReadQueue = false;
                    Board?.EnableToken(token.playerIndex, token.index, moves);
                    break;
            }
            return;
        }
        if (moves.Count == 1 && autoMove)
            MoveToken(playerData.index, token.index, moves.GetAt(0).Key, token.position);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void AddToIndex(int position, TokenData token)
    {
        if (!tokensPositionMap.TryGetValue(position, out var set))
            tokensPositionMap[position] = set = emptySquares.Count > 0 ? emptySquares.Pop() : NewSquare();
        set.Add(token);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void RemoveFromIndex(int position, TokenData token)
    {
        if (tokensPositionMap.TryGetValue(position, out var set))
        {
            set.Remove(token);
            if (set.Count == 0)
            {
                tokensPositionMap.Remove(position);
                // Emptied by removals it would hand out its freed slots last-first: cleared, the
                // next square's tokens are walked in the order they came, as in a new set.
                set.Clear();
                emptySquares.Push(set);
            }
        }
    }

    // The sets of squares that were left, for the next square a token lands on alone: made with the
    // engine, one for each square tokens may stand on, so a move makes none.
    readonly Stack<HashSet<TokenData>> emptySquares = EmptySquares();

    static Stack<HashSet<TokenData>> EmptySquares()
    {
        var sets = new Stack<HashSet<TokenData>>(MaxSquares);
        for (int i = 0; i < MaxSquares; i++)
            sets.Push(NewSquare());
        return sets;
    }

    // A token is the same token only as the same object (as the default comparer has it), told at once.
    static HashSet<TokenData> NewSquare() => new(4, ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The squares of the move being made, filled anew by each move: the board lays its walk out from
    /// them before the move returns.
    /// </summary>
    protected List<int> MovePath { get; } = new(32);

    /// <summary>
    /// The tokens the move being made sends home, filled anew by each move: the board takes them over
    /// before the move returns.
    /// </summary>
    protected List<TokenData> MoveKills { get; } = new();

    /// <summary>A pending action of this engine may still act: the match runs (neither inactive nor over) and this engine is its engine.</summary>
    protected bool IsCurrent() => Flow.GetGameState() is not (GameState.InActive or GameState.Over) && ReferenceEquals(Flow.GetGameEngine(), this);

    protected int RollDie() => context.Random.Next(1, 7);

    /// <summary>
    /// "DR": commits the seat's throw to the match server. A match hosted by the local bot driver has no
    /// server room, so nothing is sent there.
    /// </summary>
    protected void CommitThrow(int index)
    {
        if (!Config.AgainstAI)
            Flow.SendDiceRoll(index, Config.GetNumDices());
    }
}
