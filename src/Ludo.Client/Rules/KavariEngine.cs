using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// The rules of Kavari on its 40-square (Classic, Quick) and 80-square (KavariLong) boards. Two dice per
/// throw, each value spent on its own move; a double, a kill or a goal earns one further throw after the
/// remaining moves; the third double in a row forfeits the throw and ends the turn. Runs on every client
/// and applies the same rules to every seat; in games on one device it also draws the dice and passes
/// the turn.
/// </summary>
public class KavariEngine : GameEngine
{
    public const string FloatMessageEvent = "float-message";
    public const string TurnOverDoubleTag = "TURN_OVER_DD";

    public static readonly IReadOnlyDictionary<RoomType, int> TotalSquare = ByRoom(40, 80);
    public static readonly IReadOnlyDictionary<RoomType, int> LastSquareToGoal = ByRoom(5, 10);
    public static readonly IReadOnlyDictionary<RoomType, int> GoalEnd = ByRoom(99, 199);
    public static readonly IReadOnlyDictionary<RoomType, int[]> FirstSquare = ByRoom<int[]>([1, 11, 21, 31], [1, 21, 41, 61]);
    public static readonly IReadOnlyDictionary<RoomType, int[]> LastSquare = ByRoom<int[]>([36, 6, 16, 26], [71, 11, 31, 51]);
    public static readonly IReadOnlyDictionary<RoomType, int[]> GoalSquare = ByRoom<int[]>([41, 45, 49, 53], [81, 90, 99, 108]);
    public static readonly IReadOnlyDictionary<RoomType, IReadOnlySet<int>> SafePositions = ByRoom<IReadOnlySet<int>>(
        new HashSet<int> { 1, 6, 11, 16, 21, 26, 31, 36 },
        new HashSet<int> { 1, 11, 21, 31, 41, 51, 61, 71 });

    static Dictionary<RoomType, T> ByRoom<T>(T shortBoard, T longBoard) => new()
    {
        [RoomType.Classic] = shortBoard,
        [RoomType.Quick] = shortBoard,
        [RoomType.KavariLong] = longBoard,
    };

    public KavariEngine(RulesContext context) : base(context) { }

    public KavariEngine(RoomType roomType, int playerCount, RulesContext context) : base(roomType, playerCount, context) { }

    /// <summary>
    /// The room whose tables apply. A room type the tables do not list plays on the 40-square board
    /// (its column rule and goal count still follow its own type).
    /// </summary>
    RoomType TableRoom => roomType == RoomType.KavariLong ? RoomType.KavariLong : RoomType.Classic;

    int Total => TotalSquare[TableRoom];
    int ToGoal => LastSquareToGoal[TableRoom];
    int End => GoalEnd[TableRoom];
    int First(int seat) => FirstSquare[TableRoom][Seat(seat)];
    int Last(int seat) => LastSquare[TableRoom][Seat(seat)];
    int Column(int seat) => GoalSquare[TableRoom][Seat(seat)];
    int LastColumnSquare(int seat) => Column(seat) + ToGoal - 2;
    protected override bool IsSafeSquare(int position) => SafePositions[TableRoom].Contains(position);

    /// <summary>Classic rooms enter the column at the last square; the others only after a kill.</summary>
    bool MayEnterColumn(bool hasKilled) => roomType == RoomType.Classic || hasKilled;

    public override int GetFirstSquareForIndex(int index) => First(index);
    public override int GetLastSquareForIndex(int index) => Last(index);
    public override int GetGoalSquareForIndex(int index) => Column(index);
    public override int GetTotalSquare() => Total;
    public override int GetLastSquareToGoal() => ToGoal;
    public override int GetGoalEnd() => End;
    public override int LandedOnArrow(int index, int position) => -1;
    public override bool CanGoal(TokenData token, int pathEnd) => pathEnd == End;

    /// <summary>The token's own column squares, and the goal end behind them.</summary>
    protected override bool InOwnColumn(TokenData token, int position) =>
        position == End || (position >= Column(token.playerIndex) && position <= LastColumnSquare(token.playerIndex));

    // ---- the turn -------------------------------------------------------------------------------------

    protected override void DrawDice(PlayerData seat, int[] dice)
    {
        dice[0] = RollDie();
        dice[1] = RollDie();
    }

