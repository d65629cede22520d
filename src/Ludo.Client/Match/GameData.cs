using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// The state of the match in progress: the seated players and the seat maps, the turn, the turn
/// clock, the undo prices, the room and tournament ids, per-seat statistics and the game chat rows.
/// Main thread only.
/// </summary>
public class GameData : IMatchData
{
    public const int Seats = 4;

    public OrderedDictionary<string, PlayerData> playerData;
    public Dictionary<string, int> gameCodeIndexMap = new();
    public PlayerStat?[] playerStats = new PlayerStat?[Seats];
    public string?[] playerIndex = new string?[Seats];
    public int activeIndex = -1;
    public int selfIndex = -1;
    public List<int> undoCost = new();
    public float turnTime;
    public float timeLeft;
    public string? roomId;
    public string? tournamentId;
    public GameConfiguration gameConfig;
    public List<ChatScrollData> chatMessages = [ChatScrollData.Notice()];
    public bool undoDisabled;
    public bool isTournament;
    public int selfArrayIndex = -1;
    public string? channelCode;

    readonly Func<TournamentState> tournamentState;

    /// <param name="config">The match's configuration, kept by reference.</param>
    /// <param name="tournamentState">The controller's tournament phase, read while tournament players are seated.</param>
    public GameData(GameConfiguration config, Func<TournamentState>? tournamentState = null)
    {
        gameConfig = config;
        this.tournamentState = tournamentState ?? (() => TournamentState.None);
        playerData = new OrderedDictionary<string, PlayerData>(Seats);
        isTournament = config.matchType != MatchType.None;
    }

    bool TournamentConfig => gameConfig.matchType == MatchType.Tournament;

    static bool IsSelf(PlayerInfo p) => (PlayerType)p.playerType is PlayerType.Self or PlayerType.SelfBot;

    static int RoomOf(PlayerInfo p) => GameManager.GetRoomAndPlayerIndex(p.index).Room;

    void ClearSeats()
    {
        playerData.Clear();
        gameCodeIndexMap.Clear();
        playerIndex = new string?[Seats];
        playerStats = new PlayerStat?[Seats];
        undoCost = new List<int>();
    }

    // ---- seating ---------------------------------------------------------------------------------

    /// <summary>
    /// Seats one player. Nothing is seated, and the result is none, for a record without id, a game
    /// type without seats, or a seat outside 0 to 3.
    /// </summary>
    public PlayerData? AddPlayer(PlayerInfo? player, GameType gameType, int goalEnd)
    {
        if (player == null || string.IsNullOrEmpty(player.id))
            return null;
        int seat = TournamentConfig ? GameManager.GetRoomAndPlayerIndex(player.index).Seat : player.index;
        if (seat is < 0 or >= Seats)
            return null;
        if (!playerData.TryGetValue(player.id, out var data))
        {
            data = gameType switch
            {
                GameType.Ludo => new LudoPlayerData(),
                GameType.Kavari => new KavariPlayerData(),
                _ => null,
            };
            if (data == null)
                return null;
            playerData[player.id] = data;
        }
        playerIndex[seat] = player.id;
        if (!string.IsNullOrEmpty(player.gameCode))
            gameCodeIndexMap[player.gameCode] = seat;
        data.Init(SeatRecords.ToSnapshot(player), goalEnd, TournamentConfig ? TournamentSeat : null);
        if (IsSelf(player))
            selfIndex = seat;
        if (!gameConfig.isRemoteGame)
            selfIndex = gameConfig.offlineColorIndex;
        return data;
    }

    static (int room, int seat) TournamentSeat(int index)
    {
        var (room, seat) = GameManager.GetRoomAndPlayerIndex(index);
        return (room, seat);
    }

    /// <summary>Seats the players of a room join (also of a tournament final's join).</summary>
    public void Init(RoomJoinAck joinAck, int goalEnd)
    {
        roomId = joinAck.roomId;
        tournamentId = joinAck.tournamentId;
        isTournament = (MatchType)joinAck.matchType != MatchType.None;
        ClearSeats();
        var players = joinAck.players ?? [];
        if (!isTournament)
        {
            foreach (var p in players)
                AddPlayer(p, gameConfig.gameType, goalEnd);
        }
        else
        {
            selfArrayIndex = SeatRecords.SelfArrayIndex(players);
            if (selfArrayIndex >= 0)
            {
                int ownRoom = RoomOf(players[selfArrayIndex]);
                var phase = tournamentState();
                foreach (var p in players)
                {
                    if (p == null)
                        continue;
                    var status = (TournamentStatus)p.tournamentStatus;
                    if (status is not (TournamentStatus.Qualifier or TournamentStatus.Final))
                        continue;
                    if ((phase == TournamentState.Matching && RoomOf(p) == ownRoom)
                        || (phase == TournamentState.Qualifier && status == TournamentStatus.Final))
                        AddPlayer(p, gameConfig.gameType, goalEnd);
                }
            }
        }
        if (joinAck.undoCost is { Length: > 0 } costs)
            undoCost = costs.ToList();
    }

