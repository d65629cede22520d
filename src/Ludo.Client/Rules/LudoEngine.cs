/*
 * Holds the board geometry, the legality of moves and the effects of a move, and steers the turn
 * around them. A throw ends in RollComplete, which offers an undo, asks for another throw, looks
 * for moves or passes the turn. MoveToken then walks the path with GetPath, settles kills and
 * pairs in UpdateBoardAndToken and hands the result to the board view. CanMove and GetPath share
 * Step, so the legality check and the walked path follow the same squares. The index of tokens by
 * square must match the token positions, so placements go through UpdateBoardAndToken, which
 * changes both.
 */
using System.Runtime.CompilerServices;
using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// The rules of Ludo in all its room types. Runs on every client and applies the same rules to every
/// seat; in games on one device it also draws the dice and passes the turn.
/// </summary>
public class LudoEngine : GameEngine
{
    public const int TotalSquare = 52;
    /// <summary>
    /// Five column squares plus the goal end: for seat 0 these are 53 to 57, then 99.
    /// </summary>
    public const int LastSquareToGoal = 6;
    public const int GoalEnd = 99;

    /// <summary>No move is longer than the whole way from the first square to the goal end.</summary>
    const int MaxSteps = TotalSquare + LastSquareToGoal;

    public static readonly int[] FirstSquare = [1, 14, 27, 40];
    /// <summary>
    /// The last track square before each seat's column. Seat 0 goes from 51 to 53, so it meets
    /// square 52 only when it may not enter its column and starts another lap.
    /// </summary>
    public static readonly int[] LastSquare = [51, 12, 25, 38];
    /// <summary>
    /// The first square of each seat's column. Columns are five squares long and numbered one after
    /// another, so seat 1 has 58 to 62 and seat 2 starts at 63.
    /// </summary>
    public static readonly int[] GoalSquare = [53, 58, 63, 68];
    public static readonly IReadOnlySet<int> SafePositions = new HashSet<int> { 1, 9, 14, 22, 27, 35, 40, 48 };
    /// <summary>
    /// Landing square to arrow target, one table per seat. The first four arrows are shared; the
    /// fifth starts two squares before the seat's last square and leads into its own column, as 10
    /// to 58 for seat 1.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, int>[] Arrow =
    [
        new Dictionary<int, int> { [5] = 6, [18] = 19, [31] = 32, [44] = 45, [49] = 53 },
        new Dictionary<int, int> { [5] = 6, [18] = 19, [31] = 32, [44] = 45, [10] = 58 },
        new Dictionary<int, int> { [5] = 6, [18] = 19, [31] = 32, [44] = 45, [23] = 63 },
        new Dictionary<int, int> { [5] = 6, [18] = 19, [31] = 32, [44] = 45, [36] = 68 },
    ];

    public LudoEngine(RulesContext context) : base(context) { }

    public LudoEngine(RoomType roomType, int playerCount, RulesContext context) : base(roomType, playerCount, context) { }

    bool IsArrowRoom => roomType is RoomType.Arrow or RoomType.QuickArrow;

    /// <summary>Rooms where a seat enters its column only after it has a kill.</summary>
    bool ColumnNeedsKill => roomType is RoomType.QuickArrow or RoomType.QuickClassic;

    public override int GetFirstSquareForIndex(int index) => FirstSquare[Seat(index)];
    public override int GetLastSquareForIndex(int index) => LastSquare[Seat(index)];
    public override int GetGoalSquareForIndex(int index) => GoalSquare[Seat(index)];
    public override int GetTotalSquare() => TotalSquare;
    public override int GetLastSquareToGoal() => LastSquareToGoal;
    public override int GetGoalEnd() => GoalEnd;
    public override bool CanGoal(TokenData token, int pathEnd) => pathEnd == GoalEnd;

    public override int LandedOnArrow(int index, int position) =>
        Arrow[Seat(index)].TryGetValue(position, out int target) ? target : -1;

    protected override bool IsSafeSquare(int position) => SafePositions.Contains(position);

