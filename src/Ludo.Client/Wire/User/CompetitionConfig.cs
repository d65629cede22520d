using Ludo.Client.Wire.Social;

namespace Ludo.Client.Wire.User;

/// <summary>The tournaments: the rules of their matches and the prizes of each entry bet.</summary>
public class TournamentConfig
{
    [WireKey("version")] public int version;

    /// <summary>Room rules of tournament matches; the first entry is the one used.</summary>
    [WireKey("rules")] public List<TournamentRules>? rules;

    /// <summary>The prize range by entry bet in gold.</summary>
    [WireKey("rewards")] public Dictionary<long, TournamentReward>? rewards;
}

public class TournamentRules
{
    [WireKey("GM")] public int gameMode;
    [WireKey("RT")] public int roomType;
}

/// <summary>The prize range of one entry bet.</summary>
public class TournamentReward
{
    /// <summary>Heading of the prize panel, shown as it stands (not a locale tag).</summary>
    [WireKey("WinText")] public string? winText;
    [WireKey("MaxGems")] public int maxGems;
    [WireKey("MinGems")] public int minGems;
    [WireKey("MaxGold")] public long maxGold;
    [WireKey("MinGold")] public long minGold;

    /// <summary>Dice faces won.</summary>
    [WireKey("MaxDices")] public int maxDices;
    [WireKey("MinDices")] public int minDices;
}

[WireRoute(Routes.User, TournamentConfigMessage.Code)]
public class TournamentConfigMessage : AppMessage
{
    public const string Code = "TC";

    [WireKey("PY")] public TournamentConfig? Payload;
}

/// <summary>The open and upcoming leaderboard events; not versioned, kept in memory only.</summary>
public class LbEventConfig
{
    /// <summary>The events by event id.</summary>
    [WireKey("EV")] public Dictionary<string, LbEvent>? events;

    /// <summary>Seconds the list stays fresh.</summary>
    [WireKey("RT")] public float refreshTimer;
}

/// <summary>The answer to the bare "us"/"LE" request.</summary>
[WireRoute(Routes.User, LbEventConfigMessage.Code)]
public class LbEventConfigMessage : AppMessage
{
    public const string Code = "LEA";

    /// <summary>The request it answers: a bare envelope without payload.</summary>
    public const string RequestCode = "LE";

    [WireKey("PY")] public LbEventConfig? Payload;
}

/// <summary>The prizes of ranks 1, 2 and 3 in each league.</summary>
public class LeagueConfig
{
    [WireKey("VS")] public int version;
    [WireKey("1")] public int[]? bronze;
    [WireKey("2")] public int[]? silver;
    [WireKey("3")] public int[]? gold;
    [WireKey("4")] public int[]? diamond;
    [WireKey("5")] public int[]? champion;
    [WireKey("6")] public int[]? titan;
}

[WireRoute(Routes.User, LeagueConfigMessage.Code)]
public class LeagueConfigMessage : AppMessage
{
    public const string Code = "LC";

    [WireKey("PY")] public LeagueConfig? Payload;
}

/// <summary>The gem islands: their prices and the gems per minute that one mining item yields.</summary>
public class GemIslandConfig
{
    [WireKey("version")] public int version;

    /// <summary>Island name (also its picture and the name sent when buying it) to its price.</summary>
    [WireKey("islands")] public Dictionary<string, IslandCost>? islands;

    /// <summary>The rate of one item by item level; level 1 is the one used.</summary>
    [WireKey("miners")] public Dictionary<int, MiningRate>? miners;
    [WireKey("shovels")] public Dictionary<int, MiningRate>? shovels;
    [WireKey("pickaxes")] public Dictionary<int, MiningRate>? pickaxes;

    /// <summary>The lowest gems-per-day figure an island card shows.</summary>
    [WireKey("minGemsPerDay")] public float minGemsPerDay;
}

/// <summary>The price of an island: gold, and the items the player must own (also counted in its rate).</summary>
public class IslandCost
{
    [WireKey("coins")] public int coins;
    [WireKey("shovels")] public int shovels;
    [WireKey("miners")] public int miners;
    [WireKey("pickaxes")] public int pickaxes;
}

public class MiningRate
{
    /// <summary>Gems per minute of one item.</summary>
    [WireKey("rate")] public float rate;
}

[WireRoute(Routes.User, GemIslandConfigMessage.Code)]
public class GemIslandConfigMessage : AppMessage
{
    public const string Code = "GIC";

    [WireKey("PY")] public GemIslandConfig? Payload;
}