    /// <summary>Rebuilds the seats and the turn from a room check reply.</summary>
    public void Init(RoomCheckAck roomCheckAck, int goalEnd)
    {
        roomId = roomCheckAck.roomId;
        isTournament = (MatchType)roomCheckAck.matchType != MatchType.None;
        ClearSeats();
        chatMessages ??= new List<ChatScrollData>();
        var players = roomCheckAck.players ?? [];
        if (!isTournament)
        {
            foreach (var p in players)
                AddPlayer(p, gameConfig.gameType, goalEnd);
        }
        else if (roomCheckAck.isSpectator)
        {
            foreach (var p in players)
                if (p != null && RoomOf(p) == roomCheckAck.spectatorRoomIndex)
                    AddPlayer(p, gameConfig.gameType, goalEnd);
        }
        else
        {
            selfArrayIndex = SeatRecords.SelfArrayIndex(players);
            if (selfArrayIndex >= 0)
            {
                var own = players[selfArrayIndex];
                int ownRoom = RoomOf(own);
                var ownStatus = (TournamentStatus)own.tournamentStatus;
                var phase = tournamentState();
                foreach (var p in players)
                {
                    if (p == null)
                        continue;
                    var status = (TournamentStatus)p.tournamentStatus;
                    if (status == TournamentStatus.None)
                        continue;
                    bool seat = phase switch
                    {
                        TournamentState.Matching => RoomOf(p) == ownRoom,
                        TournamentState.Finals => status == TournamentStatus.Final,
                        TournamentState.Qualifier =>
                            (ownStatus == TournamentStatus.Qualifier && RoomOf(p) == ownRoom)
                            || (ownStatus == TournamentStatus.Final && status == TournamentStatus.Final),
                        _ => false,
                    };
                    if (seat)
                        AddPlayer(p, gameConfig.gameType, goalEnd);
                }
            }
        }
        activeIndex = roomCheckAck.activeIndex;
        turnTime = roomCheckAck.turnTime;
        timeLeft = roomCheckAck.timeLeft > 0 ? roomCheckAck.timeLeft : turnTime;
        if (roomCheckAck.undoCost is { Length: > 0 } costs)
            undoCost = costs.ToList();
        undoDisabled = roomCheckAck.undoDisabled;
    }

    /// <summary>Seats the players of a watched room.</summary>
    public void Init(AddSpectatorAck addSpecAck, int goalEnd)
    {
        roomId = addSpecAck.roomId;
        isTournament = (MatchType)addSpecAck.matchType != MatchType.None;
        foreach (var p in addSpecAck.players ?? [])
            AddPlayer(p, gameConfig.gameType, goalEnd);
        activeIndex = addSpecAck.activeIndex;
        turnTime = addSpecAck.turnTime;
        timeLeft = addSpecAck.timeLeft > 0 ? addSpecAck.timeLeft : turnTime;
        undoDisabled = addSpecAck.undoDisabled;
    }

    /// <summary>Empties a seat; its statistics and game codes stay.</summary>
    public void RemovePlayer(int index)
    {
        if (index is < 0 or >= Seats || playerIndex[index] is not { Length: > 0 } id)
            return;
        playerData.Remove(id);
        playerIndex[index] = null;
    }

    // ---- queries ---------------------------------------------------------------------------------

    public PlayerData? GetPlayer(int index) =>
        index is >= 0 and < Seats && playerIndex[index] is { Length: > 0 } id && playerData.TryGetValue(id, out var p) ? p : null;

    public PlayerData? GetPartner(int index) => GetPlayer(((index + 2) % Seats + Seats) % Seats);

    /// <summary>All seated players in the order they were added.</summary>
    public IReadOnlyList<PlayerData> GetPlayers() => playerData.Values.ToList();

    public OrderedDictionary<string, PlayerData> GetPlayerData() => playerData;
    public Dictionary<string, int> GetGameCodeIndexMap() => gameCodeIndexMap;

    public bool HasPlayerWithFbid(string? fbid) =>
        !string.IsNullOrEmpty(fbid) && playerData.Values.Any(p => p.GetFbid() == fbid);

    /// <summary>Stores the statistics of an occupied seat under the seated player's name and avatar; others are dropped.</summary>
    public void AddPlayerStat(PlayerStat? playerStat)
    {
        if (playerStat == null || GetPlayer(playerStat.index) is not { } player)
            return;
        playerStat.name = player.GetName();
        playerStat.avatarId = player.GetAvatarId();
        playerStats[playerStat.index] = playerStat;
    }

    public PlayerStat? GetPlayerStat(int index) => index is >= 0 and < Seats ? playerStats[index] : null;

