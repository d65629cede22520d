namespace Ludo.Client.Wire.User;

/// <summary>The login request ("us"/"UG"): who asks for the user state, from which client. The keys are lower case.</summary>
public class UserGet
{
    /// <summary>The name kept in the settings; empty for a guest.</summary>
    [WireKey("nm")] public string? name;

    /// <summary>The social-network id; null unless signed in with the social network.</summary>
    [WireKey("fbid")] public string? fbid;
    [WireKey("email")] public string? email;

    /// <summary>The push-messaging registration token; empty when none.</summary>
    [WireKey("pnt")] public string? pnToken;

    /// <summary>The social-network access token; sent only together with <see cref="fbid"/>.</summary>
    [WireKey("fbt")] public string? fbToken;

    /// <summary>1 Android, 2 iOS, 0 any other platform.</summary>
    [WireKey("os")] public int os;
    [WireKey("cv")] public int clientVersion;
    [WireKey("av")] public string? appVersion;

    /// <summary>The user id of the player whose referral link installed this client; empty when none.</summary>
    [WireKey("rf")] public string? referrer;

    /// <summary>The mobile network's country code in upper case; empty when the device reports none.</summary>
    [WireKey("ncc")] public string? networkCountryCode;

    /// <summary>The currency of the store's prices.</summary>
    [WireKey("lcur")] public string? locCurrency;
}

public class UserGetMessage : AppMessage
{
    public const string Code = "UG";

    [WireKey("PY")] public UserGet? Payload;
}

/// <summary>
/// The whole user state as the user service sends it in answer to the login request. Every later
/// reply patches parts of it; this one replaces the client's user state.
/// </summary>
public class UserPayload
{
    [WireKey("UI")] public string? userId;
    [WireKey("NM")] public string? name;

    /// <summary>Empty or null for a guest.</summary>
    [WireKey("FBID")] public string? fbid;
    [WireKey("CO")] public long coins;
    [WireKey("GM")] public long gems;
    [WireKey("XP")] public int xp;
    [WireKey("GC")] public string? gameCode;

    /// <summary>Seconds until the daily bonus; 0 or less: now.</summary>
    [WireKey("DB")] public int dbTimeLeft;
    [WireKey("GS")] public GameStat? gameStat;
    [WireKey("AB")] public int[]? availableBets;

    /// <summary>The server's version of each configuration set, by <see cref="ConfigType"/> value.</summary>
    [WireKey("CV")] public Dictionary<int, int>? versions;

    /// <summary>Spins from friends, next first; each the sender's social id, ":" and further text.</summary>
    [WireKey("SP")] public string[]? spins;
    [WireKey("NU")] public bool nameUpdated;

    /// <summary>0: no vault.</summary>
    [WireKey("VL")] public int vaultLevel;
    [WireKey("VC")] public int vaultCoins;

    /// <summary>A stock avatar id or the social id; empty: the social picture.</summary>
    [WireKey("AV")] public string? avatarId;
    [WireKey("CC")] public string? countrCode;
    [WireKey("LTL")] public float leagueTimeLeft;
    [WireKey("LG")] public int league;

    /// <summary>Magic chests held besides the daily one.</summary>
    [WireKey("MC")] public int magicChest;

    /// <summary>Paid card picks held.</summary>
    [WireKey("CB")] public int cards;
    [WireKey("LR")] public Social.LeagueResult? leagueResult;
    [WireKey("XPM")] public int xpMul;

    /// <summary>Seconds of XP booster left.</summary>
    [WireKey("XPMEX")] public float xpMulExp;
    [WireKey("TB")] public int titanBadge;

    /// <summary>Rewarded advertisements watched in the current cycle.</summary>
    [WireKey("AN")] public int adNum;
    [WireKey("ARTL")] public int adRewardTimeLeft;
    [WireKey("VTL")] public int vaultTimeLeft;
    [WireKey("BN")] public bool banned;
    [WireKey("BNR")] public string? banReason;

    /// <summary>0 none, 1 optional update, 2 (and above) required update.</summary>
    [WireKey("UP")] public int updateApp;

    /// <summary>The level quest's base XP.</summary>
    [WireKey("XPR")] public int xpReward;
    [WireKey("QS")] public Social.QuestData? questData;

    /// <summary>The older level-based dice held, by dice id.</summary>
    [WireKey("DC")] public Dictionary<string, DiceData>? dices;

