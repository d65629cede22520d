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

/// <summary>"us"/"LJ": joins an event; the payload is the event id.</summary>
public class LbEventJoin : AppMessage
{
    public const string Code = "LJ";

    [WireKey("PY")] public string? Payload;
}

/// <summary>The answer to a join.</summary>
public class LbEventJoinAck
{
    /// <summary>0: joined; any other value: the join failed.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Seconds from now until play ends for the joined event.</summary>
    [WireKey("ET")] public float lbEventEndTime;
    [WireKey("ID")] public string? lbEventId;

    /// <summary>Seconds to wait after the end of play before the rewards are claimed.</summary>
    [WireKey("BT")] public int bufferTime;

    /// <summary>A failed join's fresh list of events, or null.</summary>
    [WireKey("EV")] public Dictionary<string, LbEvent>? events;
}

[WireRoute(Routes.User, LbEventJoinAckMessage.Code)]
public class LbEventJoinAckMessage : AppMessage
{
    public const string Code = "LJA";

    [WireKey("PY")] public LbEventJoinAck? Payload;
}

/// <summary>"us"/"LGI": the standing of the joined event's group; the payload is the event id.</summary>
public class LbEventGetInfoMessage : AppMessage
{
    public const string Code = "LGI";

    [WireKey("PY")] public string? Payload;
}

/// <summary>The standing of the joined event's group.</summary>
public class LbEventGetInfoAck
{
    /// <summary>The members in the order shown.</summary>
    [WireKey("MEM")] public List<LbEventMember>? members;

    /// <summary>0: the standing follows; any other value: none.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Consecutive first places in the event.</summary>
    [WireKey("LES")] public int lbEventStreak;

    /// <summary>The streak is broken and not settled yet.</summary>
    [WireKey("LEL")] public bool lbEventStreakLost;
}

[WireRoute(Routes.User, LbEventGetInfoAckMessage.Code)]
public class LbEventGetInfoAckMessage : AppMessage
{
    public const string Code = "LGIA";

    [WireKey("PY")] public LbEventGetInfoAck? Payload;
}

/// <summary>The request for the final table of the player's last event is the bare envelope under this code.</summary>
public static class LbEventHistory
{
    public const string RequestCode = "LEH";
}

[WireRoute(Routes.User, LbEventHistoryAckMessage.Code)]
public class LbEventHistoryAckMessage : AppMessage
{
    public const string Code = "LEHA";

    [WireKey("PY")] public LbEventHistoryAck? Payload;
}

/// <summary>"us"/"LS": settles a broken streak; true keeps it by paying the fee in gems, false gives it up.</summary>
public class LbEventStreakMessage : AppMessage
{
    public const string Code = "LS";

    [WireKey("PY")] public bool Payload;
}

/// <summary>The answer to a streak decision.</summary>
public class LbEventStreakAck
{
    [WireKey("EC")] public int errorCode;

    /// <summary>The player's streak after the decision.</summary>
    [WireKey("LES")] public int lbEventStreak;

    /// <summary>Whether the streak is still broken.</summary>
    [WireKey("LEL")] public bool lbEventStreakLost;

    /// <summary>The gem balance after the decision.</summary>
    [WireKey("GM")] public int gems;
}

[WireRoute(Routes.User, LbEventStreakAckMessage.Code)]
public class LbEventStreakAckMessage : AppMessage
{
    public const string Code = "LSA";

    [WireKey("PY")] public LbEventStreakAck? Payload;
}