    /// <summary>
    /// A plain comparison is enough because a token enters no column but its own; the goal end, 99,
    /// also passes.
    /// </summary>
    protected override bool InOwnColumn(TokenData token, int position) => position >= GoalSquare[Seat(token.playerIndex)];

    // ---- the turn -------------------------------------------------------------------------------------

    protected override bool ThrowDeclinesUndo => true;

    /// <summary>A seat that waited long to leave the yard gets a six as its first die.</summary>
    protected override void DrawDice(PlayerData seat, int[] dice)
    {
        int first = RollDie();
        int second = RollDie();
        // The counter restarts at a six in the Kavari seat's throws. With all tokens in the yard
        // the help comes at a count of 3, otherwise at 6.
        if (first != 6 && ((seat.AllInHome() && seat.lastOutOfHomeDice >= 3) || seat.lastOutOfHomeDice >= 6))
            first = 6;
        dice[0] = first;
        dice[1] = second;
    }

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void RollComplete(int index, int numDices, float timeLeft)
    {
        // Set before the guards, so that a result for an inactive or missing seat still leaves the
        // queue being read.
        Flow.ReadQueue = true;
        if (index != Data.GetActiveIndex())
            return;
        var seat = Data.GetPlayer(index);
        if (seat == null)
            return;
        bool undoOffered = false;
        if (seat.playerType == PlayerType.Self)
        {
            if (MayOfferUndo(seat, timeLeft))
            {
                OfferUndo(seat);
                // While the undo is open the throw is not committed; Undo(false) commits it later.
                // If no undo can be offered, a throw that could still be undone is committed at
                // once.
                undoOffered = true;
            }
            else if (seat.canUndo)
                CommitThrow(index);
        }
        // The seat owes another throw, so no moves are looked for yet. For the own seat the queue
        // stays unread until the next RollComplete turns it on again.
        if (seat.GetState(true) == PlayerState.DiceRoll)
        {
            if (seat.playerType == PlayerType.Self)
                Flow.ReadQueue = false;
            Board?.EnableDiceRoll(index);
            return;
        }
        // With an undo open, the turn is not passed even if no move was found, because the player
        // may still take the throw back. Undo then picks up the turn.
        bool found = CheckMoves(seat, !undoOffered);
        if (undoOffered)
            Flow.ReadQueue = false;
        else if (!found)
            SwitchTurn();
    }

