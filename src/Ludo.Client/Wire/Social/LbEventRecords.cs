namespace Ludo.Client.Wire.Social;

/// <summary>One leaderboard event: a timed competition with an entry fee, ranked by points of its win type.</summary>
public class LbEvent
{
    /// <summary>Game mode of the event's games: 1 two players, 2 four players.</summary>
    [WireKey("GM")] public int gameMode;
    [WireKey("RT")] public int roomType;

    /// <summary>What earns points: 0 games won, 1 tokens killed, 2 tokens brought home.</summary>
    [WireKey("WT")] public int winType;

    /// <summary>Entry fee in gold, charged once on joining.</summary>
    [WireKey("RC")] public int roomCost;

    /// <summary>Number of ranked places in the event's group.</summary>
    [WireKey("SZ")] public int size;
    [WireKey("TI")] public LbTime? time;

    /// <summary>The reward bands, in ascending order of rank.</summary>
    [WireKey("ER")] public List<LbEventReward>? eventReward;

    /// <summary>The rewards by rank (entry i for rank i + 1), rebuilt from <see cref="eventReward"/> on arrival.</summary>
    [WireKey("RR")] public List<List<LbRankReward>>? rankReward;

    /// <summary>Bonus points of the first, second and third (and later) first place of a win streak.</summary>
    [WireKey("SP")] public List<int>? streakPoint;

    /// <summary>Gems that keep a broken streak of one, two, three or more wins alive.</summary>
    [WireKey("FE")] public List<int>? fees;
}

/// <summary>
/// The timing of an event. The durations count seconds from the moment the record is read; each
/// date-time is set on arrival to the end of its duration.
/// </summary>
public class LbTime
{
    [WireKey("startTime")] public DateTime startTime;
    [WireKey("playTime")] public DateTime playTime;
    [WireKey("entryTime")] public DateTime entryTime;
    [WireKey("maxTime")] public DateTime maxTime;

    /// <summary>Seconds until the event opens; 0 once it is open.</summary>
    [WireKey("ST")] public float startDuration;

    /// <summary>Seconds until play ends.</summary>
    [WireKey("PDU")] public float playDuration;

    /// <summary>Seconds until joining closes.</summary>
    [WireKey("EDU")] public float entryDuration;

    /// <summary>Length of the event's whole span in seconds.</summary>
    [WireKey("MDU")] public float maxDuration;

    /// <summary>Seconds to wait after the end of play before the rank rewards are claimed.</summary>
    [WireKey("BT")] public int bufferTime;
}

/// <summary>One reward band: the ranks after the previous band's last rank up to <see cref="startRank"/>.</summary>
public class LbEventReward
{
    /// <summary>The last rank of the band, despite its name.</summary>
    [WireKey("RK")] public int startRank;
    [WireKey("RW")] public List<LbRankReward>? rewards;
}

/// <summary>One reward item.</summary>
public class LbRankReward
{
    /// <summary>Gold, gems, or seconds of XP booster.</summary>
    [WireKey("CO")] public long count;

    /// <summary>1 gold, 2 gems, 3 XP booster time; other kinds are ignored.</summary>
    [WireKey("TY")] public int type;
}

/// <summary>The player's event games played and won, by win type (win, goal, kill).</summary>
public class LbEventStat
{
    [WireKey("WP")] public int winTypePlayed;
    [WireKey("WW")] public int winTypeWon;
    [WireKey("GP")] public int goalTypePlayed;
    [WireKey("GW")] public int goalTypeWon;
    [WireKey("KP")] public int killTypePlayed;
    [WireKey("KW")] public int killTypeWon;
}

/// <summary>The answer to an event reward claim; also the login's reward of an event settled while the player was away.</summary>
public class LbEventRewardAck
{
    /// <summary>2 or 3: not settled yet; any other value: final (0 is a valid reward).</summary>
    [WireKey("EC")] public int errorCode;
    [WireKey("RW")] public List<LbRankReward>? rewards;
    [WireKey("RK")] public int rank;

    /// <summary>Not settled: seconds until the new end of play.</summary>
    [WireKey("PDU")] public float playDuration;

    /// <summary>Not settled: seconds until the new end of the event's span.</summary>
    [WireKey("MDU")] public float maxDuration;
}

/// <summary>The claim of the joined event's result once its play has ended ("us"/"LR"): the payload is the event id.</summary>
public class LbEventRewardMessage : AppMessage
{
    public const string Code = "LR";

    [WireKey("PY")] public string? Payload;
}

[WireRoute(Routes.User, LbEventRewardAckMessage.Code)]
public class LbEventRewardAckMessage : AppMessage
{
    public const string Code = "LRA";

    [WireKey("PY")] public LbEventRewardAck? Payload;
}

/// <summary>The final table of the player's last event.</summary>
public class LbEventHistoryAck
{
    /// <summary>0 the table follows; 2 no event played; other: no table.</summary>
    [WireKey("EC")] public int errorCode;
    [WireKey("MEM")] public List<LbEventMember>? lbEventMembers;
    [WireKey("WT")] public int winType;
}

/// <summary>One member of an event group.</summary>
public class LbEventMember
{
    [WireKey("UI")] public string? userID;
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarID;
    [WireKey("SC")] public int score;

    /// <summary>Place in the group, from 1.</summary>
    [WireKey("RK")] public int rank;
}
