using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;

namespace Ludo.Bench;

// The four measured shapes as System.Text.Json's source generator wants them: the same members,
// named by their wire keys, in the same order. The figures check that both write the same bytes.

public sealed class StjTokenMove
{
    [JsonPropertyName("TI")] public int tokenIndex;
    [JsonPropertyName("AI")] public int activeIndex;
    [JsonPropertyName("NM")] public int num;
    [JsonPropertyName("SP")] public int start;
}

public sealed class StjGameStart
{
    [JsonPropertyName("GS")] public int gameState;
    [JsonPropertyName("TT")] public float turnTime;
    [JsonPropertyName("AI")] public int activeIndex;
    [JsonPropertyName("RI")] public string? roomId;
    [JsonPropertyName("PC")] public int playerCount;
    [JsonPropertyName("DS")] public int[]? dices;
    [JsonPropertyName("UND")] public bool undoDisabled;
    [JsonPropertyName("CLC")] public string? channelCode;
}

public sealed class StjTokenInfo
{
    [JsonPropertyName("ID")] public int id;
    [JsonPropertyName("PS")] public int position;
    [JsonPropertyName("DB")] public bool doubled;
    [JsonPropertyName("PI")] public int partnerId;
}

public sealed class StjPlayerInfo
{
    [JsonPropertyName("IN")] public int index;
    [JsonPropertyName("ID")] public string? id;
    [JsonPropertyName("NM")] public string? name;
    [JsonPropertyName("AV")] public string? avatarId;
    [JsonPropertyName("fbid")] public string? fbid;
    [JsonPropertyName("PT")] public int playerType;
    [JsonPropertyName("PS")] public int playerState;
    [JsonPropertyName("TS")] public int teamState;
    [JsonPropertyName("RS")] public int rewardState;
    [JsonPropertyName("TST")] public int tournamentStatus;
    [JsonPropertyName("TK")] public StjTokenInfo[]? tokens;
    [JsonPropertyName("KC")] public int killCount;
    [JsonPropertyName("GC")] public int goalCount;
    [JsonPropertyName("RK")] public int rank;
    [JsonPropertyName("CS")] public int consecutive;
    [JsonPropertyName("DS")] public int[]? dices;
    [JsonPropertyName("RL")] public int[]? rolls;
    [JsonPropertyName("LR")] public int[]? lastRolls;
    [JsonPropertyName("UC")] public int undoCount;
    [JsonPropertyName("DI")] public string? diceId;
    [JsonPropertyName("GAC")] public string? gameCode;
}

public sealed class StjChestRewardData
{
    [JsonPropertyName("i")] public string? diceId;
    [JsonPropertyName("t")] public int type;
    [JsonPropertyName("c")] public int count;
    [JsonPropertyName("f")] public int faceId;
}

public sealed class StjGameEnd
{
    [JsonPropertyName("GM")] public string? gameEndMessage;
    [JsonPropertyName("RK")] public int[]? ranks;
    [JsonPropertyName("RI")] public int roomIndex;
    [JsonPropertyName("RII")] public string[]? roomIndToId;
    [JsonPropertyName("XP")] public int xp;
    [JsonPropertyName("KC")] public int killCount;
    [JsonPropertyName("GC")] public int goalCount;
    [JsonPropertyName("KBL")] public int killBoosterLeft;
    [JsonPropertyName("GBL")] public int goalBoosterLeft;
    [JsonPropertyName("1")] public int quest1Progress;
    [JsonPropertyName("2")] public int quest2Progress;
    [JsonPropertyName("TWR")] public List<StjChestRewardData>? tournWinReward;
    [JsonPropertyName("LBP")] public int[]? lbPoints;
    [JsonPropertyName("DW")] public bool draw;
}

public sealed class StjSpectator
{
    [JsonPropertyName("UI")] public string? userId;
    [JsonPropertyName("AV")] public string? avatarId;
}