    public override void RollComplete(int index, int numDices, float timeLeft)
    {
        Flow.ReadQueue = true;
        if (index != Data.GetActiveIndex())
            return;
        var seat = Data.GetPlayer(index);
        if (seat == null)
            return;
        if (seat.playerType == PlayerType.Self)
        {
            if (MayOfferUndo(seat, timeLeft))
            {
                OfferUndo(seat);
                CheckMoves(seat, false);
                Flow.ReadQueue = false;
                return;
            }
            if (seat.canUndo)
                CommitThrow(index);
        }
        if (CheckMoves(seat, true))
            return;
        NoMoveLeft(seat, index);
    }

    /// <summary>No value of the throw can be used any more: a pending further throw, or the end of the turn.</summary>
    void NoMoveLeft(PlayerData seat, int index)
    {
        if (seat.rewardState is RewardState.DiceRollTurnEnd or RewardState.DiceRollImmediate)
        {
            if (seat is KavariPlayerData kavari)
                kavari.ClearRolledDice();
            else
            {
                seat.rolledDices.Clear();
                seat.canUndo = true;
            }
            Board?.EnableDiceRoll(index);
            return;
        }
        if (seat.consecutiveTurn == PlayerData.MaxConsecutiveTurn)
            context.Events?.TriggerEvent(FloatMessageEvent, TurnOverDoubleTag);
        SwitchTurn();
    }

    public override void CheckTurn(int index)
    {
        if (Flow.GetGameState() == GameState.Reconnecting)
            return;
        base.CheckTurn(index);
    }

    protected override void ContinueTurn(PlayerData active, int index)
    {
        if (CheckMoves(active, true))
            return;
        NoMoveLeft(active, index);
    }

    public override void Undo(bool undo)
    {
        int active = Data.GetActiveIndex();
        if (active != Data.GetSelfIndex())
            return;
        var seat = Data.GetPlayer(active);
        if (seat == null || seat.playerType != PlayerType.Self)
            return;
        Flow.ReadQueue = true;
        if (undo)
        {
            var board = Board;
            board?.DeActivateTokens(active);
            board?.UndoDice(active, 2);
            board?.UpdateUndoLeft(Data.GetMaxUndo() - seat.undoCount - 1);
            Flow.SendUndo(active, Config.GetNumDices());
        }
        else
        {
            CommitThrow(active);
            CheckTurn(active);
        }
    }

    public override bool MoveToken(int index, int tokenIndex, int num, int start)
    {
        if (BeginMove(index, tokenIndex, num, start) is not (var mover, var owner, var token, var hasKilled))
            return false;
        var path = GetPath(token, num, hasKilled, MovePath);
        int partnerIndex = PartnerIndexOf(index);
        MoveKills.Clear();
        var killed = UpdateBoardAndToken(token, path[^1], partnerIndex, MoveKills);
        if (killed is { Count: > 0 })
        {
            owner.IncKillCount();
            GrantExtraThrow(mover);
        }
        if (token.state == TokenState.Goal)
            ApplyGoal(mover, owner, index, partnerIndex);
        Board?.MoveToken(index, token, null, killed, num, start, path, -1);
        return true;
    }

    protected override void GrantExtraThrow(PlayerData mover) => mover.rewardState = RewardState.DiceRollTurnEnd;

    /// <summary>
    /// The seat after <paramref name="activeIndex"/> in a game on one device: the opposite seat with two
    /// players, else the following one. Three players step round all four seats (the turn switch passes
    /// over the empty one), so any three seats take their turns.
    /// </summary>
    public override int GetNextIndex(int activeIndex)
    {
        int n = Config.PlayerCount;
        return n switch
        {
            2 => (activeIndex + 2) % 4,
            3 or 4 => (activeIndex + 1) % 4,
            > 0 => (activeIndex + 1) % n,
            _ => (activeIndex + 1) % 4,
        };
    }

    public override void ReStartTurn(int index)
    {
        var seat = Data.GetPlayer(index);
        if (seat != null)
            CheckMoves(seat, true);
    }

    public override void MoveAllTokenToHome(PlayerData playerData, int partnerIndex)
    {
        for (int i = 0; i < 4; i++)
        {
            var token = playerData.GetToken(i);
            if (token.position != End)
                UpdateBoardAndToken(token, 0, partnerIndex);
        }
    }