    /// <summary>Dice chosen per game: "mode:room" (decimal values) to dice id.</summary>
    [WireKey("DS")] public Dictionary<string, string>? diceSettings;

    /// <summary>Game buddies: social id to user id, name and avatar id joined by ":".</summary>
    [WireKey("GB")] public Dictionary<string, string>? gameBuddy;
    [WireKey("RI")] public bool referralInstall;
    [WireKey("RC")] public int referralCount;
    [WireKey("RB")] public int referralBonus;
    [WireKey("IC")] public bool installClaimed;
    [WireKey("CD")] public ChestData? chestData;

    /// <summary>The face-count words of the collection dice, by dice id.</summary>
    [WireKey("DD")] public Dictionary<string, long>? diceData;

    /// <summary>Gifts received while away; present (even empty) means the donation window shows.</summary>
    [WireKey("DR")] public DonationsReceived[]? donationReceived;
    [WireKey("AD")] public string? activeDice;
    [WireKey("CRD")] public List<string>? craftDices;

    /// <summary>Not read: the tournament set comes from the configuration store.</summary>
    [WireKey("TC")] public TournamentConfig? tournamentConfig;
    [WireKey("LB")] public int[]? lobbyBtnsOrder;
    [WireKey("TSTL")] public int tournStartTimeLeft;
    [WireKey("TETL")] public int tournEndTimeLeft;
    [WireKey("TIN")] public int tournInterval;
    [WireKey("ATB")] public int[]? teamUpBets;
    [WireKey("TW")] public int tournamentsWon;

    /// <summary>Null: in no club.</summary>
    [WireKey("UCD")] public Social.UserClubData? userClubData;
    [WireKey("CCC")] public int ClubCreationCost;
    [WireKey("MAXM")] public int ClubMaxMembers;
    [WireKey("MINX")] public int ClubMinXPReq;

    /// <summary>Seconds between two club requests of the player.</summary>
    [WireKey("CRT")] public long ClubReqTimer;

    /// <summary>Seconds of that wait left.</summary>
    [WireKey("RT")] public float requestTimer;
    [WireKey("EXP")] public Dictionary<string, int>? experimentData;

    /// <summary>Gems the islands mine per minute.</summary>
    [WireKey("FR")] public float gemIslandFillRate;
    [WireKey("FC")] public float gemIslandFillCount;
    [WireKey("MGMC")] public int maxGemMiningCap;
    [WireKey("SHO")] public int shovels;
    [WireKey("MIN")] public int miners;
    [WireKey("PIX")] public int pickaxes;
    [WireKey("KBM")] public int killBoosterMul;
    [WireKey("GBM")] public int goalBoosterMul;
    [WireKey("KBL")] public int killBoosterLeft;
    [WireKey("GBL")] public int goalBoosterLeft;
    [WireKey("SWB")] public bool showWeeklyBooster;

    /// <summary>Chat ban: 0 none, 1 and 2 timed, 3 permanent.</summary>
    [WireKey("BL")] public int BanLevel;

    /// <summary>Seconds until a timed chat ban ends.</summary>
    [WireKey("BTL")] public int BanTimeLeft;
    [WireKey("SB")] public bool ShowBan;

    /// <summary>The leaderboard event joined; empty: none, and the three event keys after it are ignored.</summary>
    [WireKey("LID")] public string? lbEventId;
    [WireKey("LEI")] public Social.LbEvent? lbEventInfo;

    /// <summary>A finished event's reward not yet shown; null when none.</summary>
    [WireKey("LRR")] public Social.LbEventRewardAck? lbRankReward;
    [WireKey("MR")] public string[]? magicRolls;

    /// <summary>The three dice of the current magic roll, 0 for not yet rolled.</summary>
    [WireKey("MRV")] public int[]? magicRolledVal;
    [WireKey("LES")] public int lbEventStreak;
    [WireKey("LEL")] public bool lbEventStreakLost;

    /// <summary>Absent: both lists null. Never null on the wire.</summary>
    [WireKey("PRC")] public StoreItemList storeItems;
}

/// <summary>The login reply ("us"/"UG").</summary>
[WireRoute(Routes.User, UserPayloadMessage.Code)]
public class UserPayloadMessage : AppMessage
{
    public const string Code = "UG";

    [WireKey("PY")] public UserPayload? Payload;
}