    // ---- the turn --------------------------------------------------------------------------------

    public void StartGame(GameStart gameStart)
    {
        undoDisabled = gameStart.undoDisabled;
        activeIndex = gameStart.activeIndex;
        turnTime = gameStart.turnTime;
        timeLeft = turnTime;
        channelCode = gameStart.channelCode;
        GetPlayer(activeIndex)?.StartTurn(gameStart.dices);
    }

    public void StartGame(AddSpectatorAck addSpecAck)
    {
        undoDisabled = addSpecAck.undoDisabled;
        activeIndex = addSpecAck.activeIndex;
        turnTime = addSpecAck.turnTime;
        timeLeft = turnTime;
        GetPlayer(activeIndex)?.StartTurn(addSpecAck.dices);
    }

    /// <summary>Hands the turn to the record's seat; returns the seat that had it.</summary>
    public int SwitchTurn(TurnSwitch turnSwitch)
    {
        int previous = activeIndex;
        activeIndex = turnSwitch.activeIndex;
        timeLeft = turnTime;
        GetPlayer(activeIndex)?.StartTurn(turnSwitch.dices);
        return previous;
    }

    /// <summary>The next values of the seat's store, open to undo; empty for an empty seat.</summary>
    public List<int> RollDice(int index, int numDices) => GetPlayer(index)?.RollDices(numDices, true) ?? new List<int>();

    public List<int> RollExtraDice(int index, int numDices, int[]? dices)
    {
        var player = GetPlayer(index);
        if (player == null)
            return new List<int>();
        player.AddDices(dices);
        return player.RollDices(numDices, true);
    }

    public void UpdateDice(int index, int numDices, int[]? dices) => GetPlayer(index)?.UpdateDice(dices);

    /// <summary>
    /// The end rule. With the team flag: one player left, or all but two finished. Otherwise: all but
    /// one left, or all but one finished.
    /// </summary>
    public bool IsGameOver()
    {
        int finished = 0, left = 0;
        foreach (var p in playerData.Values)
        {
            if (p.IsGameOver())
                finished++;
            if (p.GetState(false) == PlayerState.Left)
                left++;
        }
        int n = gameConfig.PlayerCount;
        if (gameConfig.teamup)
            return left >= 1 || finished == n - 2;
        return left == n - 1 || finished == n - 1;
    }

    /// <summary>Final ranks by seat; a player still without a rank gets the last one, which is stored.</summary>
    public int[] GetRanks()
    {
        var ranks = new int[Seats];
        int n = gameConfig.PlayerCount;
        foreach (var p in playerData.Values)
        {
            if (p.GetRank() == 0)
                p.SetRank(n);
            if (p.GetIndex() is >= 0 and < Seats)
                ranks[p.GetIndex()] = p.GetRank();
        }
        return ranks;
    }

    /// <summary>The price of the undo made after <paramref name="index"/> earlier ones; 0 outside the price list.</summary>
    public int GetUndoCost(int index) => index >= 0 && index < undoCost.Count ? undoCost[index] : 0;

    public int GetMaxUndo() => undoCost.Count;
    public bool IsUndoDisabled() => undoDisabled;
    public bool IsGameTournament() => isTournament;

    /// <summary>Whether the local player is (still) playing in this tournament room.</summary>
    public bool IsSameRoom(int roomIndex)
    {
        if (selfIndex == -1)
            return false;
        if (!isTournament)
            return true;
        return GetPlayer(selfIndex) is { } self && self.GetRoomIndex() == roomIndex
            && self.GetTournamentStatus() != TournamentStatus.Out;
    }

    /// <summary>The most chat lines a match keeps; older ones fall off the end of the list.</summary>
    public const int MaxChatLines = 200;

    /// <summary>Puts a line first; past <see cref="MaxChatLines"/> the oldest line goes (the notice, last, stays).</summary>
    public void AddChatMessages(ChatScrollData data)
    {
        chatMessages.Insert(0, data);
        if (chatMessages.Count <= MaxChatLines)
            return;
        int last = chatMessages.Count - 1;
        chatMessages.RemoveAt(chatMessages[last].index == ChatScrollData.NoticeIndex ? last - 1 : last);
    }
    public List<ChatScrollData> GetGameChatMessages() => chatMessages;

    /// <summary>The local seat; always 0 for a spectator.</summary>
    public int GetSelfIndex() => gameConfig.isSpectator ? 0 : selfIndex;

    public int GetActiveIndex() => activeIndex;
    public float GetTurnTime() => turnTime;
    public float GetTimeLeft() => timeLeft;
    public string? GetRoomId() => roomId;
    public string? GetTournamentId() => tournamentId;
    public string? GetChannelCode() => channelCode;
    public void SetTimeLeft(float value) => timeLeft = value;
}