    public override void SetOfflineranks(int playerIndex)
    {
        var data = Data;
        if (lastRank == 0)
            lastRank = Config.PlayerCount;
        data.GetPlayer(playerIndex)?.SetRank(GetLastRank());
        RankTheRestWhenOver(data);
    }

    // ---- paths and legality -----------------------------------------------------------------------------

    int Step(int square, int seat, bool hasKilled)
    {
        if (square == Last(seat))
            return MayEnterColumn(hasKilled) ? Column(seat) : square == Total ? 1 : square + 1;
        if (square >= Column(seat))
            return square == LastColumnSquare(seat) ? End : square + 1;
        return square >= Total ? 1 : square + 1;
    }

    /// <summary>The squares a move passes, the last being the landing square; legality is <see cref="CanMove"/>'s.</summary>
    public List<int> GetPath(TokenData token, int num, bool hasKilled) => GetPath(token, num, hasKilled, new List<int>());

    /// <summary>As <see cref="GetPath(TokenData, int, bool)"/>, into <paramref name="path"/> (emptied first).</summary>
    public List<int> GetPath(TokenData token, int num, bool hasKilled, List<int> path)
    {
        path.Clear();
        int seat = Seat(token.playerIndex);
        if (token.position == 0)
        {
            path.Add(First(seat));
            return path;
        }
        int steps = Math.Min(num, Total + ToGoal);
        int square = token.position;
        for (int i = 0; i < steps && square != End; i++)
        {
            square = Step(square, seat, hasKilled);
            path.Add(square);
        }
        if (path.Count == 0)
            path.Add(square);
        return path;
    }

    public override int CanMove(TokenData token, int num, bool hasKilled)
    {
        int seat = Seat(token.playerIndex);
        if (token.state == TokenState.Goal || token.position == End)
            return -1;
        if (token.state == TokenState.Home || token.position == 0)
            return num == 6 ? First(seat) : -1;
        // No move is longer than the whole way round to the goal end; a value no die can show (from a bad
        // record) moves nothing, and cannot make the walk run away.
        if (num <= 0 || num > Total + ToGoal)
            return -1;
        int square = token.position;
        for (int i = 1; i <= num; i++)
        {
            int left = num - i + 1;
            if (square == Last(seat) && MayEnterColumn(hasKilled) && left > ToGoal)
                return -1;
            if (square == LastColumnSquare(seat) && left > 1)
                return -1;
            square = Step(square, seat, hasKilled);
        }
        return square;
    }

    /// <summary>Places a token and resolves a kill; returns the token sent home, or none.</summary>
    public List<TokenData>? UpdateBoardAndToken(TokenData token, int endPosition, int partnerIndex) =>
        UpdateBoardAndToken(token, endPosition, partnerIndex, null);

    /// <summary>As <see cref="UpdateBoardAndToken(TokenData, int, int)"/>, the token sent home added to <paramref name="into"/> (then returned) when given.</summary>
    List<TokenData>? UpdateBoardAndToken(TokenData token, int endPosition, int partnerIndex, List<TokenData>? into)
    {
        // Kavari forms no pairs: a link restored from a room record is dropped so each token moves alone.
        if (token.partner != null)
            token.RemovePartner();
        if (token.state != TokenState.Home)
            RemoveFromIndex(token.position, token);
        token.SetPosition(endPosition, End);
        if (token.state is TokenState.Home or TokenState.Goal)
            return null;

        List<TokenData>? result = null;
        var set = GetTokensAtPos(endPosition);
        if (set != null && !IsSafeSquare(endPosition))
        {
            int opposing = 0;
            TokenData? victim = null;
            foreach (var other in set)
            {
                if (ReferenceEquals(other, token) || other.playerIndex == token.playerIndex || other.playerIndex == partnerIndex)
                    continue;
                opposing++;
                victim = other;
            }
            if (opposing == 1 && victim != null)
            {
                RemoveFromIndex(endPosition, victim);
                victim.SetPosition(0, End);
                result = into ?? new List<TokenData>();
                result.Add(victim);
            }
        }
        AddToIndex(endPosition, token);
        return result;
    }
}
