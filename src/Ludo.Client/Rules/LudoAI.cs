using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// The bot driver of Ludo matches: hosts a match against bots and plays every bot seat, choosing its
/// move by a fixed order of preferences over captures, the goal, threatened tokens, leaving the yard
/// and safety.
/// </summary>
public class LudoAI : GameAI
{
    public const int DicePerRoll = 1;

    public int activeIndex;
    public int roomCost;
    public RoomType roomType;
    public GameMode gameMode;

    public LudoAI(RulesContext context) : base(context) { }

    /// <summary>Dice the bot spends per throw.</summary>
    protected virtual int DiceCount => DicePerRoll;

    /// <summary>The message of the game's end for the human seat.</summary>
    protected virtual string EndMessage(bool won) => won ? LudoEngine.WinMessage : LudoEngine.OtherMessage;

    /// <summary>
    /// The pity rule of a turn switch: the first die is made a six for a seat that waited too long to
    /// leave the yard.
    /// </summary>
    protected virtual bool PityAtTurnSwitch(PlayerData seat, int first, int second) =>
        (seat.AllInHome() && seat.lastOutOfHomeDice > 2) || seat.lastOutOfHomeDice > 5;

    public override void JoinRoom(RoomJoinRequest roomJoin)
    {
        base.JoinRoom(roomJoin);
        roomCost = roomJoin.RoomCost;
        roomType = roomJoin.RoomType;
        gameMode = roomJoin.GameMode;
    }

    /// <summary>The seat after the active one in the hosted match.</summary>
    public new int GetNextIndex() =>
        population == 2 ? (activeIndex + 2) % 4 : population > 0 ? (activeIndex + 1) % population : activeIndex;

    public override void StartGame()
    {
        activeIndex = 0;
        Flow.GameStart(GameState.Active, 0, [RollDie(), RollDie()]);
    }

    public override void SwitchTurn()
    {
        activeIndex = GetNextIndex();
        var data = Data;
        if (data.IsGameOver())
        {
            string message = EndMessage(data.GetPlayer(data.GetSelfIndex())?.rank == 1);
            Later(TurnSwitchDelay, () => Flow.GameEnd(message, Data.GetRanks()));
            return;
        }
        for (int step = 0; step < 4; step++)
        {
            var seat = data.GetPlayer(activeIndex);
            if (seat != null && !seat.IsGameOver())
                break;
            activeIndex = GetNextIndex();
        }
        int next = activeIndex;
        Later(TurnSwitchDelay, () =>
        {
            int first = RollDie();
            int second = RollDie();
            var seat = Data.GetPlayer(next);
            if (seat != null && PityAtTurnSwitch(seat, first, second))
                first = 6;
            Flow.TurnSwitch(next, [first, second]);
        });
    }

    public override void GetDice(int index)
    {
        Later(Delay(0.5f, 1.5f), () =>
        {
            int first = RollDie();
            int second = RollDie();
            var seat = Data.GetPlayer(index);
            if (seat != null && first != 6 && second != 6
                && ((seat.AllInHome() && seat.lastOutOfHomeDice > 2) || seat.lastOutOfHomeDice > 5))
                first = 6;
            Flow.ExtraDiceRoll(index, DiceCount, [first, second]);
        });
    }

    public override void RollDice(int index)
    {
        var seat = Data.GetPlayer(index);
        if (seat == null)
            return;
        if (!seat.HasDices(2))
        {
            GetDice(index);
            return;
        }
        Later(Delay(1f, 3f), () => Flow.DiceRoll(index, DiceCount));
    }

    /// <summary>The seat whose tokens the bot moves: its partner's while it plays for the partner.</summary>
    protected PlayerData? OwnerOf(int index)
    {
        var seat = Data.GetPlayer(index);
        if (seat != null && seat.GetState(false) == PlayerState.Partner)
            return Data.GetPartner(index) ?? seat;
        return seat;
    }

    public override void SelectDice(int index, int tokenIndex, MoveTable moves)
    {
        if (moves.Count == 0)
            return;
        int die = moves.GetAt(0).Key;
        MoveLater(index, tokenIndex, die, Delay(0.5f, 1.5f));
    }

    void MoveLater(int index, int tokenIndex, int die, float delay)
    {
        Later(delay, () =>
        {
            var owner = OwnerOf(index);
            if (owner == null)
                return;
            Flow.TokenMove(tokenIndex, index, die, owner.GetToken(tokenIndex).position);
        });
    }

    /// <summary>The bot's choice among several tokens: token index, die and the thinking delay bounds.</summary>
    public readonly record struct Choice(int TokenIndex, int Die, float MinDelay, float MaxDelay);

