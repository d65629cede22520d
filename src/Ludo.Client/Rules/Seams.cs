using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

// What the rules need from the match flow, the board and the platform. The match flow implements
// these on top of its own objects; tests use recording fakes.

/// <summary>The settings of the running match.</summary>
public interface IMatchConfig
{
    /// <summary>An online match (also one against the local bot host).</summary>
    bool IsRemoteGame { get; }

    /// <summary>The match is hosted by the local bot driver.</summary>
    bool AgainstAI { get; }

    /// <summary>Seats of the match: the stored count when above 0, else 2 one-against-one and 4 otherwise.</summary>
    int PlayerCount { get; }

    /// <summary>The team flag as stored.</summary>
    bool Teamup { get; }

    /// <summary>Two-against-two play: Teamup mode, or the team flag in FourPlayer and Private modes.</summary>
    bool IsTeamup();

    /// <summary>The seat chosen by the first player of a game on one device.</summary>
    int OfflineColorIndex { get; }

    /// <summary>Dice per throw: 1 for Ludo, 2 for Kavari.</summary>
    int GetNumDices();
}

/// <summary>The seats and turn data of the running match.</summary>
public interface IMatchData
{
    PlayerData? GetPlayer(int index);
    IReadOnlyList<PlayerData> GetPlayers();
    PlayerData? GetPartner(int index);
    int GetActiveIndex();
    int GetSelfIndex();
    bool IsGameOver();
    int[] GetRanks();
    bool IsUndoDisabled();
    int GetMaxUndo();
    int GetUndoCost(int index);
}

/// <summary>
/// The match flow as the rules use it: the pump flag, the match state, the sends of the local seat's
/// decisions, and the handlers that take the records the local hosts would otherwise receive from
/// the server. Each send and handler takes the record's values; the match flow builds the record.
/// </summary>
public interface IMatchFlow
{
    IMatchConfig GetGameConfig();
    IMatchData GetGameData();

    /// <summary>The board of the match, or none while it is not loaded.</summary>
    IGameBoard? GetGameBoard();

    GameEngine? GetGameEngine();
    GameAI? GetGameAI();
    GameState GetGameState();

    /// <summary>Queued server records are handled only while this is true.</summary>
    bool ReadQueue { get; set; }

    /// <summary>"DR": commits a throw of the seat.</summary>
    void SendDiceRoll(int activeIndex, int numDices);

    /// <summary>"FD": asks the server for more values.</summary>
    void SendFetchDice(int activeIndex, int numDices);

    /// <summary>"UN": asks to undo the seat's last throw.</summary>
    void SendUndo(int activeIndex, int numDices);

    /// <summary>"TM": the local person's move.</summary>
    void SendTokenMove(int tokenIndex, int activeIndex, int num, int start);

    /// <summary>Turn switch handler: the seat's turn begins with the given queue.</summary>
    void TurnSwitch(int activeIndex, int[] dices);

    /// <summary>Game end handler.</summary>
    void GameEnd(string gameEndMessage, int[] ranks);

    /// <summary>Room join acknowledgement handler (bot host).</summary>
    void RoomJoinAck(LocalRoomJoinAck ack);

    /// <summary>A newly seated player (bot host).</summary>
    void AddPlayer(SeatSnapshot player);

    /// <summary>Game start handler (bot host): game state, first seat and its queue; other fields default.</summary>
    void GameStart(GameState gameState, int activeIndex, int[] dices);

    /// <summary>Extra dice handler: the values are appended to the seat's queue and thrown at once.</summary>
    void ExtraDiceRoll(int activeIndex, int numDices, int[] dices);

    /// <summary>Throw handler: the seat throws from its queue.</summary>
    void DiceRoll(int activeIndex, int numDices);

    /// <summary>Token move handler.</summary>
    void TokenMove(int tokenIndex, int activeIndex, int num, int start);
}

/// <summary>The board operations the rules call.</summary>
public interface IGameBoard
{
    bool IsUndoActive();
    void StopUndo();
    void EnableUndo(int cost, float timeLeft, float totalTime);
    void UpdateUndoLeft(int left);
    void UndoDice(int index, int numDices);

    /// <summary>Restarts the seat's turn as an extra turn (and asks the bot driver to throw for a bot seat).</summary>
    void EnableDiceRoll(int index);

    void ActivateTokens(int index, ActiveTokens activeTokens);
    void EnableToken(int index, int tokenIndex, MoveTable moves);
    void DeActivateTokens(int index);
    void DeActivateDice(int index);
    void EndTurn(int index);

    /// <summary>
    /// Animates a move; when done the board calls <see cref="GameEngine.TokenMoved"/>.
    /// <paramref name="positions"/> and <paramref name="killed"/> are the engine's, filled anew for each move: read them during the call.
    /// </summary>
    void MoveToken(int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed,
        int num, int start, IReadOnlyList<int> positions, int arrowEnd);
}

/// <summary>Delayed actions on the main thread.</summary>
public interface IScheduler
{
    void RunAfterTime(float seconds, Action action);
}

/// <summary>Flag settings of the player.</summary>
public interface ISettingsFlags
{
    bool GetBool(string key, bool defaultValue);
}

/// <summary>The signed-in player, as the bot host seats it.</summary>
public interface ILocalUser
{
    string Id { get; }
    string Name { get; }
    string AvatarId { get; }
    long Gold { get; }
    long Gems { get; }
}

/// <summary>What the bot host needs of the room join.</summary>
public readonly record struct RoomJoinRequest(GameMode GameMode, GameType GameType, RoomType RoomType, int RoomCost);

/// <summary>The acknowledgement of a room join as the bot host answers it (error code 0).</summary>
public sealed record LocalRoomJoinAck(
    long Coins, long Gems, string RoomId, GameMode GameMode, GameType GameType, RoomType RoomType, int RoomCost,
    IReadOnlyList<SeatSnapshot> Players);

/// <summary>The event bus as the rules raise events on it (a text payload).</summary>
public interface IRulesEvents
{
    void TriggerEvent(string eventName, string somestring);
}

/// <summary>Everything a rule engine or bot driver talks to.</summary>
public sealed class RulesContext(IMatchFlow flow, IScheduler scheduler, ISettingsFlags settings, Random random, ILocalUser? user = null,
    IRulesEvents? events = null)
{
    public IMatchFlow Flow { get; } = flow;
    public IScheduler Scheduler { get; } = scheduler;
    public ISettingsFlags Settings { get; } = settings;
    public Random Random { get; } = random;
    public ILocalUser? User { get; } = user;
    public IRulesEvents? Events { get; } = events;
}