public sealed class StjRoomCheckAck
{
    [JsonPropertyName("ER")] public int errorCode;
    [JsonPropertyName("EM")] public string? errorMessage;
    [JsonPropertyName("CO")] public long coins;
    [JsonPropertyName("GMS")] public long gems;
    [JsonPropertyName("RC")] public int roomCost;
    [JsonPropertyName("RI")] public string? roomId;
    [JsonPropertyName("RII")] public string[]? RoomIndToId;
    [JsonPropertyName("PL")] public StjPlayerInfo[]? players;
    [JsonPropertyName("GM")] public int gameMode;
    [JsonPropertyName("GT")] public int gameType;
    [JsonPropertyName("RT")] public int roomType;
    [JsonPropertyName("MT")] public int matchType;
    [JsonPropertyName("WT")] public int winType;
    [JsonPropertyName("AI")] public int activeIndex;
    [JsonPropertyName("TL")] public float timeLeft;
    [JsonPropertyName("GS")] public int gameState;
    [JsonPropertyName("TS")] public int tournamentState;
    [JsonPropertyName("TT")] public float turnTime;
    [JsonPropertyName("PC")] public int playerCount;
    [JsonPropertyName("GE")] public StjGameEnd? gameEnd;
    [JsonPropertyName("UC")] public int[]? undoCost;
    [JsonPropertyName("UND")] public bool undoDisabled;
    [JsonPropertyName("TU")] public bool teamUp;
    [JsonPropertyName("S")] public StjSpectator[]? spectators;
    [JsonPropertyName("IS")] public bool isSpectator;
    [JsonPropertyName("SRI")] public int spectatorRoomIndex;
    [JsonPropertyName("LID")] public string? lbEventId;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StjTokenMove))]
[JsonSerializable(typeof(StjGameStart))]
[JsonSerializable(typeof(StjPlayerInfo))]
[JsonSerializable(typeof(StjRoomCheckAck))]
public sealed partial class StjShapesContext : JsonSerializerContext
{
    /// <summary>The reference: the generated context with relaxed escaping, as a game would set it up.</summary>
    public static StjShapesContext Relaxed() =>
        new(new JsonSerializerOptions { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}

/// <summary>The measured values, filled in every member, as wire records and as their System.Text.Json twins.</summary>
public static class CodecShapes
{
    public static TokenMove TokenMove() => new() { tokenIndex = 2, activeIndex = 1, num = 6, start = 14 };

    public static GameStart GameStart() => new()
    {
        gameState = 3, turnTime = 12.5f, activeIndex = 1, roomId = "R-77a", playerCount = 4, dices = [6, 2, 4], undoDisabled = true, channelCode = "ch-991",
    };

    public static PlayerInfo PlayerInfo(int i = 1) => new()
    {
        index = i, id = "user" + i, name = "Player é" + i, avatarId = "av" + i, fbid = "fb" + i,
        playerType = 3, playerState = 1, teamState = 2, rewardState = 1, tournamentStatus = 2,
        tokens = Enumerable.Range(0, 4).Select(t => new TokenInfo { id = t, position = t * 7 + i, doubled = t == 2, partnerId = t + 1 }).ToArray(),
        killCount = 3, goalCount = 1, rank = 2, consecutive = 1, dices = [6, 2, 4], rolls = [1, 5], lastRolls = [1], undoCount = 2,
        diceId = "d" + i, gameCode = "GC" + i,
    };

    public static RoomCheckAck RoomCheckAck() => new()
    {
        errorCode = 0, errorMessage = "ok", coins = 125_000, gems = 40, roomCost = 500, roomId = "R-77",
        RoomIndToId = ["R-1", "R-2", "R-3", "R-4", "R-5"], players = Enumerable.Range(0, 4).Select(PlayerInfo).ToArray(),
        gameMode = 2, gameType = 1, roomType = 1, matchType = 1, winType = 2, activeIndex = 3, timeLeft = 7.25f, gameState = 3,
        tournamentState = 1, turnTime = 12.5f, playerCount = 4,
        gameEnd = new GameEnd
        {
            gameEndMessage = "well played", ranks = [2, 0, 1, 3], roomIndex = 1, roomIndToId = ["R-1", "R-2"], xp = 120, killCount = 3, goalCount = 4,
            killBoosterLeft = 1, goalBoosterLeft = 2, quest1Progress = 5, quest2Progress = 6,
            tournWinReward = [new ChestRewardData { diceId = "d9", type = 2, count = 3, faceId = 4 }, new ChestRewardData { diceId = "d8", type = 1, count = 1, faceId = 2 }],
            lbPoints = [10, 20, 30], draw = true,
        },
        undoCost = [5, 10, 20], undoDisabled = true, teamUp = true,
        spectators = [new Spectator { userId = "s1", avatarId = "a1" }, new Spectator { userId = "s2", avatarId = "a2" }],
        isSpectator = true, spectatorRoomIndex = 2, lbEventId = "lb-3",
    };
}