    public override void SelectToken(int index, ActiveTokens activeTokens)
    {
        if (activeTokens.Count == 0)
            return;
        if (activeTokens.Count == 1)
        {
            var (token, table) = activeTokens.GetAt(0);
            SelectDice(index, token, table);
            return;
        }
        var choice = Choose(index, activeTokens);
        if (choice is { } c)
            MoveLater(index, c.TokenIndex, c.Die, Delay(c.MinDelay, c.MaxDelay));
    }

    /// <summary>
    /// The distance of a token's combined move (all its table's values spent on it), or none when the
    /// token has no combined move: here, when its table holds a single value.
    /// </summary>
    protected virtual int? CombinedDistance(int index, MoveTable table, int lastDie)
    {
        if (table.Count <= 1)
            return null;
        int sum = 0;
        foreach (var (die, _) in table)
            sum += die;
        return sum;
    }

    /// <summary>Applies the order of preferences to two or more movable tokens.</summary>
    public Choice? Choose(int index, ActiveTokens activeTokens)
    {
        var engine = Engine;
        var owner = OwnerOf(index);
        if (engine == null || owner == null || activeTokens.Count == 0)
            return null;
        int partnerSeat = Config.IsTeamup() ? (index + 2) % 4 : index;
        bool hasKilled = owner.killCount > 0;

        var kill = new OrderedDictionary<int, int>();
        var safe = new OrderedDictionary<int, int>();
        var risky = new OrderedDictionary<int, int>();
        int release = -1;
        int extra = -1;
        int extraNum = 0;
        var threatened = new List<int>();
        var safeNow = new List<int>();
        var other = new List<int>();

        foreach (var (tokenIndex, table) in activeTokens)
        {
            var token = owner.GetToken(tokenIndex);
            if (token.state == TokenState.Home)
            {
                release = tokenIndex;
                continue;
            }
            if (engine.CanBeKilled(token, token.position, partnerSeat))
                threatened.Add(tokenIndex);
            else if (engine.IsSafe(token, token.position, partnerSeat))
                safeNow.Add(tokenIndex);
            else
                other.Add(tokenIndex);

            int lastDie = 0;
            foreach (var (die, end) in table)
            {
                lastDie = die;
                if (engine.CanKill(token, end, partnerSeat))
                    kill[tokenIndex] = die;
                else if (engine.CanBeKilled(token, end, partnerSeat))
                    risky[tokenIndex] = die;
                else
                {
                    safe[tokenIndex] = die;
                    if (engine.CanGoal(token, end))
                    {
                        extra = tokenIndex;
                        extraNum = die;
                    }
                }
            }
            if (CombinedDistance(index, table, lastDie) is not { } distance)
                continue;
            int combinedEnd = engine.CanMove(token, distance, hasKilled);
            if (combinedEnd == -1)
                continue;
            if (engine.CanKill(token, combinedEnd, partnerSeat) && !kill.ContainsKey(tokenIndex))
            {
                kill[tokenIndex] = lastDie;
                continue;
            }
            if (!engine.CanBeKilled(token, combinedEnd, partnerSeat))
                safe[tokenIndex] = lastDie;
        }

        if (kill.Count > 0)
        {
            var (token, die) = kill.GetAt(0);
            return new Choice(token, die, 1f, 3f);
        }
        if (extra != -1)
            return new Choice(extra, extraNum, 1f, 3f);
        if (threatened.Count > 0)
        {
            int first = threatened[0];
            if (safe.TryGetValue(first, out int safeDie))
                return new Choice(first, safeDie, 1f, 3f);
            if (risky.TryGetValue(first, out int riskyDie))
                return new Choice(first, riskyDie, 2f, 4f);
        }
        if (release != -1)
            return new Choice(release, 6, 1f, 3f);
        foreach (int t in other)
            if (safe.TryGetValue(t, out int die))
                return new Choice(t, die, 1f, 3f);
        foreach (int t in safeNow)
            if (safe.TryGetValue(t, out int die))
                return new Choice(t, die, 1f, 3f);
        foreach (int t in other)
            if (risky.TryGetValue(t, out int die))
                return new Choice(t, die, 2f, 4f);
        foreach (int t in safeNow)
            if (risky.TryGetValue(t, out int die))
                return new Choice(t, die, 2f, 4f);
        // Nothing classified (cannot happen with a table the engine built): the first token's first value.
        var (fallbackToken, fallbackTable) = activeTokens.GetAt(0);
        return fallbackTable.Count > 0 ? new Choice(fallbackToken, fallbackTable.GetAt(0).Key, 1f, 3f) : null;
    }
}