    public override void Undo(bool undo)
    {
        Flow.ReadQueue = true;
        int active = Data.GetActiveIndex();
        if (active != Data.GetSelfIndex())
            return;
        var seat = Data.GetPlayer(active);
        if (seat == null || seat.playerType != PlayerType.Self)
            return;
        int numDices = Config.GetNumDices();
        if (undo)
        {
            var board = Board;
            board?.DeActivateTokens(active);
            board?.DeActivateDice(active);
            board?.UndoDice(active, numDices);
            // The extra 1 counts the undo being made now, since undoCount is not raised here: with
            // a maximum of 3 and one already used, the board shows 1.
            board?.UpdateUndoLeft(Data.GetMaxUndo() - seat.undoCount - 1);
            Flow.SendUndo(active, numDices);
        }
        else
        {
            // Declining the undo makes the throw final before the turn is checked, the step
            // RollComplete left out while the offer was open.
            CommitThrow(active);
            CheckTurn(active);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool MoveToken(int index, int tokenIndex, int num, int start)
    {
        // Nothing has been changed on the board by this method when the move cannot begin.
        // hasKilled is the value from before the move, so a kill made by this very move does not
        // open the column for it.
        if (BeginMove(index, tokenIndex, num, start) is not (var mover, var owner, var token, var hasKilled))
            return false;
        var path = GetPath(token, num, hasKilled, MovePath);
        int landing = path[^1];
        int arrowEnd = IsArrowRoom ? LandedOnArrow(owner.index, landing) : -1;

        if (arrowEnd != -1)
        {
            // In a quick arrow room the arrow into the column is ignored until the seat has a
            // kill, the same rule Step applies at the last square. Any other arrow also earns
            // another throw.
            if (roomType == RoomType.QuickArrow && arrowEnd == GetGoalSquareForIndex(owner.index) && !hasKilled)
                arrowEnd = -1;
            else
                mover.SetState(PlayerState.DiceRoll);
        }

        int partnerIndex = PartnerIndexOf(index);
        // Read before the placement, which can join or split pairs; the board view needs the
        // partner the token set out with.
        var pairPartner = token.partner;
        MoveKills.Clear();
        var killed = UpdateBoardAndToken(token, landing, partnerIndex, MoveKills);
        // The token is placed twice, so it can kill on the arrow's square and again at its target.
        // Both calls add to MoveKills, and the fallback keeps the first result when the second
        // placement kills nobody.
        if (arrowEnd != -1)
            killed = UpdateBoardAndToken(token, arrowEnd, partnerIndex, MoveKills) ?? killed;
        if (killed is { Count: > 0 })
        {
            // Counts once per move, however many tokens were sent home.
            owner.IncKillCount();
            GrantExtraThrow(mover);
        }
        // Tested after both placements, because the token's state is set by UpdateBoardAndToken.
        if (token.state == TokenState.Goal)
            ApplyGoal(mover, owner, index, partnerIndex);

        Board?.MoveToken(index, token, pairPartner, killed, num, start, path, arrowEnd);
        return true;
    }

    protected override void ContinueTurn(PlayerData active, int index)
    {
        if (active.GetState(true) == PlayerState.DiceRoll)
        {
            Board?.EnableDiceRoll(index);
            return;
        }
        // An owed throw was handled above, so from here the seat either has a move to make or
        // loses the turn.
        if (CheckMoves(active, true))
            return;
        SwitchTurn();
    }

    protected override bool EndMessageFromSwitchTime => true;

    protected override void GrantExtraThrow(PlayerData mover) => mover.SetState(PlayerState.DiceRoll);

    /// <summary>The seat after <paramref name="activeIndex"/> in the turn order of a game on one device.</summary>
    public override int GetNextIndex(int activeIndex)
    {
        var config = Config;
        int n = config.PlayerCount;
        switch (n)
        {
            case 4:
                return (activeIndex + 1) % 4;
            case 2:
                // Two players sit opposite each other, so the turn swaps between seats such as 0
                // and 2.
                return (activeIndex + 2) % 4;
            case 3:
                // The empty seat is the third after OfflineColorIndex and is jumped over. With
                // colour index 1 the order is 1, 2, 3, then 1 again, as (3 + 2) % 4 = 1.
                return activeIndex == (config.OfflineColorIndex + 2) % 4 ? (activeIndex + 2) % 4 : (activeIndex + 1) % 4;
            default:
                return n > 0 ? (activeIndex + 1) % n : 0;
        }
    }

    public override void ReStartTurn(int index)
    {
        var seat = Data.GetPlayer(index);
        if (seat == null)
            return;
        if (seat.GetState(true) != PlayerState.DiceRoll)
        {
            CheckMoves(seat, true);
            return;
        }
        if (seat.playerType == PlayerType.Self)
            Flow.ReadQueue = false;
        Board?.EnableDiceRoll(index);
    }

    public override void MoveAllTokenToHome(PlayerData playerData, int partnerIndex)
    {
        for (int i = 0; i < 4; i++)
        {
            var token = playerData.GetToken(i);
            // Tokens at the goal stay there. A doubled token without a partner link is passed over
            // too.
            if (token.state == TokenState.Goal || (token.doubled && token.partner == null))
                continue;
            // The partner link must last until this call is done, because it is used to take both
            // tokens of a pair off the index.
            UpdateBoardAndToken(token, 0, partnerIndex);
            if (token.doubled)
                token.RemovePartner();
        }
    }

    public override void SetOfflineranks(int playerIndex)
    {
        var data = Data;
        var config = Config;
        // A zero means no rank has been given yet, so ranking starts from the number of players.
        if (lastRank == 0)
            lastRank = config.PlayerCount;
        data.GetPlayer(playerIndex)?.SetRank(GetLastRank());
        if (config.Teamup)
        {
            var partner = data.GetPartner(playerIndex);
            if (partner != null)
            {
                // In team games the partner is ranked straight after the player and finishes with
                // it.
                partner.SetRank(GetLastRank());
                partner.SetState(PlayerState.Completed);
            }
        }
        RankTheRestWhenOver(data);
    }

    // ---- paths and legality -----------------------------------------------------------------------------

    int Step(int square, int seat, bool hasKilled)
    {
        // Tested first, because the last square is also an ordinary track square. For seat 0, 51
        // leads to 53, or to 52 and then 1 when the column still needs a kill.
        if (square == LastSquare[seat])
            return ColumnNeedsKill && !hasKilled ? square + 1 : GoalSquare[seat];
        // The fifth column square leads to the goal end, as 57 to 99 for seat 0. Overshooting is
        // not caught here; CanMove refuses it.
        if (square >= GoalSquare[seat])
            return square == GoalSquare[seat] + 4 ? GoalEnd : square + 1;
        return square == TotalSquare ? 1 : square + 1;
    }

    /// <summary>The squares a move passes, the last being the landing square; legality is <see cref="CanMove"/>'s.</summary>
    public List<int> GetPath(TokenData token, int num, bool hasKilled) => GetPath(token, num, hasKilled, new List<int>());

    /// <summary>As <see cref="GetPath(TokenData, int, bool)"/>, into <paramref name="path"/> (emptied first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<int> GetPath(TokenData token, int num, bool hasKilled, List<int> path)
    {
        path.Clear();
        int seat = Seat(token.playerIndex);
        // Leaving the yard is a single step to the first square, whatever the die shows.
        if (token.position == 0)
        {
            path.Add(FirstSquare[seat]);
            return path;
        }
        // A pair moves half the value, so a 6 takes it three squares. The cap bounds the loop for
        // absurd values.
        int steps = Math.Min(token.doubled ? num / 2 : num, MaxSteps);
        int square = token.position;
        for (int i = 0; i < steps; i++)
        {
            square = Step(square, seat, hasKilled);
            path.Add(square);
        }
        // With no steps the path holds the token's own square, so that callers can always read a
        // last element.
        if (path.Count == 0)
            path.Add(square);
        return path;
    }

    /// <summary>
    /// Returns the landing square, or -1 when the move is not allowed. It walks square by square
    /// because blocks and the end of the column can stop a token on the way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int CanMove(TokenData token, int num, bool hasKilled)
    {
        int seat = Seat(token.playerIndex);
        if (token.state == TokenState.Goal || token.position == GoalEnd)
            return -1;
        if (token.state == TokenState.Home || token.position == 0)
            return num == 6 ? FirstSquare[seat] : -1;
        if (!token.IsActive())
            return -1;
        bool pair = token.doubled;
        int steps = num;
        if (pair)
        {
            // A pair cannot share an odd value evenly, so 3 is refused while 4 moves it two
            // squares.
            if (num % 2 != 0)
                return -1;
            steps = num / 2;
        }
        // A value no die can show (from a bad record) moves nothing, and cannot make the walk run away.
        if (steps <= 0 || steps > MaxSteps)
            return -1;
        int square = token.position;
        for (int i = 1; i <= steps; i++)
        {
            bool last = i == steps;
            // The goal needs an exact value. From 55, seat 0 reaches 99 with 3 steps; with 4 it
            // would stand on 57 with steps left over, so the move is refused.
            if (square == GoalSquare[seat] + 4 && !last)
                return -1;
            int next = Step(square, seat, hasKilled);
            // Blocks matter in Master rooms and on the shared track alone, so the step into the
            // column is exempt. A single token can neither pass nor land on a block; a pair may
            // land on one with its last step but not pass it.
            if (roomType == RoomType.Master && square <= TotalSquare && square != LastSquare[seat] && next <= TotalSquare
                && IsBlocked(next))
            {
                if (!last || !pair)
                    return -1;
            }
            square = next;
        }
        return square;
    }

    /// <summary>A square that a pair holds; safe squares never block.</summary>
    public bool IsBlocked(int position)
    {
        if (IsSafeSquare(position))
            return false;
        // The pair's owner is not looked at, so a seat's own pair blocks its single tokens as
        // well.
        var set = GetTokensAtPos(position);
        return set != null && set.Any(t => t.doubled);
    }

    /// <summary>Places a token and resolves kills and pairs; returns the tokens sent home, or none.</summary>
    public List<TokenData>? UpdateBoardAndToken(TokenData token, int endPosition, int partnerIndex) =>
        UpdateBoardAndToken(token, endPosition, partnerIndex, null);

    /// <summary>As <see cref="UpdateBoardAndToken(TokenData, int, int)"/>, the tokens sent home added to <paramref name="into"/> (then returned) when given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    List<TokenData>? UpdateBoardAndToken(TokenData token, int endPosition, int partnerIndex, List<TokenData>? into)
    {
        // Must come before SetPosition, since the index is searched by the old position. Tokens in
        // the yard are not taken off it.
        if (token.state != TokenState.Home)
        {
            RemoveFromIndex(token.position, token);
            if (token.doubled && token.partner != null)
                RemoveFromIndex(token.position, token.partner);
        }
        token.SetPosition(endPosition, GoalEnd);
        // Tokens in the yard or at the goal are not put back on the index and cannot kill or pair
        // up.
        if (token.state is TokenState.Home or TokenState.Goal)
            return null;

        int owner = token.playerIndex;
        // On safe squares and in the column pairs come apart and nobody is killed.
        bool splitsHere = IsSafeSquare(endPosition) || endPosition >= GoalSquare[Seat(owner)];
        List<TokenData>? result = null;
        var set = GetTokensAtPos(endPosition);
        if (set == null || splitsHere)
        {
            if (token.doubled && token.partner != null && splitsHere)
            {
                // The partner is indexed as a token of its own before the link is cut, because
                // afterwards it can no longer be reached from this token.
                AddToIndex(endPosition, token.partner);
                token.RemovePartner();
            }
        }
        else
        {
            int opposing = 0;
            TokenData? victim = null;
            foreach (var other in set)
            {
                if (ReferenceEquals(other, token))
                    continue;
                if (!other.IsActive())
                    continue;
                if (other.playerIndex != owner && other.playerIndex != partnerIndex)
                {
                    opposing++;
                    // Only noted here, as the kill depends on the count over the whole square.
                    victim = other;
                }
                else if (roomType == RoomType.Master && !token.doubled && !other.doubled && other.playerIndex == owner)
                    token.SetPartner(other);
            }
            // Exactly one active opposing token is sent home; two or more protect each other, and
            // the arriving token simply joins them on the square.
            if (opposing == 1 && victim != null)
            {
                result = into ?? new List<TokenData>();
                result.Add(victim);
                RemoveFromIndex(endPosition, victim);
                // Read before the link is dropped below, so that a captured pair leaves the index
                // and is reported as two tokens.
                var victimPartner = victim.doubled ? victim.partner : null;
                if (victimPartner != null)
                {
                    RemoveFromIndex(endPosition, victimPartner);
                    result.Add(victimPartner);
                }
                victim.SetPosition(0, GoalEnd);
                if (victimPartner != null)
                    victim.RemovePartner();
            }
        }
        // Added last, so the tokens examined above are those that stood on the square before the
        // arrival.
        AddToIndex(endPosition, token);
        if (token.doubled && token.partner != null)
            AddToIndex(endPosition, token.partner);
        return result;
    }

    // ---- queries for the bots ---------------------------------------------------------------------------

    protected override bool CountsOnBoard(TokenData token) => token.IsActive();

    protected override bool MovesAsPair(TokenData token) => token.doubled;
}
