using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// The bot driver of a match against bots. It stands in for the match server (answers the room join,
/// seats the bots, starts the game, supplies dice, grants the turns, ends the game) by handing the
/// records the server would send straight to the match flow's handlers, and it plays every bot seat.
/// </summary>
public abstract class GameAI
{
    public const string HostRoomId = "123456";
    public const string BotIdPrefix = "12345";
    public const string BotNamePrefix = "Guest";
    public const float SeatingInterval = 2f;
    public const float TurnSwitchDelay = 0.5f;

    /// <summary>Bots still to be seated.</summary>
    public int playerLeft;

    /// <summary>Seats of the hosted match: 4 or 2; 0 for a mode that is not hosted.</summary>
    public int population;

    protected readonly RulesContext context;

    protected GameAI(RulesContext context)
    {
        this.context = context;
    }

    protected IMatchFlow Flow => context.Flow;
    protected IMatchData Data => context.Flow.GetGameData();
    protected IMatchConfig Config => context.Flow.GetGameConfig();
    protected GameEngine? Engine => context.Flow.GetGameEngine();

    /// <summary>Answers the room join with the human seat and starts seating the bots.</summary>
    public virtual void JoinRoom(RoomJoinRequest roomJoin)
    {
        switch (roomJoin.GameMode)
        {
            case GameMode.FourPlayer:
                playerLeft = 3;
                population = 4;
                break;
            case GameMode.OneVsOne:
                playerLeft = 1;
                population = 2;
                break;
        }
        var user = context.User;
        var human = SeatSnapshot.Fresh(0, user?.Id ?? "", user?.Name ?? "", user?.AvatarId ?? "", PlayerType.Self);
        Flow.RoomJoinAck(new LocalRoomJoinAck(user?.Gold ?? 0, user?.Gems ?? 0, HostRoomId, roomJoin.GameMode,
            roomJoin.GameType, roomJoin.RoomType, roomJoin.RoomCost, [human]));
        AddPlayer();
    }

    public abstract void GetDice(int index);
    public abstract void StartGame();
    public abstract void SwitchTurn();
    public abstract void RollDice(int index);
    public abstract void SelectToken(int index, ActiveTokens activeTokens);
    public abstract void SelectDice(int index, int tokenIndex, MoveTable moves);

    /// <summary>The seat of the next bot to be seated.</summary>
    public int GetNextIndex() => population == 2 ? 2 : population - playerLeft;

    /// <summary>
    /// Seats the bots one by one, 2 s apart, then starts the game 2 s after the last. Each step first
    /// checks that this driver still hosts a running match, so a match left early never seats bots
    /// into the next one.
    /// </summary>
    public void AddPlayer()
    {
        context.Scheduler.RunAfterTime(SeatingInterval, SeatNextBot);
    }

    void SeatNextBot()
    {
        if (!IsCurrent())
            return;
        if (playerLeft >= 1)
        {
            string name = BotNamePrefix + context.Random.Next(1000, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string id = BotIdPrefix + playerLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Flow.AddPlayer(SeatSnapshot.Fresh(GetNextIndex(), id, name, "", PlayerType.Bot));
            playerLeft--;
            context.Scheduler.RunAfterTime(SeatingInterval, SeatNextBot);
            return;
        }
        // A mode the host does not seat (no population) is never started: it has no turn order.
        if (population > 0)
            StartGame();
    }

    /// <summary>This driver is the match's driver and the match is running (neither inactive nor over).</summary>
    protected bool IsCurrent() => Flow.GetGameState() is not (GameState.InActive or GameState.Over) && ReferenceEquals(Flow.GetGameAI(), this);

    protected int RollDie() => context.Random.Next(1, 7);

    protected float Delay(float low, float high) => low + (float)context.Random.NextDouble() * (high - low);

    /// <summary>Runs an action after a delay, unless the match has ended or this driver is no longer its driver.</summary>
    protected void Later(float seconds, Action action) =>
        context.Scheduler.RunAfterTime(seconds, () =>
        {
            if (IsCurrent())
                action();
        });
}
