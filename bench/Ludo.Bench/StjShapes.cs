/*
 * Holds sample values for comparing two JSON codecs, and the types that let System.Text.Json read
 * and write the same JSON as the wire records. CodecShapes builds wire records; a twin gets its
 * contents by decoding the bytes WireCodec wrote for such a record, as the benchmark setup does.
 * StjShapesContext lists the root types, and the source generator follows their fields to the
 * nested ones. A twin gives the same bytes back when its keys, value types and declaration order
 * match the record's, so a change to a wire record has to be repeated here in the same place.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Bench;

// The four measured shapes as System.Text.Json's source generator wants them: the same members,
// named by their wire keys, in the same order. The figures check that both write the same bytes.

public sealed class StjTokenMove
{
    /// <summary>
    /// These are fields, which System.Text.Json skips by default, so both the context's attribute
    /// and the options in Relaxed turn IncludeFields on; without it the object would be written as
    /// {}. With the values from CodecShapes.TokenMove the text is {"TI":2,"AI":1,"NM":6,"SP":14}.
    /// </summary>
    [JsonPropertyName("TI")] public int tokenIndex;
    [JsonPropertyName("AI")] public int activeIndex;
    [JsonPropertyName("NM")] public int num;
    [JsonPropertyName("SP")] public int start;
}

/// <summary>
/// Registered as a root in StjShapesContext, because no other twin has a field of this type through
/// which the generator could reach it.
/// </summary>
public sealed class StjGameStart
{
    [JsonPropertyName("GS")] public int gameState;
    /// <summary>
    /// A float is written with the shortest digits that read back to the same value, so the
    /// sample's 12.5f becomes 12.5.
    /// </summary>
    [JsonPropertyName("TT")] public float turnTime;
    [JsonPropertyName("AI")] public int activeIndex;
    [JsonPropertyName("RI")] public string? roomId;
    [JsonPropertyName("PC")] public int playerCount;
    /// <summary>
    /// Must stay an int array: [6,2,4] is written as a JSON array of numbers, while a byte array
    /// would be written as one Base64 string.
    /// </summary>
    [JsonPropertyName("DS")] public int[]? dices;
    [JsonPropertyName("UND")] public bool undoDisabled;
    [JsonPropertyName("CLC")] public string? channelCode;
}

/// <summary>
/// Has no entry of its own in StjShapesContext; the generator finds it through
/// StjPlayerInfo.tokens.
/// </summary>
public sealed class StjTokenInfo
{
    [JsonPropertyName("ID")] public int id;
    [JsonPropertyName("PS")] public int position;
    [JsonPropertyName("DB")] public bool doubled;
    [JsonPropertyName("PI")] public int partnerId;
}

/// <summary>
/// Used both as a root and as the element type of StjRoomCheckAck.players, so a change here alters
/// the bytes of both shapes.
/// </summary>
public sealed class StjPlayerInfo
{
    [JsonPropertyName("IN")] public int index;
    [JsonPropertyName("ID")] public string? id;
    [JsonPropertyName("NM")] public string? name;
    [JsonPropertyName("AV")] public string? avatarId;
    /// <summary>
    /// Lower case here but "FBID" in StjUserPayload. Key matching is case-sensitive by default, so
    /// the wrong case would leave the field null on decoding.
    /// </summary>
    [JsonPropertyName("fbid")] public string? fbid;
    [JsonPropertyName("PT")] public int playerType;
    [JsonPropertyName("PS")] public int playerState;
    /// <summary>
    /// Keys have meaning within one object: "TS" is the team state here and the tournament state in
    /// StjRoomCheckAck, which is why this type uses "TST" for its tournament status. Two members
    /// with the same key in one type would make the serializer throw.
    /// </summary>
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

/// <summary>
/// Reached through StjGameEnd.tournWinReward. Its keys are single lower-case letters, unlike the
/// upper-case ones of the object around it.
/// </summary>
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
    /// <summary>
    /// A number here, whereas "RI" in StjGameStart and StjRoomCheckAck holds a string. Numbers and
    /// strings are not converted into each other by default, so copying the wrong declaration would
    /// make decoding throw a JsonException.
    /// </summary>
    [JsonPropertyName("RI")] public int roomIndex;
    [JsonPropertyName("RII")] public string[]? roomIndToId;
    [JsonPropertyName("XP")] public int xp;
    [JsonPropertyName("KC")] public int killCount;
    [JsonPropertyName("GC")] public int goalCount;
    [JsonPropertyName("KBL")] public int killBoosterLeft;
    [JsonPropertyName("GBL")] public int goalBoosterLeft;
    /// <summary>
    /// "1" and "2" are ordinary property names that happen to be digits, not array positions. They
    /// hold plain numbers here, but whole objects in StjQuestData.
    /// </summary>
    [JsonPropertyName("1")] public int quest1Progress;
    [JsonPropertyName("2")] public int quest2Progress;
    /// <summary>
    /// A list and an array are both written as a JSON array in element order, so the choice of
    /// collection type does not show in the bytes.
    /// </summary>
    [JsonPropertyName("TWR")] public List<StjChestRewardData>? tournWinReward;
    [JsonPropertyName("LBP")] public int[]? lbPoints;
    [JsonPropertyName("DW")] public bool draw;
}

public sealed class StjSpectator
{
    [JsonPropertyName("UI")] public string? userId;
    [JsonPropertyName("AV")] public string? avatarId;
}

/// <summary>
/// The benchmark setup decodes a frame into this type, encodes it again and throws if the bytes
/// differ. That check also covers the nested players, tokens, game end, rewards and spectators: a
/// key not declared here is skipped on reading and so missing from the output, an extra member is
/// written with its default value, and a moved member changes the order.
/// </summary>
public sealed class StjRoomCheckAck
{
    [JsonPropertyName("ER")] public int errorCode;
    [JsonPropertyName("EM")] public string? errorMessage;
    [JsonPropertyName("CO")] public long coins;
    /// <summary>
    /// The key is "GMS" because "GM" is already the game mode in this object; in StjUserPayload it
    /// is "GM" that holds the gems.
    /// </summary>
    [JsonPropertyName("GMS")] public long gems;
    [JsonPropertyName("RC")] public int roomCost;
    [JsonPropertyName("RI")] public string? roomId;
    /// <summary>
    /// The attribute alone decides the name in the JSON, so the capital R of the field has no
    /// effect on the output.
    /// </summary>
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
    /// <summary>
    /// Null would be written as "GE":null rather than left out, since no ignore condition is set.
    /// </summary>
    [JsonPropertyName("GE")] public StjGameEnd? gameEnd;
    [JsonPropertyName("UC")] public int[]? undoCost;
    [JsonPropertyName("UND")] public bool undoDisabled;
    [JsonPropertyName("TU")] public bool teamUp;
    [JsonPropertyName("S")] public StjSpectator[]? spectators;
    [JsonPropertyName("IS")] public bool isSpectator;
    [JsonPropertyName("SRI")] public int spectatorRoomIndex;
    [JsonPropertyName("LID")] public string? lbEventId;
}

// The login reply, whose dictionaries and lists grow with what the player has collected. The three
// members the measured reply leaves null (the tournament set, the leaderboard event and its reward)
// are declared with the members that reply never fills left out.

public sealed class StjLbEventStat
{
    /// <summary>
    /// Reached through StjGameStat.lbEvent, which the login reply does fill. It is a separate type
    /// from StjLbEvent, whose field stays null there, so these members do count towards the
    /// measured bytes.
    /// </summary>
    [JsonPropertyName("WP")] public int winTypePlayed;
    [JsonPropertyName("WW")] public int winTypeWon;
    [JsonPropertyName("GP")] public int goalTypePlayed;
    [JsonPropertyName("GW")] public int goalTypeWon;
    [JsonPropertyName("KP")] public int killTypePlayed;
    [JsonPropertyName("KW")] public int killTypeWon;
}

public sealed class StjGameStat
{
    [JsonPropertyName("KC")] public int killCount;
    [JsonPropertyName("GC")] public int goalCount;
    [JsonPropertyName("GP")] public int gamesPlayed;
    /// <summary>
    /// A C# identifier cannot start with a digit, so keys such as "2GW" and "4GW" can be expressed
    /// only through the attribute.
    /// </summary>
    [JsonPropertyName("2GW")] public int twoGamesWon;
    [JsonPropertyName("4GW")] public int fourGamesWon;
    [JsonPropertyName("TGW")] public int teamGamesWon;
    [JsonPropertyName("PGW")] public int privateGamesWon;
    [JsonPropertyName("GW")] public int gamesWon;
    [JsonPropertyName("WS")] public int winStreak;
    /// <summary>
    /// A long, so amounts above 2,147,483,647 can be read; decoding such a number into an int would
    /// throw.
    /// </summary>
    [JsonPropertyName("WA")] public long winAmount;
    [JsonPropertyName("TW")] public int tournamentWon;
    [JsonPropertyName("EV")] public StjLbEventStat? lbEvent;
}

public sealed class StjLeagueResult
{
    [JsonPropertyName("OL")] public int oldLeague;
    [JsonPropertyName("CL")] public int league;
    [JsonPropertyName("GM")] public int gems;
    [JsonPropertyName("RK")] public int rank;
    [JsonPropertyName("ER")] public long score;
    [JsonPropertyName("TB")] public int titanBadge;
}

/// <summary>
/// In the login reply the first quest leaves collected unset, and it is still written:
/// {"i":"q-kill-10","p":4,"c":false}.
/// </summary>
public sealed class StjQuestItem
{
    [JsonPropertyName("i")] public string? id;
    [JsonPropertyName("p")] public int progress;
    [JsonPropertyName("c")] public bool collected;
}

public sealed class StjQuestData
{
    [JsonPropertyName("TL")] public float timeLeft;
    [JsonPropertyName("1")] public StjQuestItem? quest1;
    [JsonPropertyName("2")] public StjQuestItem? quest2;
}

/// <summary>
/// The value type of StjUserPayload.dices. LoginReply stores the same id both as the dictionary key
/// and in this object, so for i = 10 the entry is "dice-10":{"id":"dice-10","c":1,"l":1}, from 10 %
/// 9 = 1 and 1 + 10 % 5 = 1.
/// </summary>
public sealed class StjDiceData
{
    [JsonPropertyName("id")] public string? id;
    [JsonPropertyName("c")] public int count;
    [JsonPropertyName("l")] public int level;
}

public sealed class StjChestData
{
    [JsonPropertyName("CI")] public int ChestID;
    [JsonPropertyName("CKM")] public int ChestKillMeter;
    [JsonPropertyName("CKMC")] public int ChestKillMaxCap;
    [JsonPropertyName("CGM")] public int ChestGoalMeter;
    [JsonPropertyName("CGMC")] public int ChestGoalMaxCap;
}

/// <summary>
/// Occurs n times in the login reply, so each member added here makes the frame grow with n. For i
/// = 9 LoginReply gives type 1 + 9 % 8 = 2, face 1 + 9 % 6 = 4, 900 coins and 9 % 7 = 2 gems.
/// </summary>
public sealed class StjDonationsReceived
{
    [JsonPropertyName("TY")] public int type;
    [JsonPropertyName("DN")] public string? donorName;
    [JsonPropertyName("AV")] public string? donorAvatarID;
    [JsonPropertyName("ID")] public string? userID;
    [JsonPropertyName("DI")] public string? DiceId;
    [JsonPropertyName("FI")] public int FaceId;
    [JsonPropertyName("CO")] public int coins;
    [JsonPropertyName("GM")] public int gems;
}

/// <summary>
/// Shares short keys with other twins under different meanings: "CLC" is the channel code in
/// StjGameStart, and "DN" is a donor's name in StjDonationsReceived but a count here.
/// </summary>
public sealed class StjUserClubData
{
    [JsonPropertyName("CLC")] public string? clubCode;
    [JsonPropertyName("DS")] public int designation;
    [JsonPropertyName("TR")] public int trophies;
    [JsonPropertyName("DN")] public int donations;
    [JsonPropertyName("CN")] public string? ClubName;
    [JsonPropertyName("BID")] public int BadgeID;
}

/// <summary>
/// A struct, so StjUserPayload.storeItems cannot be null: left unset it would be written as an
/// object with two null lists, and a JSON null in its place would fail to decode.
/// </summary>
public struct StjStoreItemList
{
    [JsonPropertyName("CO")] public List<string>? coins;
    [JsonPropertyName("GM")] public List<string>? gems;
}

/// <summary>
/// The login reply has null for this object, so the declared members do not affect its bytes. Once
/// a sample fills it, each member has to be declared, because unknown keys are skipped on decoding
/// and would be lost on encoding.
/// </summary>
public sealed class StjTournamentConfig
{
    [JsonPropertyName("version")] public int version;
}

public sealed class StjLbEvent
{
    [JsonPropertyName("GM")] public int gameMode;
    [JsonPropertyName("RT")] public int roomType;
    [JsonPropertyName("WT")] public int winType;
    [JsonPropertyName("RC")] public int roomCost;
    [JsonPropertyName("SZ")] public int size;
    [JsonPropertyName("SP")] public List<int>? streakPoint;
    [JsonPropertyName("FE")] public List<int>? fees;
}

public sealed class StjLbEventRewardAck
{
    [JsonPropertyName("EC")] public int errorCode;
    [JsonPropertyName("RK")] public int rank;
    [JsonPropertyName("PDU")] public float playDuration;
    [JsonPropertyName("MDU")] public float maxDuration;
}

/// <summary>
/// Reached through StjUserPayloadMessage.Payload rather than registered as a root. Its frame has a
/// fixed part plus collections that LoginReply sizes from n: spins and craftDices take n / 2
/// entries, rounded down, and dices, gameBuddy, diceData and donationReceived take n.
/// </summary>
public sealed class StjUserPayload
{
    [JsonPropertyName("UI")] public string? userId;
    [JsonPropertyName("NM")] public string? name;
    [JsonPropertyName("FBID")] public string? fbid;
    [JsonPropertyName("CO")] public long coins;
    [JsonPropertyName("GM")] public long gems;
    [JsonPropertyName("XP")] public int xp;
    [JsonPropertyName("GC")] public string? gameCode;
    [JsonPropertyName("DB")] public int dbTimeLeft;
    [JsonPropertyName("GS")] public StjGameStat? gameStat;
    [JsonPropertyName("AB")] public int[]? availableBets;
    /// <summary>
    /// JSON property names are strings, so the int keys are written in quotes and parsed back on
    /// decoding. LoginReply fills keys 1 to 20 with three times the key, which starts the object as
    /// {"1":3,"2":6.
    /// </summary>
    [JsonPropertyName("CV")] public Dictionary<int, int>? versions;
    [JsonPropertyName("SP")] public string[]? spins;
    [JsonPropertyName("NU")] public bool nameUpdated;
    [JsonPropertyName("VL")] public int vaultLevel;
    [JsonPropertyName("VC")] public int vaultCoins;
    [JsonPropertyName("AV")] public string? avatarId;
    [JsonPropertyName("CC")] public string? countrCode;
    [JsonPropertyName("LTL")] public float leagueTimeLeft;
    [JsonPropertyName("LG")] public int league;
    [JsonPropertyName("MC")] public int magicChest;
    [JsonPropertyName("CB")] public int cards;
    [JsonPropertyName("LR")] public StjLeagueResult? leagueResult;
    [JsonPropertyName("XPM")] public int xpMul;
    [JsonPropertyName("XPMEX")] public float xpMulExp;
    [JsonPropertyName("TB")] public int titanBadge;
    [JsonPropertyName("AN")] public int adNum;
    [JsonPropertyName("ARTL")] public int adRewardTimeLeft;
    [JsonPropertyName("VTL")] public int vaultTimeLeft;
    /// <summary>
    /// LoginReply leaves this unset, yet it is written as false. Default values are not omitted
    /// under these options, and an ignore condition that dropped them would shorten the
    /// System.Text.Json output.
    /// </summary>
    [JsonPropertyName("BN")] public bool banned;
    [JsonPropertyName("BNR")] public string? banReason;
    [JsonPropertyName("UP")] public int updateApp;
    [JsonPropertyName("XPR")] public int xpReward;
    [JsonPropertyName("QS")] public StjQuestData? questData;
    [JsonPropertyName("DC")] public Dictionary<string, StjDiceData>? dices;
    /// <summary>
    /// LoginReply makes eight entries whatever n is, with keys from i / 4 and i % 4: i = 5 gives
    /// "1:1" with the value "dice-5". The pairs differ for i from 0 to 7, as they must, since
    /// ToDictionary throws on a repeated key.
    /// </summary>
    [JsonPropertyName("DS")] public Dictionary<string, string>? diceSettings;
    /// <summary>
    /// Each value packs three parts into one string joined by colons. For i = 41 the entry is
    /// "fb-20041":"u-30041:Buddy 41:av-1", because the avatar number wraps at 40.
    /// </summary>
    [JsonPropertyName("GB")] public Dictionary<string, string>? gameBuddy;
    [JsonPropertyName("RI")] public bool referralInstall;
    [JsonPropertyName("RC")] public int referralCount;
    [JsonPropertyName("RB")] public int referralBonus;
    [JsonPropertyName("IC")] public bool installClaimed;
    [JsonPropertyName("CD")] public StjChestData? chestData;
    /// <summary>
    /// The values have to be long: LoginReply starts at 0x010203040506, which is 1,108,152,157,446,
    /// and multiplies it by i + 1, so the very first entry is already too large for an int.
    /// </summary>
    [JsonPropertyName("DD")] public Dictionary<string, long>? diceData;
    [JsonPropertyName("DR")] public StjDonationsReceived[]? donationReceived;
    [JsonPropertyName("AD")] public string? activeDice;
    [JsonPropertyName("CRD")] public List<string>? craftDices;
    [JsonPropertyName("TC")] public StjTournamentConfig? tournamentConfig;
    [JsonPropertyName("LB")] public int[]? lobbyBtnsOrder;
    [JsonPropertyName("TSTL")] public int tournStartTimeLeft;
    [JsonPropertyName("TETL")] public int tournEndTimeLeft;
    [JsonPropertyName("TIN")] public int tournInterval;
    [JsonPropertyName("ATB")] public int[]? teamUpBets;
    [JsonPropertyName("TW")] public int tournamentsWon;
    [JsonPropertyName("UCD")] public StjUserClubData? userClubData;
    [JsonPropertyName("CCC")] public int ClubCreationCost;
    [JsonPropertyName("MAXM")] public int ClubMaxMembers;
    [JsonPropertyName("MINX")] public int ClubMinXPReq;
    [JsonPropertyName("CRT")] public long ClubReqTimer;
    [JsonPropertyName("RT")] public float requestTimer;
    /// <summary>
    /// Entries are written whatever their value, so the sample's "ads" with 0 is part of the
    /// output.
    /// </summary>
    [JsonPropertyName("EXP")] public Dictionary<string, int>? experimentData;
    [JsonPropertyName("FR")] public float gemIslandFillRate;
    [JsonPropertyName("FC")] public float gemIslandFillCount;
    [JsonPropertyName("MGMC")] public int maxGemMiningCap;
    [JsonPropertyName("SHO")] public int shovels;
    [JsonPropertyName("MIN")] public int miners;
    [JsonPropertyName("PIX")] public int pickaxes;
    [JsonPropertyName("KBM")] public int killBoosterMul;
    [JsonPropertyName("GBM")] public int goalBoosterMul;
    [JsonPropertyName("KBL")] public int killBoosterLeft;
    [JsonPropertyName("GBL")] public int goalBoosterLeft;
    [JsonPropertyName("SWB")] public bool showWeeklyBooster;
    [JsonPropertyName("BL")] public int BanLevel;
    [JsonPropertyName("BTL")] public int BanTimeLeft;
    [JsonPropertyName("SB")] public bool ShowBan;
    [JsonPropertyName("LID")] public string? lbEventId;
    /// <summary>
    /// Written as "LEI":null in the login reply, and lbRankReward below likewise as null; the
    /// fields must still be declared, or their keys would be missing from the output.
    /// </summary>
    [JsonPropertyName("LEI")] public StjLbEvent? lbEventInfo;
    [JsonPropertyName("LRR")] public StjLbEventRewardAck? lbRankReward;
    [JsonPropertyName("MR")] public string[]? magicRolls;
    [JsonPropertyName("MRV")] public int[]? magicRolledVal;
    [JsonPropertyName("LES")] public int lbEventStreak;
    [JsonPropertyName("LEL")] public bool lbEventStreakLost;
    [JsonPropertyName("PRC")] public StjStoreItemList storeItems;
}

/// <summary>The login reply's envelope: the payload first, the envelope's members last, as the wire codec writes them.</summary>
public sealed class StjUserPayloadMessage
{
    /// <summary>
    /// Declared before the envelope members because fields are written in declaration order; moving
    /// it would change the byte order of the whole frame.
    /// </summary>
    [JsonPropertyName("PY")] public StjUserPayload? Payload;
    [JsonPropertyName("RH")] public string? RouterHeader;
    [JsonPropertyName("PU")] public string? PayloadURI;
    /// <summary>
    /// LoginReply does not set it, so the frame ends with "SQ":0.
    /// </summary>
    [JsonPropertyName("SQ")] public int Sequence;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StjTokenMove))]
[JsonSerializable(typeof(StjGameStart))]
[JsonSerializable(typeof(StjPlayerInfo))]
[JsonSerializable(typeof(StjRoomCheckAck))]
[JsonSerializable(typeof(StjUserPayloadMessage))]
public sealed partial class StjShapesContext : JsonSerializerContext
{
    /// <summary>The reference: the generated context with relaxed escaping, as a game would set it up.</summary>
    public static StjShapesContext Relaxed() =>
        new(new JsonSerializerOptions { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}

/// <summary>The measured values, filled in every member, as wire records and as their System.Text.Json twins.</summary>
public static class CodecShapes
{
    /// <summary>
    /// Each call builds a new record, as do the other methods here. Benchmarks should call them
    /// during setup and keep the result, otherwise the cost of building the value is measured
    /// together with the codec.
    /// </summary>
    public static TokenMove TokenMove() => new() { tokenIndex = 2, activeIndex = 1, num = 6, start = 14 };

    /// <summary>
    /// The values are constants, so repeated calls encode to the same bytes.
    /// </summary>
    public static GameStart GameStart() => new()
    {
        gameState = 3, turnTime = 12.5f, activeIndex = 1, roomId = "R-77a", playerCount = 4, dices = [6, 2, 4], undoDisabled = true, channelCode = "ch-991",
    };

    /// <summary>
    /// The number i is worked into the ids, names and token positions so that players in one room
    /// differ. With i = 1, token t = 2 gets position 2 * 7 + 1 = 15, doubled set to true and
    /// partner 3. RoomCheckAck passes this method to Select directly, so i must remain its single
    /// int parameter for that call to bind; the default of 1 applies only to calls without an
    /// argument.
    /// </summary>
    public static PlayerInfo PlayerInfo(int i = 1) => new()
    {
        index = i, id = "user" + i, name = "Player é" + i, avatarId = "av" + i, fbid = "fb" + i,
        playerType = 3, playerState = 1, teamState = 2, rewardState = 1, tournamentStatus = 2,
        tokens = Enumerable.Range(0, 4).Select(t => new TokenInfo { id = t, position = t * 7 + i, doubled = t == 2, partnerId = t + 1 }).ToArray(),
        killCount = 3, goalCount = 1, rank = 2, consecutive = 1, dices = [6, 2, 4], rolls = [1, 5], lastRolls = [1], undoCount = 2,
        diceId = "d" + i, gameCode = "GC" + i,
    };

    /// <summary>
    /// Select feeds PlayerInfo the numbers 0 to 3, so the players run from "user0" to "user3" and
    /// not from 1. Optional parts such as gameEnd and spectators are filled in, which makes the
    /// setup's byte comparison exercise the nested twins as well; leaving one null would take its
    /// type out of that check.
    /// </summary>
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
    /// <summary>
    /// The login reply of a player who has collected <paramref name="n"/> dice, met as many buddies and
    /// been sent as many gifts, with half as many spins and crafted dice; about 250 bytes for each of the n.
    /// </summary>
    public static UserPayloadMessage LoginReply(int n) => new()
    {
        RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code,
        Payload = new UserPayload
        {
            userId = "u-5f3a9c", name = "Player é", fbid = "fb-20931", coins = 1_250_000, gems = 340, xp = 98_211, gameCode = "GC-77",
            dbTimeLeft = 3600,
            gameStat = new GameStat
            {
                killCount = 812, goalCount = 1404, gamesPlayed = 512, twoGamesWon = 101, fourGamesWon = 77, teamGamesWon = 12, privateGamesWon = 5,
                gamesWon = 195, winStreak = 3, winAmount = 2_500_000, tournamentWon = 2,
                lbEvent = new LbEventStat { winTypePlayed = 4, winTypeWon = 2, goalTypePlayed = 3, goalTypeWon = 1, killTypePlayed = 6, killTypeWon = 2 },
            },
            availableBets = [100, 500, 1000, 5000, 10000, 50000],
            versions = Enumerable.Range(1, 20).ToDictionary(i => i, i => i * 3),
            spins = Enumerable.Range(0, n / 2).Select(i => "fb-" + (10000 + i) + ":spin:" + i).ToArray(),
            vaultLevel = 2, vaultCoins = 4000, avatarId = "av-12", countrCode = "IN", leagueTimeLeft = 86400.5f, league = 3, magicChest = 1, cards = 2,
            leagueResult = new LeagueResult { oldLeague = 2, league = 3, gems = 20, rank = 7, score = 15_000, titanBadge = 1 },
            xpMul = 2, xpMulExp = 120.25f, titanBadge = 1, adNum = 3, adRewardTimeLeft = 600, vaultTimeLeft = 7200, banReason = "", xpReward = 50,
            questData = new QuestData
            {
                timeLeft = 4000.5f, quest1 = new QuestItem { id = "q-kill-10", progress = 4 }, quest2 = new QuestItem { id = "q-win-3", progress = 3, collected = true },
            },
            dices = Enumerable.Range(0, n).ToDictionary(i => "dice-" + i, i => new DiceData { id = "dice-" + i, count = i % 9, level = 1 + i % 5 }),
            diceSettings = Enumerable.Range(0, 8).ToDictionary(i => (i / 4) + ":" + (i % 4), i => "dice-" + i),
            gameBuddy = Enumerable.Range(0, n).ToDictionary(i => "fb-" + (20000 + i), i => "u-" + (30000 + i) + ":Buddy " + i + ":av-" + (i % 40)),
            referralCount = 4, referralBonus = 200, installClaimed = true,
            chestData = new ChestData { ChestID = 3, ChestKillMeter = 7, ChestKillMaxCap = 20, ChestGoalMeter = 11, ChestGoalMaxCap = 30 },
            diceData = Enumerable.Range(0, n).ToDictionary(i => "cd-" + i, i => 0x0102_0304_0506L * (i + 1)),
            donationReceived = Enumerable.Range(0, n).Select(i => new DonationsReceived
            {
                type = 1 + i % 8, donorName = "Donor " + i, donorAvatarID = "av-" + (i % 40), userID = "u-" + (40000 + i), DiceId = "cd-" + i, FaceId = 1 + i % 6, coins = 100 * i, gems = i % 7,
            }).ToArray(),
            activeDice = "dice-3",
            craftDices = Enumerable.Range(0, n / 2).Select(i => "cd-" + (i * 3)).ToList(),
            lobbyBtnsOrder = [1, 2, 3, 4, 5, 6, 7], tournStartTimeLeft = 1800, tournEndTimeLeft = 5400, tournInterval = 7200, teamUpBets = [500, 1000, 5000],
            tournamentsWon = 2,
            userClubData = new UserClubData { clubCode = "CL-881", designation = 2, trophies = 1200, donations = 15, ClubName = "The Sixes", BadgeID = 9 },
            ClubCreationCost = 50_000, ClubMaxMembers = 50, ClubMinXPReq = 1000, ClubReqTimer = 3600, requestTimer = 120.5f,
            experimentData = new() { ["store"] = 2, ["lobby"] = 1, ["ads"] = 0, ["chest"] = 3 },
            gemIslandFillRate = 0.25f, gemIslandFillCount = 14.5f, maxGemMiningCap = 500, shovels = 3, miners = 2, pickaxes = 5,
            killBoosterMul = 2, goalBoosterMul = 2, killBoosterLeft = 3, goalBoosterLeft = 1, showWeeklyBooster = true,
            lbEventId = "", magicRolls = ["mr-1", "mr-2"], magicRolledVal = [3, 0, 0], lbEventStreak = 2,
            storeItems = new StoreItemList { coins = ["co-1", "co-2", "co-3"], gems = ["gm-1", "gm-2"] },
        },
    };
}
